/*
 * Moves the home, level selection and settings panels by building tween sequences on objects that
 * HomeManager holds. Three methods cover arrivals and returns between home and level selection or
 * settings starting from home, and the two GameTo methods reveal the level selection from behind a
 * curtain. Starting positions, colours and active flags are set during the call, so they hold
 * before the first tween step runs. Optional objects such as the title, particle and carousel are
 * skipped when null, while the main panels must exist. Some tweens run outside the returned
 * sequence, so its end doesn't always mean that everything has stopped.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.Tweening;
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Screens;

/// <summary>
/// The timelines that move the home scene's screens in and out of view. Each one first puts what
/// it moves into its starting state at once, then returns a timeline the caller appends its
/// finishing steps to. It keeps no state of its own.
/// </summary>
public class ScreenTransition : Component
{
    public static ScreenTransition? Instance;

    protected override void Awake()
    {
        // A live instance in the same world keeps its place; one that is destroyed or belongs to
        // another world is replaced.
        if (Instance is null || Instance.GameObject.Destroyed || Instance.World != World) Instance = this;
    }

    protected override void OnDestroy()
    {
        // Only the registered instance clears the field, so destroying a duplicate leaves the
        // active one reachable.
        if (Instance == this) Instance = null;
    }

    static HomeManager Home => HomeManager.Instance ?? throw new InvalidOperationException("The home scene has no controller.");

    /// <summary>
    /// Adds the group when it is missing, so callers can fade or block a rect that was built
    /// without one.
    /// </summary>
    static CanvasGroup Group(RectTransform r) => r.GameObject.GetComponent<CanvasGroup>() ?? r.GameObject.AddComponent<CanvasGroup>();

    static float ParentWidth(RectTransform r) => r.ParentRect?.Rect.Width ?? Home.CanvasSize.X;

    static bool SavingPower => PlayerSettings.SavePowerIsOn();

    /// <summary>How far past the view's left edge the title goes: far enough that its right mark leaves too.</summary>
    public static float TitleClearance => MathF.Max(4.5f, HomeCameraFitting.TitleSpan * 0.5f + 0.5f);

    /// <summary>Half the main camera's view across, in world units.</summary>
    static float ViewHalfWidth()
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera is null) return 9f;
        var screen = camera.World.Screen;
        // The height is held to at least 1, which avoids a division by zero. With an orthographic
        // size of 5 on a 1920 by 1080 screen this gives 5 * 1920 / 1080, about 8.89.
        return camera.OrthographicSize * Math.Max(1, screen.Width) / Math.Max(1, screen.Height);
    }

    /// <summary>Where the backdrop particle follows the carousel's content: a function of the content's place along its width.</summary>
    public static float ParticleFollowX(LevelCarousel carousel)
    {
        float width = MathF.Max(1f, carousel.ContentWidth);
        // Maps the content's place to a small world range: with a width of 3000, X = 1500 gives 2
        // and X = -1500 gives -4. The floor of 1 on the width keeps the division valid for empty
        // content.
        return (carousel.Rect.Transform.LocalPosition.X - 0.5f * width) / width * 6f + 2f;
    }

    public Sequence HomeToLevelSelection()
    {
        var home = Home;
        var selection = home.LevelSelectionPanel!;
        selection.GameObject.SetActive(true);
        // Starts one canvas width to the right, so the panel slides in as the home panel leaves to
        // the left.
        selection.Transform.LocalPosition = new Vector3(home.CanvasSize.X, 0f, 0f);
        if (home.Carousel is { } carousel)
        {
            carousel.TargetIndex = home.CurrentBookInt;
            carousel.ScrollToIndex();
        }
        ShowBackdrop(selection, 1f);
        home.ShowLevelView(home.CurrentBookInt);
        var seq = Tweens.Sequence()
            .Append(home.HomeScreenPanel!.Transform.LocalMoveXTo(-ParentWidth(home.HomeScreenPanel), 0.6f));
        // The title moves in world units, not canvas units, hence the camera's half width. With a
        // half width of 8.89 and the smallest clearance of 4.5 it ends at -13.39.
        if (home.MainTitle is { } title) seq.Join(title.LocalMoveXTo(-(ViewHalfWidth() + TitleClearance), 0.6f));
        seq.Join(selection.Transform.LocalMoveXTo(0f, 0.8f));
        // Runs on its own for 1 s, while the sequence lasts 0.8 s, so steps appended by the caller
        // don't wait for the particle. Book 2 sends it to -0.5.
        if (!SavingPower && home.Particle is { } particle) particle.LocalMoveXTo(1.5f - home.CurrentBookInt, 1f);
        return seq;
    }

    public Sequence LevelSelectionToHome()
    {
        var home = Home;
        home.HomeScreenPanel!.GameObject.SetActive(true);
        if (home.LevelSelectionButton is { } play) Group(play).Alpha = 1f;
        var seq = Tweens.Sequence();
        // Here the particle is part of the sequence and sets its length: 1 s with it, 0.7 s when
        // it is absent or power is being saved.
        if (!SavingPower && home.Particle is { } particle) seq.Join(particle.LocalMoveXTo(4.5f, 1f));
        seq.Join(home.LevelSelectionPanel!.Transform.LocalMoveXTo(home.CanvasSize.X, 0.7f));
        seq.Join(home.HomeScreenPanel.Transform.LocalMoveXTo(0f, 0.6f));
        if (home.MainTitle is { } title) seq.Join(title.LocalMoveXTo(0f, 0.6f));
        return seq;
    }

    public Sequence HomeToMore()
    {
        var home = Home;
        var more = home.MorePanel!;
        // The settings panel is read by child index: 0 holds a picture that fades with it, 1 is
        // the sheet that slides. MoreToHome uses the same order.
        var sheet = more.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!;
        if (home.MoreClose is { } close)
        {
            close.Transform.LocalScale = new Vector3(1f, 0f, 1f);
            Group(close).Alpha = 0f;
        }
        more.GameObject.SetActive(true);
        HomeScene.ArrangeSwitches(sheet);
        sheet.Transform.LocalPosition = new Vector3(0f, -home.CanvasSize.Y, 0f);
        Group(sheet).Alpha = 0f;
        if (home.HeadPhoneText is { } hint) hint.FadeTo(0f, 0.2f);
        var seq = Tweens.Sequence();
        if (home.MoreButton is { } moreButton) seq.Join(Group(moreButton).FadeTo(0f, 0.2f));
        if (home.LevelSelectionButton is { } play) seq.Join(Group(play).FadeTo(0f, 0.2f));
        if (more.GameObject.GetComponent<Image>() is { } dim) seq.Join(dim.FadeTo(0.3f, 0.4f));
        if (more.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } image) seq.Join(image.FadeTo(1f, 0.4f));
        if (home.MainTitle is { } title && Engine.Rendering.Camera.Main is { } camera) seq.Join(title.LocalMoveZTo(camera.OrthographicSize + 2.15f, 0.4f));
        seq.Join(Group(sheet).FadeTo(1f, 0.25f));
        seq.Join(sheet.Transform.LocalMoveYTo(SheetRest, 0.4f));
        if (!SavingPower && home.Particle is { } particle) seq.Join(particle.LocalMoveZTo(3f, 0.6f));
        // The close button has its own timeline, ending at 0.7 s. The returned sequence lasts at
        // most 0.6 s, so the caller's appended steps can run before the button is fully shown.
        if (home.MoreClose is { } c)
            Tweens.Sequence().AppendInterval(0.5f)
                .Append(Group(c).FadeTo(1f, 0.2f))
                .Join(c.Transform.ScaleYTo(1f, 0.2f).SetEase(Ease.InSine));
        return seq;
    }

    public Sequence MoreToHome()
    {
        var home = Home;
        var more = home.MorePanel!;
        var sheet = more.Transform.GetChild(1).GameObject.GetComponent<RectTransform>()!;
        var seq = Tweens.Sequence();
        if (home.MainTitle is { } title) seq.Join(title.LocalMoveZTo(0f, 0.5f));
        if (more.GameObject.GetComponent<Image>() is { } dim) seq.Join(dim.FadeTo(0f, 0.25f));
        if (more.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } image) seq.Join(image.FadeTo(0f, 1f));
        seq.Join(Group(sheet).FadeTo(0f, 0.25f));
        seq.Join(sheet.Transform.LocalMoveYTo(-home.CanvasSize.Y, 0.4f));
        if (!SavingPower && home.Particle is { } particle) seq.Join(particle.LocalMoveZTo(-3f, 0.6f));
        if (home.MoreClose is { } close)
        {
            seq.Join(Group(close).FadeTo(0f, 0.2f));
            seq.Join(close.Transform.ScaleYTo(0f, 0.2f));
        }
        // 0.4 s is when the sheet's slide ends, so the panel is switched off only after the sheet
        // has left, and the home screen takes touches from then on.
        seq.InsertCallback(0.4f, () =>
        {
            if (home.HomeScreenPanel is { } panel) Group(panel).BlocksRaycasts = true;
            more.GameObject.SetActive(false);
        });
        foreach (var button in new[] { home.MoreButton, home.LevelSelectionButton })
        {
            if (button is null) continue;
            seq.Insert(0.4f, Group(button).FadeTo(1f, 0.2f));
            seq.Insert(0.4f, button.Transform.ScaleYTo(1f, 0.2f).SetEase(Ease.OutSine));
        }
        if (home.HeadPhoneText is { } hint) seq.Insert(0.4f, hint.FadeTo(HomeScene.HintAlpha, 0.2f));
        return seq;
    }

    /// <summary>
    /// Arrival after a won level completed a book: a curtain in the book's colours congratulates,
    /// the carousel shows the book just finished and glides to the next one as the curtain lifts.
    /// </summary>
    public Sequence GameToLevelSelectionForNextBook(bool newBook)
    {
        var home = Home;
        MoveHomeAway(home);
        var curtain = home.TransitionPanel!;
        curtain.GameObject.SetActive(true);
        var image = curtain.GameObject.GetComponent<Image>()!;
        image.Color = Theme("loadingBG", Color.Black);
        var selection = home.LevelSelectionPanel!;
        selection.GameObject.SetActive(true);
        selection.Transform.LocalPosition = Vector3.Zero;
        ShowBackdrop(selection, 1f);
        int book = PlayerSettings.GetCurrentBookInt();
        if (home.Carousel is { } carousel)
        {
            // The stored current book is already the next one, so book - 1 is the one just
            // finished. With book = 3 the carousel and the text start at 2, and the later callback
            // moves to 3.
            carousel.TargetIndex = book - 1;
            carousel.ScrollToIndex();
        }
        var line = CurtainText(curtain, 0);
        var congratulations = CurtainText(curtain, 1);
        if (line is not null)
        {
            line.Color = Theme("loadingText1", Color.White);
            line.Content = "'" + HomeManager.BookTitle(book - 1) + "' " + LanguageManager.GetText("Completed") + ".";
        }
        if (congratulations is not null)
        {
            congratulations.Color = Theme("loadingText2", Color.White);
            congratulations.Content = LanguageManager.GetText("CONGRATULATIONS!");
        }
        // The curtain's colours are read before this call and so come from the theme in force
        // until now; reading them after it could give the curtain another book's colours.
        DataManager.SetCurrentTheme();

        // When the curtain starts to lift, in seconds. A new book needs the longer wait: its
        // second message is fully visible at 0.4 s, which leaves 1.5 s to read it.
        float p = newBook ? 1.9f : 0.5f;
        var seq = Tweens.Sequence();
        if (newBook && line is not null)
        {
            seq.Insert(0f, line.FadeTo(0f, 0.2f));
            // The words change at 0.2 s, when the first message has faded out and the next fade in
            // is about to start, so the swap isn't seen.
            seq.InsertCallback(0.2f, () => line.Content = LanguageManager.GetText("New Book Unlocked"));
            seq.Insert(0.2f, line.FadeTo(1f, 0.2f));
        }
        seq.Insert(p, image.FadeTo(0f, 1f));
        if (line is not null) seq.Insert(p, line.FadeTo(0f, 0.3f));
        if (congratulations is not null) seq.Insert(p, congratulations.FadeTo(0f, 0.3f));
        seq.InsertCallback(p + 0.2f, () =>
        {
            home.Carousel?.AnimateToIndex(book);
            if (home.DepthViewChosen) home.ShowLevelView(book);
        });
        return seq;
    }

    /// <summary>Arrival from the game's menu: the level selection is revealed behind a black curtain.</summary>
    public Sequence GameToLevelSelection()
    {
        var home = Home;
        MoveHomeAway(home);
        var curtain = home.TransitionPanel!;
        curtain.GameObject.SetActive(true);
        var image = curtain.GameObject.GetComponent<Image>()!;
        image.Color = Color.Black;
        // Both texts take the curtain's own black, so words left in them don't stand out against
        // it.
        if (CurtainText(curtain, 0) is { } a) a.Color = Color.Black;
        if (CurtainText(curtain, 1) is { } b) b.Color = Color.Black;
        var selection = home.LevelSelectionPanel!;
        selection.GameObject.SetActive(true);
        selection.Transform.LocalPosition = Vector3.Zero;
        ShowBackdrop(selection, 1f);
        if (home.Carousel is { } carousel)
        {
            carousel.TargetIndex = home.CurrentBookInt;
            carousel.ScrollToIndex();
        }
        home.ShowLevelView(home.CurrentBookInt);
        var seq = Tweens.Sequence().Append(image.FadeTo(0f, 1f));
        // Halfway through the curtain's 1 s fade the selection begins to take touches, and the
        // particle is placed to match where the carousel now stands.
        seq.InsertCallback(0.5f, () =>
        {
            if (home.Particle is { } particle && home.Carousel is { } c) particle.LocalPosition = new Vector3(ParticleFollowX(c), -3f, 0f);
            Group(selection).BlocksRaycasts = true;
        });
        return seq;
    }

    /// <summary>
    /// Puts the home panel and title where HomeToLevelSelection would have moved them, at once and
    /// without a tween, so that LevelSelectionToHome can later slide them back to 0. Their Y and Z
    /// stay as they were.
    /// </summary>
    static void MoveHomeAway(HomeManager home)
    {
        var panel = home.HomeScreenPanel!;
        panel.GameObject.SetActive(false);
        var p = panel.Transform.LocalPosition;
        panel.Transform.LocalPosition = new Vector3(-ParentWidth(panel), p.Y, p.Z);
        if (home.MainTitle is { } title)
        {
            var t = title.LocalPosition;
            title.LocalPosition = new Vector3(-(ViewHalfWidth() + TitleClearance), t.Y, t.Z);
        }
    }

    /// <summary>Where the settings sheet rests, in its panel.</summary>
    public const float SheetRest = -40f;

    /// <summary>
    /// The alpha is a share of HomeScene.SelectionBackdropAlpha, so 1 means that value and not full
    /// opacity. A selection without an image on its first child is left alone.
    /// </summary>
    static void ShowBackdrop(RectTransform selection, float alpha)
    {
        if (selection.Transform.ChildCount > 0 && selection.Transform.GetChild(0).GameObject.GetComponent<Image>() is { } backdrop)
            backdrop.Color = backdrop.Color.WithAlpha(alpha * HomeScene.SelectionBackdropAlpha);
    }

    /// <summary>
    /// Gives null when the child is absent or has no Text, and the callers then leave out that
    /// line's colours and fades.
    /// </summary>
    static Text? CurtainText(RectTransform curtain, int child) =>
        curtain.Transform.ChildCount > child ? curtain.Transform.GetChild(child).GameObject.GetComponent<Text>() : null;

    static Color Theme(string name, Color fallback) =>
        DataManager.TryGetCurrentThemeColorWithName(name, out var c) ? c : fallback;
}
