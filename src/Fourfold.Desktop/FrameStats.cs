using System.Globalization;
using System.Text;

namespace Fourfold.Desktop;

/// <summary>
/// The times the frames took, each from its start to just after the buffer swap (the pacing wait
/// left out), summed up as JSON: how many, the 50th, 90th and 99th percentiles and the longest, in
/// milliseconds; and the bytes the main thread allocated in them, in all and in the later half of the
/// frames (where a run that has settled should show none).
/// </summary>
public sealed class FrameStats
{
    readonly List<double> milliseconds = new();
    readonly List<long> allocated = new();

    public int Count => milliseconds.Count;

    public void Add(double ms, long bytes = 0)
    {
        milliseconds.Add(ms);
        allocated.Add(bytes);
    }

    /// <summary>The bytes allocated in all the frames, or in the later half of them (the middle one counted with the later when odd).</summary>
    public long Allocated(bool laterHalf = false)
    {
        long sum = 0;
        for (int i = laterHalf ? allocated.Count / 2 : 0; i < allocated.Count; i++) sum += allocated[i];
        return sum;
    }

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
            .Append(", \"allocated\": ").Append(Allocated().ToString(CultureInfo.InvariantCulture))
            .Append(", \"allocatedLaterHalf\": ").Append(Allocated(laterHalf: true).ToString(CultureInfo.InvariantCulture))
            .Append("}\n").ToString();
    }

    /// <summary>Each frame on a line of its own: its number from 0, its time in milliseconds and the bytes it allocated.</summary>
    public string ToLines()
    {
        var text = new StringBuilder();
        for (int i = 0; i < milliseconds.Count; i++)
            text.Append(i.ToString(CultureInfo.InvariantCulture)).Append(' ')
                .Append(Math.Round(milliseconds[i], 3).ToString("0.000", CultureInfo.InvariantCulture)).Append(' ')
                .Append(allocated[i].ToString(CultureInfo.InvariantCulture)).Append('\n');
        return text.ToString();
    }

    /// <summary>Writes the summary (its folder made first); false, and one error line, when that failed.</summary>
    public bool Write(string path) => WriteText(path, ToJson());

    /// <summary>Writes the frames one a line (see <see cref="ToLines"/>), as <see cref="Write"/> does the summary.</summary>
    public bool WriteTimes(string path) => WriteText(path, ToLines());

    static bool WriteText(string path, string text)
    {
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            File.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Fourfold.Engine.Core.Log.Error($"Could not write the frame statistics to {path}: {e.Message}");
            return false;
        }
    }
}
