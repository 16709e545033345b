using System.Text.Json;
using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>
/// The window's frames make no garbage once the screen has settled: the world's step, the input
/// read, the 3D pass, the effects, the interface and its texts, the pacing. Read from the frame
/// statistics of a real window (the later half of the frames, past the level's way in or the
/// title's entrance), in power saving and, on the home screen, without it, where its floor lines never stop.
/// </summary>
public class WindowGarbageTests(ITestOutputHelper output)
{
    [Theory]
    // The board's way in (the level built, the pieces come in) ends about 2.5 s of game time in,
    // the 150th frame; the later half starts at the 300th, with room for the time a loaded machine
    // loses to frames longer than the longest step the game takes.
    [InlineData("board", true, new[] { "--level", "0/2", "--frames", "600" })]
    // Long enough for the home screen to come to rest, so that its later half starts past the title's entrance even on a loaded machine.
    [InlineData("home", true, new[] { "--frames", "1200" })]
    // The home floor's lines run on; never resting, every frame is drawn and counted, so fewer reach past the splash and the entrance.
    [InlineData("home", false, new[] { "--frames", "600" })]
    // Floating boxes and floor lines never stop; a floor line's trail drawn longer than any before must not grow a list.
    [InlineData("board", false, new[] { "--level", "0/2", "--frames", "600" })]
    public void A_settled_window_allocates_nothing_a_frame(string screen, bool savePower, string[] args)
    {
        if (TestDisplay.Missing(output)) return;
        using var folder = new TempFolder("fourfold-garbage-");
        var settings = Path.Combine(folder.FullName, "settings");
        Directory.CreateDirectory(settings);
        File.WriteAllText(Path.Combine(settings, "settings.json"), savePower ? """{"ints":{"SavePower":1}}""" : """{"ints":{"SavePower":0}}""");
        var stats = Path.Combine(folder.FullName, "stats.json");
        var frames = Path.Combine(folder.FullName, "frames.txt");
        var (exitCode, log) = WindowSmokeTests.RunDesktop(
            [.. args, "--mute", "--settings", settings, "--size", "400x300", "--frame-stats", stats, "--frame-times", frames],
            timeout: TimeSpan.FromSeconds(90), fewerRenderThreads: true);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        var text = File.ReadAllText(stats);
        output.WriteLine($"{screen}, power saving {(savePower ? "on" : "off")}: {text}");
        var root = JsonDocument.Parse(text).RootElement;
        // The first frames do allocate (layouts, atlases, pools); a run that counted nothing proves nothing.
        Assert.True(root.GetProperty("allocated").GetInt64() > 0, text);
        Assert.True(root.GetProperty("count").GetInt32() >= 100, text);
        // Which frames allocated, and how much: a failure says where in the run to look.
        var allocating = File.ReadLines(frames).Select(line => line.Split(' ')).Where(f => f[2] != "0").Select(f => $"{f[0]}: {f[2]} B");
        Assert.True(root.GetProperty("allocatedLaterHalf").GetInt64() == 0,
            $"{root.GetProperty("count").GetInt32() / 2} frames in, still allocating; frames that allocated: {string.Join(", ", allocating)}");
    }
}
