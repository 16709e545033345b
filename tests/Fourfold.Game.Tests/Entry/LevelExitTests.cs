using System.Numerics;
using Fourfold.Game.Tests.Elements;
using Fourfold.Game.Tests.Flow;
using static Fourfold.Game.Tests.Entry.EntryBoard;

namespace Fourfold.Game.Tests.Entry;

using Fourfold.Game.Board;
using Fourfold.Game.Presentation;

/// <summary>The board's way out: every tile flies away, carrying the pieces that stand on it.</summary>
public class LevelExitTests
{
    public static readonly TheoryData<int, int, float> Sides = new()
    {
        // drawn side; the world axis it flies along (0 X, 2 Z) and where it ends
        { 0, 0, -40f },
        { 1, 2, -40f },
        { 2, 0, 40f },
        { 3, 2, 40f },
    };

    [Theory, MemberData(nameof(Sides))]
    public void A_stack_leaves_piece_by_piece_before_its_tile_all_the_same_way(int side, int axis, float end)
    {
        using var board = new ElementBoard(Level());
        var owner = board[PlayerType.Horizontal];
        var movers = new[] { owner.Transform, board[PlayerType.Vertical].Transform, board[PlayerType.RightDiagonal].Transform, board.Tile(4, 4).Transform };
        var before = movers.Select(t => t.Position).ToArray();
        var hole = board.Tile(0, 0);
        var world = board.Driver.World;
        var old = world.Random;
        world.Random = new FixedFlights(side, 0.5f);
        var exit = TweenAnimations.Instance!.LevelCreateAnimation(false);
        world.Random = old;
        float start = board.Time;
        // With a delay of 0.15 the piece leaves at 0.15, each carried piece one delay later, the tile last.
        Assert.Equal(0.6f + 1f, exit.Duration(), 3);

        for (int i = 0; i < movers.Length; i++)
        {
            float leaves = 0.15f * (i + 1);
            RunTo(board, start, leaves - 0.04f);
            Assert.Equal(before[i], movers[i].Position);
            RunTo(board, start, leaves + 0.1f);
            Assert.NotEqual(before[i][axis], movers[i].Position[axis]);
            Assert.Equal(before[i][2 - axis], movers[i].Position[2 - axis], 4);
        }
        RunTo(board, start, 1.65f);
        Assert.True(exit.IsComplete());
        for (int i = 0; i < movers.Length; i++) Assert.Equal(end, movers[i].Position[axis], 3);
        foreach (var tile in Tiles(board).Where(t => t.GridPosition != Hole))
            Assert.Equal(end, tile.Transform.Position[axis], 3);
        // The stack keeps its shape on the way: nothing leaves its owner behind sideways or in height.
        Assert.Equal(before[1].Y - before[0].Y, movers[1].Position.Y - movers[0].Position.Y, 4);
        Assert.Equal(TileUtility.TileWorldPosition(Hole), hole.Transform.Position);
    }

    [Fact]
    public void The_exit_lasts_at_most_three_delays_more_than_a_second_for_a_stack_of_three()
    {
        using var board = new ElementBoard(Level());
        var exit = TweenAnimations.Instance!.LevelCreateAnimation(false);
        // A stack of three on a tile: the tile leaves after four delays of at most 0.3.
        Assert.InRange(exit.Duration(), 1f, 4 * 0.3f + 1f);
        var entry = TweenAnimations.Instance.LevelCreateAnimation(true);
        Assert.InRange(entry.Duration(), 2f, 2.5f);
    }

    [Fact]
    public void After_a_restart_the_board_leaves_and_is_built_again_in_place()
    {
        using var game = new FlowGame(book: 0, level: 4);
        var board = game.Board;
        int row = FlowLevels.Row(4);
        board.Play($"{row},0>{row},3");
        Assert.Equal("H", board.StackAt(row, 3));

        game.Controller.GoToLevel(false);
        Assert.False(InputManager.ClickAllow);
        game.Run(1.7f);
        // Away: every tile and the piece on it have flown off along X or Z.
        static bool Away(Vector3 p) => MathF.Abs(MathF.Abs(p.X) - 40f) < 1e-3f || MathF.Abs(MathF.Abs(p.Z) - 40f) < 1e-3f;
        Assert.All(Tiles(board).Where(t => t.GameObject.ActiveSelf), t => Assert.True(Away(t.Transform.Position), $"tile {t.GridPosition} at {t.Transform.Position}"));
        Assert.True(Away(board[PlayerType.Horizontal].Transform.Position));

        Assert.True(game.Driver.Host.RunUntil(() => InputManager.ClickAllow, 8f));
        game.Run(0.6f);
        Assert.Equal("H", board.StackAt(row, 0));
        Assert.Equal("", board.StackAt(row, 3));
        foreach (var tile in Tiles(board).Where(t => t.GameObject.ActiveSelf))
            Assert.True(Vector3.Distance(TileUtility.TileWorldPosition(tile.GridPosition), tile.Transform.Position) < 1e-4f);
        var piece = board[PlayerType.Horizontal];
        Assert.True(Vector3.Distance(PlayerUtility.GetPlayerTransformPosition(new Vector2(row, 0)), piece.Transform.Position) < 1e-4f);
        Assert.Equal(PlayerUtility.GetPlayerScale(0), piece.Transform.LocalScale);
    }
}
