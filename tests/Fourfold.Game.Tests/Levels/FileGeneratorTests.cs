using System.Numerics;
using Fourfold.Game;
using GameElement = Fourfold.Game.ElementType;
using GamePlayer = Fourfold.Game.PlayerType;

namespace Fourfold.Game.Tests.Levels;

public class FileGeneratorTests
{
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
        level.elementDetail[new Vector2(x, y)] = new() { ["ElementType"] = GameElement.Flip, ["ElementState"] = true, ["colorIndex"] = null };
        Assert.Equal(new[] { key }, FileGenerator.itreateLevelData(level).elementDetail.Keys);
    }

    static Level Authored()
    {
        var level = new Level { mapSizeX = 9, mapSizeY = 9 };
        level.elementDetail[new Vector2(0, 2)] = new()
        {
            ["ElementType"] = GameElement.Trigger, ["ElementState"] = true, ["colorIndex"] = null,
            ["triggerTargetType"] = GameElement.SwapTile, ["triggerTargetGridPosition"] = new Vector2(8, 0),
            ["triggerPlayer"] = GamePlayer.Vertical, ["isLeft"] = false,
        };
        level.elementDetail[new Vector2(8, 0)] = new() { ["ElementType"] = GameElement.SwapTile, ["ElementState"] = false, ["colorIndex"] = 1, ["swapPairGridPosition"] = new Vector2(8, 8) };
        level.elementDetail[new Vector2(1, 0)] = new() { ["ElementType"] = GameElement.JumpingTile, ["ElementState"] = true, ["colorIndex"] = 0, ["jumpDestinationGridPosition"] = new Vector2(5, 5) };
        level.elementDetail[new Vector2(5, 5)] = new() { ["ElementType"] = GameElement.JumpDestination, ["ElementState"] = true, ["colorIndex"] = 0, ["jumpTileGridPosition"] = new Vector2(1, 0) };
        level.elementDetail[new Vector2(3, 5)] = new()
        {
            ["ElementType"] = GameElement.GodTile, ["ElementState"] = true, ["colorIndex"] = null,
            ["godPoweredTiles"] = new List<Vector2> { new(3, 7), new(2, 5), new(3, 6) },
        };
        level.playerDetails.Add(new() { new Vector2(4, 0), GamePlayer.Vertical, new List<GamePlayer> { GamePlayer.Horizontal } });
        level.playerDetails.Add(new() { new Vector2(6, 1), GamePlayer.RightDiagonal, new List<GamePlayer>() });
        level.hintList = new List<Vector2[]> { new[] { new Vector2(4, 0), new Vector2(0, 0) }, new[] { new Vector2(6, 1), new Vector2(0, 0) } };
        level.interChangeTiles.Add(new Vector2(4, 4));
        return level;
    }

    [Fact]
    public void ConversionTurnsGridPositionsIntoIntPairsInPlace()
    {
        var level = Authored();
        var settingsOfTrigger = level.elementDetail[new Vector2(0, 2)];

        var data = FileGenerator.itreateLevelData(level);

        Assert.Equal(new[] { "02", "80", "10", "55", "35" }, data.elementDetail.Keys);
        Assert.Same(settingsOfTrigger, data.elementDetail["02"]);
        Assert.Equal(new[] { 8, 0 }, settingsOfTrigger["triggerTargetGridPosition"]);
        Assert.Equal(new[] { 8, 8 }, data.elementDetail["80"]["swapPairGridPosition"]);
        Assert.Equal(new[] { 5, 5 }, data.elementDetail["10"]["jumpDestinationGridPosition"]);
        Assert.Equal(new[] { 1, 0 }, data.elementDetail["55"]["jumpTileGridPosition"]);
        Assert.Equal(new[] { new[] { 3, 7 }, new[] { 2, 5 }, new[] { 3, 6 } }, Assert.IsType<List<int[]>>(data.elementDetail["35"]["godPoweredTiles"]));

        Assert.Same(level.playerDetails, data.playerDetails);
        Assert.Equal(new[] { 4, 0 }, level.playerDetails[0][0]);
        Assert.Equal(new[] { new[] { new[] { 4, 0 }, new[] { 0, 0 } }, new[] { new[] { 6, 1 }, new[] { 0, 0 } } }, data.hintList);
        Assert.Null(data.interChangeTiles);
    }

    [Fact]
    public void ConvertedLevelSurvivesTheFileAndASecondConversion()
    {
        var level = Authored();
        var first = FileGenerator.itreateLevelData(level);
        var again = FileGenerator.itreateLevelData(level);

        Assert.Equal(LevelSamples.Canon(first), LevelSamples.Canon(again));
        Assert.Equal(LevelSamples.Canon(first), LevelSamples.Canon(LevelFileReader.Decode(LevelFileWriter.Encode(first))));
    }

    [Fact]
    public void MissingHintListGivesNoSteps()
    {
        var level = Authored();
        level.hintList = null;

        Assert.Empty(FileGenerator.itreateLevelData(level).hintList);
    }

    [Fact]
    public void TwoCellsWithOneKeyTextAreRefused()
    {
        var level = new Level();
        level.elementDetail[new Vector2(1, 11)] = new() { ["ElementType"] = GameElement.Flip };
        level.elementDetail[new Vector2(11, 1)] = new() { ["ElementType"] = GameElement.Flip };

        var error = Assert.Throws<ArgumentException>(() => FileGenerator.itreateLevelData(level));
        Assert.Contains("\"111\"", error.Message);
    }

    [Fact]
    public void PositionSettingThatIsNoGridPositionIsRefused()
    {
        var level = Authored();
        level.elementDetail[new Vector2(1, 0)]["jumpDestinationGridPosition"] = "5,5";

        Assert.Throws<ArgumentException>(() => FileGenerator.itreateLevelData(level));
    }
}
