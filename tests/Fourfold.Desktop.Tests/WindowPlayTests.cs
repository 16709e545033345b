using System.Text.Json;
using Fourfold.Game.Levels;
using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>Plays levels in the real window through its own pointer path and checks what the game stored.</summary>
public class WindowPlayTests(ITestOutputHelper output)
{
    // A frame is never shorter than a sixtieth of a second of game time, so a budget in frames
    // holds on any machine: the level's way in, a second and a half for each move's travel and
    // effects, a few frames for each move's two taps, and room for the win.
    static int FramesFor(int book)
    {
        var level = LevelFileReader.Read(Path.Combine(AppContext.BaseDirectory, "levels", book.ToString(), "level1.txt"))
            ?? throw new InvalidDataException($"book {book} has no first level");
        int moves = level.HintList.Count;
        return (int)(60 * (4 + 1.6 * moves)) + 15 * moves;
    }

    sealed record Run(int Book, (int book, int level)? UnlockedBefore);

    [Fact]
    public async Task Autoplay_wins_the_first_level_of_every_book_and_the_win_is_stored()
    {
        if (TestDisplay.Missing(output)) return;
        var runs = Enumerable.Range(0, 8).Select(book => new Run(book, null)).ToList();
        // A win behind the stored progress leaves it where it was: it only ever moves forward.
        runs.Add(new Run(1, (3, 4)));

        using var folder = new TempFolder("fourfold-autoplay-");
        // One window per level at once, so the test takes as long as its longest level.
        var results = runs.Select((run, i) => Task.Run(() =>
        {
            var settings = Path.Combine(folder.FullName, $"run{i}");
            Directory.CreateDirectory(settings);
            if (run.UnlockedBefore is var (b, l))
                File.WriteAllText(Path.Combine(settings, "settings.json"),
                    $"{{\"ints\": {{\"UnlockedBook\": {b}, \"UnlockedLevel\": {l}, \"UnlockChecked\": 0}}, \"strings\": {{}}}}");
            var (exit, log) = WindowSmokeTests.RunDesktop(
                ["--mute", "--settings", settings, "--size", "400x300", "--level", $"{run.Book}/1", "--autoplay", "--frames", FramesFor(run.Book).ToString()],
                timeout: TimeSpan.FromMinutes(4), fewerRenderThreads: true);
            return (run, settings, exit, log);
        })).ToArray();
        foreach (var (run, settings, exit, log) in await Task.WhenAll(results))
        {
            output.WriteLine($"book {run.Book}: exit {exit}\n{log}");
            Assert.True(exit == 0, $"book {run.Book}: exit code {exit}\n{log}");
            Assert.Contains($"Autoplay: level {run.Book}/1 solved", log);
            Assert.DoesNotContain("could not be played", log);
            using var stored = JsonDocument.Parse(File.ReadAllText(Path.Combine(settings, "settings.json")));
            var ints = stored.RootElement.GetProperty("ints");
            var unlocked = (book: ints.GetProperty("UnlockedBook").GetInt32(), level: ints.GetProperty("UnlockedLevel").GetInt32());
            if (run.UnlockedBefore is { } before) Assert.Equal(before, unlocked);
            else
            {
                // The win unlocked the next level (autoplay may have gone on to win more of the book).
                Assert.Equal(run.Book, unlocked.book);
                Assert.True(unlocked.level >= 2, $"book {run.Book}: unlocked level {unlocked.level}");
            }
            // The game went on to the level after the one won, and autoplay with it.
            Assert.Equal(run.Book, ints.GetProperty("CurrentBook").GetInt32());
            Assert.True(ints.GetProperty("CurrentLevel").GetInt32() >= 2, $"book {run.Book}: current level {ints.GetProperty("CurrentLevel")}");
        }
    }
}
