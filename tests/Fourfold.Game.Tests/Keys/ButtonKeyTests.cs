using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Keys;

/// <summary>Undo, hint, restart and music keys follow the rules of the buttons they stand for.</summary>
public class ButtonKeyTests
{
    static readonly Vector2 Start = new(FlowLevels.Row(4), 0);

    static void Key(FlowGame game, GameAction action)
    {
        game.driver.world.input.Press(action);
        game.driver.host.Step();
    }

    static FlowGame Moved()
    {
        var game = new FlowGame(book: 0, level: 4);
        game.board.Play($"{(int)Start.X},0>{(int)Start.X},2");
        Assert.Single(game.board.undo.undoList);
        return game;
    }

    [Fact]
    public void Undo_key_takes_a_move_back_only_when_the_undo_button_could_be_pressed()
    {
        using var game = new FlowGame(book: 0, level: 4);
        // Nothing to take back: the button is not interactable, and neither is the key.
        Key(game, GameAction.Undo);
        Assert.True(game.driver.Settle());
        Assert.NotNull(game.driver.PieceOn(Start));

        // While a move runs the button refuses, and so does the key.
        game.board.Start((int)Start.X, 0, (int)Start.X, 2);
        Key(game, GameAction.Undo);
        Assert.True(game.driver.Settle());
        Assert.Single(game.board.undo.undoList);

        // Behind the open more panel the button is hidden: the key does nothing.
        game.controller.moreAction();
        game.Run(MorePanelTests.OpenTime);
        Key(game, GameAction.Undo);
        game.Run(1f);
        Assert.Single(game.board.undo.undoList);
        game.controller.moreClose();
        game.Run(MorePanelTests.CloseTime);

        Key(game, GameAction.Undo);
        Assert.True(game.driver.Settle());
        Assert.Empty(game.board.undo.undoList);
        Assert.NotNull(game.driver.PieceOn(Start));
    }

    [Fact]
    public void Hint_key_starts_hint_mode_as_the_button_does_and_not_where_the_button_is_hidden()
    {
        using (var first = new FlowGame(book: 0, level: 1))
        {
            // Loaded as the game loads it, the first level hides its hint button.
            first.controller.LoadLevel(PlayerPrefManager.getCurrentLevelId(), false);
            first.Run(0.2f);
            Assert.False(first.controller.hintButton!.gameObject.activeInHierarchy);
            Key(first, GameAction.Hint);
            Assert.True(first.driver.Settle());
            Assert.False(first.board.hints.hintMode);
        }
        using var game = Moved();
        Key(game, GameAction.Hint);
        Assert.True(game.driver.Settle());
        Assert.True(game.board.hints.hintMode);
        Assert.Empty(game.board.undo.undoList);
        // While the stored solution is shown, the hint from here is refused: Shift+H changes nothing.
        var before = game.board.Snapshot();
        Key(game, GameAction.HintFromHere);
        Assert.True(game.driver.Settle());
        Assert.Equal(before, game.board.Snapshot());
    }

    [Fact]
    public void Restart_key_rebuilds_the_level_from_its_start_when_the_board_is_idle()
    {
        using var game = Moved();
        // Not while a move runs.
        game.board.Start((int)Start.X, 2, (int)Start.X, 3);
        Key(game, GameAction.Restart);
        Assert.Equal(0, game.controller.screenType);
        Assert.True(game.driver.Settle());
        Assert.Equal(2, game.board.undo.undoList.Count);

        Key(game, GameAction.Restart);
        Assert.Equal(-1, game.controller.screenType);
        game.Run(5f);
        Assert.Empty(game.board.undo.undoList);
        Assert.NotNull(game.driver.PieceOn(Start));
        Assert.Equal(0, game.controller.screenType);
        Assert.Equal(0, game.controller.levelDoneCount);
        Assert.Equal((0, 4), (PlayerPrefManager.getCurrentBookInt(), PlayerPrefManager.getCurrentLevelInt()));
    }

    [Fact]
    public void Keys_in_the_more_panel_start_on_its_close_so_Enter_never_restarts_by_surprise()
    {
        using var game = Moved();
        // A keyboard player opens the panel with the back key; the ring comes up on its own.
        Key(game, GameAction.Next);
        game.driver.world.input.backPressed = true;
        game.driver.host.Step();
        game.Run(MorePanelTests.OpenTime);
        Assert.True(game.controller.moreScreenShown);
        Assert.Equal("MoreCloseButton", UIFocus.Of(game.driver.world).focused?.name);
        Key(game, GameAction.Confirm);
        game.Run(2f);
        Assert.False(game.controller.moreScreenShown);
        // The move made before the panel opened is still there: nothing was restarted.
        Assert.Single(game.board.undo.undoList);
    }

    [Fact]
    public void Restart_key_in_the_more_panel_presses_its_restart_and_ends_hint_mode()
    {
        using var game = Moved();
        game.board.Play("h");
        game.controller.moreAction();
        game.Run(MorePanelTests.OpenTime);
        Key(game, GameAction.Restart);
        Assert.False(game.controller.moreScreenShown);
        Assert.False(game.board.hints.hintMode);
        Assert.True(game.controller.hintButton!.gameObject.GetComponent<CanvasGroup>()!.blocksRaycasts);
        // The panel closes on its own timelines before the level leaves and comes back.
        game.Run(7f);
        Assert.NotNull(game.driver.PieceOn(Start));
        Assert.Equal(0, game.controller.screenType);
    }

    [Fact]
    public void Music_key_flips_the_music_switch_and_back()
    {
        using var game = new FlowGame(book: 0, level: 4);
        bool on = PlayerPrefManager.musicIsOn();
        Key(game, GameAction.Music);
        game.Run(0.3f);
        Assert.Equal(!on, PlayerPrefManager.musicIsOn());
        Key(game, GameAction.Music);
        game.Run(0.3f);
        Assert.Equal(on, PlayerPrefManager.musicIsOn());
    }
}
