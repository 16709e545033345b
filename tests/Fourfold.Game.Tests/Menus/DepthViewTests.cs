/*
 * Plays the whole game headlessly to check the level selection's second view, whose books are
 * spaced along Z. Each test builds its own HomeGame on a seeded store, drives it with touches and
 * simulated time, then reads back the view's index, the stored settings and the active scene. With
 * LevelViewKey stored as 1 the selection opens straight in this view; without it the carousel
 * shows first. Screen number 0 is home and 1 the level selection, whichever view is up.
 */
using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The depth view: switched to from the carousel and remembered, one book per drag, taps on open boxes, the back key.</summary>
public class DepthViewTests
{
    /// <summary>
    /// The key must be stored inside the callback, which HomeGame runs before it loads the home
    /// scene. The game comes back on screen 1 with book 1 current and everything up to book 2,
    /// level 5 open.
    /// </summary>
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

    /// <summary>
    /// Boxes are world objects, not UI rectangles, so the main camera projects their position and
    /// the depth is dropped to leave the pixels a touch needs.
    /// </summary>
    static Vector2 ScreenOf(HomeGame game, Engine.Scene.Transform t)
    {
        var p = Engine.Rendering.Camera.Main!.WorldToScreenPoint(t.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_switch_changes_views_in_place_and_the_choice_is_remembered()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        Assert.False(game.Home.DepthView!.Transform.Parent!.GameObject.ActiveSelf);
        game.Press(game.Home.LevelViewButton!);
        game.Run(1.2f);
        Assert.Equal(1, game.Store.GetInt(DepthViewScene.LevelViewKey, 0));
        Assert.True(game.Home.DepthView.Transform.Parent!.GameObject.ActiveSelf);
        Assert.Equal(1, game.Home.DepthView.CurrentIndex);
        // The carousel counts as hidden by its alpha, the depth view by its parent being inactive.
        Assert.Equal(0f, game.Carousel.Rect.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1, game.Screen);
        game.Press(game.Home.LevelViewButton!);
        game.Run(1.2f);
        Assert.Equal(0, game.Store.GetInt(DepthViewScene.LevelViewKey, 0));
        Assert.Equal(1f, game.Carousel.Rect.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        Assert.Equal(1, game.Carousel.CurrentIndex);
    }

    [Fact]
    public void A_tap_on_an_open_box_starts_its_level_and_locked_boxes_take_no_taps()
    {
        using var game = InDepthView();
        var view = game.Home.DepthView!;
        Assert.Equal(1, view.CurrentIndex);
        var book = view.Transform.GetChild(1);
        // A box's collider, on its first child, decides whether it can be tapped. With book 2 open
        // to level 5, box 3 of book 1 is open and box 6 of book 2 is the first locked one.
        Assert.True(book.Find("3")!.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Enabled);
        Assert.False(view.Transform.GetChild(2).Find("6")!.GetChild(0).GameObject.GetComponent<BoxCollider>()!.Enabled);
        game.Touch.Tap(ScreenOf(game, book.Find("3")!));
        Assert.True(game.Host.RunUntil(() => game.Scene == GameScene.Name, 3f));
        Assert.Equal(1, PlayerSettings.GetCurrentBookInt());
        Assert.Equal(3, PlayerSettings.GetCurrentLevelInt());
    }

    [Theory]
    [InlineData(-600f, 2)]
    [InlineData(-3000f, 2)]
    [InlineData(600f, 0)]
    public void One_drag_moves_through_at_most_one_book(float dx, int expected)
    {
        using var game = InDepthView();
        var from = GameScreen.ScreenCentre(game.Home.DepthDrag!);
        game.Touch.Press(from);
        // Twenty moves 0.03 s apart make a 0.6 s drag: 30 pixels a move for 600, 150 for 3000.
        // Five times the distance must still turn only one book.
        for (int i = 1; i <= 20; i++)
        {
            game.Touch.Move(from + new Vector2(dx * i / 20f, 0f));
            game.Run(0.03f);
        }
        game.Touch.Release();
        game.Run(2f);
        var view = game.Home.DepthView!;
        Assert.Equal(expected, view.CurrentIndex);
        // The holder moves, not the books: book 2 is in front when Z is minus two spacings.
        Assert.Equal(-view.CellSpacing * expected, view.Transform.LocalPosition.Z, 1);
        Assert.Equal(HomeManager.BookTitle(expected), game.Home.ChapterTitle!.Content);
        Assert.Equal(1, game.Screen);
    }

    [Fact]
    public void The_back_key_leaves_the_depth_view_for_home()
    {
        using var game = InDepthView();
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.Screen);
        Assert.False(game.Home.DepthView!.Transform.Parent!.GameObject.ActiveSelf);
        Assert.False(game.Home.LevelSelectionPanel!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    [InlineData(3)]
    public void Coming_back_from_the_game_to_the_level_selection_shows_the_depth_view_with_its_book_spread(int transition)
    {
        using var game = new HomeGame(s =>
        {
            // Type 5 returns to level 3 with levels open up to 5; the other types return to a book
            // with only level 1 open.
            HomeGame.Progress(s, book: 1, level: transition == 5 ? 3 : 1, unlockedBook: 1, unlockedLevel: transition == 5 ? 5 : 1);
            s.SetInt(DepthViewScene.LevelViewKey, 1);
        }, transition: transition);
        game.Run(4f);
        Assert.Equal(1, game.Screen);
        var view = game.Home.DepthView!;
        Assert.True(view.Transform.Parent!.GameObject.ActiveSelf, "the depth view stayed hidden");
        Assert.Equal(1, view.CurrentIndex);
        // Spread means each box of the current book has reached full size, without any touch since
        // the scene loaded.
        foreach (var box in view.Transform.GetChild(1).Children)
            Assert.Equal(view.MaxBoxSize.X, box.LocalScale.X, 3);
        Assert.Equal(0f, game.Carousel.Rect.GameObject.GetComponent<CanvasGroup>()!.Alpha);
        // Its boxes take taps as on any other arrival.
        game.Touch.Tap(ScreenOf(game, view.Transform.GetChild(1).Find("1")!));
        Assert.True(game.Host.RunUntil(() => game.Scene == GameScene.Name, 3f));
    }
}
