using Fourfold.Game.Board;
using Fourfold.Game.Levels;

namespace Fourfold.Game.Solver;

/// <summary>
/// The fixed part of a level as the solver sees it: the element on every cell with its settings,
/// and the pieces' starting stacks. Cells are numbered x * 9 + y (x the row, y the column).
/// Everything that can change during play lives in <see cref="GameState"/>; this class also
/// decides which bit of the state's flag word holds which changing thing.
/// </summary>
public sealed class SolverBoard
{
    public const int Size = 9;
    public const int Cells = Size * Size;

    public readonly ElementType[] Element = new ElementType[Cells];
    /// <summary>"ElementState" from the level file.</summary>
    public readonly bool[] InitialOn = new bool[Cells];
    public readonly int[] JumpDestination = Fill(-1);
    public readonly int[] SwapPartner = Fill(-1);
    public readonly int[][] GodPowered = new int[Cells][];
    public readonly PlayerType[] InterchangeKind1 = new PlayerType[Cells];
    public readonly PlayerType[] InterchangeKind2 = new PlayerType[Cells];
    public readonly DirectionTileType[] DirectionType = new DirectionTileType[Cells];
    /// <summary>Direction flags as a bit set, see <see cref="DirectionFlag"/>.</summary>
    public readonly int[] DirectionFlags = new int[Cells];
    public readonly int[] TriggerTarget = Fill(-1);
    public readonly PlayerType[] TriggerPlayer = new PlayerType[Cells];
    public readonly bool[] TriggerInitialLeft = new bool[Cells];
    public readonly int[] ColorIndex = new int[Cells];

    /// <summary>Bit in <see cref="GameState.Flags"/> holding the element state of a trigger target, or -1.</summary>
    public readonly int[] StateBit = Fill(-1);
    /// <summary>Bit holding a trigger's lever side (set = IsLeft), or -1.</summary>
    public readonly int[] LeverBit = Fill(-1);
    /// <summary>Bit set once a broken tile has given way, or -1.</summary>
    public readonly int[] BrokenBit = Fill(-1);
    /// <summary>Bit set once an interchange tile has been used, or -1.</summary>
    public readonly int[] UsedBit = Fill(-1);

    public readonly List<StartStack> Stacks = new();
    /// <summary>Kinds present in the level, as a bit set over kind values 1..4.</summary>
    public int PresentMask { get; private set; }
    public bool HasTriggerOrBroken { get; private set; }
    public ulong InitialFlags { get; private set; }

    static int[] Fill(int value) { var a = new int[Cells]; Array.Fill(a, value); return a; }

    public static int CellOf(int x, int y) => x * Size + y;
    public static int X(int cell) => cell / Size;
    public static int Y(int cell) => cell % Size;
    public static bool Inside(int x, int y) => x >= 0 && y >= 0 && x < Size && y < Size;
    public static string Text(int cell) => $"{X(cell)},{Y(cell)}";

    public SolverBoard()
    {
        Array.Fill(Element, ElementType.None);
        Array.Fill(InitialOn, true);
        for (int i = 0; i < Cells; i++) GodPowered[i] = Array.Empty<int>();
    }

    /// <summary>Builds the board of a decoded level file. Fails with a message naming the tile on a missing or malformed setting.</summary>
    public static SolverBoard FromLevelData(LevelData data)
    {
        var board = new SolverBoard();
        foreach (var (key, settings) in data.ElementDetail)
        {
            if (key.Length != 2 || !char.IsDigit(key[0]) || !char.IsDigit(key[1]))
                throw new FormatException($"element key '{key}' is not a two-digit grid position");
            int cell = CellOf(key[0] - '0', key[1] - '0');
            try { board.ReadElement(cell, settings); }
            catch (Exception e) when (e is KeyNotFoundException or InvalidCastException or FormatException or NullReferenceException)
            {
                throw new FormatException($"tile {Text(cell)}: {e.Message}", e);
            }
        }
        foreach (var row in data.PlayerDetails)
        {
            var pos = Position(row[0]);
            var owner = (PlayerType)Convert.ToInt32(row[1]);
            var carried = new List<PlayerType>();
            if (row.Count > 2 && row[2] is System.Collections.IEnumerable list)
                foreach (var item in list) carried.Add((PlayerType)Convert.ToInt32(item));
            board.Stacks.Add(new StartStack(pos, owner, carried));
        }
        board.Seal();
        return board;
    }

    void ReadElement(int cell, Dictionary<string, object?> s)
    {
        var type = (ElementType)Convert.ToInt32(Need(s, "ElementType"));
        Element[cell] = type;
        InitialOn[cell] = Convert.ToBoolean(Need(s, "ElementState"));
        if (s.TryGetValue("colorIndex", out var ci) && ci is not null) ColorIndex[cell] = Convert.ToInt32(ci);
        switch (type)
        {
            case ElementType.Trigger:
                TriggerTarget[cell] = Position(Need(s, "triggerTargetGridPosition"));
                TriggerPlayer[cell] = (PlayerType)Convert.ToInt32(Need(s, "triggerPlayer"));
                TriggerInitialLeft[cell] = Convert.ToBoolean(Need(s, "isLeft"));
                Need(s, "triggerTargetType");
                break;
            case ElementType.DirectionTile:
                DirectionType[cell] = (DirectionTileType)Convert.ToInt32(Need(s, "directionTileType"));
                if (DirectionType[cell] != DirectionTileType.All)
                {
                    int flags = 0;
                    foreach (var (name, bit) in DirectionFlag.Names)
                        if (Convert.ToBoolean(Need(s, name))) flags |= bit;
                    DirectionFlags[cell] = flags;
                }
                break;
            case ElementType.JumpingTile:
                JumpDestination[cell] = Position(Need(s, "jumpDestinationGridPosition"));
                break;
            case ElementType.JumpDestination:
                Position(Need(s, "jumpTileGridPosition"));
                break;
            case ElementType.SwapTile:
                SwapPartner[cell] = Position(Need(s, "swapPairGridPosition"));
                break;
            case ElementType.GodTile:
                var powered = new List<int>();
                foreach (var p in (System.Collections.IEnumerable)Need(s, "godPoweredTiles")) powered.Add(Position(p));
                GodPowered[cell] = powered.ToArray();
                break;
            case ElementType.InterchangeTile:
                InterchangeKind1[cell] = (PlayerType)Convert.ToInt32(Need(s, "interchangePortalType1"));
                InterchangeKind2[cell] = (PlayerType)Convert.ToInt32(Need(s, "interchangePortalType2"));
                break;
        }
    }

    static object Need(Dictionary<string, object?> s, string name) =>
        s.TryGetValue(name, out var v) && v is not null ? v : throw new KeyNotFoundException($"missing setting \"{name}\"");

    static int Position(object? value)
    {
        if (value is int[] a && a.Length == 2 && Inside(a[0], a[1])) return CellOf(a[0], a[1]);
        throw new FormatException($"'{value}' is not a grid position on the board");
    }

    /// <summary>Hands out state bits once every element and piece is known.</summary>
    public void Seal()
    {
        int bit = 0;
        var targets = new SortedSet<int>();
        for (int c = 0; c < Cells; c++)
            if (Element[c] == ElementType.Trigger && TriggerTarget[c] >= 0) targets.Add(TriggerTarget[c]);
        foreach (var t in targets) StateBit[t] = bit++;
        for (int c = 0; c < Cells; c++)
        {
            switch (Element[c])
            {
                case ElementType.Trigger: LeverBit[c] = bit++; HasTriggerOrBroken = true; break;
                case ElementType.BrokenTile: BrokenBit[c] = bit++; HasTriggerOrBroken = true; break;
                case ElementType.InterchangeTile: UsedBit[c] = bit++; break;
            }
        }
        if (bit > 64) throw new InvalidOperationException($"the level has {bit} changing tiles; the solver holds at most 64");
        ulong flags = 0;
        for (int c = 0; c < Cells; c++)
        {
            if (StateBit[c] >= 0 && InitialOn[c]) flags |= 1UL << StateBit[c];
            if (LeverBit[c] >= 0 && TriggerInitialLeft[c]) flags |= 1UL << LeverBit[c];
        }
        InitialFlags = flags;
        int mask = 0;
        foreach (var s in Stacks)
        {
            foreach (var k in s.Kinds)
            {
                int b = 1 << (int)k;
                if (k is < PlayerType.Horizontal or > PlayerType.LeftDiagonal)
                    throw new FormatException($"piece kind {k} is not a piece");
                if ((mask & b) != 0) throw new FormatException($"the level has two {k} pieces");
                mask |= b;
            }
        }
        PresentMask = mask;
    }

    public GameState InitialState()
    {
        var sim = new Sim(this);
        sim.Clear();
        sim.Flags = InitialFlags;
        foreach (var s in Stacks) sim.Place(s.Cell, s.Kinds);
        return sim.Save();
    }
}

/// <summary>A stack on the board at the start: the owner first, then the carried kinds bottom to top.</summary>
public sealed record StartStack(int Cell, PlayerType Owner, List<PlayerType> Carried)
{
    public IEnumerable<PlayerType> Kinds => Carried.Prepend(Owner);
}

/// <summary>Bits of <see cref="SolverBoard.DirectionFlags"/>, by setting name.</summary>
public static class DirectionFlag
{
    public const int Up = 1, Down = 2, Left = 4, Right = 8, TopLeft = 16, TopRight = 32, BottomLeft = 64, BottomRight = 128;
    public static readonly (string Name, int Bit)[] Names =
    {
        ("up", Up), ("down", Down), ("left", Left), ("right", Right),
        ("topLeft", TopLeft), ("topRight", TopRight), ("bottomLeft", BottomLeft), ("bottomRight", BottomRight),
    };
}
