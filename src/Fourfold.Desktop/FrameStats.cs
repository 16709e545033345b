using System.Globalization;
using System.Text;

namespace Fourfold.Desktop;

/// <summary>
/// The times the frames took, each from its start to just after the buffer swap (the pacing wait
/// left out), summed up as JSON: how many, the 50th, 90th and 99th percentiles and the longest, in
/// milliseconds.
/// </summary>
public sealed class FrameStats
{
    readonly List<double> milliseconds = new();

    public int Count => milliseconds.Count;

    public void Add(double ms) => milliseconds.Add(ms);

    /// <summary>The smallest time that at least <paramref name="percent"/> % of the frames stay within (0 without frames).</summary>
    public double Percentile(double percent)
    {
        if (milliseconds.Count == 0) return 0;
        var sorted = milliseconds.Order().ToArray();
        int rank = (int)Math.Ceiling(percent / 100.0 * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string ToJson()
    {
        static string Ms(double v) => Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture);
        var max = milliseconds.Count == 0 ? 0 : milliseconds.Max();
        return new StringBuilder()
            .Append("{\"count\": ").Append(Count.ToString(CultureInfo.InvariantCulture))
            .Append(", \"p50\": ").Append(Ms(Percentile(50)))
            .Append(", \"p90\": ").Append(Ms(Percentile(90)))
            .Append(", \"p99\": ").Append(Ms(Percentile(99)))
            .Append(", \"max\": ").Append(Ms(max))
            .Append("}\n").ToString();
    }

    /// <summary>Writes the summary (its folder made first); false, and one error line, when that failed.</summary>
    public bool Write(string path)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, ToJson());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fourfold.Engine.Core.Log.Error($"Could not write the frame statistics to {path}: {e.Message}");
            return false;
        }
    }
}
