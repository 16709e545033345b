using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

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

    public int turnCount;
    public Direction direction;
    public float squareSize;
    public float crossTileTime;
    public int minturn;
    public int maxturn;

    public Sequence? path;

    protected override void Start() => startMove();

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
    public Vector3 getNewTurnMove(Vector3 position, int tileCount)
    {
        var offset = Offset(direction) * (squareSize * tileCount);
        var end = position + offset;
        if (end.X > -Keepout && end.X < Keepout && end.Z > -Keepout && end.Z < Keepout)
        {
            direction = Reverse(direction);
            return position - offset;
        }
        return end;
    }

    void startMove()
    {
        var trail = GetComponent<TrailRenderer>();
        var random = world.random;
        var p = transform.localPosition;
        var seq = Tweens.Sequence();
        p = getNewTurnMove(p, 2);
        seq.AppendInterval(1f);
        seq.AppendCallback(() => { if (trail is not null) trail.emitting = true; });
        seq.Join(transform.LocalMoveTo(p, 2f * crossTileTime).SetEase(Ease.Linear));
        for (int i = 0; i < turnCount; i++)
        {
            seq.AppendInterval(SegmentPause);
            bool first = random.Next(0, 2) == 0;
            direction = direction is Direction.Up or Direction.Down
                ? (first ? Direction.Left : Direction.Right)
                : (first ? Direction.Up : Direction.Down);
            int n = random.Next(minturn, maxturn);
            p = getNewTurnMove(p, n);
            seq.Append(transform.LocalMoveTo(p, n * crossTileTime).SetEase(Ease.Linear));
            if (i == turnCount - 1 && trail is not null)
                seq.Join(trail.material.FadeTo(0f, "_TintColor", n * crossTileTime).SetEase(Ease.Linear));
        }
        seq.AppendInterval(SegmentPause);
        seq.AppendInterval(1f);
        seq.SetEase(Ease.Linear);
        seq.AppendCallback(() => GameObject.Destroy(gameObject));
        seq.SetRestable();
        path = seq;
    }

    protected override void OnDestroy() => path?.Kill();
}

/// <summary>
/// Makes the home floor's lines at the corners of the title's square. While the generator runs
/// (off in power saving) it makes one line every 2 to 4 seconds.
/// </summary>
public class HomeLineGentrator : Component
{
    public bool lineAnimation = true;
    public float squareSize = 6.3f;
    public Transform? lineHolder;
    public Direction currentLineDirection = Direction.None;
    Routine? loop;

    public static readonly Color LineColour = new(0.55f, 0.75f, 1f, 0.9f);

    protected override void Start()
    {
        if (!PlayerPrefManager.savePowerIsOn()) startLines();
    }

    /// <summary>One line from a random corner, heading the way the corner gives.</summary>
    public HomeLine createline()
    {
        currentLineDirection = Direction.None;
        var position = randomPosition();
        var obj = new GameObject(currentLineDirection.ToString(), world);
        obj.transform.SetParent(lineHolder ?? transform, worldPositionStays: false);
        obj.transform.localPosition = position;
        var trail = obj.AddComponent<TrailRenderer>();
        trail.time = 0.9f;
        trail.startWidth = 0.09f;
        trail.endWidth = 0.01f;
        trail.minVertexDistance = 0.05f;
        trail.emitting = false;
        trail.startColor = Color.white;
        trail.endColor = Color.white.WithAlpha(0f);
        trail.material = new Material("HomeLine", Color.white) { shader = "Particles/Additive", renderQueue = 3100 };
        trail.material.SetColor("_TintColor", LineColour);
        var line = obj.AddComponent<HomeLine>();
        line.turnCount = world.random.Next(4, 8);
        line.direction = currentLineDirection;
        line.squareSize = squareSize / 3f;
        line.crossTileTime = 0.3f;
        line.minturn = 1;
        line.maxturn = 3;
        return line;
    }

    public void startLines()
    {
        lineAnimation = true;
        if (loop is not null) StopCoroutine(loop);
        loop = StartCoroutine(Lines());
        // An endless loop of timed waits: it neither keeps a still screen awake nor wakes it.
        loop.restable = true;
        loop.restable = true;
    }

    public void stopLines()
    {
        lineAnimation = false;
        if (loop is not null) StopCoroutine(loop);
        loop = null;
    }

    IEnumerator Lines()
    {
        while (lineAnimation)
        {
            createline();
            yield return new WaitForSeconds(2f + (float)world.random.NextDouble() * 2f);
        }
    }

    public Vector3 randomPosition()
    {
        var random = world.random;
        float s = squareSize;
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
        currentLineDirection = pick.heading;
        return corner + pick.offset;
    }
}
