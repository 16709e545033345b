/*
 * Plays through menus and levels with a RecordingAnalytics as the analytics service and looks at
 * the events it collected. The first test begins in the home scene with HomeGame and goes on into
 * the level; the second starts straight in the last level with FlowGame. Their expected lists are
 * compared whole, so an extra, missing or misplaced event fails the test.
 */
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The events a stretch of play reports, in the order the player caused them.</summary>
public class AnalyticsPlayTests
{
    [Fact]
    public void The_information_page_switches_a_hint_a_restart_and_a_finished_book_report_their_events_in_order()
    {
        var analytics = new RecordingAnalytics();
        // Level 9 is the last but one of book 0, so two wins finish the book.
        using var game = new HomeGame(s => HomeGame.Progress(s, 0, 9, 0, 9), services: w => w.Analytics = analytics);
        game.WaitForHome();
        game.Press(game.Home.InfoButton!);
        game.Run(0.7f);
        Assert.Equal(3, game.Screen);
        game.Back();
        game.Run(0.7f);
        game.Press(game.Home.MoreButton!);
        game.Run(1.2f);
        Assert.Equal(2, game.Screen);
        // Sound is pressed twice and reports "Sound Off", then "Sound No"; music and power save
        // are pressed once each.
        foreach (var button in new[] { game.Home.SoundButton!, game.Home.SoundButton!, game.Home.MusicButton!, game.Home.PowerSaveButton! })
        {
            game.Press(button);
            game.Run(0.4f);
        }
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.Screen);

        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        game.Press(game.LevelButton(0, 9));
        game.Run(1.5f);
        Assert.Equal(GameScene.Name, game.Scene);
        var controller = GameController.Instance!;
        game.Run(3f);
        // The hint has to come before the restart, which is then reported as "Restart Level With
        // Hint". The second test restarts without a hint and gets "Restart Level".
        game.Press(controller.HintButton!);
        game.Run(1f);
        game.Press(controller.MoreButton!);
        game.Run(Flow.MorePanelTests.OpenTime);
        game.Press(controller.ReloadButton!);
        game.Run(5f);

        // Level 9 won: level 10 of the same book is no progression; winning it finishes the book.
        controller.LevelDone(false);
        game.Run(3f);
        game.Press(TitleScreen.GoButton(controller.MainPanel)!);
        game.Run(3f);
        Assert.Equal((0, 10), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
        GameController.Instance!.LevelDone(false);
        Assert.True(game.Host.RunUntil(() => game.Scene == HomeScene.Name, 8f));

        Assert.Equal(
            ["Info Page Open", "Sound Off", "Sound No", "Music Off", "PowerSave On", "Hint_Reused_0 = 9", "Restart Level With Hint", "Complete Book0", "Start Book1"],
            analytics.Events);
        Assert.True(game.Store.HasKey(Achievements.Key(0)));
        // Book 1 was unlocked and started, but that earns no achievement.
        Assert.False(game.Store.HasKey(Achievements.Key(1)));
    }

    [Fact]
    public void The_last_book_reports_no_next_book_and_the_end_of_the_game_only_once()
    {
        var analytics = new RecordingAnalytics();
        using (var game = new FlowGame(book: 7, level: 13))
        {
            // Set once the level is up, so the list holds what is done from here on.
            game.Driver.World.Analytics = analytics;
            game.Controller.MoreAction();
            game.Run(Flow.MorePanelTests.OpenTime);
            game.Controller.Reload();
            // The panel closes, the board flies off, waits and comes back.
            game.Run(6f);
            game.Solve();
            game.Run(4.5f);
            Assert.Equal("GameEnd", game.Controller.LevelIdToLoad);
            Assert.True(Achievements.IsDone(7));
        }
        Assert.Equal(["Restart Level", "Complete Book7", "GameFinished"], analytics.Events);

        // The recorder is shared by both runs, so the first run's "GameFinished" must go before
        // the second is judged.
        analytics.Events.Clear();
        using (var again = new FlowGame(book: 7, level: 13))
        {
            again.Driver.World.Analytics = analytics;
            // With this key stored as 0 the end of the game counts as already reported, and
            // solving the last level again adds no second event.
            again.Driver.World.Settings.SetInt(PlayerSettings.GameFinishedKey, 0);
            again.Solve();
            again.Run(4.5f);
            Assert.Equal("GameEnd", again.Controller.LevelIdToLoad);
        }
        Assert.DoesNotContain("GameFinished", analytics.Events);
    }
}
