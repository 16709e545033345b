namespace Fourfold.Engine.Storage;

/// <summary>The device's persistent key-value store of ints and strings. Every write is saved at once.</summary>
public interface ISettingsStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    void DeleteAll();
}
