/*
 * Provides the analytics and cloud services that the menu tests hand to the game.
 * RecordingAnalytics turns a call into one line of text in Events. CountingCloud wraps a
 * MemoryCloudStore, counts the calls made through it, and lets a test refuse the sign-in or the
 * reading, even halfway through a run.
 */
using Fourfold.Engine.Analytics;
using Fourfold.Engine.Cloud;

namespace Fourfold.Game.Tests.Menus;

/// <summary>Keeps every event in order, as the log would hold them.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public readonly List<string> Events = new();

    public void Progression(ProgressionStatus status, string name) => Events.Add($"{status} {name}");

    /// <summary>
    /// With a value the line reads like "Hint_Reused_0 = 9"; without one the name stands alone.
    /// </summary>
    public void Design(string name, double? value = null) => Events.Add(value is { } v ? $"{name} = {v}" : name);
}

/// <summary>A cloud in memory that counts what is asked of it and can refuse the sign-in or the reading.</summary>
public sealed class CountingCloud : ICloudStore
{
    readonly MemoryCloudStore inner = new();

    public bool SignedIn = true;
    public bool Readable = true;
    public int Reads, Writes, SignIns;

    public CountingCloud(double? level = null, double? book = null)
    {
        // Seeds the inner store directly, so Writes stays 0; a null leaves its key out.
        if (level is { } l) inner.SetDoubles([new("Level_Key", l)]);
        if (book is { } b) inner.SetDoubles([new("Book_Key", b)]);
    }

    /// <summary>
    /// Goes past Readable and the counters, so a test can look without changing what it measures.
    /// </summary>
    public IReadOnlyDictionary<string, double> Values => inner.Read()!;
    public string Location => "/home/player/Sync/fourfold";
    public bool IsSignedIn => SignedIn && Readable;

    public event Action<bool>? StoreReady
    {
        add => inner.StoreReady += value;
        remove => inner.StoreReady -= value;
    }

    public void SignIn(Action<bool, string> completion)
    {
        SignIns++;
        // Answers within the call, before SignIn returns.
        completion(IsSignedIn, IsSignedIn ? "" : "refused");
    }

    public IReadOnlyDictionary<string, double>? Read()
    {
        Reads++;
        return Readable ? inner.Read() : null;
    }

    public bool SetDoubles(IReadOnlyList<KeyValuePair<string, double>> pairs)
    {
        // Writing is counted but not refused, even when signed out.
        Writes++;
        return inner.SetDoubles(pairs);
    }

    public bool RemoveKey(string key)
    {
        Writes++;
        return inner.RemoveKey(key);
    }

    public void Poll() => inner.Poll();
}
