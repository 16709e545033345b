/*
 * Checks the frame timing record: frames go in one at a time through Add, and come out as a JSON
 * summary or as one text line per frame. The summary tests parse the JSON and compare percentiles,
 * the longest frame and the allocated bytes. The last test covers writing both forms to disk,
 * where failure is told by a false result.
 */
using System.Text.Json;
using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class FrameStatsTests
{
    // (frame times in ms, p50, p90, p99, max)
    public static TheoryData<double[], double, double, double, double> Cases => new()
    {
        { Enumerable.Range(1, 100).Select(i => (double)i).Reverse().ToArray(), 50, 90, 99, 100 },
        // One long frame among many short ones shows at p99 and max only when it is more than 1 in 100.
        { Enumerable.Repeat(16.0, 199).Append(250.0).ToArray(), 16, 16, 16, 250 },
        { Enumerable.Repeat(16.0, 98).Concat([250.0, 250.0]).ToArray(), 16, 16, 250, 250 },
        { [7.25], 7.25, 7.25, 7.25, 7.25 },
        { [], 0, 0, 0, 0 },
    };

    /// <summary>
    /// Percentiles are frame times that really occurred, with nothing interpolated: for 1 to 100
    /// the p50 is 50, not 50.5. The first case arrives in descending order, so the result cannot
    /// depend on the order of adding. With 200 frames the p99 is the 198th smallest, still 16,
    /// though the maximum is 250. No frames at all gives zeros.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void The_summary_gives_count_percentiles_and_the_longest_frame(double[] times, double p50, double p90, double p99, double max)
    {
        var stats = new FrameStats();
        foreach (var t in times) stats.Add(t);
        using var json = JsonDocument.Parse(stats.ToJson());
        var root = json.RootElement;
        Assert.Equal(times.Length, root.GetProperty("count").GetInt32());
        Assert.Equal(p50, root.GetProperty("p50").GetDouble());
        Assert.Equal(p90, root.GetProperty("p90").GetDouble());
        Assert.Equal(p99, root.GetProperty("p99").GetDouble());
        Assert.Equal(max, root.GetProperty("max").GetDouble());
    }

    // (bytes allocated in each frame, all, in the later half); of an odd count the middle frame is in the later half.
    [Theory]
    [InlineData(new long[] { 4000, 96, 0, 0 }, 4096, 0)]
    [InlineData(new long[] { 4000, 0, 32, 0, 8 }, 4040, 40)]
    [InlineData(new long[] { 7 }, 7, 7)]
    [InlineData(new long[0], 0, 0)]
    public void The_summary_gives_the_bytes_allocated_in_all_and_in_the_later_half(long[] bytes, long all, long laterHalf)
    {
        var stats = new FrameStats();
        // The time is the same for each frame, so only the bytes vary. Five frames split at index
        // 2: 32 + 0 + 8 = 40 falls in the later half, and a single frame counts wholly there.
        foreach (var b in bytes) stats.Add(16, b);
        using var json = JsonDocument.Parse(stats.ToJson());
        Assert.Equal(all, json.RootElement.GetProperty("allocated").GetInt64());
        Assert.Equal(laterHalf, json.RootElement.GetProperty("allocatedLaterHalf").GetInt64());
    }

    [Fact]
    public void Each_frame_is_listed_in_order_with_its_time_and_bytes()
    {
        var stats = new FrameStats();
        stats.Add(183.25, 1_253_104);
        stats.Add(9.1234, 0);
        stats.Add(16.7, 48);
        // Numbering starts at 0, times are rounded to three decimals with a point, and the last
        // line ends in a newline as well.
        Assert.Equal("0 183.250 1253104\n1 9.123 0\n2 16.700 48\n", stats.ToLines());
        Assert.Equal("", new FrameStats().ToLines());
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_not_thrown()
    {
        using var folder = new TempFolder("fourfold-stats-");
        // An ordinary file stands where a folder would be needed, so nothing can be created
        // beneath it, whatever rights the test runs with.
        var blocker = Path.Combine(folder.FullName, "taken");
        File.WriteAllText(blocker, "");
        var stats = new FrameStats();
        stats.Add(1);
        Assert.False(stats.Write(Path.Combine(blocker, "stats.json")));
        Assert.False(stats.WriteTimes(Path.Combine(blocker, "times.txt")));
        // The folder "deep" does not exist yet, so Write has to create it before it can succeed.
        var good = Path.Combine(folder.FullName, "deep", "stats.json");
        Assert.True(stats.Write(good));
        Assert.Equal(1, JsonDocument.Parse(File.ReadAllText(good)).RootElement.GetProperty("count").GetInt32());
    }
}
