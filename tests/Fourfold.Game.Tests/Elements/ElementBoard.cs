using System.Numerics;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>Small levels written in code: pieces, elements and a solution, cells given as (row, column).</summary>
public sealed class LevelBuilder
{
    readonly Dictionary<string, Dictionary<string, object?>> elements = new();
    readonly List<List<object?>> players = new();
    readonly List<int[][]> hints = new();

    static string Key(int x, int y) => $"{x}{y}";

    public LevelBuilder Piece(int x, int y, PlayerType type, params PlayerType[] carried)
    {
        players.Add(new List<object?> { new[] { x, y }, type, carried.ToList() });
        return this;
    }

    public LevelBuilder Element(int x, int y, ElementType type, bool on = true, int colorIndex = 0, Dictionary<string, object?>? settings = null)
    {
        var data = new Dictionary<string, object?> { ["ElementType"] = type, ["ElementState"] = on, ["colorIndex"] = colorIndex };
        if (settings is not null) foreach (var (k, v) in settings) data[k] = v;
        elements[Key(x, y)] = data;
        return this;
    }

    public LevelBuilder Hole(int x, int y) => Element(x, y, ElementType.Empty);
    public LevelBuilder Flip(int x, int y, bool on = true) => Element(x, y, ElementType.Flip, on);
    public LevelBuilder Pillar(int x, int y, bool on = true) => Element(x, y, ElementType.PillarTile, on);
    public LevelBuilder Broken(int x, int y) => Element(x, y, ElementType.BrokenTile);
    public LevelBuilder Portal(int x, int y, bool on = true) => Element(x, y, ElementType.EndPortal, on);
    public LevelBuilder God(int x, int y, bool on = true, params (int x, int y)[] powered) =>
        Element(x, y, ElementType.GodTile, on, 0, new() { ["godPoweredTiles"] = powered.Select(p => new[] { p.x, p.y }).ToList() });

    public LevelBuilder Jump(int x, int y, int dx, int dy, bool on = true)
    {
        Element(x, y, ElementType.JumpingTile, on, 0, new() { ["jumpDestinationGridPosition"] = new[] { dx, dy } });
        return Element(dx, dy, ElementType.JumpDestination, true, 0, new() { ["jumpTileGridPosition"] = new[] { x, y } });
    }

    public LevelBuilder Swap(int x1, int y1, int x2, int y2, bool on = true)
    {
        Element(x1, y1, ElementType.SwapTile, on, 0, new() { ["swapPairGridPosition"] = new[] { x2, y2 } });
        return Element(x2, y2, ElementType.SwapTile, on, 0, new() { ["swapPairGridPosition"] = new[] { x1, y1 } });
    }

    public LevelBuilder Interchange(int x, int y, PlayerType a, PlayerType b) =>
        Element(x, y, ElementType.InterchangeTile, true, 0, new() { ["interchangePortalType1"] = a, ["interchangePortalType2"] = b });

    public LevelBuilder Trigger(int x, int y, PlayerType operatedBy, int tx, int ty, ElementType targetType, bool isLeft) =>
        Element(x, y, ElementType.Trigger, true, 0, new()
        {
            ["triggerTargetType"] = targetType,
            ["triggerTargetGridPosition"] = new[] { tx, ty },
            ["triggerPlayer"] = operatedBy,
            ["isLeft"] = isLeft,
        });

    public LevelBuilder Hint(int x, int y, int x2, int y2)
    {
        hints.Add(new[] { new[] { x, y }, new[] { x2, y2 } });
        return this;
    }

    public LevelData Build() => new(
        elements.ToDictionary(kv => kv.Key, kv => new Dictionary<string, object?>(kv.Value)),
        players.Select(r => new List<object?>(r)).ToList(),
        hints.ToList());
}

/// <summary>
/// A level running in the headless game scene, played through the same touch path a player uses
/// (the level tool's shared driver), with short ways to read the board.
/// </summary>
public sealed class ElementBoard : IDisposable
{
    public ElementBoard(LevelData level, int book = 0)
    {
        Session = new PlaySession(level, book);
    }

    public ElementBoard(LevelBuilder level, int book = 0) : this(level.Build(), book) { }

    public PlaySession Session { get; }
    public GameDriver Driver => Session.Driver;
    public LevelManager Levels => Driver.Levels;
    public UndoManager Undo => UndoManager.Instance!;
    public HintManager Hints => HintManager.Instance!;

    public Player this[PlayerType type] => Levels.PlayersByKind[type];
    public Tile Tile(int x, int y) => Driver.TileAt(new Vector2(x, y))!;

    /// <summary>Plays steps written as the level tool takes them ("x,y>x2,y2", "u", "h"), each until the board is at rest.</summary>
    public ElementBoard Play(string script)
    {
        Session.PlayAll(StepScript.Parse(script));
        return this;
    }

    /// <summary>Taps the piece on one cell and then the other cell, without waiting for the move to end.</summary>
    public void Start(int x, int y, int x2, int y2)
    {
        Driver.TapPiece(Driver.PieceOn(new Vector2(x, y))!);
        Driver.TapCell(new Vector2(x2, y2));
    }

    /// <summary>Runs frames until the move ends (the board takes input again); false when it never does.</summary>
    public bool RunUntilUnlocked(float maxSeconds = 10f) => Driver.Host.RunUntil(() => InputManager.ClickAllow, maxSeconds);

    public float Time => Driver.World.Time.Elapsed;

    /// <summary>The owner's kind followed by what it carries, bottom to top; the owner is the piece the tile names.</summary>
    public string StackAt(int x, int y)
    {
        var tile = Tile(x, y);
        if (tile.StandingPlayerType == PlayerType.None) return "";
        var owner = this[tile.StandingPlayerType];
        return string.Join(" ", new[] { owner.Type }.Concat(owner.StackedPlayers).Select(Short));
    }

    public static string Short(PlayerType type) => type switch
    {
        PlayerType.Horizontal => "H",
        PlayerType.Vertical => "V",
        PlayerType.RightDiagonal => "R",
        PlayerType.LeftDiagonal => "L",
        _ => "-",
    };

    /// <summary>
    /// The board's rule state as text, one line per item: occupancy and stacks, piece positions and
    /// colliders, every element's state and stored status, trigger sides, broken tiles, interchange
    /// tiles and the pieces that have entered the portal. Two boards in the same position read the same.
    /// </summary>
    public string Snapshot()
    {
        var lines = new List<string>();
        foreach (var row in Levels.MapData)
            foreach (var t in row)
            {
                var line = $"{(int)t.GridPosition.X}{(int)t.GridPosition.Y} {t.TileElementType} on={t.ElementState} " +
                           $"status=({t.TileStatus.IsPlayerCanStay},{t.TileStatus.IsNextStepAllowed}) owner={Short(t.StandingPlayerType)}";
                if (t.TileElementType == ElementType.Trigger) line += $" left={t.IsLeft}";
                if (t.TileElementType == ElementType.InterchangeTile) line += $" used={t.InterchangeUsed}";
                // The fragments of a broken tile take a while to fall; an intact tile shows all of them.
                if (t.TileElementType == ElementType.BrokenTile && t.TileStatus.IsPlayerCanStay)
                    line += $" fragments={t.Transform.Find("broken")?.Children.Count(c => c.GameObject.ActiveSelf)}";
                lines.Add(line);
            }
        foreach (var (type, p) in Levels.PlayersByKind.OrderBy(kv => kv.Key))
            lines.Add($"{Short(type)} at {(int)p.CurrentGridPosition.X},{(int)p.CurrentGridPosition.Y} carries [{string.Join(" ", p.StackedPlayers.Select(Short))}] " +
                      $"active={p.GameObject.ActiveSelf} collider={p.GetComponent<Fourfold.Engine.Physics.BoxCollider>()!.Enabled}");
        lines.Add($"finished [{string.Join(" ", Levels.FinishedPlayer.Select(p => Short(p.Type)))}] count={Levels.FinishedPlayersCount}");
        return string.Join("\n", lines);
    }

    public void Dispose() => Session.Dispose();
}
