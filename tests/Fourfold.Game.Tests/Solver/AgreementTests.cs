using System.Numerics;
using Fourfold.Game.Solver;
using Fourfold.Game.Tests.Pack;
using Fourfold.LevelTool.Play;

namespace Fourfold.Game.Tests.Solver;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>
/// The solver's model of the rules and the game's own rules must agree: random legal moves are
/// played on every shipped level in both, the game's through the taps a player would make, and
/// the board the game shows is read back after each move and compared with the solver's.
/// </summary>
public class AgreementTests
{
    const int MovesPerLevel = 30;

    public static TheoryData<string> ShippedFiles()
    {
        var data = new TheoryData<string>();
        foreach (var book in Enumerable.Range(0, 8))
            foreach (var file in Directory.GetFiles(Path.Combine(ShippedPack.OutputDir, book.ToString()), "*.txt").Order(StringComparer.Ordinal))
                data.Add($"{book}/{Path.GetFileNameWithoutExtension(file)}");
        return data;
    }

    [Theory, MemberData(nameof(ShippedFiles))]
    public void Random_moves_leave_the_game_and_the_solver_on_the_same_board(string name)
    {
        var path = Path.Combine(ShippedPack.OutputDir, name + ".txt");
        var level = LevelFileReader.Read(path)!;
        var board = SolverBoard.FromLevelData(level);
        var rules = new Rules(board);
        using var session = new PlaySession(level, GameDriver.BookOf(path));
        var levels = session.Driver.Levels;
        var state = board.InitialState();
        Assert.Equal(StateText.Describe(board, state), Read(board, levels));

        var random = new Random(StableSeed(name));
        var played = new List<string>();
        for (int i = 0; i < MovesPerLevel && !rules.IsWon(state); i++)
        {
            var moves = rules.Successors(state);
            if (moves.Count == 0) break;
            var next = moves[random.Next(moves.Count)];
            played.Add(next.Move.ToString());
            // The piece's destinations as the game shows them on a tap, and as the solver has them.
            var (line, god) = session.PathOf(LivePosition.GridPositionOf(next.Move.From));
            InputManager.Instance!.ClearPath();
            var sim = new Sim(board);
            sim.Load(state);
            var solverCells = rules.Destinations(state, sim.OwnerAt[next.Move.From]).Select(SolverBoard.Text).Order();
            Assert.Equal(string.Join(" ", solverCells), string.Join(" ", line.Concat(god).Distinct().Select(GameDriver.Cell).Order()));
            var step = new PlayStep(next.Move.ToString(), PlayStepKind.Move,
                LivePosition.GridPositionOf(next.Move.From), LivePosition.GridPositionOf(next.Move.To));
            var result = session.Play(step);
            Assert.True(result.Recorded, $"{name}: the game took no move for {string.Join(";", played)}");
            state = next.Next;
            if (rules.IsWon(state))
            {
                Assert.True(session.LevelDone, $"{name}: the solver won with {string.Join(";", played)} but the game did not");
                break;
            }
            Assert.False(session.LevelDone, $"{name}: the game won with {string.Join(";", played)} but the solver did not");
            Assert.True(StateText.Describe(board, state) == Read(board, levels),
                $"{name} after {string.Join(";", played)}:\n solver {StateText.Describe(board, state)}\n game   {Read(board, levels)}");
        }
    }

    static string Read(SolverBoard board, LevelManager levels)
    {
        var live = LivePosition.Read(board, levels);
        Assert.True(live.HasValue, "the game's board does not read as a position of its level");
        return StateText.Describe(board, live!.Value);
    }

    // string.GetHashCode differs from run to run; the walk must not.
    static int StableSeed(string text)
    {
        int h = 17;
        foreach (var c in text) h = h * 31 + c;
        return h;
    }
}
