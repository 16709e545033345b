using System.Numerics;

namespace Fourfold.Game.Tests.Elements;

using Fourfold.Game.Board;

/// <summary>
/// Path building looks ahead at the first trigger on the path: when crossing it would switch on
/// a switched-off target further along, the target is walled for the path. That prediction and
/// the crossing itself must agree on the lever's side for every line and approach direction.
/// </summary>
public class TriggerLookAheadTests
{
    // Each kind's line, one way along it; the other approach is its opposite.
    public static TheoryData<PlayerType, int, int> Lines => new()
    {
        { PlayerType.Horizontal, 0, 1 },
        { PlayerType.Vertical, 1, 0 },
        { PlayerType.RightDiagonal, -1, 1 },
        { PlayerType.LeftDiagonal, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_look_ahead_predicts_the_side_the_crossing_takes(PlayerType kind, int dx, int dy)
    {
        var outcomes = new List<bool>();
        foreach (int sign in new[] { 1, -1 })
            foreach (bool isLeft in new[] { false, true })
            {
                var step = new Vector2(dx * sign, dy * sign);
                var trigger = new Vector2(4, 4);
                var start = trigger - 3 * step;
                var beyond = trigger + step;
                var target = trigger + 2 * step;
                var level = new LevelBuilder()
                    .Piece((int)start.X, (int)start.Y, kind)
                    .Trigger(4, 4, kind, (int)target.X, (int)target.Y, ElementType.JumpingTile, isLeft)
                    .Jump((int)target.X, (int)target.Y, 0, 8, on: false);
                using var board = new ElementBoard(level);
                string what = $"{kind} moving by ({step.X},{step.Y}) with the lever {(isLeft ? "left" : "right")}";

                var (path, _) = board.Session.PathOf(start);
                Assert.Contains(beyond, path);
                bool walled = !path.Contains(target);
                InputManager.Instance!.ClearPath();

                board.Play($"{start.X},{start.Y}>{beyond.X},{beyond.Y}");
                Assert.Equal(beyond, board[kind].CurrentGridPosition);
                bool switched = board.Tile(4, 4).IsLeft != isLeft;
                Assert.Equal(switched, board.Tile((int)target.X, (int)target.Y).ElementState);
                Assert.True(walled == switched, $"{what}: the look-ahead {(walled ? "walls" : "leaves open")} the target, the crossing {(switched ? "switches" : "leaves")} it");
                outcomes.Add(switched);
            }
        // Each line sees both outcomes, so the agreement is not that of two constants.
        Assert.Contains(true, outcomes);
        Assert.Contains(false, outcomes);
    }
}
