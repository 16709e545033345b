using System.Numerics;
using Fourfold.Game;
using static Fourfold.Game.PlayerType;

namespace Fourfold.Game.Tests.Board;

/// <summary>The selection glow, the tile marker and the element highlights.</summary>
public class SelectionTests
{
    static TweenAnimations Anims => TweenAnimations.instance!;

    [Fact]
    public void The_marker_brackets_slide_in_over_0_32_s_and_out_over_0_2_s_and_a_new_selection_cuts_the_exit_short()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build());
        var marker = GameManagerScript.instance!.tileSelected!;
        var tile = board.Tile(2, 4);
        var select = Anims.tileSelect(tile.transform.position);
        Assert.Equal(0.32f, select.Duration(), 3);
        Assert.True(marker.activeSelf);
        board.driver.Run(0.4f);
        var bars = marker.transform.GetChild(1);
        Assert.Equal(-0.4f, bars.GetChild(0).localPosition.X, 3);
        Assert.Equal(0.25f, bars.GetChild(0).localScale.X, 3);
        Assert.Equal(0.4f, bars.GetChild(1).localPosition.Y, 3);
        Assert.Equal(Vector3.One, marker.transform.localScale);

        var deselect = Anims.tileDeselect();
        Assert.Equal(0.2f, deselect.Duration(), 3);
        board.driver.Run(0.1f);
        Anims.tileSelect(board.Tile(6, 4).transform.position);
        board.driver.Run(0.3f);
        Assert.True(marker.activeSelf, "the cut-short exit must not hide the new marker");
        Assert.Equal(board.Tile(6, 4).transform.position, marker.transform.localPosition);

        Anims.tileDeselect();
        board.driver.Run(0.3f);
        Assert.False(marker.activeSelf);
        Assert.Equal(0f, Anims.tileDeselect().Duration());
    }

    [Fact]
    public void A_stopped_highlight_goes_back_to_the_pool_and_is_reused()
    {
        var level = new LevelBuilder().Piece(4, 4, Horizontal).Pillar(4, 6).Pillar(0, 0).Build();
        using var board = new Board(level);
        var pool = GameManagerScript.instance!.highlightObjectHolder.transform;
        var pillar = board.Tile(4, 6);
        Anims.startHighlight(pillar, false, false);
        var shown = pillar.transform.Find("e")!;
        Assert.True(shown.gameObject.activeSelf);
        Anims.startHighlight(pillar, false, false);
        Assert.Single(pillar.transform.Children, c => c.name == "e");

        Anims.stopHighlight(pillar, false, false);
        Assert.Null(pillar.transform.Find("e"));
        Assert.Same(shown, pool.GetChild(pool.childCount - 1));
        Assert.False(shown.gameObject.activeSelf);

        Anims.startHighlight(board.Tile(0, 0), true, true);
        Assert.Same(shown, board.Tile(0, 0).transform.Find("s"));
        // An occupied tile gets no highlight.
        Anims.startHighlight(board.Tile(4, 4), true, false);
        Assert.Null(board.Tile(4, 4).transform.Find("e"));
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
        board.driver.Run(0.6f);
        board.Tap(h);                    // deselected: the pillar's highlight starts fading out
        Assert.Equal(PlayerType.None, board.input.selectedPlayerType);
        board.Tap(h);                    // and selected again before the fade has ended
        board.driver.Run(1f);
        var highlight = pillar.transform.Find("e");
        Assert.NotNull(highlight);
        Assert.True(highlight!.gameObject.activeInHierarchy);
        var plane = highlight.gameObject.GetComponent<Fourfold.Engine.Rendering.Renderer>()!.material;
        Assert.Equal(0.2f, plane.color.a, 3);
    }

    [Theory]
    [InlineData(false, 0.5f, 0.2f)]
    [InlineData(true, 0f, 0f)]
    public void The_selection_glow_fades_in_and_out_except_in_power_saving(bool powerSave, float selectTime, float deselectTime)
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build(), powerSave);
        var v = board.Piece(Vertical);
        v.transform.position += new Vector3(0f, 0.3f, 0f);
        var seq = Anims.selectedAnimation(v);
        Assert.Equal(selectTime, seq.Duration(), 3);
        Assert.Equal(PlayerUtility.instance!.playerY, v.transform.position.Y, 4);
        Assert.Equal(deselectTime, Anims.deSelectAnimation(v).Duration(), 3);
        if (powerSave) return;
        board.driver.Run(0.3f);
        Assert.False(v.buttomGlowPlane!.activeSelf);
    }

    [Fact]
    public void A_tapped_path_tile_is_marked_and_the_marker_goes_when_the_piece_arrives()
    {
        using var board = new Board(new LevelBuilder().Piece(4, 4, Vertical).Build());
        var marker = GameManagerScript.instance!.tileSelected!;
        board.Tap(board.Piece(Vertical));
        board.Tap(1, 4);
        Assert.True(marker.activeSelf);
        Assert.Equal(board.Tile(1, 4).transform.position, marker.transform.localPosition);
        Assert.True(board.driver.Settle());
        // The marker's exit starts as the travel ends and takes 0.2 s.
        board.driver.Run(0.25f);
        Assert.False(marker.activeSelf);
        // The path marks are cleared with the path.
        Assert.All(board.levels.mapData.SelectMany(r => r), t => Assert.Equal(0f, TileUtility.Overlay(t)!.material.color.a));
    }
}
