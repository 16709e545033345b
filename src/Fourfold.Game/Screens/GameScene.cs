using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// Builds the game scene: camera, board holders, the controllers of the board and the objects the
/// rules and animations use. Tiles stand at (column, 0.05, −row) × 1.15, so row 0 is the far edge
/// of the board and column 0 its left edge as the camera sees it.
/// </summary>
public static partial class GameScene
{
    public const string Name = "Game";

    /// <summary>The middle of the board in world units.</summary>
    public static Vector3 BoardCentre => TileUtility.TileWorldPosition(new Vector2(4, 4));

    /// <summary>How far the camera looks down from the horizontal, in degrees.</summary>
    public const float CameraPitch = 55f;
    /// <summary>
    /// The camera looks across the board's diagonal, so the board stands as a diamond: labels laid
    /// at 45° read upright and a stack's pieces step straight up the screen.
    /// </summary>
    public const float CameraYaw = 45f;
    public const float CameraDistance = 30f;
    /// <summary>Share of the view's height kept clear above the board for the level's title.</summary>
    public const float TitleRoom = 0.12f;
    /// <summary>Room kept around the board, as a share of the view.</summary>
    public const float FrameMargin = 0.06f;
    /// <summary>The tallest thing framed above a tile: a stack of four with its glow.</summary>
    public const float FramedHeight = 1.6f;

    /// <summary>A level on a few tiles is shown closer, but never closer than this share of the whole board's view.</summary>
    public const float NearestFraming = 0.52f;

    static readonly Vector2[] BoardCorners = { new(0, 0), new(0, 8), new(8, 0), new(8, 8) };

    /// <summary>
    /// Half the view's height that shows the whole board, a full stack on any edge tile included,
    /// in a window of the given width over height.
    /// </summary>
    public static float FitSize(float aspect) => Frame(BoardCorners, aspect).size;

    /// <summary>
    /// The view that shows the given cells (a stack of four on any of them included): where the
    /// camera looks (a point on the board's plane) and half the view's height. Cells in the middle
    /// of a large board are framed with the whole board's view; a level on a few tiles comes
    /// closer, down to <see cref="NearestFraming"/> of it.
    /// </summary>
    public static (Vector3 target, float size) Frame(IEnumerable<Vector2> cells, float aspect)
    {
        if (!(aspect > 0f)) aspect = 16f / 9f;
        var rotation = Rotation.Euler(CameraPitch, CameraYaw, 0f);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Cross(up, forward);
        var centre = BoardCentre;
        (float min, float max) x = (float.MaxValue, float.MinValue), y = (float.MaxValue, float.MinValue);
        bool any = false;
        foreach (var cell in cells)
        {
            any = true;
            var tile = TileUtility.TileWorldPosition(cell);
            foreach (var (dx, dz) in new[] { (-0.5f, -0.5f), (-0.5f, 0.5f), (0.5f, -0.5f), (0.5f, 0.5f) })
                foreach (var dy in new[] { -0.2f, FramedHeight })
                {
                    var d = tile + new Vector3(dx, dy, dz) - centre;
                    float px = Vector3.Dot(d, right), py = Vector3.Dot(d, up);
                    x = (MathF.Min(x.min, px), MathF.Max(x.max, px));
                    y = (MathF.Min(y.min, py), MathF.Max(y.max, py));
                }
        }
        if (!any) return Frame(BoardCorners, aspect);
        float halfW = (x.max - x.min) * 0.5f, halfH = (y.max - y.min) * 0.5f;
        float size = MathF.Max(halfH / (1f - TitleRoom), halfW / aspect) * (1f + FrameMargin);
        // The board sits low enough to leave the top of the view to the level's title.
        var target = centre + right * ((x.max + x.min) * 0.5f) + up * ((y.max + y.min) * 0.5f + size * TitleRoom);
        // Back onto the board's plane along the view, so the camera keeps its distance from the board.
        target -= forward * (Vector3.Dot(target - centre, Vector3.UnitY) / forward.Y);
        if (ReferenceEquals(cells, BoardCorners)) return (target, size);
        var whole = Frame(BoardCorners, aspect);
        return (target, Math.Clamp(size, whole.size * NearestFraming, whole.size));
    }

    /// <summary>
    /// Drops the board's single instances, so that the controllers of an earlier scene (a test's or
    /// a tool's world) do not answer for the next one.
    /// </summary>
    public static void ForgetInstances()
    {
        GameController.Instance = null;
        LevelManager.Instance = null;
        PlayerUtility.Instance = null;
        InputManager.Instance = null;
        MovementManager.Instance = null;
        MoveGuard.Instance = null;
        TweenAnimations.Instance = null;
        ElementManager.Instance = null;
        UndoManager.Instance = null;
        HintManager.Instance = null;
        TapAction.Instance = null;
        LabelLineController.Instance = null;
        BackgroundLineGenerator.Instance = null;
        BoardKeyboard.Instance = null;
        PathManager.PathAnimation = null;
    }

    /// <summary>The scene as the game opens it: the stored current level is loaded when it starts.</summary>
    public static void Build(GameWorld world) => Build(world, loadOnStart: true);

    public static GameController Build(GameWorld world, bool loadOnStart)
    {
        var cameraObject = new GameObject("Main Camera", world) { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = FitSize((float)world.Screen.Width / Math.Max(1, world.Screen.Height));
        camera.FarClipPlane = 200f;
        camera.BackgroundColor = ThemeColour("game_bg", new Color(0.09f, 0.1f, 0.16f));
        cameraObject.Transform.Rotation = Rotation.Euler(CameraPitch, CameraYaw, 0f);
        cameraObject.Transform.Position = BoardCentre - cameraObject.Transform.Forward * CameraDistance;
        cameraObject.AddComponent<BoardFraming>();
        cameraObject.AddComponent<FrameRate>();
        // A soft, slightly warm key light from behind the viewer's left shoulder: tops are bright,
        // the faces turned to the viewer a little darker, so tiles and pieces read as solid.
        var light = new GameObject("Light", world);
        var key = light.AddComponent<Light>();
        key.Color = new Color(1f, 0.96f, 0.9f);
        key.Intensity = 1f;
        light.Transform.Rotation = Rotation.Euler(58f, 20f, 0f);

        var controllers = new GameObject("GameManager", world);
        var gm = controllers.AddComponent<GameController>();
        gm.LoadOnStart = loadOnStart;
        gm.MainCamera = cameraObject;
        controllers.AddComponent<FileManager>();
        controllers.AddComponent<PlayerUtility>().ColliderWidth = GameTemplates.PieceColliderWidth;
        controllers.AddComponent<UndoManager>();
        controllers.AddComponent<ElementManager>();
        controllers.AddComponent<MovementManager>();
        controllers.AddComponent<MoveGuard>();
        controllers.AddComponent<HintManager>();
        controllers.AddComponent<InputManager>();
        controllers.AddComponent<BoardKeyboard>();
        controllers.AddComponent<KeyCommands>();
        controllers.AddComponent<LevelManager>();
        controllers.AddComponent<StackMarks>();

        gm.GameHolder = new GameObject("GameHolder", world);
        gm.TileHolder = new GameObject("TileHolder", world);
        gm.TileHolder.Transform.SetParent(gm.GameHolder.Transform, worldPositionStays: false);
        gm.PlayerHolder = new GameObject("PlayerHolder", world);
        gm.PlayerHolder.Transform.SetParent(gm.GameHolder.Transform, worldPositionStays: false);
        // The animation holder sits among the pieces: released pieces rest in its parent, and
        // glow planes after a travel in its parent's parent.
        var animationHolder = new GameObject("TweenAnimations", world);
        animationHolder.Transform.SetParent(gm.PlayerHolder.Transform, worldPositionStays: false);
        animationHolder.AddComponent<TweenAnimations>();

        gm.HighlightObjectHolder = new GameObject("HighlightHolder", world);
        gm.HighlightObjectHolder.Transform.SetParent(gm.GameHolder.Transform, worldPositionStays: false);
        gm.TileSelected = gm.Templates.TileSelected.Instantiate(gm.GameHolder.Transform);
        gm.BookParticle = gm.Templates.BookParticle.Instantiate(gm.GameHolder.Transform);
        gm.BookParticle.SetActive(false);

        var deSelect = gm.Templates.DeSelect.Instantiate(gm.GameHolder.Transform);
        deSelect.Transform.Position = BoardCentre + new Vector3(0f, -0.6f, 0f);

        // The floor under the board in the book's colour, darkening towards the edges of the view.
        var background = new GameObject("Background", world);
        var plane = background.AddComponent<MeshRenderer>();
        plane.Mesh = MeshKind.Plane;
        plane.Material = new Material("Background", ThemeColour("game_placeholder", new Color(0.13f, 0.14f, 0.2f)))
        {
            Texture = "Images/backdrop",
            Shader = "Unlit",
        };
        background.Transform.Position = BoardCentre + new Vector3(0f, BackgroundDepth, 0f);
        background.Transform.Rotation = Rotation.Euler(0f, CameraYaw, 0f);
        background.Transform.LocalScale = new Vector3(BackgroundSize, 1f, BackgroundSize);
        background.AddComponent<Backdrop>();
        gm.BackgroundPlane = background;
        AddDecorations(world, gm, cameraObject);
        return gm;
    }

    /// <summary>How far under the tiles' faces the floor lies: deep enough for the tiles' sides to show.</summary>
    public const float BackgroundDepth = -0.45f;
    public const float BackgroundSize = 44f;

    static Color ThemeColour(string name, Color fallback)
    {
        try { return DataManager.TryGetCurrentThemeColorWithName(name, out var c) ? c : fallback; }
        catch (InvalidOperationException) { return fallback; }
    }
}

/// <summary>
/// Keeps the level's tiles in view: refits when the window changes shape or the level's set of
/// tiles changes (a new level, a tile switched off), at once, so that a touch always meets what
/// was drawn under it.
/// </summary>
public sealed class BoardFraming : Component
{
    float fittedAspect;
    readonly HashSet<Vector2> framed = new();
    readonly List<Vector2> cells = new();
    // The tiles in the order last seen: the same list again (nearly every frame) is the same set,
    // found without hashing each cell.
    readonly List<Vector2> lastCells = new();

    protected override void Update() => Fit();

    void Fit()
    {
        var camera = GetComponent<Camera>();
        if (camera is null || World.Screen.Height <= 0) return;
        float aspect = (float)World.Screen.Width / World.Screen.Height;
        cells.Clear();
        // By index: this runs over every tile on every frame, and a list's enumerator is not inlined here.
        if (LevelManager.Instance is { } lm)
            for (int x = 0; x < lm.MapData.Count; x++)
            {
                var row = lm.MapData[x];
                for (int y = 0; y < row.Count; y++)
                    if (row[y].GameObject.ActiveSelf) cells.Add(row[y].GridPosition);
            }
        bool unchanged = cells.Count == lastCells.Count && System.Runtime.InteropServices.CollectionsMarshal.AsSpan(cells).SequenceEqual(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(lastCells));
        if (!unchanged)
        {
            lastCells.Clear();
            lastCells.AddRange(cells);
        }
        if (aspect == fittedAspect && (unchanged || framed.SetEquals(cells))) return;
        fittedAspect = aspect;
        framed.Clear();
        framed.UnionWith(cells);
        var (target, size) = GameScene.Frame(cells, aspect);
        camera.OrthographicSize = size;
        Transform.Position = target - Transform.Forward * GameScene.CameraDistance;
        GetComponent<GameCameraFitting>()?.Fit();
    }
}
