/*
 * Plays moves into the end portal and checks what happens to the pieces that enter: they are
 * counted, hidden, taken off the tile and, with the last one, reported to the controller as a
 * finished level or game. Play carries a move through before the next assertion, while Start only
 * sets it going, so tests that look at the middle of an entry step the time themselves. Most tests
 * share one layout, H carrying V and a lone R, in which the order of entry decides which move is
 * the last.
 */
namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>The end portal: pieces leave the board, and the level finishes when the last one is in.</summary>
public class EndPortalTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    // Three pieces: a stack of two two tiles left of the portal, a third piece able to reach it diagonally.
    static LevelBuilder ThreePieces() => new LevelBuilder().Piece(4, 0, H, V).Piece(7, 1, R).Portal(4, 4)
        .Interchange(2, 2, V, R).Interchange(2, 6, H, R);

    [Fact]
    public void A_stack_entering_first_leaves_the_level_running_and_the_last_piece_finishes_it()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Start(4, 0, 4, 4);
        // Arrival: the bookkeeping happens at once and the board is released while the dissolve plays.
        Assert.True(board.Driver.Host.RunUntil(() => board.Levels.FinishedPlayersCount > 0, 5f));
        // Pieces are counted, not entries: this one move brings in H and the V it carries, so the
        // count goes from 0 to 2.
        Assert.Equal(2, board.Levels.FinishedPlayersCount);
        Assert.True(InputManager.ClickAllow);
        Assert.True(board.Undo.UndoOff);
        Assert.Equal(PlayerType.None, board.Tile(4, 4).StandingPlayerType);

        // Undo waits for the dissolve.
        board.Play("u");
        // The undo was asked for while UndoOff was still true, so it took nothing back: the move
        // stays listed and both pieces stay hidden.
        Assert.Single(board.Undo.UndoList);
        Assert.False(board.Undo.UndoOff);
        Assert.False(board[H].GameObject.ActiveSelf);
        Assert.False(board[V].GameObject.ActiveSelf);
        Assert.Equal(0, board.Driver.Controller.LevelDoneCount);

        board.Play("7,1>4,4");
        Assert.Equal(3, board.Levels.FinishedPlayersCount);
        // The list holds one piece per entry, the owner of what came in, so it has two names where
        // the count is 3; V appears only in the count.
        Assert.Equal(new[] { H, R }, board.Levels.FinishedPlayer.Select(p => p.Type));
        Assert.Equal(1, board.Driver.Controller.LevelDoneCount);
        Assert.False(InputManager.ClickAllow);
        Assert.False(board[R].GameObject.ActiveSelf);
    }

    [Fact]
    public void A_stack_entering_last_finishes_the_level_with_every_piece_it_carries()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Play("7,1>4,4");
        Assert.Equal(1, board.Levels.FinishedPlayersCount);
        Assert.Equal(0, board.Driver.Controller.LevelDoneCount);

        board.Play("4,0>4,4");
        Assert.Equal(3, board.Levels.FinishedPlayersCount);
        Assert.Equal(new[] { R, H }, board.Levels.FinishedPlayer.Select(p => p.Type));
        Assert.Equal(1, board.Driver.Controller.LevelDoneCount);
        Assert.False(board[H].GameObject.ActiveSelf);
        Assert.False(board[V].GameObject.ActiveSelf);
        Assert.Equal(PlayerType.None, board.Tile(4, 4).StandingPlayerType);
        Assert.False(InputManager.ClickAllow);
        // Three more seconds of frames would expose a second report of the same finish.
        board.Driver.Run(3f);
        Assert.Equal(1, board.Driver.Controller.LevelDoneCount);
    }

    [Fact]
    public void Interchange_tiles_of_every_piece_of_an_entering_stack_are_disarmed()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Play("4,0>4,4");
        // V was carried and H owned the stack: both tiles name one of them.
        foreach (var (x, y) in new[] { (2, 2), (2, 6) })
        {
            // Tile (2, 2) names V and R, tile (2, 6) names H and R. R is still on the board, so
            // one departed piece is enough to disarm a tile.
            var tile = board.Tile(x, y);
            Assert.False(tile.ElementState);
            Assert.False(tile.InterchangeUsed);
            Assert.Equal(new TileStatus(true, true), tile.TileStatus);
        }
    }

    [Fact]
    public void In_hint_mode_a_non_final_entry_keeps_the_board_locked_until_the_dissolve_ends()
    {
        var level = ThreePieces().Hint(4, 0, 4, 4).Hint(7, 1, 4, 4);
        using var board = new ElementBoard(level);
        board.Play("h");
        Assert.True(board.Hints.HintMode);
        board.Start(4, 0, 4, 4);
        // Travel 0.7 s, then the 0.5 s dissolve: midway the board is locked and nothing is counted yet.
        board.Driver.Run(0.95f);
        Assert.False(InputManager.ClickAllow);
        Assert.Equal(0, board.Levels.FinishedPlayersCount);
        Assert.True(board.RunUntilUnlocked());
        Assert.Equal(2, board.Levels.FinishedPlayersCount);
        Assert.False(board.Undo.UndoOff);

        board.Play("7,1>4,4");
        Assert.Equal(1, board.Driver.Controller.LevelDoneCount);
        Assert.False(board.Hints.HintMode);
    }

    [Fact]
    public void In_the_closing_level_the_last_piece_in_ends_the_game()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Piece(7, 1, R).Portal(4, 4));
        // With this flag set, the last entry raises GameFinishedCount in place of LevelDoneCount.
        board.Driver.Controller.EndLevel = true;
        board.Play("4,0>4,4");
        Assert.Equal(0, board.Driver.Controller.GameFinishedCount);
        board.Play("7,1>4,4");
        Assert.Equal((1, 0), (board.Driver.Controller.GameFinishedCount, board.Driver.Controller.LevelDoneCount));
    }

    [Fact]
    public void A_move_made_while_an_earlier_entry_still_dissolves_carries_its_piece_all_the_way()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Start(4, 0, 4, 4);
        Assert.True(board.Driver.Host.RunUntil(() => board.Levels.FinishedPlayersCount > 0, 5f));
        // The count has just risen, so the stack is still dissolving when R sets off. The target
        // (5, 3) lies on R's diagonal, one cell short of the portal.
        board.Start(7, 1, 5, 3);
        Assert.True(board.Driver.Host.RunUntil(() => board[R].CurrentGridPosition == new System.Numerics.Vector2(5, 3), 5f));
        // The grid position alone does not prove that the piece arrived on screen, so the extra
        // second lets both animations end before the world position is compared.
        board.Driver.Run(1f);
        var standing = PlayerUtility.GetPlayerTransformPosition(new System.Numerics.Vector2(5, 3));
        Assert.True(System.Numerics.Vector3.Distance(standing, board[R].Transform.Position) < 1e-3f);
        Assert.False(board[H].GameObject.ActiveSelf);
    }
}
