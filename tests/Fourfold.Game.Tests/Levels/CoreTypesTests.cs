/*
 * Pins down the board's basic data types: the integers behind the enumerations, the defaults of
 * freshly built records, and the link from a touch relay to its tile. A table of value and number
 * pairs feeds the enumeration check, while the other two tests build their objects by hand. Only
 * the last test needs a world, because the link appears once a step has run.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Scene;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

public class CoreTypesTests
{
    // The numbers are stored in level files; a renumbered enumeration would misread every level.
    public static TheoryData<Enum, int> StoredValues() => new()
    {
        { Fourfold.Game.Board.PlayerType.None, 0 }, { Fourfold.Game.Board.PlayerType.Horizontal, 1 }, { Fourfold.Game.Board.PlayerType.Vertical, 2 },
        { Fourfold.Game.Board.PlayerType.RightDiagonal, 3 }, { Fourfold.Game.Board.PlayerType.LeftDiagonal, 4 },
        { Fourfold.Game.Board.ElementType.Empty, 0 }, { Fourfold.Game.Board.ElementType.Flip, 1 }, { Fourfold.Game.Board.ElementType.Trigger, 2 },
        { Fourfold.Game.Board.ElementType.BrokenTile, 3 }, { Fourfold.Game.Board.ElementType.DirectionTile, 4 }, { Fourfold.Game.Board.ElementType.JumpingTile, 5 },
        { Fourfold.Game.Board.ElementType.JumpDestination, 6 }, { Fourfold.Game.Board.ElementType.PillarTile, 7 }, { Fourfold.Game.Board.ElementType.SwapTile, 8 },
        { Fourfold.Game.Board.ElementType.GodTile, 9 }, { Fourfold.Game.Board.ElementType.InterchangeTile, 10 }, { Fourfold.Game.Board.ElementType.EndPortal, 11 },
        { Fourfold.Game.Board.ElementType.None, 12 },
        { Fourfold.Game.Board.DirectionTileType.All, 0 }, { Fourfold.Game.Board.DirectionTileType.Specific, 1 }, { Fourfold.Game.Board.DirectionTileType.None, 2 },
        { TriggerDirection.Up, 0 }, { TriggerDirection.BottomRight, 7 }, { TriggerDirection.None, 8 },
        { Direction.Up, 0 }, { Direction.Left, 3 }, { Direction.None, 4 },
    };

    [Theory, MemberData(nameof(StoredValues))]
    public void EnumerationValuesMatchTheLevelFileNumbers(Enum value, int stored)
    {
        // The value arrives boxed as Enum, so one theory covers several enumerations;
        // TriggerDirection.None must give 8 where Direction.None gives 4.
        Assert.Equal(stored, Convert.ToInt32(value));
        // An enumeration based on byte or long would convert to the same number, so the underlying
        // type needs its own check.
        Assert.Equal(typeof(int), Enum.GetUnderlyingType(value.GetType()));
    }

    [Fact]
    public void FreshRecordsStartAsTheBoardExpects()
    {
        var tile = new Tile();
        // None is 12 and Empty is 0, so a field left at its zero value would read as Empty and
        // fail here.
        Assert.Equal(Fourfold.Game.Board.ElementType.None, tile.TileElementType);
        Assert.True(tile.ElementState);
        Assert.Equal(Fourfold.Game.Board.PlayerType.None, tile.StandingPlayerType);
        Assert.Empty(tile.GodPoweredTiles);
        Assert.Equal(default, tile.TileStatus);

        var move = new Move();
        Assert.NotNull(move.ListOfActions);
        Assert.Empty(move.ListOfActions);

        Assert.Empty(new Player().StackedPlayers);

        var level = new Fourfold.Game.Levels.LevelData();
        Assert.Empty(level.ElementDetail);
        Assert.Empty(level.PlayerDetails);
        Assert.Empty(level.HintList);
        // Unlike the lists above, which start empty, this one starts as null.
        Assert.Null(level.InterChangeTiles);

        // The two flags differ so that a constructor mixing them up would be caught.
        var status = new TileStatus(true, false);
        Assert.True(status.IsPlayerCanStay);
        Assert.False(status.IsNextStepAllowed);
    }

    [Fact]
    public void TileColliderFindsTheTileOfItsParentWhenItStarts()
    {
        var world = new GameWorld();
        world.MakeCurrent();
        var tileObject = new GameObject("Tile");
        var tile = tileObject.AddComponent<Tile>();
        var touch = new GameObject("touch");
        touch.Transform.SetParent(tileObject.Transform);
        var relay = touch.AddComponent<TileCollider>();
        // Adding the component does not look for the tile yet; the lookup waits for the first
        // step.
        Assert.Null(relay.Tile);

        world.Step(1f / 60f);

        Assert.Same(tile, relay.Tile);
    }
}
