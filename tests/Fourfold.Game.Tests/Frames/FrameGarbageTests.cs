using System.Numerics;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Elements;
using Fourfold.Game.Tests.Menus;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Frames;

using Fourfold.Game.Board;

/// <summary>
/// Frames in a steady state make no garbage on the main thread: whatever a frame allocates is
/// collected sooner or later, and a collection is a hitch the player sees. Counted once the scene
/// has settled (first frames build layouts, lists and pools), in power saving, where nothing starts
/// endless new decorations.
/// </summary>
public class FrameGarbageTests
{
    /// <summary>
    /// The bytes each of the next <paramref name="frames"/> frames allocated on this thread. The frames
    /// are as uneven as a window's, so the steps of sequences fall inside frames rather than on their edges.
    /// </summary>
    static long[] Allocations(HeadlessHost host, int frames)
    {
        var per = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.World.Step(host.World.Time.FrameCount % 3 == 0 ? 0.0213f : 0.0143f);
            host.World.Input.Clear();
            per[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        return per;
    }

    /// <summary>The frames' allocations up to and with the frame in which the screen comes to rest.</summary>
    static List<long> UntilResting(HeadlessHost host)
    {
        var per = new List<long>();
        while (!host.World.Stillness.Resting && per.Count < 1800) per.AddRange(Allocations(host, 1));
        Assert.True(host.World.Stillness.Resting, "the screen never came to rest");
        Assert.True(per.Count > 60, $"the screen rested after only {per.Count} frames");
        return per;
    }

    static void NoGarbage(string what, IReadOnlyList<long> per, int from = 0, int? to = null)
    {
        var bad = Enumerable.Range(from, (to ?? per.Count) - from).Where(i => per[i] != 0).Select(i => $"frame {i}: {per[i]} B").ToList();
        Assert.True(bad.Count == 0, $"{what} allocated: {string.Join(", ", bad)}");
    }

    static GameDriver PowerSavingBoard()
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.SavePowerKey, 1);
        var driver = new GameDriver(store);
        driver.World.Stillness.Allowed = PlayerSettings.SavePowerIsOn;
        // A stack, a lone piece with its blinking arrows, a flip with its label and the portal.
        driver.Load(new LevelBuilder()
            .Piece(4, 0, PlayerType.Horizontal)
            .Piece(0, 4, PlayerType.Vertical, PlayerType.RightDiagonal)
            .Flip(2, 2)
            .Portal(8, 8)
            .Build());
        return driver;
    }

    [Fact]
    public void A_still_board_and_a_piece_on_its_way_across_it_make_no_garbage()
    {
        using var driver = PowerSavingBoard();
        driver.Run(3f);
        // Still: the arrows blink, the stack's marks and the camera are kept, up to the frame the screen rests in.
        NoGarbage("the still board", UntilResting(driver.Host));

        var piece = driver.Levels.PlayersByKind[PlayerType.Horizontal];
        driver.TapPiece(piece);
        driver.TapCell(new Vector2(4, 8));
        var per = new List<long>();
        var positions = new List<Vector3>();
        while (!driver.Settled && per.Count < 600)
        {
            per.AddRange(Allocations(driver.Host, 1));
            positions.Add(piece.Transform.Position);
        }
        Assert.True(driver.Settled, "the move never ended");
        Assert.Equal(new Vector2(4, 8), piece.CurrentGridPosition);
        // The move's first frames build its sequences and start their parts (once a move), and the last
        // one ends it; every frame between only steps them, while the piece crosses seven tiles' triggers.
        int setOff = 9;
        int arrival = per.Count - 1;
        Assert.True(arrival - setOff >= 15, $"the travel took only {per.Count} frames");
        Assert.True(Vector3.Distance(positions[setOff], positions[arrival - 1]) > 5f, "the piece did not travel in the frames counted");
        NoGarbage("the travelling piece", per, setOff, arrival);
    }

    [Fact]
    public void The_home_screen_and_the_level_selection_make_no_garbage()
    {
        using var game = new HomeGame(s =>
        {
            HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5);
            s.SetInt(PlayerSettings.SavePowerKey, 1);
        });
        game.WaitForHome();
        NoGarbage("the home screen", UntilResting(game.Host));

        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal(1, game.Screen);
        NoGarbage("the level selection", Allocations(game.Host, 120));
    }
}
