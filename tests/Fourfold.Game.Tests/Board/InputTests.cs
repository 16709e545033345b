/*
 * Plays touches on a small board and checks what they do to the selection, the path, the undo list
 * and the peek flag. Each test builds its own Board in a using declaration, touches it through the
 * Tap helper or through Driver.Touch, and then reads the outcome. A tap that starts a move returns
 * while the move is still running, so the tests call Driver.Settle before they read where a piece
 * ended up. InputManager.ClickAllow and UndoManager.Instance are static state, read beside the
 * board's own Input rather than through it.
 */
using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

/// <summary>Touches on the board: taps, holds, the peek, two fingers, and taps while a move runs.</summary>
public class InputTests
{
    /// <summary>
    /// Cells are (row, column). The Vertical piece owns column 4 and the Horizontal one row 2, so
    /// their lines cross at (2, 4) but neither piece stands on the other's line. Tapping one while
    /// the other is selected therefore switches the selection; if a piece stood on the line, the
    /// same tap would stack.
    /// </summary>
    static LevelData TwoPieces() => new LevelBuilder().Piece(4, 4, Vertical).Piece(2, 2, Horizontal).Build();

    [Fact]
    public void Taps_select_deselect_and_switch_the_selection()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        var h = board.Piece(Horizontal);

        board.Tap(v);
        Assert.Equal(Vertical, board.Input.SelectedPlayerType);
        Assert.NotEmpty(board.PathOf(v));

        // A second tap on the selected piece toggles it off, and its path has to go with it.
        board.Tap(v);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        Assert.Empty(v.TraversePath);

        board.Tap(v);
        board.Tap(h); // not on the column's path: the selection moves to it
        Assert.Equal(Horizontal, board.Input.SelectedPlayerType);
        // The path belongs to the piece, not to the selection, so switching has to empty the old
        // piece's list as well as fill the new one.
        Assert.Empty(v.TraversePath);
        Assert.Contains((2, 5), board.PathOf(h));
    }

    [Fact]
    public void A_tap_outside_the_path_drops_the_selection_and_one_on_the_path_moves_the_piece()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        board.Tap(v);
        // (6, 6) holds no piece and is not in column 4, so the tap counts as outside the path.
        board.Tap(6, 6);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        Assert.Equal(Board.C(4, 4), v.CurrentGridPosition);
        // Dropping a selection is not a move and must leave nothing to undo.
        Assert.Empty(UndoManager.Instance!.UndoList);

        board.Tap(v);
        board.Tap(7, 4);
        // The lock is already on when the tap returns, before the piece has arrived; the position
        // is only checked once Settle reports that the board is at rest.
        Assert.False(InputManager.ClickAllow);
        Assert.True(board.Driver.Settle());
        Assert.Equal(Board.C(7, 4), v.CurrentGridPosition);
        Assert.Equal(Vertical, board.Tile(7, 4).StandingPlayerType);
        Assert.Equal(PlayerType.None, board.Tile(4, 4).StandingPlayerType);
        var move = Assert.Single(UndoManager.Instance!.UndoList);
        // StackCount is 0 because the piece landed on an empty tile.
        Assert.Equal((Board.C(4, 4), Board.C(7, 4), 0), (move.StartGridPosition, move.EndGridPosition, move.StackCount));
        Assert.Equal(PlayerUtility.GetPlayerTransformPosition(Board.C(7, 4)), v.Transform.Position);
        Assert.True(v.TraversePath.Count == 0, "the path ends with the move");
        // With nothing selected, no tile may answer a touch. MapData is a list of rows, flattened
        // here so that each tile's collider is checked.
        Assert.All(board.Levels.MapData.SelectMany(r => r), t => Assert.False(TileUtility.TouchCollider(t)!.Enabled));
    }

    [Fact]
    public void Holding_a_piece_selects_it_after_a_tenth_of_a_second_and_the_release_does_nothing_more()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        var touch = board.Driver.Touch;
        touch.Press(board.Driver.ScreenPointOfPiece(v));
        // Half of the tenth of a second needed, so nothing is selected yet.
        touch.Hold(0.05f);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        // The holds add up within one press: 0.05 + 0.1 = 0.15 s, which is past the threshold.
        touch.Hold(0.1f);
        Assert.Equal(Vertical, board.Input.SelectedPlayerType);
        // If the release also counted as a tap, it would toggle the piece off again.
        touch.Release();
        Assert.Equal(Vertical, board.Input.SelectedPlayerType);

        // Holding the selected piece again drops it.
        touch.Press(board.Driver.ScreenPointOfPiece(v));
        touch.Hold(0.15f);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        touch.Release();
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
    }

    [Fact]
    public void Holding_a_piece_on_the_path_stacks_onto_it_and_a_release_during_the_move_costs_the_next_tap_nothing()
    {
        // Both pieces stand in column 4, two rows apart, so the Horizontal one is a legal
        // destination for the Vertical one.
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Piece(2, 4, Horizontal).Build());
        var v = board.Piece(Vertical);
        var h = board.Piece(Horizontal);
        var touch = board.Driver.Touch;
        board.Tap(v);
        touch.Press(board.Driver.ScreenPointOfPiece(h));
        // With a piece selected, holding another one on its path acts like a tap there: it starts
        // the stacking instead of moving the selection.
        touch.Hold(0.15f);
        Assert.False(InputManager.ClickAllow);
        // The finger comes up while the board is still locked for the stacking.
        touch.Release();
        Assert.True(board.Driver.Settle());
        Assert.Equal(new[] { Vertical }, h.StackedPlayers);
        var move = Assert.Single(UndoManager.Instance!.UndoList);
        // StackCount is 1 for the single piece that landed on another.
        Assert.Equal((Board.C(4, 4), Board.C(2, 4), 1), (move.StartGridPosition, move.EndGridPosition, move.StackCount));

        // A release swallowed by the lock could leave a stale "ignore the next release" state
        // behind. This tap and the long hold after it show that both kinds of touch work at once.
        board.Tap(h);
        Assert.Equal(Horizontal, board.Input.SelectedPlayerType);
        touch.Press(board.Driver.ScreenPointOfCell(Board.C(0, 8)));
        touch.Hold(0.3f);
        Assert.True(board.Input.LogPressed, "a hold on empty board after it peeks");
        touch.Release();
    }

    [Fact]
    public void Holding_still_on_empty_board_lets_the_pieces_be_seen_through_until_release()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        board.Tap(v);
        var touch = board.Driver.Touch;
        // (0, 8) is empty and off column 4. The piece was selected beforehand so that the hold can
        // also be seen to drop the selection.
        touch.Press(board.Driver.ScreenPointOfCell(Board.C(0, 8)));
        // 0.15 s would be enough to select a piece, but the peek needs longer: it is still off
        // here and on at 0.25 s.
        touch.Hold(0.15f);
        Assert.False(board.Input.LogPressed);
        touch.Hold(0.1f);
        Assert.True(board.Input.LogPressed);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        // The flag turns on at once but the fade takes time, so the material is read only after a
        // further 0.6 s.
        touch.Hold(0.6f);
        foreach (var p in board.Levels.PlayersByKind.Values)
            Assert.Equal(0.9f, TweenAnimations.BodyMaterial(p)!.GetFloat("_Alpha"), 3);
        touch.Release();
        Assert.False(board.Input.LogPressed);
        // The release clears the flag immediately; the alpha needs this run to get back to 0.
        board.Driver.Run(0.6f);
        foreach (var p in board.Levels.PlayersByKind.Values)
            Assert.Equal(0f, TweenAnimations.BodyMaterial(p)!.GetFloat("_Alpha"), 3);
    }

    [Fact]
    public void Two_fingers_do_nothing()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        var on = board.Driver.ScreenPointOfPiece(v);
        var other = board.Driver.ScreenPointOfCell(Board.C(0, 8));
        // One finger is on a piece and the other on empty board, so either of them alone would
        // have an effect. The touch goes through its whole life: began, held, lifted.
        board.Driver.Touch.TwoFingers(on, other, TouchPhase.Began);
        board.Driver.Touch.TwoFingers(on, other, TouchPhase.Stationary);
        board.Driver.Touch.TwoFingers(on, other, TouchPhase.Ended);
        // Running on after the lift gives a delayed reaction time to show.
        board.Driver.Run(0.3f);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        Assert.False(board.Input.LogPressed);
    }

    [Fact]
    public void While_a_move_runs_every_tap_is_ignored_and_afterwards_the_board_takes_input_again()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        var h = board.Piece(Horizontal);
        board.Tap(v);
        board.Tap(7, 4);
        Assert.False(InputManager.ClickAllow);
        // Taps on the other piece, on the moving one and on a tile of the old path, mid-move.
        board.Tap(h);
        board.Tap(v);
        board.Tap(1, 4);
        // The selection is already None while the piece travels, and none of the three taps may
        // set it.
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        Assert.True(board.Driver.Settle());
        // The tap on (1, 4) must not redirect the move, which still ends on (7, 4) with a single
        // undo record.
        Assert.Equal(Board.C(7, 4), v.CurrentGridPosition);
        Assert.Equal(Board.C(2, 2), h.CurrentGridPosition);
        Assert.Single(UndoManager.Instance!.UndoList);

        // Every move gives the board back: six moves in a row, each taken.
        for (int i = 0; i < 3; i++)
        {
            // Each round sends both pieces out and back, so the next one starts from the same
            // cells: the row piece at (2, 2) and the column piece at (7, 4). One lost tap would
            // leave the count short of before + 4.
            var before = UndoManager.Instance!.UndoList.Count;
            board.Move(2, 2, 2, 6);
            board.Move(7, 4, 1, 4);
            board.Move(2, 6, 2, 2);
            board.Move(1, 4, 7, 4);
            Assert.Equal(before + 4, UndoManager.Instance!.UndoList.Count);
        }
        Assert.True(InputManager.ClickAllow);
    }

    [Fact]
    public void A_tap_on_the_piece_own_tile_does_nothing_and_a_tap_on_the_background_drops_the_selection()
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        board.Tap(v);
        // The tile under the piece answers only where the piece does not cover it.
        var tile = board.Tile(4, 4);
        // The point lies 0.3 along Z from the tile's centre, at the height of its touch surface.
        // The cast below proves that it finds the tile; if the piece covered it, the tap would
        // deselect and the test would check something else.
        var point = board.Driver.ScreenPointOf(tile.Transform.Position + new Vector3(0f, GameTemplates.TouchTop, 0.3f));
        Assert.True(board.Input.Cast(point, out var hit));
        Assert.Equal("tile", hit.Transform.GameObject.Tag);
        board.Driver.Touch.Tap(point);
        Assert.Equal(Vertical, board.Input.SelectedPlayerType);
        Assert.Empty(UndoManager.Instance!.UndoList);

        // 7 units along X from the board's centre and half a unit lower, a point that belongs to
        // no tile or piece.
        var background = board.Driver.ScreenPointOf(GameScene.BoardCentre + new Vector3(7f, -0.5f, 0f));
        board.Driver.Touch.Tap(background);
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
    }

    /// <summary>
    /// These strings are also the keys of the switches in the test. One that matches no arm falls
    /// through to the default without an error, so a changed name has to be changed there too.
    /// </summary>
    public static TheoryData<string> UnderTheWidget => new() { "a tile of the path", "a piece off the path", "empty board", "the undo button itself" };

    /// <summary>
    /// A tap or a hold on an interface widget is the widget's: it neither moves the selected piece,
    /// switches or drops the selection, nor starts the peek, whatever lies on the board behind it.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnderTheWidget))]
    public void A_touch_on_an_interface_widget_leaves_the_board_alone(string behind)
    {
        using var board = new Board(TwoPieces());
        var v = board.Piece(Vertical);
        var driver = board.Driver;
        board.Tap(v);
        var point = behind switch
        {
            "a tile of the path" => Cover(board, driver.ScreenPointOfCell(Board.C(7, 4))),
            "a piece off the path" => Cover(board, driver.ScreenPointOfPiece(board.Piece(Horizontal))),
            "empty board" => Cover(board, driver.ScreenPointOfCell(Board.C(0, 8))),
            _ => GameScreen.ScreenCentre(GameController.Instance!.UndoButton!),
        };
        // Checked first, because the rest proves nothing unless the point really is over the
        // interface.
        Assert.True(EventSystem.Of(driver.World).IsPointerOverUI(point));

        // The state right after the column piece was selected: still selected, (7, 4) still on its
        // path, no peek, no move, no undo record.
        void AssertUntouched()
        {
            Assert.Equal(Vertical, board.Input.SelectedPlayerType);
            Assert.Contains((7, 4), board.PathOf(v));
            Assert.False(board.Input.LogPressed);
            Assert.Equal(Board.C(4, 4), v.CurrentGridPosition);
            Assert.Empty(UndoManager.Instance!.UndoList);
        }

        driver.Touch.Tap(point);
        Assert.True(driver.Settle());
        AssertUntouched();

        driver.Touch.Press(point);
        // Half a second is longer than both the piece hold and the peek delay, so either would
        // have fired without the widget.
        driver.Touch.Hold(0.5f);
        AssertUntouched();
        driver.Touch.Release();
        Assert.True(driver.Settle());
        AssertUntouched();

        // Without the widget the same tap reaches the board.
        if (behind == "the undo button itself") return;
        // Single throws unless exactly one root has this name, which must match the one given in
        // Cover.
        GameObject.Destroy(driver.World.Scenes.AllRoots().Single(r => r.Name == "Widget canvas"));
        driver.Touch.Wait();
        Assert.False(EventSystem.Of(driver.World).IsPointerOverUI(point));
        driver.Touch.Tap(point);
        // Pairs of selection and undo count. The path tile moves the piece (None, 1), the other
        // piece takes the selection (Horizontal, 0), and empty board drops it (None, 0). Nothing
        // settles before the read, so the undo record must exist as soon as the move has started.
        Assert.Equal(behind switch
        {
            "a tile of the path" => (PlayerType.None, 1),
            "a piece off the path" => (Horizontal, 0),
            _ => (PlayerType.None, 0),
        }, (board.Input.SelectedPlayerType, UndoManager.Instance!.UndoList.Count));
    }

    /// <summary>Puts a plain widget that takes touches over a screen point and answers that point.</summary>
    static System.Numerics.Vector2 Cover(Board board, System.Numerics.Vector2 point)
    {
        var root = new GameObject("Widget canvas", board.Driver.World);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = 5;
        var widget = RectTransform.Create("Widget", root.Transform, new System.Numerics.Vector2(60f, 60f));
        // The point is in screen coordinates and has to be converted to the canvas's own before it
        // can place the widget.
        widget.AnchoredPosition = canvas.ScreenToCanvas(point);
        // The Image is the only thing added to the widget, and it is what makes the pointer test
        // find it.
        widget.GameObject.AddComponent<Image>();
        return point;
    }
}
