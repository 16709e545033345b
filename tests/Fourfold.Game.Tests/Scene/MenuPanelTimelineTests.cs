/*
 * Steps the more panel's opening and closing timelines on a hosted board and reads alphas, heights
 * and positions between the steps. Each test builds a Panel, starts a timeline through
 * TweenAnimations or the controller, advances time with Run and asserts on properties that read
 * the live scene anew. The controller and the animations come from static instances, so the Panel
 * has to exist before either is used, and it is disposed when the test ends. A closing timeline is
 * started only after the opening one has run to its end.
 */
using System.Numerics;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Board;

namespace Fourfold.Game.Tests.Scene;

using Fourfold.Game.Board;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;

/// <summary>The more panel's two timelines, read frame by frame, with and without power saving.</summary>
public class MenuPanelTimelineTests
{
    sealed class Panel : IDisposable
    {
        public Panel(bool powerSave)
        {
            // The board comes first, because the controller is taken from its static instance
            // right after.
            board = new Fourfold.Game.Tests.Board.Board(new LevelBuilder().Piece(4, 4, PlayerType.Horizontal).Build(), powerSave);
            Gm = GameController.Instance!;
            // The buttons and the small title as they stand during play.
            foreach (var rect in Buttons) Group(rect).Alpha = 1f;
            // Taken before any timeline runs, so it is the position the drift is measured from and
            // the board must return to.
            Rest = Gm.GameHolder.Transform.LocalPosition;
        }

        readonly Fourfold.Game.Tests.Board.Board board;
        public readonly GameController Gm;
        public readonly Vector3 Rest;
        public TweenAnimations Anims => TweenAnimations.Instance!;

        /// <summary>
        /// The fourth entry, child 2 of the main panel, is the small title, which fades along with
        /// the three buttons.
        /// </summary>
        public RectTransform[] Buttons => [Gm.MoreButton!, Gm.HintButton!, Gm.UndoButton!, TitleScreen.ChildRect(Gm.MainPanel, 2)!];
        public static CanvasGroup Group(RectTransform rect) => rect.GameObject.GetComponent<CanvasGroup>()!;
        public float Alpha(RectTransform rect) => Group(rect).Alpha;
        public float Dimmer => Gm.MorePanel!.GameObject.GetComponent<Image>()!.Color.A;
        /// <summary>
        /// The dimmer is the image on the panel itself; the backdrop is the image on its first
        /// child, and the sliding content is the second child. Reordering the children breaks these
        /// reads.
        /// </summary>
        public float Backdrop => Gm.MorePanel!.Transform.GetChild(0).GameObject.GetComponent<Image>()!.Color.A;
        public float ContentY => Gm.MorePanel!.Transform.GetChild(1).LocalPosition.Y;
        public float Height => Gm.MorePanel!.Rect.Height;
        public Vector3 Board => Gm.GameHolder.Transform.LocalPosition;
        public float Drift => Gm.MenuDriftHeight;

        public void Run(float seconds) => board.Driver.Run(seconds);

        public void Dispose() => board.Dispose();
    }

    /// <summary>
    /// Two of these are added where a fade must have ended, so that a step falling just short of
    /// the mark does not fail an exact check.
    /// </summary>
    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Opening_fades_the_buttons_then_dims_slides_the_content_up_and_drifts_the_board(bool powerSave)
    {
        using var p = new Panel(powerSave);
        Assert.True(p.Drift > 0f);
        var seq = p.Anims.GameToMore();
        Assert.Equal(powerSave ? 0.7f : 0.85f, seq.Duration(), 3);
        Assert.True(p.Gm.MorePanel!.GameObject.ActiveSelf);
        Assert.Equal(-p.Height, p.ContentY, 2);

        // At 0.1 s the buttons are midway through their fade, while the content is still one full
        // panel height down and the dimmer has not begun.
        p.Run(0.1f);
        Assert.All(p.Buttons, b => Assert.InRange(p.Alpha(b), 0.2f, 0.8f));
        Assert.Equal(-p.Height, p.ContentY, 2);
        Assert.Equal(0f, p.Dimmer);

        p.Run(0.1f + 2 * Frame);
        // No button stays over the dimmer.
        Assert.All(p.Buttons, b => Assert.Equal(0f, p.Alpha(b)));

        // About 0.48 s in, the content and the dimmer must both be partway, which shows that they
        // move together.
        p.Run(0.25f);
        Assert.InRange(p.ContentY, -p.Height * 0.9f, -p.Height * 0.1f);
        Assert.InRange(p.Dimmer, 0.1f, 0.6f);

        // About 0.98 s in, past both the 0.85 s and the 0.7 s timeline, so end values are read.
        p.Run(0.5f);
        Assert.Equal(0f, p.ContentY, 2);
        Assert.Equal(0.7f, p.Dimmer, 3);
        Assert.Equal(0.6f, p.Backdrop, 3);
        // The drift is the same amount along X and Z and leaves Y alone; with power saving the
        // board stays at rest.
        var drifted = powerSave ? p.Rest : p.Rest + new Vector3(p.Drift, 0f, p.Drift);
        Assert.Equal(drifted.X, p.Board.X, 3);
        Assert.Equal(drifted.Z, p.Board.Z, 3);
        Assert.Equal(p.Rest.Y, p.Board.Y, 3);
    }

    /// <summary>
    /// With the buttons asked for, closing lasts 0.9 s in either mode; without them it is 0.65 s,
    /// or 0.5 s when saving power. An undo button that cannot be used comes back only to 0.25.
    /// </summary>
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
        p.Anims.GameToMore();
        // One second outlasts the opening in both modes, so closing starts from a fully open
        // panel.
        p.Run(1f);
        // Set before the closing timeline is built, since the undo button's final alpha depends on
        // it.
        GameController.SetInteractable(p.Gm.UndoButton, undoUsable);

        var seq = p.Anims.MoreToGame(showButtons);
        Assert.Equal(duration, seq.Duration(), 3);
        p.Run(0.3f + 2 * Frame);
        Assert.Equal(0f, p.Dimmer, 3);
        Assert.Equal(0f, p.Backdrop, 3);
        Assert.InRange(p.ContentY, -p.Height, -p.Height * 0.3f);
        // The buttons wait for the panel to be nearly gone: the more button first, then the rest.
        Assert.All(p.Buttons, b => Assert.Equal(0f, p.Alpha(b)));
        if (showButtons)
        {
            // About 0.63 s in, the more button is on its way while the hint button is still at
            // exactly 0.
            p.Run(0.3f);
            Assert.InRange(p.Alpha(p.Gm.MoreButton!), 0.2f, 1f);
            Assert.Equal(0f, p.Alpha(p.Gm.HintButton!));
        }

        p.Run(1f);
        Assert.Equal(-p.Height, p.ContentY, 2);
        Assert.Equal(p.Rest.X, p.Board.X, 3);
        Assert.Equal(p.Rest.Z, p.Board.Z, 3);
        Assert.Equal(showButtons ? 1f : 0f, p.Alpha(p.Gm.MoreButton!), 3);
        Assert.Equal(showButtons ? 1f : 0f, p.Alpha(p.Gm.HintButton!), 3);
        Assert.Equal(showButtons ? 1f : 0f, p.Alpha(TitleScreen.ChildRect(p.Gm.MainPanel, 2)!), 3);
        Assert.Equal(undoAlpha, p.Alpha(p.Gm.UndoButton!), 3);
    }

    [Fact]
    public void The_more_button_opens_the_panel_with_its_close_button_and_closing_it_gives_the_board_back()
    {
        using var p = new Panel(powerSave: false);
        p.Gm.MoreAction();
        p.Run(0.85f);
        // The close button comes once the panel is open, and only then does the back key close it.
        Assert.Equal(-1, p.Gm.ScreenType);
        // The screen type is still -1 at 0.85 s and is 1 by 1.2 s, when the close button stands at
        // full height.
        p.Run(0.35f);
        Assert.Equal(1, p.Gm.ScreenType);
        var close = p.Gm.MoreCloseButton!;
        Assert.Equal(1f, p.Alpha(close), 3);
        Assert.Equal(1f, close.Transform.LocalScale.Y, 3);
        Assert.True(Panel.Group(close).BlocksRaycasts);
        Assert.Equal(0f, p.Alpha(p.Gm.HintButton!));
        Assert.Equal(0f, p.Alpha(p.Gm.UndoButton!));

        p.Gm.MoreClose();
        // The close button has folded flat by about 0.23 s, yet the panel object stays active
        // until its own slide is over.
        p.Run(0.2f + 2 * Frame);
        Assert.Equal(0f, close.Transform.LocalScale.Y, 3);
        Assert.True(p.Gm.MorePanel!.GameObject.ActiveSelf);
        p.Run(1f);
        Assert.False(p.Gm.MorePanel.GameObject.ActiveSelf);
        Assert.Equal(0, p.Gm.ScreenType);
        Assert.False(p.Gm.MoreScreenShown);
        // Compared without a tolerance: the board must land on its rest position exactly, or small
        // errors would add up over repeated openings.
        Assert.Equal(p.Rest, p.Board);
        Assert.Equal(1f, p.Alpha(p.Gm.HintButton!), 3);
    }
}
