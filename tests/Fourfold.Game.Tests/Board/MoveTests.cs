/*
 * Checks how long moves take and how stacks end up: order, position, scale, colliders and undo
 * record. The timing tests tap a piece and its destination, then measure how long the board stays
 * locked with TimeUntilInputReturns; the others use Board.Move and look at the finished state.
 * AssertStackPlaced holds the placement formula, shared by stacks made by a move and stacks built
 * with the level, so both must come out the same. A change to piece scale or stack spacing has to
 * be matched there and in the formula test at the end.
 */
using System.Numerics;
using Fourfold.Engine.Physics;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;

/// <summary>Moves and stacking: timings, stack order, stack geometry and collider sizes.</summary>
public class MoveTests
{
    // A frame either side: a sequence starts on the update after the one that made it.
    const float Frame = 1f / 60f;
    /// <summary>
    /// 2.5 frames at 60 per second is about 0.042 s, so an expected 0.7 s accepts roughly 0.658 to
    /// 0.742.
    /// </summary>
    const float Slack = 2.5f * Frame;

    /// <summary>
    /// The same four-tile move in both modes: power saving shortens the locked time from 0.7 s to
    /// 0.5 s but must not change where the piece ends.
    /// </summary>
    [Theory]
    [InlineData(false, 0.7f)]
    [InlineData(true, 0.5f)]
    public void An_ordinary_move_lasts_its_travel_and_the_deselection(bool powerSave, float seconds)
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build(), powerSave);
        board.Tap(board.Piece(Vertical));
        board.Tap(8, 4);
        float took = board.TimeUntilInputReturns();
        Assert.InRange(took, seconds - Slack, seconds + Slack);
        Assert.Equal(Board.C(8, 4), board.Piece(Vertical).CurrentGridPosition);
    }

    [Fact]
    public void A_stack_approaches_in_0_375_s_and_hops_on_in_0_3_s()
    {
        // Two stacks of two in row 4, four columns apart, so the move has a travelling part before
        // the hop.
        var level = new LevelBuilder().Piece(4, 1, Horizontal, Vertical).Piece(4, 5, RightDiagonal, LeftDiagonal).Build();
        using var board = new Board(level);
        var a = board.Piece(Horizontal);
        board.Tap(a);
        board.Tap(4, 5);
        float start = board.Now;
        // The moving owner's StackedPlayers empties when its pieces are handed over to the new
        // owner, which marks the end of the approach. The 5 s is only a limit that fails the test
        // if that never happens.
        Assert.True(board.Driver.Host.RunUntil(() => a.StackedPlayers.Count == 0, 5f));
        float approach = board.Now - start;
        Assert.InRange(approach, 0.375f - Slack, 0.375f + Slack);
        // Counted from the handover, so the whole move is the sum of the two parts, about 0.675 s.
        float hop = board.TimeUntilInputReturns();
        Assert.InRange(hop, 0.3f - Slack, 0.3f + Slack);
    }

    [Fact]
    public void Stacking_onto_a_neighbour_is_only_the_hop()
    {
        // One column apart, so there is nothing to approach and the lock covers the hop alone.
        using var board = new Board(new LevelBuilder().Piece(4, 4, Horizontal).Piece(4, 5, Vertical).Build());
        board.Tap(board.Piece(Horizontal));
        board.Tap(4, 5);
        float took = board.TimeUntilInputReturns();
        Assert.InRange(took, 0.3f - Slack, 0.3f + Slack);
        // The piece that was stood on becomes the owner, and the one that moved is carried.
        Assert.Equal(new[] { Horizontal }, board.Piece(Vertical).StackedPlayers);
    }

    /// <summary>
    /// A is Horizontal, B Vertical, C RightDiagonal and D LeftDiagonal.
    /// </summary>
    [Fact]
    public void A_carrying_B_onto_C_carrying_D_gives_C_carrying_D_A_B()
    {
        var level = new LevelBuilder().Piece(4, 1, Horizontal, Vertical).Piece(4, 5, RightDiagonal, LeftDiagonal).Build();
        using var board = new Board(level);
        board.Move(4, 1, 4, 5);

        var c = board.Piece(RightDiagonal);
        // StackedPlayers runs from bottom to top without the owner. The arriving stack goes on top
        // as a whole and keeps its order, A below B.
        Assert.Equal(new[] { LeftDiagonal, Horizontal, Vertical }, c.StackedPlayers);
        Assert.Empty(board.Piece(Horizontal).StackedPlayers);
        // A tile records only the owner of the stack on it, and the tile that was left must be
        // free again.
        Assert.Equal(RightDiagonal, board.Tile(4, 5).StandingPlayerType);
        Assert.Equal(PlayerType.None, board.Tile(4, 1).StandingPlayerType);
        foreach (var p in board.Levels.PlayersByKind.Values)
        {
            Assert.Equal(Board.C(4, 5), p.CurrentGridPosition);
            // All four pieces share the cell, but only the owner keeps its collider; a carried
            // piece with one could catch touches meant for the stack.
            Assert.Equal(p == c, p.GetComponent<BoxCollider>()!.Enabled);
            Assert.Equal(p != c, PlayerUtility.IsStacked(p));
        }
        var move = Assert.Single(UndoManager.Instance!.UndoList);
        // StackCount is 2 for the arriving A and B; D was already there and is not counted.
        Assert.Equal((Board.C(4, 1), Board.C(4, 5), 2), (move.StartGridPosition, move.EndGridPosition, move.StackCount));
        // The stack now moves by its owner's line.
        board.Tap(c);
        Assert.Equal(new[] { (3, 6), (2, 7), (1, 8), (5, 4), (6, 3), (7, 2), (8, 1) }, board.PathOf(c));
    }

    [Fact]
    public void Stacked_pieces_land_at_their_level_smaller_and_shifted_to_stay_centred()
    {
        var level = new LevelBuilder().Piece(4, 1, Horizontal, Vertical).Piece(4, 5, RightDiagonal, LeftDiagonal).Build();
        using var board = new Board(level);
        board.Move(4, 1, 4, 5);
        AssertStackPlaced(board, board.Piece(RightDiagonal));
    }

    /// <summary>Level k stands k piece heights up and 0.04 × k along X and Z, at X/Y scale (0.9 − 0.08k) / 2.</summary>
    static void AssertStackPlaced(Board board, Player owner)
    {
        var h = PlayerUtility.Instance!.PlayerHeight;
        var basePosition = owner.Transform.Position;
        // The owner stands where a lone piece would. Only carried pieces are raised and shifted.
        Assert.Equal(PlayerUtility.GetPlayerTransformPosition(owner.CurrentGridPosition), basePosition);
        // Putting the owner first makes the index k equal to the level.
        var order = new[] { owner.Type }.Concat(owner.StackedPlayers).ToList();
        for (int k = 0; k < order.Count; k++)
        {
            var p = board.Piece(order[k]);
            // At level 2 this is (0.9 − 0.16) × 0.5 = 0.37.
            float c = (0.9f - 0.08f * k) * 0.5f;
            // At level 2 the piece is 0.08 along X and Z and two piece heights up.
            var expected = basePosition + new Vector3(0.04f * k, h * k, 0.04f * k);
            Assert.True(Vector3.Distance(expected, p.Transform.Position) < 1e-3f, $"level {k}: {p.Transform.Position} instead of {expected}");
            Assert.Equal(c, p.Transform.LocalScale.X, 3);
            Assert.Equal(c, p.Transform.LocalScale.Y, 3);
            // Local Z is the piece's upright axis. It does not shrink with the level, so each
            // level adds a full piece height.
            Assert.Equal(h * 0.5f, p.Transform.LocalScale.Z, 3);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void A_built_stack_is_placed_by_level_and_its_owner_collider_covers_it(int carried)
    {
        // The first carried kinds of the list, bottom to top; with 0 the owner stands alone.
        var kinds = new[] { Vertical, RightDiagonal, LeftDiagonal }.Take(carried).ToArray();
        using var board = new Board(new LevelBuilder().Piece(4, 4, Horizontal, kinds).Build());
        var owner = board.Piece(Horizontal);
        AssertStackPlaced(board, owner);
        var box = owner.GetComponent<BoxCollider>()!;
        float w = PlayerUtility.Instance!.ColliderWidth;
        // In local units a piece is 2 tall, from −1 to 1. Three carried pieces give centre 3 and
        // size 8, so −1 to 7, which is exactly four pieces. A lone piece does not follow that
        // formula: its box runs from −1 to 2, half a piece above its top.
        var (centre, size) = carried == 0
            ? (new Vector3(0, 0, 0.5f), new Vector3(w, w, 3f))
            : (new Vector3(0, 0, carried), new Vector3(w, w, 2f * (carried + 1)));
        Assert.Equal(centre, box.Center);
        Assert.Equal(size, box.Size);
        Assert.True(box.Enabled);
        foreach (var k in kinds) Assert.False(board.Piece(k).GetComponent<BoxCollider>()!.Enabled);
        // The owner's collider reaches over the top piece, so a touch anywhere on the stack finds the owner.
        var top = board.Piece(kinds.Length > 0 ? kinds[^1] : Horizontal);
        Assert.True(box.Bounds.Max.Y >= top.Transform.Position.Y);
        // The box should start half a piece height below the owner's centre; 0.49 leaves room for
        // rounding.
        Assert.True(box.Bounds.Min.Y <= owner.Transform.Position.Y - PlayerUtility.Instance!.PlayerHeight * 0.49f);
    }

    [Fact]
    public void The_piece_scale_and_offset_formulas_hold_at_every_level()
    {
        // The board is built first because PlayerUtility.Instance and GameController.Instance are
        // read below.
        using var board = new Board(new LevelBuilder().Piece(4, 4, Horizontal).Build());
        var h = PlayerUtility.Instance!.PlayerHeight;
        Assert.Equal(new Vector3(0.45f, 0.45f, h * 0.5f), PlayerUtility.GetPlayerScale(0));
        var s2 = PlayerUtility.GetPlayerScale(2);
        Assert.Equal(0.37f, s2.X, 5);
        Assert.Equal(0.08f, PlayerUtility.GetAdjustFactor(2), 5);
        // Asking for PlayerType.None yields null even though the holder has a piece in it.
        Assert.Null(PlayerUtility.GetPlayerFromParent(GameController.Instance!.PlayerHolder.Transform, PlayerType.None));
        // A piece standing on its tile is one piece height tall, so stacked pieces rest on each other.
        var body = board.Piece(Horizontal).GetComponent<Fourfold.Engine.Rendering.Renderer>()!;
        Assert.Equal(h, body.Bounds.Size.Y, 4);
    }
}
