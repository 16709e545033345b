using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The events a stretch of play reports, in the order the player caused them.</summary>
public class AnalyticsPlayTests
{
    [Fact]
    public void The_information_page_switches_a_hint_a_restart_and_a_finished_book_report_their_events_in_order()
    {
        var analytics = new RecordingAnalytics();
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 9, 0, 9), services: w => w.analytics = analytics);
        game.WaitForHome();
        game.Press(game.home.infoButton!);
        game.Run(0.7f);
        Assert.Equal(3, game.screen);
        game.Back();
        game.Run(0.7f);
        game.Press(game.home.moreButton!);
        game.Run(1.2f);
        Assert.Equal(2, game.screen);
        foreach (var button in new[] { game.home.soundButton!, game.home.soundButton!, game.home.musicButton!, game.home.powerSaveButton! })
        {
            game.Press(button);
            game.Run(0.4f);
        }
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.screen);

        game.Press(game.home.levelSelectionButton!);
        game.Run(1.5f);
        game.Press(game.LevelButton(0, 9));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.scene);
        var controller = GameManagerScript.instance!;
        game.Run(3f);
        game.Press(controller.hintButton!);
        game.Run(1f);
        game.Press(controller.moreButton!);
        game.Run(Flow.MorePanelTests.OpenTime);
        game.Press(controller.reloadButton!);
        game.Run(5f);

        // Level 9 won: level 10 of the same book is no progression; winning it finishes the book.
        controller.levelDone(false);
        game.Run(3f);
        game.Press(TitleScreen.GoButton(controller.mainPanel)!);
        game.Run(3f);
        Assert.Equal((0, 10), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
        GameManagerScript.instance!.levelDone(false);
        Assert.True(game.host.RunUntil(() => game.scene == HomeScene.Name, 8f));

        Assert.Equal(
            ["Info Page Open", "Sound Off", "Sound No", "Music Off", "PowerSave On", "Hint_Reused_0 = 9", "Restart Level With Hint", "Complete Book0", "Start Book1"],
            analytics.events);
        Assert.True(game.store.HasKey(AchievementManagerScript.Key(0)));
        Assert.False(game.store.HasKey(AchievementManagerScript.Key(1)));
    }

    [Fact]
    public void The_last_book_reports_no_next_book_and_the_end_of_the_game_only_once()
    {
        var analytics = new RecordingAnalytics();
        using (var game = new FlowGame(book: 7, level: 13))
        {
            game.driver.world.analytics = analytics;
            game.controller.moreAction();
            game.Run(Flow.MorePanelTests.OpenTime);
            game.controller.reload();
            // The panel closes, the board flies off, waits and comes back.
            game.Run(6f);
            game.Solve();
            game.Run(4.5f);
            Assert.Equal("GameEnd", game.controller.levelIdToLoad);
            Assert.True(AchievementManagerScript.isDone(7));
        }
        Assert.Equal(["Restart Level", "Complete Book7", "GameFinished"], analytics.events);

        analytics.events.Clear();
        using (var again = new FlowGame(book: 7, level: 13))
        {
            again.driver.world.analytics = analytics;
            again.driver.world.settings.SetInt(PlayerPrefManager.GameFinishedKey, 0);
            again.Solve();
            again.Run(4.5f);
            Assert.Equal("GameEnd", again.controller.levelIdToLoad);
        }
        Assert.DoesNotContain("GameFinished", analytics.events);
    }
}
