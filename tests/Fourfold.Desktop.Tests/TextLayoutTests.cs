using Fourfold.Desktop;
using Fourfold.Engine.Rendering;

namespace Fourfold.Desktop.Tests;

public class TextLayoutTests
{
    // Every character is half the font size wide: easy widths to reason about.
    static float Measure(string s, float size) => s.EnumerateRunes().Count() * size * 0.5f;

    static string[] Lines(LaidOutText t) => t.Lines.Select(l => l.Text).ToArray();

    [Theory]
    [InlineData("one two three", 70f, new[] { "one two", "three" })]   // 7 chars = 70 px fits, the rest wraps
    [InlineData("one two three", 1000f, new[] { "one two three" })]
    [InlineData("abcdefghij", 40f, new[] { "abcd", "efgh", "ij" })]    // a word longer than the box is cut
    [InlineData("a\nb c", 1000f, new[] { "a", "b c" })]                 // explicit breaks are kept
    [InlineData("効果音オン", 20f, new[] { "効果", "音オ", "ン" })]          // no spaces: breaks between characters
    public void Wrapping_breaks_where_the_box_ends(string text, float width, string[] expected)
    {
        var laid = TextLayout.Layout(text, new TextRequest(width, 1000f, 20f), Measure);
        Assert.Equal(expected, Lines(laid));
        Assert.All(laid.Lines, l => Assert.True(l.Width <= width, $"'{l.Text}' is {l.Width} wide"));
    }

    [Fact]
    public void Without_wrapping_a_long_line_overflows_whole()
    {
        var laid = TextLayout.Layout("one two three", new TextRequest(30f, 1000f, 20f, Wrap: false), Measure);
        Assert.Equal(["one two three"], Lines(laid));
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 38.5f)]  // box 100 × 100, line 20 wide and 23 tall
    [InlineData(TextAnchor.LowerRight, 80f, 77f)]
    public void Anchors_place_the_block_in_the_box(TextAnchor anchor, float x, float y)
    {
        var laid = TextLayout.Layout("ab", new TextRequest(100f, 100f, 20f, Anchor: anchor), Measure);
        var line = Assert.Single(laid.Lines);
        Assert.Equal(x, line.X, 3);
        Assert.Equal(y, line.Y, 3);
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits_and_never_exceeds_the_maximum()
    {
        // "abcdefgh" is 4 × size wide; in 100 px it fits on one line at 25, and 23 px of line height fits 40 px at 20.
        var big = TextLayout.Layout("abcdefgh", new TextRequest(1000f, 1000f, 14f, BestFit: true, MinSize: 10f, MaxSize: 40f), Measure);
        Assert.Equal(40f, big.Size);
        var squeezed = TextLayout.Layout("abcdefgh", new TextRequest(100f, 1000f, 14f, Wrap: false, BestFit: true, MinSize: 10f, MaxSize: 40f), Measure);
        Assert.Equal(25f, squeezed.Size);
        var floor = TextLayout.Layout("abcdefgh", new TextRequest(10f, 5f, 14f, BestFit: true, MinSize: 12f, MaxSize: 40f), Measure);
        Assert.Equal(12f, floor.Size);
    }

    [Theory]
    // 16 letters: whole on one line only at 2 × 160 / 16 = 20 or less, though cut in two they would fit the height from 34 down.
    [InlineData("CONGRATULATIONS!", 160f, 80f, 20f, new[] { "CONGRATULATIONS!" })]
    // Words that can be broken at a space are, at the largest size that fits.
    [InlineData("'Learn to Stack' Completed.", 160f, 80f, 23f, new[] { "'Learn to", "Stack'", "Completed." })]
    // Only when even the smallest size cannot hold a word whole is it cut.
    [InlineData("CONGRATULATIONS!", 40f, 80f, 12f, new[] { "CONGRA", "TULATI", "ONS!" })]
    public void Best_fit_shrinks_a_text_before_it_cuts_a_word(string text, float width, float height, float size, string[] expected)
    {
        var laid = TextLayout.Layout(text, new TextRequest(width, height, 40f, Truncate: false, BestFit: true, MinSize: 12f, MaxSize: 40f), Measure);
        Assert.Equal(size, laid.Size);
        Assert.Equal(expected, Lines(laid));
    }

    [Fact]
    public void Truncation_drops_lines_below_the_box_but_keeps_the_first()
    {
        var request = new TextRequest(1000f, 50f, 20f); // 23 px lines: two fit
        Assert.Equal(["a", "b"], Lines(TextLayout.Layout("a\nb\nc", request, Measure)));
        Assert.Equal(["a", "b", "c"], Lines(TextLayout.Layout("a\nb\nc", request with { Truncate = false }, Measure)));
        Assert.Equal(["a"], Lines(TextLayout.Layout("a\nb", request with { BoxHeight = 5f }, Measure)));
    }

    [Theory]
    [InlineData("<b>Level</b> <color=#ff0000>5</color>", "Level 5")]
    [InlineData("<size=40>big</size>", "big")]
    [InlineData("a < b > c", "a < b > c")]
    [InlineData("<B>Loud</B><I>ly</i>", "Loudly")]                             // any letter case
    [InlineData("<bold>x</bolder>", "<bold>x</bolder>")]                     // only the names themselves
    [InlineData("<color=#fff", "<color=#fff")]                              // never closed
    [InlineData("<<b>x<quad=1 2>>", "<x>")]                                 // a tag right after a lone bracket, a value with spaces
    [InlineData("<material=a\nb>c</size>", "c")]
    [InlineData("<", "<")]
    public void Markup_is_stripped_but_other_angle_brackets_stay(string text, string expected)
    {
        Assert.Equal(expected, TextLayout.StripRichText(text));
    }
}
