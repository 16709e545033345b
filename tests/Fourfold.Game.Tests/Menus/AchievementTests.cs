/*
 * Checks which books count as finished and how the achievement board presents them. HomeGame runs
 * the home scene on a settings store, Achievements.OpenAchievement records a finished book there,
 * and after Refresh the board's DoneShown tells which books are ticked. A book is finished when it
 * was reported or lies below the unlocked one, so the board's cases set both. The last test works
 * the board through its button, the back key and the close button, and runs the clock between
 * presses to let the transitions finish.
 */
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The achievements: one per finished book, kept in the settings store and shown on the game's own board.</summary>
public class AchievementTests
{
    // The unlocked book, the books reported, then which books the board shows finished.
    public static TheoryData<int, int[], bool[]> Boards => new()
    {
        { 0, [], [false, false, false, false, false, false, false, false] },
        // Progress from before achievements were kept: every book below the unlocked one is finished.
        { 3, [], [true, true, true, false, false, false, false, false] },
        { 2, [5], [true, true, false, false, false, true, false, false] },
        // Past the last book: all eight.
        { 8, [7], [true, true, true, true, true, true, true, true] },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void The_board_shows_the_books_reported_and_every_book_below_the_unlocked_one_as_finished(int unlockedBook, int[] reported, bool[] done)
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 1, unlockedBook, 1));
        // The reports go in before Refresh, which brings the board up to date. With book 2
        // unlocked and book 5 reported, books 0, 1 and 5 are ticked.
        foreach (var book in reported) Achievements.OpenAchievement(book);
        var board = AchievementBoard.Instance!;
        board.Refresh();
        Assert.Equal(done, board.DoneShown());
        // Looks at the tick image of the first book itself, whose alpha carries the state, so that
        // the picture has to agree with DoneShown.
        var tick = board.Books!.Transform.GetChild(0).GetChild(2).GameObject.GetComponent<Image>()!;
        Assert.Equal(done[0] ? 1f : 0f, tick.Color.A);
    }

    [Theory]
    [InlineData("Flip It", "Flip It")]
    [InlineData("Interchange Arena", "Interchange\nArena")]
    [InlineData("Learn to Stack", "Learn to\nStack")]
    [InlineData("Arena de Intercâmbio", "Arena de\nIntercâmbio")]
    [InlineData("Austauscharena", "Austauscharena")]
    [InlineData("インターチェンジアリーナ", "インターチェンジアリーナ")]
    public void Long_book_names_are_broken_at_the_space_that_balances_two_lines(string name, string shown)
    {
        // "Arena de Intercâmbio" could break into 5 and 14 characters or 8 and 11, and the second
        // is closer. In "Learn to Stack" both breaks give 8 and 5, and the later space is taken.
        // "Flip It" stays whole despite its space, as do names without one.
        Assert.Equal(shown, AchievementBoard.TwoLines(name));
    }

    [Fact]
    public void Reporting_a_book_twice_or_a_book_that_does_not_exist_changes_nothing_more()
    {
        using var game = new HomeGame();
        Achievements.OpenAchievement(4);
        // The fallback of -1 would give away a missing key; a finished book is stored as 100.
        var once = game.Store.GetInt(Achievements.Key(4), -1);
        Achievements.OpenAchievement(4);
        // The books run from 0 to 7, so -1 and 8 lie just outside at either end and must leave no
        // key behind.
        Achievements.OpenAchievement(-1);
        Achievements.OpenAchievement(8);
        Assert.Equal(100, once);
        Assert.Equal(once, game.Store.GetInt(Achievements.Key(4), -1));
        Assert.False(game.Store.HasKey(Achievements.Key(8)));
        Assert.False(game.Store.HasKey(Achievements.Key(-1)));
        Assert.True(Achievements.IsDone(4));
        Assert.False(Achievements.IsDone(3));
    }

    [Fact]
    public void The_achievement_button_opens_the_board_in_the_current_language_and_the_back_key_or_close_button_leaves_it()
    {
        using var game = new HomeGame(s =>
        {
            // Book 1 is unlocked, so just the first book is ticked below. The language is stored
            // before the scene starts, which makes the names come out in German.
            HomeGame.Progress(s, 1, 2, 1, 2);
            s.SetString(PlayerSettings.LanguageKey, "german");
        });
        game.WaitForHome();
        var board = AchievementBoard.Instance!;
        Assert.False(board.IsShown);

        game.Press(game.Home.AchievementButton!);
        game.Run(0.1f);
        Assert.True(board.IsShown);
        // The screen number is -1 while the board is on its way in, and becomes the board's own
        // once it has arrived.
        Assert.Equal(-1, game.Screen);
        // The back key is dropped while the board comes in.
        game.Back();
        game.Run(0.6f);
        Assert.Equal(AchievementBoard.ScreenType, game.Screen);
        var first = board.Books!.Transform.GetChild(0);
        Assert.Equal("Stapellektion", first.GetChild(1).GameObject.GetComponent<Text>()!.Content);
        Assert.Equal("Drehsache", board.Books.Transform.GetChild(1).GetChild(1).GameObject.GetComponent<Text>()!.Content);
        Assert.Equal([true, false, false, false, false, false, false, false], board.DoneShown());
        // The home screen under it takes no touches.
        Assert.False(game.Home.HomeScreenPanel!.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        game.Back();
        game.Run(0.7f);
        Assert.False(board.IsShown);
        Assert.Equal(0, game.Screen);
        Assert.True(game.Home.HomeScreenPanel.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);

        // The second round leaves by the close button and must end in the same state as the back
        // key did.
        game.Press(game.Home.AchievementButton!);
        game.Run(0.7f);
        game.Press(board.CloseButton!);
        game.Run(0.7f);
        Assert.False(board.IsShown);
        Assert.Equal(0, game.Screen);
        // Back on the home screen the back key is the home screen's again.
        Assert.Equal(HomeScene.Name, game.Scene);
    }
}
