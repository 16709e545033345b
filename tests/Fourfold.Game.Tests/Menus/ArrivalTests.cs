using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Menus;

/// <summary>How the game scene hands back to the home scene, and what the home scene shows first.</summary>
public class ArrivalTests
{
    /// <summary>Into the game on a level through the level selection.</summary>
    static void Play(HomeGame game, int book, int level)
    {
        game.OpenLevelSelection();
        game.Press(game.LevelButton(book, level));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.scene);
    }

    [Theory]
    [InlineData(0, 10, 0, 10, 2)]
    [InlineData(0, 10, 3, 4, 3)]
    public void Winning_the_last_level_of_a_book_returns_to_the_level_selection_on_the_next_book(int book, int level, int unlockedBook, int unlockedLevel, int transition)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book, level, unlockedBook, unlockedLevel));
        var sound = SoundManager.instance;
        Play(game, book, level);
        game.Run(2.5f);
        GameManagerScript.instance!.levelDone(false);
        Assert.True(game.host.RunUntil(() => game.scene == HomeScene.Name, 8f));
        game.host.Step();
        Assert.Equal(transition, DataManager.transitionToHomeType);
        Assert.Same(sound, SoundManager.instance);

        // The curtain congratulates on the book just finished while the carousel shows it.
        var curtain = game.home.transitionPanel!;
        game.Run(0.1f);
        Assert.True(curtain.gameObject.activeSelf);
        Assert.Equal("'Learn to Stack' Completed.", curtain.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal(book, game.carousel.currentIndex);

        game.Run(3f);
        Assert.Equal(book + 1, game.carousel.currentIndex);
        Assert.False(curtain.gameObject.activeSelf);
        Assert.Equal(1, game.screen);
        Assert.Equal(GameManagerScript.ChapterName(book + 1), game.home.chapterTitle!.text);
        // The next book's first level is open and starts from here.
        game.Press(game.LevelButton(book + 1, 1));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.scene);
        Assert.Equal((book + 1, 1), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
    }

    [Fact]
    public void The_back_key_on_the_title_screen_returns_to_the_level_selection()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 3, 0, 3));
        Play(game, 0, 3);
        game.Run(2.5f);
        GameManagerScript.instance!.levelDone(false);
        game.Run(2.5f);
        Assert.Equal(3, GameManagerScript.instance!.screenType);
        game.Back();
        game.Run(0.2f);
        Assert.Equal(HomeScene.Name, game.scene);
        Assert.Equal(5, DataManager.transitionToHomeType);
        game.Run(1.5f);
        Assert.Equal(1, game.screen);
        Assert.False(game.home.transitionPanel!.gameObject.activeSelf);
        Assert.False(game.home.homeScreenPanel!.gameObject.activeSelf);
        // The level just won moved the current level on to 4.
        Assert.Null(game.LevelButton(0, 4).transform.GetChild(0).GetChild(1).gameObject.GetComponent<Image>()!.sprite);
        Assert.False(game.world.quitRequested);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 5)]
    public void The_game_menu_entries_return_home_or_to_the_level_selection(bool toHome, int transition)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 2, 0, 2));
        Play(game, 0, 2);
        game.Run(2.5f);
        var controller = GameManagerScript.instance!;
        game.Press(controller.moreButton!);
        game.Run(Flow.MorePanelTests.OpenTime);
        // Through the more panel's own buttons, as a player leaves a level.
        game.Press(toHome ? controller.homeButton! : controller.levelSelectionButton!);
        Assert.True(game.host.RunUntil(() => game.scene == HomeScene.Name, 3f));
        Assert.Equal(transition, DataManager.transitionToHomeType);
        game.Run(5.2f);
        Assert.Equal(toHome ? 0 : 1, game.screen);
        Assert.Equal(!toHome, game.home.levelSelectionPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void After_the_closing_level_the_home_scene_takes_over()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 7, 13, 7, 13));
        Play(game, 7, 13);
        game.Run(2.5f);
        GameManagerScript.instance!.levelDone(false);
        Assert.True(game.host.RunUntil(() => GameManagerScript.instance!.endLevel && GameManagerScript.instance.levelIdToLoad == GameManagerScript.GameEndLevelId, 8f));
        game.Run(2.5f);
        GameManagerScript.instance!.gameFinished();
        Assert.True(game.host.RunUntil(() => game.scene == HomeScene.Name, 12f));
        Assert.Equal(4, DataManager.transitionToHomeType);
        game.WaitForHome();
        Assert.Equal(3, game.screen);
        Assert.True(game.home.infoPanel!.gameObject.activeSelf);
    }

    [Fact]
    public void Arriving_from_the_game_menu_opens_on_the_title()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 2, 0, 2), 1);
        Assert.Equal(0f, game.home.levelSelectionButton!.gameObject.GetComponent<CanvasGroup>()!.alpha);
        game.WaitForHome();
        Assert.Equal(0, game.screen);
        Assert.Equal(1f, game.home.levelSelectionButton.gameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.False(game.home.levelSelectionPanel!.gameObject.activeSelf);
    }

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
        DataManager.splaseScreenShowned = true;
        game.Run(4f);
        Assert.Equal(1, game.screen);
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.screen);
        var word = game.home.mainTitle!.GetChild(0).GetChild(2);
        Assert.True(word.gameObject.activeInHierarchy, "the title's word never came");
        Assert.Equal(1f, word.localScale.X, 3);
        Assert.Equal(0f, game.home.mainTitle.localPosition.X, 2);
        // The two marks either side of the word are lit as well.
        for (int i = 0; i < 2; i++)
            Assert.Equal(1f, game.home.mainTitle.GetChild(0).GetChild(i).gameObject.GetComponent<Engine.Rendering.SpriteRenderer>()!.color.a, 3);
        Assert.Equal(HomeScene.HintAlpha, game.home.headPhoneText!.color.a, 3);
    }
}
