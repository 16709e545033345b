/*
 * Covers the way from the game scene back to the home scene. A test starts HomeGame on stored
 * progress, enters a level through Play, leaves it by a win, the back key or the more panel, and
 * waits for the home scene. DataManager.TransitionToHomeType then holds the number that decides
 * what is shown first: 1 the title, 4 the information page, and 2, 3 or 5 the level selection. Two
 * tests leave out the game scene and give HomeGame that number directly.
 */
using Fourfold.Engine.UI;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>How the game scene hands back to the home scene, and what the home scene shows first.</summary>
public class ArrivalTests
{
    /// <summary>Into the game on a level through the level selection.</summary>
    static void Play(HomeGame game, int book, int level)
    {
        // The level has to be open in the stored progress, or its button would not start it. The
        // run afterwards covers the change of scene.
        game.OpenLevelSelection();
        game.Press(game.LevelButton(book, level));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.Scene);
    }

    /// <summary>
    /// Winning the last level of book 0 gives transition 2 when it unlocks the next book. With book
    /// 3 already unlocked there is nothing new to open, and the transition is 3.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 10, 2)]
    [InlineData(0, 10, 3, 4, 3)]
    public void Winning_the_last_level_of_a_book_returns_to_the_level_selection_on_the_next_book(int book, int level, int unlockedBook, int unlockedLevel, int transition)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book, level, unlockedBook, unlockedLevel));
        // Kept to check that the same sound manager lives on after the change of scene.
        var sound = SoundManager.Instance;
        Play(game, book, level);
        game.Run(2.5f);
        // Declares the level won without solving it. As the last level of its book it leads home
        // by itself, where an earlier level would stop at the title screen.
        GameController.Instance!.LevelDone(false);
        Assert.True(game.Host.RunUntil(() => game.Scene == HomeScene.Name, 8f));
        // The wait ends as soon as the scene's name changes, so one more step is taken before the
        // home scene's state is read.
        game.Host.Step();
        Assert.Equal(transition, DataManager.TransitionToHomeType);
        Assert.Same(sound, SoundManager.Instance);

        // The curtain congratulates on the book just finished while the carousel shows it.
        var curtain = game.Home.TransitionPanel!;
        game.Run(0.1f);
        Assert.True(curtain.GameObject.ActiveSelf);
        Assert.Equal("'Learn to Stack' Completed.", curtain.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        Assert.Equal(book, game.Carousel.CurrentIndex);

        // Three seconds later the curtain is gone, the carousel has moved from the finished book
        // to the next, and screen 1, the level selection, has taken over.
        game.Run(3f);
        Assert.Equal(book + 1, game.Carousel.CurrentIndex);
        Assert.False(curtain.GameObject.ActiveSelf);
        Assert.Equal(1, game.Screen);
        Assert.Equal(GameController.ChapterName(book + 1), game.Home.ChapterTitle!.Content);
        // The next book's first level is open and starts from here.
        game.Press(game.LevelButton(book + 1, 1));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.Equal((book + 1, 1), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
    }

    [Fact]
    public void The_back_key_on_the_title_screen_returns_to_the_level_selection()
    {
        // Level 3 is not the last of its book, so the win leads to the title screen, screen type
        // 3, and the back key is pressed there.
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 3, 0, 3));
        Play(game, 0, 3);
        game.Run(2.5f);
        GameController.Instance!.LevelDone(false);
        game.Run(2.5f);
        Assert.Equal(3, GameController.Instance!.ScreenType);
        game.Back();
        game.Run(0.2f);
        Assert.Equal(HomeScene.Name, game.Scene);
        Assert.Equal(5, DataManager.TransitionToHomeType);
        game.Run(1.5f);
        Assert.Equal(1, game.Screen);
        Assert.False(game.Home.TransitionPanel!.GameObject.ActiveSelf);
        Assert.False(game.Home.HomeScreenPanel!.GameObject.ActiveSelf);
        // The level just won moved the current level on to 4.
        Assert.Null(game.LevelButton(0, 4).Transform.GetChild(0).GetChild(1).GameObject.GetComponent<Image>()!.Sprite);
        // The one back press is spent on leaving the title screen and must not also count as a
        // wish to quit.
        Assert.False(game.World.QuitRequested);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 5)]
    public void The_game_menu_entries_return_home_or_to_the_level_selection(bool toHome, int transition)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 2, 0, 2));
        Play(game, 0, 2);
        game.Run(2.5f);
        var controller = GameController.Instance!;
        game.Press(controller.MoreButton!);
        game.Run(Flow.MorePanelTests.OpenTime);
        // Through the more panel's own buttons, as a player leaves a level.
        game.Press(toHome ? controller.HomeButton! : controller.LevelSelectionButton!);
        Assert.True(game.Host.RunUntil(() => game.Scene == HomeScene.Name, 3f));
        Assert.Equal(transition, DataManager.TransitionToHomeType);
        game.Run(5.2f);
        Assert.Equal(toHome ? 0 : 1, game.Screen);
        Assert.Equal(!toHome, game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void After_the_closing_level_the_home_scene_takes_over()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 7, 13, 7, 13));
        Play(game, 7, 13);
        game.Run(2.5f);
        GameController.Instance!.LevelDone(false);
        // Winning the very last level brings up a closing level. Both conditions are awaited, so
        // that GameFinished is not called before that level is the current one.
        Assert.True(game.Host.RunUntil(() => GameController.Instance!.EndLevel && GameController.Instance.LevelIdToLoad == GameController.GameEndLevelId, 8f));
        game.Run(2.5f);
        // Called directly instead of playing the closing level through; from here the game goes
        // home by itself, with transition 4.
        GameController.Instance!.GameFinished();
        Assert.True(game.Host.RunUntil(() => game.Scene == HomeScene.Name, 12f));
        Assert.Equal(4, DataManager.TransitionToHomeType);
        game.WaitForHome();
        Assert.Equal(3, game.Screen);
        Assert.True(game.Home.InfoPanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Arriving_from_the_game_menu_opens_on_the_title()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 2, 0, 2), 1);
        // Read before the clock has run: the button starts invisible and has reached full alpha
        // once the home screen is ready.
        Assert.Equal(0f, game.Home.LevelSelectionButton!.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        game.WaitForHome();
        Assert.Equal(0, game.Screen);
        Assert.Equal(1f, game.Home.LevelSelectionButton.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.False(game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Covers the three numbers that open on the level selection, with both values of the level
    /// view setting. The title has not been on show in these arrivals, so going home has to bring
    /// it up for the first time.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(5, 1)]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    public void Going_home_after_arriving_on_the_level_selection_shows_the_title_and_its_hint(int transition, int depthView)
    {
        using var game = new HomeGame(s =>
        {
            HomeGame.Progress(s, book: 1, level: 1, unlockedBook: 1, unlockedLevel: 1);
            s.SetInt(DepthViewScene.LevelViewKey, depthView);
        }, transition: transition);
        // Marks the splash screen as already shown, as it is for a player who comes back from a
        // level.
        DataManager.SplashScreenShown = true;
        game.Run(4f);
        Assert.Equal(1, game.Screen);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.Screen);
        // Under the title's first child, children 0 and 1 are the marks and child 2 is the word.
        // ActiveInHierarchy also fails when a parent is switched off.
        var word = game.Home.MainTitle!.GetChild(0).GetChild(2);
        Assert.True(word.GameObject.ActiveInHierarchy, "the title's word never came");
        Assert.Equal(1f, word.LocalScale.X, 3);
        Assert.Equal(0f, game.Home.MainTitle.LocalPosition.X, 2);
        // The two marks either side of the word are lit as well.
        for (int i = 0; i < 2; i++)
            Assert.Equal(1f, game.Home.MainTitle.GetChild(0).GetChild(i).GameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.Color.A, 3);
        Assert.Equal(HomeScene.HintAlpha, game.Home.HeadPhoneText!.Color.A, 3);
    }
}
