/*
 * Checks that the title screen's text stands out from its backdrop in the theme of books 0 to 7,
 * and that the adjustment leaves readable colours alone. The theory colours a real panel and
 * compares it with the theme's entries; the fact calls the colour functions directly.
 */
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.UI;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Scene;

/// <summary>The level title screen reads in every book's colours.</summary>
public class TitleContrastTests
{
    static Color Hex(string hex) => DataManager.HexToColor(hex);

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    public void The_chapter_title_and_the_counter_read_against_the_backdrop_and_keep_the_books_colour(int book)
    {
        using var game = new FlowGame(book, 2);
        // The theme has to be current before the panel is coloured, as the expected colours below
        // are looked up in it too.
        DataManager.SetCurrentTheme();
        var panel = game.Controller.MainPanel!;
        TitleScreen.Colour(panel);
        var backdrop = panel.GameObject.GetComponent<Image>()!.Color;
        Assert.True(DataManager.TryGetCurrentThemeColorWithName("loadingBG", out var bg));
        // Only the red, green and blue must match the theme; the backdrop keeps its own alpha.
        Assert.Equal(bg.WithAlpha(backdrop.A), backdrop);
        foreach (var (child, name) in new[] { (0, "loadingText1"), (1, "loadingText2") })
        {
            var shown = TitleScreen.TextAt(panel, child)!.Color;
            Assert.True(DataManager.TryGetCurrentThemeColorWithName(name, out var theme));
            Assert.True(TitleScreen.Contrast(shown, bg) >= TitleScreen.TitleContrast, $"{name} of book {book} reads at {TitleScreen.Contrast(shown, bg):0.0}:1");
            // Lightened towards white at most: no channel darker than the book's own.
            Assert.True(shown.R >= theme.R - 1e-4f && shown.G >= theme.G - 1e-4f && shown.B >= theme.B - 1e-4f);
        }
    }

    [Fact]
    public void A_colour_that_already_reads_is_left_as_it_is()
    {
        var dark = Hex("160C24");
        var light = Hex("EECFFD");
        Assert.Equal(light, TitleScreen.Readable(light, dark));
        // The dark violet is too close to the backdrop, so it must come back changed.
        Assert.NotEqual(Hex("473063"), TitleScreen.Readable(Hex("473063"), dark));
        // White on black gives the highest ratio, (1 + 0.05) / (0 + 0.05) = 21.
        Assert.Equal(21f, TitleScreen.Contrast(Color.White, Color.Black), 1);
    }
}
