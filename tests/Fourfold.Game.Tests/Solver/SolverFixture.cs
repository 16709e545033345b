using Fourfold.Game.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.Game.Tests.Solver;

using Fourfold.Game.Board;

/// <summary>
/// Small boards for rule cases. Rows are separated by '/', padded with holes to 9 x 9 from the top
/// left; lower-case h, v, r, l put a lone piece on a floor tile. Further source lines follow as given.
/// </summary>
public sealed class SolverFixture
{
    public SolverBoard Board { get; }
    public Rules Rules { get; }
    public GameState State { get; private set; }

    public SolverFixture(string rows, params string[] lines)
    {
        var grid = rows.Split('/');
        var text = new System.Text.StringBuilder("insight: rule case\nboard:\n");
        var pieces = new List<string>();
        for (int x = 0; x < 9; x++)
        {
            var row = x < grid.Length ? grid[x] : "";
            for (int y = 0; y < 9; y++)
            {
                char c = y < row.Length ? row[y] : '#';
                if (c is 'h' or 'v' or 'r' or 'l')
                {
                    pieces.Add($"piece {x},{y} {char.ToUpperInvariant(c)}");
                    c = '.';
                }
                text.Append(c);
            }
            text.Append('\n');
        }
        foreach (var p in pieces) text.Append(p).Append('\n');
        foreach (var l in lines) text.Append(l).Append('\n');
        Board = LevelCompiler.Board(LevelSource.Parse(text.ToString()));
        Rules = new Rules(Board);
        State = Board.InitialState();
    }

    public string Describe() => StateText.Describe(Board, State);

    /// <summary>Plays steps "x,y>x2,y2;..." and returns the events of the last one; fails on an illegal step.</summary>
    public Successor Play(string steps)
    {
        Successor last = default;
        foreach (var step in steps.Split(';'))
        {
            var move = SolverMove.Parse(step);
            var next = Rules.Play(State, move);
            Assert.True(next.HasValue, $"{step} is not legal in {Describe()}; legal: {string.Join(" ", Rules.Successors(State).Select(s => s.Move))}");
            last = next!.Value;
            State = last.Next;
        }
        return last;
    }

    /// <summary>Destinations of the stack owner standing on a cell, as "x,y" texts in path order.</summary>
    public string Destinations(string cell)
    {
        var sim = new Sim(Board);
        sim.Load(State);
        var owner = sim.OwnerAt[SolverMove.ParseCell(cell)];
        Assert.NotEqual(PlayerType.None, owner);
        return string.Join(" ", Rules.Destinations(State, owner).Select(SolverBoard.Text));
    }
}
