/*
 * Exercises FileSettingsStore against real files in a temporary folder. Most tests write through
 * one store and open another on the same folder, so what they read has been through the disk.
 * Others put something damaged, oversized or unreadable at the settings path first, then check
 * what survives, what is logged and whether the file there is left alone. The rest cover two
 * stores sharing a folder, the merge rule, the notice about unsaved progress and the choice of
 * default folder. OpenLogged and AssertSurvivors carry the shared steps.
 */
using System.Text;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Engine.Tests.Storage;

[Collection("Log sink")]
public sealed class FileSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each case gets a folder of its own. It is
    /// not created here: a test that needs it before the first save creates it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-settings-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        // Directory.Exists is false for a plain file, so tests that put a file at this path delete
        // it themselves.
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    FileSettingsStore Open() => new(folder);

    /// <summary>Opens a store while collecting what it logs about this test's folder.</summary>
    (FileSettingsStore store, List<string> lines) OpenLogged()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        // Lines that don't name this folder go on to the old sink. The lock keeps the list whole
        // if lines come from more than one thread.
        Log.Sink = line => { if (line.Contains(folder)) lock (lines) lines.Add(line); else old(line); };
        // The sink is put back as soon as the store is open, so the list holds what was said while
        // opening and nothing from later saves.
        try { return (Open(), lines); }
        finally { Log.Sink = old; }
    }

    [Theory]
    [InlineData("CurrentLevel", int.MaxValue, "language", "english")]
    [InlineData("UnlockedBook", int.MinValue, "quote \" and \\ backslash", "")]
    [InlineData("ключ", -1, "emoji", "日本語 \u00e9 \U0001F600\n line")]
    public void Values_written_are_read_back_by_a_new_store(string intKey, int intValue, string stringKey, string stringValue)
    {
        var store = Open();
        store.SetInt(intKey, intValue);
        store.SetString(stringKey, stringValue);

        // There is no save call in between: a value must be on disk by the time its setter
        // returns.
        var reopened = Open();
        Assert.True(reopened.HasKey(intKey));
        // The fallback differs from the stored values, so a lost key can't pass for a kept one.
        Assert.Equal(intValue, reopened.GetInt(intKey, 12345));
        Assert.True(reopened.HasKey(stringKey));
        Assert.Equal(stringValue, reopened.GetString(stringKey, "default"));
        Assert.False(reopened.HasKey("missing"));
        Assert.Equal(7, reopened.GetInt("missing", 7));
        Assert.Equal("d", reopened.GetString("missing", "d"));
    }

    [Fact]
    public void A_key_holds_one_kind_and_writing_the_other_kind_replaces_it()
    {
        var store = Open();
        store.SetInt("k", 5);
        store.SetString("k", "five");
        // Getting the fallback back shows that the text took the place of the 5, in memory here
        // and on disk below.
        Assert.Equal(-1, store.GetInt("k", -1));
        Assert.Equal("five", store.GetString("k"));
        var reopened = Open();
        Assert.Equal(-1, reopened.GetInt("k", -1));
        Assert.Equal("five", reopened.GetString("k"));

        reopened.SetInt("k", 6);
        var again = Open();
        Assert.Equal(6, again.GetInt("k"));
        Assert.Equal("none", again.GetString("k", "none"));
    }

    [Fact]
    public void Deletions_are_saved_at_once()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.SetString("c", "3");
        store.DeleteKey("a");
        var reopened = Open();
        Assert.False(reopened.HasKey("a"));
        Assert.Equal(2, reopened.GetInt("b"));
        reopened.DeleteAll();
        var empty = Open();
        Assert.False(empty.HasKey("b"));
        Assert.False(empty.HasKey("c"));
    }

    [Fact]
    public void Saves_leave_no_temporary_files_behind()
    {
        var store = Open();
        for (int i = 0; i < 5; i++) store.SetInt("n" + i, i);
        // The lock file stays beside the settings. Directory.GetFiles promises no order, hence the
        // ordinal sort.
        Assert.Equal(new[] { "settings.json", "settings.json.lock" }, Directory.GetFiles(folder).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_temporary_file_left_by_a_crashed_save_does_not_touch_the_good_file()
    {
        var store = Open();
        store.SetInt("CurrentLevel", 4);
        store.SetString("language", "german");
        var good = File.ReadAllBytes(SettingsPath);
        // A save that died half way through writing its temporary file.
        var leftover = Path.Combine(folder, "settings.json." + Guid.NewGuid().ToString("N") + ".tmp");
        // The leftover says 9 where the good file says 4, so a store that took it up would show in
        // the value read. Opening is expected to delete it without a log line.
        File.WriteAllText(leftover, "{\"ints\":{\"CurrentLevel\":9");

        var (reopened, lines) = OpenLogged();
        Assert.Equal(4, reopened.GetInt("CurrentLevel"));
        Assert.Equal("german", reopened.GetString("language"));
        // Comparing bytes also shows that merely opening a store leaves a good file as it was.
        Assert.Equal(good, File.ReadAllBytes(SettingsPath));
        Assert.Empty(lines);
        Assert.False(File.Exists(leftover));

        reopened.SetInt("Sound", 0);
        var after = Open();
        Assert.Equal(4, after.GetInt("CurrentLevel"));
        Assert.Equal(0, after.GetInt("Sound", 1));
    }

    // Damaged files and what must survive them: every sound key is kept, the rest lost key by key.
    public static TheoryData<string, byte[], string[]> Damaged => new()
    {
        { "repeated key (the last one counts)", U("{\"ints\":{\"Sound\":1,\"Sound\":0,\"CurrentLevel\":4}}"), ["Sound=0", "CurrentLevel=4"] },
        { "one value of the wrong kind", U("{\"ints\":{\"CurrentLevel\":\"four\",\"UnlockedBook\":2},\"strings\":{\"language\":\"german\"}}"), ["UnlockedBook=2", "language=german", "-CurrentLevel"] },
        { "int too large and a fraction", U("{\"ints\":{\"CurrentLevel\":99999999999,\"Music\":0.5,\"Sound\":0}}"), ["Sound=0", "-CurrentLevel", "-Music"] },
        { "a text among the ints, a number among the texts", U("{\"ints\":{\"a\":\"x\",\"b\":3},\"strings\":{\"c\":7,\"d\":\"y\"}}"), ["b=3", "d=y", "-a", "-c"] },
        { "one key of both kinds", U("{\"ints\":{\"k\":1},\"strings\":{\"k\":\"x\"}}"), ["k=x"] },
        { "truncated after two keys", U("{\"ints\":{\"UnlockedBook\":3,\"UnlockedLevel\":7,\"Cur"), ["UnlockedBook=3", "UnlockedLevel=7"] },
        { "truncated inside a number", U("{\"ints\":{\"UnlockedBook\":3,\"UnlockedLevel\":1"), ["UnlockedBook=3", "-UnlockedLevel"] },
        { "nested values skipped", U("{\"ints\":{\"x\":{\"deep\":[1,2]},\"y\":[3],\"z\":5}}"), ["z=5", "-x", "-y"] },
        { "ints not an object", U("{\"ints\":3,\"strings\":{\"language\":\"french\"}}"), ["language=french"] },
        { "a section the game never writes", U("{\"ints\":{\"a\":1},\"extra\":{\"b\":2}}"), ["a=1", "-b"] },
        { "junk after the end", U("{\"ints\":{\"a\":1}} trailing"), ["a=1"] },
        { "not an object", U("[1,2,3]"), ["-1"] },
        { "empty", [], ["-CurrentLevel"] },
        { "binary junk", [0xFF, 0xFE, 0x00, 0x13, 0x88, 0x1B, 0x5B], ["-CurrentLevel"] },
        { "broken UTF-8 in a text", [.. U("{\"ints\":{\"a\":2},\"strings\":{\"b\":\""), 0xC3, 0x28, .. U("\"}}")], ["a=2", "-b"] },
        { "control bytes in a key", U("{\"ints\":{\"\\u001b[31mred\":1,\"a\":2},\"strings\":{}} x"), ["a=2", "\u001b[31mred=1"] },
    };

    /// <summary>
    /// Gives the bytes without a byte order mark, so a case holds just the text it shows.
    /// </summary>
    static byte[] U(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Reads a small notation: "Sound=0" means the key must be there with that value, "-Music"
    /// means the key must be absent. The reason is put in each message, since one theory runs all
    /// the damaged files.
    /// </summary>
    static void AssertSurvivors(ISettingsStore store, string[] survivors, string why)
    {
        foreach (var expectation in survivors)
        {
            if (expectation.StartsWith('-')) { Assert.False(store.HasKey(expectation[1..]), $"{why}: {expectation}"); continue; }
            // Splits at the last '=', so a key may contain one but a value may not.
            var (key, value) = (expectation[..expectation.LastIndexOf('=')], expectation[(expectation.LastIndexOf('=') + 1)..]);
            Assert.True(store.HasKey(key), $"{why}: {key} was lost");
            var stored = store.GetString(key, "");
            // A key that holds an int makes GetString return its fallback, so the int is read
            // instead. If that is missing too, int.MinValue turns up in the comparison and fails
            // it.
            if (stored == "") stored = store.GetInt(key, int.MinValue).ToString();
            Assert.Equal(value, stored);
        }
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_keeps_every_sound_key_keeps_the_original_aside_and_says_so_once(string why, byte[] content, string[] survivors)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SettingsPath, content);

        // Opening does the whole repair: it reads what it can, sets the copy aside and logs. No
        // write has happened yet when the checks below run.
        var (store, lines) = OpenLogged();

        AssertSurvivors(store, survivors, why);
        Assert.False(store.Blocked, why);
        var line = Assert.Single(lines);
        Assert.StartsWith("warning: ", line);
        // One case has an escape character in a key. The key must survive in the store, but the
        // raw character must not reach the log, where a terminal would obey it.
        Assert.DoesNotContain('\u001b', line);
        var backup = Assert.Single(Directory.GetFiles(folder, "settings.json.bad-*"));
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.Contains(backup, line);

        // The store goes on working, what survived is saved, and the copy outlives the next saves.
        store.SetInt("CurrentLevel", 2);
        // A second save shows that the copy is not replaced or cleared away by the saves that
        // follow the first.
        store.SetInt("CurrentLevel", 3);
        var reopened = Open();
        Assert.Equal(3, reopened.GetInt("CurrentLevel"));
        // CurrentLevel is now 3 whatever the file said, so expectations such as "CurrentLevel=4"
        // or "-CurrentLevel" no longer hold and are left out.
        AssertSurvivors(reopened, survivors.Where(s => !s.Contains("CurrentLevel")).ToArray(), why);
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.Single(Directory.GetFiles(folder, "settings.json.bad-*"));
    }

    [Fact]
    public void A_file_far_larger_than_any_settings_is_moved_aside_whole_and_the_game_starts_fresh()
    {
        Directory.CreateDirectory(folder);
        // The file starts with a readable key and is padded with spaces past the limit. A small
        // file cut off like this would keep "a", as the damaged cases show, so losing it here
        // comes from the size.
        var huge = new byte[FileSettingsStore.MaxFileBytes + 4096];
        huge.AsSpan().Fill((byte)' ');
        "{\"ints\":{\"a\":1}"u8.CopyTo(huge);
        File.WriteAllBytes(SettingsPath, huge);

        var (store, lines) = OpenLogged();

        Assert.False(store.HasKey("a"));
        Assert.False(store.Blocked);
        Assert.Single(lines);
        var aside = Assert.Single(Directory.GetFiles(folder, "settings.json.bad-*"));
        // An equal length shows the file was not cut at the limit on its way aside.
        Assert.Equal(huge.Length, new FileInfo(aside).Length);
        store.SetInt("b", 2);
        Assert.Equal(2, Open().GetInt("b"));
    }

    /// <summary>
    /// Root reads a file whatever its permission bits say, which changes what the permission case
    /// can expect.
    /// </summary>
    static bool RunningAsRoot => !OperatingSystem.IsWindows() && Environment.UserName == "root";

    /// <summary>
    /// Runs the mkfifo command, as .NET has no call that makes a FIFO. The exit code is checked so
    /// that a failed command is not taken for a result of the store.
    /// </summary>
    static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    // Things at the settings path that cannot be read as a settings file. Each must leave the
    // thing as it is, run on defaults in memory, and say once that progress will not be kept.
    public static TheoryData<string> Unreadable => new() { "symlink to /dev/zero", "FIFO", "folder", "no read permission" };

    [Theory]
    [MemberData(nameof(Unreadable))]
    public void A_file_that_cannot_be_read_is_never_replaced_and_the_store_runs_on_defaults(string kind)
    {
        // The kinds below need Unix paths, commands and permission bits, so on Windows the test
        // passes without checking anything.
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(folder);
        var good = U("{\"ints\":{\"UnlockedBook\":5,\"UnlockedLevel\":3}}");
        switch (kind)
        {
            case "symlink to /dev/zero": File.CreateSymbolicLink(SettingsPath, "/dev/zero"); break;
            case "FIFO": MakeFifo(SettingsPath); break;
            case "folder": Directory.CreateDirectory(SettingsPath); break;
            case "no read permission":
                File.WriteAllBytes(SettingsPath, good);
                // The file can be written but not read, so a store that looked just at whether it
                // may write would replace progress it never saw.
                File.SetUnixFileMode(SettingsPath, UnixFileMode.UserWrite);
                break;
        }
        // As root permissions do not bite: the file is simply read, and that is what is checked.
        bool readable = kind == "no read permission" && RunningAsRoot;

        var (store, lines) = OpenLogged();
        // Both writes come after the failed read. They must change the values in memory and leave
        // the path alone.
        store.SetInt("Sound", 0);
        store.SetInt("UnlockedLevel", 4);

        Assert.Equal(0, store.GetInt("Sound", 1));
        if (readable)
        {
            Assert.False(store.Blocked);
            Assert.Equal(5, store.GetInt("UnlockedBook"));
            // The file was read and the writes were saved, so there is nothing to tell the player.
            Assert.False(store.TakeUnsavedNotice());
            return;
        }
        Assert.True(store.Blocked, kind);
        Assert.False(store.HasKey("UnlockedBook"));
        // Taking the notice clears it, so the second call gives false although the store is still
        // blocked.
        Assert.True(store.TakeUnsavedNotice());
        Assert.False(store.TakeUnsavedNotice());
        var line = Assert.Single(lines);
        Assert.Contains("will not write over it", line);
        // The thing is still what it was.
        switch (kind)
        {
            case "symlink to /dev/zero": Assert.Equal("/dev/zero", new FileInfo(SettingsPath).LinkTarget); break;
            // Checks the kind and not the content, since reading a FIFO with no writer would wait
            // without end.
            case "FIFO": Assert.Equal(FileKind.Other, SafeFile.Kind(SettingsPath)); break;
            case "folder": Assert.True(Directory.Exists(SettingsPath)); break;
            default:
                // The test has to give itself read permission again before it can compare the
                // bytes.
                File.SetUnixFileMode(SettingsPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
                Assert.Equal(good, File.ReadAllBytes(SettingsPath));
                break;
        }
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_folder_that_cannot_be_used_is_told_once_at_the_start_and_once_more_after_saves_work_again()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        // With a plain file in its place the folder can't be created, so every save fails until
        // the file is gone.
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            Assert.Equal("it names a file, not a folder", FileSettingsStore.FolderProblem(folder));
            var (store, _) = OpenLogged();
            // The failure is already known from opening, before anything has been set.
            Assert.True(store.TakeUnsavedNotice());
            store.SetInt("a", 1);
            // The save above failed as well, but for a trouble already told, so it raises no
            // second notice.
            Assert.False(store.TakeUnsavedNotice());

            // The folder becomes usable: saves work, and a later failure is news again.
            File.Delete(folder);
            // This save creates the folder itself. Its success also arms the notice again, which
            // is why the failure further down is told.
            store.SetInt("a", 2);
            Assert.Equal(2, Open().GetInt("a"));
            Assert.False(store.TakeUnsavedNotice());
            Directory.Delete(folder, recursive: true);
            File.WriteAllText(folder, "in the way again");
            store.SetInt("a", 3);
            Assert.True(store.TakeUnsavedNotice());
            // The value is kept in memory though its save failed.
            Assert.Equal(3, store.GetInt("a"));
        }
        finally { if (File.Exists(folder)) File.Delete(folder); }
    }

    [Fact]
    public void Two_stores_on_one_folder_keep_each_others_writes()
    {
        // Both stores open before anything is written, so neither starts with the other's values.
        // A save that wrote out just its own view would lose them.
        var first = Open();
        var second = Open();
        first.SetInt("Sound", 0);
        second.SetString("language", "german");
        first.SetInt("Music", 0);
        second.DeleteKey("Nothing");
        var reopened = Open();
        Assert.Equal(0, reopened.GetInt("Sound", 1));
        Assert.Equal(0, reopened.GetInt("Music", 1));
        Assert.Equal("german", reopened.GetString("language"));
        // A save takes in what the other window saved.
        Assert.Equal("german", first.GetString("language"));
        // Any save will do here: it makes the second store take in Music, which the first one
        // wrote.
        second.SetInt("x", 1);
        Assert.Equal(0, second.GetInt("Music", 1));
        // A deletion is a write of its own, a wipe replaces everything.
        first.DeleteKey("Sound");
        // The second store took in Sound with its earlier saves, so this one must not bring the
        // deleted key back.
        second.SetInt("y", 2);
        Assert.False(Open().HasKey("Sound"));
        second.DeleteAll();
        // The first store still holds Music from before the wipe. Its save may add z but must not
        // restore the rest.
        first.SetInt("z", 3);
        var wiped = Open();
        Assert.False(wiped.HasKey("Music"));
        Assert.Equal(3, wiped.GetInt("z"));
    }

    [Fact]
    public void The_merge_rule_acts_only_on_what_another_store_saved_and_a_lowering_batch_passes_it()
    {
        // Both stores share one rule object, so Seen lists the merges of both in the order they
        // happened.
        var rule = new KeepLarger("best");
        var first = new FileSettingsStore(folder, merge: rule);
        var second = new FileSettingsStore(folder, merge: rule);
        first.SetInt("best", 9);
        Assert.Empty(rule.Seen);
        // The file was last saved by the other store, so the rule runs: 9 on disk against 4
        // written gives 9, on disk and in this store's memory.
        second.SetInt("best", 4);
        Assert.Equal(9, Open().GetInt("best"));
        Assert.Equal(9, second.GetInt("best"));
        // Its own file, unchanged since: a store's writes are saved as written.
        second.SetInt("best", 3);
        Assert.Equal(3, Open().GetInt("best"));

        // Makes the file foreign to the second store again. Without the lowering flag the rule
        // would meet its 1 with the 3 on disk and put the 3 back.
        first.SetInt("x", 1);
        // Writes inside the batch reach the disk together when it is disposed, so "other" is not
        // there yet in the middle.
        using (second.Batch(lowering: true))
        {
            second.SetInt("best", 1);
            second.SetInt("other", 1);
            Assert.False(Open().HasKey("other"));
        }
        var file = Open();
        Assert.Equal((1, 1, 1), (file.GetInt("best"), file.GetInt("x"), file.GetInt("other")));
        Assert.Equal(new[] { "best" }, rule.Seen[0]);
        Assert.Equal(new[] { "x" }, rule.Seen[1]);
        // Two merges in all: the second store's write of 4 and the first store's write of x. The
        // lowering batch took in x without asking the rule.
        Assert.Equal(2, rule.Seen.Count);
    }

    /// <summary>
    /// Notes which keys each merge was told were written, sorted so that they can be compared, then
    /// raises the one key it guards to the value on disk if that is larger.
    /// </summary>
    sealed class KeepLarger(string key) : ISettingsMerge
    {
        public readonly List<string[]> Seen = new();
        public void Merge(IReadOnlyDictionary<string, int> onDisk, IDictionary<string, int> merged, IReadOnlySet<string> written)
        {
            Seen.Add(written.Order(StringComparer.Ordinal).ToArray());
            if (onDisk.TryGetValue(key, out var d) && merged.TryGetValue(key, out var m) && d > m) merged[key] = d;
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_values_in_memory_and_warns_once()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(folder)!);
        File.WriteAllText(folder, "a file where the folder should be");
        try
        {
            var lines = new List<string>();
            var old = Log.Sink;
            // OpenLogged would put the old sink back after opening. This sink has to stay through
            // both setters, as the single line must cover the opening and two failed saves.
            Log.Sink = line => { if (line.Contains(folder)) lock (lines) lines.Add(line); else old(line); };
            FileSettingsStore store;
            try
            {
                store = Open();
                store.SetInt("a", 1);
                store.SetString("b", "two");
            }
            finally { Log.Sink = old; }
            Assert.Equal(1, store.GetInt("a"));
            Assert.Equal("two", store.GetString("b"));
            Assert.Single(lines);
        }
        finally { File.Delete(folder); }
    }

    [Theory]
    [InlineData(false, "/home/ann/cfg", "/home/ann", "/home/ann/cfg/fourfold")]
    [InlineData(false, "", "/home/ann", "/home/ann/.config/fourfold")]
    [InlineData(false, null, "/home/ann", "/home/ann/.config/fourfold")]
    [InlineData(false, "relative/cfg", "/home/ann", "/home/ann/.config/fourfold")]
    public void The_default_folder_follows_the_desktop_conventions(bool windows, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_CONFIG_HOME"] = xdg, ["HOME"] = home };
        // HOME is set in every case, so neither fallback path may show up. An XDG_CONFIG_HOME that
        // is empty, unset or relative counts as absent and gives way to .config under HOME.
        Assert.Equal(expected, FileSettingsStore.DefaultDirectory(k => env.GetValueOrDefault(k), windows, "/fallback-home", "/fallback-appdata"));
    }

    [Fact]
    public void On_windows_the_default_folder_is_under_the_roaming_application_data()
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = "/roaming", ["XDG_CONFIG_HOME"] = "/ignored" };
        // APPDATA wins and XDG_CONFIG_HOME is not looked at on Windows.
        Assert.Equal(Path.Combine("/roaming", "Fourfold"), FileSettingsStore.DefaultDirectory(k => env.GetValueOrDefault(k), true, "/h", "/a"));
        // With no variables at all, Windows uses the last argument, and other systems the one
        // before it with .config added.
        Assert.Equal(Path.Combine("/a", "Fourfold"), FileSettingsStore.DefaultDirectory(_ => null, true, "/h", "/a"));
        Assert.Equal(Path.Combine("/h", ".config", "fourfold"), FileSettingsStore.DefaultDirectory(_ => null, false, "/h", "/a"));
    }
}
