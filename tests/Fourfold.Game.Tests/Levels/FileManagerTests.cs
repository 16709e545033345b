/*
 * Checks how FileManager turns a book number and a level id into a path, and how it loads, saves
 * and refuses level files. xUnit builds a new instance for each test, so the constructor points
 * the static AssetRoot and Log.Sink at a scratch folder and a list, and Dispose puts the saved
 * values back. The tests write files at paths from GetPath, read them with GetLevelDetail,
 * LoadFile or ReadAllBytes, and inspect the collected log lines.
 */
using Fourfold.Engine.Core;

namespace Fourfold.Game.Tests.Levels;

using Fourfold.Game.Levels;

/// <summary>Points the level folder at a scratch folder and listens to the log for each test.</summary>
public sealed class FileManagerTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "levels-root-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Field initializers run before the constructor body, so the saved fields hold the static
    /// values from before the redirection; Dispose depends on that.
    /// </summary>
    readonly string savedRoot = FileManager.AssetRoot;
    readonly int savedChapter = FileManager.ChapterIndex;
    readonly Action<string> savedSink = Log.Sink;
    readonly List<string> log = new();

    public FileManagerTests()
    {
        Directory.CreateDirectory(root);
        // AssetRoot is a subfolder of the scratch root, which leaves room for a file that is
        // outside the level folder and is still deleted with the test.
        FileManager.AssetRoot = Path.Combine(root, "levels");
        Directory.CreateDirectory(FileManager.AssetRoot);
        Log.Sink = log.Add;
    }

    public void Dispose()
    {
        FileManager.AssetRoot = savedRoot;
        FileManager.ChapterIndex = savedChapter;
        Log.Sink = savedSink;
        Directory.Delete(root, recursive: true);
    }

    [Theory]
    [InlineData(0, "level1", "0/level1.txt")]
    [InlineData(3, "level12", "3/level12.txt")]
    [InlineData(7, "level13", "7/level13.txt")]
    [InlineData(7, "GameEnd", "7/GameEnd.txt")]
    public void LevelsLieInTheirBookFolder(int book, string id, string relative)
    {
        Assert.Equal(relative, FileManager.GetRelativePath(book, id));
        Assert.Equal(Path.Combine(FileManager.AssetRoot, relative), FileManager.GetPath(book, id));
    }

    [Fact]
    public void ShippedLevelsAreLookedForBesideTheProgram()
    {
        Assert.Equal(Path.Combine(AppContext.BaseDirectory, "levels"), savedRoot);
    }

    /// <summary>
    /// An id is a bare name: GetPath adds the folder and the .txt itself, so separators, a drive
    /// prefix, an extension, an empty id and a negative book are refused.
    /// </summary>
    [Theory]
    [InlineData(0, "..")]
    [InlineData(0, "../level1")]
    [InlineData(0, "a/level1")]
    [InlineData(0, "a\\level1")]
    [InlineData(0, "/etc/passwd")]
    [InlineData(0, "C:level1")]
    [InlineData(0, "level1.txt")]
    [InlineData(0, "")]
    [InlineData(-1, "level1")]
    public void IdsThatCouldLeaveTheLevelFolderAreRefused(int book, string id)
    {
        Assert.Throws<ArgumentException>(() => FileManager.GetPath(book, id));

        // GetPath throws while GetLevelDetail returns null for the same id, and the two calls
        // together may log only one line.
        FileManager.ChapterIndex = book;
        Assert.Null(FileManager.GetLevelDetail(id));
        Assert.Single(log);
    }

    [Fact]
    public void CurrentBookLevelIsLoadedFromItsFile()
    {
        FileManager.ChapterIndex = 3;
        var path = FileManager.GetPath(3, "level12");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        FileManager.SaveFile(LevelSamples.AllElements(), path);

        var level = FileManager.GetLevelDetail("level12");

        Assert.NotNull(level);
        Assert.Equal(LevelSamples.Canon(LevelSamples.AllElements()), LevelSamples.Canon(level));
        Assert.Empty(log);
    }

    /// <summary>
    /// Null content means that no file is written; the last text is the part of the log line that
    /// tells the failures apart.
    /// </summary>
    public static TheoryData<string, byte[]?, string> Unloadable() => new()
    {
        { "missing", null, "does not exist" },
        { "garbage", "not a level"u8.ToArray(), "not a readable object graph" },
        { "cut short", LevelFileWriter.Encode(LevelSamples.Small())[..200], "not a readable object graph" },
        { "another class", LevelSamples.FormatterBytes(new NotALevel()), "not a LevelData" },
    };

    [Theory, MemberData(nameof(Unloadable))]
    public void UnloadableLevelIsNotBuiltAndOneLineNamesTheFile(string what, byte[]? content, string reason)
    {
        FileManager.ChapterIndex = 0;
        var path = FileManager.GetPath(0, "level1");
        if (content is not null)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, content);
        }

        Assert.Null(FileManager.GetLevelDetail("level1"));

        var line = Assert.Single(log);
        Assert.Contains(path, line);
        Assert.Contains(reason, line);
        Assert.DoesNotContain('\n', line);
        Assert.NotNull(what);
    }

    [Fact]
    public void FilesOutsideTheLevelFolderAreNotRead()
    {
        var outside = Path.Combine(root, "outside.txt");
        FileManager.SaveFile(LevelSamples.Small(), outside);

        Assert.Null(FileManager.LoadFile(outside));
        // This path begins with AssetRoot but its ".." leads out again, so comparing prefixes
        // without resolving the path would let it through.
        Assert.Null(FileManager.LoadFile(Path.Combine(FileManager.AssetRoot, "..", "outside.txt")));
        Assert.Empty(FileManager.ReadAllBytes(outside));
        Assert.All(log, line => Assert.Contains("outside the level folder", line));
        // Assert.All also passes on an empty list, so the count is needed; three refused reads
        // leave two lines in total, not one per call.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void ReadAllBytesGivesTheWholeFileOrNothing()
    {
        var path = FileManager.GetPath(0, "level1");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var bytes = LevelFileWriter.Encode(LevelSamples.Small());
        File.WriteAllBytes(path, bytes);

        Assert.Equal(bytes, FileManager.ReadAllBytes(path));
        Assert.Empty(FileManager.ReadAllBytes(FileManager.GetPath(0, "level2")));
    }
}
