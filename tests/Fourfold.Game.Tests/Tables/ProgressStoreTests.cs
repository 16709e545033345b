using System.Diagnostics;
using System.Text.Json;
using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Tables;

/// <summary>The player's progress in the desktop's settings file, with two windows on one folder and saves cut by kill -9.</summary>
public sealed class ProgressStoreTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-progress-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        PlayerSettings.StoreOverride = null;
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    FileSettingsStore Open() => new(folder, merge: new ProgressMerge());

    static (int book, int level) Unlocked(ISettingsStore store)
    {
        PlayerSettings.StoreOverride = store;
        return (PlayerSettings.GetUnlockedBookInt(), PlayerSettings.GetUnlockedLevelInt());
    }

    static void Reach(ISettingsStore store, int book, int level)
    {
        PlayerSettings.StoreOverride = store;
        PlayerSettings.SetCurrentBookIndex(book);
        PlayerSettings.SetCurrentLevelIndex(level);
        PlayerSettings.CheckUnlockedLevelsInt();
    }

    // Two windows reach places in turn; the file keeps the furthest as one place, never the larger of each key.
    public static TheoryData<int, int, int, int, int, int> Races => new()
    {
        { 2, 1, 1, 15, 2, 1 },
        { 1, 15, 2, 1, 2, 1 },
        { 3, 4, 3, 9, 3, 9 },
        { 3, 9, 3, 4, 3, 9 },
        { 0, 1, 0, 1, 0, 1 },
    };

    [Theory]
    [MemberData(nameof(Races))]
    public void Two_windows_never_lower_each_others_progress(int firstBook, int firstLevel, int secondBook, int secondLevel, int book, int level)
    {
        var first = Open();
        var second = Open();
        Reach(first, firstBook, firstLevel);
        Reach(second, secondBook, secondLevel);
        Assert.Equal((book, level), Unlocked(Open()));
        // The window that was behind now shows the furthest place, and its next switch keeps it.
        PlayerSettings.StoreOverride = second;
        PlayerSettings.UpdateSound(false);
        Assert.Equal((book, level), Unlocked(second));
        Assert.Equal((book, level), Unlocked(Open()));
        // Its current level is its own: replaying an earlier level is not a loss of progress.
        Assert.Equal(secondLevel, Open().GetInt(PlayerSettings.CurrentLevelKey));
    }

    [Fact]
    public void Only_the_players_reset_and_the_start_up_repair_take_progress_back()
    {
        var first = Open();
        var second = Open();
        Reach(first, 4, 6);
        PlayerSettings.StoreOverride = second;
        PlayerSettings.SetUnlockedProgress(1, 2);
        Assert.Equal((4, 6), Unlocked(Open()));

        PlayerSettings.ResetProgress();
        Assert.Equal((0, 1), Unlocked(Open()));
        Assert.Equal(0, Open().GetInt(PlayerSettings.CurrentBookKey, -1));

        // The open-everything position is repaired once at the start, down to the current place.
        PlayerSettings.OpenAllBook();
        PlayerSettings.SetCurrentBookIndex(2);
        PlayerSettings.SetCurrentLevelIndex(3);
        PlayerSettings.CheckAllBookUnlocked();
        Assert.Equal((2, 3), Unlocked(Open()));
    }

    [Fact]
    public void A_book_change_reaches_the_file_as_one_place()
    {
        var store = Open();
        Reach(store, 1, 15);
        // Saved key by key, the book would go first and the file would hold book 2 with level 15,
        // which the level's own save could then not lower.
        Reach(store, 2, 1);
        Assert.Equal((2, 1), Unlocked(Open()));
    }

    [Fact]
    public void One_windows_own_writes_are_saved_as_written_in_any_order()
    {
        var store = Open();
        PlayerSettings.StoreOverride = store;
        PlayerSettings.SetUnlockedProgress(1, 15);
        // A pull from elsewhere writes the level before the book: nothing else saved in between,
        // so neither write is merged away and the file ends on the pulled place.
        PlayerSettings.SetUnlockedLevelIndex(1);
        PlayerSettings.SetUnlockedBookIndex(2);
        Assert.Equal((2, 1), Unlocked(Open()));
    }

    /// <summary>
    /// A child process saves progress in a loop and is killed with SIGKILL a fixed number of
    /// times, after a varying number of saves. After each kill the file must be whole and hold at
    /// least the last place the child reported saved.
    /// </summary>
    [Fact]
    public void Killing_a_saving_process_never_damages_the_file_nor_loses_saved_progress()
    {
        if (OperatingSystem.IsWindows()) return;
        const int Kills = 50;
        var saver = Path.Combine(AppContext.BaseDirectory, "Fourfold.SettingsSaver.dll");
        Assert.True(File.Exists(saver), saver);
        var random = new Random(12);
        (int book, int level) lastSaved = (0, 1);
        var report = folder + ".report";
        for (int kill = 0; kill < Kills; kill++)
        {
            File.WriteAllText(report, "");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false };
            start.ArgumentList.Add(saver);
            start.ArgumentList.Add(folder);
            start.ArgumentList.Add(report);
            using var child = Process.Start(start)!;
            int wanted = random.Next(1, 40);
            string[] lines;
            // Only the order of events matters: kill once the child has reported enough saves.
            while ((lines = CompleteLines(report)).Length < wanted)
            {
                Assert.False(child.HasExited, "the saver stopped by itself");
                Thread.Sleep(2);
            }
            child.Kill();
            child.WaitForExit();
            lines = CompleteLines(report);
            var parts = lines[^1].Split(' ');
            lastSaved = (int.Parse(parts[0]), int.Parse(parts[1]));

            var text = File.ReadAllBytes(Path.Combine(folder, FileSettingsStore.DefaultFileName));
            using (JsonDocument.Parse(text)) { }
            var reopened = Open();
            Assert.False(reopened.Blocked);
            var unlocked = Unlocked(reopened);
            Assert.True(ProgressOrder.Compare(unlocked.book, unlocked.level, lastSaved.book, lastSaved.level) >= 0,
                $"kill {kill}: saved {lastSaved}, file holds {unlocked}");
            Assert.Empty(Directory.GetFiles(folder, "*.bad-*"));
        }
        File.Delete(report);
        Assert.True(ProgressOrder.Compare(lastSaved.book, lastSaved.level, 0, Kills) > 0, $"the saves went no further than {lastSaved}");
    }

    /// <summary>
    /// A settings file the player may not read, with a game saving into its folder again and again:
    /// the file is never replaced. As root permissions do not bite, so the saver then runs as nobody.
    /// </summary>
    [Fact]
    public void A_file_that_cannot_be_read_is_never_replaced_by_a_saving_game()
    {
        if (OperatingSystem.IsWindows()) return;
        bool root = Environment.UserName == "root";
        const string Setpriv = "/usr/bin/setpriv";
        if (root && !File.Exists(Setpriv)) return; // no way to drop the rights here
        var saver = Path.Combine(AppContext.BaseDirectory, "Fourfold.SettingsSaver.dll");
        if (root && !NobodyCanRead(Setpriv, saver)) return; // the build lies where nobody may look (a private home)
        Directory.CreateDirectory(folder);
        // The folder itself is open to the saver: only the file is closed to it.
        File.SetUnixFileMode(folder, (UnixFileMode)0x1FF);
        var settings = Path.Combine(folder, FileSettingsStore.DefaultFileName);
        var content = "{\"ints\":{\"UnlockedBook\":5,\"UnlockedLevel\":3}}"u8.ToArray();
        File.WriteAllBytes(settings, content);
        File.SetUnixFileMode(settings, UnixFileMode.None);
        var report = Path.Combine(folder, "report");

        var start = new ProcessStartInfo(root ? Setpriv : "dotnet") { UseShellExecute = false, RedirectStandardError = true };
        if (root) foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "env", "HOME=/tmp", "DOTNET_CLI_HOME=/tmp", "dotnet" }) start.ArgumentList.Add(a);
        start.ArgumentList.Add(saver);
        start.ArgumentList.Add(folder);
        start.ArgumentList.Add(report);
        using var child = Process.Start(start)!;
        var warning = child.StandardError.ReadLine();
        while (!File.Exists(report) || CompleteLines(report).Length < 30)
        {
            Assert.False(child.HasExited, "the saver stopped by itself");
            Thread.Sleep(2);
        }
        child.Kill();
        child.WaitForExit();

        Assert.Contains("cannot be read", warning);
        Assert.Equal(UnixFileMode.None, File.GetUnixFileMode(settings));
        File.SetUnixFileMode(settings, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(content, File.ReadAllBytes(settings));
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    static bool NobodyCanRead(string setpriv, string file)
    {
        var check = new ProcessStartInfo(setpriv) { UseShellExecute = false };
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "test", "-r", file }) check.ArgumentList.Add(a);
        using var test = Process.Start(check)!;
        test.WaitForExit();
        return test.ExitCode == 0;
    }

    // A line cut by the kill is not a report of a finished save.
    static string[] CompleteLines(string file)
    {
        var text = File.ReadAllText(file);
        return text[..(text.LastIndexOf('\n') + 1)].Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
