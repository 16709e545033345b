/*
 * Writes a state as one line by loading it into a Sim and reading back the stacks, the finished
 * pieces and the flag bits the board handed out. A lone piece of kind 1 on row 3, column 5 gives
 * "H@3,5".
 */
using Fourfold.Game.Board;

namespace Fourfold.Game.Solver;

/// <summary>A readable account of a state: stacks by cell, finished pieces and the changed tiles.</summary>
public static class StateText
{
    /// <summary>
    /// Indexed by kind value; the dash fills place 0 so that kinds 1 to 4 meet their letters.
    /// </summary>
    static readonly string KindLetters = "-HVRL";

    public static string Describe(SolverBoard board, GameState state)
    {
        var sim = new Sim(board);
        sim.Load(state);
        var parts = new List<string>();
        for (int cell = 0; cell < SolverBoard.Cells; cell++)
        {
            var owner = sim.OwnerAt[cell];
            if (owner == PlayerType.None) continue;
            parts.Add($"{string.Concat(sim.StackOf(owner).Select(k => KindLetters[(int)k]))}@{SolverBoard.Text(cell)}");
        }
        // Kinds the level never had are filtered out by PresentMask, so they are not reported as
        // finished.
        var gone = Enumerable.Range(1, 4).Where(k => (board.PresentMask & (1 << k)) != 0 && sim.Cell[k] == Sim.Gone).ToList();
        if (gone.Count > 0) parts.Add("out:" + string.Concat(gone.Select(k => KindLetters[k])));
        void Cells(string label, Func<int, bool> pick)
        {
            var cells = Enumerable.Range(0, SolverBoard.Cells).Where(pick).Select(SolverBoard.Text).ToList();
            if (cells.Count > 0) parts.Add(label + ":" + string.Join(";", cells));
        }
        // Cells without a bit hold -1 and must be rejected before Bit is asked.
        Cells("off", c => board.StateBit[c] >= 0 && !sim.Bit(board.StateBit[c]));
        Cells("left", c => board.LeverBit[c] >= 0 && sim.Bit(board.LeverBit[c]));
        Cells("broken", c => board.BrokenBit[c] >= 0 && sim.Bit(board.BrokenBit[c]));
        Cells("used", c => board.UsedBit[c] >= 0 && sim.Bit(board.UsedBit[c]));
        return string.Join(" ", parts);
    }
}
