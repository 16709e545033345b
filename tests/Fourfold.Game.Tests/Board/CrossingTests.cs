/*
 * Plays moves on small boards and compares the enter and exit events of the tiles' touch volumes
 * with the cells the rules expect. Tests tap the piece first, attach the recorders, and then tap
 * the destination, so the log starts with the move itself; after Settle they compare it with the
 * path from Between or with a written list. Besides plain travel they cover stacking hops, a
 * lifted flight, flip tiles and a pillar that turns a piece back.
 */
using System.Numerics;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>
/// The touch volumes a travelling piece passes through are exactly the tiles the rules mean: every
/// path tile after its start up to its destination, in order; it leaves its start; it never touches
/// a tile beyond its destination or beside its line.
/// </summary>
public class CrossingTests
{
    public static TheoryData<PlayerType, (int, int), (int, int), (int, int)[]> Lines => new()
    {
        // Each start is a god tile powering tiles right beside the line (and one beyond the
        // destination), so those tiles' volumes are switched on and could be touched.
        { Horizontal, (4, 1), (4, 5), new[] { (3, 2), (5, 3), (3, 4), (5, 5), (3, 5), (4, 7) } },
        { Vertical, (7, 4), (3, 4), new[] { (6, 3), (5, 5), (4, 3), (3, 5), (3, 3), (1, 4) } },
        { RightDiagonal, (6, 2), (3, 5), new[] { (5, 2), (6, 3), (4, 3), (5, 4), (3, 4), (4, 5), (1, 7) } },
        { LeftDiagonal, (1, 1), (4, 4), new[] { (1, 2), (2, 1), (2, 3), (3, 2), (3, 4), (4, 3), (6, 6) } },
    };

    static List<(int, int)> Between((int x, int y) from, (int x, int y) to)
    {
        // The sign of each difference gives a step of -1, 0 or 1 per axis. From (6, 2) to (3, 5)
        // the step is (-1, 1), giving (5, 3), (4, 4), (3, 5): the start is left out and the end
        // included. The loop stops on hitting the end cell exactly, so both cells must share a
        // row, column or diagonal.
        int dx = Math.Sign(to.x - from.x), dy = Math.Sign(to.y - from.y);
        var cells = new List<(int, int)>();
        for (var c = (x: from.x + dx, y: from.y + dy); ; c = (c.x + dx, c.y + dy))
        {
            cells.Add(c);
            if (c == to) break;
        }
        return cells;
    }

    static (int, int) Cell(Crossing c) => ((int)c.Cell.X, (int)c.Cell.Y);

    [Theory]
    [MemberData(nameof(Lines))]
    public void A_travelling_piece_enters_each_tile_up_to_its_destination_and_nothing_else(PlayerType kind, (int x, int y) start, (int x, int y) end, (int, int)[] beside)
    {
        var level = new LevelBuilder().Piece(start.x, start.y, kind).God(start.x, start.y, beside).Build();
        using var board = new Board(level);
        var piece = board.Piece(kind);
        board.Tap(piece);
        // Makes sure the neighbouring volumes are switched on; with dead volumes, finding no
        // crossing beside the line would prove nothing.
        foreach (var b in beside) Assert.True(TileUtility.TouchCollider(board.Tile(b.Item1, b.Item2))!.Enabled, $"{b} should be live");
        var log = board.RecordCrossings();
        board.Tap(end.x, end.y);
        Assert.True(board.Driver.Settle());
        Assert.Equal(Board.C(end.x, end.y), piece.CurrentGridPosition);

        var expected = Between(start, end);
        var mine = log.Where(c => c.Piece == kind).ToList();
        Assert.Equal(expected, mine.Where(c => c.Enter).Select(Cell).ToList());
        var left = mine.Where(c => !c.Enter).Select(Cell).ToList();
        Assert.Contains(start, left);
        // The piece comes to rest on its destination, so an exit from there would mean that it
        // overshot or bounced.
        Assert.DoesNotContain(end, left);
        // Exits are checked as well as entries, so a tile off the path is caught by either event.
        Assert.All(mine, c => Assert.True(Cell(c) == start || expected.Contains(Cell(c)), $"touched {Cell(c)}"));
    }

    [Fact]
    public void A_stacking_move_enters_up_to_the_approach_tile_and_its_hop_enters_the_destination()
    {
        // The destination holds a stack of two, so the piece travels to (4, 4) and hops from there
        // onto (4, 5). The powered tiles lie beside the line.
        var level = new LevelBuilder().Piece(4, 1, Horizontal).Piece(4, 5, Vertical, RightDiagonal).God(4, 1, (3, 3), (5, 4), (3, 5)).Build();
        using var board = new Board(level);
        board.Tap(board.Piece(Horizontal));
        var log = board.RecordCrossings();
        board.Tap(4, 5);
        Assert.True(board.Driver.Settle());
        var mine = log.Where(c => c.Piece == Horizontal).ToList();
        Assert.Equal(new[] { (4, 2), (4, 3), (4, 4), (4, 5) }, mine.Where(c => c.Enter).Select(Cell).ToList());
        Assert.Contains((4, 1), mine.Where(c => !c.Enter).Select(Cell));
        // The newcomer goes to the end of the list, after the piece already carried.
        Assert.Equal(new[] { RightDiagonal, Horizontal }, board.Piece(Vertical).StackedPlayers);
    }

    [Fact]
    public void A_hop_onto_a_neighbour_carrying_two_still_enters_its_tile()
    {
        var level = new LevelBuilder().Piece(4, 4, Horizontal).Piece(4, 5, Vertical, RightDiagonal, LeftDiagonal).Build();
        using var board = new Board(level);
        board.Tap(board.Piece(Horizontal));
        var log = board.RecordCrossings();
        board.Tap(4, 5);
        Assert.True(board.Driver.Settle());
        Assert.Contains(new Crossing(Board.C(4, 5), true, Horizontal), log);
        // Two were carried before the hop, and the moved piece makes three.
        Assert.Equal(3, board.Piece(Vertical).StackedPlayers.Count);
    }

    [Theory]
    [InlineData(2.0f, false)]
    [InlineData(0.0f, true)]
    public void A_piece_flying_two_units_up_crosses_nothing_one_on_the_floor_crosses_the_live_tiles(float rise, bool crosses)
    {
        // A standing stack of three under the flight shows the rise clears stacks too.
        var level = new LevelBuilder().Piece(4, 0, Horizontal).Piece(4, 3, RightDiagonal, LeftDiagonal, Vertical).Build();
        using var board = new Board(level);
        board.Tap(board.Piece(Horizontal));
        var log = board.RecordCrossings();
        var flyer = board.Piece(RightDiagonal);
        var lift = new Vector3(0f, rise, 0f);
        // The owner of the stack is swept along row 4 a cell per frame, at the chosen height.
        flyer.Transform.Position = PlayerUtility.GetPlayerTransformPosition(Board.C(4, 8)) + lift;
        // This frame lets physics take in the jump to (4, 8); clearing the log afterwards removes
        // whatever the jump itself crossed.
        board.Driver.Host.Step();
        log.Clear();
        for (int y = 8; y >= 1; y--)
        {
            flyer.Transform.Position = PlayerUtility.GetPlayerTransformPosition(Board.C(4, y)) + lift;
            board.Driver.Host.Step();
        }
        // The run at height 0 is the control: it has to log something, which shows that the tiles
        // were live when the raised flight logged nothing.
        Assert.Equal(crosses, log.Any(c => c.Piece == RightDiagonal));
    }

    [Theory]
    [InlineData(Horizontal, 4, 1, 4, 5)]
    [InlineData(Vertical, 1, 4, 5, 4)]
    [InlineData(RightDiagonal, 7, 1, 4, 4)]
    [InlineData(LeftDiagonal, 1, 1, 4, 4)]
    public void A_stack_turned_over_on_a_flip_tile_crosses_nothing_more(PlayerType owner, int sx, int sy, int fx, int fy)
    {
        // Takes the other three kinds in this fixed order, so for Horizontal the stack is
        // Vertical, RightDiagonal, LeftDiagonal.
        var carried = new[] { Horizontal, Vertical, RightDiagonal, LeftDiagonal }.Where(k => k != owner).ToArray();
        var level = new LevelBuilder().Piece(sx, sy, owner, carried).Element(fx, fy, ElementType.Flip).Build();
        using var board = new Board(level);
        board.Tap(board.Piece(owner));
        var log = board.RecordCrossings();
        board.Tap(fx, fy);
        Assert.True(board.Driver.Settle());
        // Turning the stack over brings the last carried piece to the bottom, so that one now
        // stands on the tile: LeftDiagonal when the owner is Horizontal.
        Assert.Equal(carried[^1], board.Tile(fx, fy).StandingPlayerType);
        int arrival = log.IndexOf(new Crossing(Board.C(fx, fy), true, owner));
        Assert.True(arrival >= 0);
        // The log is not filtered by piece here, so an entry by a carried piece would also break
        // the match.
        Assert.Equal(Between((sx, sy), (fx, fy)), log.Where(c => c.Enter).Select(Cell).ToList());
        // The owner's arrival has to be the last event of all, which rules out both entries and
        // exits caused by the turning.
        Assert.Equal(arrival, log.Count - 1);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_turned_back_by_a_pillar_onto_a_trigger_crosses_it_once(bool stack)
    {
        var carried = stack ? new[] { Vertical } : Array.Empty<PlayerType>();
        // The piece is sent to the pillar at (4, 4) and ends one cell short, on the trigger at (4,
        // 3), which points at the flip tile on (0, 0).
        var level = new LevelBuilder().Piece(4, 0, Horizontal, carried)
            .Trigger(4, 3, Horizontal, 0, 0, ElementType.Flip, isLeft: false).Element(0, 0, ElementType.Flip)
            .Pillar(4, 4).Build();
        using var board = new Board(level);
        board.Move(4, 0, 4, 4);
        Assert.Equal(Board.C(4, 3), board.Piece(Horizontal).CurrentGridPosition);
        // The trigger started with isLeft false and its target switched on, so both values must
        // have changed.
        Assert.True(board.Tile(4, 3).IsLeft);
        Assert.False(board.Tile(0, 0).ElementState);
        // The list must hold exactly one entry, so a second firing recorded on the way back from
        // the pillar would fail here.
        Assert.Equal(new[] { Board.C(4, 3) }, UndoManager.Instance!.CurrentMove.ListOfActions);
    }
}
