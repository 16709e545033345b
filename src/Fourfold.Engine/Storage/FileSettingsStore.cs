using System.Buffers;
using System.Text.Json;
using Fourfold.Engine.Core;

namespace Fourfold.Engine.Storage;

/// <summary>
/// The settings store of the desktop: ints and strings in one JSON file, saved after every write.
/// The player's progress lives here, so the store's first duty is never to lose it:
/// <list type="bullet">
/// <item>A save writes a temporary file beside the real one, flushes it, renames it over the old
/// file and syncs the folder, so a crash or power cut leaves either the old or the new file.</item>
/// <item>Saves take a lock file and re-read the file first, laying only this store's own writes
/// over it, so another window of the game on the same folder never has its changes undone; the
/// merge rule given by the game keeps progress from going back.</item>
/// <item>A damaged file gives up only the values that are damaged; the original is copied aside
/// (and never deleted). A file that is there but cannot be read is never written over: the game
/// runs on defaults in memory and says so.</item>
/// </list>
/// </summary>
public sealed class FileSettingsStore : IGuardedSettingsStore
{
    public const string DefaultFileName = "settings.json";
    /// <summary>Far above anything the game writes (a few hundred bytes); a larger file is not ours.</summary>
    public const long MaxFileBytes = 1 << 20;
    const string TempSuffix = ".tmp";
    const string LockSuffix = ".lock";
    const int LockAttempts = 100;
    const int LockRetryMilliseconds = 20;

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();
    /// <summary>Keys set or deleted here since the file was last read: the ones a save lays over the file.</summary>
    readonly HashSet<string> written = new();
    readonly ISettingsMerge? merge;
    bool wiped;
    /// <summary>The file's bytes as this store last read or wrote them: a save that finds others knows another window saved.</summary>
    byte[]? knownBytes;
    int batchDepth;
    bool batchLowering;
    bool savePending;
    bool saveFailing;
    bool noticePending;

    public FileSettingsStore(string directory, string fileName = DefaultFileName, ISettingsMerge? merge = null)
    {
        this.Directory = directory;
        this.merge = merge;
        Path = global::System.IO.Path.Combine(directory, fileName);
        Load();
        if (!Blocked && FolderProblem(directory) is { } problem)
        {
            Log.Warning($"Settings folder {directory} cannot be used ({problem}); progress will not be kept.");
            saveFailing = true;
            noticePending = true;
        }
        if (!Blocked && !saveFailing) RemoveLeftoverTemporaryFiles();
    }

    public string Directory { get; }
    /// <summary>The settings file.</summary>
    public string Path { get; }

    /// <summary>True when the file is there but could not be read: the store runs on what it has in memory and never writes over the file.</summary>
    public bool Blocked { get; private set; }

    /// <summary>
    /// Where the game keeps its settings: %APPDATA%/Fourfold on Windows; elsewhere
    /// $XDG_CONFIG_HOME/fourfold, or ~/.config/fourfold when that is unset or not absolute.
    /// </summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    public static string DefaultDirectory(Func<string, string?> environment, bool windows, string home, string appData) =>
        UserFolder.For(environment, windows, home, appData, "APPDATA", "XDG_CONFIG_HOME", ".config");

    /// <summary>Why settings cannot be kept in <paramref name="folder"/> (created when missing), or null when they can.</summary>
    public static string? FolderProblem(string folder)
    {
        if (string.IsNullOrWhiteSpace(folder)) return "no folder given";
        switch (SafeFile.Kind(folder))
        {
            case FileKind.Regular:
            case FileKind.Other:
                return "it names a file, not a folder";
        }
        var probe = global::System.IO.Path.Combine(folder, $".probe-{Guid.NewGuid():N}{TempSuffix}");
        try
        {
            global::System.IO.Directory.CreateDirectory(folder);
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return e is UnauthorizedAccessException ? "it cannot be written" : e.Message;
        }
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        written.Add(key);
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        written.Add(key);
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key))
        {
            written.Add(key);
            Save();
        }
    }

    /// <summary>Wipes the store: the next save writes what this store holds and nothing of the file's.</summary>
    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        written.Clear();
        wiped = true;
        Save();
    }

    public IDisposable Batch(bool lowering = false)
    {
        batchDepth++;
        batchLowering |= lowering;
        return new BatchScope(this);
    }

    public bool TakeUnsavedNotice()
    {
        if (!noticePending) return false;
        noticePending = false;
        return true;
    }

    sealed class BatchScope(FileSettingsStore store) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--store.batchDepth > 0) return;
            if (store.savePending) store.Save();
            store.batchLowering = false;
        }
    }

    // ---- Reading ----

    /// <summary>What a file held: the values that could be read and what was wrong with the rest.</summary>
    sealed class Snapshot
    {
        public readonly Dictionary<string, int> Ints = new();
        public readonly Dictionary<string, string> Strings = new();
        public readonly List<string> ProblemList = new();
        public string Problems => ProblemList.Count <= 3 ? string.Join("; ", ProblemList) : string.Join("; ", ProblemList.Take(3)) + $"; and {ProblemList.Count - 3} more";
    }

    enum ReadOutcome { Missing, Read, TooLarge, Unreadable }

    ReadOutcome ReadFile(out Snapshot snapshot, out byte[] bytes, out string reason)
    {
        snapshot = new Snapshot();
        bytes = [];
        reason = "";
        try
        {
            bytes = SafeFile.ReadAllBytes(Path, MaxFileBytes);
        }
        catch (FileNotFoundException) { return ReadOutcome.Missing; }
        catch (DirectoryNotFoundException) { return ReadOutcome.Missing; }
        catch (UnsafeFileException e) when (e.Message.StartsWith("is larger", StringComparison.Ordinal))
        {
            reason = e.Message;
            return ReadOutcome.TooLarge;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            return ReadOutcome.Unreadable;
        }
        snapshot = Parse(bytes);
        return ReadOutcome.Read;
    }

    void Load()
    {
        var outcome = ReadFile(out var snapshot, out var bytes, out var reason);
        switch (outcome)
        {
            case ReadOutcome.Missing:
                return;
            case ReadOutcome.Unreadable:
                Block($"cannot be read ({reason})");
                return;
            case ReadOutcome.TooLarge:
                if (MoveAside(out var moved, out var why))
                    Log.Warning($"Settings file {Path} {reason}; starting from defaults, the file is kept at {moved}.");
                else
                    Block($"{reason} and could not be moved aside ({why})");
                return;
        }
        foreach (var (k, v) in snapshot.Ints) ints[k] = v;
        foreach (var (k, v) in snapshot.Strings) strings[k] = v;
        knownBytes = bytes;
        if (snapshot.ProblemList.Count == 0) return;
        if (KeepCopy(bytes, out var copy, out var failure))
            Log.Warning($"Settings file {Path} is damaged ({snapshot.Problems}); kept what could be read, a copy of the file is at {copy}.");
        else
            // Without a copy the original is the only record of what was lost: leave it alone.
            Block($"is damaged ({snapshot.Problems}) and no copy could be kept ({failure})");
    }

    void Block(string problem)
    {
        Blocked = true;
        noticePending = true;
        Log.Warning($"Settings file {Path} {problem}; the game runs on defaults and will not write over it.");
    }

    /// <summary>
    /// Reads every value that is sound and notes the rest: a value of the wrong kind loses only its
    /// key, a repeated key keeps its last value, and a file cut short keeps what came before the cut.
    /// </summary>
    static Snapshot Parse(byte[] bytes)
    {
        var snapshot = new Snapshot();
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { MaxDepth = 16 });
        try
        {
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
            {
                snapshot.ProblemList.Add("it holds no object");
                return snapshot;
            }
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                var section = reader.GetString() ?? "";
                reader.Read();
                bool isInts = section == "ints", isStrings = section == "strings";
                if (!(isInts || isStrings) || reader.TokenType != JsonTokenType.StartObject)
                {
                    snapshot.ProblemList.Add($"{Printable.Quote(section, 40)} is not a section of settings");
                    reader.Skip();
                    continue;
                }
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    var key = reader.GetString() ?? "";
                    reader.Read();
                    if (snapshot.Ints.Remove(key) | snapshot.Strings.Remove(key))
                        snapshot.ProblemList.Add($"{Printable.Quote(key, 40)} appears more than once");
                    // A number that runs into the end of the file may have been cut short ("1" of "15").
                    bool cut = reader.TokenType == JsonTokenType.Number && reader.BytesConsumed == bytes.Length;
                    if (isInts && reader.TokenType == JsonTokenType.Number && !cut && reader.TryGetInt32(out var number))
                        snapshot.Ints[key] = number;
                    else if (isStrings && reader.TokenType == JsonTokenType.String)
                        snapshot.Strings[key] = reader.GetString() ?? "";
                    else
                    {
                        snapshot.ProblemList.Add($"{Printable.Quote(key, 40)} holds {(isInts ? "no whole number" : "no text")}");
                        reader.Skip();
                    }
                }
            }
            // Anything after the closing brace is damage too.
            while (reader.Read()) { }
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException)
        {
            snapshot.ProblemList.Add($"it breaks off after {reader.BytesConsumed} bytes");
        }
        return snapshot;
    }

    /// <summary>The file's bytes, written by hand: the serializer and its node types, loaded and compiled for two flat objects, held about 2 MB in the game.</summary>
    static byte[] Serialize(Dictionary<string, int> ints, Dictionary<string, string> strings)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteStartObject("ints");
            foreach (var (key, value) in ints) json.WriteNumber(key, value);
            json.WriteEndObject();
            json.WriteStartObject("strings");
            foreach (var (key, value) in strings) json.WriteString(key, value);
            json.WriteEndObject();
            json.WriteEndObject();
        }
        return buffer.WrittenSpan.ToArray();
    }

    string NewAsideName()
    {
        var stamp = $"{Path}.bad-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        var name = stamp;
        for (int i = 1; File.Exists(name) || global::System.IO.Directory.Exists(name); i++) name = $"{stamp}-{i}";
        return name;
    }

    byte[]? keptAside;

    bool KeepCopy(byte[] bytes, out string copy, out string failure)
    {
        copy = NewAsideName();
        failure = "";
        try
        {
            using var stream = new FileStream(copy, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
            keptAside = bytes;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            return false;
        }
    }

    bool MoveAside(out string moved, out string failure)
    {
        moved = NewAsideName();
        failure = "";
        try
        {
            File.Move(Path, moved, overwrite: false);
            SafeFile.SyncDirectory(Directory);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            failure = e is UnauthorizedAccessException ? "permission denied" : e.Message;
            return false;
        }
    }

    // ---- Saving ----

    void Save()
    {
        if (batchDepth > 0)
        {
            savePending = true;
            return;
        }
        savePending = false;
        // Nothing the game holds may replace a file it could not read.
        if (Blocked) return;
        var temp = $"{Path}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            global::System.IO.Directory.CreateDirectory(Directory);
            using (AcquireLock())
            {
                bool changedElsewhere = false;
                var disk = wiped ? new Snapshot() : ReadForMerge(out changedElsewhere);
                Dictionary<string, int> mergedInts;
                Dictionary<string, string> mergedStrings;
                if (!changedElsewhere)
                {
                    // Nobody else saved since this store last read or wrote the file: what it holds is the truth.
                    mergedInts = new Dictionary<string, int>(ints);
                    mergedStrings = new Dictionary<string, string>(strings);
                }
                else
                {
                    mergedInts = new Dictionary<string, int>(disk.Ints);
                    mergedStrings = new Dictionary<string, string>(disk.Strings);
                    foreach (var key in written)
                    {
                        mergedInts.Remove(key);
                        mergedStrings.Remove(key);
                        if (ints.TryGetValue(key, out var i)) mergedInts[key] = i;
                        else if (strings.TryGetValue(key, out var s)) mergedStrings[key] = s;
                    }
                    if (merge is not null && !batchLowering) merge.Merge(disk.Ints, mergedInts, written);
                    foreach (var key in mergedInts.Keys) mergedStrings.Remove(key);
                }

                var bytes = Serialize(mergedInts, mergedStrings);
                using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                {
                    stream.Write(bytes);
                    stream.Flush(flushToDisk: true);
                }
                File.Move(temp, Path, overwrite: true);
                SafeFile.SyncDirectory(Directory);
                knownBytes = bytes;

                // The store now shows the file: what other windows saved is taken in.
                ints.Clear();
                strings.Clear();
                foreach (var (k, v) in mergedInts) ints[k] = v;
                foreach (var (k, v) in mergedStrings) strings[k] = v;
                written.Clear();
                wiped = false;
            }
            saveFailing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // The values stay in memory and the next write tries again; say so once, not on every write.
            if (!saveFailing)
            {
                Log.Warning($"Settings could not be saved to {Path}: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}");
                noticePending = true;
            }
            saveFailing = true;
        }
    }

    /// <summary>
    /// The file as it is now, for a save to lay its writes over, and whether another writer changed
    /// it since this store last read or wrote it; raises when it must not be written over. A file
    /// gone or set aside is no one's writing: the store's own values are saved whole.
    /// </summary>
    Snapshot ReadForMerge(out bool changedElsewhere)
    {
        changedElsewhere = false;
        switch (ReadFile(out var snapshot, out var bytes, out var reason))
        {
            case ReadOutcome.Missing:
                return snapshot;
            case ReadOutcome.Unreadable:
                throw new IOException($"the file can no longer be read ({reason}), so it is left as it is");
            case ReadOutcome.TooLarge:
                if (!MoveAside(out _, out var why)) throw new IOException($"the file {reason} and could not be moved aside ({why})");
                return new Snapshot();
        }
        // A damaged file already copied aside (at the start, or by the last save) needs no second copy.
        if (snapshot.ProblemList.Count > 0 && !(keptAside is not null && bytes.AsSpan().SequenceEqual(keptAside)))
        {
            if (!KeepCopy(bytes, out var copy, out var failure))
                throw new IOException($"the file is damaged and no copy could be kept ({failure})");
            Log.Warning($"Settings file {Path} was damaged ({snapshot.Problems}); kept what could be read, a copy of the file is at {copy}.");
        }
        changedElsewhere = knownBytes is null || !bytes.AsSpan().SequenceEqual(knownBytes);
        return snapshot;
    }

    /// <summary>
    /// The lock all windows on this folder take around their read-and-replace. The lock file stays
    /// (removing it would let two windows lock different files); the system frees the lock when its
    /// holder dies. When another holder keeps it too long the save goes ahead unlocked: a late merge
    /// is better than a lost write.
    /// </summary>
    FileStream? AcquireLock()
    {
        var lockPath = Path + LockSuffix;
        for (int attempt = 1; ; attempt++)
        {
            try { return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None); }
            catch (IOException) when (File.Exists(lockPath))
            {
                if (attempt == LockAttempts)
                {
                    Log.Warning($"Settings lock {lockPath} is held elsewhere; saving without it.");
                    return null;
                }
                Thread.Sleep(LockRetryMilliseconds);
            }
        }
    }

    void RemoveLeftoverTemporaryFiles()
    {
        try
        {
            // Under the lock: a temporary file of a save in progress in another window is not a leftover.
            using (AcquireLock())
                foreach (var leftover in global::System.IO.Directory.EnumerateFiles(Directory, global::System.IO.Path.GetFileName(Path) + ".*" + TempSuffix))
                    TryDelete(leftover);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    static void TryDelete(string file)
    {
        try { File.Delete(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
