using System.Numerics;
using Fourfold.Game.Board;

namespace Fourfold.Game.Solver;

/// <summary>
/// The board in play read as a solver state: where each piece stands and at which level of its
/// stack, which pieces went through the portal, and the tiles that changed (trigger targets'
/// element states, trigger levers, broken tiles given way, interchanges used).
/// </summary>
public static class LivePosition
{
    /// <summary>
    /// The state of the board the level manager holds, or null when the board does not match the
    /// level (a piece missing, a kind on the board the level does not have).
    /// </summary>
    public static GameState? Read(SolverBoard board, LevelManager levels)
    {
        var sim = new Sim(board);
        sim.Clear();
        var finished = new HashSet<PlayerType>();
        foreach (var owner in levels.FinishedPlayer)
        {
            finished.Add(owner.Type);
            foreach (var k in owner.StackedPlayers) finished.Add(k);
        }
        for (int k = 1; k <= 4; k++)
        {
            var kind = (PlayerType)k;
            bool present = (board.PresentMask & (1 << k)) != 0;
            bool onBoard = levels.PlayersByKind.TryGetValue(kind, out var piece);
            if (present != onBoard) return null;
            if (!onBoard || finished.Contains(kind)) continue;
            int cell = CellOf(piece!.CurrentGridPosition);
            if (cell < 0) return null;
            var tile = TileAt(levels, cell);
            if (tile is null) return null;
            if (tile.StandingPlayerType == kind)
            {
                sim.Cell[k] = cell;
                sim.Level[k] = 0;
                continue;
            }
            var carrier = levels.PlayersByKind.GetValueOrDefault(tile.StandingPlayerType);
            int index = carrier?.StackedPlayers.IndexOf(kind) ?? -1;
            if (index < 0 || index > 2) return null;
            sim.Cell[k] = cell;
            sim.Level[k] = index + 1;
        }
        ulong flags = 0;
        for (int c = 0; c < SolverBoard.Cells; c++)
        {
            var tile = TileAt(levels, c);
            if (tile is null) continue;
            if (board.StateBit[c] >= 0 && tile.ElementState) flags |= 1UL << board.StateBit[c];
            if (board.LeverBit[c] >= 0 && tile.IsLeft) flags |= 1UL << board.LeverBit[c];
            if (board.BrokenBit[c] >= 0 && !tile.TileStatus.IsPlayerCanStay && !tile.TileStatus.IsNextStepAllowed)
                flags |= 1UL << board.BrokenBit[c];
            if (board.UsedBit[c] >= 0 && tile.InterchangeUsed) flags |= 1UL << board.UsedBit[c];
        }
        sim.Flags = flags;
        return sim.Save();
    }

    public static int CellOf(Vector2 gridPosition)
    {
        int x = (int)gridPosition.X, y = (int)gridPosition.Y;
        return SolverBoard.Inside(x, y) && x == gridPosition.X && y == gridPosition.Y ? SolverBoard.CellOf(x, y) : -1;
    }

    public static Vector2 GridPositionOf(int cell) => new(SolverBoard.X(cell), SolverBoard.Y(cell));

    static Tile? TileAt(LevelManager levels, int cell)
    {
        int x = SolverBoard.X(cell), y = SolverBoard.Y(cell);
        return x < levels.MapData.Count && y < levels.MapData[x].Count ? levels.MapData[x][y] : null;
    }
}
