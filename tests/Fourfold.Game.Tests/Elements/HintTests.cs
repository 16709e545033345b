/*
 * Checks hint mode from the request to the last step of the stored solution. Asking for a hint
 * first undoes the moves made, then shows one step at a time through the hinted piece's path and a
 * tap marker; playing that step brings up the next. The hint button takes no taps meanwhile, and a
 * tap on a wrong tile or piece leaves the mode without moving anything. Most tests use one
 * four-step level and compare board snapshots to prove that nothing else changed.
 */
using System.Numerics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>Hint mode: back to the start, then the stored solution shown step by step under the player's taps.</summary>
public class HintTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    // H carries V onto the flip; V (now the owner) takes the stack down into the portal; R follows diagonally.
    static LevelBuilder Level() => new LevelBuilder()
        .Piece(4, 0, H, V).Flip(4, 4).Portal(8, 4).Piece(4, 8, R)
        .Hint(4, 0, 4, 4).Hint(4, 4, 8, 4).Hint(4, 8, 6, 6).Hint(6, 6, 8, 4);

    /// <summary>
    /// Call this only once a hint has been shown: the controller's marker may be null before that.
    /// </summary>
    static GameObject Marker(ElementBoard board) => board.Driver.Controller.TapAnimationObject!;

    [Fact]
    public void Hint_after_three_moves_undoes_them_and_shows_the_first_step()
    {
        using var board = new ElementBoard(Level());
        var start = board.Snapshot();
        // H walks out and back, so only R ends away from its start, yet all three moves must come
        // off the undo list.
        board.Play("4,0>4,2;4,8>5,7;4,2>4,0");
        Assert.Equal(3, board.Undo.UndoList.Count);

        board.Play("h");
        Assert.Empty(board.Undo.UndoList);
        UndoTests.AssertSame(start, board.Snapshot());
        Assert.True(board.Hints.HintMode);
        // The index is already past the step on show: 1 while the first step is displayed, 2 while
        // the second is.
        Assert.Equal(1, board.Hints.HintIndex);
        // A step is a pair of cells, from and to; SelectMany flattens it to four numbers.
        Assert.Equal(new[] { 4, 0, 4, 4 }, board.Hints.CurrentHintMove!.SelectMany(c => c));
        Assert.Contains(board.Tile(4, 4), board[H].TraversePath);
        Assert.True(Marker(board).ActiveSelf);
        // Over an empty target the marker floats 0.25 above the tile; a stack standing there
        // raises it.
        Assert.Equal(board.Tile(4, 4).Transform.Position.Y + 0.25f, Marker(board).Transform.Position.Y, 3);
        var hint = board.Driver.Controller.HintButton!;
        Assert.False(hint.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    [Fact]
    public void Following_every_step_solves_the_level_and_ends_hint_mode()
    {
        using var board = new ElementBoard(Level());
        board.Play("h;4,0>4,4;4,4>8,4;4,8>6,6;6,6>8,4");
        Assert.Equal(1, board.Driver.Controller.LevelDoneCount);
        Assert.False(board.Hints.HintMode);
        Assert.True(board.Driver.Controller.HintButton!.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The portal's face loses its marker part and the tap marker is gone.
        Assert.False(board.Tile(8, 4).Transform.GetChild(2).GameObject.GetComponent<Fourfold.Engine.Rendering.Renderer>()!.Enabled);
        Assert.False(Marker(board).ActiveSelf);
        Assert.False(InputManager.ClickAllow);
    }

    [Fact]
    public void A_lone_piece_on_a_flip_in_hint_mode_ends_its_move_on_arrival()
    {
        var level = new LevelBuilder().Piece(4, 0, H).Flip(4, 4).Portal(8, 8).Hint(4, 0, 4, 4);
        using var board = new ElementBoard(level);
        board.Play("h");
        board.Start(4, 0, 4, 4);
        // The travel takes 0.7 s; outside hint mode the turn would hold the board another 0.65 s.
        board.Driver.Run(0.8f);
        Assert.True(InputManager.ClickAllow);
        Assert.Equal("H", board.StackAt(4, 4));
    }

    /// <summary>
    /// Where is a function because a screen point can be worked out only once the board is built;
    /// Leaves tells whether the tap should end hint mode.
    /// </summary>
    public sealed record Tap(string Name, Func<ElementBoard, Vector2> Where, bool Leaves)
    {
        public override string ToString() => Name;
    }

    public static readonly TheoryData<Tap> Taps = new()
    {
        new("another tile of the hinted piece's path", b => b.Driver.ScreenPointOf(b.Tile(4, 2).Transform.Position), true),
        new("another piece", b => b.Driver.ScreenPointOf(b[R].Transform.Position), true),
        new("the hinted piece itself", b => b.Driver.ScreenPointOf(b[H].Transform.Position), false),
        new("the board's background", b => new Vector2(20f, 360f), false),
    };

    [Theory, MemberData(nameof(Taps))]
    public void A_tap_that_is_not_the_step(Tap tap)
    {
        using var board = new ElementBoard(Level());
        // The hint takes the first move back, so the snapshot below is the level's start with step
        // one on show.
        board.Play("4,0>4,2;h");
        var before = board.Snapshot();
        board.Driver.Touch.Tap(tap.Where(board));
        board.Driver.Run(0.6f);
        // Even a tap that leaves hint mode must not move a piece. Tile (4, 2) is within H's reach,
        // but the step asks for (4, 4).
        UndoTests.AssertSame(before, board.Snapshot());
        Assert.Equal(!tap.Leaves, board.Hints.HintMode);
        var hint = board.Driver.Controller.HintButton!.GameObject.GetComponent<CanvasGroup>()!;
        Assert.Equal(tap.Leaves, hint.BlocksRaycasts);
        if (tap.Leaves)
        {
            Assert.Equal(1f, hint.Alpha, 3);
            Assert.Empty(board[H].TraversePath);
        }
    }

    [Fact]
    public void Leaving_hint_mode_and_asking_again_starts_from_the_first_step()
    {
        using var board = new ElementBoard(Level());
        var start = board.Snapshot();
        board.Play("h;4,0>4,4");
        // The flip has made V the owner, so the second step starts from the flip tile with V
        // leading the stack.
        Assert.Equal(new[] { 4, 4, 8, 4 }, board.Hints.CurrentHintMove!.SelectMany(c => c));
        Assert.Equal(2, board.Hints.HintIndex);

        // A tap on another piece leaves hint mode with one step carried out.
        board.Driver.Touch.Tap(board.Driver.ScreenPointOf(board[R].Transform.Position));
        board.Driver.Run(0.6f);
        Assert.False(board.Hints.HintMode);

        // One step has been carried out by now; the new request undoes it and begins again at
        // index 1 instead of going on from the second step.
        board.Play("h");
        Assert.True(board.Hints.HintMode);
        Assert.Equal(1, board.Hints.HintIndex);
        Assert.Equal(new[] { 4, 0, 4, 4 }, board.Hints.CurrentHintMove!.SelectMany(c => c));
        UndoTests.AssertSame(start, board.Snapshot());
        // And the steps play through from there to the end.
        board.Play("4,0>4,4;4,4>8,4;4,8>6,6;6,6>8,4");
        Assert.Equal(1, board.Driver.Controller.LevelDoneCount);
    }

    [Fact]
    public void The_hint_button_waits_for_the_board()
    {
        using var board = new ElementBoard(Level());
        board.Start(4, 0, 4, 2);
        board.Driver.Run(0.2f);
        // The call comes 0.2 s into a move. It is dropped, not queued: after the board unlocks,
        // hint mode is still off and the move is still listed.
        board.Hints.HintAction();
        Assert.True(board.RunUntilUnlocked());
        board.Driver.Run(0.2f);
        Assert.False(board.Hints.HintMode);
        Assert.Single(board.Undo.UndoList);
    }

    [Fact]
    public void Undo_is_refused_in_hint_mode()
    {
        using var board = new ElementBoard(Level());
        board.Play("h;4,0>4,4");
        // StartUndo returns without effect here, so the one step played stays listed and the stack
        // stays flipped.
        board.Undo.StartUndo();
        Assert.Single(board.Undo.UndoList);
        Assert.Equal("V H", board.StackAt(4, 4));
    }

    [Fact]
    public void Marker_floats_above_a_stack_on_the_target()
    {
        // The only step ends on a stack of two and does not finish the level, which shows both the
        // raised marker and what happens when the steps run out.
        var level = new LevelBuilder().Piece(4, 0, H).Piece(4, 5, V, R).Portal(8, 8).Hint(4, 0, 4, 5);
        using var board = new ElementBoard(level);
        board.Play("h");
        // Two pieces on the target lift the marker to 1.14 above the tile, against 0.25 when it is
        // empty.
        Assert.Equal(board.Tile(4, 5).Transform.Position.Y + 1.14f, Marker(board).Transform.Position.Y, 3);
        board.Play("4,0>4,5");
        Assert.Equal("V R H", board.StackAt(4, 5));
        // The whole solution has been shown: no further marker, and hint mode stays on.
        Assert.False(Marker(board).ActiveSelf);
        Assert.True(board.Hints.HintMode);
    }
}
