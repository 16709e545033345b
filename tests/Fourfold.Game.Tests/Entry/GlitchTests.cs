/*
 * Checks when the camera's glitch effect turns on and off and which values it gives its material.
 * The tests start it through an undo or through the controller's routines, call OnRenderImage by
 * hand to draw new values without game time passing, and then run the driver to let it expire.
 */
using Fourfold.Game.Tests.Elements;

namespace Fourfold.Game.Tests.Entry;

using Fourfold.Game.Board;
using Fourfold.Game.Screens;

/// <summary>The screen glitch: undo gives a brief, light one; both kinds end by themselves.</summary>
public class GlitchTests
{
    static GlitchEffect Glitch(ElementBoard board) =>
        board.Driver.Controller.MainCamera!.GetComponent<GlitchEffect>()!;

    [Fact]
    public void An_undo_glitches_the_screen_lightly_for_a_tenth_of_a_second()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, PlayerType.Horizontal));
        var glitch = Glitch(board);
        Assert.False(glitch.Enabled);
        // Gives the undo a move to take back.
        board.Play("4,0>4,5");

        board.Undo.StartUndo();
        // The piece is back and the effect is on before any frame has run.
        Assert.Equal("H", board.StackAt(4, 0));
        Assert.True(glitch.UndoGlitch);
        Assert.True(glitch.Enabled);
        for (int frame = 0; frame < 20; frame++)
        {
            glitch.OnRenderImage();
            Assert.InRange(glitch.Material.GetFloat("displace"), 0f, 0.1f);
            Assert.InRange(glitch.Material.GetFloat("scale"), 0.9f, 1f);
        }
        // The range check above would also pass if the displacement stayed 0, so at least one of
        // twenty more draws has to be above it.
        Assert.Contains(Enumerable.Range(0, 20).Select(_ => { glitch.OnRenderImage(); return glitch.Material.GetFloat("displace"); }), d => d > 0f);

        board.Driver.Run(0.15f);
        Assert.False(glitch.UndoGlitch);
        Assert.False(glitch.Enabled);
        // The material keeps its last values until the next draw, so one more is needed to see the
        // displacement return to 0.
        glitch.OnRenderImage();
        Assert.Equal(0f, glitch.Material.GetFloat("displace"));
    }

    [Fact]
    public void An_undo_with_nothing_to_take_back_does_not_glitch()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, PlayerType.Horizontal));
        // No move was made, so there is nothing to take back and the effect must stay off.
        board.Undo.Undo();
        Assert.False(Glitch(board).UndoGlitch);
    }

    [Fact]
    public void The_long_glitch_ends_after_its_time_and_board_input_clears_it_early()
    {
        using var board = new ElementBoard(new LevelBuilder().Piece(4, 0, PlayerType.Horizontal));
        var controller = board.Driver.Controller;
        var glitch = Glitch(board);
        glitch.Intensity = 1f;
        controller.StartRoutine(controller.GlitchOn(0.5f));
        Assert.True(glitch.GlitchOn);
        // No time passes during these draws, so all 200 fall within the glitch. They must include
        // both still frames and shifts above 0.1, the limit for an undo.
        var seen = Enumerable.Range(0, 200).Select(_ => { glitch.OnRenderImage(); return glitch.Material.GetFloat("displace"); }).ToList();
        Assert.All(seen, d => Assert.InRange(d, 0f, 1f));
        Assert.Contains(seen, d => d == 0f);
        Assert.Contains(seen, d => d > 0.1f);
        Assert.Equal(1f, glitch.Material.GetFloat("_Intensity"));
        // 0.45 s is still inside the 0.5 s asked for; the next 0.1 s goes past it.
        board.Driver.Run(0.45f);
        Assert.True(glitch.GlitchOn);
        board.Driver.Run(0.1f);
        Assert.False(glitch.GlitchOn);
        Assert.False(glitch.Enabled);

        // Both kinds are started for 5 s, so if they are off 0.1 s later, the touch ended them and
        // not their own time.
        controller.StartRoutine(controller.GlitchOn(5f));
        controller.StartRoutine(controller.UndoGlitch(5f));
        // A touch on the board: the glitch goes at once.
        board.Driver.TapPiece(board[PlayerType.Horizontal]);
        board.Driver.Run(0.1f);
        Assert.False(glitch.GlitchOn);
        Assert.False(glitch.UndoGlitch);
    }
}
