/*
 * Animates the moves between the home screen, the level selection and the settings sheet, and the
 * two arrivals from a played level. The panels, buttons and particle are reached through
 * HomeManager.instance, so a home controller must exist before a timeline is asked for. End
 * positions must agree between methods: homeTolevelSelection and MoveHomeAway leave the home panel
 * and title where levelSelectionToHome picks them up, and moreToHome brings back what homeToMore
 * moved or faded. The book carousel is placed through ScrollCont, which in turn calls
 * ParticleFollowX here while it glides. Some tweens run outside the returned timeline, so steps
 * appended by the caller do not wait for them.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;

namespace Fourfold.Game;

/// <summary>
/// The timelines that move the home scene's screens in and out of view. Each one first puts what
/// it moves into its starting state at once, then returns a timeline the caller appends its
/// finishing steps to. It keeps no state of its own.
/// </summary>
public class ScreenTransition : Component
{
    public static ScreenTransition? instance;

    protected override void Awake()
    {
        // A living instance of the same world keeps its place; one that is destroyed or belongs to
        // another world is replaced, so a static left over from an earlier scene cannot block the
        // new one.
        if (instance is null || instance.gameObject.destroyed || instance.world != world) instance = this;
    }

    protected override void OnDestroy()
    {
        // Clears the static only if it still points here, since another instance may have taken
        // over before this one is destroyed.
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Each timeline method reads this first, so a missing controller throws before anything has
    /// been moved.
    /// </summary>
    static HomeManager Home => HomeManager.instance ?? throw new InvalidOperationException("The home scene has no controller.");

    /// <summary>
    /// Adds the CanvasGroup on first use, so panels and buttons can be faded without having been
    /// set up for it.
    /// </summary>
    static CanvasGroup Group(RectTransform r) => r.gameObject.GetComponent<CanvasGroup>() ?? r.gameObject.AddComponent<CanvasGroup>();

    static float ParentWidth(RectTransform r) => r.parentRect?.rect.width ?? Home.canvasSize.X;

    static bool SavingPower => PlayerPrefManager.savePowerIsOn();

    /// <summary>How far past the view's left edge the title goes: far enough that its right mark leaves too.</summary>
    public static float TitleClearance => MathF.Max(4.5f, CameraSettings.TitleSpan * 0.5f + 0.5f);

    /// <summary>Half the main camera's view across, in world units.</summary>
    static float ViewHalfWidth()
    {
        // Height times aspect ratio: an orthographic size of 5 in a 1600 × 900 window gives about
        // 8.9. The lower bound of 1 on both sides keeps a window of zero height from dividing by
        // zero.
        var camera = Engine.Rendering.Camera.main;
        if (camera is null) return 9f;
        var screen = camera.world.screen;
        return camera.orthographicSize * Math.Max(1, screen.width) / Math.Max(1, screen.height);
    }

    /// <summary>Where the backdrop particle follows the carousel's content: a function of the content's place along its width.</summary>
    public static float ParticleFollowX(ScrollCont carousel)
    {
        float width = MathF.Max(1f, carousel.ContentWidth);
        // With the content centred (x = 0) this gives −1; at half its width to the right 2, at
        // half its width to the left −4. The lower bound on the width avoids a division by zero
        // before the carousel is laid out.
        return (carousel.rect.transform.localPosition.X - 0.5f * width) / width * 6f + 2f;
    }

    public Sequence homeTolevelSelection()
    {
        var home = Home;
        var selection = home.levelSelectionPanel!;
        selection.gameObject.SetActive(true);
        // Parked one canvas width to the right, so that the slide to x = 0 brings it in from
        // outside the view.
        selection.transform.localPosition = new Vector3(home.canvasSize.X, 0f, 0f);
        if (home.Carousel is { } carousel)
        {
            // The index must be set before the call, which reads it. If the carousel is not laid
            // out yet the call returns early, and its Start places it on this same index later.
            carousel.targetIndex = home.currentBookInt;
            carousel.scrolltoIndex();
        }
        ShowBackdrop(selection, 1f);
        home.ShowLevelView(home.currentBookInt);
        var seq = Tweens.Sequence()
            .Append(home.homeScreenPanel!.transform.LocalMoveXTo(-ParentWidth(home.homeScreenPanel), 0.6f));
        if (home.mainTitle is { } title) seq.Join(title.LocalMoveXTo(-(ViewHalfWidth() + TitleClearance), 0.6f));
        seq.Join(selection.transform.LocalMoveXTo(0f, 0.8f));
        // Started on its own rather than joined: the returned timeline ends with the panel's 0.8 s
        // slide while the particle drifts on until 1 s. Its target moves one unit left per book,
        // 1.5 for book 0 and −0.5 for book 2.
        if (!SavingPower && home.particle is { } particle) particle.LocalMoveXTo(1.5f - home.currentBookInt, 1f);
        return seq;
    }

    public Sequence levelSelectionToHome()
    {
        var home = Home;
        home.homeScreenPanel!.gameObject.SetActive(true);
        // homeToMore fades this button out; it has to be opaque again when the home panel slides
        // back.
        if (home.levelSelectionButton is { } play) Group(play).alpha = 1f;
        var seq = Tweens.Sequence();
        // The steps are joined to an empty timeline, so they start together. With the particle it
        // lasts 1 s, without it 0.7 s, and the caller's steps come after that.
        if (!SavingPower && home.particle is { } particle) seq.Join(particle.LocalMoveXTo(4.5f, 1f));
        seq.Join(home.levelSelectionPanel!.transform.LocalMoveXTo(home.canvasSize.X, 0.7f));
        seq.Join(home.homeScreenPanel.transform.LocalMoveXTo(0f, 0.6f));
        if (home.mainTitle is { } title) seq.Join(title.LocalMoveXTo(0f, 0.6f));
        return seq;
    }

    public Sequence homeToMore()
    {
        var home = Home;
        var more = home.morePanel!;
        // The panel's child order matters: child 0 carries the image that is faded, child 1 is the
        // sheet that slides. moreToHome relies on the same order.
        var sheet = more.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
        if (home.moreClose is { } close)
        {
            // Flattened and transparent at first; the separate timeline at the end of this method
            // unfolds it once the sheet has arrived.
            close.transform.localScale = new Vector3(1f, 0f, 1f);
            Group(close).alpha = 0f;
        }
        more.gameObject.SetActive(true);
        HomeScene.ArrangeSwitches(sheet);
        sheet.transform.localPosition = new Vector3(0f, -home.canvasSize.Y, 0f);
        Group(sheet).alpha = 0f;
        if (home.headPhoneText is { } hint) hint.FadeTo(0f, 0.2f);
        var seq = Tweens.Sequence();
        if (home.moreButton is { } moreButton) seq.Join(Group(moreButton).FadeTo(0f, 0.2f));
        if (home.levelSelectionButton is { } play) seq.Join(Group(play).FadeTo(0f, 0.2f));
        if (more.gameObject.GetComponent<Image>() is { } dim) seq.Join(dim.FadeTo(0.3f, 0.4f));
        if (more.transform.GetChild(0).gameObject.GetComponent<Image>() is { } image) seq.Join(image.FadeTo(1f, 0.4f));
        // The title leaves along z, to 7.15 for an orthographic size of 5; moreToHome returns it
        // to z = 0.
        if (home.mainTitle is { } title && Engine.Rendering.Camera.main is { } camera) seq.Join(title.LocalMoveZTo(camera.orthographicSize + 2.15f, 0.4f));
        seq.Join(Group(sheet).FadeTo(1f, 0.25f));
        seq.Join(sheet.transform.LocalMoveYTo(SheetRest, 0.4f));
        if (!SavingPower && home.particle is { } particle) seq.Join(particle.LocalMoveZTo(3f, 0.6f));
        // Runs beside the returned timeline, from 0.5 s to 0.7 s, after the sheet's 0.4 s slide.
        // The returned timeline is over by 0.6 s at the latest, so the caller's steps do not wait
        // for the close button.
        if (home.moreClose is { } c)
            Tweens.Sequence().AppendInterval(0.5f)
                .Append(Group(c).FadeTo(1f, 0.2f))
                .Join(c.transform.ScaleYTo(1f, 0.2f).SetEase(Ease.InSine));
        return seq;
    }

    public Sequence moreToHome()
    {
        var home = Home;
        var more = home.morePanel!;
        var sheet = more.transform.GetChild(1).gameObject.GetComponent<RectTransform>()!;
        var seq = Tweens.Sequence();
        if (home.mainTitle is { } title) seq.Join(title.LocalMoveZTo(0f, 0.5f));
        if (more.gameObject.GetComponent<Image>() is { } dim) seq.Join(dim.FadeTo(0f, 0.25f));
        // This fade is the longest step and sets the timeline's length: the caller's steps come
        // after 1 s, although the panel is already switched off at 0.4 s.
        if (more.transform.GetChild(0).gameObject.GetComponent<Image>() is { } image) seq.Join(image.FadeTo(0f, 1f));
        seq.Join(Group(sheet).FadeTo(0f, 0.25f));
        seq.Join(sheet.transform.LocalMoveYTo(-home.canvasSize.Y, 0.4f));
        if (!SavingPower && home.particle is { } particle) seq.Join(particle.LocalMoveZTo(-3f, 0.6f));
        if (home.moreClose is { } close)
        {
            seq.Join(Group(close).FadeTo(0f, 0.2f));
            seq.Join(close.transform.ScaleYTo(0f, 0.2f));
        }
        // Timed to the end of the sheet's 0.4 s slide; switching the panel off earlier would cut
        // the slide short. From this moment the home screen takes touches again.
        seq.InsertCallback(0.4f, () =>
        {
            if (home.homeScreenPanel is { } panel) Group(panel).blocksRaycasts = true;
            more.gameObject.SetActive(false);
        });
        // The buttons that homeToMore faded out return only once the panel is hidden, between 0.4
        // s and 0.6 s.
        foreach (var button in new[] { home.moreButton, home.levelSelectionButton })
        {
            if (button is null) continue;
            seq.Insert(0.4f, Group(button).FadeTo(1f, 0.2f));
            seq.Insert(0.4f, button.transform.ScaleYTo(1f, 0.2f).SetEase(Ease.OutSine));
        }
        if (home.headPhoneText is { } hint) seq.Insert(0.4f, hint.FadeTo(HomeScene.HintAlpha, 0.2f));
        return seq;
    }

    /// <summary>
    /// Arrival after a won level completed a book: a curtain in the book's colours congratulates,
    /// the carousel shows the book just finished and glides to the next one as the curtain lifts.
    /// </summary>
    public Sequence gameToLevelSelectionForNextBook(bool newBook)
    {
        var home = Home;
        MoveHomeAway(home);
        var curtain = home.transitionPanel!;
        curtain.gameObject.SetActive(true);
        var image = curtain.gameObject.GetComponent<Image>()!;
        image.color = Theme("loadingBG", Color.black);
        var selection = home.levelSelectionPanel!;
        selection.gameObject.SetActive(true);
        selection.transform.localPosition = Vector3.Zero;
        ShowBackdrop(selection, 1f);
        // The stored book must already have moved on to the next one. With 3 stored, the curtain
        // names book 2, the carousel starts on 2 and later glides to 3.
        int book = PlayerPrefManager.getCurrentBookInt();
        if (home.Carousel is { } carousel)
        {
            carousel.targetIndex = book - 1;
            carousel.scrolltoIndex();
        }
        var line = CurtainText(curtain, 0);
        var congratulations = CurtainText(curtain, 1);
        if (line is not null)
        {
            line.color = Theme("loadingText1", Color.white);
            line.text = "'" + HomeManager.BookTitle(book - 1) + "' " + LanguageManager.getText("Completed") + ".";
        }
        if (congratulations is not null)
        {
            congratulations.color = Theme("loadingText2", Color.white);
            congratulations.text = LanguageManager.getText("CONGRATULATIONS!");
        }
        // Comes after the curtain and its texts have taken their colours from the current theme;
        // moved up, it could colour them from a different one.
        DataManager.setCurrentTheme();

        // The moment the curtain starts to lift. For a new book the line is swapped between 0 and
        // 0.4 s, which leaves 1.5 s to read it; otherwise 0.5 s is enough.
        float p = newBook ? 1.9f : 0.5f;
        var seq = Tweens.Sequence();
        if (newBook && line is not null)
        {
            seq.Insert(0f, line.FadeTo(0f, 0.2f));
            // The text changes at the instant the line is fully transparent, between its fade out
            // and its fade in.
            seq.InsertCallback(0.2f, () => line.text = LanguageManager.getText("New Book Unlocked"));
            seq.Insert(0.2f, line.FadeTo(1f, 0.2f));
        }
        seq.Insert(p, image.FadeTo(0f, 1f));
        if (line is not null) seq.Insert(p, line.FadeTo(0f, 0.3f));
        if (congratulations is not null) seq.Insert(p, congratulations.FadeTo(0f, 0.3f));
        // The glide begins when the curtain is a fifth faded, so the turn from one book to the
        // next is seen through it.
        seq.InsertCallback(p + 0.2f, () =>
        {
            home.Carousel?.animateToIndex(book);
            if (home.DepthViewChosen) home.ShowLevelView(book);
        });
        return seq;
    }

    /// <summary>Arrival from the game's menu: the level selection is revealed behind a black curtain.</summary>
    public Sequence gameToLevelSelection()
    {
        var home = Home;
        MoveHomeAway(home);
        var curtain = home.transitionPanel!;
        curtain.gameObject.SetActive(true);
        var image = curtain.gameObject.GetComponent<Image>()!;
        image.color = Color.black;
        if (CurtainText(curtain, 0) is { } a) a.color = Color.black;
        if (CurtainText(curtain, 1) is { } b) b.color = Color.black;
        var selection = home.levelSelectionPanel!;
        selection.gameObject.SetActive(true);
        selection.transform.localPosition = Vector3.Zero;
        ShowBackdrop(selection, 1f);
        if (home.Carousel is { } carousel)
        {
            carousel.targetIndex = home.currentBookInt;
            carousel.scrolltoIndex();
        }
        home.ShowLevelView(home.currentBookInt);
        var seq = Tweens.Sequence().Append(image.FadeTo(0f, 1f));
        // Halfway through the fade the levels start to take touches. The particle's place is
        // worked out when this runs, not when the timeline is built, so it matches where the
        // carousel stands by then.
        seq.InsertCallback(0.5f, () =>
        {
            if (home.particle is { } particle && home.Carousel is { } c) particle.localPosition = new Vector3(ParticleFollowX(c), -3f, 0f);
            Group(selection).blocksRaycasts = true;
        });
        return seq;
    }

    /// <summary>
    /// Sets at once the positions homeTolevelSelection would have reached by animation, so
    /// levelSelectionToHome works the same after an arrival from the game. The panel is also
    /// inactive, which that method reverses.
    /// </summary>
    static void MoveHomeAway(HomeManager home)
    {
        var panel = home.homeScreenPanel!;
        panel.gameObject.SetActive(false);
        var p = panel.transform.localPosition;
        panel.transform.localPosition = new Vector3(-ParentWidth(panel), p.Y, p.Z);
        if (home.mainTitle is { } title)
        {
            var t = title.localPosition;
            title.localPosition = new Vector3(-(ViewHalfWidth() + TitleClearance), t.Y, t.Z);
        }
    }

    /// <summary>Where the settings sheet rests, in its panel.</summary>
    public const float SheetRest = -40f;

    /// <summary>
    /// The alpha is a share of the backdrop's own full value, so 1 means SelectionBackdropAlpha and
    /// not opaque. A selection whose first child has no image is left as it is.
    /// </summary>
    static void ShowBackdrop(RectTransform selection, float alpha)
    {
        if (selection.transform.childCount > 0 && selection.transform.GetChild(0).gameObject.GetComponent<Image>() is { } backdrop)
            backdrop.color = backdrop.color.WithAlpha(alpha * HomeScene.SelectionBackdropAlpha);
    }

    static Text? CurtainText(RectTransform curtain, int child) =>
        curtain.transform.childCount > child ? curtain.transform.GetChild(child).gameObject.GetComponent<Text>() : null;

    static Color Theme(string name, Color fallback) =>
        DataManager.TryGetCurrentThemeColorWithName(name, out var c) ? c : fallback;
}
