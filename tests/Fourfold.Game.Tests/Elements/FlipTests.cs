/*
 * Plays a stack of three onto a flip tile and checks that its order, its grid position and the
 * colliders that decide which piece can be picked all follow the reversal.
 */
using Fourfold.Engine.Physics;

namespace Fourfold.Game.Tests.Elements;

public class FlipTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    [Fact]
    public void Stack_of_three_is_reversed_and_the_top_piece_now_moves_it()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 1, H, V, R).Flip(4, 4).Portal(8, 8));
        board.Play("4,1>4,4");
        Assert.Equal("R V H", board.StackAt(4, 4));
        Assert.Equal(new System.Numerics.Vector2(4, 4), board[H].currentGridPosition);
        // StackAt names the owner first, and only the owner's collider may stay on.
        Assert.True(board[R].GetComponent<BoxCollider>()!.enabled);
        Assert.False(board[H].GetComponent<BoxCollider>()!.enabled);
    }
}
