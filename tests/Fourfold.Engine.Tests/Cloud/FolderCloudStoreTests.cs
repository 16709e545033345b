/*
 * Tests the cloud store that keeps named numbers in one JSON file inside a folder synced by
 * something else. The tests put files, folders or a pipe where that file belongs, then check what
 * the store reads, reports and leaves on disk. They hold it to one distinction throughout: a
 * damaged file reads as an empty set of keys and may be replaced once a copy is kept, while one
 * that cannot be read gives null, means not signed in and must stay untouched. The clock is fixed
 * so that the names of kept copies can be foretold.
 */
using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Fourfold.Engine.Cloud;

namespace Fourfold.Engine.Tests.Cloud;

/// <summary>
/// Shares a collection with the tests that replace the static log sink, so the two never run at the
/// same time.
/// </summary>
[Collection("Log sink")]
public sealed class FolderCloudStoreTests : IDisposable
{
    readonly string root = Path.Combine(Path.GetTempPath(), "fourfold-cloud-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Two levels below a root that does not exist yet, so opening the store has to create the
    /// whole path.
    /// </summary>
    string Folder => Path.Combine(root, "synced", "cloud");
    string CloudFile => Path.Combine(Folder, FolderCloudStore.FileName);
    static readonly DateTimeOffset Moment = new(2026, 5, 1, 8, 9, 10, 123, TimeSpan.Zero);

    public void Dispose()
    {
        if (Directory.Exists(root)) Directory.Delete(root, recursive: true);
    }

    FolderCloudStore Open() => new(Folder, () => Moment);

    static KeyValuePair<string, double>[] Progress(double level, double book) => [new("Level_Key", level), new("Book_Key", book)];

    [Fact]
    public void Numbers_written_together_are_read_back_by_another_store_and_other_keys_stay()
    {
        var store = Open();
        Assert.True(store.IsSignedIn);
        Assert.True(Directory.Exists(Folder));
        Assert.Empty(store.Read()!);

        Assert.True(store.SetDoubles(Progress(9, 2)));
        // Rewrites the file behind the open store's back with an extra key. The next write must
        // merge into what is on disk now, or Hint_Key would be lost.
        File.WriteAllText(CloudFile, """{"Level_Key": 9, "Book_Key": 2, "Hint_Key": 3}""");
        Assert.True(store.SetDoubles(Progress(10, 2)));

        var values = Open().Read()!;
        Assert.Equal(new Dictionary<string, double> { ["Level_Key"] = 10, ["Book_Key"] = 2, ["Hint_Key"] = 3 }, values);
        using var json = JsonDocument.Parse(File.ReadAllText(CloudFile));
        // GetInt32 throws on a number written as 10.0, so whole values must be stored without a
        // fraction.
        Assert.Equal(10, json.RootElement.GetProperty("Level_Key").GetInt32());
        Assert.True(store.RemoveKey("Hint_Key"));
        Assert.False(Open().Read()!.ContainsKey("Hint_Key"));
        // Each write replaced the file whole: nothing of the way there is left for the sync to pick up.
        Assert.Equal([FolderCloudStore.FileName], Directory.GetFileSystemEntries(Folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Each content must be refused as a whole: the misspelt Level_Key entry also costs the valid
    /// Book_Key beside it. 1e999 is beyond the range of a double, and the last case is valid JSON
    /// that runs 16 bytes past MaxBytes.
    /// </summary>
    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "not json", "{\"Level_Key\": 4, "u8.ToArray() },
        { "empty", [] },
        { "an array", "[3, 4]"u8.ToArray() },
        { "a word for a number", "{\"Level_Key\": \"four\", \"Book_Key\": 3}"u8.ToArray() },
        { "a number out of range", "{\"Level_Key\": 1e999}"u8.ToArray() },
        { "too large", Encoding.UTF8.GetBytes("{\"Level_Key\": 4" + new string(' ', (int)FolderCloudStore.MaxBytes) + "}") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_reads_as_no_keys_and_is_kept_aside_before_a_write_replaces_it(string what, byte[] content)
    {
        Directory.CreateDirectory(Folder);
        File.WriteAllBytes(CloudFile, content);
        var store = Open();
        Assert.True(store.IsSignedIn, what);
        Assert.Empty(store.Read()!);
        // Reading alone must not move or alter the damaged file; only the write below sets it
        // aside.
        Assert.Equal(content, File.ReadAllBytes(CloudFile));

        Assert.True(store.SetDoubles(Progress(5, 1)));
        // The suffix is Moment in UTC down to the millisecond: 08:09:10.123 on 1 May 2026 becomes
        // 20260501T080910123Z.
        var kept = Path.Combine(Folder, "cloud.json.bad-20260501T080910123Z");
        Assert.Equal(content, File.ReadAllBytes(kept));
        Assert.Equal(new Dictionary<string, double> { ["Level_Key"] = 5, ["Book_Key"] = 1 }, Open().Read());

        // A second damaged file in the same moment gets a name of its own.
        File.WriteAllBytes(CloudFile, content);
        // The clock has not moved, so this copy would get the same name as the first and needs the
        // -2 ending.
        Assert.True(store.SetDoubles(Progress(6, 1)));
        Assert.True(File.Exists(kept + "-2"));
    }

    [Fact]
    public async Task A_pipe_in_place_of_the_file_is_never_opened_nor_replaced_and_means_not_signed_in()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Folder);
        using (var mkfifo = Process.Start("mkfifo", CloudFile)) await mkfifo.WaitForExitAsync();
        var store = Open();
        // Opening a pipe for reading would wait for a writer for ever.
        var work = Task.Run(() => (store.Read(), store.IsSignedIn, store.SetDoubles(Progress(2, 0))));
        // The three calls share one limit of ten seconds, so a call that blocks fails the test
        // instead of hanging the run.
        var (read, signedIn, written) = await work.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Null(read);
        Assert.False(signedIn);
        Assert.False(written);
        // A pipe is not a damaged file, so no copy may be set aside either.
        Assert.Empty(Directory.GetFiles(Folder, "cloud.json.bad-*"));
    }

    [Fact]
    public void A_file_that_cannot_be_read_means_not_signed_in_and_is_never_written_over()
    {
        // A folder stands where the file should be. The child inside it shows at the end that
        // nothing was deleted or replaced.
        Directory.CreateDirectory(Path.Combine(CloudFile, "inside"));
        var store = Open();
        Assert.False(store.IsSignedIn);
        Assert.Null(store.Read());
        (bool ok, string error) result = (true, "");
        // The result starts as a success, so the check below also fails if the callback has not
        // run by the time SignIn returns.
        store.SignIn((ok, error) => result = (ok, error));
        Assert.False(result.ok);
        Assert.Contains("folder", result.error);
        Assert.False(store.SetDoubles(Progress(3, 3)));
        Assert.False(store.RemoveKey("Level_Key"));
        Assert.True(Directory.Exists(Path.Combine(CloudFile, "inside")));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_means_not_signed_in()
    {
        Directory.CreateDirectory(root);
        // With a plain file named synced, the cloud folder beneath it cannot be created.
        File.WriteAllText(Path.Combine(root, "synced"), "a file where the folder should be");
        var store = Open();
        Assert.False(store.IsSignedIn);
        string? error = null;
        // The error stays null on success or if no callback comes, and either would fail the check
        // that it names the folder.
        store.SignIn((ok, e) => error = ok ? null : e);
        Assert.Contains(Folder, error);
    }

    [Fact]
    public void The_store_says_it_is_ready_once_and_again_only_when_the_file_changes_from_outside()
    {
        var store = Open();
        int ready = 0;
        // Nobody listens yet. This poll must not use up the announcement, since the handler added
        // next still expects its one call.
        store.Poll();
        store.StoreReady += _ => ready++;
        store.Poll();
        Assert.Equal(1, ready);
        store.Poll();
        store.SetDoubles(Progress(4, 1));
        // The store's own write is no outside change, so the count stays at 1.
        store.Poll();
        Assert.Equal(1, ready);

        // Another computer's progress arrives through the sync.
        File.WriteAllText(CloudFile, """{"Level_Key": 12, "Book_Key": 5}""");
        store.Poll();
        // The second poll finds the file as the first left it, so one outside change raises the
        // event only once.
        store.Poll();
        Assert.Equal(2, ready);
    }

    [Fact]
    public void Temporary_files_left_by_a_crash_are_cleared_and_the_bad_copies_kept()
    {
        Directory.CreateDirectory(Folder);
        var leftover = Path.Combine(Folder, $".{FolderCloudStore.FileName}.0123abcd.tmp");
        var bad = Path.Combine(Folder, "cloud.json.bad-20250101T000000000Z");
        File.WriteAllText(leftover, "{");
        File.WriteAllText(bad, "{");
        // The store is discarded because opening it is all that the clearing needs.
        _ = Open();
        Assert.False(File.Exists(leftover));
        Assert.True(File.Exists(bad));
    }
}
