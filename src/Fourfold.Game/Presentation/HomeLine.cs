using System.Collections;
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// A glowing line on the home floor's grid: two cells straight on, then a few right-angle turns,
/// never into the square under the title, fading over its last run; then it goes out and waits,
/// unseen, for its generator to send it again. Played by its own update from a run laid out once
/// (see <see cref="FloorRun"/>), so a still screen holds it where it is.
/// Headings map Up to −x, Down to +x, Right to +z and Left to −z.
/// </summary>
public class HomeLine : Component, IRestable
{
    /// <summary>Half the side of the square under the title that lines keep out of.</summary>
    public const float Keepout = 3.1f;
    public const float SegmentPause = 0.02f;

    public int TurnCount;
    public Direction Direction;
    public float SquareSize;
    public float CrossTileTime;
    public int MinTurn;
    public int MaxTurn;

    readonly FloorRun run = new();
    bool sent;
    TrailRenderer? trail;

    /// <summary>Whether the line is out on the floor: sent and not yet back.</summary>
    public bool Out => sent || run.Running;

    /// <summary>
    /// Sends the line out from where it stands: its run is laid out on its next frame (as a new
    /// line's would be when it starts), so its settings may still be changed until then.
    /// </summary>
    public void Send() => sent = true;

    public void Rest() { }

    public void Wake() { }

    static Vector3 Offset(Direction d) => d switch
    {
        Direction.Up => new Vector3(-1f, 0f, 0f),
        Direction.Down => new Vector3(1f, 0f, 0f),
        Direction.Right => new Vector3(0f, 0f, 1f),
        Direction.Left => new Vector3(0f, 0f, -1f),
        _ => Vector3.Zero,
    };

    static Direction Reverse(Direction d) => d switch
    {
        Direction.Up => Direction.Down,
        Direction.Down => Direction.Up,
        Direction.Right => Direction.Left,
        Direction.Left => Direction.Right,
        _ => d,
    };

    /// <summary>
    /// One step of <paramref name="tileCount"/> cells along the heading; a step that would end inside
    /// the square under the title goes the other way, and the line keeps the reversed heading.
    /// </summary>
    public Vector3 GetNewTurnMove(Vector3 position, int tileCount)
    {
        var offset = Offset(Direction) * (SquareSize * tileCount);
        var end = position + offset;
        if (end.X > -Keepout && end.X < Keepout && end.Z > -Keepout && end.Z < Keepout)
        {
            Direction = Reverse(Direction);
            return position - offset;
        }
        return end;
    }

    void StartMove()
    {
        trail = GetComponent<TrailRenderer>();
        var random = World.Random;
        var p = Transform.LocalPosition;
        run.Begin(p, World.Time.FrameCount);
        p = GetNewTurnMove(p, 2);
        run.AppendPause(1f);
        run.AppendShow();
        run.JoinLeg(p, 2f * CrossTileTime);
        for (int i = 0; i < TurnCount; i++)
        {
            run.AppendPause(SegmentPause);
            bool first = random.Next(0, 2) == 0;
            Direction = Direction is Direction.Up or Direction.Down
                ? (first ? Direction.Left : Direction.Right)
                : (first ? Direction.Up : Direction.Down);
            int n = random.Next(MinTurn, MaxTurn);
            p = GetNewTurnMove(p, n);
            run.AppendLeg(p, n * CrossTileTime);
            if (i == TurnCount - 1 && trail is not null) run.JoinFade(n * CrossTileTime);
        }
        run.AppendPause(SegmentPause);
        run.AppendPause(1f);
    }

    protected override void Update()
    {
        if (sent)
        {
            sent = false;
            StartMove();
        }
        if (!run.Advance(World.Time.DeltaTime, World.Time.FrameCount)) return;
        if (run.ShowDue() && trail is not null) trail.Emitting = true;
        if (run.Position(out var at)) Transform.LocalPosition = at;
        if (trail?.Material is { } tint && run.Fading(out float k, out bool first))
        {
            if (first) fadeFrom = tint.GetColor("_TintColor").A;
            tint.SetColor("_TintColor", tint.GetColor("_TintColor").WithAlpha(fadeFrom + (0f - fadeFrom) * k));
        }
        if (!run.Over) return;
        run.Stop();
        // Put away as it is, out of sight: switching the object off and on again would cost more than it saves.
        if (trail is not null)
        {
            trail.Emitting = false;
            trail.Clear();
            trail.Enabled = false;
        }
    }

    float fadeFrom;
}

/// <summary>
/// Makes the home floor's lines at the corners of the title's square. While the generator runs
/// (off in power saving) it makes one line every 2 to 4 seconds.
/// </summary>
public class HomeLineGenerator : Component
{
    public bool LineAnimation = true;
    public float SquareSize = 6.3f;
    public Transform? LineHolder;
    public Direction CurrentLineDirection = Direction.None;
    Routine? loop;

    public static readonly Color LineColour = new(0.55f, 0.75f, 1f, 0.9f);

    protected override void Start()
    {
        if (!PlayerSettings.SavePowerIsOn()) StartLines();
    }

    // Every line made so far; those back from their run are sent again rather than new ones made.
    readonly List<HomeLine> lines = new();

    /// <summary>One line from a random corner, heading the way the corner gives: one back from its run, or a new one.</summary>
    public HomeLine CreateLine()
    {
        CurrentLineDirection = Direction.None;
        var position = RandomPosition();
        HomeLine? line = null;
        foreach (var kept in lines)
            if (!kept.GameObject.Destroyed && !kept.Out) { line = kept; break; }
        line ??= MakeLine();
        var obj = line.GameObject;
        obj.Name = NameOf(CurrentLineDirection);
        obj.Transform.LocalPosition = position;
        if (obj.GetComponent<TrailRenderer>() is { } trail)
        {
            trail.Clear();
            trail.Emitting = false;
            trail.Enabled = true;
            trail.Material.SetColor("_TintColor", LineColour);
        }
        line.TurnCount = World.Random.Next(4, 8);
        line.Direction = CurrentLineDirection;
        line.SquareSize = SquareSize / 3f;
        line.CrossTileTime = 0.3f;
        line.MinTurn = 1;
        line.MaxTurn = 3;
        line.Send();
        return line;
    }

    HomeLine MakeLine()
    {
        var obj = new GameObject("HomeLine", World);
        obj.Transform.SetParent(LineHolder ?? Transform, worldPositionStays: false);
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.9f;
        trail.StartWidth = 0.09f;
        trail.EndWidth = 0.01f;
        trail.MinVertexDistance = 0.05f;
        trail.Emitting = false;
        trail.StartColor = Color.White;
        trail.EndColor = Color.White.WithAlpha(0f);
        trail.Material = new Material("HomeLine", Color.White) { Shader = "Particles/Additive", RenderQueue = 3100 };
        trail.Enabled = false;
        FloorRun.MakeRoom(trail);
        var line = obj.AddComponent<HomeLine>();
        lines.Add(line);
        return line;
    }

    // A line is named after its heading; the names are kept, so sending a line again makes no text.
    static string NameOf(Direction d) => d switch
    {
        Direction.Up => nameof(Direction.Up),
        Direction.Down => nameof(Direction.Down),
        Direction.Right => nameof(Direction.Right),
        Direction.Left => nameof(Direction.Left),
        _ => nameof(Direction.None),
    };

    /// <summary>The most lines under way at once.</summary>
    public const int MostAtOnce = 4;

    public void StartLines()
    {
        LineAnimation = true;
        // As many lines as can run at once are made before the first is sent, so that the stream never
        // makes one later on: a run lasts at most about 7 s, and the next line comes 2 to 4 s after the last.
        while (lines.Count < MostAtOnce) MakeLine();
        if (loop is not null) StopRoutine(loop);
        loop = StartRoutine(Lines());
        // An endless loop of timed waits: it neither keeps a still screen awake nor wakes it.
        loop.Restable = true;
    }

    public void StopLines()
    {
        LineAnimation = false;
        if (loop is not null) StopRoutine(loop);
        loop = null;
    }

    IEnumerator Lines()
    {
        var wait = new WaitForSeconds(0f);
        while (LineAnimation)
        {
            CreateLine();
            wait.Seconds = 2f + (float)World.Random.NextDouble() * 2f;
            yield return wait;
        }
    }

    public Vector3 RandomPosition()
    {
        var random = World.Random;
        float s = SquareSize;
        float b = random.Next(0, 2) == 0 ? s : 0f;
        int k = random.Next(1, 5);
        bool first = random.Next(0, 2) == 0;
        Vector3 corner;
        (Vector3 offset, Direction heading) pick;
        switch (k)
        {
            case 1:
                corner = new Vector3(s / 2, 0, s / 2);
                pick = first ? (new Vector3(0, 0, b), Direction.Up) : (new Vector3(b, 0, 0), Direction.Left);
                break;
            case 2:
                corner = new Vector3(-s / 2, 0, s / 2);
                pick = first ? (new Vector3(0, 0, b), Direction.Down) : (new Vector3(b, 0, 0), Direction.Right);
                break;
            case 3:
                corner = new Vector3(-s / 2, 0, -s / 2);
                pick = first ? (new Vector3(b, 0, 0), Direction.Down) : (new Vector3(0, 0, b), Direction.Right);
                break;
            default:
                corner = new Vector3(s / 2, 0, -s / 2);
                pick = first ? (new Vector3(b, 0, 0), Direction.Right) : (new Vector3(0, 0, b), Direction.Up);
                break;
        }
        CurrentLineDirection = pick.heading;
        return corner + pick.offset;
    }
}
