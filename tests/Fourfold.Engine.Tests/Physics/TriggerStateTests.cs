using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Physics;

/// <summary>Puts its object at <see cref="target"/> in its update.</summary>
public sealed class Teleporter : Component
{
    public Vector3? target;
    protected internal override void Update()
    {
        if (target is { } t) { transform.position = t; target = null; }
    }
}

[Collection("Log sink")]
public class TriggerStateTests
{
    public sealed class Board
    {
        public readonly GameWorld world = new();
        public readonly HeadlessHost host;
        public readonly GameObject tile, piece;
        public readonly BoxCollider tileBox, pieceBox;
        public readonly TriggerLog log;

        public Board(bool tileEnabled = true, bool pieceInside = true, bool tileIsTrigger = true)
        {
            host = new HeadlessHost(world);
            tile = new GameObject("tile");
            var holder = new GameObject("holder");
            tile.transform.SetParent(holder.transform);
            tileBox = tile.AddComponent<BoxCollider>();
            tileBox.isTrigger = tileIsTrigger;
            tileBox.enabled = tileEnabled;
            log = tile.AddComponent<TriggerLog>();
            piece = new GameObject("piece");
            pieceBox = piece.AddComponent<BoxCollider>();
            pieceBox.size = new Vector3(0.5f, 0.5f, 0.5f);
            piece.transform.position = pieceInside ? Vector3.Zero : new Vector3(5, 0, 0);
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
        b.piece.transform.position = at;
        b.host.Frames(3);
        Assert.True(b.log.lines.Count == 0, why + ": " + string.Join(", ", b.log.lines));
        // A hair closer they overlap, and that is an enter.
        b.piece.transform.position = at * 0.99f;
        b.host.Frames(3);
        Assert.Equal(new[] { "tile enter piece" }, b.log.lines);
    }

    [Fact]
    public void Switching_a_volume_on_under_a_piece_enters_once()
    {
        var b = new Board(tileEnabled: false);
        b.host.Frames(3);
        Assert.Empty(b.log.lines);
        b.tileBox.enabled = true;
        b.host.Frames(5);
        Assert.Equal(new[] { "tile enter piece" }, b.log.lines);
        Assert.Equal(new long[] { 4 }, b.log.frames);
    }

    public static TheoryData<string, Action<Board>, Action<Board>> Departures => new()
    {
        { "collider switched off", b => b.tileBox.enabled = false, b => b.tileBox.enabled = true },
        { "piece collider switched off", b => b.pieceBox.enabled = false, b => b.pieceBox.enabled = true },
        { "object deactivated", b => b.tile.SetActive(false), b => b.tile.SetActive(true) },
        { "parent deactivated", b => b.tile.transform.parent!.gameObject.SetActive(false), b => b.tile.transform.parent!.gameObject.SetActive(true) },
        { "switched off and on in one frame", b => { b.tileBox.enabled = false; b.tileBox.enabled = true; }, _ => { } },
    };

    [Theory]
    [MemberData(nameof(Departures))]
    public void Going_away_while_overlapping_sends_no_exit_and_coming_back_enters_again(string why, Action<Board> leave, Action<Board> comeBack)
    {
        var b = new Board();
        b.host.Step();
        Assert.Equal(new[] { "tile enter piece" }, b.log.lines);
        leave(b);
        b.host.Frames(3);
        comeBack(b);
        b.host.Frames(3);
        Assert.True(b.log.lines.SequenceEqual(new[] { "tile enter piece", "tile enter piece" }), why + ": " + string.Join(", ", b.log.lines));
    }

    [Fact]
    public void A_destroyed_piece_sends_no_exit()
    {
        var b = new Board();
        b.host.Step();
        GameObject.Destroy(b.piece);
        b.host.Frames(3);
        Assert.Equal(new[] { "tile enter piece" }, b.log.lines);
    }

    [Fact]
    public void Moving_out_sends_one_exit_and_staying_sends_nothing_more()
    {
        var b = new Board();
        b.host.Frames(4);
        b.piece.transform.position = new Vector3(3, 0, 0);
        b.host.Frames(4);
        Assert.Equal(new[] { "tile enter piece", "tile exit piece" }, b.log.lines);
    }

    [Fact]
    public void Events_follow_the_updates_of_the_same_frame()
    {
        var b = new Board(pieceInside: false);
        var teleporter = b.piece.AddComponent<Teleporter>();
        b.host.Frames(2);
        teleporter.target = Vector3.Zero;
        b.host.Step();
        Assert.Equal(new long[] { 3 }, b.log.frames);
    }

    [Fact]
    public void Two_solid_colliders_report_nothing()
    {
        var b = new Board(tileIsTrigger: false);
        b.host.Step();
        b.piece.transform.position = new Vector3(4, 0, 0);
        b.host.Step();
        Assert.Empty(b.log.lines);
    }

    [Fact]
    public void Growing_a_box_counts_as_a_change()
    {
        var b = new Board(pieceInside: false);
        b.pieceBox.center = new Vector3(-2, 0, 0);
        b.host.Step();
        Assert.Empty(b.log.lines);
        b.pieceBox.size = new Vector3(3, 1, 1);
        b.host.Step();
        Assert.Empty(b.log.lines);
        b.tile.transform.parent!.localScale = new Vector3(4, 1, 1);
        b.host.Step();
        Assert.Equal(new[] { "tile enter piece" }, b.log.lines);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_hear()
    {
        var b = new Board();
        b.tile.AddComponent<Thrower>();
        var second = b.tile.AddComponent<TriggerLog>();
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = line => { lock (lines) lines.Add(line); };
        try { b.host.Step(); }
        finally { Log.Sink = old; }
        Assert.Equal(new[] { "tile enter piece" }, second.lines);
        Assert.Contains(lines, l => l.Contains("Thrower") && l.Contains("'tile'"));
    }

    sealed class Thrower : Component, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
        public void OnTriggerExit(Collider other) { }
    }

    static (GameWorld world, HeadlessHost host, GameObject piece, List<string> log) Row(params float[] tileX)
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var log = new List<string>();
        foreach (var x in tileX)
        {
            var tile = new GameObject($"t{x}");
            tile.transform.position = new Vector3(x, 0, 0);
            tile.AddComponent<BoxCollider>().isTrigger = true;
            tile.AddComponent<TriggerLog>().lines = log;
        }
        var piece = new GameObject("piece");
        piece.transform.position = new Vector3(-5, 0, 0);
        piece.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        host.Step();
        return (world, host, piece, log);
    }

    [Theory]
    [InlineData(false, new[] { "t0 enter piece", "t0 exit piece", "t5 enter piece" })]
    [InlineData(true, new[] { "t5 enter piece" })]
    public void A_piece_put_somewhere_else_skips_the_way_between_only_when_told(bool resetMotion, string[] expected)
    {
        var (world, host, piece, log) = Row(0, 5);
        piece.transform.position = new Vector3(5, 0, 0);
        if (resetMotion) world.Physics.ResetMotion(piece);
        host.Step();
        Assert.Equal(expected, log);
    }

    [Fact]
    public void What_a_listener_destroys_hears_nothing_more_that_frame()
    {
        var (world, host, piece, log) = Row(0, 2, 4);
        world.Physics.Colliders.Single(c => c.name == "t2").gameObject.AddComponent<Destroyer>().victim = piece;
        piece.transform.position = new Vector3(10, 0, 0);
        host.Step();
        Assert.Equal(new[] { "t0 enter piece", "t0 exit piece", "t2 enter piece" }, log);
    }

    sealed class Destroyer : Component, ITriggerListener
    {
        public GameObject? victim;
        public void OnTriggerEnter(Collider other) => GameObject.Destroy(victim);
        public void OnTriggerExit(Collider other) { }
    }
}
