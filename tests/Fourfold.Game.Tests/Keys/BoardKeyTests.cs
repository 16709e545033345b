using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Elements;

namespace Fourfold.Game.Tests.Keys;

using Fourfold.Game.Board;

/// <summary>The board under the keys: piece keys, the highlight along each kind of line, and moves through the touch path.</summary>
public class BoardKeyTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal, L = PlayerType.LeftDiagonal;

    static BoardKeyboard Keys => BoardKeyboard.Instance!;
    static InputManager Input => InputManager.Instance!;

    /// <summary>Presses one action for a frame and runs until the taps it asked for have been handled.</summary>
    static void Press(ElementBoard board, GameAction action)
    {
        var host = board.Driver.Host;
        board.Driver.World.Input.Press(action);
        host.Step();
        Assert.True(host.RunUntil(() => !board.Driver.World.Input.TapPending, 2f), "the key's taps never ended");
        host.Step();
    }

    static void Press(ElementBoard board, params GameAction[] actions)
    {
        foreach (var a in actions) Press(board, a);
    }

    static string? Cell(Vector2? c) => c is { } v ? $"{(int)v.X},{(int)v.Y}" : null;

    [Fact]
    public void Piece_keys_pick_pieces_by_kind_and_Tab_steps_through_those_that_can_be_picked()
    {
        // V carries L, so L cannot be picked; H, V and R can.
        using var board = new ElementBoard(new LevelBuilder().Piece(0, 0, H).Piece(2, 2, V, L).Piece(6, 6, R).Portal(8, 8));
        var picked = new List<PlayerType>();
        Press(board, GameAction.Piece3);
        picked.Add(Input.SelectedPlayerType);
        Press(board, GameAction.Piece4);   // carried: nothing changes
        picked.Add(Input.SelectedPlayerType);
        for (int i = 0; i < 3; i++)
        {
            Press(board, GameAction.Next);
            picked.Add(Input.SelectedPlayerType);
        }
        Press(board, GameAction.Previous);
        picked.Add(Input.SelectedPlayerType);
        Assert.Equal(new[] { R, R, H, V, R, V }, picked);
        // Picking is what a tap does: the path shows.
        Assert.NotEmpty(board[V].TraversePath);
        Assert.Empty(board.Undo.UndoList);
    }

    [Fact]
    public void Tab_onto_a_piece_on_the_picked_pieces_path_picks_it_instead_of_stacking()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, H).Piece(4, 6, V).Portal(8, 8));
        Press(board, GameAction.Piece1);
        Assert.Contains(board.Tile(4, 6), board[H].TraversePath);
        Press(board, GameAction.Next);
        Assert.Equal(V, Input.SelectedPlayerType);
        Assert.Empty(board.Undo.UndoList);
        Assert.Equal("H", board.StackAt(4, 0));
        Assert.Equal("V", board.StackAt(4, 6));
    }

    // On screen the board stands as a diamond: a row runs up-right, a column down-right, the rising
    // diagonal straight up and the falling one straight left.
    public static TheoryData<string, PlayerType, string, string> LineCases => new()
    {
        { "across, onto a stack at the far end", H, "R R R R L L L L D", "4,5 4,6 4,7 4,7 4,6 4,5 4,3 4,2 4,1" },
        { "down, in both senses and past the piece", V, "U U D D D", "3,4 2,4 3,4 5,4 6,4" },
        { "rising diagonal: left and right are 90° away", R, "L U U D D R", "- 3,5 2,6 3,5 5,3 5,3" },
        { "falling diagonal: up and down are 90° away", L, "U L L R R", "- 3,3 2,2 3,3 5,5" },
    };

    [Theory, MemberData(nameof(LineCases))]
    public void Arrows_walk_the_highlight_along_the_line_in_the_direction_on_screen(string _, PlayerType kind, string arrows, string expected)
    {
        var level = new LevelBuilder().Piece(4, 4, kind).Portal(0, 8);
        // Something to stack onto at the far end of the row.
        if (kind == H) level.Piece(4, 7, V);
        using var board = new ElementBoard(level);
        Press(board, (GameAction)((int)GameAction.Piece1 + Array.IndexOf(BoardKeyboard.KindOrder, kind)));
        Assert.Equal(kind, Input.SelectedPlayerType);
        var seen = new List<string>();
        foreach (var a in arrows.Split(' '))
        {
            Press(board, a switch { "U" => GameAction.Up, "D" => GameAction.Down, "L" => GameAction.Left, _ => GameAction.Right });
            seen.Add(Cell(Keys.Highlighted) ?? "-");
        }
        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void A_god_tiles_powered_tiles_come_after_the_lines_own()
    {
        using var board = new ElementBoard(new LevelBuilder().God(4, 4, true, (0, 0), (8, 8)).Piece(4, 4, V).Hole(3, 4).Hole(6, 4).Portal(0, 8));
        Press(board, GameAction.Piece2);
        Assert.Equal(new[] { "5,4", "0,0", "8,8" }, BoardKeyboard.Destinations(board[V]).Select(c => Cell(c)));
        // From the line's last tile the next step in walking order is the first powered tile.
        Press(board, GameAction.Down);
        Assert.Equal("5,4", Cell(Keys.Highlighted));
    }

    [Fact]
    public void Enter_moves_to_the_highlight_as_a_tap_there_does_and_the_marker_shows_where_it_is()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Piece(4, 7, V).Portal(0, 8));
        Press(board, GameAction.Piece1, GameAction.Right);
        var marker = board.Driver.Controller.GameHolder.Transform.Find("KeyHighlight")!.GameObject;
        Assert.True(marker.ActiveSelf);
        Assert.Equal(board.Tile(4, 5).Transform.Position, marker.Transform.LocalPosition);

        Press(board, GameAction.Confirm);
        Assert.True(board.Driver.Settle());
        Assert.Equal("H", board.StackAt(4, 5));
        Assert.Single(board.Undo.UndoList);
        Assert.False(marker.ActiveSelf);

        // And onto a piece: the stack is made as a tap on that piece makes it.
        Press(board, GameAction.Piece1, GameAction.Right, GameAction.Right, GameAction.Confirm);
        Assert.True(board.Driver.Settle());
        Assert.Equal("V H", board.StackAt(4, 7));
        Assert.Equal(2, board.Undo.UndoList.Count);
    }

    [Fact]
    public void Keys_wait_while_a_move_runs_and_the_mouse_works_between_them()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 4, H).Piece(0, 0, V).Portal(0, 8));
        Press(board, GameAction.Piece1, GameAction.Right, GameAction.Confirm);
        Assert.False(InputManager.ClickAllow);
        Press(board, GameAction.Piece2);   // the board is locked: dropped, as a tap would be
        Assert.True(board.Driver.Settle());
        Assert.Equal(PlayerType.None, Input.SelectedPlayerType);
        // A finger picks the other piece; the arrows then walk its line.
        board.Driver.TapPiece(board[V]);
        Assert.Equal(V, Input.SelectedPlayerType);
        Press(board, GameAction.Right);
        Assert.Equal("1,0", Cell(Keys.Highlighted));
    }

    // H moves to the flip, then R goes down its diagonal.
    static LevelBuilder HintLevel() => new LevelBuilder()
        .Piece(4, 0, H).Piece(2, 6, R).Portal(8, 8).Hint(4, 0, 4, 4).Hint(2, 6, 4, 4);

    [Fact]
    public void In_hint_mode_the_highlight_starts_on_the_target_and_Enter_carries_out_the_step()
    {
        using var board = new ElementBoard(HintLevel());
        board.Play("h");
        Assert.True(board.Hints.HintMode);
        board.Driver.Host.Step();
        Assert.Equal("4,4", Cell(Keys.Highlighted));
        Press(board, GameAction.Right);
        Assert.Equal("4,5", Cell(Keys.Highlighted));
        Press(board, GameAction.Left, GameAction.Confirm);
        Assert.True(board.Driver.Settle());
        Assert.Equal("H", board.StackAt(4, 4));
        Assert.Equal(2, board.Hints.HintIndex);

        // The next step stacks R onto H: the highlight is on H's cell, and Enter stacks.
        board.Driver.Host.Step();
        Assert.Equal("4,4", Cell(Keys.Highlighted));
        Press(board, GameAction.Confirm);
        Assert.True(board.Driver.Settle());
        Assert.Equal("H R", board.StackAt(4, 4));
    }

    [Fact]
    public void Tab_leaves_hint_mode_as_a_tap_on_another_piece_does()
    {
        using var board = new ElementBoard(HintLevel());
        board.Play("h");
        var before = board.Snapshot();
        Press(board, GameAction.Next);
        Assert.False(board.Hints.HintMode);
        Assert.Equal(before, board.Snapshot());
        Assert.True(board.Driver.Controller.HintButton!.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }
}
