using Fourfold.Engine.Input;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Menus;

namespace Fourfold.Game.Tests.Keys;

/// <summary>The depth view under keys: the arrows over its open boxes and across its books, Enter through the tap path, the hand-over with the ring on the screen's buttons, the focus frame.</summary>
public class DepthViewKeyTests
{
    // Book 1 (15 levels in rows of five) is all open, book 2 up to level 5, book 3 not at all.
    static HomeGame InDepthView()
    {
        var game = new HomeGame(s =>
        {
            HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5);
            s.SetInt(DepthViewScene.LevelViewKey, 1);
        });
        game.OpenLevelSelection();
        return game;
    }

    static void Key(HomeGame game, GameAction action)
    {
        game.World.Input.Press(action);
        game.Host.Step();
    }

    static DepthViewKeys Keys(HomeGame game) => game.Home.DepthView!.GameObject.GetComponent<DepthViewKeys>()!;
    static string? Ring(HomeGame game) => UIFocus.Of(game.World).Focused?.Name;

    [Fact]
    public void Arrows_walk_the_open_boxes_and_past_the_edge_turn_the_book_then_Enter_starts_the_level()
    {
        using var game = InDepthView();
        var view = game.Home.DepthView!;
        var walk = new List<string>();
        void Step(GameAction a)
        {
            Key(game, a);
            walk.Add($"{a}:{view.CurrentIndex}/{Keys(game).FocusedLevel}");
        }
        // The first key starts on the level the player is at.
        Step(GameAction.Next);
        Step(GameAction.Right);
        Step(GameAction.Down);
        Step(GameAction.Down);
        // Nothing below the last row: the focus stays.
        Step(GameAction.Down);
        Step(GameAction.Left);
        Step(GameAction.Left);
        Step(GameAction.Left);
        // Nothing further left: the book before comes to the front, the focus on its box nearest to where it stood.
        Step(GameAction.Left);
        Assert.Equal(new[]
        {
            "Next:1/3", "Right:1/4", "Down:1/9", "Down:1/14", "Down:1/14",
            "Left:1/13", "Left:1/12", "Left:1/11", "Left:0/6",
        }, walk);
        Assert.Null(Ring(game));
        Assert.Equal(1, game.Screen);
        game.Run(1.5f);
        Assert.Equal(-view.CellSpacing * 0, view.Transform.LocalPosition.Z, 1);
        Assert.Equal(HomeManager.BookTitle(0), game.Home.ChapterTitle!.Content);

        Key(game, GameAction.Confirm);
        Assert.True(game.Host.RunUntil(() => game.Scene == GameScene.Name, 3f));
        Assert.Equal((0, 6), (PlayerSettings.GetCurrentBookInt(), PlayerSettings.GetCurrentLevelInt()));
    }

    [Fact]
    public void The_keys_go_over_to_the_screen_buttons_and_come_back_to_the_boxes()
    {
        using var game = InDepthView();
        Key(game, GameAction.Next);
        Assert.Equal(3, Keys(game).FocusedLevel);
        // Up from the top row: the ring takes the keys, on the view switch at the top.
        Key(game, GameAction.Up);
        Assert.Null(Keys(game).FocusedLevel);
        Assert.Equal("LevelViewButton", Ring(game));
        // Down from the switch comes back onto the boxes rather than jumping to the back button below them.
        Key(game, GameAction.Down);
        Assert.NotNull(Keys(game).FocusedLevel);
        Assert.InRange(Keys(game).FocusedLevel!.Value, 1, 5);
        Assert.Null(Ring(game));
        // Shift+Tab before the first box goes to the last button, the back button; Enter presses it.
        for (int i = 0; i < 6 && Keys(game).FocusedLevel is not null; i++) Key(game, GameAction.Previous);
        Assert.Equal("BackButton", Ring(game));
        Key(game, GameAction.Confirm);
        game.Run(1.5f);
        Assert.Equal(0, game.Screen);
        Assert.False(game.Home.DepthView!.Transform.Parent!.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_book_with_no_open_level_is_shown_but_Enter_does_nothing_and_a_finger_drops_the_focus()
    {
        using var game = InDepthView();
        var view = game.Home.DepthView!;
        Key(game, GameAction.Next);
        Key(game, GameAction.Right);
        Key(game, GameAction.Right);
        Key(game, GameAction.Right);
        Assert.Equal((2, 5), (view.CurrentIndex, Keys(game).FocusedLevel));
        game.Run(1.5f);
        Key(game, GameAction.Right);
        Assert.Equal((3, 0), (view.CurrentIndex, Keys(game).FocusedLevel));
        game.Run(1.5f);
        var mark = view.Transform.GetChild(2).Find("5")!.Find("KeyFocus");
        Assert.True(mark is null || !mark.GameObject.ActiveInHierarchy, "the focus frame stayed on a book no longer in front");
        Key(game, GameAction.Confirm);
        game.Run(1f);
        Assert.Equal(1, game.Screen);
        Assert.NotEqual(GameScene.Name, game.Scene);
        Key(game, GameAction.Left);
        game.Run(1.5f);
        Assert.Equal((2, 5), (view.CurrentIndex, Keys(game).FocusedLevel));
        var frame = view.Transform.GetChild(2).Find("5")!.Find("KeyFocus")!;
        Assert.True(frame.GameObject.ActiveInHierarchy);

        // A finger on the screen: the frame goes and the next key starts afresh.
        game.Touch.Tap(new System.Numerics.Vector2(5f, 5f));
        game.Run(0.2f);
        Assert.Null(Keys(game).FocusedLevel);
        Assert.False(frame.GameObject.ActiveInHierarchy);
        Assert.Equal(1, game.Screen);
    }
}
