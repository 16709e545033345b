using System.Numerics;
using Fourfold.Engine.Physics;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The depth view: switched to from the carousel and remembered, one book per drag, taps on open boxes, the back key.</summary>
public class DepthViewTests
{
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

    static Vector2 ScreenOf(HomeGame game, Engine.Scene.Transform t)
    {
        var p = Engine.Rendering.Camera.main!.WorldToScreenPoint(t.position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void The_switch_changes_views_in_place_and_the_choice_is_remembered()
    {
        using var game = new HomeGame(s => HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5));
        game.OpenLevelSelection();
        Assert.False(game.home.depthView!.transform.parent!.gameObject.activeSelf);
        game.Press(game.home.levelViewButton!);
        game.Run(1.2f);
        Assert.Equal(1, game.store.GetInt(DepthViewScene.LevelViewKey, 0));
        Assert.True(game.home.depthView.transform.parent!.gameObject.activeSelf);
        Assert.Equal(1, game.home.depthView.currentIndex);
        Assert.Equal(0f, game.carousel.rect.gameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1, game.screen);
        game.Press(game.home.levelViewButton!);
        game.Run(1.2f);
        Assert.Equal(0, game.store.GetInt(DepthViewScene.LevelViewKey, 0));
        Assert.Equal(1f, game.carousel.rect.gameObject.GetComponent<CanvasGroup>()!.alpha);
        Assert.Equal(1, game.carousel.currentIndex);
    }

    [Fact]
    public void A_tap_on_an_open_box_starts_its_level_and_locked_boxes_take_no_taps()
    {
        using var game = InDepthView();
        var view = game.home.depthView!;
        Assert.Equal(1, view.currentIndex);
        var book = view.transform.GetChild(1);
        Assert.True(book.Find("3")!.GetChild(0).gameObject.GetComponent<BoxCollider>()!.enabled);
        Assert.False(view.transform.GetChild(2).Find("6")!.GetChild(0).gameObject.GetComponent<BoxCollider>()!.enabled);
        game.touch.Tap(ScreenOf(game, book.Find("3")!));
        Assert.True(game.host.RunUntil(() => game.scene == GameScene.Name, 3f));
        Assert.Equal(1, PlayerPrefManager.getCurrentBookInt());
        Assert.Equal(3, PlayerPrefManager.getCurrentLevelInt());
    }

    [Theory]
    [InlineData(-600f, 2)]
    [InlineData(-3000f, 2)]
    [InlineData(600f, 0)]
    public void One_drag_moves_through_at_most_one_book(float dx, int expected)
    {
        using var game = InDepthView();
        var from = GameScreen.ScreenCentre(game.home.depthDrag!);
        game.touch.Press(from);
        for (int i = 1; i <= 20; i++)
        {
            game.touch.Move(from + new Vector2(dx * i / 20f, 0f));
            game.Run(0.03f);
        }
        game.touch.Release();
        game.Run(2f);
        var view = game.home.depthView!;
        Assert.Equal(expected, view.currentIndex);
        Assert.Equal(-view.cellSpacing * expected, view.transform.localPosition.Z, 1);
        Assert.Equal(HomeManager.BookTitle(expected), game.home.chapterTitle!.text);
        Assert.Equal(1, game.screen);
    }

    [Fact]
    public void The_back_key_leaves_the_depth_view_for_home()
    {
        using var game = InDepthView();
        game.Back();
        game.Run(1.5f);
        Assert.Equal(0, game.screen);
        Assert.False(game.home.depthView!.transform.parent!.gameObject.activeSelf);
        Assert.False(game.home.levelSelectionPanel!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    [InlineData(3)]
    public void Coming_back_from_the_game_to_the_level_selection_shows_the_depth_view_with_its_book_spread(int transition)
    {
        using var game = new HomeGame(s =>
        {
            HomeGame.Progress(s, book: 1, level: transition == 5 ? 3 : 1, unlockedBook: 1, unlockedLevel: transition == 5 ? 5 : 1);
            s.SetInt(DepthViewScene.LevelViewKey, 1);
        }, transition: transition);
        game.Run(4f);
        Assert.Equal(1, game.screen);
        var view = game.home.depthView!;
        Assert.True(view.transform.parent!.gameObject.activeSelf, "the depth view stayed hidden");
        Assert.Equal(1, view.currentIndex);
        foreach (var box in view.transform.GetChild(1).Children)
            Assert.Equal(view.maxBoxSize.X, box.localScale.X, 3);
        Assert.Equal(0f, game.carousel.rect.gameObject.GetComponent<CanvasGroup>()!.alpha);
        // Its boxes take taps as on any other arrival.
        game.touch.Tap(ScreenOf(game, view.transform.GetChild(1).Find("1")!));
        Assert.True(game.host.RunUntil(() => game.scene == GameScene.Name, 3f));
    }
}
