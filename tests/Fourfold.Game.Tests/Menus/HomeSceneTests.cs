using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The home screen, the way into the game and back, and the level selection.</summary>
public class HomeSceneTests
{
    [Fact]
    public void The_game_opens_on_the_home_screen_whose_buttons_wait_for_the_title()
    {
        using var game = new HomeGame();
        Assert.Equal(HomeScene.Name, game.scene);
        Assert.True(game.home.homeScreenPanel!.gameObject.activeInHierarchy);
        // A press during the splash or the title animation finds the panel closed to touches.
        game.Run(1f);
        Assert.True(game.world.Scenes.activeScene.name == HomeScene.Name && game.home.glitch is not null);
        game.Run(SplaseScreenController.BeforeEndAt);
        game.Press(game.home.levelSelectionButton!);
        game.Run(1f);
        Assert.False(game.store.HasKey(PlayerPrefManager.IsFirstTimeKey));
        Assert.Equal(-1, game.screen);
        game.Run(3.5f);
        Assert.Equal(0, game.screen);
        Assert.Equal(1f, game.home.levelSelectionButton!.gameObject.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void The_first_play_goes_straight_into_the_current_level_behind_the_loading_curtain()
    {
        using var game = new HomeGame();
        game.WaitForHome();
        game.Press(game.home.levelSelectionButton!);
        game.Run(0.6f);
        var curtain = game.home.LoadingPanel!;
        Assert.True(curtain.gameObject.activeSelf);
        Assert.Equal("Learn to Stack", curtain.transform.GetChild(0).gameObject.GetComponent<Text>()!.text);
        Assert.Equal("1/10", curtain.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
        Assert.True(game.store.HasKey(PlayerPrefManager.IsFirstTimeKey));
        Assert.False(game.home.levelSelectionPanel!.gameObject.activeSelf);
        game.Run(1f);
        Assert.Equal(GameScene.Name, game.scene);
        Assert.Equal("level1", GameManagerScript.instance!.levelIdToLoad);
        Assert.Null(HomeManager.instance);
    }

    [Fact]
    public void Later_plays_open_the_level_selection_on_the_current_book()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        Assert.Equal(HomeScene.Name, game.scene);
        Assert.Equal(1, game.screen);
        Assert.False(game.home.homeScreenPanel!.gameObject.activeSelf);
        Assert.Equal(1, game.carousel.currentIndex);
        Assert.Equal("Flip It", game.home.chapterTitle!.text);
        Assert.Equal(1f, game.home.chapterTitle.color.a, 2);
        // Only the centred book and its neighbours are active, and only the centred one takes touches.
        var active = game.carousel.children.Select(p => p.gameObject.activeSelf).ToArray();
        Assert.Equal(new[] { true, true, true, false, false, false, false, false }, active);
        Assert.True(game.carousel.children[1].gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts);
        Assert.False(game.carousel.children[0].gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts);
    }

    public static TheoryData<int, int, int, int, int, int, bool> Locks => new()
    {
        // Fresh progress: only the first level of the first book is open.
        { 0, 1, 0, 1, 0, 1, true },
        { 0, 1, 0, 1, 0, 2, false },
        { 0, 1, 0, 1, 1, 1, false },
        // Unlocked book 2, level 5: earlier books are open to their ends.
        { 1, 3, 2, 5, 0, 10, true },
        { 1, 3, 2, 5, 1, 15, true },
        { 1, 3, 2, 5, 2, 5, true },
        { 1, 3, 2, 5, 2, 6, false },
        { 1, 3, 2, 5, 3, 1, false },
        { 1, 3, 2, 5, 7, 13, false },
    };

    [Theory]
    [MemberData(nameof(Locks))]
    public void Level_buttons_are_locked_after_the_furthest_unlocked_level(int book, int level, int unlockedBook, int unlockedLevel, int shownBook, int shownLevel, bool open)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book, level, unlockedBook, unlockedLevel));
        var button = game.LevelButton(shownBook, shownLevel);
        Assert.Equal(open, button.gameObject.GetComponent<Button>()!.interactable);
        var main = button.transform.GetChild(0);
        Assert.Equal(!open, main.GetChild(2).gameObject.activeSelf);
        Assert.Equal(shownLevel.ToString(), main.GetChild(3).gameObject.GetComponent<Text>()!.text);
    }

    [Fact]
    public void The_current_level_is_shown_filled_and_the_others_outlined()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        var current = game.LevelButton(1, 3).transform.GetChild(0);
        var other = game.LevelButton(1, 2).transform.GetChild(0);
        Assert.Null(current.GetChild(1).gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal(ScrollCont.bg, current.GetChild(3).gameObject.GetComponent<Text>()!.color);
        Assert.NotNull(other.GetChild(1).gameObject.GetComponent<Image>()!.sprite);
        Assert.Equal(DataManager.getThemeColor(1, "levelUnlockedText"), other.GetChild(3).gameObject.GetComponent<Text>()!.color);
    }

    [Fact]
    public void Picking_an_unlocked_level_stores_it_as_current_and_plays_it_and_a_locked_one_does_nothing()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        game.Press(game.LevelButton(1, 4));
        game.Run(0.1f);
        Assert.Equal(1, PlayerPrefManager.getCurrentBookInt());
        Assert.Equal(4, PlayerPrefManager.getCurrentLevelInt());
        Assert.Equal("4/15", game.home.LoadingPanel!.transform.GetChild(1).gameObject.GetComponent<Text>()!.text);
        game.Run(1f);
        Assert.Equal(GameScene.Name, game.scene);
        Assert.Equal("level4", GameManagerScript.instance!.levelIdToLoad);
        Assert.Equal(1, FileManager.chapterIndex);
    }

    [Fact]
    public void A_locked_level_does_not_start()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 2, level: 5, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        Assert.Equal(2, game.carousel.currentIndex);
        game.Press(game.LevelButton(2, 6));
        game.Run(1.5f);
        Assert.Equal(HomeScene.Name, game.scene);
        Assert.Equal(5, PlayerPrefManager.getCurrentLevelInt());
        Assert.False(game.home.LoadingPanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(-600f, 1, 2)]
    [InlineData(600f, 1, 0)]
    [InlineData(600f, 0, 0)]
    [InlineData(-600f, 7, 7)]
    public void A_swipe_moves_one_book_and_stops_at_the_ends(float dx, int from, int to)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: from, level: 1, unlockedBook: 7, unlockedLevel: 1));
        game.OpenLevelSelection();
        int before = game.audio.Played.Count(p => p.clip == "levelSelectionSound");
        game.Swipe(dx);
        game.Run(2f);
        Assert.Equal(to, game.carousel.currentIndex);
        Assert.Equal(before + 1, game.audio.Played.Count(p => p.clip == "levelSelectionSound"));
        Assert.Equal(GameManagerScript.ChapterName(to), game.home.chapterTitle!.text);
        Assert.True(game.carousel.children[to].gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // The swipe's finger was lifted over a level button, which must not have started it.
        Assert.Equal(HomeScene.Name, game.scene);
    }

    [Fact]
    public void The_back_button_of_the_level_selection_returns_home()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 0, level: 2, unlockedBook: 0, unlockedLevel: 2));
        game.OpenLevelSelection();
        game.Press(game.home.levelSelectionBack!);
        game.Run(0.5f);
        Assert.Equal(-1, game.screen);
        game.Run(1f);
        Assert.Equal(0, game.screen);
        Assert.False(game.home.levelSelectionPanel!.gameObject.activeSelf);
        Assert.True(game.home.homeScreenPanel!.gameObject.activeSelf);
        // The home screen works again: play opens the level selection a second time.
        game.Press(game.home.levelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal(1, game.screen);
    }
}
