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
    public List<string> lines = new();
    public List<long> frames = new();
    public void OnTriggerEnter(Collider other) { lines.Add($"{name} enter {other.name}"); frames.Add(world.time.frameCount); }
    public void OnTriggerExit(Collider other) { lines.Add($"{name} exit {other.name}"); frames.Add(world.time.frameCount); }
}

/// <summary>Moves its object from one pose to another over a second once <see cref="go"/> is set.</summary>
public sealed class Mover : Component
{
    public Vector3 from, to;
    public Quaternion rotFrom = Quaternion.Identity, rotTo = Quaternion.Identity;
    public float duration = 1f;
    public bool go;
    float elapsed;

    protected internal override void Update()
    {
        if (!go) return;
        elapsed += world.time.deltaTime;
        float t = Math.Clamp(elapsed / duration, 0f, 1f);
        transform.position = Vector3.Lerp(from, to, t);
        transform.rotation = Quaternion.Slerp(rotFrom, rotTo, t);
    }
}

public class TriggerSweepTests
{
    public record Course(string name, Vector3[] tiles, float tileYaw, Vector3 tileSize, Vector3 from, Vector3 to, float pieceYawFrom, float pieceYawTo, string[] expected)
    {
        public override string ToString() => name;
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
        for (int i = 0; i < course.tiles.Length; i++)
        {
            var tile = new GameObject($"t{i}");
            tile.transform.position = course.tiles[i];
            tile.transform.rotation = Rotation.Euler(0, course.tileYaw, 0);
            var box = tile.AddComponent<BoxCollider>();
            box.isTrigger = true;
            box.size = course.tileSize;
            tile.AddComponent<TriggerLog>().lines = log;
        }
        var piece = new GameObject("piece");
        piece.transform.position = course.from;
        piece.transform.rotation = Rotation.Euler(0, course.pieceYawFrom, 0);
        piece.AddComponent<BoxCollider>().size = new Vector3(0.5f, 0.5f, 0.5f);
        var mover = piece.AddComponent<Mover>();
        (mover.from, mover.to) = (course.from, course.to);
        (mover.rotFrom, mover.rotTo) = (Rotation.Euler(0, course.pieceYawFrom, 0), Rotation.Euler(0, course.pieceYawTo, 0));
        var pieceLog = piece.AddComponent<TriggerLog>();

        host.Step(); // the physics world sees everything at rest first
        mover.go = true;
        host.Frames(frames);

        // The piece hears the mirror of every event, in the same order.
        Assert.Equal(log.Select(Mirror), pieceLog.lines);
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
        Assert.Equal(course.expected, at60);
        Assert.Equal(at60, Run(course, 10));
        Assert.Equal(at60, Run(course, 1));
    }

    [Fact]
    public void A_cell_entered_and_left_within_one_frame_reports_both_in_that_frame()
    {
        var world = new GameWorld();
        var host = new HeadlessHost(world);
        var tile = new GameObject("tile");
        var trigger = tile.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        var log = tile.AddComponent<TriggerLog>();
        var piece = new GameObject("piece");
        piece.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.1f, 0.1f);
        piece.transform.position = new Vector3(-50, 0, 0);
        host.Step();
        piece.transform.position = new Vector3(50, 0, 0);
        host.Step();
        Assert.Equal(new[] { "tile enter piece", "tile exit piece" }, log.lines);
        Assert.Equal(new long[] { 2, 2 }, log.frames);
    }
}
