namespace Fourfold.Game.Tests.Elements;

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
        Assert.True(board.driver.host.RunUntil(() => board.levels.finishedPlayersCount > 0, 5f));
        Assert.Equal(2, board.levels.finishedPlayersCount);
        Assert.True(InputManager.clickAllow);
        Assert.True(board.undo.undoOff);
        Assert.Equal(PlayerType.None, board.Tile(4, 4).standingPlayerType);

        // Undo waits for the dissolve.
        board.Play("u");
        Assert.Single(board.undo.undoList);
        Assert.False(board.undo.undoOff);
        Assert.False(board[H].gameObject.activeSelf);
        Assert.False(board[V].gameObject.activeSelf);
        Assert.Equal(0, board.driver.controller.levelDoneCount);

        board.Play("7,1>4,4");
        Assert.Equal(3, board.levels.finishedPlayersCount);
        Assert.Equal(new[] { H, R }, board.levels.finishedPlayer.Select(p => p.type));
        Assert.Equal(1, board.driver.controller.levelDoneCount);
        Assert.False(InputManager.clickAllow);
        Assert.False(board[R].gameObject.activeSelf);
    }

    [Fact]
    public void A_stack_entering_last_finishes_the_level_with_every_piece_it_carries()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Play("7,1>4,4");
        Assert.Equal(1, board.levels.finishedPlayersCount);
        Assert.Equal(0, board.driver.controller.levelDoneCount);

        board.Play("4,0>4,4");
        Assert.Equal(3, board.levels.finishedPlayersCount);
        Assert.Equal(new[] { R, H }, board.levels.finishedPlayer.Select(p => p.type));
        Assert.Equal(1, board.driver.controller.levelDoneCount);
        Assert.False(board[H].gameObject.activeSelf);
        Assert.False(board[V].gameObject.activeSelf);
        Assert.Equal(PlayerType.None, board.Tile(4, 4).standingPlayerType);
        Assert.False(InputManager.clickAllow);
        board.driver.Run(3f);
        Assert.Equal(1, board.driver.controller.levelDoneCount);
    }

    [Fact]
    public void Interchange_tiles_of_every_piece_of_an_entering_stack_are_disarmed()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Play("4,0>4,4");
        // V was carried and H owned the stack: both tiles name one of them.
        foreach (var (x, y) in new[] { (2, 2), (2, 6) })
        {
            var tile = board.Tile(x, y);
            Assert.False(tile.elementState);
            Assert.False(tile.interchangeUsed);
            Assert.Equal(new TileStatus(true, true), tile.tileStatus);
        }
    }

    [Fact]
    public void In_hint_mode_a_non_final_entry_keeps_the_board_locked_until_the_dissolve_ends()
    {
        var level = ThreePieces().Hint(4, 0, 4, 4).Hint(7, 1, 4, 4);
        using var board = new ElementBoard(level);
        board.Play("h");
        Assert.True(board.hints.hintMode);
        board.Start(4, 0, 4, 4);
        // Travel 0.7 s, then the 0.5 s dissolve: midway the board is locked and nothing is counted yet.
        board.driver.Run(0.95f);
        Assert.False(InputManager.clickAllow);
        Assert.Equal(0, board.levels.finishedPlayersCount);
        Assert.True(board.RunUntilUnlocked());
        Assert.Equal(2, board.levels.finishedPlayersCount);
        Assert.False(board.undo.undoOff);

        board.Play("7,1>4,4");
        Assert.Equal(1, board.driver.controller.levelDoneCount);
        Assert.False(board.hints.hintMode);
    }

    [Fact]
    public void In_the_closing_level_the_last_piece_in_ends_the_game()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Piece(7, 1, R).Portal(4, 4));
        board.driver.controller.endLevel = true;
        board.Play("4,0>4,4");
        Assert.Equal(0, board.driver.controller.gameFinishedCount);
        board.Play("7,1>4,4");
        Assert.Equal((1, 0), (board.driver.controller.gameFinishedCount, board.driver.controller.levelDoneCount));
    }

    [Fact]
    public void A_move_made_while_an_earlier_entry_still_dissolves_carries_its_piece_all_the_way()
    {
        using var board = new ElementBoard(ThreePieces());
        board.Start(4, 0, 4, 4);
        Assert.True(board.driver.host.RunUntil(() => board.levels.finishedPlayersCount > 0, 5f));
        board.Start(7, 1, 5, 3);
        Assert.True(board.driver.host.RunUntil(() => board[R].currentGridPosition == new System.Numerics.Vector2(5, 3), 5f));
        board.driver.Run(1f);
        var standing = PlayerUtility.GetPlayerTransformPosition(new System.Numerics.Vector2(5, 3));
        Assert.True(System.Numerics.Vector3.Distance(standing, board[R].transform.position) < 1e-3f);
        Assert.False(board[H].gameObject.activeSelf);
    }
}
