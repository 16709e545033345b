/*
 * Solves one-move levels in a headless game and checks what follows: stored progress, title texts,
 * and which level is loaded next. Most tests go through FlowGame, where Solve plays the stored
 * solution and Run lets simulated time pass for the title and the level change. Since a level's
 * piece and portal cells depend on its number and book, the cells loaded show which file was
 * picked. Asset root, language and theme are static, so FlowGame.Dispose puts them back, and the
 * test that builds its own world cleans up in a finally block.
 */
using System.Numerics;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Flow;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

/// <summary>What happens when a level is solved: progress, the title screen, the next level, book or the closing level.</summary>
public class LevelFlowTests
{
    [Fact]
    public void Solving_a_level_within_a_book_saves_progress_and_the_go_button_starts_the_next_level()
    {
        using var game = new FlowGame(book: 0, level: 5);
        game.Solve();
        // Read before any further time is run: progress is stored as soon as the level is solved,
        // not when the go button is pressed.
        Assert.Equal(1, game.Controller.LevelDoneCount);
        Assert.Equal(0, PlayerSettings.GetCurrentBookInt());
        Assert.Equal(6, PlayerSettings.GetCurrentLevelInt());
        Assert.Equal(6, PlayerSettings.GetUnlockedLevelInt());

        game.Run(2f);
        Assert.Equal("Learn to Stack", game.Title.Content);
        Assert.Equal("6/10", game.Counter.Content);
        Assert.Equal(1f, game.BackdropAlpha, 3);
        Assert.True(game.GoButton.GameObject.ActiveInHierarchy);
        // Screen type 3 is the title waiting for the go button; it returns to 0 once the next
        // level is in play.
        Assert.Equal(3, game.Controller.ScreenType);
        // The next level waits for the player.
        Assert.Equal(FlowLevels.Row(5), game.LoadedCells().piece.X);

        game.Press(game.GoButton);
        game.Run(3f);
        // Row(5) is 5 and Row(6) is 6, so a piece on (6, 0) proves that the new level was loaded.
        Assert.Equal("level6", game.Controller.LevelIdToLoad);
        Assert.Equal(new Vector2(FlowLevels.Row(6), 0), game.LoadedCells().piece);
        Assert.NotNull(game.Driver.PieceOn(new Vector2(FlowLevels.Row(6), 0)));
        Assert.Equal(0f, game.BackdropAlpha, 3);
        Assert.False(game.GoButton.GameObject.ActiveSelf);
        Assert.True(InputManager.ClickAllow);
        Assert.Equal(0, game.Controller.ScreenType);
        var (name, counter) = TitleScreen.InGameTexts(game.Controller.MainPanel);
        Assert.Equal(("Learn to Stack", "6/10"), (name!.Content, counter!.Content));

        // The new level plays on to its own end (a finished level counts as settled at once, so
        // the last move is given its time).
        game.Solve();
        game.Run(3f);
        // The count runs on across levels within one controller, so the second solved level makes
        // it 2.
        Assert.Equal(2, game.Controller.LevelDoneCount);
        Assert.Equal(7, PlayerSettings.GetCurrentLevelInt());
    }

    /// <summary>
    /// One finished book. Book is the book being completed, counted from 0, while UnlockedBook and
    /// UnlockedLevel are the furthest position stored before the solve. Transition is the expected
    /// TransitionToHomeType: 2 when the next book is newly unlocked, 3 when it was open already.
    /// </summary>
    public sealed record BookEnd(string Name, int Book, int UnlockedBook, int UnlockedLevel, string Language,
        string Congratulation, string Completed, int Transition)
    {
        public override string ToString() => Name;
    }

    public static readonly TheoryData<BookEnd> BookEnds = new()
    {
        new("first book, next one newly unlocked", 0, 0, 10, "english", "CONGRATULATIONS!", "'Learn to Stack' Completed.", 2),
        new("a book of fifteen", 1, 1, 15, "english", "CONGRATULATIONS!", "'Flip It' Completed.", 2),
        new("replay of a book already passed", 1, 4, 3, "english", "CONGRATULATIONS!", "'Flip It' Completed.", 3),
        new("in French", 0, 0, 10, "french", "Félicitations\u00a0!", "'Apprendre à empiler' Terminé.", 2),
    };

    [Theory, MemberData(nameof(BookEnds))]
    public void The_last_level_of_a_book_moves_on_to_the_first_level_of_the_next(BookEnd c)
    {
        // Levels count from 1, so the count is also the number of the last level: 10 for book 0,
        // 15 for book 1.
        int last = DataManager.LevelsCount[c.Book];
        using var game = new FlowGame(c.Book, last);
        // FlowGame's constructor stores the played level as the furthest one, so the case's own
        // values have to be written after it and before the solve.
        PlayerSettings.SetUnlockedBookIndex(c.UnlockedBook);
        PlayerSettings.SetUnlockedLevelIndex(c.UnlockedLevel);
        LanguageManager.CurrentLanguage = LanguageManager.LanguageTables[c.Language];

        game.Solve();
        Assert.Equal((c.Book + 1, 1), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
        // The unlocked position only moves forward. Finishing book 0 with (0, 10) unlocked raises
        // it to (1, 1), while finishing book 1 with (4, 3) unlocked leaves (4, 3).
        bool raised = c.UnlockedBook <= c.Book;
        Assert.Equal(raised ? (c.Book + 1, 1) : (c.UnlockedBook, c.UnlockedLevel),
            (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt()));

        game.Run(1.2f);
        Assert.Equal(c.Congratulation, game.Title.Content);
        Assert.Equal(c.Completed, game.Counter.Content);
        // Between books the change runs by itself, so no go button is offered.
        Assert.False(game.GoButton.GameObject.ActiveSelf);

        game.Run(3.5f);
        Assert.Equal(c.Transition, DataManager.TransitionToHomeType);
        Assert.Equal(c.Book + 1, FileManager.ChapterIndex);
        Assert.Equal(new Vector2(FlowLevels.Row(1), 0), game.LoadedCells().piece);
        // The first level's piece stands on (1, 0) in every book, so only the portal tells the
        // books apart: column 7 for book 1, column 6 for book 2.
        Assert.Equal(FlowLevels.PortalColumn(c.Book + 1), game.LoadedCells().portal.Y);
        Assert.Equal(c.Book + 1, DataManager.CurrentThemeBook);
        Assert.Equal(0f, game.BackdropAlpha, 3);
        Assert.True(InputManager.ClickAllow);
        // The title takes up the chapter look again for the levels ahead.
        Assert.Equal(TitleScreen.TitleFontSize, game.Title.FontSize);
        var (name, counter) = TitleScreen.InGameTexts(game.Controller.MainPanel);
        Assert.Equal(GameController.ChapterName(c.Book + 1), name!.Content);
        Assert.Equal("1/" + DataManager.LevelsCount[c.Book + 1], counter!.Content);
    }

    [Fact]
    public void After_the_last_level_of_the_last_book_the_closing_level_plays_and_ends_the_game()
    {
        using var game = new FlowGame(book: 7, level: 13);
        game.Solve();
        game.Run(4.5f);
        Assert.True(game.Controller.EndLevel);
        Assert.Equal("GameEnd", game.Controller.LevelIdToLoad);
        // The closing level has no stored position of its own; progress stays on the last regular
        // level.
        Assert.Equal((7, 13), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
        // The default of -1 tells a mark stored as 0 from one that was not written.
        Assert.Equal(0, game.Driver.World.Settings.GetInt(PlayerSettings.GameFinishedKey, -1));
        Assert.Equal(new Vector2(2, 2), game.LoadedCells().piece);
        Assert.NotNull(game.Driver.PieceOn(new Vector2(2, 2)));

        game.Solve();
        game.Run(6f);
        Assert.Equal(1, game.Controller.GameFinishedCount);
        // Still 1 from level 13: the closing level raises GameFinishedCount instead.
        Assert.Equal(1, game.Controller.LevelDoneCount);
        Assert.True(game.Controller.MainPanel!.GameObject.ActiveSelf);
        Assert.Equal("CONGRATULATIONS!", game.Title.Content);
        Assert.Equal("'Journey Ends' Completed.", game.Counter.Content);
        Assert.Equal(1f, game.Title.Color.A, 3);
        Assert.Equal(4, DataManager.TransitionToHomeType);
        // The finished title stays; the back key leaves the game.
        game.Run(3f);
        Assert.Equal("CONGRATULATIONS!", game.Title.Content);
        Assert.False(game.Driver.World.QuitRequested);
        game.Back();
        Assert.True(game.Driver.World.QuitRequested);
    }

    [Fact]
    public void The_game_finished_mark_is_written_only_the_first_time()
    {
        using var game = new FlowGame(book: 7, level: 13);
        // 5 differs from both the 0 written on a first finish and the -1 default, so finding it
        // again shows that the stored mark was left alone.
        game.Driver.World.Settings.SetInt(PlayerSettings.GameFinishedKey, 5);
        game.Solve();
        game.Run(4.5f);
        Assert.Equal("GameEnd", game.Controller.LevelIdToLoad);
        Assert.Equal(5, game.Driver.World.Settings.GetInt(PlayerSettings.GameFinishedKey, -1));
    }

    /// <summary>
    /// Language, book from 0, level from 1, then the expected chapter name and counter.
    /// </summary>
    public static readonly TheoryData<string, int, int, string, string> Titles = new()
    {
        { "english", 0, 1, "Learn to Stack", "1/10" },
        { "english", 1, 15, "Flip It", "15/15" },
        { "german", 4, 3, "Tauschgeschäft", "3/13" },
        { "japanese", 7, 13, "旅の終わり", "13/13" },
    };

    [Theory, MemberData(nameof(Titles))]
    public void The_title_names_the_chapter_in_the_current_language_and_counts_the_level(string language, int book, int level, string chapter, string counter)
    {
        using var game = new FlowGame(book, level);
        LanguageManager.CurrentLanguage = LanguageManager.LanguageTables[language];
        // The title was already written when the level loaded, so it is set again to take up the
        // new language.
        game.Controller.SetTitle();
        Assert.Equal((chapter, counter), (game.Title.Content, game.Counter.Content));
    }

    /// <summary>
    /// The last row stores book 8, one past the last book: the closing level loads, and the stored
    /// position is set back to (7, 13).
    /// </summary>
    public static readonly TheoryData<int, int, string, int, int, int, int> Openings = new()
    {
        // stored book, level; the level loaded, the first piece's cell, and the stored position after.
        { 2, 4, "level4", FlowLevels.Row(4), 0, 2, 4 },
        { 0, 1, "level1", FlowLevels.Row(1), 0, 0, 1 },
        // Left during the change after the very last level: the closing level comes next.
        { 8, 1, "GameEnd", 2, 2, 7, 13 },
    };

    [Theory, MemberData(nameof(Openings))]
    public void The_scene_opens_on_the_stored_level(int book, int level, string id, int x, int y, int storedBook, int storedLevel)
    {
        // FlowGame stores its position only after its board is loaded. Here the scene itself must
        // read the position, so the world is built by hand on a store filled beforehand.
        var oldRoot = FileManager.AssetRoot;
        FileManager.AssetRoot = FlowLevels.Root;
        Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
        var store = new Fourfold.Engine.Storage.MemorySettingsStore();
        store.SetInt(PlayerSettings.CurrentBookKey, book);
        store.SetInt(PlayerSettings.CurrentLevelKey, level);
        var world = new Fourfold.Engine.Core.GameWorld(store);
        var host = new Fourfold.Engine.Hosting.HeadlessHost(world);
        try
        {
            world.Scenes.Register(GameScene.Name, GameScene.Build);
            world.Scenes.LoadScene(GameScene.Name);
            host.Step();
            var gm = GameController.Instance!;
            Assert.Equal(id, gm.LevelIdToLoad);
            Assert.Equal(new Vector2(x, y), FlowLevels.Cells(gm.CurrentLevel!).piece);
            Assert.Equal((storedBook, storedLevel), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
            Assert.Equal(book >= 8, gm.EndLevel);
            // The opening title is checked at full alpha after a single step, before the 2.5
            // seconds in which it fades.
            if (book < 8) Assert.Equal(1f, TitleScreen.TextAt(gm.MainPanel, 0)!.Color.A, 3);
            host.Advance(2.5f);
            Assert.True(InputManager.ClickAllow);
            Assert.Equal(0, gm.ScreenType);
            Assert.NotEqual(PlayerType.None, TileUtility.GetTileForGridPosition(new Vector2(x, y))!.StandingPlayerType);
            if (book >= 8)
            {
                // The closing level is played without the game's buttons.
                foreach (var button in new[] { gm.MoreButton, gm.UndoButton, gm.HintButton })
                    Assert.Equal(0f, button!.GameObject.GetComponent<Fourfold.Engine.UI.CanvasGroup>()!.Alpha, 3);
                // The title checks below look up the chapter by the stored book, and 8 has none.
                // The finally block still runs.
                return;
            }
            var title = TitleScreen.TextAt(gm.MainPanel, 0)!;
            Assert.Equal((GameController.ChapterName(book), $"{level}/{DataManager.LevelsCount[book]}"),
                (title.Content, TitleScreen.TextAt(gm.MainPanel, 1)!.Content));
            // Shown as the scene opens, gone once the board takes input.
            Assert.Equal(0f, title.Color.A, 3);
        }
        finally
        {
            // The scene's objects and the static state outlive the test unless removed, and would
            // reach the next one.
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
            FileManager.AssetRoot = oldRoot;
            DataManager.ResetCurrentTheme();
        }
    }
}
