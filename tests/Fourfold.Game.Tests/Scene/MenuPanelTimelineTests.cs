using System.Numerics;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Board;

namespace Fourfold.Game.Tests.Scene;

/// <summary>The more panel's two timelines, read frame by frame, with and without power saving.</summary>
public class MenuPanelTimelineTests
{
    sealed class Panel : IDisposable
    {
        public Panel(bool powerSave)
        {
            board = new Fourfold.Game.Tests.Board.Board(new LevelBuilder().Piece(4, 4, PlayerType.Horizontal).Build(), powerSave);
            gm = GameManagerScript.instance!;
            // The buttons and the small title as they stand during play.
            foreach (var rect in Buttons) Group(rect).alpha = 1f;
            rest = gm.gameHolder.transform.localPosition;
        }

        readonly Fourfold.Game.Tests.Board.Board board;
        public readonly GameManagerScript gm;
        public readonly Vector3 rest;
        public TweenAnimations anims => TweenAnimations.instance!;

        public RectTransform[] Buttons => [gm.moreButton!, gm.hintButton!, gm.undoButton!, TitleScreen.ChildRect(gm.mainPanel, 2)!];
        public static CanvasGroup Group(RectTransform rect) => rect.gameObject.GetComponent<CanvasGroup>()!;
        public float Alpha(RectTransform rect) => Group(rect).alpha;
        public float Dimmer => gm.morePanel!.gameObject.GetComponent<Image>()!.color.a;
        public float Backdrop => gm.morePanel!.transform.GetChild(0).gameObject.GetComponent<Image>()!.color.a;
        public float ContentY => gm.morePanel!.transform.GetChild(1).localPosition.Y;
        public float Height => gm.morePanel!.rect.height;
        public Vector3 Board => gm.gameHolder.transform.localPosition;
        public float Drift => gm.addHeightForMoreTranstion;

        public void Run(float seconds) => board.driver.Run(seconds);

        public void Dispose() => board.Dispose();
    }

    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_fades_the_buttons_then_dims_slides_the_content_up_and_drifts_the_board(bool powerSave)
    {
        using var p = new Panel(powerSave);
        Assert.True(p.Drift > 0f);
        var seq = p.anims.gameToMore();
        Assert.Equal(powerSave ? 0.7f : 0.85f, seq.Duration(), 3);
        Assert.True(p.gm.morePanel!.gameObject.activeSelf);
        Assert.Equal(-p.Height, p.ContentY, 2);

        p.Run(0.1f);
        Assert.All(p.Buttons, b => Assert.InRange(p.Alpha(b), 0.2f, 0.8f));
        Assert.Equal(-p.Height, p.ContentY, 2);
        Assert.Equal(0f, p.Dimmer);

        p.Run(0.1f + 2 * Frame);
        // No button stays over the dimmer.
        Assert.All(p.Buttons, b => Assert.Equal(0f, p.Alpha(b)));

        p.Run(0.25f);
        Assert.InRange(p.ContentY, -p.Height * 0.9f, -p.Height * 0.1f);
        Assert.InRange(p.Dimmer, 0.1f, 0.6f);

        p.Run(0.5f);
        Assert.Equal(0f, p.ContentY, 2);
        Assert.Equal(0.7f, p.Dimmer, 3);
        Assert.Equal(0.6f, p.Backdrop, 3);
        var drifted = powerSave ? p.rest : p.rest + new Vector3(p.Drift, 0f, p.Drift);
        Assert.Equal(drifted.X, p.Board.X, 3);
        Assert.Equal(drifted.Z, p.Board.Z, 3);
        Assert.Equal(p.rest.Y, p.Board.Y, 3);
    }

    [Theory]
    [InlineData(false, true, true, 0.9f, 1f)]
    [InlineData(false, true, false, 0.9f, 0.25f)]
    [InlineData(true, true, false, 0.9f, 0.25f)]
    [InlineData(false, false, true, 0.65f, 0f)]
    [InlineData(true, false, true, 0.5f, 0f)]
    public void Closing_clears_the_dimmer_brings_the_board_back_and_the_buttons_when_asked(
        bool powerSave, bool showButtons, bool undoUsable, float duration, float undoAlpha)
    {
        using var p = new Panel(powerSave);
        p.anims.gameToMore();
        p.Run(1f);
        GameManagerScript.SetInteractable(p.gm.undoButton, undoUsable);

        var seq = p.anims.moreToGame(showButtons);
        Assert.Equal(duration, seq.Duration(), 3);
        p.Run(0.3f + 2 * Frame);
        Assert.Equal(0f, p.Dimmer, 3);
        Assert.Equal(0f, p.Backdrop, 3);
        Assert.InRange(p.ContentY, -p.Height, -p.Height * 0.3f);
        // The buttons wait for the panel to be nearly gone: the more button first, then the rest.
        Assert.All(p.Buttons, b => Assert.Equal(0f, p.Alpha(b)));
        if (showButtons)
        {
            p.Run(0.3f);
            Assert.InRange(p.Alpha(p.gm.moreButton!), 0.2f, 1f);
            Assert.Equal(0f, p.Alpha(p.gm.hintButton!));
        }

        p.Run(1f);
        Assert.Equal(-p.Height, p.ContentY, 2);
        Assert.Equal(p.rest.X, p.Board.X, 3);
        Assert.Equal(p.rest.Z, p.Board.Z, 3);
        Assert.Equal(showButtons ? 1f : 0f, p.Alpha(p.gm.moreButton!), 3);
        Assert.Equal(showButtons ? 1f : 0f, p.Alpha(p.gm.hintButton!), 3);
        Assert.Equal(showButtons ? 1f : 0f, p.Alpha(TitleScreen.ChildRect(p.gm.mainPanel, 2)!), 3);
        Assert.Equal(undoAlpha, p.Alpha(p.gm.undoButton!), 3);
    }

    [Fact]
    public void The_more_button_opens_the_panel_with_its_close_button_and_closing_it_gives_the_board_back()
    {
        using var p = new Panel(powerSave: false);
        p.gm.moreAction();
        p.Run(0.85f);
        // The close button comes once the panel is open, and only then does the back key close it.
        Assert.Equal(-1, p.gm.screenType);
        p.Run(0.35f);
        Assert.Equal(1, p.gm.screenType);
        var close = p.gm.moreCloseButton!;
        Assert.Equal(1f, p.Alpha(close), 3);
        Assert.Equal(1f, close.transform.localScale.Y, 3);
        Assert.True(Panel.Group(close).blocksRaycasts);
        Assert.Equal(0f, p.Alpha(p.gm.hintButton!));
        Assert.Equal(0f, p.Alpha(p.gm.undoButton!));

        p.gm.moreClose();
        p.Run(0.2f + 2 * Frame);
        Assert.Equal(0f, close.transform.localScale.Y, 3);
        Assert.True(p.gm.morePanel!.gameObject.activeSelf);
        p.Run(1f);
        Assert.False(p.gm.morePanel.gameObject.activeSelf);
        Assert.Equal(0, p.gm.screenType);
        Assert.False(p.gm.moreScreenShown);
        Assert.Equal(p.rest, p.Board);
        Assert.Equal(1f, p.Alpha(p.gm.hintButton!), 3);
    }
}
