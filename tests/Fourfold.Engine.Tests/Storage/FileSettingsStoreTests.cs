using System.Text;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Engine.Tests.Storage;

[Collection("Log sink")]
public sealed class FileSettingsStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-settings-" + Guid.NewGuid().ToString("N"));
    string SettingsPath => Path.Combine(folder, "settings.json");

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    FileSettingsStore Open() => new(folder);

    /// <summary>Opens a store while collecting what it logs about this test's folder.</summary>
    (FileSettingsStore store, List<string> lines) OpenLogged()
    {
        var lines = new List<string>();
        var old = Log.Sink;
        Log.Sink = line => { if (line.Contains(folder)) lock (lines) lines.Add(line); else old(line); };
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

        var reopened = Open();
        Assert.True(reopened.HasKey(intKey));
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
        Assert.Equal(new[] { "settings.json" }, Directory.GetFiles(folder).Select(Path.GetFileName));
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
        File.WriteAllText(leftover, "{\"ints\":{\"CurrentLevel\":9");

        var (reopened, lines) = OpenLogged();
        Assert.Equal(4, reopened.GetInt("CurrentLevel"));
        Assert.Equal("german", reopened.GetString("language"));
        Assert.Equal(good, File.ReadAllBytes(SettingsPath));
        Assert.Empty(lines);
        Assert.False(File.Exists(leftover));

        reopened.SetInt("Sound", 0);
        var after = Open();
        Assert.Equal(4, after.GetInt("CurrentLevel"));
        Assert.Equal(0, after.GetInt("Sound", 1));
    }

    public static TheoryData<string, byte[]> Damaged => new()
    {
        { "truncated", Encoding.UTF8.GetBytes("{\"ints\":{\"CurrentLevel\":4") },
        { "empty", Array.Empty<byte>() },
        { "not an object", Encoding.UTF8.GetBytes("[1,2,3]") },
        { "wrong kind of value", Encoding.UTF8.GetBytes("{\"ints\":{\"CurrentLevel\":\"four\"}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"ints\":{\"CurrentLevel\":99999999999}}") },
        { "ints not an object", Encoding.UTF8.GetBytes("{\"ints\":3}") },
        { "one key of both kinds", Encoding.UTF8.GetBytes("{\"ints\":{\"k\":1},\"strings\":{\"k\":\"x\"}}") },
        { "binary", new byte[] { 0xFF, 0xFE, 0x00, 0x13, 0x88 } },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_file_gives_defaults_keeps_a_copy_and_says_so_once(string why, byte[] content)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(SettingsPath, content);

        var (store, lines) = OpenLogged();

        Assert.False(store.HasKey("CurrentLevel"), why);
        Assert.False(store.HasKey("k"), why);
        Assert.Equal(1, store.GetInt("CurrentLevel", 1));
        var line = Assert.Single(lines);
        Assert.StartsWith("warning: ", line);
        var backup = Assert.Single(Directory.GetFiles(folder, "settings.json.bad-*"));
        Assert.Equal(content, File.ReadAllBytes(backup));
        Assert.Contains(backup, line);

        // The store goes on working and the copy survives the next save.
        store.SetInt("CurrentLevel", 2);
        Assert.Equal(2, Open().GetInt("CurrentLevel"));
        Assert.Equal(content, File.ReadAllBytes(backup));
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
        Assert.Equal(expected, FileSettingsStore.DefaultDirectory(k => env.GetValueOrDefault(k), windows, "/fallback-home", "/fallback-appdata"));
    }

    [Fact]
    public void On_windows_the_default_folder_is_under_the_roaming_application_data()
    {
        var env = new Dictionary<string, string?> { ["APPDATA"] = "/roaming", ["XDG_CONFIG_HOME"] = "/ignored" };
        Assert.Equal(Path.Combine("/roaming", "Fourfold"), FileSettingsStore.DefaultDirectory(k => env.GetValueOrDefault(k), true, "/h", "/a"));
        Assert.Equal(Path.Combine("/a", "Fourfold"), FileSettingsStore.DefaultDirectory(_ => null, true, "/h", "/a"));
        Assert.Equal(Path.Combine("/h", ".config", "fourfold"), FileSettingsStore.DefaultDirectory(_ => null, false, "/h", "/a"));
    }
}
