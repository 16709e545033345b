using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;
using Fourfold.Game;

namespace Fourfold.Game.Tests.Levels;

public class CoreTypesTests
{
    // The numbers are stored in level files; a renumbered enumeration would misread every level.
    public static TheoryData<Enum, int> StoredValues() => new()
    {
        { Fourfold.Game.PlayerType.None, 0 }, { Fourfold.Game.PlayerType.Horizontal, 1 }, { Fourfold.Game.PlayerType.Vertical, 2 },
        { Fourfold.Game.PlayerType.RightDiagonal, 3 }, { Fourfold.Game.PlayerType.LeftDiagonal, 4 },
        { Fourfold.Game.ElementType.Empty, 0 }, { Fourfold.Game.ElementType.Flip, 1 }, { Fourfold.Game.ElementType.Trigger, 2 },
        { Fourfold.Game.ElementType.BrokenTile, 3 }, { Fourfold.Game.ElementType.DirectionTile, 4 }, { Fourfold.Game.ElementType.JumpingTile, 5 },
        { Fourfold.Game.ElementType.JumpDestination, 6 }, { Fourfold.Game.ElementType.PillarTile, 7 }, { Fourfold.Game.ElementType.SwapTile, 8 },
        { Fourfold.Game.ElementType.GodTile, 9 }, { Fourfold.Game.ElementType.InterchangeTile, 10 }, { Fourfold.Game.ElementType.EndPortal, 11 },
        { Fourfold.Game.ElementType.None, 12 },
        { Fourfold.Game.DirectionTileType.All, 0 }, { Fourfold.Game.DirectionTileType.Specific, 1 }, { Fourfold.Game.DirectionTileType.None, 2 },
        { TriggerDirection.Up, 0 }, { TriggerDirection.BottomRight, 7 }, { TriggerDirection.None, 8 },
        { Direction.Up, 0 }, { Direction.Left, 3 }, { Direction.None, 4 },
    };

    [Theory, MemberData(nameof(StoredValues))]
    public void EnumerationValuesMatchTheLevelFileNumbers(Enum value, int stored)
    {
        Assert.Equal(stored, Convert.ToInt32(value));
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(value.GetType()));
    }

    [Fact]
    public void FreshRecordsStartAsTheBoardExpects()
    {
        var tile = new Tile();
        Assert.Equal(Fourfold.Game.ElementType.None, tile.tileElementType);
        Assert.True(tile.elementState);
        Assert.Equal(Fourfold.Game.PlayerType.None, tile.standingPlayerType);
        Assert.Empty(tile.godPoweredTiles);
        Assert.Equal(default, tile.tileStatus);

        var move = new Move();
        Assert.NotNull(move.listOfActions);
        Assert.Empty(move.listOfActions);

        Assert.Empty(new Player().stackedPlayers);

        var level = new Fourfold.Game.LevelData();
        Assert.Empty(level.elementDetail);
        Assert.Empty(level.playerDetails);
        Assert.Empty(level.hintList);
        Assert.Null(level.interChangeTiles);

        var status = new TileStatus(true, false);
        Assert.True(status.isPlayerCanStay);
        Assert.False(status.isNextStepAllowed);
    }

    [Fact]
    public void TileColliderFindsTheTileOfItsParentWhenItStarts()
    {
        var world = new GameWorld();
        world.MakeCurrent();
        var tileObject = new GameObject("Tile");
        var tile = tileObject.AddComponent<Tile>();
        var touch = new GameObject("touch");
        touch.transform.SetParent(tileObject.transform);
        var relay = touch.AddComponent<TileCollider>();
        Assert.Null(relay.tile);

        world.Step(1f / 60f);

        Assert.Same(tile, relay.tile);
    }
}
