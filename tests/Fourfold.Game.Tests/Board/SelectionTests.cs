/*
 * Checks the timing and the end state of what a selection shows: the marker on a tapped tile, the
 * highlights on elements and the glow under a piece. Some tests call TweenAnimations directly and
 * others go through taps; both let time pass with Driver.Run and then read the scene. Several
 * start one animation before the opposite one has ended, because marker, highlights and glow are
 * shared objects that an old tween could still hide or fade.
 */
using System.Numerics;
using static Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Board;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

/// <summary>The selection glow, the tile marker and the element highlights.</summary>
public class SelectionTests
{
    /// <summary>
    /// Looked up at each use, so it belongs to the board the running test has just built.
    /// </summary>
    static TweenAnimations Anims => TweenAnimations.Instance!;

    [Fact]
    public void The_marker_brackets_slide_in_over_0_32_s_and_out_over_0_2_s_and_a_new_selection_cuts_the_exit_short()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build());
        var marker = GameController.Instance!.TileSelected!;
        var tile = board.Tile(2, 4);
        var select = Anims.TileSelect(tile.Transform.Position);
        Assert.Equal(0.32f, select.Duration(), 3);
        Assert.True(marker.ActiveSelf);
        // Runs past the 0.32 s entry, so the values below are the resting ones.
        board.Driver.Run(0.4f);
        var bars = marker.Transform.GetChild(1);
        Assert.Equal(-0.4f, bars.GetChild(0).LocalPosition.X, 3);
        Assert.Equal(0.25f, bars.GetChild(0).LocalScale.X, 3);
        Assert.Equal(0.4f, bars.GetChild(1).LocalPosition.Y, 3);
        Assert.Equal(Vector3.One, marker.Transform.LocalScale);

        var deselect = Anims.TileDeselect();
        Assert.Equal(0.2f, deselect.Duration(), 3);
        // Stops halfway through the 0.2 s exit. The next 0.3 s goes beyond the point where that
        // exit would have hidden the marker, had it not been cut.
        board.Driver.Run(0.1f);
        Anims.TileSelect(board.Tile(6, 4).Transform.Position);
        board.Driver.Run(0.3f);
        Assert.True(marker.ActiveSelf, "the cut-short exit must not hide the new marker");
        Assert.Equal(board.Tile(6, 4).Transform.Position, marker.Transform.LocalPosition);

        Anims.TileDeselect();
        board.Driver.Run(0.3f);
        Assert.False(marker.ActiveSelf);
        // With the marker already hidden there is nothing to animate, and the sequence has no
        // length.
        Assert.Equal(0f, Anims.TileDeselect().Duration());
    }

    [Fact]
    public void A_stopped_highlight_goes_back_to_the_pool_and_is_reused()
    {
        var level = new LevelBuilder().Piece(4, 4, Horizontal).Pillar(4, 6).Pillar(0, 0).Build();
        using var board = new Board(level);
        var pool = GameController.Instance!.HighlightObjectHolder.Transform;
        var pillar = board.Tile(4, 6);
        Anims.StartHighlight(pillar, false, false);
        var shown = pillar.Transform.Find("e")!;
        Assert.True(shown.GameObject.ActiveSelf);
        // Starting twice must not add a second highlight to the same tile.
        Anims.StartHighlight(pillar, false, false);
        Assert.Single(pillar.Transform.Children, c => c.Name == "e");

        Anims.StopHighlight(pillar, false, false);
        Assert.Null(pillar.Transform.Find("e"));
        // A returned highlight becomes the last child of the pool.
        Assert.Same(shown, pool.GetChild(pool.ChildCount - 1));
        Assert.False(shown.GameObject.ActiveSelf);

        Anims.StartHighlight(board.Tile(0, 0), true, true);
        // The same object is now found as s instead of e, so it is renamed when it is taken out
        // again.
        Assert.Same(shown, board.Tile(0, 0).Transform.Find("s"));
        // An occupied tile gets no highlight.
        Anims.StartHighlight(board.Tile(4, 4), true, false);
        Assert.Null(board.Tile(4, 4).Transform.Find("e"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_piece_selected_again_while_its_path_highlights_fade_out_keeps_them(bool powerSave)
    {
        var level = new LevelBuilder().Piece(4, 4, Horizontal).Pillar(4, 6).Build();
        using var board = new Board(level, powerSave);
        var h = board.Piece(Horizontal);
        var pillar = board.Tile(4, 6);
        board.Tap(h);
        // Gives the highlight time to appear, so that the next tap has something to fade out.
        board.Driver.Run(0.6f);
        board.Tap(h);                    // deselected: the pillar's highlight starts fading out
        Assert.Equal(PlayerType.None, board.Input.SelectedPlayerType);
        board.Tap(h);                    // and selected again before the fade has ended
        // One second outlasts the fade, so a fade that was not stopped would have removed the
        // highlight by now.
        board.Driver.Run(1f);
        var highlight = pillar.Transform.Find("e");
        Assert.NotNull(highlight);
        Assert.True(highlight!.GameObject.ActiveInHierarchy);
        var plane = highlight.GameObject.GetComponent<Fourfold.Engine.Rendering.Renderer>()!.Material;
        // 0.2 is the resting opacity; a lower value would mean that the old fade still had a hold
        // on the material.
        Assert.Equal(0.2f, plane.Color.A, 3);
    }

    [Theory]
    [InlineData(false, 0.5f, 0.2f)]
    [InlineData(true, 0f, 0f)]
    public void The_selection_glow_fades_in_and_out_except_in_power_saving(bool powerSave, float selectTime, float deselectTime)
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build(), powerSave);
        var v = board.Piece(Vertical);
        // The piece is lifted off its resting height first, to show that selecting puts it back at
        // PlayerY.
        v.Transform.Position += new Vector3(0f, 0.3f, 0f);
        var seq = Anims.SelectedAnimation(v);
        Assert.Equal(selectTime, seq.Duration(), 3);
        Assert.Equal(PlayerUtility.Instance!.PlayerY, v.Transform.Position.Y, 4);
        Assert.Equal(deselectTime, Anims.DeSelectAnimation(v).Duration(), 3);
        // In power saving a piece has no glow plane, so the check below would meet null.
        if (powerSave) return;
        // The deselection starts while the 0.5 s fade-in is still pending. After 0.3 s its own 0.2
        // s is over and the plane must be hidden.
        board.Driver.Run(0.3f);
        Assert.False(v.BottomGlowPlane!.ActiveSelf);
    }

    [Fact]
    public void A_tapped_path_tile_is_marked_and_the_marker_goes_when_the_piece_arrives()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build());
        var marker = GameController.Instance!.TileSelected!;
        board.Tap(board.Piece(Vertical));
        // Row 1 of the same column, so the cell lies on the vertical piece's path.
        board.Tap(1, 4);
        Assert.True(marker.ActiveSelf);
        Assert.Equal(board.Tile(1, 4).Transform.Position, marker.Transform.LocalPosition);
        Assert.True(board.Driver.Settle());
        // The marker's exit starts as the travel ends and takes 0.2 s.
        board.Driver.Run(0.25f);
        Assert.False(marker.ActiveSelf);
        // The path marks are cleared with the path.
        Assert.All(board.Levels.MapData.SelectMany(r => r), t => Assert.Equal(0f, TileUtility.Overlay(t)!.Material.Color.A));
    }
}
