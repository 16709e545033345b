/*
 * Lets game tests write a small level in code and play it without a window. LevelBuilder collects
 * pieces and tile settings into a LevelData, which Board loads into a GameDriver; a test then taps
 * cells or pieces and lets the driver settle before it looks at the result. RecordCrossings hangs
 * a CrossingRecorder on the touch volume of each tile, so that tests can see what physics reported
 * and in which order. Cells are (x, y) with x choosing the row of MapData.
 */
using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.Scene;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>Small levels written in code: pieces (with what they carry) and element settings by cell.</summary>
public sealed class LevelBuilder
{
    readonly LevelData level = new();

    public LevelBuilder Piece(int x, int y, PlayerType type, params PlayerType[] carried)
    {
        // A piece is stored as an untyped list whose order matters: cell, type, carried types.
        level.PlayerDetails.Add(new List<object?> { new[] { x, y }, type, carried.ToList() });
        return this;
    }

    public LevelBuilder Element(int x, int y, ElementType type, bool on = true, params (string name, object? value)[] settings)
    {
        var map = new Dictionary<string, object?> { ["ElementType"] = type, ["ElementState"] = on, ["colorIndex"] = null };
        // Settings are written after the defaults, so a caller can override them, as Swap and
        // Pillar do with colorIndex. A second element on the same cell replaces the first.
        foreach (var (name, value) in settings) map[name] = value;
        level.ElementDetail[LevelManager.Key(x, y)] = map;
        return this;
    }

    public LevelBuilder Hole(int x, int y) => Element(x, y, ElementType.Empty);

    public LevelBuilder Direction(int x, int y, params string[] allowed)
    {
        if (allowed.Length == 0) return Element(x, y, ElementType.DirectionTile, true, ("directionTileType", DirectionTileType.All));
        var settings = new List<(string, object?)> { ("directionTileType", DirectionTileType.Specific) };
        foreach (var d in new[] { "up", "down", "left", "right", "topLeft", "topRight", "bottomLeft", "bottomRight" })
            settings.Add((d, allowed.Contains(d)));
        return Element(x, y, ElementType.DirectionTile, true, settings.ToArray());
    }

    public LevelBuilder Trigger(int x, int y, PlayerType player, int targetX, int targetY, ElementType targetType, bool isLeft) =>
        Element(x, y, ElementType.Trigger, true,
            ("triggerTargetType", targetType), ("triggerTargetGridPosition", new[] { targetX, targetY }),
            ("triggerPlayer", player), ("isLeft", isLeft));

    /// <summary>
    /// Writes the cell (x, y) alone; the partner at (px, py) needs its own call.
    /// </summary>
    public LevelBuilder Swap(int x, int y, int px, int py) =>
        Element(x, y, ElementType.SwapTile, true, ("colorIndex", 0), ("swapPairGridPosition", new[] { px, py }));

    public LevelBuilder God(int x, int y, params (int x, int y)[] powered) =>
        Element(x, y, ElementType.GodTile, true, ("godPoweredTiles", powered.Select(p => new[] { p.x, p.y }).ToList()));

    public LevelBuilder Interchange(int x, int y, PlayerType a, PlayerType b) =>
        Element(x, y, ElementType.InterchangeTile, true, ("interchangePortalType1", a), ("interchangePortalType2", b));

    public LevelBuilder Pillar(int x, int y) => Element(x, y, ElementType.PillarTile, true, ("colorIndex", 0));

    /// <summary>
    /// Hands out the builder's own instance and not a copy, so further calls on the builder would
    /// change a level already built.
    /// </summary>
    public LevelData Build() => level;
}

/// <summary>A crossing of a tile's touch volume as the physics reports it.</summary>
public readonly record struct Crossing(Vector2 Cell, bool Enter, PlayerType Piece);

/// <summary>Listens on a tile's touch volume and writes down what passes through it.</summary>
public sealed class CrossingRecorder : Component, ITriggerListener
{
    public List<Crossing>? Log;
    public Vector2 Cell;

    public void OnTriggerEnter(Collider other) => Note(other, true);
    public void OnTriggerExit(Collider other) => Note(other, false);

    void Note(Collider other, bool enter)
    {
        var p = other.GameObject.GetComponent<Player>();
        // Colliders without a Player are skipped, and crossings before Log is set are dropped.
        if (p is not null) Log?.Add(new Crossing(Cell, enter, p.Type));
    }
}

/// <summary>A headless game scene with a small level, played through the touch path.</summary>
public sealed class Board : IDisposable
{
    public Board(LevelData level, bool powerSave = false)
    {
        var settings = new Fourfold.Engine.Storage.MemorySettingsStore();
        // The setting has to be in the store before the driver is created from it.
        if (powerSave) settings.SetInt("SavePower", 1);
        Driver = new GameDriver(settings);
        Driver.Load(level);
    }

    public GameDriver Driver { get; }
    public LevelManager Levels => Driver.Levels;
    /// <summary>
    /// Reached through a static instance, so this refers to whichever game was set up last and not
    /// to a particular Board.
    /// </summary>
    public InputManager Input => InputManager.Instance!;
    public float Now => Driver.World.Time.Elapsed;

    public static Vector2 C(int x, int y) => new(x, y);

    public Player Piece(PlayerType type) => Levels.PlayersByKind[type];
    public Tile Tile(int x, int y) => Levels.MapData[x][y];

    public void Tap(int x, int y) => Driver.TapCell(C(x, y));
    public void Tap(Player piece) => Driver.TapPiece(piece);

    public List<(int, int)> PathOf(Player piece) =>
        piece.TraversePath.Skip(1).Select(t => ((int)t.GridPosition.X, (int)t.GridPosition.Y)).ToList();

    /// <summary>Taps the piece on (x, y), then the cell (tx, ty), and runs until the board is at rest.</summary>
    public void Move(int x, int y, int tx, int ty)
    {
        // The piece is looked up by the cell it stands on now, so a wrong cell in a test stops
        // here with a clear message instead of tapping nothing.
        var piece = Driver.PieceOn(C(x, y)) ?? throw new InvalidOperationException($"no piece on {x},{y}");
        Tap(piece);
        Tap(tx, ty);
        Assert.True(Driver.Settle(), "the board did not come to rest");
    }

    /// <summary>Records every crossing of every tile's touch volume from now on.</summary>
    public List<Crossing> RecordCrossings()
    {
        var log = new List<Crossing>();
        foreach (var row in Levels.MapData)
            foreach (var tile in row)
            {
                var touch = tile.Transform.GetChild(1).GameObject;
                // An existing recorder is reused, so a crossing is not noted twice. After a second
                // call the new list gets the entries and the earlier one stops growing.
                var recorder = touch.GetComponent<CrossingRecorder>() ?? touch.AddComponent<CrossingRecorder>();
                recorder.Log = log;
                recorder.Cell = tile.GridPosition;
            }
        return log;
    }

    /// <summary>Seconds from now until the board takes input again; NaN when it never does within the limit.</summary>
    public float TimeUntilInputReturns(float limit = 10f)
    {
        float start = Now;
        // NaN makes any less-than or greater-than check false, so a timeout cannot pass for a
        // short wait.
        return Driver.Host.RunUntil(() => InputManager.ClickAllow, limit) ? Now - start : float.NaN;
    }

    public void Dispose() => Driver.Dispose();
}
