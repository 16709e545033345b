/*
 * Pins down the colour, chapter and grid data that DataManager serves, along with its hex parser
 * and button press animation. Lookups come in pairs: a throwing form and a Try form that returns
 * false for the same bad input. Theme tests store a book through PlayerSettings, then read through
 * the current-theme members, which load on the first colour read and afterwards change only
 * through SetCurrentTheme. That current theme is static, so the first-use cases need it empty when
 * they start. Animation tests drive time by hand with World.Step.
 */
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Engine.Scene;
using Fourfold.Engine.UI;

namespace Fourfold.Game.Tests.Tables;

using Fourfold.Game.Board;
using Fourfold.Game.Settings;

public class DataManagerTests : TablesWorld
{
    /// <summary>
    /// Channels are computed as n / 255f, so exact equality could fail on rounding. One 8-bit step
    /// is about 0.0039, far above this tolerance, so neighbouring channel values are still told
    /// apart.
    /// </summary>
    const float Eps = 1e-6f;

    /// <summary>
    /// Compares channel by channel within Eps, with the expected values first, so a failure shows
    /// the channel value that is off.
    /// </summary>
    static void AssertColor(float r, float g, float b, float a, Color actual)
    {
        Assert.Equal(r, actual.R, Eps);
        Assert.Equal(g, actual.G, Eps);
        Assert.Equal(b, actual.B, Eps);
        Assert.Equal(a, actual.A, Eps);
    }

    /// <summary>
    /// Decodes the expected text with Convert.ToInt32 instead of DataManager's own parser, so a
    /// parser error cannot confirm itself. It needs exactly six digits, since two more would shift
    /// the channels, and it expects full opacity.
    /// </summary>
    static void AssertHex(string hex, Color actual)
    {
        // For ff3366 the shifts and masks give 0xFF = 255, 0x33 = 51 and 0x66 = 102. Base 16
        // accepts both letter cases, which the tables mix.
        int v = Convert.ToInt32(hex, 16);
        AssertColor(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, 1f, actual);
    }

    /// <summary>
    /// Runs the throwing and the Try form on the same text, so the two must agree. In 212D49 the
    /// pairs are 0x21 = 33, 0x2D = 45 and 0x49 = 73. The row 123456zz shows that even non-hex
    /// characters are accepted after the sixth.
    /// </summary>
    [Theory]
    [InlineData("ff3366", 255, 51, 102)]
    [InlineData("FF3366", 255, 51, 102)]
    [InlineData("212D49", 33, 45, 73)]
    [InlineData("212d49", 33, 45, 73)]
    [InlineData("000000", 0, 0, 0)]
    [InlineData("ffffff", 255, 255, 255)]
    [InlineData("0a0B0c", 10, 11, 12)]
    [InlineData("ff336600", 255, 51, 102)]  // what follows the sixth character is ignored, alpha too
    [InlineData("123456zz", 18, 52, 86)]
    public void HexToColor_reads_six_digits_as_opaque_rgb(string hex, int r, int g, int b)
    {
        AssertColor(r / 255f, g / 255f, b / 255f, 1f, DataManager.HexToColor(hex));
        Assert.True(DataManager.TryHexToColor(hex, out var c));
        AssertColor(r / 255f, g / 255f, b / 255f, 1f, c);
    }

    /// <summary>
    /// Written with literal fractions to fix the divisor at 255: 51 / 255 = 0.2 and 102 / 255 =
    /// 0.4. Dividing by 256 would give about 0.199 and miss the tolerance.
    /// </summary>
    [Fact]
    public void HexToColor_of_ff3366_is_1_02_04()
    {
        AssertColor(1f, 0.2f, 0.4f, 1f, DataManager.HexToColor("ff3366"));
    }

    /// <summary>
    /// The rows fail for different reasons: too few characters, a letter beyond f, a space, a sign,
    /// or a prefix. The space and 0x rows matter because library parsers can be lenient:
    /// Convert.ToInt32 in base 16 takes a 0x prefix, and NumberStyles.HexNumber allows surrounding
    /// spaces.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("fff")]
    [InlineData("ff336")]
    [InlineData("gg3366")]
    [InlineData("ff33 6")]
    [InlineData(" ff336")]
    [InlineData("-f3366")]
    [InlineData("+f3366")]
    [InlineData("#ff3366")]
    [InlineData("0x3366")]
    public void HexToColor_rejects_short_or_non_hex_text(string hex)
    {
        Assert.Throws<FormatException>(() => DataManager.HexToColor(hex));
        Assert.False(DataManager.TryHexToColor(hex, out _));
    }

    /// <summary>
    /// The Try form must treat null as one more unreadable text and return false, not throw.
    /// </summary>
    [Fact]
    public void TryHexToColor_of_null_is_false()
    {
        Assert.False(DataManager.TryHexToColor(null, out _));
    }

    /// <summary>
    /// ChapterName and LevelsCount share the book index, 0 to 7, so an entry added to one needs its
    /// partner in the other. The level counts add up to 96. Order matters in all three lists,
    /// because the sequences are compared element by element.
    /// </summary>
    [Fact]
    public void Constants_hold_the_books()
    {
        Assert.Equal(new[] { "Learn to Stack", "Flip It", "Jump Up", "The Partitioner", "Do Swap", "God Tile", "Interchange Arena", "Journey Ends" },
            DataManager.ChapterName);
        Assert.Equal(new[] { 10, 15, 10, 12, 13, 12, 11, 13 }, DataManager.LevelsCount);
        Assert.Equal(96, DataManager.LevelsCount.Sum());
        Assert.Equal(new[] { new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, -1), new Vector2(-1, 1) },
            DataManager.TitleLineTurnVectors);
        Assert.False(string.IsNullOrWhiteSpace(DataManager.ShaderName));
    }

    // The names every book's theme carries.
    static readonly string[] CommonNames =
    {
        "title_image", "title_image1", "title_image2", "title_image3", "and", "home_buttons",
        "levelUnlockedBG", "levelUnlockedText", "levelLockedBG", "levelLockedText", "currentLevelBG", "currentLevelText",
        "loadingBG", "loadingText1", "loadingText2", "game_gredient", "game_bg", "game_placeholder", "game_tile",
        "game_buttons", "levels_count_bg", "element_disable", "gameGlow", "endPortalBg", "endPortalParticle1",
        "endPortalParticle2", "boxParticleBg", "boxParticleLine", "ElementDisableBg", "ElementDisableText",
        "ElementDisableBorder", "EndTriggerBg", "EndTriggerBorder", "EndTriggerPattan", "EndTriggerText",
    };

    /// <summary>
    /// Present in books 1, 2 and 5 only. Keys are compared ordinally, so these spellings are the
    /// exact lookup names, and respelling one breaks the lookup.
    /// </summary>
    static readonly string[] EndPortalTriggerNames =
        { "endPortalTriggerBorder", "endPortalTriggerBg", "endPortalTriggerPartten", "endPortalTriggerText" };

    /// <summary>
    /// Present in books 5, 6 and 7 only; book 5 carries this group and the end portal trigger group
    /// together.
    /// </summary>
    static readonly string[] GodTailNames = { "GodTailBg", "GodTailBorder", "GodTailText" };

    /// <summary>
    /// The flags say which optional groups a book adds to the common names. The sets must match
    /// exactly, so a surplus colour fails just as a missing one does. Book 0 has the 35 common
    /// names alone; book 5 has 35 + 4 + 3 = 42.
    /// </summary>
    [Theory]
    [InlineData(0, false, false)]
    [InlineData(1, true, false)]
    [InlineData(2, true, false)]
    [InlineData(3, false, false)]
    [InlineData(4, false, false)]
    [InlineData(5, true, true)]
    [InlineData(6, false, true)]
    [InlineData(7, false, true)]
    public void Each_book_has_exactly_its_named_colours(int book, bool endPortalTrigger, bool godTail)
    {
        // Both sides are sorted ordinally, so neither the order of entries in the theme table nor
        // the machine's culture affects the comparison.
        var expected = CommonNames
            .Concat(endPortalTrigger ? EndPortalTriggerNames : [])
            .Concat(godTail ? GodTailNames : [])
            .OrderBy(n => n, StringComparer.Ordinal);
        Assert.Equal(expected, DataManager.ThemeColors[book].Keys.OrderBy(n => n, StringComparer.Ordinal));
        // The length check is needed beside the parse, because TryHexToColor also accepts text
        // longer than six characters.
        foreach (var (name, hex) in DataManager.ThemeColors[book])
            Assert.True(DataManager.TryHexToColor(hex, out _) && hex.Length == 6, $"book {book} {name} = {hex}");
    }

    /// <summary>
    /// The book is passed in, so the stored current book plays no part here. The rows touch all
    /// eight books, and the throwing and Try forms must give the same colour.
    /// </summary>
    [Theory]
    [InlineData(0, "title_image", "68517B")]
    [InlineData(0, "game_tile", "382352")]
    [InlineData(0, "endPortalParticle2", "00ffff")]
    [InlineData(1, "endPortalTriggerPartten", "44728D")]
    [InlineData(2, "gameGlow", "59595A")]
    [InlineData(2, "endPortalTriggerText", "56C7AF")]
    [InlineData(3, "levelUnlockedBG", "000000")]
    [InlineData(3, "levelUnlockedText", "7A7A7A")]
    [InlineData(4, "ElementDisableBg", "413025")]
    [InlineData(5, "EndTriggerText", "E0E0DA")]
    [InlineData(6, "game_placeholder", "38181E")]
    [InlineData(6, "GodTailBorder", "8E6B6F")]
    [InlineData(7, "element_disable", "5D635D")]
    [InlineData(7, "GodTailText", "A8AAD2")]
    [InlineData(7, "loadingText2", "5D77CC")]
    public void GetThemeColor_reads_any_book(int book, string name, string hex)
    {
        AssertHex(hex, DataManager.GetThemeColor(book, name));
        Assert.True(DataManager.TryGetThemeColor(book, name, out var c));
        AssertHex(hex, c);
    }

    /// <summary>
    /// The values -1 and 8 sit just outside the valid books 0 to 7. The name exists in all books,
    /// so only the book index can cause the failure.
    /// </summary>
    [Theory]
    [InlineData(-1, "game_tile")]
    [InlineData(8, "game_tile")]
    public void GetThemeColor_of_an_unknown_book_fails(int book, string name)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => DataManager.GetThemeColor(book, name));
        Assert.False(DataManager.TryGetThemeColor(book, name, out _));
    }

    /// <summary>
    /// A valid book without the name raises KeyNotFoundException, unlike the
    /// ArgumentOutOfRangeException for an unknown book. The first three names do exist in other
    /// books, which shows that a lookup does not fall back to another book's theme.
    /// </summary>
    [Theory]
    [InlineData(0, "GodTailBg")]
    [InlineData(7, "endPortalTriggerBg")]
    [InlineData(3, "endPortalTriggerText")]
    [InlineData(2, "no such colour")]
    [InlineData(1, "game_Tile")] // names are case-sensitive
    public void GetThemeColor_of_a_missing_name_fails(int book, string name)
    {
        Assert.Throws<KeyNotFoundException>(() => DataManager.GetThemeColor(book, name));
        Assert.False(DataManager.TryGetThemeColor(book, name, out _));
    }

    /// <summary>
    /// Loading is lazy: storing the book leaves the theme empty, and the first colour read fills
    /// the theme, the element palette and the piece colours together. Assert.Same requires the
    /// current members to be the table objects themselves, not copies.
    /// </summary>
    [Theory]
    [InlineData(5, "GodTailBg", "3A3929")]
    [InlineData(5, "endPortalTriggerBg", "545328")]
    [InlineData(3, "game_tile", "313233")]
    [InlineData(0, "game_tile", "382352")]
    [InlineData(1, "loadingBG", "001627")]
    public void The_current_theme_is_picked_from_the_current_book_on_first_use(int book, string name, string hex)
    {
        PlayerSettings.SetCurrentBookIndex(book);
        // Has to come before the colour read below, which loads the theme.
        Assert.Empty(DataManager.CurrentTheme);
        AssertHex(hex, DataManager.GetCurrentThemeColorWithName(name));
        Assert.Same(DataManager.ThemeColors[book], DataManager.CurrentTheme);
        Assert.Same(DataManager.ElementColor[book], DataManager.CurrentThemeElementColors);
        // Index 0 whatever the book is, since PlayerThemeData holds a single entry.
        Assert.Same(DataManager.PlayerThemeData[0], DataManager.CurrentThemePlayers);
    }

    /// <summary>
    /// Book 7 has the GodTail names but not the endPortalTrigger ones, so one theme serves both the
    /// failing and the succeeding lookup.
    /// </summary>
    [Fact]
    public void A_name_the_current_book_lacks_fails_and_Try_says_so()
    {
        PlayerSettings.SetCurrentBookIndex(7);
        Assert.Throws<KeyNotFoundException>(() => DataManager.GetCurrentThemeColorWithName("endPortalTriggerBg"));
        Assert.False(DataManager.TryGetCurrentThemeColorWithName("endPortalTriggerBg", out _));
        Assert.True(DataManager.TryGetCurrentThemeColorWithName("GodTailBg", out var god));
        AssertHex("2E3656", god);
    }

    /// <summary>
    /// The loaded theme is a cache. Book 0 gives 382352 for game_tile, and storing book 3 leaves
    /// that unchanged until SetCurrentTheme reads the stored book again and gives 313233.
    /// </summary>
    [Fact]
    public void The_theme_follows_the_book_only_through_setCurrentTheme()
    {
        PlayerSettings.SetCurrentBookIndex(0);
        AssertHex("382352", DataManager.GetCurrentThemeColorWithName("game_tile"));

        // The game scene keeps the theme it started with.
        PlayerSettings.SetCurrentBookIndex(3);
        AssertHex("382352", DataManager.GetCurrentThemeColorWithName("game_tile"));

        // The home scene switches book.
        DataManager.SetCurrentTheme();
        AssertHex("313233", DataManager.GetCurrentThemeColorWithName("game_tile"));
    }

    /// <summary>
    /// The stored book is clamped to 0..7 when the theme is picked: 8 becomes 7 and -3 becomes 0.
    /// </summary>
    [Fact]
    public void A_stored_book_past_the_last_uses_the_last_books_theme()
    {
        // What the store holds just after the very last level is solved.
        PlayerSettings.SetCurrentBookIndex(8);
        AssertHex("222c52", DataManager.GetCurrentThemeColorWithName("game_tile"));
        Assert.Equal(7, DataManager.CurrentThemeBook);

        PlayerSettings.SetCurrentBookIndex(-3);
        // Needed because the colour read above has already loaded a theme; storing -3 alone would
        // leave book 7 current.
        DataManager.SetCurrentTheme();
        Assert.Equal(0, DataManager.CurrentThemeBook);
    }

    /// <summary>
    /// Each row lists six colours in column order. They are compared as text, so letter case
    /// counts: 60355B would not match 60355b.
    /// </summary>
    [Theory]
    [InlineData(0, 4, "17c0d9 2d214e 1abad2 2d214e 283c62 17c0d9")]
    [InlineData(0, 0, "ff3366 35234b a02b5c 5b2352 60355B d73061")]
    [InlineData(1, 2, "ffa033 2b3639 83693f 2b3639 2b3639 d58b34")]
    [InlineData(2, 2, "17c0d9 20393a 277480 20393a 387A96 17c0d9")]
    [InlineData(3, 3, "ff6e3b 403a2d c75b35 403a2d 3e3937 ff6e3b")]
    [InlineData(4, 3, "ff6e3b 3E281C 8B3F23 3E281C 3e3937 ff6e3b")]
    [InlineData(5, 5, "ff5cfd 6b3a51 c552b9 6b3a51 7e3868 ff5cfd")]
    [InlineData(6, 0, "ffa033 492B2B 8B4C1A 492B2B 452c24 c87d2f")]
    [InlineData(6, 4, "ff3366 3e1f25 b42b4c 621f25 7f2539 d42f57")]
    [InlineData(7, 1, "ff5cfd 2E2B51 863C8E 2E2B51 704F7E ff5cfd")]
    [InlineData(7, 5, "17d9bb 202947 347462 202947 204b5a 17d9bb")]
    public void Element_palettes_hold_their_rows(int book, int row, string colours)
    {
        Assert.Equal(colours.Split(' '), DataManager.ElementColor[book][row]);
    }

    /// <summary>
    /// Fixes the shape at 8 books x 6 rows x 6 colours, 288 in all. The length test is there
    /// because the parser alone would let longer text through.
    /// </summary>
    [Fact]
    public void Every_palette_is_six_rows_of_six_colours()
    {
        Assert.Equal(8, DataManager.ElementColor.Count);
        foreach (var palette in DataManager.ElementColor)
        {
            Assert.Equal(6, palette.Count);
            foreach (var row in palette)
            {
                Assert.Equal(6, row.Count);
                Assert.All(row, hex => Assert.True(hex.Length == 6 && DataManager.TryHexToColor(hex, out _), hex));
            }
        }
    }

    /// <summary>
    /// Alpha is given separately because the six hex digits carry none. In these rows index 2 is
    /// the half-transparent colour of all four kinds, and the other indexes are opaque.
    /// </summary>
    [Theory]
    [InlineData(PlayerType.Horizontal, 0, "7f76f1", 1f)]
    [InlineData(PlayerType.Horizontal, 2, "827dc2", 0.5f)]
    [InlineData(PlayerType.Horizontal, 3, "4b3cff", 1f)]
    [InlineData(PlayerType.Vertical, 0, "f55e73", 1f)]
    [InlineData(PlayerType.Vertical, 1, "ffe3e7", 1f)]
    [InlineData(PlayerType.Vertical, 2, "b24d5b", 0.5f)]
    [InlineData(PlayerType.RightDiagonal, 0, "ffa163", 1f)]
    [InlineData(PlayerType.RightDiagonal, 2, "ad7e60", 0.5f)]
    [InlineData(PlayerType.RightDiagonal, 3, "ff9d5c", 1f)]
    [InlineData(PlayerType.LeftDiagonal, 1, "dbfae4", 1f)]
    [InlineData(PlayerType.LeftDiagonal, 2, "598a68", 0.5f)]
    [InlineData(PlayerType.LeftDiagonal, 3, "00ff50", 1f)]
    public void Piece_colours_are_shared_by_every_book(PlayerType kind, int index, string hex, float alpha)
    {
        Assert.Single(DataManager.PlayerThemeData);
        var colour = DataManager.PlayerThemeData[0][kind][index];
        int v = Convert.ToInt32(hex, 16);
        AssertColor(((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f, alpha, colour);

        // Selecting another book and reloading must still give the same colour, which shows that
        // the current piece colours do not depend on the book.
        PlayerSettings.SetCurrentBookIndex(6);
        DataManager.SetCurrentTheme();
        Assert.Equal(colour, DataManager.CurrentThemePlayers[kind][index]);
    }

    /// <summary>
    /// Sorting the keys uses the numeric enum values, so the expected list also relies on
    /// PlayerType declaring the kinds in this order. PlayerType.None must have no entry.
    /// </summary>
    [Fact]
    public void Piece_colours_cover_the_four_kinds_only()
    {
        Assert.Equal(
            new[] { PlayerType.Horizontal, PlayerType.Vertical, PlayerType.RightDiagonal, PlayerType.LeftDiagonal },
            DataManager.PlayerThemeData[0].Keys.OrderBy(k => k));
        Assert.All(DataManager.PlayerThemeData[0].Values, colours => Assert.Equal(4, colours.Count));
    }

    /// <summary>
    /// The pair (-2, 40) shows that the numbers are converted without a range check, so a caller
    /// that needs a cell on the board has to check that itself.
    /// </summary>
    [Theory]
    [InlineData(3, 5)]
    [InlineData(0, 8)]
    [InlineData(-2, 40)]
    public void IntArrayToVector2_reads_the_first_two_numbers(int x, int y)
    {
        Assert.Equal(new Vector2(x, y), DataManager.IntArrayToVector2(new[] { x, y }));
    }

    /// <summary>
    /// The int array of one number has the right type but is too short; the other rows are not int
    /// arrays at all.
    /// </summary>
    public static TheoryData<string, object?> NotGridPositions => new()
    {
        { "one number", new[] { 4 } },
        { "floats", new[] { 1f, 2f } },
        { "longs", new long[] { 1, 2 } },
        { "text", "35" },
        { "null", null },
    };

    [Theory]
    [MemberData(nameof(NotGridPositions))]
    public void IntArrayToVector2_refuses_anything_else(string _, object? value)
    {
        // Assert.Throws wants this exact type, so a derived ArgumentNullException for the null row
        // would fail the test.
        Assert.Throws<ArgumentException>(() => DataManager.IntArrayToVector2(value!));
    }

    /// <summary>
    /// The press takes 0.2 seconds: 0.1 down to a scale of 0.9, then 0.1 back to 1. The closing
    /// 0.05 step runs past the end, so rounding in the summed steps cannot leave the animation just
    /// short of complete.
    /// </summary>
    [Fact]
    public void Pressing_a_UI_button_sounds_once_and_scales_down_and_back()
    {
        int taps = 0;
        DataManager.PlayTapSound = () => taps++;
        var rect = RectTransform.Create("Button", null);

        var press = DataManager.ButtonClickAnimation(rect);
        // Checked before the world is stepped, so the sound belongs to the call itself and not to
        // the running animation.
        Assert.Equal(1, taps);
        Assert.Equal(0.2f, press.Duration(), 1e-4f);

        World.Step(0f);
        World.Step(0.1f);
        Assert.Equal(0.9f, rect.Transform.LocalScale.X, 1e-3f);
        World.Step(0.1f);
        World.Step(0.05f);
        Assert.Equal(Vector3.One, rect.Transform.LocalScale);
        Assert.True(press.IsComplete());
    }

    /// <summary>
    /// The shrink subtracts 0.1 from each axis and does not scale by 0.9: X goes from 2 to 1.9,
    /// where a factor would give 1.8. The unequal starting scale makes that visible and shows that
    /// the return goes to the object's own scale, not to one.
    /// </summary>
    [Fact]
    public void Pressing_a_scene_object_shrinks_it_by_a_tenth_from_its_own_scale()
    {
        var go = new GameObject("Button");
        go.Transform.LocalScale = new Vector3(2f, 1.5f, 1f);

        var press = DataManager.ButtonClickAnimation(go); // no sound controller: silent

        World.Step(0f);
        World.Step(0.1f);
        var pressed = go.Transform.LocalScale;
        Assert.Equal(1.9f, pressed.X, 1e-3f);
        Assert.Equal(1.4f, pressed.Y, 1e-3f);
        Assert.Equal(0.9f, pressed.Z, 1e-3f);
        World.Step(0.1f);
        World.Step(0.05f);
        Assert.Equal(new Vector3(2f, 1.5f, 1f), go.Transform.LocalScale);
        Assert.True(press.IsComplete());
    }
}
