/*
 * Resizes the window before or after the level selection opens, turns one page and checks the book
 * title's text and resting place. Both views of the levels are covered, the carousel by a swipe
 * and the depth view by TurnBook, in portrait and landscape sizes.
 */
using System.Numerics;
using Fourfold.Game.Screens;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The book title of the level selection after the window changed size under it.</summary>
public class SelectionTitleTests
{
    [Theory]
    [InlineData(0, 720, 1280, false)]
    [InlineData(1, 720, 1280, false)]
    [InlineData(0, 720, 1280, true)]
    [InlineData(1, 720, 1280, true)]
    [InlineData(0, 1600, 900, false)]
    [InlineData(1, 1600, 900, true)]
    public void A_page_turned_after_a_resize_brings_the_title_back_under_the_top_edge(int depthView, int width, int height, bool beforeOpening)
    {
        using var game = new HomeGame(s =>
        {
            // The player stands in book 1, so one page forward must end on index 2 in either view.
            HomeGame.Progress(s, book: 1, level: 3, unlockedBook: 2, unlockedLevel: 5);
            s.SetInt(DepthViewScene.LevelViewKey, depthView);
        });
        void Resize()
        {
            game.World.Screen.Width = width;
            game.World.Screen.Height = height;
            // Gives the layout a few frames to take up the new size before the next input.
            game.Run(0.2f);
        }
        game.WaitForHome();
        if (beforeOpening) Resize();
        game.Press(game.Home.LevelSelectionButton!);
        game.Run(1.5f);
        if (!beforeOpening) Resize();
        if (depthView == 1) game.Home.DepthView!.TurnBook(1);
        else game.Swipe(-600f);
        game.Run(1.5f);
        Assert.Equal(2, depthView == 1 ? game.Home.DepthView!.CurrentIndex : game.Carousel.CurrentIndex);
        var title = game.Home.ChapterTitle!;
        Assert.Equal(HomeManager.BookTitle(2), title.Content);
        var at = title.RectTransform.AnchoredPosition;
        // Half a unit of slack allows for rounding at the end of the title's move.
        Assert.True(Vector2.Distance(at, HomeScene.ChapterTitleAt) < 0.5f, $"the title rests at {at}, not under the top edge");
    }
}
