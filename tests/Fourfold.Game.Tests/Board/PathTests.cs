/*
 * Checks which tiles a selected piece may end on, and in what order they are listed. Most of it is
 * a table of small levels run through one theory, which taps the piece and compares its path with
 * the expected cells. Separate tests cover what a table row cannot show: that tiles walled off
 * during the path search get their status back, that god tiles open destinations outside the path,
 * and how long the reveal animation lasts.
 */
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

/// <summary>Which tiles a selected piece may end on, chosen by tapping it as a player does.</summary>
public class PathTests
{
    /// <summary>
    /// Each row holds a description, an unbuilt level, the cell of the piece to tap and its
    /// expected path. Cells are (row, column). The order matters: first the sense going up, or left
    /// for a row piece, then the opposite one, each from the nearest tile outwards. A stop such as
    /// a pillar is listed as the last tile of its sense, a hole is not listed, and a direction tile
    /// that lets the piece through is skipped while the tiles behind it are listed.
    /// </summary>
    public static TheoryData<string, LevelBuilder, (int, int), (int, int)[]> Cases => new()
    {
        { "open column: up first, then down", new LevelBuilder().Piece(4, 4, Vertical), (4, 4),
            new[] { (3, 4), (2, 4), (1, 4), (0, 4), (5, 4), (6, 4), (7, 4), (8, 4) } },
        { "diagonal in a corner has nowhere to go", new LevelBuilder().Piece(0, 0, RightDiagonal), (0, 0), Array.Empty<(int, int)>() },
        { "left diagonal from a corner runs the whole diagonal", new LevelBuilder().Piece(0, 0, LeftDiagonal), (0, 0),
            new[] { (1, 1), (2, 2), (3, 3), (4, 4), (5, 5), (6, 6), (7, 7), (8, 8) } },
        { "an occupied tile is included and ends the sense", new LevelBuilder().Piece(4, 2, Horizontal).Piece(4, 4, Vertical), (4, 2),
            new[] { (4, 1), (4, 0), (4, 3), (4, 4) } },
        { "a hole ends the sense with nothing added", new LevelBuilder().Piece(4, 4, Horizontal).Hole(4, 3), (4, 4),
            new[] { (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "an All direction tile is passed, not stood on", new LevelBuilder().Piece(4, 4, Horizontal).Direction(4, 5), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 6), (4, 7), (4, 8) } },
        { "Specific 'up' lets a piece below pass upwards", new LevelBuilder().Piece(5, 4, Vertical).Direction(3, 4, "up"), (5, 4),
            new[] { (4, 4), (2, 4), (1, 4), (0, 4), (6, 4), (7, 4), (8, 4) } },
        { "Specific 'up' stops a piece above moving down", new LevelBuilder().Piece(1, 4, Vertical).Direction(3, 4, "up"), (1, 4),
            new[] { (0, 4), (2, 4) } },
        { "Specific 'right' lets a row piece pass rightwards", new LevelBuilder().Piece(4, 3, Horizontal).Direction(4, 5, "right"), (4, 3),
            new[] { (4, 2), (4, 1), (4, 0), (4, 4), (4, 6), (4, 7), (4, 8) } },
        { "Specific 'right' stops a row piece moving left", new LevelBuilder().Piece(4, 7, Horizontal).Direction(4, 5, "right"), (4, 7),
            new[] { (4, 6), (4, 8) } },
        { "Specific 'topRight' lets a right diagonal pass upwards", new LevelBuilder().Piece(6, 2, RightDiagonal).Direction(4, 4, "topRight"), (6, 2),
            new[] { (5, 3), (3, 5), (2, 6), (1, 7), (0, 8), (7, 1), (8, 0) } },
        { "Specific 'bottomRight' stops a left diagonal moving up", new LevelBuilder().Piece(6, 6, LeftDiagonal).Direction(4, 4, "bottomRight"), (6, 6),
            new[] { (5, 5), (7, 7), (8, 8) } },
        { "a pillar is a stop", new LevelBuilder().Piece(4, 4, Horizontal).Pillar(4, 6), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6) } },
        { "a pillar stops a stack too", new LevelBuilder().Piece(4, 4, Horizontal, Vertical).Pillar(4, 6), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6) } },
        { "a lone piece passes an active flip", new LevelBuilder().Piece(4, 4, Horizontal).Element(4, 6, ElementType.Flip), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "a stack stops on an active flip", new LevelBuilder().Piece(4, 4, Horizontal, Vertical).Element(4, 6, ElementType.Flip), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6) } },
        { "a stack passes a switched-off flip", new LevelBuilder().Piece(4, 4, Horizontal, Vertical).Element(4, 6, ElementType.Flip, on: false), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "a swap tile with a free partner is passed", new LevelBuilder().Piece(4, 4, Horizontal).Swap(4, 6, 0, 0).Swap(0, 0, 4, 6), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "a swap tile with an occupied partner is a stop", new LevelBuilder().Piece(4, 4, Horizontal).Piece(0, 0, Vertical).Swap(4, 6, 0, 0).Swap(0, 0, 4, 6), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6) } },
        { "an interchange tile stops its own kinds", new LevelBuilder().Piece(4, 4, Horizontal).Interchange(4, 6, Vertical, Horizontal), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6) } },
        { "an interchange tile lets other kinds pass", new LevelBuilder().Piece(4, 4, Horizontal).Interchange(4, 6, Vertical, LeftDiagonal), (4, 4),
            new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "a stack walks by its owner's line", new LevelBuilder().Piece(4, 4, Vertical, Horizontal), (4, 4),
            new[] { (3, 4), (2, 4), (1, 4), (0, 4), (5, 4), (6, 4), (7, 4), (8, 4) } },
        // The look-ahead: a crossing that would switch the target on walls it for the path.
        { "trigger crossed left to right that switches its target: path ends before the target",
            new LevelBuilder().Piece(4, 1, Horizontal).Trigger(4, 3, Horizontal, 4, 6, ElementType.EndPortal, isLeft: false).Element(4, 6, ElementType.EndPortal, on: false), (4, 1),
            new[] { (4, 0), (4, 2), (4, 3), (4, 4), (4, 5) } },
        { "the same trigger on the side a rightward crossing leaves alone: path runs through the target",
            new LevelBuilder().Piece(4, 1, Horizontal).Trigger(4, 3, Horizontal, 4, 6, ElementType.EndPortal, isLeft: true).Element(4, 6, ElementType.EndPortal, on: false), (4, 1),
            new[] { (4, 0), (4, 2), (4, 3), (4, 4), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "trigger crossed right to left that switches its target: path ends before the target",
            new LevelBuilder().Piece(4, 8, Horizontal).Trigger(4, 5, Horizontal, 4, 2, ElementType.EndPortal, isLeft: true).Element(4, 2, ElementType.EndPortal, on: false), (4, 8),
            new[] { (4, 7), (4, 6), (4, 5), (4, 4), (4, 3) } },
        { "a leftward crossing of a trigger it leaves alone: path runs through the target",
            new LevelBuilder().Piece(4, 8, Horizontal).Trigger(4, 5, Horizontal, 4, 2, ElementType.EndPortal, isLeft: false).Element(4, 2, ElementType.EndPortal, on: false), (4, 8),
            new[] { (4, 7), (4, 6), (4, 5), (4, 4), (4, 3), (4, 2), (4, 1), (4, 0) } },
        { "a trigger of another kind does not wall its target",
            new LevelBuilder().Piece(4, 1, Horizontal).Trigger(4, 3, Vertical, 4, 6, ElementType.EndPortal, isLeft: false).Element(4, 6, ElementType.EndPortal, on: false), (4, 1),
            new[] { (4, 0), (4, 2), (4, 3), (4, 4), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "a piece standing on the trigger does not wall its target",
            new LevelBuilder().Piece(4, 3, Horizontal).Trigger(4, 3, Horizontal, 4, 6, ElementType.EndPortal, isLeft: false).Element(4, 6, ElementType.EndPortal, on: false), (4, 3),
            new[] { (4, 2), (4, 1), (4, 0), (4, 4), (4, 5), (4, 6), (4, 7), (4, 8) } },
        { "a target that is on is left to the walk (an active portal is a stop)",
            new LevelBuilder().Piece(4, 1, Horizontal).Trigger(4, 3, Horizontal, 4, 6, ElementType.EndPortal, isLeft: false).Element(4, 6, ElementType.EndPortal), (4, 1),
            new[] { (4, 0), (4, 2), (4, 3), (4, 4), (4, 5), (4, 6) } },
    };

    /// <summary>
    /// In the trigger rows the crossing direction decides. With isLeft false, a piece going right
    /// from (4, 1) over the trigger at (4, 3) would switch on the target at (4, 6), so its path
    /// ends at (4, 5). With isLeft true that crossing changes nothing and the path runs on to (4,
    /// 8). Going left, the two values swap roles.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void Selecting_a_piece_shows_the_tiles_it_may_end_on(string why, LevelBuilder level, (int x, int y) piece, (int, int)[] expected)
    {
        using var board = new Board(level.Build());
        // The rows give the piece's cell but not its kind, so it is looked up by position. A row
        // whose cell holds no piece would fail here.
        var p = board.Driver.PieceOn(Board.C(piece.x, piece.y))!;
        board.Tap(p);
        // Selection is checked before the path, with the row's description as the message, so a
        // tap that missed is not mistaken for a wrong path.
        Assert.True(board.Input.SelectedPlayerType == p.Type, why);
        // Compares whole sequences, so the right tiles in the wrong order also fail.
        Assert.Equal(expected, board.PathOf(p));
    }

    [Fact]
    public void A_wall_for_a_target_behind_the_trigger_does_not_outlive_the_path()
    {
        // The first trigger on the path lies beyond its own target: walling the target cuts the
        // trigger off the recomputed path, and the target must not stay a hole afterwards.
        var level = new LevelBuilder().Piece(4, 1, Horizontal)
            .Element(4, 3, ElementType.EndPortal, on: false)
            .Trigger(4, 5, Horizontal, 4, 3, ElementType.EndPortal, isLeft: false).Build();
        using var board = new Board(level);
        board.Tap(board.Piece(Horizontal));
        // The right-hand sense keeps only (4, 2): the target at (4, 3) counts as a hole while the
        // path is recomputed, so it is neither listed nor passed.
        Assert.Equal(new[] { (4, 0), (4, 2) }, board.PathOf(board.Piece(Horizontal)));
        var target = board.Tile(4, 3);
        // These two flags are what the temporary wall takes away. If they stayed off, later paths
        // would stop at a tile that is really open.
        Assert.True(target.TileStatus.IsPlayerCanStay && target.TileStatus.IsNextStepAllowed, $"target left as {target.TileStatus}");
    }

    /// <summary>
    /// The plain case, with the trigger at (4, 3) in front of its target at (4, 6), so the crossing
    /// stays on the path after the target has been walled.
    /// </summary>
    [Fact]
    public void A_walled_target_gets_its_switched_off_status_back_after_the_path_is_built()
    {
        var level = new LevelBuilder().Piece(4, 1, Horizontal)
            .Trigger(4, 3, Horizontal, 4, 6, ElementType.EndPortal, isLeft: false)
            .Element(4, 6, ElementType.EndPortal, on: false).Build();
        using var board = new Board(level);
        board.Tap(board.Piece(Horizontal));
        var target = board.Tile(4, 6);
        // Selecting only looks ahead. The element itself must stay switched off until a piece
        // really crosses the trigger.
        Assert.False(target.ElementState);
        Assert.True(target.TileStatus.IsPlayerCanStay && target.TileStatus.IsNextStepAllowed);
    }

    [Fact]
    public void A_piece_on_a_god_tile_may_go_along_its_line_and_to_the_powered_tiles_that_accept_it()
    {
        // Five powered cells, three of which are then made unfit to stand on: (8, 8) is a hole,
        // (2, 6) a direction tile and (6, 2) a pillar. That leaves (0, 0) and (1, 7).
        var level = new LevelBuilder().Piece(4, 4, Horizontal)
            .God(4, 4, (0, 0), (8, 8), (2, 6), (6, 2), (1, 7))
            .Hole(8, 8).Direction(2, 6).Pillar(6, 2).Build();
        using var board = new Board(level);
        var p = board.Piece(Horizontal);
        board.Tap(p);
        // The path holds only the piece's own row. Powered tiles are not added to it.
        Assert.Equal(new[] { (4, 3), (4, 2), (4, 1), (4, 0), (4, 5), (4, 6), (4, 7), (4, 8) }, board.PathOf(p));
        // IsPositionPresentInPath answers for both sources: (4, 7) is legal through the row, (0,
        // 0) and (1, 7) through the god tile, and (3, 3) through neither.
        foreach (var (cell, legal) in new[] { ((0, 0), true), ((1, 7), true), ((8, 8), false), ((2, 6), false), ((6, 2), false), ((4, 7), true), ((3, 3), false) })
            Assert.True(PathManager.IsPositionPresentInPath(p, Board.C(cell.Item1, cell.Item2)) == legal, $"{cell} legal {legal}");
        // The powered destinations answer a tap like path tiles do.
        board.Tap(0, 0);
        Assert.True(board.Driver.Settle());
        Assert.Equal(Board.C(0, 0), p.CurrentGridPosition);
        // A jump to a powered tile has to update both tiles just as a move along the line does.
        Assert.Equal(PlayerType.Horizontal, board.Tile(0, 0).StandingPlayerType);
        Assert.Equal(PlayerType.None, board.Tile(4, 4).StandingPlayerType);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Only_an_active_god_tile_lights_and_opens_its_powered_tiles(bool on)
    {
        // Written with Element instead of God so that the on state can be passed in. The powered
        // cells are given as the element's property, one [row, column] array for each.
        var level = new LevelBuilder().Piece(4, 4, Horizontal)
            .Element(4, 4, ElementType.GodTile, on, ("godPoweredTiles", new List<int[]> { new[] { 0, 0 } })).Build();
        // This first level only gets a board running. The level under test replaces it through
        // Driver.Load, where the book can be chosen.
        using var board = new Board(new LevelBuilder().Piece(8, 8, Vertical).Build());
        board.Driver.Load(level, book: 5);   // a book whose theme dresses god tiles
        var p = board.Piece(Horizontal);
        Assert.Equal(on, board.Tile(4, 4).ElementState);
        board.Tap(p);
        // Gives the highlight time to fade in before its alpha is read.
        board.Driver.Run(0.5f);
        var powered = board.Tile(0, 0);
        // Three things have to agree: the tile takes touches, it is lit, and the path check
        // accepts it. Otherwise a lit tile might not respond, or a dark one might.
        Assert.Equal(on, TileUtility.TouchCollider(powered)!.Enabled);
        Assert.Equal(on, TileUtility.Overlay(powered)!.Material.Color.A > 0.4f);
        Assert.Equal(on, PathManager.IsPositionPresentInPath(p, Board.C(0, 0)));
        // The line is open either way.
        Assert.Contains((4, 8), board.PathOf(p));

        board.Tap(0, 0);
        Assert.True(board.Driver.Settle());
        // Switched on, the tap on (0, 0) is a move with one undo record. Switched off, it is a tap
        // outside the path, so the piece stays and nothing is recorded.
        Assert.Equal(on ? Board.C(0, 0) : Board.C(4, 4), p.CurrentGridPosition);
        Assert.Equal(on ? 1 : 0, UndoManager.Instance!.UndoList.Count);
        // True in both cases, by different routes: the finished move clears the selection, and so
        // does the tap outside the path.
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
    }

    /// <summary>
    /// For a longer line of n tiles the reveal takes 0.3 + 0.02 × (n − 1) seconds. PathAnimation is
    /// static, so each board has its own using block and is disposed before the next one sets the
    /// animation again.
    /// </summary>
    [Fact]
    public void The_path_reveal_lasts_a_third_of_a_second_plus_a_fiftieth_per_further_tile_of_the_longer_line()
    {
        // Both sides of a column piece light up together: the longer line has 4 tiles.
        using (var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build()))
        {
            board.Tap(board.Piece(Vertical));
            // Four tiles on each side give 0.36 s. Revealing the two sides one after the other
            // would take longer.
            Assert.Equal(0.3f + 0.02f * 3, PathManager.PathAnimation!.Duration(), 3);
        }
        // A piece at the top edge lights one line of 8 tiles downwards.
        using (var board = new Board(new LevelBuilder().Piece(0, 4, Vertical).Build()))
        {
            board.Tap(board.Piece(Vertical));
            // Eight tiles on the only open side give 0.44 s.
            Assert.Equal(0.3f + 0.02f * 7, PathManager.PathAnimation!.Duration(), 3);
            // Half a second is just past the 0.44 s reveal, so PathAnimation should by now be the
            // pulse.
            board.Driver.Run(0.5f);
            // Leaving the loops out gives the length of a single pulse; 1.49 instead of 1.5 allows
            // for rounding.
            Assert.True(PathManager.PathAnimation!.Duration(includeLoops: false) > 1.49f, "the reveal runs into the 1.5 s pulse");
        }
    }
}
