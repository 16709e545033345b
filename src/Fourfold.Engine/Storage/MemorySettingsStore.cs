/*
 * Keeps ints and strings in separate dictionaries, and each setter removes the key from the other
 * one, so a key holds one type at a time.
 */
namespace Fourfold.Engine.Storage;

/// <summary>A store that lives only as long as the process (tests, tools).</summary>
public sealed class MemorySettingsStore : ISettingsStore
{
    readonly Dictionary<string, int> ints = new();
    readonly Dictionary<string, string> strings = new();

    public bool HasKey(string key) => ints.ContainsKey(key) || strings.ContainsKey(key);
    /// <summary>
    /// A key last written as a string is gone from ints, so this returns the default and does not
    /// parse the text.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) { strings.Remove(key); ints[key] = value; }
    public string GetString(string key, string defaultValue = "") => strings.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) { ints.Remove(key); strings[key] = value; }
    public void DeleteKey(string key) { ints.Remove(key); strings.Remove(key); }
    public void DeleteAll() { ints.Clear(); strings.Clear(); }
}
