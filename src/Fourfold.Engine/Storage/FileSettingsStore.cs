using System.Text.Json;
using System.Text.Json.Nodes;
using Fourfold.Engine.Core;

namespace Fourfold.Engine.Storage;

/// <summary>
/// The settings store of the desktop: ints and strings in one JSON file, saved after every write.
/// A save writes a temporary file beside the real one, flushes it to disk and renames it over the
/// old file, so a crash at any moment leaves either the old or the new file, never half of one.
/// </summary>
public sealed class FileSettingsStore : ISettingsStore
{
    public const string DefaultFileName = "settings.json";
    const string TempSuffix = ".tmp";

    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();
    bool saveFailureReported;

    public FileSettingsStore(string directory, string fileName = DefaultFileName)
    {
        this.directory = directory;
        path = Path.Combine(directory, fileName);
        RemoveLeftoverTemporaryFiles();
        Load();
    }

    public string directory { get; }
    /// <summary>The settings file.</summary>
    public string path { get; }

    /// <summary>
    /// Where the game keeps its settings: %APPDATA%/Fourfold on Windows; elsewhere
    /// $XDG_CONFIG_HOME/fourfold, or ~/.config/fourfold when that is unset or not absolute.
    /// </summary>
    public static string DefaultDirectory() =>
        DefaultDirectory(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));

    public static string DefaultDirectory(Func<string, string?> environment, bool windows, string home, string appData)
    {
        if (windows)
        {
            var roaming = environment("APPDATA");
            return Path.Combine(string.IsNullOrEmpty(roaming) ? appData : roaming, "Fourfold");
        }
        var xdg = environment("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, "fourfold");
        var userHome = environment("HOME");
        return Path.Combine(string.IsNullOrEmpty(userHome) ? home : userHome, ".config", "fourfold");
    }

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value)
    {
        strings.Remove(key);
        ints[key] = value;
        Save();
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        ints.Remove(key);
        strings[key] = value;
        Save();
    }

    public void DeleteKey(string key)
    {
        if (ints.Remove(key) | strings.Remove(key)) Save();
    }

    public void DeleteAll()
    {
        ints.Clear();
        strings.Clear();
        Save();
    }

    void Load()
    {
        string text;
        try
        {
            if (!File.Exists(path)) return;
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            SetAside($"could not be read ({e.Message})");
            return;
        }

        try { Parse(text); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            ints.Clear();
            strings.Clear();
            SetAside($"is damaged ({e.Message})");
        }
    }

    void Parse(string text)
    {
        var root = JsonNode.Parse(text) as JsonObject ?? throw new FormatException("the file holds no object");
        if (root["ints"] is JsonObject intNode)
            foreach (var (key, value) in intNode)
                ints[key] = value?.GetValue<int>() ?? throw new FormatException($"'{key}' has no value");
        else if (root["ints"] is not null) throw new FormatException("'ints' is not an object");
        if (root["strings"] is JsonObject stringNode)
            foreach (var (key, value) in stringNode)
            {
                if (ints.ContainsKey(key)) throw new FormatException($"'{key}' is both an int and a string");
                strings[key] = value?.GetValue<string>() ?? throw new FormatException($"'{key}' has no value");
            }
        else if (root["strings"] is not null) throw new FormatException("'strings' is not an object");
    }

    /// <summary>Keeps a copy of a file we cannot use, so nothing the player had is thrown away, and starts from defaults.</summary>
    void SetAside(string problem)
    {
        var backup = $"{path}.bad-{DateTime.UtcNow:yyyyMMddTHHmmssfffZ}";
        string kept;
        try
        {
            File.Copy(path, backup, overwrite: false);
            kept = $"a copy is kept at {backup}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            kept = $"no copy could be kept ({e.Message})";
        }
        Log.Warning($"Settings file {path} {problem}; starting from defaults, {kept}.");
    }

    void Save()
    {
        var temp = $"{path}.{Guid.NewGuid():N}{TempSuffix}";
        try
        {
            Directory.CreateDirectory(directory);
            var bytes = JsonSerializer.SerializeToUtf8Bytes(new JsonObject
            {
                ["ints"] = new JsonObject(ints.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
                ["strings"] = new JsonObject(strings.Select(p => KeyValuePair.Create(p.Key, (JsonNode?)JsonValue.Create(p.Value)))),
            }, new JsonSerializerOptions { WriteIndented = true });
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            saveFailureReported = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            // The values stay in memory and the next write tries again; say so once, not on every write.
            if (!saveFailureReported) Log.Warning($"Settings could not be saved to {path}: {e.Message}");
            saveFailureReported = true;
        }
    }

    void RemoveLeftoverTemporaryFiles()
    {
        if (!Directory.Exists(directory)) return;
        try
        {
            foreach (var leftover in Directory.EnumerateFiles(directory, Path.GetFileName(path) + ".*" + TempSuffix))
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
