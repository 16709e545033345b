using System.Numerics;
using Fourfold.Engine.UI;
using Fourfold.Game.Board;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Flow;

/// <summary>The more panel, its restart, and the back key.</summary>
public class MorePanelTests
{
    static readonly Vector2 Start = new(FlowLevels.Row(4), 0);

    /// <summary>Long enough for the panel to open (0.85) and its close button to come (0.2), with a frame or two to spare.</summary>
    public const float OpenTime = 1.2f;
    /// <summary>Long enough for the close button to go (0.2) and the panel to close with the buttons (0.9).</summary>
    public const float CloseTime = 1.3f;

    static FlowGame Moved()
    {
        var game = new FlowGame(book: 0, level: 4);
        game.Board.Play($"{(int)Start.X},0>{(int)Start.X},2");
        Assert.Single(game.Board.Undo.UndoList);
        return game;
    }

    [Fact]
    public void The_restart_button_rebuilds_the_level_from_its_start_and_keeps_progress()
    {
        using var game = Moved();
        game.Press(game.Controller.MoreButton!);
        game.Run(OpenTime);
        Assert.True(game.Controller.MoreScreenShown);
        Assert.Equal(1, game.Controller.ScreenType);

        game.Press(game.Controller.ReloadButton!);
        game.Run(0.3f);
        Assert.False(game.Controller.MoreScreenShown);
        // The title shows over the board while it is rebuilt.
        game.Run(1f);
        Assert.Equal("4/10", game.Counter.Content);
        // The panel closes (0.85), the board flies off (up to 1.6), waits (1.2) and comes back (2).
        game.Run(5f);
        Assert.False(game.Controller.MorePanel!.GameObject.ActiveSelf);
        Assert.Empty(game.Board.Undo.UndoList);
        Assert.NotNull(game.Driver.PieceOn(Start));
        Assert.Null(game.Driver.PieceOn(Start + new Vector2(0, 2)));
        Assert.Equal((0, 4), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
        Assert.Equal(0, game.Controller.LevelDoneCount);
        Assert.True(InputManager.ClickAllow);
        Assert.Equal(0, game.Controller.ScreenType);

        // The rebuilt level plays to its end as usual.
        game.Solve();
        game.Run(3f);
        Assert.Equal(1, game.Controller.LevelDoneCount);
    }

    [Fact]
    public void Restarting_in_hint_mode_leaves_hint_mode_first()
    {
        using var game = Moved();
        game.Board.Play("h");
        Assert.True(game.Board.Hints.HintMode);
        game.Controller.MoreAction();
        game.Run(OpenTime);
        game.Controller.Reload();
        Assert.False(game.Board.Hints.HintMode);
        Assert.True(game.Controller.HintButton!.GameObject.GetComponent<CanvasGroup>()!.BlocksRaycasts);
        game.Run(5f);
        Assert.False(game.Board.Hints.HintMode);
        Assert.NotNull(game.Driver.PieceOn(Start));
    }

    [Fact]
    public void The_back_key_opens_and_closes_the_more_panel_and_the_board_ignores_touches_meanwhile()
    {
        using var game = Moved();
        game.Back();
        game.Run(OpenTime);
        Assert.True(game.Controller.MoreScreenShown);
        Assert.True(game.Controller.MorePanel!.GameObject.ActiveSelf);
        Assert.Equal(1, game.Controller.ScreenType);

        // A move tapped on the board behind the panel does nothing.
        game.Board.Start((int)Start.X, 2, (int)Start.X, 3);
        game.Run(1f);
        Assert.NotNull(game.Driver.PieceOn(Start + new Vector2(0, 2)));

        game.Back();
        game.Run(CloseTime);
        Assert.False(game.Controller.MoreScreenShown);
        Assert.False(game.Controller.MorePanel.GameObject.ActiveSelf);
        Assert.Equal(0, game.Controller.ScreenType);
        Assert.False(game.Driver.World.QuitRequested);
    }

    [Fact]
    public void The_more_button_does_nothing_while_a_move_is_under_way()
    {
        using var game = Moved();
        game.Board.Start((int)Start.X, 2, (int)Start.X, 3);
        game.Driver.Host.Step();
        Assert.False(InputManager.ClickAllow);
        game.Controller.MoreAction();
        Assert.False(game.Controller.MoreScreenShown);
        Assert.False(game.Controller.MorePanel!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_back_key_on_the_title_waiting_for_the_go_button_leaves_the_game()
    {
        using var game = new FlowGame(book: 0, level: 4);
        game.Solve();
        game.Run(2f);
        Assert.Equal(3, game.Controller.ScreenType);
        game.Back();
        // The title fades to black first (0.1).
        game.Run(0.2f);
        Assert.True(game.Driver.World.QuitRequested);
    }
}
