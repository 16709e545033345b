using System.Numerics;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Storage;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Elements;
using Fourfold.Game.Tests.Menus;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Frames;

using Fourfold.Game.Board;

/// <summary>
/// Frames in a steady state make no garbage on the main thread: whatever a frame allocates is
/// collected sooner or later, and a collection is a hitch the player sees. Counted once the scene
/// has settled (first frames build layouts, lists and pools): in power saving up to the frame the
/// screen rests in; without it, where the screen never rests, over many seconds of its endless
/// decorations (floating boxes, floor lines, the lines round the labels, the home floor's lines).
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

    /// <summary>
    /// The frames of a settled screen: in power saving up to and with the one it rests in; without it
    /// 20 s of frames, in which every floating box bobs more than once and several floor lines run.
    /// </summary>
    static IReadOnlyList<long> Settled(HeadlessHost host, bool savePower) =>
        savePower ? UntilResting(host) : Allocations(host, 1200);

    static void NoGarbage(string what, IReadOnlyList<long> per, int from = 0, int? to = null)
    {
        var bad = Enumerable.Range(from, (to ?? per.Count) - from).Where(i => per[i] != 0).Select(i => $"frame {i}: {per[i]} B").ToList();
        Assert.True(bad.Count == 0, $"{what} allocated: {string.Join(", ", bad)}");
    }

    static GameDriver Board(bool savePower)
    {
        var store = new MemorySettingsStore();
        store.SetInt(PlayerSettings.SavePowerKey, savePower ? 1 : 0);
        var driver = new GameDriver(store);
        driver.World.Stillness.Allowed = PlayerSettings.SavePowerIsOn;
        // A stack, a lone piece with its blinking arrows, a flip with its label and the portal, come in
        // as a player sees them (without power saving the floating boxes start with the way in).
        driver.Load(new LevelBuilder()
            .Piece(4, 0, PlayerType.Horizontal)
            .Piece(0, 4, PlayerType.Vertical, PlayerType.RightDiagonal)
            .Flip(2, 2)
            .Portal(8, 8)
            .Build(), entry: true);
        return driver;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_still_board_and_a_piece_on_its_way_across_it_make_no_garbage(bool savePower)
    {
        using var driver = Board(savePower);
        // Past the way in; without power saving past the boxes' first wait, into their bobbing.
        driver.Run(savePower ? 3f : 8f);
        if (!savePower) Assert.Contains(driver.Controller.GetComponent<FloatingBoxField>()!.BoxObjects, b => b.Bobbing);
        // Still: the arrows blink, the stack's marks and the camera are kept (and the decorations go on).
        NoGarbage("the still board", Settled(driver.Host, savePower));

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
        // Without power saving the piece's glow travels with it, and on landing its fade (a timeline of
        // its own, once a move) starts: counted up to the landing.
        int until = savePower ? arrival : positions.IndexOf(positions[^1]);
        Assert.True(until - setOff >= 15, $"the travel took only {until} frames");
        Assert.True(Vector3.Distance(positions[setOff], positions[until - 1]) > 5f, "the piece did not travel in the frames counted");
        NoGarbage("the travelling piece", per, setOff, until);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_home_screen_and_the_level_selection_make_no_garbage(bool savePower)
    {
        using var game = new HomeGame(s =>
        {
            HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5);
            s.SetInt(PlayerSettings.SavePowerKey, savePower ? 1 : 0);
        });
        game.WaitForHome();
        Assert.Equal(!savePower, game.Home.LineGenerator!.LineAnimation);
        NoGarbage("the home screen", Settled(game.Host, savePower));

        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal(1, game.Screen);
        NoGarbage("the level selection", Allocations(game.Host, 120));
    }
}
