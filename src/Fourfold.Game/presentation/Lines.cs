using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;

namespace Fourfold.Game;

/// <summary>
/// Lines of light that run in from beside the board across the floor, turn a few times at right
/// angles and fade. One starts every two to four seconds for as long as the scene lives, unless
/// power saving is on. Finished lines wait in a pool to run again.
/// </summary>
public class lineGentrator : Component
{
    public static lineGentrator? instance;

    public float squareSize = 1.15f;
    public int totalTiles = 8;
    public int skipTiles = 4;
    public int spanTiles = 4;
    public float oneTileCrossingTime = 0.1f;
    public int minturn = 3;
    public int maxtrun = 6;
    public Template line = new("Line", BuildLine);
    public GameObject? lineHolder;
    public GameObject? lineList;
    public Direction currentLineDirection = Direction.None;

    /// <summary>Whether the endless loop was started (it is not in power saving).</summary>
    public bool running { get; private set; }

    protected override void Awake()
    {
        instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    protected override void Start()
    {
        bool powerSave = GameManagerScript.instance?.powerSaveModeOn ?? false;
        if (powerSave) return;
        lineHolder ??= new GameObject("LineHolder", world);
        lineList ??= new GameObject("LineList", world);
        lineList.transform.SetParent(lineHolder.transform.parent, worldPositionStays: false);
        running = true;
        // The endless stream of lines must not keep a still screen awake.
        StartCoroutine(Loop()).restable = true;
    }

    IEnumerator Loop()
    {
        while (true)
        {
            createline();
            yield return new WaitForSeconds(Between(2f, 4f));
        }
    }

    float Between(float min, float max) => min + (float)world.random.NextDouble() * (max - min);

    public void createline()
    {
        if (lineHolder is null || lineList is null) return;
        currentLineDirection = Direction.None;
        var p = randomPoint();
        var start = randomPositionWithPoint(p);
        int turns = world.random.Next(3, 6);
        if (lineList.transform.childCount > 0)
        {
            var reused = lineList.transform.GetChild(0);
            reused.SetParent(lineHolder.transform, worldPositionStays: false);
            reused.localPosition = start;
            var l = reused.gameObject.GetComponent<Line>()!;
            l.turnCount = turns;
            l.direction = currentLineDirection;
            l.startMove();
            return;
        }
        var obj = line.Instantiate(lineHolder.transform);
        obj.transform.localPosition = start;
        var made = obj.GetComponent<Line>()!;
        made.turnCount = turns;
        made.direction = currentLineDirection;
        made.squareSize = squareSize;
        made.crossTileTime = oneTileCrossingTime;
        made.minturn = minturn;
        made.maxturn = maxtrun;
    }

    /// <summary>A cell beside the board (in one coordinate) and the direction that leads a line in from there.</summary>
    public Vector2 randomPoint()
    {
        var random = world.random;
        int a = random.Next(0, totalTiles + 1);
        int b = random.Next(skipTiles - spanTiles, skipTiles + totalTiles + spanTiles);
        a = a > skipTiles ? a + totalTiles : a - totalTiles;
        if (random.Next(0, 2) == 1)
        {
            currentLineDirection = a < 0 ? Direction.Right : Direction.Left;
            return new Vector2(a, b);
        }
        currentLineDirection = a < 0 ? Direction.Down : Direction.Up;
        return new Vector2(b, a);
    }

    public Vector3 randomPositionWithPoint(Vector2 p)
    {
        float h = squareSize * 0.5f;
        float sign = world.random.Next(0, 2) == 0 ? 1f : -1f;
        var offset = currentLineDirection switch
        {
            Direction.Up => new Vector3(sign * h, 0f, h),
            Direction.Down => new Vector3(sign * h, 0f, -h),
            Direction.Right => new Vector3(h, 0f, sign * h),
            Direction.Left => new Vector3(-h, 0f, sign * h),
            _ => Vector3.Zero,
        };
        return new Vector3(p.X * squareSize, 0.0575f, -p.Y * squareSize) + offset;
    }

    /// <summary>Hides the trails of the lines under way; they finish unseen and go back to the pool.</summary>
    public void clearLine()
    {
        if (lineHolder is null) return;
        foreach (var child in lineHolder.transform.Children)
            if (child.gameObject.GetComponent<TrailRenderer>() is { } trail)
            {
                trail.emitting = false;
                trail.Clear();
                trail.enabled = false;
            }
    }

    /// <summary>A point with a thin trail in the book's line colour.</summary>
    static GameObject BuildLine()
    {
        var root = new GameObject("Line");
        var trail = root.AddComponent<TrailRenderer>();
        trail.time = 0.6f;
        trail.startWidth = 0.05f;
        trail.endWidth = 0.01f;
        trail.minVertexDistance = 0.05f;
        var colour = DataManager.TryGetCurrentThemeColorWithName("boxParticleLine", out var c) ? c : new Color(0.6f, 0.5f, 0.9f);
        trail.startColor = Color.white;
        trail.endColor = Color.white.WithAlpha(0f);
        trail.material = new Material("Line", Color.white) { renderQueue = 3000, shader = "Additive" };
        trail.material.SetColor("_TintColor", colour.WithAlpha(0.8f));
        trail.emitting = false;
        trail.enabled = false;
        root.AddComponent<Line>();
        return root;
    }
}

/// <summary>One background line's run: straight in, a few right-angled turns, a fade on the last.</summary>
public class Line : Component
{
    public int turnCount;
    public Direction direction;
    public float squareSize = 1.15f;
    public float crossTileTime = 0.1f;
    public int minturn = 3;
    public int maxturn = 6;
    public TrailRenderer? lineRenderer;
    public Sequence? run;

    protected override void Awake()
    {
        lineRenderer = GetComponent<TrailRenderer>();
    }

    protected override void Start() => startMove();

    // The run has no target of its own: left alive, its last step would hand this dead line to the
    // pool of whatever scene comes next.
    protected override void OnDestroy() => run?.Kill();

    static Vector3 Step(Direction d) => d switch
    {
        Direction.Up => Vector3.UnitZ,
        Direction.Down => -Vector3.UnitZ,
        Direction.Right => Vector3.UnitX,
        Direction.Left => -Vector3.UnitX,
        _ => Vector3.Zero,
    };

    public void startMove()
    {
        if (run is { } old && old.IsActive()) old.Kill();
        var trail = lineRenderer;
        var tint = trail?.material;
        // A line from the pool shows again: its last run faded its tint away.
        if (tint is not null && tint.Colors.TryGetValue("_TintColor", out var t)) tint.SetColor("_TintColor", t.WithAlpha(LineAlpha));
        var pos = transform.localPosition + Step(direction) * maxturn * squareSize;
        var seq = Tweens.Sequence().AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            if (trail is null) return;
            trail.Clear();
            trail.enabled = true;
            trail.emitting = true;
        });
        seq.Join(transform.LocalMoveTo(pos, crossTileTime * maxturn).SetEase(Ease.Linear));
        var random = world.random;
        for (int i = 0; i < turnCount; i++)
        {
            seq.AppendInterval(0.015f);
            direction = direction is Direction.Up or Direction.Down
                ? (random.Next(0, 2) == 0 ? Direction.Left : Direction.Right)
                : (random.Next(0, 2) == 0 ? Direction.Up : Direction.Down);
            int n = random.Next(minturn, maxturn);
            pos += Step(direction) * n * squareSize;
            seq.Append(transform.LocalMoveTo(pos, crossTileTime * n).SetEase(Ease.Linear));
            if (i == turnCount - 1 && tint is not null)
                seq.Join(Tweens.To(() => tint.GetColor("_TintColor"), c => tint.SetColor("_TintColor", c),
                    tint.GetColor("_TintColor").WithAlpha(0f), crossTileTime * 6f).SetTarget(tint));
        }
        seq.AppendInterval(0.015f);
        seq.SetEase(Ease.Linear);
        seq.AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            if (lineGentrator.instance?.lineList is { } pool) transform.SetParent(pool.transform, worldPositionStays: false);
            if (trail is not null) { trail.emitting = false; trail.enabled = false; }
        });
        seq.SetRestable();
        run = seq;
    }

    public const float LineAlpha = 0.8f;
}
