namespace Fourfold.Engine.Storage;

/// <summary>
/// Decides what a save writes when the file may have been changed by someone else (another window
/// of the game) since this store last read it.
/// </summary>
public interface ISettingsMerge
{
    /// <param name="onDisk">The ints in the file just before the save.</param>
    /// <param name="merged">What the save is about to write: the file's ints with this store's own writes laid over them. The rule may change it.</param>
    /// <param name="written">The keys this store wrote or deleted since it last read the file.</param>
    void Merge(IReadOnlyDictionary<string, int> onDisk, IDictionary<string, int> merged, IReadOnlySet<string> written);
}

/// <summary>A settings store that shares its file with other writers and can tell when it cannot keep what it is given.</summary>
public interface IGuardedSettingsStore : ISettingsStore
{
    /// <summary>
    /// Writes made until the returned handle is disposed are saved together, in one save, so a
    /// pair of keys that only mean something together never reaches the file half written.
    /// With <paramref name="lowering"/> the save keeps this store's values even where the merge
    /// rule would keep the file's (a reset the player asked for).
    /// </summary>
    IDisposable Batch(bool lowering = false);

    /// <summary>
    /// True once each time the store finds it cannot keep the player's values: at the start (the
    /// folder cannot be used, the file cannot be read) and when a save fails after one that worked.
    /// </summary>
    bool TakeUnsavedNotice();
}
