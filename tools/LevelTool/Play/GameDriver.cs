using System.Globalization;
using System.Numerics;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Rendering;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Storage;
using Fourfold.Game;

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

    public GameDriver(ISettingsStore? settings = null)
    {
        ForgetInstances();
        world = new GameWorld(settings ?? new MemorySettingsStore());
        host = new HeadlessHost(world, TimeStep);
        world.Scenes.Register(GameScene.Name, w => GameScene.Build(w, loadOnStart: false));
        world.Scenes.LoadScene(GameScene.Name);
        controller = GameManagerScript.instance ?? throw new InvalidOperationException("the game scene did not start its controller");
        touch = new TouchDriver(host);
        host.Step();
    }

    public GameWorld world { get; }
    public HeadlessHost host { get; }
    public TouchDriver touch { get; }
    public GameManagerScript controller { get; }

    public LevelManager levels => LevelManager.instance!;
    public Camera camera => Camera.main!;

    /// <summary>The singletons of an earlier scene must not answer for this one.</summary>
    public static void ForgetInstances() => GameScene.ForgetInstances();

    /// <summary>The book a level file belongs to, from its folder's name (0 when it has none).</summary>
    public static int BookOf(string path)
    {
        var folder = Path.GetFileName(Path.GetDirectoryName(Path.GetFullPath(path)) ?? "");
        return int.TryParse(folder, NumberStyles.None, CultureInfo.InvariantCulture, out var book) && book is >= 0 and < 8 ? book : 0;
    }

    /// <summary>Builds a level in the book's theme, without the entry animation, and lets its element set-up run.</summary>
    public void Load(LevelData level, int book = 0)
    {
        world.MakeCurrent();
        PlayerPrefManager.setCurrentBookIndex(book);
        DataManager.setCurrentTheme();
        controller.currentLevel = level;
        levels.createLevel(level, animation: false);
        host.Step();
        host.Step();
    }

    public Player? PieceOn(Vector2 cell)
    {
        var tile = TileUtility.getTileForGridPosition(cell);
        if (tile is null || tile.standingPlayerType == PlayerType.None) return null;
        return levels.playersDict.TryGetValue(tile.standingPlayerType, out var p) ? p : null;
    }

    public Tile? TileAt(Vector2 cell) => TileUtility.getTileForGridPosition(cell);

    public Vector2 ScreenPointOf(Vector3 worldPoint) => TouchDriver.ScreenPoint(camera, worldPoint);

    // Points of a tile's face (from its centre, in world X and Z) a finger may use; the far ones
    // stay clear of a tall stack standing in front of the tile as the camera sees it.
    static readonly Vector2[] FacePoints =
    {
        new(0f, 0f), new(0f, 0.3f), new(0f, 0.42f), new(-0.3f, 0.3f), new(0.3f, 0.3f), new(-0.35f, 0f), new(0.35f, 0f),
    };

    /// <summary>
    /// Where a finger goes to touch a cell: the piece standing there if any, else the tile. As a
    /// player would, it picks a point where nothing else stands in front of what it means to touch.
    /// </summary>
    public Vector2 ScreenPointOfCell(Vector2 cell)
    {
        var piece = PieceOn(cell);
        if (piece is not null) return ScreenPointOfPiece(piece);
        var tile = TileAt(cell) ?? throw new ArgumentException($"cell {Cell(cell)} is not on the board");
        var centre = tile.transform.position;
        Vector2? fallback = null;
        foreach (var offset in FacePoints)
        {
            var point = ScreenPointOf(centre + new Vector3(offset.X, 0f, offset.Y));
            fallback ??= point;
            if (!Hits(point, out var hit)) return point;
            var obj = hit.transform.gameObject;
            if (obj.CompareTag("tile") && hit.transform.parent == tile.transform) return point;
            if (!obj.CompareTag("gameplayer") && !obj.CompareTag("tile")) return point;
        }
        return fallback!.Value;
    }

    /// <summary>A point on the piece (or the stack it owns) that the board's input sees as that piece.</summary>
    public Vector2 ScreenPointOfPiece(Player piece)
    {
        var utility = PlayerUtility.instance!;
        var basePoint = piece.transform.position;
        Vector2? fallback = null;
        for (int level = 0; level <= piece.stackedPlayers.Count; level++)
        {
            var point = ScreenPointOf(basePoint + new Vector3(0f, utility.playerHeight * level, 0f));
            fallback ??= point;
            if (Hits(point, out var hit) && hit.transform.gameObject.GetComponent<Player>() == piece) return point;
        }
        return fallback!.Value;
    }

    bool Hits(Vector2 point, out Fourfold.Engine.Physics.RaycastHit hit)
    {
        hit = default;
        return InputManager.instance is { } input && input.Cast(point, out hit);
    }

    /// <summary>The game-screen button a finger at this point would press instead of the board, or null.</summary>
    public string? ButtonAt(Vector2 point)
    {
        foreach (var (name, button) in new[] { ("undo", controller.undoButton), ("hint", controller.hintButton), ("more", controller.moreButton) })
            if (button is not null && button.gameObject.activeInHierarchy && button.ContainsScreenPoint(point)) return name;
        return null;
    }

    public void TapCell(Vector2 cell) => touch.Tap(ScreenPointOfCell(cell));

    public void TapPiece(Player piece) => touch.Tap(ScreenPointOfPiece(piece));

    /// <summary>Runs frames for at least that much game time.</summary>
    public void Run(float seconds) => host.Advance(seconds);

    /// <summary>Whether the board is at rest: it takes input and no animation holds undo back, or the level is done.</summary>
    public bool Settled =>
        controller.levelDoneCount > 0 || controller.gameFinishedCount > 0
        || (InputManager.clickAllow && !(UndoManager.instance?.undoOff ?? false));

    /// <summary>Runs the minimum step time, then until the board is at rest; false when it never came to rest.</summary>
    public bool Settle()
    {
        host.Advance(MinimumStepTime);
        return host.RunUntil(() => Settled, StepTimeout);
    }

    public static string Cell(Vector2 cell) => $"{(int)cell.X},{(int)cell.Y}";

    public void Dispose()
    {
        world.MakeCurrent();
        foreach (var root in world.Scenes.AllRoots()) GameObject.Destroy(root);
        ForgetInstances();
    }
}
