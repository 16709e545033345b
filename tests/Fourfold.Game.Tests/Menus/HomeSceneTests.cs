/*
 * Follows a player from the splash to the home screen, into a level or the level selection, and
 * back home. Each test builds a HomeGame, whose callback seeds progress before the scene loads,
 * then alternates presses with simulated time, because screens change through timed animations.
 * The screen number tells where the player is: 0 for home, 1 for the level selection and -1 while
 * a change is still running. Results are read from the scene objects, the settings store and
 * GameController once the game scene is up.
 */
using Fourfold.Engine.UI;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The home screen, the way into the game and back, and the level selection.</summary>
public class HomeSceneTests
{
    [Fact]
    public void The_game_opens_on_the_home_screen_whose_buttons_wait_for_the_title()
    {
        using var game = new HomeGame();
        Assert.Equal(HomeScene.Name, game.Scene);
        Assert.True(game.Home.HomeScreenPanel!.GameObject.ActiveInHierarchy);
        // A press during the splash or the title animation finds the panel closed to touches.
        game.Run(1f);
        Assert.True(game.World.Scenes.ActiveScene.Name == HomeScene.Name && game.Home.Glitch is not null);
        // The press comes one second after BeforeEndAt, while the title animation still runs. With
        // the later waits the total is BeforeEndAt plus 5.5 s, just beyond the 5.3 s that
        // WaitForHome allows.
        game.Run(SplashScreen.BeforeEndAt);
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1f);
        // The first play stores this key, so its absence shows that the press was ignored.
        Assert.False(game.Store.HasKey(PlayerSettings.IsFirstTimeKey));
        Assert.Equal(-1, game.Screen);
        game.Run(3.5f);
        Assert.Equal(0, game.Screen);
        Assert.Equal(1f, game.Home.LevelSelectionButton!.GameObject.GetComponent<CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_first_play_goes_straight_into_the_current_level_behind_the_loading_curtain()
    {
        // No progress is seeded, so the first-time key is missing and play skips the level
        // selection. HomeGame.Progress stores that key by default, which is why the tests that use
        // it reach the selection instead.
        using var game = new HomeGame();
        game.WaitForHome();
        game.Press(game.Home.LevelSelectionButton!);
        // At 0.6 s the curtain is up and the home scene still exists, so its objects can be read.
        // One second later the game scene has replaced it and HomeManager.Instance is null.
        game.Run(0.6f);
        var curtain = game.Home.LoadingPanel!;
        Assert.True(curtain.GameObject.ActiveSelf);
        Assert.Equal("Learn to Stack", curtain.Transform.GetChild(0).GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("1/10", curtain.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content);
        Assert.True(game.Store.HasKey(PlayerSettings.IsFirstTimeKey));
        Assert.False(game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
        game.Run(1f);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.Equal("level1", GameController.Instance!.LevelIdToLoad);
        Assert.Null(HomeManager.Instance);
    }

    [Fact]
    public void Later_plays_open_the_level_selection_on_the_current_book()
    {
        // The current book (1) differs from the furthest unlocked one (2), so the test shows which
        // of them the selection opens on.
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        Assert.Equal(HomeScene.Name, game.Scene);
        Assert.Equal(1, game.Screen);
        Assert.False(game.Home.HomeScreenPanel!.GameObject.ActiveSelf);
        Assert.Equal(1, game.Carousel.CurrentIndex);
        Assert.Equal("Flip It", game.Home.ChapterTitle!.Content);
        Assert.Equal(1f, game.Home.ChapterTitle.Color.A, 2);
        // Only the centred book and its neighbours are active, and only the centred one takes touches.
        var active = game.Carousel.Children.Select(p => p.GameObject.ActiveSelf).ToArray();
        // Eight books with book 1 centred: 0, 1 and 2 are active, 3 to 7 are not.
        Assert.Equal(new[] { true, true, true, false, false, false, false, false }, active);
        Assert.True(game.Carousel.Children[1].GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        Assert.False(game.Carousel.Children[0].GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
    }

    /// <summary>
    /// Columns: current book and level, furthest unlocked book and level, the button looked at
    /// (book and level), and whether it is open. Books count from 0, levels from 1.
    /// </summary>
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
        // The buttons already have their state when the home scene has loaded, so the selection
        // need not be opened first.
        var button = game.LevelButton(shownBook, shownLevel);
        Assert.Equal(open, button.GameObject.GetComponent<Button>()!.Interactable);
        var main = button.Transform.GetChild(0);
        // Child 2 is the lock, active exactly when the button is not interactable; child 3 carries
        // the number in both states.
        Assert.Equal(!open, main.GetChild(2).GameObject.ActiveSelf);
        Assert.Equal(shownLevel.ToString(), main.GetChild(3).GameObject.GetComponent<Text>()!.Content);
    }

    [Fact]
    public void The_current_level_is_shown_filled_and_the_others_outlined()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        var current = game.LevelButton(1, 3).Transform.GetChild(0);
        var other = game.LevelButton(1, 2).Transform.GetChild(0);
        // Child 1 is the button's face: without a sprite it is filled, with one it is outlined.
        // The filled one takes Bg as its text colour, the others their book's theme colour.
        Assert.Null(current.GetChild(1).GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(LevelCarousel.Bg, current.GetChild(3).GameObject.GetComponent<Text>()!.Color);
        Assert.NotNull(other.GetChild(1).GameObject.GetComponent<Image>()!.Sprite);
        Assert.Equal(DataManager.GetThemeColor(1, "levelUnlockedText"), other.GetChild(3).GameObject.GetComponent<Text>()!.Color);
    }

    [Fact]
    public void Picking_an_unlocked_level_stores_it_as_current_and_plays_it_and_a_locked_one_does_nothing()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        // Level 4 is open but not current, so the stored level going from 3 to 4 can only come
        // from this press.
        game.Press(game.LevelButton(1, 4));
        game.Run(0.1f);
        Assert.Equal(1, PlayerSettings.GetCurrentBookInt());
        Assert.Equal(4, PlayerSettings.GetCurrentLevelInt());
        Assert.Equal("4/15", game.Home.LoadingPanel!.Transform.GetChild(1).GameObject.GetComponent<Text>()!.Content);
        game.Run(1f);
        Assert.Equal(GameScene.Name, game.Scene);
        Assert.Equal("level4", GameController.Instance!.LevelIdToLoad);
        // The level id carries no book, so the chapter index has to show that level 4 of book 1
        // was loaded.
        Assert.Equal(1, FileManager.ChapterIndex);
    }

    [Fact]
    public void A_locked_level_does_not_start()
    {
        // The selection opens on the current book, so book 2 is made current to put its first
        // locked button, 6, in the centre, where touches are taken.
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 2, level: 5, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        Assert.Equal(2, game.Carousel.CurrentIndex);
        game.Press(game.LevelButton(2, 6));
        game.Run(1.5f);
        Assert.Equal(HomeScene.Name, game.Scene);
        Assert.Equal(5, PlayerSettings.GetCurrentLevelInt());
        Assert.False(game.Home.LoadingPanel!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// From book 1 a leftward swipe goes to 2 and a rightward one to 0; at books 0 and 7 an outward
    /// swipe stays put.
    /// </summary>
    [Theory]
    [InlineData(-600f, 1, 2)]
    [InlineData(600f, 1, 0)]
    [InlineData(600f, 0, 0)]
    [InlineData(-600f, 7, 7)]
    public void A_swipe_moves_one_book_and_stops_at_the_ends(float dx, int from, int to)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: from, level: 1, unlockedBook: 7, unlockedLevel: 1));
        game.OpenLevelSelection();
        // Only the difference is checked, so sounds played while opening the selection do not
        // count. A swipe adds exactly one, even at an end where the book stays the same.
        int before = game.Audio.Played.Count(p => p.clip == "levelSelectionSound");
        game.Swipe(dx);
        game.Run(2f);
        Assert.Equal(to, game.Carousel.CurrentIndex);
        Assert.Equal(before + 1, game.Audio.Played.Count(p => p.clip == "levelSelectionSound"));
        Assert.Equal(GameController.ChapterName(to), game.Home.ChapterTitle!.Content);
        Assert.True(game.Carousel.Children[to].GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The swipe's finger was lifted over a level button, which must not have started it.
        Assert.Equal(HomeScene.Name, game.Scene);
    }

    [Fact]
    public void The_back_button_of_the_level_selection_returns_home()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 0, level: 2, unlockedBook: 0, unlockedLevel: 2));
        game.OpenLevelSelection();
        game.Press(game.Home.LevelSelectionBack!);
        game.Run(0.5f);
        // Half a second into the way back neither screen is current; home is reached within the
        // next second.
        Assert.Equal(-1, game.Screen);
        game.Run(1f);
        Assert.Equal(0, game.Screen);
        Assert.False(game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
        Assert.True(game.Home.HomeScreenPanel!.GameObject.ActiveSelf);
        // The home screen works again: play opens the level selection a second time.
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        Assert.Equal(1, game.Screen);
    }
}
