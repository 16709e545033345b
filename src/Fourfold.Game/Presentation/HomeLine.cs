using System.Collections;
using System.Numerics;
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
/// never into the square under the title, fading over its last run; then it removes itself.
/// Headings map Up to −x, Down to +x, Right to +z and Left to −z.
/// </summary>
public class HomeLine : Component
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

    public Sequence? Path;

    protected override void Start() => StartMove();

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
        var trail = GetComponent<TrailRenderer>();
        var random = World.Random;
        var p = Transform.LocalPosition;
        var seq = Tweens.Sequence();
        p = GetNewTurnMove(p, 2);
        seq.AppendInterval(1f);
        seq.AppendCallback(() => { if (trail is not null) trail.Emitting = true; });
        seq.Join(Transform.LocalMoveTo(p, 2f * CrossTileTime).SetEase(Ease.Linear));
        for (int i = 0; i < TurnCount; i++)
        {
            seq.AppendInterval(SegmentPause);
            bool first = random.Next(0, 2) == 0;
            Direction = Direction is Direction.Up or Direction.Down
                ? (first ? Direction.Left : Direction.Right)
                : (first ? Direction.Up : Direction.Down);
            int n = random.Next(MinTurn, MaxTurn);
            p = GetNewTurnMove(p, n);
            seq.Append(Transform.LocalMoveTo(p, n * CrossTileTime).SetEase(Ease.Linear));
            if (i == TurnCount - 1 && trail is not null)
                seq.Join(trail.Material.FadeTo(0f, "_TintColor", n * CrossTileTime).SetEase(Ease.Linear));
        }
        seq.AppendInterval(SegmentPause);
        seq.AppendInterval(1f);
        seq.SetEase(Ease.Linear);
        seq.AppendCallback(() => GameObject.Destroy(GameObject));
        seq.SetRestable();
        Path = seq;
    }

    protected override void OnDestroy() => Path?.Kill();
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

    /// <summary>One line from a random corner, heading the way the corner gives.</summary>
    public HomeLine CreateLine()
    {
        CurrentLineDirection = Direction.None;
        var position = RandomPosition();
        var obj = new GameObject(CurrentLineDirection.ToString(), World);
        obj.Transform.SetParent(LineHolder ?? Transform, worldPositionStays: false);
        obj.Transform.LocalPosition = position;
        var trail = obj.AddComponent<TrailRenderer>();
        trail.Time = 0.9f;
        trail.StartWidth = 0.09f;
        trail.EndWidth = 0.01f;
        trail.MinVertexDistance = 0.05f;
        trail.Emitting = false;
        trail.StartColor = Color.White;
        trail.EndColor = Color.White.WithAlpha(0f);
        trail.Material = new Material("HomeLine", Color.White) { Shader = "Particles/Additive", RenderQueue = 3100 };
        trail.Material.SetColor("_TintColor", LineColour);
        var line = obj.AddComponent<HomeLine>();
        line.TurnCount = World.Random.Next(4, 8);
        line.Direction = CurrentLineDirection;
        line.SquareSize = SquareSize / 3f;
        line.CrossTileTime = 0.3f;
        line.MinTurn = 1;
        line.MaxTurn = 3;
        return line;
    }

    public void StartLines()
    {
        LineAnimation = true;
        if (loop is not null) StopRoutine(loop);
        loop = StartRoutine(Lines());
        // An endless loop of timed waits: it neither keeps a still screen awake nor wakes it.
        loop.Restable = true;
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
        while (LineAnimation)
        {
            CreateLine();
            yield return new WaitForSeconds(2f + (float)World.Random.NextDouble() * 2f);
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
