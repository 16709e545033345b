using System.Numerics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Presentation;

public partial class TweenAnimations
{
    // ---- The game screen's menu panel -------------------------------------------------------

    /// <summary>Where the board rests while no menu is open; the drift is measured from here.</summary>
    Vector3? boardRest;

    static CanvasGroup? GroupOf(RectTransform? rect) => rect?.GameObject.GetComponent<CanvasGroup>();

    static Image? ImageOf(RectTransform? rect) => rect?.GameObject.GetComponent<Image>();

    static RectTransform? PanelChild(RectTransform? panel, int index) =>
        panel is not null && panel.Transform.ChildCount > index
            ? panel.Transform.GetChild(index).GameObject.GetComponent<RectTransform>() : null;

    /// <summary>The height the panel's content starts below its resting place: the panel's own height.</summary>
    static float PanelHeight(RectTransform panel)
    {
        float h = panel.Rect.Height;
        if (h > 0f) return h;
        // A panel that has not been laid out yet (no canvas size): the canvas's reference height.
        return panel.Canvas?.ReferenceResolution.Y ?? 1920f;
    }

    /// <summary>
    /// Opens the menu panel over the board: the game's buttons and the small title fade, then the
    /// dimmer darkens, the content slides up from below and the board drifts away behind it.
    /// Lasts 0.85 (0.7 in power saving, where the board stays).
    /// </summary>
    public Sequence GameToMore()
    {
        var gm = GameController.Instance;
        var seq = Tweens.Sequence();
        if (gm?.MorePanel is not { } panel) return seq;
        panel.GameObject.SetActive(true);
        var content = PanelChild(panel, 1);
        float h = PanelHeight(panel);
        if (content is not null)
        {
            content.Transform.LocalPosition = new Vector3(0f, -h, 0f);
            // The content is revealed by its slide: it is whole from the start.
            if (GroupOf(content) is { } contentGroup) contentGroup.Alpha = 1f;
        }
        if (GroupOf(gm.MoreCloseButton) is { } close) close.Alpha = 0f;

        foreach (var rect in new[] { gm.MoreButton, gm.HintButton, gm.UndoButton, PanelChild(gm.MainPanel, 2) })
            if (GroupOf(rect) is { } g) seq.Insert(0f, g.FadeTo(0f, 0.2f));

        seq.AppendInterval(0f);
        if (!PowerSave)
        {
            var holder = gm.GameHolder.Transform;
            var rest = boardRest ??= holder.LocalPosition;
            float d = gm.MenuDriftHeight;
            seq.Join(holder.LocalMoveZTo(rest.Z + d, 0.65f));
            seq.Join(holder.LocalMoveXTo(rest.X + d, 0.65f));
        }
        if (ImageOf(panel) is { } dimmer) seq.Join(dimmer.FadeTo(0.7f, 0.5f));
        if (ImageOf(PanelChild(panel, 0)) is { } backdrop) seq.Join(backdrop.FadeTo(0.6f, 0.5f));
        if (content is not null) seq.Join(content.Transform.LocalMoveYTo(0f, 0.5f));
        return seq;
    }

    /// <summary>
    /// Closes the menu panel: the dimmer clears, the content slides back down and the board comes
    /// back; with <paramref name="showButtons"/> the game's buttons and the small title return,
    /// the undo button only half-lit (0.25) while there is nothing to take back.
    /// Lasts 0.65 (0.5 in power saving), or 0.9 with the buttons.
    /// </summary>
    public Sequence MoreToGame(bool showButtons)
    {
        var gm = GameController.Instance;
        var seq = Tweens.Sequence();
        if (gm?.MorePanel is not { } panel) return seq;
        var content = PanelChild(panel, 1);
        float h = PanelHeight(panel);
        if (ImageOf(panel) is { } dimmer) seq.Insert(0f, dimmer.FadeTo(0f, 0.3f));
        if (ImageOf(PanelChild(panel, 0)) is { } backdrop) seq.Insert(0f, backdrop.FadeTo(0f, 0.3f));
        if (content is not null) seq.Insert(0f, content.Transform.LocalMoveYTo(-h, 0.5f));
        if (!PowerSave)
        {
            var holder = gm.GameHolder.Transform;
            var rest = boardRest ?? holder.LocalPosition - new Vector3(gm.MenuDriftHeight, 0f, gm.MenuDriftHeight);
            seq.Insert(0f, holder.LocalMoveZTo(rest.Z, 0.65f));
            seq.Insert(0f, holder.LocalMoveXTo(rest.X, 0.65f));
        }
        if (showButtons)
        {
            var buttons = Tweens.Sequence().AppendInterval(0.5f);
            if (GroupOf(gm.MoreButton) is { } more) buttons.Append(more.FadeTo(1f, 0.2f));
            else buttons.AppendInterval(0.2f);
            buttons.AppendInterval(0f);
            if (GroupOf(gm.HintButton) is { } hint) buttons.Join(hint.FadeTo(1f, 0.2f));
            if (GroupOf(gm.UndoButton) is { } undo)
            {
                bool usable = gm.UndoButton!.GameObject.GetComponent<Selectable>()?.Interactable ?? true;
                buttons.Join(undo.FadeTo(usable ? 1f : 0.25f, 0.2f));
            }
            if (GroupOf(PanelChild(gm.MainPanel, 2)) is { } title) buttons.Join(title.FadeTo(1f, 0.2f));
            seq.Insert(0f, buttons);
        }
        return seq;
    }
}
