using System.Collections;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Routines;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Game.Board;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Presentation;

/// <summary>
/// Lines of light that run in from beside the board across the floor, turn a few times at right
/// angles and fade. One starts every two to four seconds for as long as the scene lives, unless
/// power saving is on. Finished lines wait in a pool to run again.
/// </summary>
public class BackgroundLineGenerator : Component
{
    public static BackgroundLineGenerator? Instance;

    public float SquareSize = 1.15f;
    public int TotalTiles = 8;
    public int SkipTiles = 4;
    public int SpanTiles = 4;
    public float OneTileCrossingTime = 0.1f;
    public int MinTurn = 3;
    public int MaxTurn = 6;
    public Template Line = new("Line", BuildLine);
    public GameObject? LineHolder;
    public GameObject? LineList;
    public Direction CurrentLineDirection = Direction.None;

    /// <summary>Whether the endless loop was started (it is not in power saving).</summary>
    public bool Running { get; private set; }

    protected override void Awake()
    {
        Instance ??= this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        bool powerSave = GameController.Instance?.PowerSaveModeOn ?? false;
        // Not in power saving, nor in a world nothing draws: the lines only show.
        if (powerSave || World.Unseen) return;
        LineHolder ??= new GameObject("LineHolder", World);
        LineList ??= new GameObject("LineList", World);
        LineList.Transform.SetParent(LineHolder.Transform.Parent, worldPositionStays: false);
        Running = true;
        // The endless stream of lines must not keep a still screen awake.
        StartRoutine(Loop()).Restable = true;
    }

    IEnumerator Loop()
    {
        while (true)
        {
            CreateLine();
            yield return new WaitForSeconds(Between(2f, 4f));
        }
    }

    float Between(float min, float max) => min + (float)World.Random.NextDouble() * (max - min);

    public void CreateLine()
    {
        if (LineHolder is null || LineList is null) return;
        CurrentLineDirection = Direction.None;
        var p = RandomPoint();
        var start = RandomPositionWithPoint(p);
        int turns = World.Random.Next(3, 6);
        if (LineList.Transform.ChildCount > 0)
        {
            var reused = LineList.Transform.GetChild(0);
            reused.SetParent(LineHolder.Transform, worldPositionStays: false);
            reused.LocalPosition = start;
            var l = reused.GameObject.GetComponent<BackgroundLine>()!;
            l.TurnCount = turns;
            l.Direction = CurrentLineDirection;
            l.StartMove();
            return;
        }
        var obj = Line.Instantiate(LineHolder.Transform);
        obj.Transform.LocalPosition = start;
        var made = obj.GetComponent<BackgroundLine>()!;
        made.TurnCount = turns;
        made.Direction = CurrentLineDirection;
        made.SquareSize = SquareSize;
        made.CrossTileTime = OneTileCrossingTime;
        made.MinTurn = MinTurn;
        made.MaxTurn = MaxTurn;
    }

    /// <summary>A cell beside the board (in one coordinate) and the direction that leads a line in from there.</summary>
    public Vector2 RandomPoint()
    {
        var random = World.Random;
        int a = random.Next(0, TotalTiles + 1);
        int b = random.Next(SkipTiles - SpanTiles, SkipTiles + TotalTiles + SpanTiles);
        a = a > SkipTiles ? a + TotalTiles : a - TotalTiles;
        if (random.Next(0, 2) == 1)
        {
            CurrentLineDirection = a < 0 ? Direction.Right : Direction.Left;
            return new Vector2(a, b);
        }
        CurrentLineDirection = a < 0 ? Direction.Down : Direction.Up;
        return new Vector2(b, a);
    }

    public Vector3 RandomPositionWithPoint(Vector2 p)
    {
        float h = SquareSize * 0.5f;
        float sign = World.Random.Next(0, 2) == 0 ? 1f : -1f;
        var offset = CurrentLineDirection switch
        {
            Direction.Up => new Vector3(sign * h, 0f, h),
            Direction.Down => new Vector3(sign * h, 0f, -h),
            Direction.Right => new Vector3(h, 0f, sign * h),
            Direction.Left => new Vector3(-h, 0f, sign * h),
            _ => Vector3.Zero,
        };
        return new Vector3(p.X * SquareSize, 0.0575f, -p.Y * SquareSize) + offset;
    }

    /// <summary>Hides the trails of the lines under way; they finish unseen and go back to the pool.</summary>
    public void ClearLine()
    {
        if (LineHolder is null) return;
        foreach (var child in LineHolder.Transform.Children)
            if (child.GameObject.GetComponent<TrailRenderer>() is { } trail)
            {
                trail.Emitting = false;
                trail.Clear();
                trail.Enabled = false;
            }
    }

    /// <summary>A point with a thin trail in the book's line colour.</summary>
    static GameObject BuildLine()
    {
        var root = new GameObject("Line");
        var trail = root.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.StartWidth = 0.05f;
        trail.EndWidth = 0.01f;
        trail.MinVertexDistance = 0.05f;
        var colour = DataManager.TryGetCurrentThemeColorWithName("boxParticleLine", out var c) ? c : new Color(0.6f, 0.5f, 0.9f);
        trail.StartColor = Color.White;
        trail.EndColor = Color.White.WithAlpha(0f);
        trail.Material = new Material("Line", Color.White) { RenderQueue = 3000, Shader = "Additive" };
        trail.Material.SetColor("_TintColor", colour.WithAlpha(0.8f));
        trail.Emitting = false;
        trail.Enabled = false;
        root.AddComponent<BackgroundLine>();
        return root;
    }
}

/// <summary>One background line's run: straight in, a few right-angled turns, a fade on the last.</summary>
public class BackgroundLine : Component
{
    public int TurnCount;
    public Direction Direction;
    public float SquareSize = 1.15f;
    public float CrossTileTime = 0.1f;
    public int MinTurn = 3;
    public int MaxTurn = 6;
    public TrailRenderer? LineRenderer;
    public Sequence? Run;

    protected override void Awake()
    {
        LineRenderer = GetComponent<TrailRenderer>();
    }

    protected override void Start() => StartMove();

    // The run has no target of its own: left alive, its last step would hand this dead line to the
    // pool of whatever scene comes next.
    protected override void OnDestroy() => Run?.Kill();

    static Vector3 Step(Direction d) => d switch
    {
        Direction.Up => Vector3.UnitZ,
        Direction.Down => -Vector3.UnitZ,
        Direction.Right => Vector3.UnitX,
        Direction.Left => -Vector3.UnitX,
        _ => Vector3.Zero,
    };

    public void StartMove()
    {
        if (Run is { } old && old.IsActive()) old.Kill();
        var trail = LineRenderer;
        var tint = trail?.Material;
        // A line from the pool shows again: its last run faded its tint away.
        if (tint is not null && tint.Colors.TryGetValue("_TintColor", out var t)) tint.SetColor("_TintColor", t.WithAlpha(LineAlpha));
        var pos = Transform.LocalPosition + Step(Direction) * MaxTurn * SquareSize;
        var seq = Tweens.Sequence().AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            if (trail is null) return;
            trail.Clear();
            trail.Enabled = true;
            trail.Emitting = true;
        });
        seq.Join(Transform.LocalMoveTo(pos, CrossTileTime * MaxTurn).SetEase(Ease.Linear));
        var random = World.Random;
        for (int i = 0; i < TurnCount; i++)
        {
            seq.AppendInterval(0.015f);
            Direction = Direction is Direction.Up or Direction.Down
                ? (random.Next(0, 2) == 0 ? Direction.Left : Direction.Right)
                : (random.Next(0, 2) == 0 ? Direction.Up : Direction.Down);
            int n = random.Next(MinTurn, MaxTurn);
            pos += Step(Direction) * n * SquareSize;
            seq.Append(Transform.LocalMoveTo(pos, CrossTileTime * n).SetEase(Ease.Linear));
            if (i == TurnCount - 1 && tint is not null)
                seq.Join(Tweens.To(() => tint.GetColor("_TintColor"), c => tint.SetColor("_TintColor", c),
                    tint.GetColor("_TintColor").WithAlpha(0f), CrossTileTime * 6f).SetTarget(tint));
        }
        seq.AppendInterval(0.015f);
        seq.SetEase(Ease.Linear);
        seq.AppendInterval(1f);
        seq.AppendCallback(() =>
        {
            if (BackgroundLineGenerator.Instance?.LineList is { } pool) Transform.SetParent(pool.Transform, worldPositionStays: false);
            if (trail is not null) { trail.Emitting = false; trail.Enabled = false; }
        });
        seq.SetRestable();
        Run = seq;
    }

    public const float LineAlpha = 0.8f;
}
