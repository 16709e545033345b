/*
 * Checks the level generator against the solver: proposed levels must fit the requested shape, and
 * pruning must remove only what the puzzle can do without.
 */
using Fourfold.Game.Solver;
using Fourfold.LevelTool.Solver;
using Fourfold.LevelTool.Source;

namespace Fourfold.Game.Tests.Solver;

public class GeneratorTests
{
    [Fact]
    public void Proposed_levels_meet_their_spec()
    {
        // Asks for exactly one flip tile, a solution of 3 to 8 moves and a stack flip along the
        // way.
        var shape = new CandidateShape { Flips = (1, 1), Required = MoveEvent.FlipStack, MinLength = 3, MaxLength = 8 };
        // A seed may yield nothing, so 400 are tried and the nulls dropped; the check that some
        // remain keeps the loop from passing on an empty list.
        var found = Enumerable.Range(1, 400).Select(seed => Generator.Try(shape, seed)).Where(c => c is not null).Select(c => c!).ToList();
        Assert.NotEmpty(found);
        foreach (var c in found)
        {
            Assert.InRange(c.Solution.Count, shape.MinLength, shape.MaxLength);
            Assert.True((c.Events & MoveEvent.FlipStack) != 0);
            Assert.Equal(0, c.Figures.AnomalousStates);
            var board = LevelCompiler.Board(c.Source);
            Assert.True(Search.Replay(board, c.Solution).won);
            // The replay shows that the stored solution wins; this shows that a fresh search needs
            // just as many moves.
            Assert.Equal(c.Solution.Count, Search.Solve(board).Solution!.Count);
        }
    }

    [Fact]
    public void Pruning_drops_a_decoy_and_keeps_what_the_puzzle_needs()
    {
        // The flip is the puzzle; the pillar off in the corner changes nothing.
        var src = LevelSource.Parse("""
            insight: x
            board:
            #########
            #########
            ##...F###
            #####.###
            #####EP##
            #########
            #########
            #########
            #########
            piece 2,2 H V
            """);
        // The stack HV flips to VH on 2,5, and V then goes down to the portal on 4,5. The pillar
        // on 4,6 lies on neither line, so it becomes a plain tile.
        var pruned = Generator.Prune(src, MoveEvent.FlipStack);
        Assert.Equal('.', pruned.Grid[4, 6]);
        Assert.Equal('F', pruned.Grid[2, 5]);
        Assert.Equal(Search.Solve(LevelCompiler.Board(src)).Solution!.Count, Search.Solve(LevelCompiler.Board(pruned)).Solution!.Count);
    }
}
