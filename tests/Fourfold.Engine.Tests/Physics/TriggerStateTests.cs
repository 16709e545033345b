/*
 * Checks when a trigger volume reports a collider entering or leaving as things are moved,
 * resized, switched off, deactivated or destroyed. Board sets up one tile and one piece, and Row a
 * line of tiles with a piece waiting beside them; TriggerLog components turn the events into text
 * with the frame they came in. A test changes the scene, steps the host and then reads the log.
 * Physics carries overlaps and positions over from one step to the next, so the step taken before
 * a change is part of the set-up.
 */
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Physics;

/// <summary>Puts its object at <see cref="Target"/> in its update.</summary>
public sealed class Teleporter : Component
{
    /// <summary>
    /// Null means there is nothing to do. The update clears it after moving, so setting it once
    /// moves the object once.
    /// </summary>
    public Vector3? Target;
    protected internal override void Update()
    {
        if (Target is { } t) { Transform.Position = t; Target = null; }
    }
}

/// <summary>
/// Tests in one collection do not run in parallel with each other, which matters because one test
/// here replaces the process-wide log sink.
/// </summary>
[Collection("Log sink")]
public class TriggerStateTests
{
    public sealed class Board
    {
        public readonly GameWorld World = new();
        public readonly HeadlessHost Host;
        public readonly GameObject Tile, Piece;
        public readonly BoxCollider TileBox, PieceBox;
        public readonly TriggerLog Log;

        /// <summary>
        /// The tile sits at the origin below a holder, so that tests can deactivate or scale it
        /// through its parent. The piece starts on the tile, or 5 units away and clear of it. Only
        /// the tile has a log, so lines read from its side.
        /// </summary>
        public Board(bool tileEnabled = true, bool pieceInside = true, bool tileIsTrigger = true)
        {
            Host = new HeadlessHost(World);
            Tile = new GameObject("tile");
            var holder = new GameObject("holder");
            Tile.Transform.SetParent(holder.Transform);
            TileBox = Tile.AddComponent<BoxCollider>();
            TileBox.IsTrigger = tileIsTrigger;
            TileBox.Enabled = tileEnabled;
            Log = Tile.AddComponent<TriggerLog>();
            Piece = new GameObject("piece");
            PieceBox = Piece.AddComponent<BoxCollider>();
            PieceBox.Size = new Vector3(0.5f, 0.5f, 0.5f);
            Piece.Transform.Position = pieceInside ? Vector3.Zero : new Vector3(5, 0, 0);
        }
    }

    // The tile's box spans ±0.5 and the piece's ±0.25: at these centres the two only share a face, an edge or a corner.
    public static TheoryData<string, Vector3> Touching => new()
    {
        { "face on +x", new Vector3(0.75f, 0f, 0f) },
        { "face on -x", new Vector3(-0.75f, 0f, 0f) },
        { "face on +y", new Vector3(0f, 0.75f, 0f) },
        { "face on -z", new Vector3(0f, 0f, -0.75f) },
        { "edge", new Vector3(0.75f, 0f, 0.75f) },
        { "corner", new Vector3(-0.75f, 0.75f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(Touching))]
    public void Boxes_that_only_touch_do_not_enter_and_the_least_overlap_does(string why, Vector3 at)
    {
        var b = new Board(pieceInside: false);
        b.Piece.Transform.Position = at;
        b.Host.Frames(3);
        Assert.True(b.Log.Lines.Count == 0, why + ": " + string.Join(", ", b.Log.Lines));
        // A hair closer they overlap, and that is an enter.
        b.Piece.Transform.Position = at * 0.99f;
        // 0.75 × 0.99 is 0.7425, so the boxes now overlap by 0.0075 on each axis where they only
        // touched. Three frames of that still give a single enter.
        b.Host.Frames(3);
        Assert.Equal(new[] { "tile enter piece" }, b.Log.Lines);
    }

    [Fact]
    public void Switching_a_volume_on_under_a_piece_enters_once()
    {
        var b = new Board(tileEnabled: false);
        b.Host.Frames(3);
        Assert.Empty(b.Log.Lines);
        b.TileBox.Enabled = true;
        b.Host.Frames(5);
        Assert.Equal(new[] { "tile enter piece" }, b.Log.Lines);
        // Three frames ran with the collider off, so the fourth is the first that can report the
        // piece, and the four after it add nothing.
        Assert.Equal(new long[] { 4 }, b.Log.Frames);
    }

    /// <summary>
    /// Each row pairs a way of leaving with the way back. The last needs no way back: off and on
    /// again between two steps is already enough to forget the overlap.
    /// </summary>
    public static TheoryData<string, Action<Board>, Action<Board>> Departures => new()
    {
        { "collider switched off", b => b.TileBox.Enabled = false, b => b.TileBox.Enabled = true },
        { "piece collider switched off", b => b.PieceBox.Enabled = false, b => b.PieceBox.Enabled = true },
        { "object deactivated", b => b.Tile.SetActive(false), b => b.Tile.SetActive(true) },
        { "parent deactivated", b => b.Tile.Transform.Parent!.GameObject.SetActive(false), b => b.Tile.Transform.Parent!.GameObject.SetActive(true) },
        { "switched off and on in one frame", b => { b.TileBox.Enabled = false; b.TileBox.Enabled = true; }, _ => { } },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Going_away_while_overlapping_sends_no_exit_and_coming_back_enters_again(string why, Action<Board> leave, Action<Board> comeBack)
    {
        var b = new Board();
        b.Host.Step();
        Assert.Equal(new[] { "tile enter piece" }, b.Log.Lines);
        leave(b);
        b.Host.Frames(3);
        comeBack(b);
        b.Host.Frames(3);
        // Two enters and no exit: going away drops the overlap silently, so the return counts as
        // new.
        Assert.True(b.Log.Lines.SequenceEqual(new[] { "tile enter piece", "tile enter piece" }), why + ": " + string.Join(", ", b.Log.Lines));
    }

    [Fact]
    public void A_destroyed_piece_sends_no_exit()
    {
        var b = new Board();
        b.Host.Step();
        GameObject.Destroy(b.Piece);
        b.Host.Frames(3);
        // The destroyed piece was still overlapping, and its overlap is dropped without an exit.
        Assert.Equal(new[] { "tile enter piece" }, b.Log.Lines);
    }

    [Fact]
    public void Moving_out_sends_one_exit_and_staying_sends_nothing_more()
    {
        var b = new Board();
        b.Host.Frames(4);
        b.Piece.Transform.Position = new Vector3(3, 0, 0);
        b.Host.Frames(4);
        Assert.Equal(new[] { "tile enter piece", "tile exit piece" }, b.Log.Lines);
    }

    [Fact]
    public void Events_follow_the_updates_of_the_same_frame()
    {
        var b = new Board(pieceInside: false);
        var teleporter = b.Piece.AddComponent<Teleporter>();
        b.Host.Frames(2);
        teleporter.Target = Vector3.Zero;
        b.Host.Step();
        // The piece is moved during the updates of frame 3 and the enter carries frame 3, so
        // triggers are worked out after the updates. The other order would give 4.
        Assert.Equal(new long[] { 3 }, b.Log.Frames);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing()
    {
        var b = new Board(tileIsTrigger: false);
        // The boxes overlap in this step and are apart in the next, but neither is a trigger, so
        // neither change is reported.
        b.Host.Step();
        b.Piece.Transform.Position = new Vector3(4, 0, 0);
        b.Host.Step();
        Assert.Empty(b.Log.Lines);
    }

    [Fact]
    public void Growing_a_box_counts_as_a_change()
    {
        var b = new Board(pieceInside: false);
        // The piece stays at x = 5 throughout. This offset puts its box around x = 3, from 2.75 to
        // 3.25.
        b.PieceBox.Center = new Vector3(-2, 0, 0);
        b.Host.Step();
        Assert.Empty(b.Log.Lines);
        // Now the box spans 1.5 to 4.5, still clear of the tile, which ends at 0.5.
        b.PieceBox.Size = new Vector3(3, 1, 1);
        b.Host.Step();
        Assert.Empty(b.Log.Lines);
        // Scaling the parent stretches the tile to ±2, past 1.5, so the overlap comes from scale
        // alone, with no object moved.
        b.Tile.Transform.Parent!.LocalScale = new Vector3(4, 1, 1);
        b.Host.Step();
        Assert.Equal(new[] { "tile enter piece" }, b.Log.Lines);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var b = new Board();
        b.Tile.AddComponent<Thrower>();
        var second = b.Tile.AddComponent<TriggerLog>();
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is shared by the whole process: the lock guards the list against lines from
        // other threads, and the finally block puts the old sink back even if the step throws.
        Log.Sink = line => { lock (lines) lines.Add(line); };
        try { b.Host.Step(); }
        finally { Log.Sink = old; }
        // The second log was added after the thrower and still heard the enter, so the exception
        // is caught for each listener rather than ending the delivery.
        Assert.Equal(new[] { "tile enter piece" }, second.Lines);
        Assert.Contains(lines, l => l.Contains("Thrower") && l.Contains("'tile'"));
    }

    sealed class Thrower : Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        public void OnTriggerExit(Collider other) { }
    }

    /// <summary>
    /// Makes a unit-sized trigger at each given x, named after it, such as t0 or t5. They all write
    /// to one log, so the order of events across tiles can be checked. The closing step lets
    /// physics see the piece at rest at x = -5, and the next move is swept from there.
    /// </summary>
    static (GameWorld world, HeadlessHost host, GameObject piece, List<string> log) Row(params float[] tileX)
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var log = new List<string>();
        foreach (var x in tileX)
        {
            var tile = new GameObject($"t{x}");
            tile.Transform.Position = new Vector3(x, 0, 0);
            tile.AddComponent<BoxCollider>().IsTrigger = true;
            tile.AddComponent<TriggerLog>().Lines = log;
        }
        var piece = new GameObject("piece");
        piece.Transform.Position = new Vector3(-5, 0, 0);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        host.Step();
        return (world, host, piece, log);
    }

    [Theory]
    [InlineData(false, new[] { "t0 enter piece", "t0 exit piece", "t5 enter piece" })]
    [InlineData(true, new[] { "t5 enter piece" })]
    public void A_piece_put_somewhere_else_skips_the_way_between_only_when_told(bool resetMotion, string[] expected)
    {
        var (world, host, piece, log) = Row(0, 5);
        piece.Transform.Position = new Vector3(5, 0, 0);
        // Without this call the jump from -5 to 5 counts as travel, so the piece enters and leaves
        // t0 on its way to t5. With it, only the place where it ends up matters.
        if (resetMotion) world.Physics.ResetMotion(piece);
        host.Step();
        Assert.Equal(expected, log);
    }

    [Fact]
    public void What_a_listener_destroys_hears_nothing_more_that_frame()
    {
        var (world, host, piece, log) = Row(0, 2, 4);
        // The sweep to x = 10 would cross all three tiles, but entering t2 destroys the piece, so
        // the exit from t2 and both events of t4 are never delivered.
        world.Physics.Colliders.Single(c => c.Name == "t2").GameObject.AddComponent<Destroyer>().Victim = piece;
        piece.Transform.Position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(new[] { "t0 enter piece", "t0 exit piece", "t2 enter piece" }, log);
    }

    sealed class Destroyer : Component, ITriggerListener
    {
        public GameObject? Victim;
        public void OnTriggerEnter(Collider other) => GameObject.Destroy(Victim);
        public void OnTriggerExit(Collider other) { }
    }
}
