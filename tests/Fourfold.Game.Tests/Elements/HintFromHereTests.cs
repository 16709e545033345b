using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Game.Solver;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

/// <summary>The hint from the current position: the first move of a shortest way on, shown as a hint step, with nothing undone.</summary>
public class HintFromHereTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal;

    // H carries V onto the flip; V (now the owner) takes the stack down into the portal; R follows diagonally.
    static LevelBuilder Level() => new LevelBuilder()
        .Piece(4, 0, H, V).Flip(4, 4).Portal(8, 4).Piece(4, 8, R)
        .Hint(4, 0, 4, 4).Hint(4, 4, 8, 4).Hint(4, 8, 6, 6).Hint(6, 6, 8, 4);

    // V can reach the portal only over the broken tile: once it has left that tile, the level is lost.
    static LevelBuilder DeadEnd() => new LevelBuilder().Piece(0, 4, V).Broken(1, 4).Portal(4, 4).Hint(0, 4, 4, 4);

    static void AskByKey(ElementBoard board)
    {
        board.Driver.World.Input.Press(GameAction.HintFromHere);
        board.Driver.Host.Step();
        AwaitAnswer(board);
    }

    // The search runs on a worker, which a headless run of frames can outpace: the wait is for the
    // worker first, then for the frame that takes up its answer.
    static void AwaitAnswer(ElementBoard board)
    {
        try { board.Hints.FromHereSearch?.Wait(TimeSpan.FromSeconds(60)); }
        catch (AggregateException e) when (e.InnerException is OperationCanceledException) { }
        Assert.True(board.Driver.Host.RunUntil(() => !board.Hints.SearchingFromHere, 5f), "the search never answered");
        board.Driver.Host.Step();
    }

    static Vector2 HintButtonCentre(ElementBoard board)
    {
        var rect = board.Driver.Controller.HintButton!.GetScreenRect();
        return new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
    }

    static SolverMove Shown(ElementBoard board)
    {
        var step = board.Hints.CurrentHintMove!;
        return new SolverMove(SolverBoard.CellOf(step[0][0], step[0][1]), SolverBoard.CellOf(step[1][0], step[1][1]));
    }

    /// <summary>Moves that leave the stored solution: its next step is no longer a shortest way on, or no longer possible.</summary>
    public static readonly TheoryData<string> OffTheSolution = new() { "4,8>5,7", "4,0>4,2", "4,0>4,2;4,8>5,7;4,2>4,3" };

    [Theory, MemberData(nameof(OffTheSolution))]
    public void The_shown_move_starts_a_shortest_solution_from_the_position_and_nothing_is_undone(string moves)
    {
        var level = Level().Build();
        using var board = new ElementBoard(level);
        board.Play(moves);
        int made = board.Undo.UndoList.Count;
        var solver = SolverBoard.FromLevelData(level);
        var here = LivePosition.Read(solver, board.Levels)!.Value;
        int remaining = Search.Solve(solver, here).Solution!.Count;

        AskByKey(board);

        Assert.True(board.Hints.ShowingFromHere);
        Assert.Equal(made, board.Undo.UndoList.Count);
        var move = Shown(board);
        var after = new Rules(solver).Play(here, move);
        Assert.True(after.HasValue, $"{move} is not a legal move here");
        Assert.Equal(remaining - 1, Search.Solve(solver, after!.Value.Next).Solution!.Count);
        // Shown as a hint step: the piece's path reaches the target, which carries the tap marker.
        var piece = board.Driver.PieceOn(LivePosition.GridPositionOf(move.From))!;
        Assert.Contains(board.Driver.TileAt(LivePosition.GridPositionOf(move.To))!, piece.TraversePath);
        Assert.True(board.Driver.Controller.TapAnimationObject!.ActiveSelf);

        board.Play(move.ToString());
        Assert.Equal(made + 1, board.Undo.UndoList.Count);
        Assert.False(board.Hints.HintMode);
        Assert.False(board.Driver.Controller.TapAnimationObject!.ActiveSelf);
        Assert.Equal(after.Value.Next, LivePosition.Read(solver, board.Levels));
    }

    [Fact]
    public void A_dead_position_gets_the_toast_and_undo_still_works()
    {
        using var board = new ElementBoard(DeadEnd());
        board.Play("0,4>1,4;1,4>0,4");
        Toast.Instance!.ToastString = "";

        AskByKey(board);

        Assert.Equal(LanguageManager.GetText(HintManager.NoWayFromHere), Toast.Instance.ToastString);
        Assert.False(board.Hints.HintMode);
        Assert.Equal(2, board.Undo.UndoList.Count);
        board.Play("u");
        Assert.Single(board.Undo.UndoList);
    }

    [Fact]
    public void A_winnable_position_gets_no_toast()
    {
        using var board = new ElementBoard(DeadEnd());
        board.Play("0,4>1,4");
        Toast.Instance!.ToastString = "";
        AskByKey(board);
        Assert.Equal("", Toast.Instance.ToastString);
        Assert.Equal("1,4>4,4", Shown(board).ToString());
    }

    public static readonly TheoryData<float, bool> Presses = new() { { 0.1f, false }, { 0.3f, false }, { 0.7f, true } };

    [Theory, MemberData(nameof(Presses))]
    public void A_long_press_of_the_hint_button_hints_from_here_and_a_short_one_is_the_stored_hint(float held, bool fromHere)
    {
        using var board = new ElementBoard(Level());
        board.Play("4,8>5,7");
        var touch = board.Driver.Touch;
        touch.Press(HintButtonCentre(board));
        touch.Hold(held);
        touch.Release();
        AwaitAnswer(board);
        board.Driver.Run(0.3f);

        Assert.True(board.Hints.HintMode);
        Assert.Equal(fromHere, board.Hints.FromHere);
        if (fromHere)
        {
            Assert.Single(board.Undo.UndoList);
            Assert.Equal("R", board.StackAt(5, 7));
        }
        else
        {
            // The stored hint: back to the start, its first step shown.
            Assert.Empty(board.Undo.UndoList);
            Assert.Equal(1, board.Hints.HintIndex);
            Assert.Equal(new[] { 4, 0, 4, 4 }, board.Hints.CurrentHintMove!.SelectMany(c => c));
        }
    }

    [Fact]
    public void A_press_slid_off_the_button_before_the_hold_ends_asks_for_nothing()
    {
        using var board = new ElementBoard(Level());
        board.Play("4,8>5,7");
        var touch = board.Driver.Touch;
        touch.Press(HintButtonCentre(board));
        touch.Move(HintButtonCentre(board) - new Vector2(400f, 0f), 3);
        touch.Hold(0.7f);
        touch.Release();
        board.Driver.Run(0.3f);
        Assert.False(board.Hints.HintMode);
        Assert.Single(board.Undo.UndoList);
    }

    [Fact]
    public void A_change_of_the_board_before_the_answer_is_shown_drops_it()
    {
        using var board = new ElementBoard(Level());
        board.Play("4,8>5,7");
        Assert.True(board.Hints.HintFromHere());
        // The undo lands in the same frame, before the answer can be shown.
        board.Undo.StartUndo();
        AwaitAnswer(board);
        board.Driver.Run(1f);
        Assert.False(board.Hints.HintMode);
        Assert.False(board.Driver.Controller.TapAnimationObject?.ActiveSelf ?? false);
        Assert.Empty(board.Undo.UndoList);
    }

    [Fact]
    public void Undo_and_the_stored_hint_take_over_from_a_move_shown_from_here()
    {
        using var board = new ElementBoard(Level());
        board.Play("4,8>5,7;4,0>4,2");
        AskByKey(board);
        Assert.True(board.Hints.ShowingFromHere);
        board.Play("u");
        Assert.False(board.Hints.HintMode);
        Assert.Single(board.Undo.UndoList);
        Assert.Equal("H V", board.StackAt(4, 0));

        AskByKey(board);
        Assert.True(board.Hints.ShowingFromHere);
        board.Play("h");
        Assert.True(board.Hints.HintMode);
        Assert.False(board.Hints.FromHere);
        Assert.Empty(board.Undo.UndoList);
    }

    [Fact]
    public void The_key_is_refused_while_a_move_runs_and_in_the_stored_hint()
    {
        using var board = new ElementBoard(Level());
        board.Start(4, 0, 4, 2);
        board.Driver.Run(0.1f);
        Assert.False(board.Hints.HintFromHere());
        Assert.True(board.RunUntilUnlocked());
        board.Play("h");
        Assert.False(board.Hints.HintFromHere());
        Assert.False(board.Hints.FromHere);
    }
}
