/*
 * Tests the analytics log by letting it write real files and reading them back, each line parsed
 * as a JSON document of its own. Every test works in its own temporary folder, which Dispose
 * removes afterwards. The tests cover the form of a line, the byte cap that pushes out the oldest
 * lines, and a path that cannot be written. That last test swaps the static Log.Sink, so the class
 * belongs to a collection whose tests do not run in parallel with one another.
 */
using System.Text.Json;
using Fourfold.Engine.Analytics;
using Fourfold.Engine.Core;

namespace Fourfold.Engine.Tests.Analytics;

[Collection("Log sink")]
public sealed class AnalyticsLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives each a separate folder.
    /// Only the name is made here: tests that do not create the folder rely on the log to do so.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-analytics-" + Guid.NewGuid().ToString("N"));
    string LogPath => Path.Combine(folder, AnalyticsLog.DefaultFileName);
    /// <summary>
    /// The offset is not zero, so a missing conversion would show: 12:30:05.250 at +02:00 must be
    /// written as 10:30:05.250Z.
    /// </summary>
    static readonly DateTimeOffset Noon = new(2026, 3, 14, 12, 30, 5, 250, TimeSpan.FromHours(2));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Clone detaches each element from its JsonDocument, so it does not depend on the document's
    /// lifetime. A line cut in half would throw here.
    /// </summary>
    static JsonElement[] Lines(string path) =>
        File.ReadAllLines(path).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToArray();

    [Fact]
    public void Each_event_is_one_line_of_json_in_utc_with_only_the_fields_it_has()
    {
        var log = new AnalyticsLog(LogPath, clock: () => Noon);
        log.Progression(ProgressionStatus.Complete, "Book0");
        log.Progression(ProgressionStatus.Start, "Book1");
        log.Design("Sound Off");
        log.Design("Hint_Reused_2", 7);
        log.Design("Odd \"quoted\" name", 0.5);

        var text = File.ReadAllText(LogPath);
        Assert.EndsWith("\n", text);
        Assert.Equal(
            """{"time":"2026-03-14T10:30:05.250Z","kind":"progression","name":"Book0","status":"complete"}""",
            text.Split('\n')[0]);
        var lines = Lines(LogPath);
        Assert.Equal(5, lines.Length);
        Assert.Equal(["progression", "progression", "design", "design", "design"], lines.Select(l => l.GetProperty("kind").GetString()));
        Assert.Equal("start", lines[1].GetProperty("status").GetString());
        // TryGetProperty would also succeed on a JSON null, so false means the field was left out
        // altogether.
        Assert.False(lines[2].TryGetProperty("status", out _));
        Assert.False(lines[2].TryGetProperty("value", out _));
        Assert.Equal(7, lines[3].GetProperty("value").GetDouble());
        Assert.Equal("Odd \"quoted\" name", lines[4].GetProperty("name").GetString());
        Assert.Equal(0.5, lines[4].GetProperty("value").GetDouble());
        Assert.All(lines, l => Assert.Equal(Noon.UtcDateTime, DateTime.Parse(l.GetProperty("time").GetString()!, null, System.Globalization.DateTimeStyles.AdjustToUniversal)));
    }

    [Fact]
    public void A_full_log_drops_its_oldest_lines_and_keeps_the_newest_whole()
    {
        const long Cap = 2000;
        var log = new AnalyticsLog(LogPath, maxBytes: Cap, clock: () => Noon);
        for (int i = 0; i < 300; i++)
        {
            log.Design("Event", i);
            // Checked after each event, so the file may not exceed the cap even between two
            // writes.
            Assert.True(new FileInfo(LogPath).Length <= Cap);
        }
        var values = Lines(LogPath).Select(l => (int)l.GetProperty("value").GetDouble()).ToArray();
        // The newest event is the last line, the lines run on without a gap, and the oldest went.
        Assert.Equal(299, values[^1]);
        // If the first line left were 275, the 25 lines would have to read 275 to 299 in order.
        Assert.Equal(Enumerable.Range(values[0], values.Length), values);
        Assert.True(values[0] > 0);
        // Guards against a trim that keeps next to nothing: at about 80 bytes a line, some 25
        // lines fit in 2000 bytes.
        Assert.True(values.Length > 10);
        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
    }

    [Fact]
    public void A_log_already_over_the_cap_is_cut_back_to_whole_lines_on_the_next_event()
    {
        Directory.CreateDirectory(folder);
        // 500 lines of 32 to 34 bytes make about 16,900 bytes, far over the cap of 1000 before the
        // log is opened.
        File.WriteAllText(LogPath, string.Concat(Enumerable.Range(0, 500).Select(i => $"{{\"kind\":\"design\",\"name\":\"old{i}\"}}\n")));
        var log = new AnalyticsLog(LogPath, maxBytes: 1000, clock: () => Noon);
        log.Design("new");
        var lines = Lines(LogPath);
        Assert.True(new FileInfo(LogPath).Length <= 1000);
        Assert.Equal("new", lines[^1].GetProperty("name").GetString());
        // The newest old line must directly precede the new one, which shows that the cut was made
        // at the front.
        Assert.Equal("old499", lines[^2].GetProperty("name").GetString());
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("pipe")]
    public async Task A_log_that_cannot_be_written_is_reported_once_and_play_goes_on(string inItsPlace)
    {
        Directory.CreateDirectory(folder);
        if (inItsPlace == "folder") Directory.CreateDirectory(LogPath);
        else if (OperatingSystem.IsWindows()) return;
        else using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", LogPath)) await mkfifo.WaitForExitAsync();
        var lines = new List<string>();
        var old = Log.Sink;
        // The sink is shared by the whole process, so only lines naming this test's folder are
        // collected and the rest pass on to the old sink.
        Log.Sink = line => { if (line.Contains(folder)) lines.Add(line); else old(line); };
        try
        {
            var log = new AnalyticsLog(LogPath);
            // Writing into a pipe nobody reads would wait for ever.
            await Task.Run(() =>
            {
                log.Design("a");
                log.Progression(ProgressionStatus.Start, "Book0");
            }).WaitAsync(TimeSpan.FromSeconds(10));
        }
        finally { Log.Sink = old; }
        // Two events failed, yet only the first may be reported.
        Assert.Single(lines);
    }
}
