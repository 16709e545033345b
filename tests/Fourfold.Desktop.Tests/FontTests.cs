/*
 * Checks that the font files beside the test program can be read and together cover the game's
 * texts. FontCoverage tells which characters a file holds, GlyphCatalog gathers the characters the
 * texts need, and the central test sets one against the other. The remaining tests pin down the
 * form of the gathered list and the refusal of broken, empty or missing files.
 */
using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

/// <summary>The shipped fonts between them must hold every character of every language the game shows.</summary>
public class FontTests
{
    static string FontPath(string file) => Path.Combine(AppContext.BaseDirectory, "fonts", file);

    /// <summary>
    /// Each font is parsed on first use and then shared by the tests here; a failed read is kept
    /// too, and thrown again at every later use.
    /// </summary>
    static readonly Lazy<FontCoverage> Latin = new(() => FontCoverage.Read(FontPath("DejaVuSans.ttf")));
    static readonly Lazy<FontCoverage> Cjk = new(() => FontCoverage.Read(FontPath("DroidSansFallbackFull.ttf")));
    static readonly Lazy<FontCoverage> LatinBold = new(() => FontCoverage.Read(FontPath("DejaVuSans-Bold.ttf")));

    [Theory]
    [InlineData('A', true, false)]
    [InlineData('ß', true, false)]
    [InlineData('Ж', true, false)]
    [InlineData('ç', true, false)]
    [InlineData('日', false, true)]
    [InlineData('あ', false, true)]
    [InlineData('ン', false, true)]
    [InlineData('開', false, true)]
    public void Each_font_reports_the_characters_it_really_has(char c, bool inLatin, bool inCjk)
    {
        Assert.Equal(inLatin, Latin.Value.Covers(c));
        Assert.Equal(inCjk, Cjk.Value.Covers(c));
    }

    [Fact]
    public void Every_character_of_every_interface_text_is_in_one_of_the_fonts_regular_and_bold()
    {
        var needed = GlyphCatalog.Collect(GameTexts.All());
        // Regular and bold are each paired with the same CJK font, so a character only the regular
        // face has still fails in the bold round.
        foreach (var first in new[] { Latin.Value, LatinBold.Value })
        {
            var missing = needed.Where(c => !first.Covers(c) && !Cjk.Value.Covers(c))
                .Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'").ToList();
            // Listing every missing character with its code point lets one failing run show the
            // whole gap.
            Assert.True(missing.Count == 0, "not in any font: " + string.Join(", ", missing));
        }
    }

    [Fact]
    public void The_glyph_list_is_sorted_without_repeats_and_holds_the_basics()
    {
        var list = GlyphCatalog.Collect(["ааа", "Zz", "日日", "tab\there\nnew line"]);
        // Comparing with a sorted, repeat-free copy of itself checks order and uniqueness at once.
        Assert.Equal(list.OrderBy(c => c).Distinct(), list);
        // No input text contains a question mark, so the catalog has to add it by itself.
        Assert.Contains('?', list.Select(c => (char)c));
        Assert.Contains((int)'а', list);
        Assert.Contains((int)'日', list);
        Assert.DoesNotContain((int)'\t', list);
        Assert.DoesNotContain((int)'\n', list);
    }

    [Fact]
    public void A_file_that_is_not_a_font_is_refused()
    {
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(new byte[] { 1, 2, 3 }));
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(new byte[64]));
        // The start of a real font looks right at first, but the file ends before the data its
        // header points to.
        var cut = File.ReadAllBytes(FontPath("DejaVuSans.ttf"))[..4096];
        Assert.Throws<InvalidDataException>(() => FontCoverage.Read(cut));
    }

    [Fact]
    public void A_font_file_is_mapped_as_it_is_on_disk_and_an_empty_or_missing_one_is_refused()
    {
        var path = FontPath("DejaVuSans.ttf");
        // The block closes the mapping before the test goes on, so the bytes are compared while it
        // is still open.
        using (var mapped = FontFile.Open(path))
            Assert.True(mapped.Bytes.SequenceEqual(File.ReadAllBytes(path)));
        using var folder = new TempFolder("fourfold-fonts-");
        var empty = Path.Combine(folder.FullName, "empty.ttf");
        File.WriteAllBytes(empty, []);
        // An empty file must give the same exception as bad font data, while a missing one keeps
        // its own kind.
        Assert.Throws<InvalidDataException>(() => FontFile.Open(empty));
        Assert.Throws<FileNotFoundException>(() => FontFile.Open(Path.Combine(folder.FullName, "gone.ttf")));
    }
}
