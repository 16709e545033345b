using Fourfold.Game.Board;

namespace Fourfold.Game.Solver;

/// <summary>
/// One board position, packed. <see cref="Pieces"/> holds 16 bits per kind (kind value k at bit
/// (k - 1) * 16): bits 0-6 the cell, 127 when the piece is not on the board (finished, or absent from
/// the level), bits 8-9 its level in its stack (0 for the owner). <see cref="Flags"/> holds the
/// changing tiles at the bits <see cref="SolverBoard"/> hands out.
/// </summary>
public readonly record struct GameState(ulong Pieces, ulong Flags)
{
    public override int GetHashCode()
    {
        ulong h = Pieces * 0x9E3779B97F4A7C15UL ^ (Flags + 0x632BE59BD9B4E019UL) * 0xC2B2AE3D27D4EB4FUL;
        return (int)(h ^ (h >> 32));
    }
}

/// <summary>A mutable unpacked copy of a <see cref="GameState"/> that moves are played on.</summary>
public sealed class Sim
{
    public const int Gone = 127;
    readonly SolverBoard board;
    public readonly int[] Cell = new int[5];
    public readonly int[] Level = new int[5];
    /// <summary>Owner standing on each cell (the tile's StandingPlayerType).</summary>
    public readonly PlayerType[] OwnerAt = new PlayerType[SolverBoard.Cells];
    public ulong Flags;

    public Sim(SolverBoard board) { this.board = board; }

    public void Clear()
    {
        Array.Fill(Cell, Gone);
        Array.Clear(Level);
        Array.Fill(OwnerAt, PlayerType.None);
        Flags = 0;
    }

    public void Load(GameState s)
    {
        Array.Fill(OwnerAt, PlayerType.None);
        for (int k = 1; k <= 4; k++)
        {
            int v = (int)(s.Pieces >> ((k - 1) * 16)) & 0xFFFF;
            Cell[k] = v & 0x7F;
            Level[k] = (v >> 8) & 3;
            if (Cell[k] != Gone && Level[k] == 0) OwnerAt[Cell[k]] = (PlayerType)k;
        }
        Flags = s.Flags;
    }

    public GameState Save()
    {
        ulong p = 0;
        for (int k = 1; k <= 4; k++)
            p |= (ulong)(Cell[k] | (Level[k] << 8)) << ((k - 1) * 16);
        return new GameState(p, Flags);
    }

    public bool Bit(int bit) => bit >= 0 && (Flags & (1UL << bit)) != 0;
    public void SetBit(int bit, bool on) { if (on) Flags |= 1UL << bit; else Flags &= ~(1UL << bit); }

    /// <summary>The stack owned by <paramref name="owner"/>: the owner first, then the carried kinds bottom to top.</summary>
    public List<PlayerType> StackOf(PlayerType owner)
    {
        var list = new List<PlayerType>(4) { owner };
        int cell = Cell[(int)owner];
        for (int level = 1; level < 4; level++)
            for (int k = 1; k <= 4; k++)
                if (Cell[k] == cell && Level[k] == level) list.Add((PlayerType)k);
        return list;
    }

    public bool HasStack(PlayerType owner)
    {
        int cell = Cell[(int)owner];
        for (int k = 1; k <= 4; k++)
            if (k != (int)owner && Cell[k] == cell) return true;
        return false;
    }

    /// <summary>Puts a stack (owner first) on a cell, which then names the owner.</summary>
    public void Place(int cell, IEnumerable<PlayerType> kinds)
    {
        int level = 0;
        foreach (var k in kinds)
        {
            Cell[(int)k] = cell;
            Level[(int)k] = level++;
        }
        if (level > 0) OwnerAt[cell] = kinds.First();
    }

    /// <summary>Takes a stack off the board (into the end portal).</summary>
    public void Remove(IEnumerable<PlayerType> kinds)
    {
        foreach (var k in kinds) { Cell[(int)k] = Gone; Level[(int)k] = 0; }
    }
}
