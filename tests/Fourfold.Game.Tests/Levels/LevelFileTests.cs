/*
 * Checks LevelFileReader and LevelFileWriter against each other and against the runtime's
 * BinaryFormatter. The round trips start from a LevelSamples level, pass through bytes made by one
 * side and read by the other, and end in a comparison of Canon texts, or of the bytes themselves.
 * The remaining tests spoil a small level or its bytes and pin down the outcome: a
 * LevelFileException for unreadable or malformed content, null for a readable graph of another
 * class, and an ArgumentException from the writer for values it cannot store. ToFormatter has to
 * run before FormatterBytes, because files name the classes in the global namespace.
 */
using System.Numerics;
using GameElement = Fourfold.Game.Board.ElementType;
using GamePlayer = Fourfold.Game.Board.PlayerType;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Board;
using Fourfold.Game.Levels;

public class LevelFileTests
{
    /// <summary>
    /// Only names travel as theory data; each test builds its level anew through Sample, so no test
    /// sees another's changes.
    /// </summary>
    public static TheoryData<string> Samples() => new(LevelSamples.All().Select(s => s.name));

    /// <summary>
    /// Single throws when a name is unknown or used twice, so sample names must be unique.
    /// </summary>
    static Fourfold.Game.Levels.LevelData Sample(string name) => LevelSamples.All().Single(s => s.name == name).level;

    [Theory, MemberData(nameof(Samples))]
    public void FormatterWrittenFileReadsBackAsTheSameLevel(string name)
    {
        var level = Sample(name);
        var bytes = LevelSamples.FormatterBytes(LevelSamples.ToFormatter(level));

        var read = LevelFileReader.Decode(bytes);

        Assert.NotNull(read);
        Assert.Equal(LevelSamples.Canon(level), LevelSamples.Canon(read));
    }

    [Theory, MemberData(nameof(Samples))]
    public void WriterLaysOutTheGraphAsTheRuntimeFormatterDoes(string name)
    {
        var level = Sample(name);
        var expected = LevelSamples.FormatterBytes(LevelSamples.ToFormatter(level));

        // The formatter writes the name of the assembly that holds the classes, so the writer is
        // given the test assembly's name; without it the bytes could not match.
        var written = LevelFileWriter.Encode(level, LevelSamples.FormatterLibrary);

        // Byte equality also covers what Canon does not show: list capacities, shared objects and
        // the order of records. Hex strings make a mismatch readable in the test report.
        Assert.Equal(Convert.ToHexString(expected), Convert.ToHexString(written));
    }

    [Theory, MemberData(nameof(Samples))]
    public void WriterOutputIsReadBackByTheRuntimeFormatter(string name)
    {
        var level = Sample(name);
        var written = LevelFileWriter.Encode(level, LevelSamples.FormatterLibrary);

        // The formatter finds the class by the assembly name in the bytes, so this test too has to
        // pass FormatterLibrary to the writer.
        var read = Assert.IsType<global::LevelData>(LevelSamples.FormatterRead(written));

        Assert.Equal(LevelSamples.Canon(level), LevelSamples.Canon(LevelSamples.FromFormatter(read)));
    }

    [Theory, MemberData(nameof(Samples))]
    public void WriterOutputIsReadBackByTheReader(string name)
    {
        var level = Sample(name);

        var read = LevelFileReader.Decode(LevelFileWriter.Encode(level));

        Assert.NotNull(read);
        Assert.Equal(LevelSamples.Canon(level), LevelSamples.Canon(read));
    }

    [Fact]
    public void ReadValuesHaveTheGameTypesAndSharedObjectsStayShared()
    {
        var read = LevelFileReader.Decode(LevelFileWriter.Encode(LevelSamples.AllElements()))!;

        var trigger = read.ElementDetail["02"];
        // Assert.IsType demands the exact type, so a plain int 2 or the formatter-side enum of the
        // same name would fail here.
        Assert.Equal(GameElement.Trigger, Assert.IsType<GameElement>(trigger["ElementType"]));
        Assert.Equal(GamePlayer.Horizontal, Assert.IsType<GamePlayer>(trigger["triggerPlayer"]));
        Assert.Equal(new[] { 1, 0 }, Assert.IsType<int[]>(trigger["triggerTargetGridPosition"]));
        Assert.True(Assert.IsType<bool>(trigger["isLeft"]));
        Assert.Equal(1, Assert.IsType<int>(trigger["colorIndex"]));
        Assert.Equal(Fourfold.Game.Board.DirectionTileType.Specific, read.ElementDetail["05"]["directionTileType"]);

        var god = Assert.IsType<List<int[]>>(read.ElementDetail["35"]["godPoweredTiles"]);
        Assert.Equal(new[] { new[] { 3, 6 }, new[] { 3, 7 }, new[] { 2, 5 } }, god);
        // AllElements puts one list object under both "35" and "36"; equal contents would not be
        // enough, the reader has to return the same instance twice.
        Assert.Same(god, read.ElementDetail["36"]["godPoweredTiles"]);

        // A player row holds three items in fixed order: the position, the piece, and the list of
        // pieces stacked with it.
        var row = read.PlayerDetails[0];
        Assert.Equal(new[] { 6, 0 }, Assert.IsType<int[]>(row[0]));
        Assert.Equal(GamePlayer.Horizontal, row[1]);
        Assert.Equal(new[] { GamePlayer.Vertical }, Assert.IsType<List<GamePlayer>>(row[2]));
    }

    [Fact]
    public void ForwardReferencesAndSharedRecordsFromTheFormatterResolve()
    {
        // The formatter writes every list and array after the object that refers to it, and one
        // record for an int array that two settings share.
        var level = LevelSamples.Small();
        var shared = new[] { 2, 3 };
        level.ElementDetail["48"]["jumpTileGridPosition"] = shared;
        level.ElementDetail["23"] = new() { ["ElementType"] = GameElement.JumpDestination, ["ElementState"] = true, ["colorIndex"] = 0, ["jumpTileGridPosition"] = shared };

        var read = LevelFileReader.Decode(LevelSamples.FormatterBytes(LevelSamples.ToFormatter(level)))!;

        // ToFormatter passes int arrays through uncopied, so the formatter sees one object under
        // both settings and stores one record for it.
        Assert.Same(read.ElementDetail["48"]["jumpTileGridPosition"], read.ElementDetail["23"]["jumpTileGridPosition"]);
        Assert.Equal(new[] { 2, 3 }, (int[])read.ElementDetail["23"]["jumpTileGridPosition"]!);
    }

    /// <summary>
    /// These are well-formed graphs that merely have another root, which Decode answers with null;
    /// bytes it cannot parse raise an exception instead. The string root spells "LevelData" to show
    /// that the text alone does not pass for the class.
    /// </summary>
    public static TheoryData<string, object> OtherRoots() => new()
    {
        { "another class", new NotALevel() },
        { "a string", "LevelData" },
        { "a list", new List<int> { 1, 2 } },
        { "an int array", new[] { 1, 2, 3 } },
    };

    [Theory, MemberData(nameof(OtherRoots))]
    public void RootOfAnotherKindYieldsNull(string what, object root)
    {
        Assert.Null(LevelFileReader.Decode(LevelSamples.FormatterBytes(root)));
        Assert.NotNull(what);
    }

    [Fact]
    public void NullInterchangeTilesAndNullColorIndexStayNull()
    {
        var read = LevelFileReader.Decode(LevelSamples.FormatterBytes(LevelSamples.ToFormatter(LevelSamples.Small())))!;

        Assert.Null(read.InterChangeTiles);
        // A stored null differs from an absent setting, so the key is checked before its value.
        Assert.True(read.ElementDetail["48"].ContainsKey("colorIndex"));
        Assert.Null(read.ElementDetail["48"]["colorIndex"]);
    }

    [Fact]
    public void DirectionTileOfTypeAllNeedsNoFlagsAndLoneAndStackedPiecesKeepTheirLists()
    {
        var read = LevelFileReader.Decode(LevelFileWriter.Encode(LevelSamples.AllElements()))!;

        // The sequence comparison covers the order of the keys as well as the absence of the eight
        // direction flags.
        Assert.Equal(new[] { "ElementType", "ElementState", "colorIndex", "directionTileType" }, read.ElementDetail["04"].Keys);
        Assert.Empty(Assert.IsType<List<GamePlayer>>(read.PlayerDetails[1][2]));
        // The order within a stack is part of the level, so the list must come back exactly as
        // FullStack wrote it.
        Assert.Equal(new[] { GamePlayer.Horizontal, GamePlayer.LeftDiagonal, GamePlayer.RightDiagonal },
            (List<GamePlayer>)LevelFileReader.Decode(LevelFileWriter.Encode(LevelSamples.FullStack()))!.PlayerDetails[0][2]!);
    }

    [Fact]
    public void EmptySettingsMapAndEmptyElementTableAreRead()
    {
        // An empty dictionary is stored without its pair array.
        var level = LevelSamples.Small();
        level.ElementDetail["11"] = new Dictionary<string, object?>();
        // A new LevelData starts with empty collections, not null ones, so it can be encoded as it
        // stands.
        var empty = new Fourfold.Game.Levels.LevelData();

        Assert.Empty(LevelFileReader.Decode(LevelSamples.FormatterBytes(LevelSamples.ToFormatter(level)))!.ElementDetail["11"]);
        Assert.Empty(LevelFileReader.Decode(LevelSamples.FormatterBytes(LevelSamples.ToFormatter(empty)))!.ElementDetail);
        Assert.Empty(LevelFileReader.Decode(LevelFileWriter.Encode(empty))!.PlayerDetails);
    }

    /// <summary>
    /// Each case breaks one rule of the small level. A key is two digits from 0 to 8, so "90" is
    /// off the board; there are at most 81 elements and 4 rows, and a hint step has 2 cells. Counts
    /// are checked first: the 82 added elements have bad keys as well, and the added rows repeat a
    /// piece, yet the count is what gets reported. Position settings are placed on an end portal,
    /// so their check cannot depend on the element's type.
    /// </summary>
    public static TheoryData<string, Action<Fourfold.Game.Levels.LevelData>, string> BadLevels() => new()
    {
        { "key of three digits", l => l.ElementDetail.Add("123", Settings(GameElement.Flip)), "\"123\" is not a board cell" },
        { "key off the board", l => l.ElementDetail.Add("90", Settings(GameElement.Flip)), "\"90\" is not a board cell" },
        { "key of one digit", l => l.ElementDetail.Add("7", Settings(GameElement.Flip)), "\"7\" is not a board cell" },
        { "key with an escape character", l => l.ElementDetail.Add("1\u001B", Settings(GameElement.Flip)), "\"1\\u001b\" is not a board cell" },
        { "key with a line separator", l => l.ElementDetail.Add("\u20281", Settings(GameElement.Flip)), "\"\\u20281\" is not a board cell" },
        { "key too long to show", l => l.ElementDetail.Add(new string('k', 50), Settings(GameElement.Flip)), $"\"{new string('k', 40)}…\" is not a board cell" },
        { "too many elements", l => { for (var i = 0; i < 82; i++) l.ElementDetail["k" + i] = Settings(GameElement.Flip); }, "more than 81" },
        { "settings map missing", l => l.ElementDetail.Add("11", null!), "has no settings" },
        { "undefined element value", l => l.ElementDetail.Add("11", Settings((GameElement)99)), "99, which is no ElementType" },
        { "position of three ints", l => l.ElementDetail["48"]["swapPairGridPosition"] = new[] { 1, 2, 3 }, "swapPairGridPosition" },
        { "position off the board", l => l.ElementDetail["48"]["triggerTargetGridPosition"] = new[] { 9, 0 }, "not a board cell" },
        { "god tile off the board", l => l.ElementDetail["48"]["godPoweredTiles"] = new List<int[]> { new[] { 0, -1 } }, "not a board cell" },
        { "int array too long", l => l.ElementDetail["48"]["colorIndex"] = new int[17], "too long" },
        { "row of two items", l => l.PlayerDetails[0].RemoveAt(2), "not 3" },
        { "row position missing", l => l.PlayerDetails[0][0] = null, "position is not a board cell" },
        { "row piece not a kind", l => l.PlayerDetails[0][1] = 1, "is not a PlayerType" },
        { "piece None", l => l.PlayerDetails[0][1] = GamePlayer.None, "names the piece None" },
        { "piece twice", l => l.PlayerDetails.Add(new() { new[] { 1, 1 }, GamePlayer.Vertical, new List<GamePlayer> { GamePlayer.Horizontal } }), "occurs more than once" },
        { "five rows", l => { for (var i = 0; i < 4; i++) l.PlayerDetails.Add(new() { new[] { 1, i }, GamePlayer.Vertical, new List<GamePlayer>() }); }, "more than 4" },
        { "hint step of one cell", l => l.HintList.Add(new[] { new[] { 4, 0 } }), "not 2" },
        { "hint cell off the board", l => l.HintList.Add(new[] { new[] { 4, 0 }, new[] { 4, 9 } }), "not a board cell" },
        { "hint cell missing", l => l.HintList.Add(new[] { new[] { 4, 0 }, null! }), "no target cell" },
    };

    [Theory, MemberData(nameof(BadLevels))]
    public void MalformedLevelIsAClearError(string what, Action<Fourfold.Game.Levels.LevelData> spoil, string reason)
    {
        var level = LevelSamples.Small();
        spoil(level);
        // The writer does not validate: it has to encode every one of these levels, since an
        // exception here falls outside Assert.Throws and fails the test.
        var bytes = LevelFileWriter.Encode(level);

        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Decode(bytes));

        Assert.Contains(reason, error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.NotNull(what);
    }

    [Fact]
    public void UnsupportedValueInASettingIsAClearError()
    {
        var level = LevelSamples.ToFormatter(LevelSamples.Small());
        // The formatter stores any serializable value, which gets a double into the bytes; the
        // level writer could not be used, as it refuses values of foreign types.
        level.elementDetail["48"]["speed"] = 1.5;

        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Decode(LevelSamples.FormatterBytes(level)));

        Assert.Contains("setting \"speed\" of elementDetail \"48\" holds an unsupported Double", error.Message);
    }

    [Fact]
    public void MissingCollectionsAreClearErrors()
    {
        var level = LevelSamples.ToFormatter(LevelSamples.Small());
        // A null list is stored as a null reference. For hintList that is an error, while a null
        // interChangeTiles is a legal level.
        level.hintList = null!;

        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Decode(LevelSamples.FormatterBytes(level)));

        Assert.Contains("hintList is missing", error.Message);
    }

    /// <summary>
    /// The 17 bytes are the header record alone: one type byte and four 4-byte integers. The
    /// oversized array is all zeros and would not parse either, so expecting the size message shows
    /// that the length is checked before the content.
    /// </summary>
    public static TheoryData<string, byte[], string> UnreadableBytes() => new()
    {
        { "no bytes", Array.Empty<byte>(), "empty" },
        { "text", "0/level1.txt"u8.ToArray(), "not a readable object graph" },
        { "header only", LevelFileWriter.Encode(LevelSamples.Small())[..17], "not a readable object graph" },
        { "cut in the middle", LevelFileWriter.Encode(LevelSamples.Small())[..300], "not a readable object graph" },
        { "too large", new byte[LevelFileReader.MaxFileBytes + 1], "more than a level can be" },
    };

    [Theory, MemberData(nameof(UnreadableBytes))]
    public void UndecodableBytesAreAClearError(string what, byte[] bytes, string reason)
    {
        var error = Assert.Throws<LevelFileException>(() => LevelFileReader.Decode(bytes));
        Assert.Contains(reason, error.Message);
        Assert.NotNull(what);
    }

    /// <summary>
    /// The refusal depends on the value's type, since the test stores it under the made-up name
    /// "extra". The list of floats shows that a list's item type counts too; positions must already
    /// be int arrays.
    /// </summary>
    public static TheoryData<string, object?> Unstorable() => new()
    {
        { "a float", 1.5f },
        { "a grid position left unconverted", new Vector2(1, 2) },
        { "a list of floats", new List<float> { 1f } },
    };

    [Theory, MemberData(nameof(Unstorable))]
    public void WriterRefusesValuesALevelFileCannotCarry(string what, object? value)
    {
        var level = LevelSamples.Small();
        level.ElementDetail["48"]["extra"] = value;

        var error = Assert.Throws<ArgumentException>(() => LevelFileWriter.Encode(level));

        Assert.Contains("cannot hold a value of type", error.Message);
        Assert.NotNull(what);
    }

    [Fact]
    public void SaveFileReplacesAnExistingFile()
    {
        var path = Path.Combine(Path.GetTempPath(), "levels-save-" + Guid.NewGuid().ToString("N") + ".txt");
        try
        {
            // With 20000 bytes already in place, a save that overwrote without truncating would
            // leave the old tail behind and fail the comparison.
            File.WriteAllBytes(path, new byte[20000]);
            FileManager.SaveFile(LevelSamples.Small(), path);

            // The path is outside the level folder, which SaveFile accepts but LoadFile does not,
            // so the bytes are read back directly.
            Assert.Equal(LevelFileWriter.Encode(LevelSamples.Small()), File.ReadAllBytes(path));
        }
        finally
        {
            File.Delete(path);
        }
    }

    /// <summary>
    /// Returns a new map on each call with the three settings that the sample elements share, so a
    /// case that adds a bad key is wrong only in its key.
    /// </summary>
    static Dictionary<string, object?> Settings(GameElement element) =>
        new() { ["ElementType"] = element, ["ElementState"] = true, ["colorIndex"] = null };
}
