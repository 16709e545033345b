/*
 * Holds the per-book tables of names, level counts and colours, and turns colour names into
 * colours. The public tables are built once, when the class is first used, from the raw rows in
 * the nested class; theme and element colours stay text until someone converts them, while piece
 * colours are converted at once. The current theme is shared static state: a look-up by name fills
 * it on demand from the stored book, and it then stays until SetCurrentTheme or ResetCurrentTheme
 * is called. Each colour look-up comes in a throwing and a Try form, and both end in
 * TryHexToColor.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using System.Numerics;
using Fourfold.Engine.Mathematics;
using Fourfold.Game.Board;

namespace Fourfold.Game.Settings;

/// <summary>
/// The game's constants and colour themes. Every book has its own named colours and element
/// palette; the piece colours are shared. The current theme follows the current book and is
/// picked when a colour is first asked for, or when the home scene changes book.
/// </summary>
public static partial class DataManager
{
    // Read-only views of arrays rather than immutable arrays: their library (most of a megabyte resident) served nothing else.
    public static readonly IReadOnlyList<string> ChapterName = Array.AsReadOnly(new[] {
        "Learn to Stack", "Flip It", "Jump Up", "The Partitioner", "Do Swap", "God Tile", "Interchange Arena", "Journey Ends" });

    /// <summary>
    /// Indexed by book in step with ChapterName, ThemeColors and ElementColor, which have eight
    /// entries too: book 1, "Flip It", has 15 levels. A book added to one table needs an entry at
    /// the same position in the others.
    /// </summary>
    public static readonly IReadOnlyList<int> LevelsCount = Array.AsReadOnly(new[] { 10, 15, 10, 12, 13, 12, 11, 13 });

    /// <summary>The transparent shader tile materials are made with.</summary>
    public const string ShaderName = "Fourfold/Transparent";

    /// <summary>
    /// The order goes round the corners of a square, with one sign changing at each step: (1, 1),
    /// (1, -1), (-1, -1), (-1, 1), and from there back to the first. The vectors are not of unit
    /// length; each is about 1.414 long.
    /// </summary>
    public static readonly IReadOnlyList<Vector2> TitleLineTurnVectors = Array.AsReadOnly(new[] {
        new Vector2(1, 1), new Vector2(1, -1), new Vector2(-1, -1), new Vector2(-1, 1) });

    /// <summary>How the home scene opens after the game scene (set by the game controller).</summary>
    public static int TransitionToHomeType;

    /// <summary>The splash screen has been shown in this run.</summary>
    public static bool SplashScreenShown;

    /// <summary>Named colours of books 0 to 7 (colour name to six-digit colour text).</summary>
    public static readonly IReadOnlyList<IReadOnlyDictionary<string, string>> ThemeColors = BuildThemeColors();

    /// <summary>Element palettes of books 0 to 7: six rows by element, six colour texts per row.</summary>
    public static readonly IReadOnlyList<IReadOnlyList<IReadOnlyList<string>>> ElementColor = BuildElementColors();

    /// <summary>Piece colours; a single entry serves every book.</summary>
    public static readonly IReadOnlyList<IReadOnlyDictionary<PlayerType, IReadOnlyList<Color>>> PlayerThemeData = BuildPlayerThemeData();

    /// <summary>
    /// The empty map stands for "no theme chosen yet", and EnsureTheme recognises it by its count
    /// of zero. Static initialisers run in the order they are written, so these three empty values
    /// must stay above the properties that start with them; placed below, they would leave those
    /// properties null.
    /// </summary>
    static readonly IReadOnlyDictionary<string, string> NoTheme = ReadOnlyDictionary<string, string>.Empty;
    /// <summary>
    /// With this in place an index by PlayerType throws KeyNotFoundException, and a loop over it
    /// does nothing.
    /// </summary>
    static readonly IReadOnlyDictionary<PlayerType, IReadOnlyList<Color>> NoPlayers = ReadOnlyDictionary<PlayerType, IReadOnlyList<Color>>.Empty;
    /// <summary>
    /// Has no rows, so an index into it throws until a theme has been set.
    /// </summary>
    static readonly IReadOnlyList<IReadOnlyList<string>> NoPalette = ReadOnlyCollection<IReadOnlyList<string>>.Empty;

    /// <summary>
    /// Reading this property does not load a theme; only the look-ups by name do that, through
    /// EnsureTheme. Code that reads it directly must come after such a look-up or after
    /// SetCurrentTheme, or it sees the empty map.
    /// </summary>
    public static IReadOnlyDictionary<string, string> CurrentTheme { get; private set; } = NoTheme;
    /// <summary>
    /// Changes from empty to filled only along with CurrentTheme, and then holds the same piece
    /// colours whichever book is current.
    /// </summary>
    public static IReadOnlyDictionary<PlayerType, IReadOnlyList<Color>> CurrentThemePlayers { get; private set; } = NoPlayers;
    /// <summary>
    /// Indexed by element row first and by column second, in the order noted above the raw element
    /// rows. The entries are colour texts, so a reader has to pass them through HexToColor or
    /// TryHexToColor.
    /// </summary>
    public static IReadOnlyList<IReadOnlyList<string>> CurrentThemeElementColors { get; private set; } = NoPalette;

    /// <summary>The book whose theme is current; -1 before the first colour is asked for.</summary>
    public static int CurrentThemeBook { get; private set; } = -1;

    /// <summary>Makes the current book's theme current.</summary>
    public static void SetCurrentTheme()
    {
        // A stored book outside 0..7 (the position written after the very last level) would
        // otherwise make every colour look-up fail; the nearest real book's theme is used.
        int book = Math.Clamp(PlayerSettings.GetCurrentBookInt(), 0, ThemeColors.Count - 1);
        // The four values are set together so that names, palette and book number belong to the
        // same book. Only references to the prepared tables are stored, so changing theme is cheap
        // and copies nothing.
        CurrentTheme = ThemeColors[book];
        // The index is 0 and not the book, because PlayerThemeData has a single entry; using the
        // book here would throw for books 1 to 7.
        CurrentThemePlayers = PlayerThemeData[0];
        CurrentThemeElementColors = ElementColor[book];
        // Keeps the clamped number, which can differ from the stored one: a stored 8 is clamped to
        // 7, so 7 is kept here and appears in the error text of a failed look-up.
        CurrentThemeBook = book;
    }

    /// <summary>Forgets the current theme, as at start of a run (tests and tools).</summary>
    public static void ResetCurrentTheme()
    {
        // Putting the empty map back is what makes EnsureTheme load again: the next look-up by
        // name reads the stored book afresh. Clearing only the other three values would leave the
        // old colours in use.
        CurrentTheme = NoTheme;
        CurrentThemePlayers = NoPlayers;
        CurrentThemeElementColors = NoPalette;
        // Lies outside 0 to 7, so it cannot be taken for a real book.
        CurrentThemeBook = -1;
    }

    /// <summary>
    /// Loads the theme on the first look-up and does nothing afterwards. It does not compare the
    /// stored book with the loaded one, so after the stored book changes the old colours remain
    /// until SetCurrentTheme is called.
    /// </summary>
    static void EnsureTheme()
    {
        // A count of zero can serve as the test because each book's map has names in it. A book
        // with an empty row would be loaded again at every look-up.
        if (CurrentTheme.Count == 0) SetCurrentTheme();
    }

    /// <summary>
    /// The current book's colour of that name. Throws <see cref="KeyNotFoundException"/> when the
    /// book's theme has no such name: the step that needed it does not happen.
    /// </summary>
    public static Color GetCurrentThemeColorWithName(string colorName)
    {
        // Has to run before the map is read: without it the first look-up of a run would search
        // the empty map and fail for any name, and the message below would speak of book -1.
        EnsureTheme();
        // Names must match exactly, upper and lower case included, and keep the tables' own
        // spelling, such as "game_gredient" or "EndTriggerPattan". Some names exist only in
        // certain books: "GodTailBg" is found in books 5, 6 and 7 and throws in the others.
        if (!CurrentTheme.TryGetValue(colorName, out var hex))
            throw new KeyNotFoundException($"The theme of book {CurrentThemeBook} has no colour \"{colorName}\".");
        // The text is converted at every call and the result is not kept, so code that needs the
        // same colour often can hold on to it.
        return HexToColor(hex);
    }

    /// <summary>The current book's colour of that name; false when the book's theme lacks it.</summary>
    public static bool TryGetCurrentThemeColorWithName(string colorName, out Color color)
    {
        // Loads the theme just as the throwing form does, so even a look-up that returns false can
        // change the current theme from none to the stored book's.
        EnsureTheme();
        // The conversion runs only when the name was found. Text that is present but is not a
        // colour also gives false here, where the throwing form raises FormatException.
        if (CurrentTheme.TryGetValue(colorName, out var hex) && TryHexToColor(hex, out color)) return true;
        // Reached when the name is missing or its text does not convert; the out value must be set
        // on this path too. It is only a filler, so callers have to go by the returned false.
        color = default;
        return false;
    }

    /// <summary>A colour of another book's theme (level selection shows every book).</summary>
    public static Color GetThemeColor(int index, string colorName)
    {
        // The book is checked and not clamped, unlike in SetCurrentTheme: an index of 8 throws
        // here, while a stored book of 8 falls back to 7 there. Neither this method nor its Try
        // form reads or changes the current theme, so both can be used before one is set.
        if (index < 0 || index >= ThemeColors.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, "There is no such book.");
        // Gives KeyNotFoundException for a missing name, so a caller can tell that apart from a
        // book out of range. For instance "endPortalTriggerBg" exists for books 1, 2 and 5, and
        // asking for it in book 0 ends here.
        if (!ThemeColors[index].TryGetValue(colorName, out var hex))
            throw new KeyNotFoundException($"The theme of book {index} has no colour \"{colorName}\".");
        return HexToColor(hex);
    }

    /// <summary>A colour of another book's theme; false for an unknown book or name.</summary>
    public static bool TryGetThemeColor(int index, string colorName, out Color color)
    {
        // The order of the tests matters: the range check protects the index into ThemeColors, and
        // the look-up supplies the text that is then converted. An index of -1 or 8 stops before
        // the table is touched.
        if (index >= 0 && index < ThemeColors.Count
            && ThemeColors[index].TryGetValue(colorName, out var hex) && TryHexToColor(hex, out color))
            return true;
        // One exit for all three failures: no such book, no such name, or text that does not
        // convert. The caller cannot tell which it was; GetThemeColor throws a different exception
        // for each.
        color = default;
        return false;
    }

    /// <summary>
    /// Six hexadecimal digits (red, green, blue, either case) to an opaque colour; anything after
    /// the sixth character is ignored. Throws <see cref="FormatException"/> on shorter or
    /// non-hexadecimal text.
    /// </summary>
    public static Color HexToColor(string hex)
    {
        // Null ends here as well, since TryHexToColor returns false for it, so callers get
        // FormatException and not a null reference error.
        if (!TryHexToColor(hex, out var color))
            throw new FormatException($"\"{hex}\" is not a six-digit hexadecimal colour.");
        return color;
    }

    /// <summary>
    /// Does the conversion for every colour look-up here, reading three pairs of digits. For
    /// example "68517B" gives the bytes 104, 81 and 123, which become about 0.408, 0.318 and 0.482
    /// with alpha 1. Failure is reported by false alone, never by an exception.
    /// </summary>
    public static bool TryHexToColor(string? hex, out Color color)
    {
        // Set first so that both early returns leave the out value assigned; it is replaced only
        // after all three pairs have been read.
        color = default;
        // Guards the slices below, the last of which takes characters 4 and 5. Longer text passes:
        // "ffffff80" gives opaque white, with the 80 unread. A leading "#" is not skipped, so
        // "#ffffff" passes this test and fails on its first pair, "#f".
        if (hex is null || hex.Length < 6) return false;
        if (!TryByte(hex, 0, out var r) || !TryByte(hex, 2, out var g) || !TryByte(hex, 4, out var b)) return false;
        // Dividing by 255f and not 255 keeps the fractions; whole-number division would give 0 for
        // every value below 255. The range 0 to 255 becomes 0 to 1.
        color = new Color(r / 255f, g / 255f, b / 255f, 1f);
        return true;
    }

    /// <summary>
    /// Reads the two characters from start; the caller must make sure they exist, or AsSpan throws.
    /// The style allows hexadecimal digits only, so a space, a sign or an "x" makes it return
    /// false. Two such digits reach at most ff, which is 255, so a byte cannot overflow.
    /// </summary>
    static bool TryByte(string text, int start, out byte value) =>
        byte.TryParse(text.AsSpan(start, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out value);

    /// <summary>A stored grid position (an array of two ints) as a pair.</summary>
    public static Vector2 IntArrayToVector2(object array)
    {
        // The parameter is a plain object, so the type is checked at run time. Null fails the
        // pattern too, which is why the message allows for it; a list of ints or an array of
        // floats is refused as well.
        if (array is not int[] ints)
            throw new ArgumentException($"Expected an array of ints, got {array?.GetType().Name ?? "null"}.", nameof(array));
        // Only too few numbers are refused. Further ones are ignored: 3, 5, 9 gives (3, 5).
        if (ints.Length < 2)
            throw new ArgumentException("A grid position needs two numbers.", nameof(array));
        // The first number becomes X and the second Y. Both turn into floats, which hold whole
        // numbers exactly up to 16,777,216.
        return new Vector2(ints[0], ints[1]);
    }

    // The tables are read-only views of private copies: built with the immutable collections they
    // cost the first game scene of a run (the level tool's first level) 10 to 20 ms of compiling
    // and setting up, for the same look-ups.
    static IReadOnlyList<IReadOnlyDictionary<string, string>> BuildThemeColors()
    {
        // The position of a row block in the raw table is the book's number, so reordering the
        // blocks would give books each other's colours.
        var books = new IReadOnlyDictionary<string, string>[Raw.themeColorRows.Length];
        for (int b = 0; b < books.Length; b++)
        {
            var row = Raw.themeColorRows[b];
            // Sized for one entry per pair. The ordinal comparer makes names match character by
            // character, whatever the language settings of the computer.
            var map = new Dictionary<string, string>(row.Length / 2, StringComparer.Ordinal);
            // Steps by two, name then colour: in book 0, i = 0 stores "title_image" with "68517B".
            // A name without a colour would make row[i + 1] run past the end, and a name given
            // twice makes Add throw. Either would fail the static set-up of the whole class, so a
            // slip in the rows shows at first use and not at one look-up.
            for (int i = 0; i < row.Length; i += 2) map.Add(row[i], row[i + 1]);
            books[b] = new ReadOnlyDictionary<string, string>(map);
        }
        return Array.AsReadOnly(books);
    }

    /// <summary>
    /// Builds book, row and column, each level behind its own read-only view. ElementColor[0][1][0]
    /// is thus "17d9bb", the label text of the pillar row in book 0. The texts are not checked
    /// here; a malformed one shows only when it is converted.
    /// </summary>
    static IReadOnlyList<IReadOnlyList<IReadOnlyList<string>>> BuildElementColors()
    {
        var books = new IReadOnlyList<IReadOnlyList<string>>[Raw.elementColorRows.Length];
        for (int b = 0; b < books.Length; b++)
        {
            var rows = Raw.elementColorRows[b];
            var palette = new IReadOnlyList<string>[rows.Length];
            // AsReadOnly wraps an array without copying it, so the row is cloned first to make the
            // view independent of the raw one. Clone returns a plain object, hence the cast;
            // copying the references is enough because strings cannot change.
            for (int r = 0; r < rows.Length; r++) palette[r] = Array.AsReadOnly((string[])rows[r].Clone());
            books[b] = Array.AsReadOnly(palette);
        }
        return Array.AsReadOnly(books);
    }

    /// <summary>
    /// Unlike the two tables above, this one converts its texts while the class is being set up, so
    /// a malformed text here would stop the class from loading at all.
    /// </summary>
    static IReadOnlyList<IReadOnlyDictionary<PlayerType, IReadOnlyList<Color>>> BuildPlayerThemeData()
    {
        // The order of the arguments is the index readers use. Only the third colour, index 2, is
        // half transparent, and it needs WithAlpha because HexToColor always gives alpha 1:
        // "827dc2" becomes about 0.51, 0.49, 0.76 with alpha 0.5.
        static IReadOnlyList<Color> Four(string c0, string c1, string c2, string c3) => Array.AsReadOnly(new[]
        {
            HexToColor(c0), HexToColor(c1), HexToColor(c2).WithAlpha(0.5f), HexToColor(c3),
        });
        // A PlayerType without a line here makes an index into the map throw, so a new piece type
        // needs its four colours added. Writing the same key twice would not fail as Add does; the
        // later line would silently win.
        var entry = new Dictionary<PlayerType, IReadOnlyList<Color>>
        {
            [PlayerType.Horizontal] = Four("7f76f1", "ebe9fc", "827dc2", "4b3cff"),
            [PlayerType.Vertical] = Four("f55e73", "ffe3e7", "b24d5b", "ff2b47"),
            [PlayerType.RightDiagonal] = Four("ffa163", "ffeee2", "ad7e60", "ff9d5c"),
            [PlayerType.LeftDiagonal] = Four("31c65f", "dbfae4", "598a68", "00ff50"),
        };
        // The outer list has just this one entry, which is why SetCurrentTheme takes element 0 for
        // every book. Separate piece colours per book would need more entries here and a change to
        // that index.
        return Array.AsReadOnly(new IReadOnlyDictionary<PlayerType, IReadOnlyList<Color>>[] { new ReadOnlyDictionary<PlayerType, IReadOnlyList<Color>>(entry) });
    }

    // Kept in a nested type so the raw rows exist before the tables above are built from them.
    static class Raw
    {
        // Pairs of colour name and colour text, book by book. A name a book lacks is simply absent.
        internal static readonly string[][] themeColorRows =
        {
            // book 0
            new[]
            {
                "title_image", "68517B",
                "title_image1", "6E5780",
                "title_image2", "766088",
                "title_image3", "7C668D",
                "and", "B0A3BB",
                "home_buttons", "887695",
                "levelUnlockedBG", "9572C1",
                "levelUnlockedText", "9572C1",
                "levelLockedBG", "CDC9D0",
                "levelLockedText", "D5D2D8",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "160C24",
                "loadingText1", "473063",
                "loadingText2", "8057B6",
                "game_gredient", "0d001a",
                "game_bg", "25133d",
                "game_placeholder", "291542",
                "game_tile", "382352",
                "game_buttons", "50405c",
                "levels_count_bg", "180c22",
                "element_disable", "4f405b",
                "gameGlow", "ffffff",
                "endPortalBg", "8057B6",
                "endPortalParticle1", "EECFFD",
                "endPortalParticle2", "00ffff",
                "boxParticleBg", "211335",
                "boxParticleLine", "966CCE",
                "ElementDisableBg", "5e5e5e",
                "ElementDisableText", "585858",
                "ElementDisableBorder", "6a6a6a",
                "EndTriggerBg", "6a6a6a",
                "EndTriggerBorder", "6a6a6a",
                "EndTriggerPattan", "6a6a6a",
                "EndTriggerText", "6a6a6a",
            },
            // book 1
            new[]
            {
                "title_image", "2c5478",
                "title_image1", "355c7e",
                "title_image2", "446786",
                "title_image3", "51708c",
                "and", "97a9ba",
                "home_buttons", "597893",
                "levelUnlockedBG", "1985A8",
                "levelUnlockedText", "1985A8",
                "levelLockedBG", "c8cfd4",
                "levelLockedText", "d5dbdf",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "001627",
                "loadingText1", "063D60",
                "loadingText2", "0472B6",
                "game_gredient", "01233f",
                "game_bg", "00213b",
                "game_placeholder", "01233f",
                "game_tile", "07334f",
                "game_buttons", "33495d",
                "levels_count_bg", "041320",
                "element_disable", "1c3144",
                "gameGlow", "ffffff",
                "endPortalBg", "0472B6",
                "endPortalParticle1", "52E4FF",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "001C33",
                "boxParticleLine", "257AAE",
                "ElementDisableBg", "17384C",
                "ElementDisableText", "506674",
                "ElementDisableBorder", "4f6371",
                "EndTriggerBg", "154463",
                "EndTriggerBorder", "6C8B9E",
                "EndTriggerPattan", "3A586B",
                "EndTriggerText", "90A8B9",
                "endPortalTriggerBorder", "4482A9",
                "endPortalTriggerBg", "194D6D",
                "endPortalTriggerPartten", "44728D",
                "endPortalTriggerText", "76BAE5",
            },
            // book 2
            new[]
            {
                "title_image", "286156",
                "title_image1", "2e675c",
                "title_image2", "3b6f65",
                "title_image3", "43746a",
                "and", "8eaca6",
                "home_buttons", "548279",
                "levelUnlockedBG", "5A9C79",
                "levelUnlockedText", "5A9C79",
                "levelLockedBG", "c4cdcc",
                "levelLockedText", "d2dad9",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "071C10",
                "loadingText1", "12452E",
                "loadingText2", "227E6B",
                "game_gredient", "001007",
                "game_bg", "0a2717",
                "game_placeholder", "0d2b1b",
                "game_tile", "1c3c2b",
                "game_buttons", "325450",
                "levels_count_bg", "05201D",
                "element_disable", "243e3b",
                "gameGlow", "59595A",
                "endPortalBg", "227E6B",
                "endPortalParticle1", "7CFFD6",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "082013",
                "boxParticleLine", "59A37D",
                "ElementDisableBg", "263d30",
                "ElementDisableText", "5a6a61",
                "ElementDisableBorder", "5a6a62",
                "EndTriggerBg", "265244",
                "EndTriggerBorder", "557E6E",
                "EndTriggerPattan", "31564A",
                "EndTriggerText", "A3BCAF",
                "endPortalTriggerBorder", "328171",
                "endPortalTriggerBg", "26513F",
                "endPortalTriggerPartten", "417467",
                "endPortalTriggerText", "56C7AF",
            },
            // book 3
            new[]
            {
                "title_image", "2b2b2b",
                "title_image1", "353535",
                "title_image2", "3d3d3d",
                "title_image3", "464646",
                "and", "909090",
                "home_buttons", "666666",
                "levelUnlockedBG", "000000",
                "levelUnlockedText", "7A7A7A",
                "levelLockedBG", "cccccc",
                "levelLockedText", "d6d6d6",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "191B1C",
                "loadingText1", "404244",
                "loadingText2", "737474",
                "game_gredient", "000000",
                "game_bg", "1e1f20",
                "game_placeholder", "202122",
                "game_tile", "313233",
                "game_buttons", "383838",
                "levels_count_bg", "010101",
                "element_disable", "1d1d1d",
                "gameGlow", "ffffff",
                "endPortalBg", "737474",
                "endPortalParticle1", "D8DBDB",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "161717",
                "boxParticleLine", "808080",
                "ElementDisableBg", "343535",
                "ElementDisableText", "646465",
                "ElementDisableBorder", "646465",
                "EndTriggerBg", "6a6a6a",
                "EndTriggerBorder", "808283",
                "EndTriggerPattan", "4A4C4F",
                "EndTriggerText", "ACADAE",
            },
            // book 4
            new[]
            {
                "title_image", "623b30",
                "title_image1", "6b4236",
                "title_image2", "71473a",
                "title_image3", "794e41",
                "and", "af958d",
                "home_buttons", "8d6d63",
                "levelUnlockedBG", "81624C",
                "levelUnlockedText", "81624C",
                "levelLockedBG", "cac6c2",
                "levelLockedText", "d9d5d2",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "1E130C",
                "loadingText1", "5C3A23",
                "loadingText2", "985B34",
                "game_gredient", "170900",
                "game_bg", "2e1a0c",
                "game_placeholder", "311e11",
                "game_tile", "432b1b",
                "game_buttons", "514133",
                "levels_count_bg", "1f1004",
                "element_disable", "462f1e",
                "gameGlow", "ffffff",
                "endPortalBg", "985B34",
                "endPortalParticle1", "FFDAB8",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "241307",
                "boxParticleLine", "9F6D32",
                "ElementDisableBg", "413025",
                "ElementDisableText", "6d615a",
                "ElementDisableBorder", "6d625a",
                "EndTriggerBg", "6a6a6a",
                "EndTriggerBorder", "6a6a6a",
                "EndTriggerPattan", "6a6a6a",
                "EndTriggerText", "6a6a6a",
            },
            // book 5
            new[]
            {
                "title_image", "6e3158",
                "title_image1", "75355f",
                "title_image2", "7c3d66",
                "title_image3", "84446d",
                "and", "b58fa7",
                "home_buttons", "8c597b",
                "levelUnlockedBG", "878454",
                "levelUnlockedText", "878454",
                "levelLockedBG", "d0c8ce",
                "levelLockedText", "ddd7dc",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "171505",
                "loadingText1", "444114",
                "loadingText2", "7C7237",
                "game_gredient", "0c0b02",
                "game_bg", "282609",
                "game_placeholder", "2b290d",
                "game_tile", "3c3a1b",
                "game_buttons", "603d57",
                "levels_count_bg", "1d0818",
                "element_disable", "45223c",
                "gameGlow", "ffffff",
                "endPortalBg", "7C7237",
                "endPortalParticle1", "FFFD98",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "222006",
                "boxParticleLine", "807C34",
                "ElementDisableBg", "3d3b24",
                "ElementDisableText", "6a695a",
                "ElementDisableBorder", "6a695a",
                "EndTriggerBg", "44432D",
                "EndTriggerBorder", "838278",
                "EndTriggerPattan", "56564D",
                "EndTriggerText", "E0E0DA",
                "endPortalTriggerBorder", "929155",
                "endPortalTriggerBg", "545328",
                "endPortalTriggerPartten", "7E7D51",
                "endPortalTriggerText", "BFBE6B",
                "GodTailBg", "3A3929",
                "GodTailBorder", "838278",
                "GodTailText", "E0E0DA",
            },
            // book 6
            new[]
            {
                "title_image", "2c5478",
                "title_image1", "355c7e",
                "title_image2", "446786",
                "title_image3", "51708c",
                "and", "97a9ba",
                "home_buttons", "597893",
                "levelUnlockedBG", "BD384D",
                "levelUnlockedText", "BD384D",
                "levelLockedBG", "c8cfd4",
                "levelLockedText", "d5dbdf",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "200E10",
                "loadingText1", "672C36",
                "loadingText2", "C56072",
                "game_gredient", "140205",
                "game_bg", "33161a",
                "game_placeholder", "38181E",
                "game_tile", "4e232a",
                "game_buttons", "33495d",
                "levels_count_bg", "041320",
                "element_disable", "1c3144",
                "gameGlow", "ffffff",
                "endPortalBg", "C56072",
                "endPortalParticle1", "FFECF0",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "291417",
                "boxParticleLine", "A1515C",
                "ElementDisableBg", "41262b",
                "ElementDisableText", "6d5b5e",
                "ElementDisableBorder", "6c5b5e",
                "EndTriggerBg", "6a6a6a",
                "EndTriggerBorder", "6a6a6a",
                "EndTriggerPattan", "6a6a6a",
                "EndTriggerText", "6a6a6a",
                "GodTailBg", "5A3035",
                "GodTailBorder", "8E6B6F",
                "GodTailText", "E0E0DA",
            },
            // book 7
            new[]
            {
                "title_image", "305e3b",
                "title_image1", "3b6644",
                "title_image2", "446f4d",
                "title_image3", "4d7557",
                "and", "94ac9a",
                "home_buttons", "5e7664",
                "levelUnlockedBG", "5A75E7",
                "levelUnlockedText", "5A75E7",
                "levelLockedBG", "c7d0c9",
                "levelLockedText", "d4dcd6",
                "currentLevelBG", "ffffff",
                "currentLevelText", "ffffff",
                "loadingBG", "070B20",
                "loadingText1", "2C3763",
                "loadingText2", "5D77CC",
                "game_gredient", "000519",
                "game_bg", "12193b",
                "game_placeholder", "161d3e",
                "game_tile", "222c52",
                "game_buttons", "305236",
                "levels_count_bg", "041508",
                "element_disable", "5D635D",
                "gameGlow", "ffffff",
                "endPortalBg", "5D77CC",
                "endPortalParticle1", "C1DCFF",
                "endPortalParticle2", "ffffff",
                "boxParticleBg", "0E1127",
                "boxParticleLine", "5F6BB6",
                "ElementDisableBg", "2b324f",
                "ElementDisableText", "5e6276",
                "ElementDisableBorder", "5e6275",
                "EndTriggerBg", "6a6a6a",
                "EndTriggerBorder", "636A7C",
                "EndTriggerPattan", "474E69",
                "EndTriggerText", "B8C3D0",
                "GodTailBg", "2E3656",
                "GodTailBorder", "6C768E",
                "GodTailText", "A8AAD2",
            },
        };

        // Per book: rows flip, pillar, jump (variant 0), swap (variant 0), jump (variant 1), swap (variant 1);
        // columns label text, tile face, border, trigger background, trigger pattern, running line.
        internal static readonly string[][][] elementColorRows =
        {
            // book 0
            new[]
            {
                new[] { "ff3366", "35234b", "a02b5c", "5b2352", "60355B", "d73061" },
                new[] { "17d9bb", "2f465d", "488c92", "2f465d", "2f465d", "1ac5ab" },
                new[] { "ffa033", "422e3b", "9b6142", "a16736", "a16736", "c77e35" },
                new[] { "ff6e3b", "403a46", "ca583c", "ff6e3b", "3e3937", "ff6e3b" },
                new[] { "17c0d9", "2d214e", "1abad2", "2d214e", "283c62", "17c0d9" },
                new[] { "ff5cfd", "68237b", "c44bca", "68237b", "7b288c", "ff5cfd" },
            },
            // book 1
            new[]
            {
                new[] { "ff3366", "212D49", "9c335c", "212D49", "964D5B", "c8335f" },
                new[] { "17d9bb", "073248", "347462", "073248", "073248", "17d9bb" },
                new[] { "ffa033", "2b3639", "83693f", "2b3639", "2b3639", "d58b34" },
                new[] { "ff6e3b", "403a44", "c15f3f", "ff6e3b", "3e3937", "ff6e3b" },
                new[] { "17c0d9", "0f314c", "17c0d9", "0f314c", "0a475f", "17c0d9" },
                new[] { "ff5cfd", "433379", "b550c9", "433379", "5b338a", "ff5cfd" },
            },
            // book 2
            new[]
            {
                new[] { "ff3366", "313131", "a4364e", "313131", "65393c", "d2345a" },
                new[] { "17d9bb", "1c5446", "347462", "1c5446", "1d5546", "1ac5ab" },
                new[] { "17c0d9", "20393a", "277480", "20393a", "387A96", "17c0d9" },
                new[] { "ff6e3b", "403a28", "c45f35", "403a28", "3e3937", "ff6e3b" },
                new[] { "ffa033", "2B331A", "8e6e2e", "2B331A", "5C6B3B", "d78c31" },
                new[] { "ff5cfd", "533c5d", "b652ba", "533c5d", "693971", "ff5cfd" },
            },
            // book 3
            new[]
            {
                new[] { "ff3366", "2D2729", "852E44", "2D2729", "723141", "d5325b" },
                new[] { "17d9bb", "2F3838", "347462", "2F3838", "4D726E", "17d9bb" },
                new[] { "17c0d9", "2D3338", "277480", "2D3338", "22444a", "17c0d9" },
                new[] { "ff6e3b", "403a2d", "c75b35", "403a2d", "3e3937", "ff6e3b" },
                new[] { "ffa033", "3c3329", "966731", "3c3329", "3e352b", "c58030" },
                new[] { "ff5cfd", "623162", "c14fc0", "623162", "763176", "ff5cfd" },
            },
            // book 4
            new[]
            {
                new[] { "ff3366", "3e2b1b", "96283C", "632c1b", "7f2d32", "d83257" },
                new[] { "17d9bb", "312E29", "347462", "312E29", "43745A", "17d9bb" },
                new[] { "17c0d9", "2D3130", "277480", "2D3130", "31767C", "17c0d9" },
                new[] { "ff6e3b", "3E281C", "8B3F23", "3E281C", "3e3937", "ff6e3b" },
                new[] { "ffa033", "473322", "9f6628", "473322", "473322", "c77f2e" },
                new[] { "ff5cfd", "623162", "c14fc0", "623162", "763176", "ff5cfd" },
            },
            // book 5
            new[]
            {
                new[] { "ff3366", "31301B", "b23747", "31301B", "7c3931", "d73457" },
                new[] { "17d9bb", "393819", "347462", "393819", "31543a", "17d9bb" },
                new[] { "17c0d9", "2f3733", "277480", "2f3733", "2b4c3e", "17c0d9" },
                new[] { "ff6e3b", "363115", "964E2F", "363115", "3e3937", "ff6e3b" },
                new[] { "ffa033", "443921", "9d6c27", "443921", "443921", "c7822e" },
                new[] { "ff5cfd", "6b3a51", "c552b9", "6b3a51", "7e3868", "ff5cfd" },
            },
            // book 6
            new[]
            {
                new[] { "ffa033", "492B2B", "8B4C1A", "492B2B", "452c24", "c87d2f" },
                new[] { "17d9bb", "3e1f24", "347462", "3e1f24", "363f3e", "17d9bb" },
                new[] { "ff5cfd", "6f1e58", "c54abb", "6f1e58", "83256e", "ff5cfd" },
                new[] { "17c0d9", "2D292F", "277480", "2D292F", "2e3944", "17c0d9" },
                new[] { "ff3366", "3e1f25", "b42b4c", "621f25", "7f2539", "d42f57" },
                new[] { "ff6e3b", "403a22", "ce5934", "403a22", "3e3937", "ff6e3b" },
            },
            // book 7
            new[]
            {
                new[] { "ff3366", "2A2B49", "a62f5c", "2A2B49", "682c55", "d23160" },
                new[] { "ff5cfd", "2E2B51", "863C8E", "2E2B51", "704F7E", "ff5cfd" },
                new[] { "17c0d9", "1C3047", "246576", "1C3047", "1b415f", "17c0d9" },
                new[] { "ff6e3b", "2C2B3C", "874736", "2C2B3C", "3e3937", "ff6e3b" },
                new[] { "ffa033", "373137", "90633d", "373137", "373137", "c37f34" },
                new[] { "17d9bb", "202947", "347462", "202947", "204b5a", "17d9bb" },
            },
        };
    }
}
