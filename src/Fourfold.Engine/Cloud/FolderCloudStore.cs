using System.Globalization;
using System.Text.Json;
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Engine.Cloud;

/// <summary>
/// The cloud of a desktop: a folder the player keeps in step between computers with whatever
/// they sync files with. The numbers live in <c>cloud.json</c> (<c>{"Level_Key": 9, "Book_Key": 2}</c>).
/// "Signed in" means the folder exists, or can be made, and takes writes, and its file is readable.
/// A damaged file (not JSON, not numbers, too large) reads as no keys and is moved aside
/// (<c>cloud.json.bad-&lt;time&gt;</c>) before a write replaces it; one that cannot be read at all (no
/// permission, a folder, a pipe or a device in its place) means not signed in and is never written over. Every write replaces the file in one rename, so the sync never sees half of one.
/// </summary>
public sealed class FolderCloudStore : ICloudStore
{
    public const string FileName = "cloud.json";
    /// <summary>A real file holds two or three numbers; anything far larger is not ours.</summary>
    public const long MaxBytes = 64 * 1024;
    const string TempSuffix = ".tmp";

    readonly Func<DateTimeOffset> clock;
    (long length, DateTime written)? lastSeen;
    bool announced;

    public FolderCloudStore(string folder, Func<DateTimeOffset>? clock = null)
    {
        this.Folder = global::System.IO.Path.GetFullPath(folder);
        Path = global::System.IO.Path.Combine(this.Folder, FileName);
        this.clock = clock ?? (() => DateTimeOffset.UtcNow);
        RemoveLeftoverTemporaryFiles();
    }

    public string Folder { get; }
    public string Path { get; }
    public string Location => Folder;
    public event Action<bool>? StoreReady;

    enum State { Absent, Good, Damaged, Unreadable }

    public bool IsSignedIn => Problem() is null;

    public void SignIn(Action<bool, string> completion)
    {
        var problem = Problem();
        completion(problem is null, problem ?? "");
    }

    /// <summary>Why the store cannot be used now, or null when it can.</summary>
    string? Problem()
    {
        try
        {
            Directory.CreateDirectory(Folder);
            var probe = global::System.IO.Path.Combine(Folder, $".{FileName}.{Guid.NewGuid():N}{TempSuffix}");
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return $"the folder {Folder} cannot be written: {e.Message}";
        }
        var (state, _, why) = Load();
        return state == State.Unreadable ? why : null;
    }

    public IReadOnlyDictionary<string, double>? Read()
    {
        var (state, values, why) = Load();
        if (state == State.Unreadable)
        {
            Log.Warning($"Cloud file {Path} cannot be read: {why}");
            return null;
        }
        return values;
    }

    public bool SetDoubles(IReadOnlyList<KeyValuePair<string, double>> pairs) => Change(values =>
    {
        foreach (var (key, value) in pairs)
        {
            if (!double.IsFinite(value)) throw new ArgumentException($"'{key}' must be a finite number, not {value}.");
            values[key] = value;
        }
        return true;
    });

    public bool RemoveKey(string key) => Change(values => values.Remove(key));

    public void Poll()
    {
        if (StoreReady is null) return;
        var stamp = Stamp();
        if (announced && stamp == lastSeen) return;
        announced = true;
        lastSeen = stamp;
        StoreReady(true);
    }

    /// <summary>Reads the file, lets <paramref name="change"/> edit its numbers and writes them back when it says they changed.</summary>
    bool Change(Func<Dictionary<string, double>, bool> change)
    {
        var (state, values, why) = Load();
        if (state == State.Unreadable)
        {
            Log.Warning($"Cloud file {Path} is left alone: it cannot be read ({why}).");
            return false;
        }
        if (!change(values) && state != State.Damaged) return true;
        try
        {
            Directory.CreateDirectory(Folder);
            if (state == State.Damaged) SetAside();
            Write(values);
            lastSeen = Stamp();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Cloud file {Path} could not be written: {e.Message}");
            return false;
        }
    }

    (State state, Dictionary<string, double> values, string why) Load()
    {
        var values = new Dictionary<string, double>();
        try
        {
            switch (SafeFile.Kind(Path))
            {
                case FileKind.Missing: return (State.Absent, values, "");
                case FileKind.Directory: return (State.Unreadable, values, "a folder stands in its place");
                // A pipe would hang the read and a device never end: not a file of ours, so never opened or replaced.
                case FileKind.Other: return (State.Unreadable, values, "it is not a regular file");
            }
            byte[] bytes;
            try { bytes = SafeFile.ReadAllBytes(Path, MaxBytes); }
            catch (UnsafeFileException e) { return (State.Damaged, values, e.Message); }
            catch (FileNotFoundException) { return (State.Absent, values, ""); }
            return Parse(bytes, values) is { } problem ? (State.Damaged, new Dictionary<string, double>(), problem) : (State.Good, values, "");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (State.Unreadable, values, e.Message);
        }
    }

    static string? Parse(byte[] bytes, Dictionary<string, double> values)
    {
        try
        {
            using var document = JsonDocument.Parse(bytes);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return "it holds no object";
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind != JsonValueKind.Number || !property.Value.TryGetDouble(out var value) || !double.IsFinite(value))
                    return $"'{property.Name}' is not a number";
                values[property.Name] = value;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    void SetAside()
    {
        var stamp = clock().ToUniversalTime().ToString("yyyyMMddTHHmmssfffZ", CultureInfo.InvariantCulture);
        var backup = $"{Path}.bad-{stamp}";
        for (int n = 2; File.Exists(backup) || Directory.Exists(backup); n++) backup = $"{Path}.bad-{stamp}-{n}";
        File.Move(Path, backup);
        Log.Warning($"Cloud file {Path} was damaged; it is kept at {backup}.");
    }

    void Write(Dictionary<string, double> values)
    {
        var temp = global::System.IO.Path.Combine(Folder, $".{FileName}.{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    foreach (var (key, value) in values) json.WriteNumber(key, value);
                    json.WriteEndObject();
                }
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            SafeFile.SyncDirectory(Folder);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    (long, DateTime)? Stamp()
    {
        try
        {
            return Target() is { Exists: true } info ? (info.Length, info.LastWriteTimeUtc) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The file itself, or the file a link in its place finally points at.</summary>
    FileInfo? Target()
    {
        // Kept and refreshed: the file is looked at every second while a screen runs, and a new one each time is garbage.
        var info = watched ??= new FileInfo(Path);
        info.Refresh();
        return info.LinkTarget is null ? info : info.ResolveLinkTarget(returnFinalTarget: true) as FileInfo;
    }

    FileInfo? watched;

    void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            if (!Directory.Exists(Folder)) return;
            foreach (var leftover in Directory.EnumerateFiles(Folder, $".{FileName}.*{TempSuffix}")) TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
