using System.Collections;
using System.Numerics;
using Fourfold.Engine.Core;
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

    /// <summary>The most lines under way at once.</summary>
    public const int MostAtOnce = 3;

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
        // As many lines as can run at once wait in the pool from the start, so that the stream never
        // makes one later on: a run lasts at most about 5.3 s, and the next line comes 2 to 4 s after the last.
        while (LineList.Transform.ChildCount < MostAtOnce) Made(Line.Instantiate(LineList.Transform)).Pooled = true;
        Running = true;
        // The endless stream of lines must not keep a still screen awake.
        StartRoutine(Loop()).Restable = true;
    }

    IEnumerator Loop()
    {
        var wait = new WaitForSeconds(0f);
        while (true)
        {
            CreateLine();
            wait.Seconds = Between(2f, 4f);
            yield return wait;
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
        var made = Made(obj);
        made.TurnCount = turns;
        made.Direction = CurrentLineDirection;
    }

    BackgroundLine Made(GameObject obj)
    {
        var made = obj.GetComponent<BackgroundLine>()!;
        made.SquareSize = SquareSize;
        made.CrossTileTime = OneTileCrossingTime;
        made.MinTurn = MinTurn;
        made.MaxTurn = MaxTurn;
        return made;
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
        FloorRun.MakeRoom(trail);
        root.AddComponent<BackgroundLine>();
        return root;
    }
}

/// <summary>
/// One background line's run: straight in, a few right-angled turns, a fade on the last. Played by
/// its own update from a run laid out once (see <see cref="FloorRun"/>), so a still screen holds it
/// where it is.
/// </summary>
public class BackgroundLine : Component, IRestable
{
    public int TurnCount;
    public Direction Direction;
    public float SquareSize = 1.15f;
    public float CrossTileTime = 0.1f;
    public int MinTurn = 3;
    public int MaxTurn = 6;
    public TrailRenderer? LineRenderer;

    readonly FloorRun run = new();
    Color fadeFrom, fadeTo;

    /// <summary>Whether the line is on its run (a line in the pool is not).</summary>
    public bool Running => run.Running;

    protected override void Awake()
    {
        LineRenderer = GetComponent<TrailRenderer>();
    }

    /// <summary>Made to wait in the pool until the generator sends it.</summary>
    internal bool Pooled { get; set; }

    // A line made to run sets off when it starts; one sent from the pool before it started already has.
    protected override void Start()
    {
        if (!Pooled && !run.Running) StartMove();
    }

    public void Rest() { }

    public void Wake() { }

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
        Pooled = false;
        var tint = LineRenderer?.Material;
        // A line from the pool shows again: its last run faded its tint away.
        if (tint is not null && tint.Colors.TryGetValue("_TintColor", out var t)) tint.SetColor("_TintColor", t.WithAlpha(LineAlpha));
        if (tint is not null) fadeTo = tint.GetColor("_TintColor").WithAlpha(0f);
        var pos = Transform.LocalPosition + Step(Direction) * MaxTurn * SquareSize;
        run.Begin(Transform.LocalPosition, World.Time.FrameCount);
        run.AppendPause(1f);
        run.AppendShow();
        run.JoinLeg(pos, CrossTileTime * MaxTurn);
        var random = World.Random;
        for (int i = 0; i < TurnCount; i++)
        {
            run.AppendPause(0.015f);
            Direction = Direction is Direction.Up or Direction.Down
                ? (random.Next(0, 2) == 0 ? Direction.Left : Direction.Right)
                : (random.Next(0, 2) == 0 ? Direction.Up : Direction.Down);
            int n = random.Next(MinTurn, MaxTurn);
            pos += Step(Direction) * n * SquareSize;
            run.AppendLeg(pos, CrossTileTime * n);
            if (i == TurnCount - 1 && tint is not null) run.JoinFade(CrossTileTime * 6f);
        }
        run.AppendPause(0.015f);
        run.AppendPause(1f);
    }

    protected override void Update()
    {
        if (!run.Advance(World.Time.DeltaTime, World.Time.FrameCount)) return;
        var trail = LineRenderer;
        if (run.ShowDue() && trail is not null)
        {
            trail.Clear();
            trail.Enabled = true;
            trail.Emitting = true;
        }
        if (run.Position(out var at)) Transform.LocalPosition = at;
        if (trail?.Material is { } tint && run.Fading(out float k, out bool first))
        {
            if (first) fadeFrom = tint.GetColor("_TintColor");
            tint.SetColor("_TintColor", Color.Lerp(fadeFrom, fadeTo, EaseFunctions.Evaluate(Ease.OutQuad, k)));
        }
        if (!run.Over) return;
        run.Stop();
        if (BackgroundLineGenerator.Instance?.LineList is { } pool) Transform.SetParent(pool.Transform, worldPositionStays: false);
        if (trail is not null) { trail.Emitting = false; trail.Enabled = false; }
    }

    public const float LineAlpha = 0.8f;
}
