using Fourfold.Game.Solver;

namespace Fourfold.Game.Tests.Solver;

public class SearchTests
{
    /// <summary>
    /// The Vertical piece can only reach the portal riding on the Horizontal one. Sending the
    /// Horizontal piece in first strands it: two of the five reachable states are dead.
    /// </summary>
    const string Ride = "hE/v";

    [Fact]
    public void Breadth_first_finds_the_shortest_solution()
    {
        var f = new SolverFixture(Ride);
        var result = Search.Solve(f.Board);
        Assert.Equal("1,0>0,0;0,0>0,1", result.StepText);
        Assert.True(result.StatesExplored >= 3);
    }

    [Fact]
    public void Figures_count_dead_states_and_shortest_solutions()
    {
        var figures = Search.Explore(new SolverFixture(Ride).Board);
        Assert.Equal(2, figures.ShortestLength);
        Assert.Equal(5, figures.ReachableStates);
        Assert.Equal(2, figures.DeadStates);
        Assert.Equal(1, figures.ShortestSolutions);
        Assert.Equal(2, figures.FirstMoves);
        Assert.Equal(1, figures.SolvableFirstMoves);
        Assert.True(figures.Complete);
    }

    [Fact]
    public void Equal_shortest_solutions_are_all_counted()
    {
        // Either piece may go first; both must end in the portal alone.
        var figures = Search.Explore(new SolverFixture("h.E/..v").Board);
        Assert.Equal(2, figures.ShortestLength);
        Assert.Equal(2, figures.ShortestSolutions);
    }

    [Fact]
    public void A_stranded_state_has_no_solution()
    {
        var f = new SolverFixture(Ride);
        f.Play("0,0>0,1");
        Assert.False(Search.Solve(f.Board, f.State).Solved);
        Assert.False(Search.Solve(new SolverFixture("h#E").Board).Solved);
    }

    [Fact]
    public void Replay_reports_the_first_illegal_step()
    {
        var board = new SolverFixture(Ride).Board;
        Assert.True(Search.Replay(board, new[] { SolverMove.Parse("1,0>0,0"), SolverMove.Parse("0,0>0,1") }).won);
        var (won, failed, _) = Search.Replay(board, new[] { SolverMove.Parse("1,0>0,0"), SolverMove.Parse("1,0>0,0") });
        Assert.False(won);
        Assert.Equal(1, failed);
    }
}
