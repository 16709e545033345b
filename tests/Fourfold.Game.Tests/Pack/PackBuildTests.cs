/*
 * Loads each shipped level file into a real GameDriver and compares the board it builds with the
 * level's source, taken from ShippedPack. While the level loads, Log.Sink collects messages in a
 * local list, and the finally block restores the earlier sink even when an assertion fails.
 */
using Fourfold.Engine.Core;
using Fourfold.LevelTool.Play;
using Fourfold.Game.Solver;

namespace Fourfold.Game.Tests.Pack;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>Every shipped level builds on the real board in its book's theme with every tile fully set up.</summary>
public class PackBuildTests
{
    public static TheoryData<string> AllLevels => ShippedPack.Names();

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void Level_builds_on_the_board_without_a_failed_tile(string name)
    {
        var level = ShippedPack.Level(name);
        var data = LevelFileReader.Read(level.Entry.OutputPath(ShippedPack.OutputDir));
        Assert.NotNull(data);
        var log = new List<string>();
        var saved = Log.Sink;
        Log.Sink = log.Add;
        try
        {
            using var driver = new GameDriver();
            driver.Load(data!, level.Entry.Book);
            Assert.DoesNotContain(log, l => l.StartsWith("warning", StringComparison.Ordinal) || l.StartsWith("error", StringComparison.Ordinal));
            // Cells 0 to 80 number the 9 by 9 board, and SolverBoard.X and Y turn each number into
            // its MapData indexes.
            for (int cell = 0; cell < 81; cell++)
            {
                var tile = driver.Levels.MapData[SolverBoard.X(cell)][SolverBoard.Y(cell)];
                Assert.Equal(level.Source.ElementAt(cell), tile.TileElementType);
            }
            // Both lists are sorted because dictionary keys have no set order; a kind used twice
            // in the source would fail here, since keys are unique.
            var kinds = level.Source.Pieces.SelectMany(p => p.kinds).OrderBy(k => k).ToList();
            Assert.Equal(kinds, driver.Levels.PlayersByKind.Keys.OrderBy(k => k).ToList());
        }
        finally
        {
            Log.Sink = saved;
        }
    }
}
