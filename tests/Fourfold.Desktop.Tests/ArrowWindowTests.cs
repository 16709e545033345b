using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Xunit.Abstractions;
using Camera = Fourfold.Engine.Rendering.Camera;

namespace Fourfold.Desktop.Tests;

/// <summary>
/// Runs alone: the game scene's controllers are single instances, and another test building a
/// scene at the same moment would answer for this one's.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSceneAlone
{
    public const string Name = "Game scene alone";
}

/// <summary>The pieces' direction arrows as the window draws them.</summary>
[Collection(GameSceneAlone.Name)]
public class ArrowWindowTests(ITestOutputHelper output)
{
    const int Width = 1280, Height = 720;

    /// <summary>
    /// The board comes in within 2 to 2.5 s (the tiles' random delays), and each lone piece's
    /// arrows then blink on a 2 s cycle at least 0.6 strong from 0.33 s to 1.33 s into it: at 3.1 s
    /// they are bright whatever the delays were. A second later they are faint and elsewhere.
    /// </summary>
    const float Bright = 3.1f, Faint = 4.1f;

    /// <summary>Where each piece of book 0, level 2 (two lone pieces) stands in a 1280 × 720 window, in picture pixels.</summary>
    static List<(int x, int y)> PieceSpots()
    {
        GameScene.ForgetInstances();
        var settings = new MemorySettingsStore();
        settings.SetInt(PlayerSettings.CurrentBookKey, 0);
        settings.SetInt(PlayerSettings.CurrentLevelKey, 2);
        var world = new GameWorld(settings);
        try
        {
            var host = new HeadlessHost(world, 1f / 60f);
            world.Screen.Width = Width;
            world.Screen.Height = Height;
            world.Scenes.Register(GameScene.Name, GameScene.Build);
            world.Scenes.LoadScene(GameScene.Name);
            for (int i = 0; i < 240; i++) host.Step();
            var camera = Camera.Main!;
            var pieces = LevelManager.Instance!.PlayersByKind.Values.ToList();
            Assert.Equal(2, pieces.Count);
            Assert.All(pieces, p => Assert.Empty(p.StackedPlayers));
            return pieces.Select(p => camera.WorldToScreenPoint(p.Transform.Position))
                .Select(s => ((int)MathF.Round(s.X), (int)MathF.Round(Height - s.Y))).ToList();
        }
        finally
        {
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            GameScene.ForgetInstances();
            DataManager.ResetCurrentTheme();
        }
    }

    [Fact]
    public void A_lone_pieces_arrows_stand_out_at_the_bright_point_of_their_blink()
    {
        if (TestDisplay.Missing(output)) return;
        var spots = PieceSpots();
        using var folder = new TempFolder("fourfold-arrows-");
        // Power saving keeps the floating boxes, floor lines and motes out of the picture.
        var settings = Path.Combine(folder.FullName, "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "settings.json"), """{"ints":{"SavePower":1}}""");
        PngImage Shot(float at)
        {
            var file = Path.Combine(folder.FullName, $"at-{at}.png");
            var (exitCode, log) = WindowSmokeTests.RunDesktop(
                ["--level", "0/2", "--mute", "--settings", settings, "--size", $"{Width}x{Height}",
                 "--screenshot", file, "--at", at.ToString(System.Globalization.CultureInfo.InvariantCulture),
                 // The window paces sixty frames a second at most, and a slow frame counts more time: past the moment in any case.
                 "--frames", ((int)((at + 1.5f) * 60f)).ToString(System.Globalization.CultureInfo.InvariantCulture)],
                timeout: TimeSpan.FromSeconds(90), fewerRenderThreads: true);
            Assert.True(exitCode == 0 && File.Exists(file), $"exit code {exitCode}\n{log}");
            return PngImage.Read(file);
        }
        var bright = Shot(Bright);
        var faint = Shot(Faint);
        Assert.Equal((Width, Height), (bright.Width, bright.Height));

        foreach (var (x, y) in spots)
        {
            // Round a piece only the arrows change between the two moments.
            int changed = 0;
            for (int py = Math.Max(0, y - 60); py < Math.Min(Height, y + 60); py++)
                for (int px = Math.Max(0, x - 60); px < Math.Min(Width, x + 60); px++)
                    if (Differs(bright[px, py], faint[px, py])) changed++;
            output.WriteLine($"piece at {x},{y}: {changed} pixels change");
            Assert.True(changed >= 150, $"the arrows of the piece at {x},{y} change only {changed} pixels: they are not plainly visible");
        }
    }

    /// <summary>Two pixels (red, green, blue, alpha from the top byte down) differ when a colour channel is more than 48 levels apart.</summary>
    static bool Differs(uint a, uint b)
    {
        for (int shift = 8; shift < 32; shift += 8)
            if (Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)) > 48) return true;
        return false;
    }
}
