using Fourfold.Engine.Analytics;
using Fourfold.Engine.Cloud;

namespace Fourfold.Game.Tests.Menus;

/// <summary>Keeps every event in order, as the log would hold them.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> events = new();

    public void Progression(ProgressionStatus status, string name) => events.Add($"{status} {name}");

    public void Design(string name, double? value = null) => events.Add(value is { } v ? $"{name} = {v}" : name);
}

/// <summary>A cloud in memory that counts what is asked of it and can refuse the sign-in or the reading.</summary>
public sealed class CountingCloud : ICloudStore
{
    readonly MemoryCloudStore inner = new();

    public bool signedIn = true;
    public bool readable = true;
    public int reads, writes, signIns;

    public CountingCloud(double? level = null, double? book = null)
    {
        if (level is { } l) inner.SetDoubles([new("Level_Key", l)]);
        if (book is { } b) inner.SetDoubles([new("Book_Key", b)]);
    }

    public IReadOnlyDictionary<string, double> values => inner.Read()!;
    public string location => "/home/player/Sync/fourfold";
    public bool isSignedIn => signedIn && readable;

    public event Action<bool>? storeReady
    {
        add => inner.storeReady += value;
        remove => inner.storeReady -= value;
    }

    public void SignIn(Action<bool, string> completion)
    {
        signIns++;
        completion(isSignedIn, isSignedIn ? "" : "refused");
    }

    public IReadOnlyDictionary<string, double>? Read()
    {
        reads++;
        return readable ? inner.Read() : null;
    }

    public bool SetDoubles(IReadOnlyList<KeyValuePair<string, double>> pairs)
    {
        writes++;
        return inner.SetDoubles(pairs);
    }

    public bool RemoveKey(string key)
    {
        writes++;
        return inner.RemoveKey(key);
    }

    public void Poll() => inner.Poll();
}
