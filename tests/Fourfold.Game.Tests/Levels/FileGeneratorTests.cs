/*
 * Checks how FileGenerator turns an authored Level, which uses Vector2 grid positions, into
 * LevelData with text cell keys and int pairs. KeyOf makes the key of one cell, and
 * IterateLevelData converts the whole level, replacing positions inside the level's own
 * dictionaries and player entries. Because the level is changed that way, converting it a second
 * time has to work too. Authored builds a fresh level for the tests that compare the result, send
 * it through the file format or spoil one entry first.
 */
using System.Numerics;
using GameElement = Fourfold.Game.Board.ElementType;
using GamePlayer = Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

public class FileGeneratorTests
{
    /// <summary>
    /// Fractions are cut off, not rounded: (2.9, 4.2) gives "24", where rounding would give "34".
    /// </summary>
    [Theory]
    [InlineData(0f, 7f, "07")]
    [InlineData(8f, 0f, "80")]
    [InlineData(3f, 5f, "35")]
    [InlineData(0f, 0f, "00")]
    [InlineData(2.9f, 4.2f, "24")]
    public void ElementKeyIsRowTextThenColumnText(float x, float y, string key)
    {
        Assert.Equal(key, FileGenerator.KeyOf(new Vector2(x, y)));

        var level = new Level();
        level.ElementDetail[new Vector2(x, y)] = new() { ["ElementType"] = GameElement.Flip, ["ElementState"] = true, ["colorIndex"] = null };
        // The full conversion must produce the same key as KeyOf, fractions included.
        Assert.Equal(new[] { key }, FileGenerator.IterateLevelData(level).ElementDetail.Keys);
    }

    /// <summary>
    /// The order in which cells are added here matters, since the conversion test expects the keys
    /// in that same order.
    /// </summary>
    static Level Authored()
    {
        var level = new Level { MapSizeX = 9, MapSizeY = 9 };
        level.ElementDetail[new Vector2(0, 2)] = new()
        {
            ["ElementType"] = GameElement.Trigger, ["ElementState"] = true, ["colorIndex"] = null,
            ["triggerTargetType"] = GameElement.SwapTile, ["triggerTargetGridPosition"] = new Vector2(8, 0),
            ["triggerPlayer"] = GamePlayer.Vertical, ["isLeft"] = false,
        };
        level.ElementDetail[new Vector2(8, 0)] = new() { ["ElementType"] = GameElement.SwapTile, ["ElementState"] = false, ["colorIndex"] = 1, ["swapPairGridPosition"] = new Vector2(8, 8) };
        level.ElementDetail[new Vector2(1, 0)] = new() { ["ElementType"] = GameElement.JumpingTile, ["ElementState"] = true, ["colorIndex"] = 0, ["jumpDestinationGridPosition"] = new Vector2(5, 5) };
        level.ElementDetail[new Vector2(5, 5)] = new() { ["ElementType"] = GameElement.JumpDestination, ["ElementState"] = true, ["colorIndex"] = 0, ["jumpTileGridPosition"] = new Vector2(1, 0) };
        level.ElementDetail[new Vector2(3, 5)] = new()
        {
            ["ElementType"] = GameElement.GodTile, ["ElementState"] = true, ["colorIndex"] = null,
            ["godPoweredTiles"] = new List<Vector2> { new(3, 7), new(2, 5), new(3, 6) },
        };
        level.PlayerDetails.Add(new() { new Vector2(4, 0), GamePlayer.Vertical, new List<GamePlayer> { GamePlayer.Horizontal } });
        level.PlayerDetails.Add(new() { new Vector2(6, 1), GamePlayer.RightDiagonal, new List<GamePlayer>() });
        level.HintList = new List<Vector2[]> { new[] { new Vector2(4, 0), new Vector2(0, 0) }, new[] { new Vector2(6, 1), new Vector2(0, 0) } };
        level.InterChangeTiles.Add(new Vector2(4, 4));
        return level;
    }

    [Fact]
    public void ConversionTurnsGridPositionsIntoIntPairsInPlace()
    {
        var level = Authored();
        // Taken before the conversion, so the test can show that the result holds this very
        // dictionary and not a copy.
        var settingsOfTrigger = level.ElementDetail[new Vector2(0, 2)];

        var data = FileGenerator.IterateLevelData(level);

        // The expected order is that of insertion; sorted keys would start 02, 10, 35.
        Assert.Equal(new[] { "02", "80", "10", "55", "35" }, data.ElementDetail.Keys);
        Assert.Same(settingsOfTrigger, data.ElementDetail["02"]);
        // Read through the earlier reference: the Vector2 (8, 0) has become the pair 8, 0 inside
        // the authored level itself.
        Assert.Equal(new[] { 8, 0 }, settingsOfTrigger["triggerTargetGridPosition"]);
        Assert.Equal(new[] { 8, 8 }, data.ElementDetail["80"]["swapPairGridPosition"]);
        Assert.Equal(new[] { 5, 5 }, data.ElementDetail["10"]["jumpDestinationGridPosition"]);
        Assert.Equal(new[] { 1, 0 }, data.ElementDetail["55"]["jumpTileGridPosition"]);
        // IsType accepts exactly List<int[]>, and the tiles keep their authored, unsorted order.
        Assert.Equal(new[] { new[] { 3, 7 }, new[] { 2, 5 }, new[] { 3, 6 } }, Assert.IsType<List<int[]>>(data.ElementDetail["35"]["godPoweredTiles"]));

        Assert.Same(level.PlayerDetails, data.PlayerDetails);
        // The player list is shared as well, so the first player's position is already a pair when
        // read from the level.
        Assert.Equal(new[] { 4, 0 }, level.PlayerDetails[0][0]);
        Assert.Equal(new[] { new[] { new[] { 4, 0 }, new[] { 0, 0 } }, new[] { new[] { 6, 1 }, new[] { 0, 0 } } }, data.HintList);
        // Null is expected here even though Authored adds an interchange tile at (4, 4).
        Assert.Null(data.InterChangeTiles);
    }

    [Fact]
    public void ConvertedLevelSurvivesTheFileAndASecondConversion()
    {
        var level = Authored();
        var first = FileGenerator.IterateLevelData(level);
        // The first call has already replaced the positions, so this one meets int pairs where it
        // would otherwise find Vector2 values, and must accept them.
        var again = FileGenerator.IterateLevelData(level);

        Assert.Equal(LevelSamples.Canon(first), LevelSamples.Canon(again));
        // Writing the converted level and reading it back must give the same canonical form, so
        // nothing that form covers may be lost in the file.
        Assert.Equal(LevelSamples.Canon(first), LevelSamples.Canon(LevelFileReader.Decode(LevelFileWriter.Encode(first))));
    }

    [Fact]
    public void MissingHintListGivesNoSteps()
    {
        var level = Authored();
        // A null hint list counts as no steps: the result has an empty list, not null.
        level.HintList = null;

        Assert.Empty(FileGenerator.IterateLevelData(level).HintList);
    }

    [Fact]
    public void TwoCellsWithOneKeyTextAreRefused()
    {
        var level = new Level();
        // Keys have no separator, so row 1 with column 11 and row 11 with column 1 both spell
        // "111". The conversion must throw rather than let one cell overwrite the other.
        level.ElementDetail[new Vector2(1, 11)] = new() { ["ElementType"] = GameElement.Flip };
        level.ElementDetail[new Vector2(11, 1)] = new() { ["ElementType"] = GameElement.Flip };

        var error = Assert.Throws<ArgumentException>(() => FileGenerator.IterateLevelData(level));
        Assert.Contains("\"111\"", error.Message);
    }

    [Fact]
    public void PositionSettingThatIsNoGridPositionIsRefused()
    {
        var level = Authored();
        // The text looks like a position but is neither a Vector2 nor an int pair, and it must be
        // refused, not parsed.
        level.ElementDetail[new Vector2(1, 0)]["jumpDestinationGridPosition"] = "5,5";

        Assert.Throws<ArgumentException>(() => FileGenerator.IterateLevelData(level));
    }
}
