using System.Numerics;
using Fourfold.Engine.Input;
using Fourfold.Engine.UI;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Keys;

/// <summary>Undo, hint, restart and music keys follow the rules of the buttons they stand for.</summary>
public class ButtonKeyTests
{
    static readonly Vector2 Start = new(FlowLevels.Row(4), 0);

    static void Key(FlowGame game, GameAction action)
    {
        game.Driver.World.Input.Press(action);
        game.Driver.Host.Step();
    }

    static FlowGame Moved()
    {
        var game = new FlowGame(book: 0, level: 4);
        game.Board.Play($"{(int)Start.X},0>{(int)Start.X},2");
        Assert.Single(game.Board.Undo.UndoList);
        return game;
    }

    [Fact]
    public void Undo_key_takes_a_move_back_only_when_the_undo_button_could_be_pressed()
    {
        using var game = new FlowGame(book: 0, level: 4);
        // Nothing to take back: the button is not interactable, and neither is the key.
        Key(game, GameAction.Undo);
        Assert.True(game.Driver.Settle());
        Assert.NotNull(game.Driver.PieceOn(Start));

        // While a move runs the button refuses, and so does the key.
        game.Board.Start((int)Start.X, 0, (int)Start.X, 2);
        Key(game, GameAction.Undo);
        Assert.True(game.Driver.Settle());
        Assert.Single(game.Board.Undo.UndoList);

        // Behind the open more panel the button is hidden: the key does nothing.
        game.Controller.MoreAction();
        game.Run(MorePanelTests.OpenTime);
        Key(game, GameAction.Undo);
        game.Run(1f);
        Assert.Single(game.Board.Undo.UndoList);
        game.Controller.MoreClose();
        game.Run(MorePanelTests.CloseTime);

        Key(game, GameAction.Undo);
        Assert.True(game.Driver.Settle());
        Assert.Empty(game.Board.Undo.UndoList);
        Assert.NotNull(game.Driver.PieceOn(Start));
    }

    [Fact]
    public void Hint_key_starts_hint_mode_as_the_button_does_and_not_where_the_button_is_hidden()
    {
        using (var first = new FlowGame(book: 0, level: 1))
        {
            // Loaded as the game loads it, the first level hides its hint button.
            first.Controller.LoadLevel(PlayerSettings.GetCurrentLevelId(), false);
            first.Run(0.2f);
            Assert.False(first.Controller.HintButton!.GameObject.ActiveInHierarchy);
            Key(first, GameAction.Hint);
            Assert.True(first.Driver.Settle());
            Assert.False(first.Board.Hints.HintMode);
        }
        using var game = Moved();
        Key(game, GameAction.Hint);
        Assert.True(game.Driver.Settle());
        Assert.True(game.Board.Hints.HintMode);
        Assert.Empty(game.Board.Undo.UndoList);
        // While the stored solution is shown, the hint from here is refused: Shift+H changes nothing.
        var before = game.Board.Snapshot();
        Key(game, GameAction.HintFromHere);
        Assert.True(game.Driver.Settle());
        Assert.Equal(before, game.Board.Snapshot());
    }

    [Fact]
    public void Restart_key_rebuilds_the_level_from_its_start_when_the_board_is_idle()
    {
        using var game = Moved();
        // Not while a move runs.
        game.Board.Start((int)Start.X, 2, (int)Start.X, 3);
        Key(game, GameAction.Restart);
        Assert.Equal(0, game.Controller.ScreenType);
        Assert.True(game.Driver.Settle());
        Assert.Equal(2, game.Board.Undo.UndoList.Count);

        Key(game, GameAction.Restart);
        Assert.Equal(-1, game.Controller.ScreenType);
        game.Run(5f);
        Assert.Empty(game.Board.Undo.UndoList);
        Assert.NotNull(game.Driver.PieceOn(Start));
        Assert.Equal(0, game.Controller.ScreenType);
        Assert.Equal(0, game.Controller.LevelDoneCount);
        Assert.Equal((0, 4), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
    }

    [Fact]
    public void Keys_in_the_more_panel_start_on_its_close_so_Enter_never_restarts_by_surprise()
    {
        using var game = Moved();
        // A keyboard player opens the panel with the back key; the ring comes up on its own.
        Key(game, GameAction.Next);
        game.Driver.World.Input.BackPressed = true;
        game.Driver.Host.Step();
        game.Run(MorePanelTests.OpenTime);
        Assert.True(game.Controller.MoreScreenShown);
        Assert.Equal("MoreCloseButton", UIFocus.Of(game.Driver.World).Focused?.Name);
        Key(game, GameAction.Confirm);
        game.Run(2f);
        Assert.False(game.Controller.MoreScreenShown);
        // The move made before the panel opened is still there: nothing was restarted.
        Assert.Single(game.Board.Undo.UndoList);
    }

    [Fact]
    public void Restart_key_in_the_more_panel_presses_its_restart_and_ends_hint_mode()
    {
        using var game = Moved();
        game.Board.Play("h");
        game.Controller.MoreAction();
        game.Run(MorePanelTests.OpenTime);
        Key(game, GameAction.Restart);
        Assert.False(game.Controller.MoreScreenShown);
        Assert.False(game.Board.Hints.HintMode);
        Assert.True(game.Controller.HintButton!.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        // The panel closes on its own timelines before the level leaves and comes back.
        game.Run(7f);
        Assert.NotNull(game.Driver.PieceOn(Start));
        Assert.Equal(0, game.Controller.ScreenType);
    }

    [Fact]
    public void Music_key_flips_the_music_switch_and_back()
    {
        using var game = new FlowGame(book: 0, level: 4);
        bool on = PlayerSettings.MusicIsOn();
        Key(game, GameAction.Music);
        game.Run(0.3f);
        Assert.Equal(!on, PlayerSettings.MusicIsOn());
        Key(game, GameAction.Music);
        game.Run(0.3f);
        Assert.Equal(on, PlayerSettings.MusicIsOn());
    }
}
