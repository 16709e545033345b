using System.Globalization;
using System.Text.Json;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Engine.Analytics;

/// <summary>
/// Keeps every event on this computer, one JSON object a line appended to a file:
/// <c>{"time": ISO-8601, "kind": "progression"|"design", "name": ..., "status"?: "start"|"complete", "value"?: number}</c>.
/// The file never grows past <see cref="MaxBytes"/>: when a line would take it over, the oldest
/// lines are dropped so that about three quarters of the limit is left, which keeps rewrites rare.
/// </summary>
public sealed class AnalyticsLog : IAnalytics
{
    public const string DefaultFileName = "analytics.jsonl";
    public const long DefaultMaxBytes = 1024 * 1024;

    readonly Func<DateTimeOffset> clock;
    bool failureReported;

    public AnalyticsLog(string path, long maxBytes = DefaultMaxBytes, Func<DateTimeOffset>? clock = null)
    {
        if (maxBytes < 256) throw new ArgumentOutOfRangeException(nameof(maxBytes), "the log needs room for a few lines");
        this.Path = path;
        this.MaxBytes = maxBytes;
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
    }

    public string Path { get; }
    public long MaxBytes { get; }

    public void Progression(ProgressionStatus status, string name) =>
        Append(Line(name, "progression", status == ProgressionStatus.Start ? "start" : "complete", null));

    public void Design(string name, double? value = null) => Append(Line(name, "design", null, value));

    byte[] Line(string name, string kind, string? status, double? value)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("time", clock().ToUniversalTime().ToString("yyyy-MM-ddTHH:mm:ss.fffZ", CultureInfo.InvariantCulture));
            json.WriteString("kind", kind);
            json.WriteString("name", name);
            if (status is not null) json.WriteString("status", status);
            // JSON has no NaN or infinity; such a value is left out rather than breaking the line.
            if (value is { } v && double.IsFinite(v)) json.WriteNumber("value", v);
            json.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    void Append(byte[] line)
    {
        try
        {
            if (global::System.IO.Path.GetDirectoryName(Path) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            // A pipe in the log's place would hang the game at the first event.
            var kind = SafeFile.Kind(Path);
            if (kind is FileKind.Directory or FileKind.Other) throw new UnsafeFileException("is not a regular file");
            long size = kind == FileKind.Regular ? new FileInfo(Path).Length : 0;
            if (size + line.Length > MaxBytes) Trim(line);
            else
            {
                using var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.Read);
                stream.Write(line);
            }
            failureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Play goes on without the record; say so once, not on every event.
            if (!failureReported) Log.Warning($"Analytics could not be written to {Path}: {e.Message}");
            failureReported = true;
        }
    }

    /// <summary>Rewrites the file as its newest whole lines plus <paramref name="line"/>, replacing it in one rename.</summary>
    void Trim(byte[] line)
    {
        long keep = Math.Max(0, MaxBytes * 3 / 4 - line.Length);
        byte[] tail = [];
        if (keep > 0 && File.Exists(Path))
        {
            using var old = new FileStream(Path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            long start = Math.Max(0, old.Length - keep);
            old.Seek(start, SeekOrigin.Begin);
            tail = new byte[old.Length - start];
            old.ReadExactly(tail);
            // Start on a line of its own: a cut through the middle of a line drops that line.
            if (start > 0)
            {
                int newline = Array.IndexOf(tail, (byte)'\n');
                tail = newline < 0 ? [] : tail[(newline + 1)..];
            }
        }
        var temp = $"{Path}.{Guid.NewGuid():N}.tmp";
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(tail);
                stream.Write(line);
            }
            File.Move(temp, Path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
