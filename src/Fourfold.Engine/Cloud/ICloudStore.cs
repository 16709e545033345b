namespace Fourfold.Engine.Cloud;

/// <summary>
/// A key-value store of numbers that follows the player from one computer to another, and the
/// account that opens it. A key never written reads as absent; whole numbers are stored as doubles.
/// </summary>
public interface ICloudStore
{
    /// <summary>Where the store lives, as the player would recognise it.</summary>
    string Location { get; }

    /// <summary>Whether the store can be read and written now.</summary>
    bool IsSignedIn { get; }

    /// <summary>Opens the account; <paramref name="completion"/> hears whether it worked and, if not, why.</summary>
    void SignIn(Action<bool, string> completion);

    /// <summary>Every stored number, read at one moment; null when the store cannot be read at all.</summary>
    IReadOnlyDictionary<string, double>? Read();

    /// <summary>Stores the values together, keeping the other keys; false when nothing could be written.</summary>
    bool SetDoubles(IReadOnlyList<KeyValuePair<string, double>> values);

    /// <summary>Removes a key; false when the store could not be changed.</summary>
    bool RemoveKey(string key);

    /// <summary>Raised from <see cref="Poll"/> when the store has (re)loaded: once at first, then whenever its contents change from outside.</summary>
    event Action<bool>? StoreReady;

    /// <summary>Called now and then on the main thread; raises <see cref="StoreReady"/> when there is news.</summary>
    void Poll();
}

/// <summary>A store kept in memory, signed in from the start: the default of a world with no cloud of its own.</summary>
public sealed class MemoryCloudStore : ICloudStore
{
    readonly Dictionary<string, double> values = new();
    bool announced;

    public string Location => "memory";
    public bool IsSignedIn => true;
    public event Action<bool>? StoreReady;

    public void SignIn(Action<bool, string> completion) => completion(true, "");
    public IReadOnlyDictionary<string, double>? Read() => new Dictionary<string, double>(values);

    public bool SetDoubles(IReadOnlyList<KeyValuePair<string, double>> pairs)
    {
        foreach (var (key, value) in pairs) values[key] = value;
        return true;
    }

    public bool RemoveKey(string key)
    {
        values.Remove(key);
        return true;
    }

    public void Poll()
    {
        if (announced || StoreReady is null) return;
        announced = true;
        StoreReady(true);
    }
}
