using Fourfold.Engine.Storage;

namespace Fourfold.Game.Settings;

/// <summary>
/// Keeps the furthest unlocked place when two windows of the game save into one settings file:
/// the unlocked book and level are compared as one place, so the file's (2, 1) is never replaced
/// by a window's (1, 15), nor mixed into (2, 15). Everything else is the last writer's.
/// </summary>
public sealed class ProgressMerge : ISettingsMerge
{
    public void Merge(IReadOnlyDictionary<string, int> onDisk, IDictionary<string, int> merged, IReadOnlySet<string> written)
    {
        const string Book = PlayerSettings.UnlockedBookKey, Level = PlayerSettings.UnlockedLevelKey;
        if (!written.Contains(Book) && !written.Contains(Level)) return;
        if (!onDisk.ContainsKey(Book) && !onDisk.ContainsKey(Level)) return;
        int diskBook = onDisk.GetValueOrDefault(Book, PlayerSettings.DefaultUnlockedBook);
        int diskLevel = onDisk.GetValueOrDefault(Level, PlayerSettings.DefaultUnlockedLevel);
        int ownBook = merged.TryGetValue(Book, out var b) ? b : PlayerSettings.DefaultUnlockedBook;
        int ownLevel = merged.TryGetValue(Level, out var l) ? l : PlayerSettings.DefaultUnlockedLevel;
        if (ProgressOrder.Compare(diskBook, diskLevel, ownBook, ownLevel) <= 0) return;
        merged[Book] = diskBook;
        merged[Level] = diskLevel;
    }
}
