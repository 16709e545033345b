using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;

namespace Fourfold.Engine.Tests.Physics;

/// <summary>Writes every trigger event its object hears into a shared log.</summary>
public sealed class TriggerLog : Component, ITriggerListener
{
    public List<string> Lines = new();
    public List<long> Frames = new();
    public void OnTriggerEnter(Collider other) { Lines.Add($"{Name} enter {other.Name}"); Frames.Add(World.Time.FrameCount); }
    public void OnTriggerExit(Collider other) { Lines.Add($"{Name} exit {other.Name}"); Frames.Add(World.Time.FrameCount); }
}

/// <summary>Moves its object from one pose to another over a second once <see cref="Go"/> is set.</summary>
public sealed class Mover : Component
{
    public Vector3 From, To;
    public Quaternion RotFrom = Quaternion.Identity, RotTo = Quaternion.Identity;
    public float Duration = 1f;
    public bool Go;
    float elapsed;

    protected internal override void Update()
    {
        if (!Go) return;
        elapsed += World.Time.DeltaTime;
        float t = Math.Clamp(elapsed / Duration, 0f, 1f);
        Transform.Position = Vector3.Lerp(From, To, t);
        Transform.Rotation = Quaternion.Slerp(RotFrom, RotTo, t);
    }
}

public class TriggerSweepTests
{
    public record Course(string Name, Vector3[] Tiles, float TileYaw, Vector3 TileSize, Vector3 From, Vector3 To, float PieceYawFrom, float PieceYawTo, string[] Expected)
    {
        public override string ToString() => Name;
    }

    static readonly Vector3 Diagonal = Vector3.Normalize(new Vector3(1, 0, 1));
    static readonly Vector3 AntiDiagonal = Vector3.Normalize(new Vector3(1, 0, -1));

    static Vector3[] Row(Vector3 direction, float spacing, int count) =>
        Enumerable.Range(0, count).Select(i => direction * (spacing * i)).ToArray();

    // Tiles 0.4 wide at spacing 1 with a 0.5 piece: the piece leaves each tile before the next.
    static readonly string[] Apart =
    {
        "t0 enter piece", "t0 exit piece", "t1 enter piece", "t1 exit piece",
        "t2 enter piece", "t2 exit piece", "t3 enter piece", "t3 exit piece",
    };

    // Tiles 0.9 wide at spacing 1 with a 0.5 piece: it enters the next tile before leaving the last.
    static readonly string[] Interleaved =
    {
        "t0 enter piece", "t1 enter piece", "t0 exit piece", "t2 enter piece",
        "t1 exit piece", "t3 enter piece", "t2 exit piece", "t3 exit piece",
    };

    public static TheoryData<Course> Courses => new()
    {
        new("row", Row(Vector3.UnitX, 1f, 4), 0f, new(0.4f, 0.2f, 0.4f), new(-2, 0, 0), new(6, 0, 0), 0f, 0f, Apart),
        new("row backwards", Row(-Vector3.UnitX, 1f, 4), 0f, new(0.4f, 0.2f, 0.4f), new(2, 0, 0), new(-6, 0, 0), 0f, 0f, Apart),
        new("column interleaved", Row(Vector3.UnitZ, 1f, 4), 0f, new(0.9f, 0.2f, 0.9f), new(0, 0, -2), new(0, 0, 5), 0f, 0f, Interleaved),
        new("diagonal through turned tiles", Row(Diagonal, 1f, 4), -45f, new(0.4f, 0.2f, 0.4f), Diagonal * -2f, Diagonal * 6f, -45f, -45f, Apart),
        new("other diagonal through turned tiles", Row(AntiDiagonal, 1f, 4), -45f, new(0.9f, 0.2f, 0.9f), AntiDiagonal * -2f, AntiDiagonal * 5f, -45f, -45f, Interleaved),
        new("square piece through diamonds, turning", Row(Diagonal, 1.6f, 4), -45f, new(0.7f, 0.2f, 0.7f), Diagonal * -2f, Diagonal * 7f, 0f, 90f, Apart),
    };

    static List<string> Run(Course course, int frames)
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world, 1f / frames);
        var log = new List<string>();
        for (int i = 0; i < course.Tiles.Length; i++)
        {
            var tile = new GameObject($"t{i}");
            tile.Transform.Position = course.Tiles[i];
            tile.Transform.Rotation = Rotation.Euler(0, course.TileYaw, 0);
            var box = tile.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = course.TileSize;
            tile.AddComponent<TriggerLog>().Lines = log;
        }
        var piece = new GameObject("piece");
        piece.Transform.Position = course.From;
        piece.Transform.Rotation = Rotation.Euler(0, course.PieceYawFrom, 0);
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        var mover = piece.AddComponent<Mover>();
        (mover.From, mover.To) = (course.From, course.To);
        (mover.RotFrom, mover.RotTo) = (Rotation.Euler(0, course.PieceYawFrom, 0), Rotation.Euler(0, course.PieceYawTo, 0));
        var pieceLog = piece.AddComponent<TriggerLog>();

        host.Step(); // the physics world sees everything at rest first
        mover.Go = true;
        host.Frames(frames);

        // The piece hears the mirror of every event, in the same order.
        Assert.Equal(log.Select(Mirror), pieceLog.Lines);
        return log;
    }

    static string Mirror(string line)
    {
        var parts = line.Split(' ');
        return $"{parts[2]} {parts[1]} {parts[0]}";
    }

    [Theory]
    [MemberData(nameof(Courses))]
    public void Crossings_are_the_same_at_any_frame_rate(Course course)
    {
        var at60 = Run(course, 60);
        Assert.Equal(course.Expected, at60);
        Assert.Equal(at60, Run(course, 10));
        Assert.Equal(at60, Run(course, 1));
    }

    /// <summary>
    /// Two pieces cross the same row in opposite directions at once, one of them a volume itself, made
    /// before and after the tiles: every crossing, theirs with each other included, is heard once and
    /// in time order, at any frame rate.
    /// </summary>
    static List<string> TwoMovers(int frames)
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world, 1f / frames);
        var log = new List<string>();
        GameObject Piece(string name, Vector3 from, Vector3 to, bool trigger)
        {
            var piece = new GameObject(name);
            piece.Transform.Position = from;
            var box = piece.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.5f, 0.5f, 0.5f);
            box.IsTrigger = trigger;
            var mover = piece.AddComponent<Mover>();
            (mover.From, mover.To) = (from, to);
            return piece;
        }
        var a = Piece("a", new Vector3(-2, 0, 0), new Vector3(6, 0, 0), trigger: false);
        for (int i = 0; i < 4; i++)
        {
            var tile = new GameObject($"t{i}");
            tile.Transform.Position = new Vector3(i, 0, 0);
            var box = tile.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Size = new Vector3(0.4f, 0.2f, 0.4f);
            tile.AddComponent<TriggerLog>().Lines = log;
        }
        var b = Piece("b", new Vector3(6.5f, 0, 0), new Vector3(-1.5f, 0, 0), trigger: true);
        b.AddComponent<TriggerLog>().Lines = log;

        host.Step();
        a.GetComponent<Mover>()!.Go = true;
        b.GetComponent<Mover>()!.Go = true;
        host.Frames(frames);
        return log;
    }

    [Fact]
    public void Two_pieces_moving_at_once_hear_every_crossing_once_and_in_order()
    {
        var at60 = TwoMovers(60);
        // Each piece goes through each tile (b's own log hears it from b's side), and they pass each other once.
        Assert.Equal(8, at60.Count(l => l.EndsWith(" a", StringComparison.Ordinal) && l.StartsWith('t')));
        Assert.Equal(8, at60.Count(l => l.EndsWith(" b", StringComparison.Ordinal) && l.StartsWith('t')));
        Assert.Equal(new[] { "b enter a", "b exit a" }, at60.Where(l => l.StartsWith("b ", StringComparison.Ordinal) && l.EndsWith(" a", StringComparison.Ordinal)));
        // Halfway they touch, a at x = 2 and b at 2.5: a has been through t0 and t1 and is in t2, b is through t3 and not yet in t2.
        int meet = at60.IndexOf("b enter a");
        Assert.Equal(new[] { "t0 enter a", "t0 exit a", "t1 enter a", "t1 exit a", "t2 enter a" }, at60.Take(meet).Where(l => l.EndsWith(" a", StringComparison.Ordinal) && l.StartsWith('t')));
        Assert.Equal(new[] { "t3 enter b", "t3 exit b" }, at60.Take(meet).Where(l => l.EndsWith(" b", StringComparison.Ordinal) && l.StartsWith('t')));
        Assert.Equal(at60, TwoMovers(10));
        Assert.Equal(at60, TwoMovers(1));
    }

    [Fact]
    public void A_cell_entered_and_left_within_one_frame_reports_both_in_that_frame()
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var tile = new GameObject("tile");
        var trigger = tile.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        var log = tile.AddComponent<TriggerLog>();
        var piece = new GameObject("piece");
        piece.AddComponent<BoxCollider>().Size = new Vector3(0.1f, 0.1f, 0.1f);
        piece.Transform.Position = new Vector3(-50, 0, 0);
        host.Step();
        piece.Transform.Position = new Vector3(50, 0, 0);
        host.Step();
        Assert.Equal(new[] { "tile enter piece", "tile exit piece" }, log.Lines);
        Assert.Equal(new long[] { 2, 2 }, log.Frames);
    }
}
