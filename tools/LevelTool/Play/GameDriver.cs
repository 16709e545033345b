using System.Globalization;
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Storage;
using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.LevelTool.Play;

/// <summary>
/// The game scene run without a window at 1/60 s, played through the same touch path a player
/// uses: screen points of what is to be touched, fed as touches to the world's input, so the
/// board's input ray-casts against the scene's colliders. Shared by the verbs that play levels.
/// </summary>
public sealed class GameDriver : IDisposable
{
    public const float TimeStep = 1f / 60f;
    /// <summary>Every step runs at least this long before it may count as settled.</summary>
    public const float MinimumStepTime = 0.5f;
    /// <summary>A step that has not settled after this long is stuck.</summary>
    public const float StepTimeout = 30f;

    /// <param name="unseen">Whether only the rules matter: what would only be drawn is skipped.</param>
    public GameDriver(ISettingsStore? settings = null, bool unseen = false)
    {
        ForgetInstances();
        World = new GameWorld(settings ?? new MemorySettingsStore()) { Unseen = unseen };
        Host = new HeadlessHost(World, TimeStep);
        World.Scenes.Register(GameScene.Name, w => GameScene.Build(w, loadOnStart: false));
        World.Scenes.LoadScene(GameScene.Name);
        Controller = GameController.Instance ?? throw new InvalidOperationException("the game scene did not start its controller");
        Touch = new TouchDriver(Host);
        Host.Step();
    }

    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public TouchDriver Touch { get; }
    public GameController Controller { get; }

    public LevelManager Levels => LevelManager.Instance!;
    public Camera Camera => Camera.Main!;

    /// <summary>The singletons of an earlier scene must not answer for this one.</summary>
    public static void ForgetInstances() => GameScene.ForgetInstances();

    /// <summary>The book a level file belongs to, from its folder's name (0 when it has none).</summary>
    public static int BookOf(string path)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "");
        return int.TryParse(folder, NumberStyles.None, CultureInfo.InvariantCulture, out var book) && book is >= 0 and < 8 ? book : 0;
    }

    /// <summary>
    /// Builds a level in the book's theme, without the entry animation unless <paramref name="entry"/>
    /// (with it, as a player meets it: the board comes in, and the decorations start), and lets its element set-up run.
    /// </summary>
    public void Load(LevelData level, int book = 0, bool entry = false)
    {
        World.MakeCurrent();
        PlayerSettings.SetCurrentBookIndex(book);
        DataManager.SetCurrentTheme();
        Controller.CurrentLevel = level;
        Levels.CreateLevel(level, animation: entry);
        Host.Step();
        Host.Step();
    }

    public Player? PieceOn(Vector2 cell) => TouchPoints.PieceOn(cell);

    public Tile? TileAt(Vector2 cell) => TileUtility.GetTileForGridPosition(cell);

    public Vector2 ScreenPointOf(Vector3 worldPoint) => TouchDriver.ScreenPoint(Camera, worldPoint);

    /// <summary>Where a finger goes to touch a cell: the piece standing there if any, else the tile.</summary>
    public Vector2 ScreenPointOfCell(Vector2 cell) => TouchPoints.OfCell(cell);

    /// <summary>A point on the piece (or the stack it owns) that the board's input sees as that piece.</summary>
    public Vector2 ScreenPointOfPiece(Player piece) => TouchPoints.OfPiece(piece);

    /// <summary>The game-screen button a finger at this point would press instead of the board, or null.</summary>
    public string? ButtonAt(Vector2 point)
    {
        foreach (var (name, button) in new[] { ("undo", Controller.UndoButton), ("hint", Controller.HintButton), ("more", Controller.MoreButton) })
            if (button is not null && button.GameObject.ActiveInHierarchy && button.ContainsScreenPoint(point)) return name;
        return null;
    }

    public void TapCell(Vector2 cell) => Touch.Tap(ScreenPointOfCell(cell));

    public void TapPiece(Player piece) => Touch.Tap(ScreenPointOfPiece(piece));

    /// <summary>Runs frames for at least that much game time.</summary>
    public void Run(float seconds) => Host.Advance(seconds);

    /// <summary>Whether the board is at rest: it takes input and no animation holds undo back, or the level is done.</summary>
    public bool Settled =>
        Controller.LevelDoneCount > 0 || Controller.GameFinishedCount > 0
        || (InputManager.ClickAllow && !(UndoManager.Instance?.UndoOff ?? false));

    /// <summary>Runs the minimum step time, then until the board is at rest; false when it never came to rest.</summary>
    public bool Settle()
    {
        Host.Advance(MinimumStepTime);
        return Host.RunUntil(() => Settled, StepTimeout);
    }

    public static string Cell(Vector2 cell) => $"{(int)cell.X},{(int)cell.Y}";

    public void Dispose()
    {
        World.MakeCurrent();
        foreach (var root in World.Scenes.AllRoots()) GameObject.Destroy(root);
        ForgetInstances();
    }
}
