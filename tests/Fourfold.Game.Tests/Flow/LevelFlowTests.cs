using System.Numerics;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Flow;

/// <summary>What happens when a level is solved: progress, the title screen, the next level, book or the closing level.</summary>
public class LevelFlowTests
{
    [Fact]
    public void Solving_a_level_within_a_book_saves_progress_and_the_go_button_starts_the_next_level()
    {
        using var game = new FlowGame(book: 0, level: 5);
        game.Solve();
        Assert.Equal(1, game.controller.levelDoneCount);
        Assert.Equal(0, PlayerPrefManager.getCurrentBookInt());
        Assert.Equal(6, PlayerPrefManager.getCurrentLevelInt());
        Assert.Equal(6, PlayerPrefManager.getUnlockedLevelInt());

        game.Run(2f);
        Assert.Equal("Learn to Stack", game.Title.text);
        Assert.Equal("6/10", game.Counter.text);
        Assert.Equal(1f, game.BackdropAlpha, 3);
        Assert.True(game.GoButton.gameObject.activeInHierarchy);
        Assert.Equal(3, game.controller.screenType);
        // The next level waits for the player.
        Assert.Equal(FlowLevels.Row(5), game.LoadedCells().piece.X);

        game.Press(game.GoButton);
        game.Run(3f);
        Assert.Equal("level6", game.controller.levelIdToLoad);
        Assert.Equal(new Vector2(FlowLevels.Row(6), 0), game.LoadedCells().piece);
        Assert.NotNull(game.driver.PieceOn(new Vector2(FlowLevels.Row(6), 0)));
        Assert.Equal(0f, game.BackdropAlpha, 3);
        Assert.False(game.GoButton.gameObject.activeSelf);
        Assert.True(InputManager.clickAllow);
        Assert.Equal(0, game.controller.screenType);
        var (name, counter) = TitleScreen.InGameTexts(game.controller.mainPanel);
        Assert.Equal(("Learn to Stack", "6/10"), (name!.text, counter!.text));

        // The new level plays on to its own end (a finished level counts as settled at once, so
        // the last move is given its time).
        game.Solve();
        game.Run(3f);
        Assert.Equal(2, game.controller.levelDoneCount);
        Assert.Equal(7, PlayerPrefManager.getCurrentLevelInt());
    }

    public sealed record BookEnd(string name, int book, int unlockedBook, int unlockedLevel, string language,
        string congratulation, string completed, int transition)
    {
        public override string ToString() => name;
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
        int last = DataManager.levelsCount[c.book];
        using var game = new FlowGame(c.book, last);
        PlayerPrefManager.setUnlockedBookIndex(c.unlockedBook);
        PlayerPrefManager.setUnlockedLevelIndex(c.unlockedLevel);
        LanguageManager.currentLanguage = LanguageManager.languageDict[c.language];

        game.Solve();
        Assert.Equal((c.book + 1, 1), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
        bool raised = c.unlockedBook <= c.book;
        Assert.Equal(raised ? (c.book + 1, 1) : (c.unlockedBook, c.unlockedLevel),
            (PlayerPrefManager.getUnlockedBookInt(), PlayerPrefManager.getUnlockedLevelInt()));

        game.Run(1.2f);
        Assert.Equal(c.congratulation, game.Title.text);
        Assert.Equal(c.completed, game.Counter.text);
        Assert.False(game.GoButton.gameObject.activeSelf);

        game.Run(3.5f);
        Assert.Equal(c.transition, DataManager.transitionToHomeType);
        Assert.Equal(c.book + 1, FileManager.chapterIndex);
        Assert.Equal(new Vector2(FlowLevels.Row(1), 0), game.LoadedCells().piece);
        Assert.Equal(FlowLevels.PortalColumn(c.book + 1), game.LoadedCells().portal.Y);
        Assert.Equal(c.book + 1, DataManager.currentThemeBook);
        Assert.Equal(0f, game.BackdropAlpha, 3);
        Assert.True(InputManager.clickAllow);
        // The title takes up the chapter look again for the levels ahead.
        Assert.Equal(TitleScreen.TitleFontSize, game.Title.fontSize);
        var (name, counter) = TitleScreen.InGameTexts(game.controller.mainPanel);
        Assert.Equal(GameManagerScript.ChapterName(c.book + 1), name!.text);
        Assert.Equal("1/" + DataManager.levelsCount[c.book + 1], counter!.text);
    }

    [Fact]
    public void After_the_last_level_of_the_last_book_the_closing_level_plays_and_ends_the_game()
    {
        using var game = new FlowGame(book: 7, level: 13);
        game.Solve();
        game.Run(4.5f);
        Assert.True(game.controller.endLevel);
        Assert.Equal("GameEnd", game.controller.levelIdToLoad);
        Assert.Equal((7, 13), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
        Assert.Equal(0, game.driver.world.settings.GetInt(PlayerPrefManager.GameFinishedKey, -1));
        Assert.Equal(new Vector2(2, 2), game.LoadedCells().piece);
        Assert.NotNull(game.driver.PieceOn(new Vector2(2, 2)));

        game.Solve();
        game.Run(6f);
        Assert.Equal(1, game.controller.gameFinishedCount);
        Assert.Equal(1, game.controller.levelDoneCount);
        Assert.True(game.controller.mainPanel!.gameObject.activeSelf);
        Assert.Equal("CONGRATULATIONS!", game.Title.text);
        Assert.Equal("'Journey Ends' Completed.", game.Counter.text);
        Assert.Equal(1f, game.Title.color.a, 3);
        Assert.Equal(4, DataManager.transitionToHomeType);
        // The finished title stays; the back key leaves the game.
        game.Run(3f);
        Assert.Equal("CONGRATULATIONS!", game.Title.text);
        Assert.False(game.driver.world.quitRequested);
        game.Back();
        Assert.True(game.driver.world.quitRequested);
    }

    [Fact]
    public void The_game_finished_mark_is_written_only_the_first_time()
    {
        using var game = new FlowGame(book: 7, level: 13);
        game.driver.world.settings.SetInt(PlayerPrefManager.GameFinishedKey, 5);
        game.Solve();
        game.Run(4.5f);
        Assert.Equal("GameEnd", game.controller.levelIdToLoad);
        Assert.Equal(5, game.driver.world.settings.GetInt(PlayerPrefManager.GameFinishedKey, -1));
    }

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
        LanguageManager.currentLanguage = LanguageManager.languageDict[language];
        game.controller.setTitile();
        Assert.Equal((chapter, counter), (game.Title.text, game.Counter.text));
    }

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
        var oldRoot = FileManager.assetRoot;
        FileManager.assetRoot = FlowLevels.Root;
        Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
        var store = new Fourfold.Engine.Storage.MemorySettingsStore();
        store.SetInt(PlayerPrefManager.CurrentBookKey, book);
        store.SetInt(PlayerPrefManager.CurrentLevelKey, level);
        var world = new Fourfold.Engine.Core.GameWorld(store);
        var host = new Fourfold.Engine.Hosting.HeadlessHost(world);
        try
        {
            world.Scenes.Register(GameScene.Name, GameScene.Build);
            world.Scenes.LoadScene(GameScene.Name);
            host.Step();
            var gm = GameManagerScript.instance!;
            Assert.Equal(id, gm.levelIdToLoad);
            Assert.Equal(new Vector2(x, y), FlowLevels.Cells(gm.currentLevel!).piece);
            Assert.Equal((storedBook, storedLevel), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
            Assert.Equal(book >= 8, gm.endLevel);
            if (book < 8) Assert.Equal(1f, TitleScreen.TextAt(gm.mainPanel, 0)!.color.a, 3);
            host.Advance(2.5f);
            Assert.True(InputManager.clickAllow);
            Assert.Equal(0, gm.screenType);
            Assert.NotEqual(PlayerType.None, TileUtility.getTileForGridPosition(new Vector2(x, y))!.standingPlayerType);
            if (book >= 8)
            {
                // The closing level is played without the game's buttons.
                foreach (var button in new[] { gm.moreButton, gm.undoButton, gm.hintButton })
                    Assert.Equal(0f, button!.gameObject.GetComponent<Fourfold.Engine.UI.CanvasGroup>()!.alpha, 3);
                return;
            }
            var title = TitleScreen.TextAt(gm.mainPanel, 0)!;
            Assert.Equal((GameManagerScript.ChapterName(book), $"{level}/{DataManager.levelsCount[book]}"),
                (title.text, TitleScreen.TextAt(gm.mainPanel, 1)!.text));
            // Shown as the scene opens, gone once the board takes input.
            Assert.Equal(0f, title.color.a, 3);
        }
        finally
        {
            foreach (var root in world.Scenes.AllRoots()) Fourfold.Engine.Scene.GameObject.Destroy(root);
            Fourfold.LevelTool.Play.GameDriver.ForgetInstances();
            FileManager.assetRoot = oldRoot;
            DataManager.resetCurrentTheme();
        }
    }
}
