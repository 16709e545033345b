/*
 * Plays scripted moves on small boards and checks what a crossing does to the trigger's lever, its
 * target and the undo record. A table of cases feeds one theory that compares the state after the
 * last move. The separate facts watch what happens during or just after a move: the shake of an
 * occupied target and the running arrows. Each test builds its own board and advances its time
 * itself.
 */
using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>Triggers switch their target as the right kind of piece crosses them, and only when the lever changes side.</summary>
public class TriggerTests
{
    const PlayerType H = PlayerType.Horizontal, V = PlayerType.Vertical, R = PlayerType.RightDiagonal, L = PlayerType.LeftDiagonal;

    /// <summary>
    /// TargetOn and IsLeft are the state expected after the whole script, Flips the number of lever
    /// changes over all its moves. Level is a function, so the level is built inside the test that
    /// plays it.
    /// </summary>
    public sealed record Case(string Name, Func<LevelBuilder> Level, string Script, bool TargetOn, bool IsLeft, int Flips)
    {
        public override string ToString() => Name;
    }

    // A trigger at (4,3) switching the flip tile at (1,7); the portal sits out of the way.
    static LevelBuilder T(PlayerType operatedBy, bool isLeft, int x = 4, int y = 3) =>
        new LevelBuilder().Portal(8, 8).Flip(1, 7).Trigger(x, y, operatedBy, 1, 7, ElementType.Flip, isLeft);

    /// <summary>
    /// Semicolons separate the moves of a script. In the jump case the piece pushes the lever left
    /// on 4,0&gt;4,6, is carried from the jumping tile at (4,7) to (4,1) and crosses again in the
    /// same direction. The lever is already left, so the target stays off and Flips is 1, not 2.
    /// </summary>
    public static readonly TheoryData<Case> Cases = new()
    {
        new("horizontal, left to right, lever on the right side", () => T(H, false).Piece(4, 0, H), "4,0>4,6", false, true, 1),
        new("horizontal, right to left", () => T(H, true).Piece(4, 6, H), "4,6>4,0", false, false, 1),
        new("horizontal, there and back switches the target back", () => T(H, false).Piece(4, 0, H), "4,0>4,6;4,6>4,1", true, false, 2),
        new("horizontal, pushed towards the side it is on", () => T(H, true).Piece(4, 0, H), "4,0>4,6", true, true, 0),
        new("horizontal, twice from the same side", () => T(H, false).Piece(4, 0, H).Jump(4, 7, 4, 1), "4,0>4,6;4,6>4,7;4,1>4,6", false, true, 1),
        new("vertical, downwards", () => T(V, false).Piece(1, 3, V), "1,3>7,3", false, true, 1),
        new("vertical, upwards", () => T(V, true).Piece(7, 3, V), "7,3>1,3", false, false, 1),
        new("right diagonal, up and to the right", () => T(R, false).Piece(6, 1, R), "6,1>2,5", false, true, 1),
        new("right diagonal, down and to the left", () => T(R, true).Piece(2, 5, R), "2,5>6,1", false, false, 1),
        new("left diagonal, down and to the right", () => T(L, false).Piece(2, 1, L), "2,1>6,5", false, true, 1),
        new("left diagonal, up and to the left", () => T(L, true).Piece(6, 5, L), "6,5>2,1", false, false, 1),
        new("the wrong kind crosses it", () => T(H, false).Piece(1, 3, V), "1,3>7,3", true, false, 0),
        new("a stack crosses it only as its owner's kind", () => T(V, false).Piece(4, 0, H, V), "4,0>4,6", true, false, 0),
        new("a piece starting on it does not operate it", () => T(H, false).Piece(4, 3, H), "4,3>4,6", true, false, 0),
        new("a piece ending on it operates it", () => T(H, false).Piece(4, 0, H), "4,0>4,3", false, true, 1),
        new("a trigger beyond the destination is not crossed", () => T(H, false).Piece(4, 0, H), "4,0>4,2", true, false, 0),
    };

    [Theory, MemberData(nameof(Cases))]
    public void Crossing_a_trigger(Case c)
    {
        using var board = new ElementBoard(c.Level());
        board.Play(c.Script);
        var trigger = board.Tile(4, 3);
        Assert.Equal((c.TargetOn, c.IsLeft), (board.Tile(1, 7).ElementState, trigger.IsLeft));
        // A lever change is recorded as the trigger's cell in the action list of its move, so a
        // push that changes nothing must leave no entry for undo to reverse.
        Assert.Equal(c.Flips, board.Undo.UndoList.Sum(m => m.ListOfActions.Count(p => p == new Vector2(4, 3))));
    }

    [Fact]
    public void An_occupied_target_is_not_switched_and_its_occupant_shakes()
    {
        using var board = new ElementBoard(T(H, false).Piece(4, 0, H).Piece(1, 7, V, R));
        var rest = board[V].Transform.Position;
        var carriedRest = board[R].Transform.Position;
        board.Start(4, 0, 4, 6);
        float furthest = 0f, carriedFurthest = 0f;
        // The pieces come back to rest, so the end position alone would not show a shake. The
        // condition is evaluated as the board runs and keeps the peak distance of both pieces,
        // until input unlocks.
        board.Driver.Host.RunUntil(() =>
        {
            furthest = MathF.Max(furthest, Vector3.Distance(rest, board[V].Transform.Position));
            carriedFurthest = MathF.Max(carriedFurthest, Vector3.Distance(carriedRest, board[R].Transform.Position));
            return InputManager.ClickAllow;
        });
        // The lower bound proves that the piece moved at all, the upper one that it only trembled
        // in place.
        Assert.InRange(furthest, 0.005f, 0.08f);
        Assert.InRange(carriedFurthest, 0.005f, 0.08f);
        Assert.True(board.Tile(1, 7).ElementState);
        Assert.False(board.Tile(4, 3).IsLeft);
        Assert.Empty(board.Undo.CurrentMove.ListOfActions);
        board.Driver.Run(0.6f);
        Assert.True(Vector3.Distance(rest, board[V].Transform.Position) < 1e-3f);
    }

    [Fact]
    public void Only_the_arrow_of_the_lever_side_keeps_running()
    {
        using var board = new ElementBoard(T(H, true).Piece(4, 6, H));
        var controller = board.Tile(4, 3).Transform.Find("Trigger(Clone)")!.GameObject.GetComponent<TriggerController>()!;
        Assert.True(controller.TriggerRightSequence?.IsPlaying());
        // The left arrow has no sequence yet. After the crossing the right one must exist but be
        // stopped, since Assert.False fails on null as well.
        Assert.Null(controller.TriggerLeftSequence);
        board.Play("4,6>4,0");
        board.Driver.Run(0.6f);
        Assert.True(controller.TriggerLeftSequence?.IsPlaying());
        Assert.False(controller.TriggerRightSequence?.IsPlaying());
    }

    /// <summary>
    /// The lever pushed over near the end of a move and put back by an undo at once, within the half
    /// second the first push waits to stop its old arrow: the arrow of the side it is back on keeps running.
    /// </summary>
    [Fact]
    public void An_undo_right_after_a_crossing_leaves_the_arrow_of_the_restored_side_running()
    {
        // The trigger lies one cell before the destination, so the move unlocks soon after the
        // lever turns and the undo can fall within the half second.
        using var board = new ElementBoard(T(H, false, 4, 5).Piece(4, 0, H));
        var controller = board.Tile(4, 5).Transform.Find("Trigger(Clone)")!.GameObject.GetComponent<TriggerController>()!;
        board.Start(4, 0, 4, 6);
        Assert.True(board.Driver.Host.RunUntil(() => board.Tile(4, 5).IsLeft, 2f));
        float crossed = board.Time;
        Assert.True(board.RunUntilUnlocked());
        board.Undo.StartUndo();
        Assert.False(board.Tile(4, 5).IsLeft);
        // Guards the premise: with a later undo the first push would have no stop left pending,
        // and the checks below would prove nothing about it.
        Assert.True(board.Time - crossed < 0.5f);
        board.Driver.Run(0.6f);
        Assert.True(controller.TriggerLeftSequence?.IsPlaying());
        Assert.False(controller.TriggerRightSequence?.IsPlaying());
    }
}
