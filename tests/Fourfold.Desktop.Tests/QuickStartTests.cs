/*
 * Checks the work a start does early: jobs on other threads, fonts laid out before there is a
 * window, and a record of compiled methods kept in a cache folder. The first tests call the
 * classes directly. The later ones start the desktop program through Run, with XDG_CACHE_HOME
 * pointing into a temporary folder, then inspect the exit code, the log and the files left behind.
 * Those tests return early, checking nothing, where TestDisplay reports that no display is there.
 */
using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>What the start does ahead, beside the window opening: work on other threads, and the record of compiled methods.</summary>
public class QuickStartTests(ITestOutputHelper output)
{
    [Fact]
    public void Work_ahead_runs_on_another_thread_and_gives_its_result_where_collected()
    {
        int caller = Environment.CurrentManagedThreadId;
        var ahead = new AheadWork<int>("test", () => Environment.CurrentManagedThreadId);
        Assert.NotEqual(caller, ahead.Result());
    }

    [Fact]
    public void A_failure_of_work_ahead_comes_out_where_the_result_is_collected_as_it_was_thrown()
    {
        static int Fails() => throw new InvalidDataException("the font file is damaged");
        var ahead = new AheadWork<int>("test", Fails);
        // Waiting only, when the result is not wanted, does not throw.
        ahead.Wait();
        // Assert.Throws accepts only the exact type, so a failure wrapped in an AggregateException
        // would not pass. The stack trace must still name the method that threw, or the cause
        // could not be found from the place of collection.
        var e = Assert.Throws<InvalidDataException>(() => ahead.Result());
        Assert.Equal("the font file is damaged", e.Message);
        Assert.Contains(nameof(Fails), e.StackTrace);
    }

    [Fact]
    public void The_fonts_are_laid_out_without_a_window_on_any_thread_and_share_a_face_read_once()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "fonts");
        // Shared by both Prepare calls, which run one after the other inside a single job, so the
        // plain dictionary is never used by two threads at once.
        var read = new Dictionary<string, FontSet.FontFace>();
        var (regular, bold) = new AheadWork<(FontSet.Prepared, FontSet.Prepared)>("fonts", () =>
            (FontSet.Prepare(folder, ["Журнал", "日本"], FontSet.RegularFaces, read), FontSet.Prepare(folder, [], FontSet.BoldFaces, read))).Result();
        using (regular)
        using (bold)
        {
            Assert.Contains('Ж', regular.Wanted.Select(c => (char)c));
            Assert.Contains('日', regular.Wanted.Select(c => (char)c));
            // Extra characters belong to the set they were asked for: the bold set was given none,
            // so sharing the read faces must not carry the regular set's wishes over.
            Assert.DoesNotContain('Ж', bold.Wanted.Select(c => (char)c));
            // The Chinese and Japanese face is the same file in both sets: one copy in memory.
            Assert.Same(regular.Faces[1], bold.Faces[1]);
            // Both sets together come to three entries because the shared face is counted once.
            Assert.Equal(3, read.Count);
        }
    }

    /// <summary>
    /// A relative XDG_CACHE_HOME is passed over just like a missing one, and the folder falls back
    /// to .cache under the home folder. On Windows the base is LOCALAPPDATA. The two fallback paths
    /// given to CacheFolder appear in no expected result, since the environment is enough in each
    /// case.
    /// </summary>
    [Theory]
    [InlineData(false, "/home/ann/tmp-cache", "/home/ann", "/home/ann/tmp-cache/fourfold")]
    [InlineData(false, null, "/home/ann", "/home/ann/.cache/fourfold")]
    [InlineData(false, "relative/cache", "/home/ann", "/home/ann/.cache/fourfold")]
    [InlineData(true, null, "/home/ann", "/local/Fourfold")]
    public void The_cache_folder_follows_the_desktop_conventions(bool windows, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CACHE_HOME"] = xdg, ["HOME"] = home, ["LOCALAPPDATA"] = windows ? "/local" : null };
        // Both sides go through GetFullPath so that separators and drive prefixes compare equal on
        // whichever system runs the test.
        Assert.Equal(Path.GetFullPath(expected), Path.GetFullPath(JitProfile.CacheFolder(k => env.GetValueOrDefault(k), windows, "/fallback-home", "/fallback-local")));
    }

    [Fact]
    public void Each_run_puts_its_record_in_place_whole_and_clears_what_crashed_runs_and_old_builds_left()
    {
        if (TestDisplay.Missing()) return;
        using var root = new TempFolder("fourfold-cache-");
        var cache = Path.Combine(root.FullName, "fourfold");
        Directory.CreateDirectory(cache);
        // A crashed run's private copy of two days ago goes; one of a run that may still be going stays.
        var stale = Path.Combine(cache, "start-0.jitprofile.999999.tmp");
        // Left with the current time as its last write, which is all that sets it apart from the
        // stale copy besides the number in its name.
        var recent = Path.Combine(cache, "start-0.jitprofile.999998.tmp");
        File.WriteAllText(stale, "");
        File.WriteAllText(recent, "");
        File.SetLastWriteTimeUtc(stale, DateTime.UtcNow.AddDays(-2));
        // Records of other builds, a day old and older, more than are kept: the newest are kept beside this build's.
        var others = Enumerable.Range(1, JitProfile.RecordsKept + 1).Select(age => Path.Combine(cache, $"start-{age}.jitprofile")).ToList();
        // Entry i is dated i + 1 days back, so the list runs from newest to oldest and Take below
        // picks the newest ones.
        for (int i = 0; i < others.Count; i++)
        {
            File.WriteAllText(others[i], "");
            File.SetLastWriteTimeUtc(others[i], DateTime.UtcNow.AddDays(-1 - i));
        }

        // The first run starts without a record of its own and the second finds the one just
        // written; both must leave the folder in the same state.
        for (int run = 0; run < 2; run++)
        {
            var (exitCode, log) = Run(root.FullName, Path.Combine(root.FullName, "settings"));
            Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
            // Whatever is not among the planted files must be this build's record, and there has
            // to be exactly one.
            var records = Directory.GetFiles(cache, "*.jitprofile").Except(others).ToList();
            var record = Assert.Single(records);
            Assert.True(new FileInfo(record).Length > 1000, "the record holds the methods the start compiled");
            // This build's record takes one of the RecordsKept places, leaving RecordsKept - 1 for
            // the newest others. Both sides are sorted because GetFiles promises no order.
            Assert.Equal(others.Take(JitProfile.RecordsKept - 1).Order(), Directory.GetFiles(cache, "*.jitprofile").Except(records).Order());
            Assert.Equal([recent], Directory.GetFiles(cache, "*.tmp"));
        }
    }

    [Fact]
    public void A_build_whose_record_holds_next_to_nothing_neither_plays_nor_records()
    {
        if (TestDisplay.Missing()) return;
        using var root = new TempFolder("fourfold-cache-");
        // As a build compiled ahead of time leaves it: a header and no methods.
        var cache = Path.Combine(root.FullName, "fourfold");
        Directory.CreateDirectory(cache);
        // The name this build would use itself, so that the run takes the planted file for its own
        // earlier record.
        var record = JitProfile.FileFor(cache);
        var tiny = new byte[64];
        File.WriteAllBytes(record, tiny);
        var (exitCode, log) = Run(root.FullName, Path.Combine(root.FullName, "settings"));
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        // Looks for any file, not only records, so a temporary copy left behind would fail here
        // too; the comparison after it shows that the record was not rewritten.
        Assert.Equal([record], Directory.GetFiles(cache));
        Assert.Equal(tiny, File.ReadAllBytes(record));
    }

    [Fact]
    public void A_run_whose_window_never_opened_leaves_the_last_record_as_it_was()
    {
        if (TestDisplay.Missing()) return;
        using var root = new TempFolder("fourfold-cache-");
        var settings = Path.Combine(root.FullName, "settings");
        // A normal run first, so that there is a real record to lose.
        var (exitCode, log) = Run(root.FullName, settings);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        var cache = Path.Combine(root.FullName, "fourfold");
        var record = Assert.Single(Directory.GetFiles(cache));
        var before = File.ReadAllBytes(record);

        (exitCode, log) = WindowSmokeTests.RunDesktop(["--frames", "2", "--mute", "--settings", settings], withoutDisplay: true,
            environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = root.FullName });
        // Exit code 1 is the expected end of a start without a display; a 0 would mean that a
        // window had opened and the test had proved nothing.
        Assert.True(exitCode == 1, $"exit code {exitCode}\n{log}");
        Assert.Equal([record], Directory.GetFiles(cache));
        Assert.Equal(before, File.ReadAllBytes(record));
    }

    [Fact]
    public void A_cache_folder_that_cannot_be_made_leaves_the_start_as_it_was()
    {
        if (TestDisplay.Missing()) return;
        using var root = new TempFolder("fourfold-cache-");
        // A file where the cache folder would be made.
        File.WriteAllText(Path.Combine(root.FullName, "fourfold"), "");
        // With a plain file in the way no folder can be created at that path. The start must carry
        // on without its record and without an exception showing up in the log.
        var (exitCode, log) = Run(root.FullName, Path.Combine(root.FullName, "settings"));
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        Assert.DoesNotContain("exception", log, StringComparison.OrdinalIgnoreCase);
    }

    (int exitCode, string log) Run(string cacheHome, string settings)
    {
        // Two frames are enough to go through a whole start and a clean exit. Settings are kept
        // beside the cache folder, not in it, so they never show up in the file lists the tests
        // compare. The log goes to the test output so that a failed run can be read afterwards.
        var (exitCode, log) = WindowSmokeTests.RunDesktop(["--frames", "2", "--mute", "--settings", settings, "--size", "320x240"], fewerRenderThreads: true,
            environment: new Dictionary<string, string> { ["XDG_CACHE_HOME"] = cacheHome });
        output.WriteLine(log);
        return (exitCode, log);
    }
}
