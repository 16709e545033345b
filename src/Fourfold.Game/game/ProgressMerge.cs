using Fourfold.Engine.Storage;

namespace Fourfold.Game;

/// <summary>
/// Keeps the furthest unlocked place when two windows of the game save into one settings file:
/// the unlocked book and level are compared as one place, so the file's (2, 1) is never replaced
/// by a window's (1, 15), nor mixed into (2, 15). Everything else is the last writer's.
/// </summary>
public sealed class ProgressMerge : ISettingsMerge
{
    public void Merge(IReadOnlyDictionary<string, int> onDisk, IDictionary<string, int> merged, IReadOnlySet<string> written)
    {
        const string book = PlayerPrefManager.UnlockedBookKey, level = PlayerPrefManager.UnlockedLevelKey;
        if (!written.Contains(book) && !written.Contains(level)) return;
        if (!onDisk.ContainsKey(book) && !onDisk.ContainsKey(level)) return;
        int diskBook = onDisk.GetValueOrDefault(book, PlayerPrefManager.DefaultUnlockedBook);
        int diskLevel = onDisk.GetValueOrDefault(level, PlayerPrefManager.DefaultUnlockedLevel);
        int ownBook = merged.TryGetValue(book, out var b) ? b : PlayerPrefManager.DefaultUnlockedBook;
        int ownLevel = merged.TryGetValue(level, out var l) ? l : PlayerPrefManager.DefaultUnlockedLevel;
        if (ProgressOrder.Compare(diskBook, diskLevel, ownBook, ownLevel) <= 0) return;
        merged[book] = diskBook;
        merged[level] = diskLevel;
    }
}
