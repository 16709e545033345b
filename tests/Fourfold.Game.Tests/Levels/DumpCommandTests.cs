/*
 * Runs the level tool's dump command in-process and checks its exit code, standard output and
 * standard error. FileWith puts level bytes into a temporary folder, and Dump hands the arguments
 * to CommandLine.Run with two string writers in place of the console. xUnit builds a new instance
 * for each test case, so the constructor and Dispose give each case its own folder. Exit code 0
 * goes with a printed level, 1 with a file that yields no level, and 2 with missing arguments.
 */
using System.Text.Json;
using Fourfold.LevelTool;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Levels;

public sealed class DumpCommandTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases running at the same time from sharing files.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "levels-dump-" + Guid.NewGuid().ToString("N"));

    public DumpCommandTests() => Directory.CreateDirectory(folder);

    /// <summary>
    /// The folder usually still holds files, and a delete that is not recursive throws on a folder
    /// with content.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);

    string FileWith(string name, byte[] bytes)
    {
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    static (int code, string stdout, string stderr) Dump(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        // The command name goes in front, so Dump() without arguments runs a bare "dump".
        var code = CommandLine.Run(args.Prepend("dump").ToArray(), stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void PrintsTheLevelAsOneJsonDocument()
    {
        var level = LevelSamples.FullStack();
        // Cell 18 gets a number while cell 81 keeps null, so the expected text covers both forms
        // of colorIndex.
        level.ElementDetail["18"]["colorIndex"] = 1;
        // Quotes in a key and a backslash in a value make the dump escape in both places.
        level.ElementDetail["18"]["say \"hi\""] = "a\\b";
        var path = FileWith("level1.txt", LevelFileWriter.Encode(level));

        var (code, stdout, stderr) = Dump(path);

        Assert.Equal(0, code);
        Assert.Equal("", stderr);
        // Comparing the whole text fixes spacing, property order and the final line break too.
        // Enumeration values print as names, and 81 stands before 18, so the cells are not sorted.
        Assert.Equal(
            "{\"elementDetail\": {\"81\": {\"ElementType\": \"InterchangeTile\", \"ElementState\": true, \"colorIndex\": null, " +
            "\"interchangePortalType1\": \"RightDiagonal\", \"interchangePortalType2\": \"LeftDiagonal\"}, " +
            "\"18\": {\"ElementType\": \"EndPortal\", \"ElementState\": true, \"colorIndex\": 1, \"say \\\"hi\\\"\": \"a\\\\b\"}}, " +
            "\"playerDetails\": [[[0, 0], \"Vertical\", [\"Horizontal\", \"LeftDiagonal\", \"RightDiagonal\"]]], " +
            "\"hintList\": [], \"interChangeTiles\": [[8, 1]]}" + Environment.NewLine,
            stdout);
    }

    [Fact]
    public void EveryElementKindDumpsAsValidJsonInFileOrder()
    {
        var path = FileWith("all.txt", LevelFileWriter.Encode(LevelSamples.AllElements()));

        var (code, stdout, _) = Dump(path);

        Assert.Equal(0, code);
        // Parse throws on malformed JSON, so this line is the validity check.
        using var json = JsonDocument.Parse(stdout);
        var elements = json.RootElement.GetProperty("elementDetail");
        // The keys are compared as sequences, so the order of the cells counts as well.
        Assert.Equal(LevelSamples.AllElements().ElementDetail.Keys, elements.EnumerateObject().Select(p => p.Name));
        Assert.Equal("Trigger", elements.GetProperty("02").GetProperty("ElementType").GetString());
        Assert.Equal(JsonValueKind.Null, elements.GetProperty("01").GetProperty("colorIndex").ValueKind);
        // GetRawText returns the text as printed, so the space after each comma is checked along
        // with the numbers.
        Assert.Equal("[[3, 6], [3, 7], [2, 5]]", elements.GetProperty("35").GetProperty("godPoweredTiles").GetRawText());
        Assert.Equal("[1, 0]", elements.GetProperty("02").GetProperty("triggerTargetGridPosition").GetRawText());
        Assert.False(elements.GetProperty("05").GetProperty("down").GetBoolean());
        Assert.Equal(JsonValueKind.Null, json.RootElement.GetProperty("interChangeTiles").ValueKind);
    }

    public static TheoryData<string> Samples() => new(LevelSamples.All().Select(s => s.name));

    [Theory, MemberData(nameof(Samples))]
    public void WriterAndRuntimeFormatterFilesDumpAlike(string name)
    {
        var level = LevelSamples.All().Single(s => s.name == name).level;
        var ours = FileWith("ours.txt", LevelFileWriter.Encode(level));
        // The bytes of the two files need not match; only their dumps must.
        var theirs = FileWith("theirs.txt", LevelSamples.FormatterBytes(LevelSamples.ToFormatter(level)));

        var a = Dump(ours);
        var b = Dump(theirs);

        // Two dumps that both printed null would also be equal, so success is asserted first; the
        // tuple comparison then extends it to the second file.
        Assert.Equal(0, a.code);
        Assert.Equal(a, b);
    }

    [Fact]
    public void RootOfAnotherClassPrintsNull()
    {
        // This file can be read but its root is no level, so the exit code and the word null
        // report it, and standard error stays empty.
        var (code, stdout, stderr) = Dump(FileWith("other.txt", LevelSamples.FormatterBytes(new NotALevel())));

        Assert.Equal(1, code);
        Assert.Equal("null" + Environment.NewLine, stdout);
        Assert.Equal("", stderr);
    }

    /// <summary>
    /// Null content marks a file that is never created; the last column is only a fragment of the
    /// expected message.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Unreadable() => new()
    {
        { "missing.txt", null, "does not exist" },
        { "empty.txt", Array.Empty<byte>(), "empty" },
        { "text.txt", "{\"elementDetail\": {}}"u8.ToArray(), "not a readable object graph" },
        { "bad-key.txt", LevelFileWriter.Encode(BadKey()), "\"99\" is not a board cell" },
    };

    static Fourfold.Game.Levels.LevelData BadKey()
    {
        var level = LevelSamples.Small();
        // The writer encodes key 99 without complaint, so the refusal has to come when the file is
        // dumped.
        level.ElementDetail["99"] = new() { ["ElementType"] = Fourfold.Game.Board.ElementType.Flip };
        return level;
    }

    [Theory, MemberData(nameof(Unreadable))]
    public void UnreadableFileIsOneLineNamingIt(string name, byte[]? content, string reason)
    {
        var path = content is null ? Path.Combine(folder, name) : FileWith(name, content);

        var (code, stdout, stderr) = Dump(path);

        Assert.Equal(1, code);
        Assert.Equal("", stdout);
        // Dropping empty pieces keeps the closing line break from counting as a second line.
        var line = Assert.Single(stderr.Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        // Frames of a .NET stack trace contain " at ", so this keeps a raw exception dump out of
        // the message.
        Assert.DoesNotContain(" at ", line);
    }

    [Fact]
    public void WrongArgumentsPrintUsage()
    {
        var (code, stdout, stderr) = Dump();

        Assert.Equal(2, code);
        Assert.Equal("", stdout);
        Assert.Contains("dump FILE", stderr);
    }
}
