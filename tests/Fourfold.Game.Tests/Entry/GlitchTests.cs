using Fourfold.Game.Tests.Elements;

namespace Fourfold.Game.Tests.Entry;

/// <summary>The screen glitch: undo gives a brief, light one; both kinds end by themselves.</summary>
public class GlitchTests
{
    static GlitchEffect Glitch(ElementBoard board) =>
        board.driver.controller.mainCamera!.GetComponent<GlitchEffect>()!;

    [Fact]
    public void An_undo_glitches_the_screen_lightly_for_a_tenth_of_a_second()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, PlayerType.Horizontal));
        var glitch = Glitch(board);
        Assert.False(glitch.enabled);
        board.Play("4,0>4,5");

        board.undo.startUndo();
        Assert.Equal("H", board.StackAt(4, 0));
        Assert.True(glitch.undoGlitch);
        Assert.True(glitch.enabled);
        for (int frame = 0; frame < 20; frame++)
        {
            glitch.OnRenderImage();
            Assert.InRange(glitch.material.GetFloat("displace"), 0f, 0.1f);
            Assert.InRange(glitch.material.GetFloat("scale"), 0.9f, 1f);
        }
        Assert.Contains(Enumerable.Range(0, 20).Select(_ => { glitch.OnRenderImage(); return glitch.material.GetFloat("displace"); }), d => d > 0f);

        board.driver.Run(0.15f);
        Assert.False(glitch.undoGlitch);
        Assert.False(glitch.enabled);
        glitch.OnRenderImage();
        Assert.Equal(0f, glitch.material.GetFloat("displace"));
    }

    [Fact]
    public void An_undo_with_nothing_to_take_back_does_not_glitch()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, PlayerType.Horizontal));
        board.undo.undo();
        Assert.False(Glitch(board).undoGlitch);
    }

    [Fact]
    public void The_long_glitch_ends_after_its_time_and_board_input_clears_it_early()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, PlayerType.Horizontal));
        var controller = board.driver.controller;
        var glitch = Glitch(board);
        glitch.intensity = 1f;
        controller.StartCoroutine(controller.glitchOn(0.5f));
        Assert.True(glitch.glitchOn);
        var seen = Enumerable.Range(0, 200).Select(_ => { glitch.OnRenderImage(); return glitch.material.GetFloat("displace"); }).ToList();
        Assert.All(seen, d => Assert.InRange(d, 0f, 1f));
        Assert.Contains(seen, d => d == 0f);
        Assert.Contains(seen, d => d > 0.1f);
        Assert.Equal(1f, glitch.material.GetFloat("_Intensity"));
        board.driver.Run(0.45f);
        Assert.True(glitch.glitchOn);
        board.driver.Run(0.1f);
        Assert.False(glitch.glitchOn);
        Assert.False(glitch.enabled);

        controller.StartCoroutine(controller.glitchOn(5f));
        controller.StartCoroutine(controller.UndoGlitch(5f));
        // A touch on the board: the glitch goes at once.
        board.driver.TapPiece(board[PlayerType.Horizontal]);
        board.driver.Run(0.1f);
        Assert.False(glitch.glitchOn);
        Assert.False(glitch.undoGlitch);
    }
}
