/*
 * Drives a headless home scene on simulated time and reads the screen number after each press: 0
 * home, 1 level selection, 2 settings, 3 information, 4 languages, and −1 while a change runs.
 * Most walks wait for the title to end, then use Settles, which pins both the length of a change
 * and the screen it ends on. The timings therefore belong to what is checked: altering an
 * animation's length breaks these walks even when the screens still follow each other correctly.
 * The remaining walks look at the splash, the title's position and the carousel index.
 */
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>
/// The home scene's screens walked by taps and the back key, with the back key's screen checked
/// during each change (−1) and once it has ended, at the changes' own timings.
/// </summary>
public class ScreenGraphTests
{
    static HomeGame Seen() => new(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));

    /// <summary>The screen is still −1 just before <paramref name="seconds"/> and <paramref name="expected"/> just after.</summary>
    static void Settles(HomeGame game, float seconds, int expected)
    {
        // With 0.5 the screen is read at 0.45 and again at 0.55 s, so a change may end at most
        // 0.05 s early or late. The clock stands 0.05 s past the change on return, and the next
        // press starts from there.
        game.Run(seconds - 0.05f);
        Assert.Equal(-1, game.Screen);
        game.Run(0.1f);
        Assert.Equal(expected, game.Screen);
    }

    [Fact]
    public void A_fresh_run_shows_the_splash_with_its_glitch_then_the_title()
    {
        using var game = Seen();
        var splash = game.World.ComponentsOf<SplashScreen>().Single();
        game.Run(SplashScreen.GlitchAt + 0.1f);
        Assert.True(game.Home.Glitch!.GlitchOn);
        Assert.False(DataManager.SplashScreenShown);
        // The waits add up: this one ends 0.1 s after BeforeEndAt, and the next 0.2 s after EndAt.
        game.Run(SplashScreen.BeforeEndAt - SplashScreen.GlitchAt);
        Assert.False(game.Home.Glitch.GlitchOn);
        Assert.True(DataManager.SplashScreenShown);
        game.Run(SplashScreen.EndAt - SplashScreen.BeforeEndAt + 0.1f);
        Assert.False(splash.Transform.Parent!.GameObject.ActiveSelf);
        // The title: the word is shown and grows, the buttons follow, the back key waits for the end.
        var word = game.Home.MainTitle!.GetChild(0).GetChild(2);
        // The splash has gone but the title has not begun to show; the word appears within the
        // next second.
        Assert.False(word.GameObject.ActiveSelf);
        game.Run(1f);
        Assert.True(word.GameObject.ActiveSelf);
        game.Run(1.6f);
        Assert.Equal(1f, game.Home.LevelSelectionButton!.GameObject.GetComponent<CanvasGroup>()!.Alpha, 2);
        // The button is already fully opaque 2.6 s after the splash check, yet the screen is still
        // −1. Visible buttons do not mean that the title has ended; that takes up to 2.2 s more.
        Assert.Equal(-1, game.Screen);
        game.Run(2.2f);
        Assert.Equal(0, game.Screen);
        Assert.Equal(1f, word.LocalScale.X, 2);
    }

    [Fact]
    public void A_later_home_scene_of_the_run_skips_the_splash()
    {
        using var game = Seen();
        game.WaitForHome();
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        game.Press(game.LevelButton(1, 3));
        Assert.True(game.Host.RunUntil(() => game.Scene == GameScene.Name, 3f));
        // Set before the load, since the new home scene starts within the single step that
        // follows.
        DataManager.TransitionToHomeType = 1;
        game.World.Scenes.LoadScene(HomeScene.Name);
        game.Host.Step();
        // Single also requires that the first home scene's splash left the world with its scene.
        Assert.False(game.World.ComponentsOf<SplashScreen>().Single().Transform.Parent!.GameObject.ActiveSelf);
        // Without the splash the title alone takes 5 s from the load.
        Settles(game, 5f, 0);
    }

    [Fact]
    public void The_title_leaves_the_back_key_to_a_screen_the_player_opened_before_its_end()
    {
        using var game = Seen();
        // Early enough that the title is still running when the settings are opened.
        game.Run(SplashScreen.BeforeEndAt + 2.8f);
        game.Press(game.Home.MoreButton!);
        game.Run(2.5f);
        // The title's last step has passed: the settings panel, not the home screen, has the back key.
        Assert.Equal(2, game.Screen);
        game.Back();
        Settles(game, 0.2f + 1f, 0);
        Assert.False(game.Home.MorePanel!.GameObject.ActiveSelf);
        // One back press closed the settings and went no further.
        Assert.False(game.World.QuitRequested);
    }

    [Fact]
    public void Home_settings_languages_and_back_by_taps_and_the_back_key()
    {
        using var game = Seen();
        game.WaitForHome();
        game.Press(game.Home.MoreButton!);
        // 0.2 for the press, the sheet's 0.6, then the close button's 0.2.
        Settles(game, 1f, 2);
        game.Press(game.Home.LanguageMenuButton!);
        Settles(game, 0.5f, 4);
        game.Press(game.Home.LanguagePanelCloseButton!);
        Settles(game, 0.5f, 2);
        // The languages and the settings are each closed once by their button and once by the back
        // key, and both ways must take the same time.
        game.Press(game.Home.LanguageMenuButton!);
        Settles(game, 0.5f, 4);
        game.Back();
        Settles(game, 0.5f, 2);
        game.Press(game.Home.MoreClose!);
        Settles(game, 1.2f, 0);
        game.Press(game.Home.MoreButton!);
        Settles(game, 1f, 2);
        game.Back();
        Settles(game, 1.2f, 0);
    }

    [Fact]
    public void Level_selection_and_back_by_taps_and_the_back_key()
    {
        using var game = Seen();
        game.WaitForHome();
        game.Press(game.Home.LevelSelectionButton!);
        // 0.2 for the press, the 0.8 slide, the book title's 0.2.
        Settles(game, 1.2f, 1);
        game.Press(game.Home.LevelSelectionBack!);
        // 0.2 for the press, then the 1 s way back (the particle's move decides its length).
        Settles(game, 1.2f, 0);
        Assert.False(game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
        game.Press(game.Home.LevelSelectionButton!);
        Settles(game, 1.2f, 1);
        game.Back();
        Settles(game, 1.2f, 0);
        Assert.True(game.Home.HomeScreenPanel!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_information_page_closes_to_the_screen_it_was_opened_from(bool fromSettings)
    {
        using var game = Seen();
        game.WaitForHome();
        // The screen expected beneath the page: 0 when it is opened from home, 2 from the
        // settings.
        int under = 0;
        if (fromSettings)
        {
            game.Press(game.Home.MoreButton!);
            game.Run(1.2f);
            under = 2;
        }
        game.Run(0.3f);
        game.Press(game.Home.InfoButton!);
        Settles(game, 0.5f, 3);
        Assert.True(game.Home.InfoPanel!.GameObject.ActiveSelf);
        game.Back();
        Settles(game, 0.5f, under);
        Assert.False(game.Home.InfoPanel.GameObject.ActiveSelf);
        // Opening it a second time shows that the back key left the page usable; this time its own
        // button closes it.
        game.Press(game.Home.InfoButton!);
        Settles(game, 0.5f, 3);
        game.Press(game.Home.InfoPanel.Transform.Find("CloseButton")!.GameObject.GetComponent<RectTransform>()!);
        Settles(game, 0.5f, under);
    }

    [Fact]
    public void After_the_last_book_the_information_page_comes_first_and_its_close_starts_the_title()
    {
        // Transition type 4, with progress at level 13 of book 7, makes the home scene open on the
        // information page instead of the splash and title.
        using var game = new HomeGame(s => HomeGame.Progress(s, 7, 13, 7, 13), transition: 4);
        game.Run(1.1f);
        Assert.Equal(3, game.Screen);
        // Longer than splash and title would need together, so a title running behind the page
        // would have shown its buttons by now.
        game.Run(SplashScreen.BeforeEndAt + 5f);
        // No title animation meanwhile: the buttons stay hidden.
        Assert.Equal(0f, game.Home.LevelSelectionButton!.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(game.Home.MainTitle!.GetChild(0).GetChild(2).GameObject.ActiveSelf);
        game.Back();
        game.Run(0.6f);
        // Closing the page sets the type back to 0 and starts the title, which is why the screen
        // reads −1 here and 0 only after the title's 5 s.
        Assert.Equal(0, DataManager.TransitionToHomeType);
        Assert.False(game.Home.InfoPanel!.GameObject.ActiveSelf);
        Assert.Equal(-1, game.Screen);
        game.Run(5f);
        Assert.Equal(0, game.Screen);
        Assert.Equal(1f, game.Home.LevelSelectionButton.GameObject.GetComponent<CanvasGroup>()!.Alpha, 2);
    }

    /// <summary>
    /// Long, short, slow and fast drags: neither distance nor speed may carry the carousel past the
    /// neighbouring book.
    /// </summary>
    [Theory]
    [InlineData(-600f, 0.6f, 2)]
    [InlineData(600f, 0.6f, 2)]
    [InlineData(-1400f, 1.2f, 3)]
    [InlineData(-2400f, 0.1f, 2)]
    [InlineData(2400f, 0.1f, 2)]
    public void One_swipe_moves_the_carousel_by_at_most_one_book(float dx, float seconds, int steps)
    {
        using var game = Seen();
        game.OpenLevelSelection();
        int start = game.Carousel.CurrentIndex;
        for (int i = 0; i < steps; i++)
        {
            int before = game.Carousel.CurrentIndex;
            game.SlowSwipe(dx, seconds);
            game.Run(2f);
            // A drag to the left goes on one book, a drag to the right goes back one, and the ends
            // hold. From index 1, two swipes of 600 expect 0 and then 0 again.
            int expected = Math.Clamp(before + (dx < 0 ? 1 : -1), 0, DataManager.LevelsCount.Count - 1);
            Assert.Equal(expected, game.Carousel.CurrentIndex);
        }
        // The direction is the same for each swipe, so clamping the sum gives the same index as
        // clamping step by step.
        Assert.Equal(Math.Clamp(start + (dx < 0 ? steps : -steps), 0, DataManager.LevelsCount.Count - 1), game.Carousel.CurrentIndex);
    }

    [Fact]
    public void The_title_marks_rise_and_light_up_and_the_title_steps_back_for_the_settings_and_aside_for_the_books()
    {
        using var game = Seen();
        var inner = game.Home.MainTitle!.GetChild(0);
        var partB = inner.GetChild(1);
        // Read before any time passes, while the mark still stands at its resting height; the
        // animation later starts it lower by Rise.
        var rest = partB.LocalPosition.Y;
        game.Run(SplashScreen.BeforeEndAt + 0.3f);
        Assert.Equal(rest - HomeTweenAnimations.Rise, partB.LocalPosition.Y, 2);
        Assert.Equal(0f, partB.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A, 2);
        game.Run(2.5f);
        Assert.Equal(rest, partB.LocalPosition.Y, 2);
        Assert.Equal(1f, partB.GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A, 2);
        // Lets the title finish, so that the moves measured below come from the settings and the
        // level selection alone.
        game.Run(3f);

        // The settings push the title back in depth, above the sheet; closing brings it forward again.
        game.Press(game.Home.MoreButton!);
        game.Run(1.2f);
        // Read from the camera rather than written as a number, because the title's depth is this
        // size plus 2.15.
        float size = Engine.Rendering.Camera.Main!.OrthographicSize;
        Assert.Equal(size + 2.15f, game.Home.MainTitle.LocalPosition.Z, 2);
        game.Press(game.Home.MoreClose!);
        game.Run(1.5f);
        Assert.Equal(0f, game.Home.MainTitle.LocalPosition.Z, 2);

        // The level selection sends it out of view to the left, and the way back brings it home.
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        var camera = Engine.Rendering.Camera.Main!;
        // Half the title's span to the right of its centre. If even this edge has a negative
        // screen X, the whole title is out of view on the left.
        float rightEdge = game.Home.MainTitle.Position.X + HomeCameraFitting.TitleSpan * 0.5f;
        Assert.True(camera.WorldToScreenPoint(new System.Numerics.Vector3(rightEdge, game.Home.MainTitle.Position.Y, 0f)).X < 0f);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0f, game.Home.MainTitle.LocalPosition.X, 2);
    }
}
