using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;

namespace Fourfold.Game.Settings;

/// <summary>
/// The player's progress and switches, kept in the device's key-value settings store. A getter
/// that finds its key missing writes the default back, so the store always shows what the game
/// believes. Books count from 0, levels within a book from 1.
/// </summary>
public static class PlayerSettings
{
    public const string CurrentBookKey = "CurrentBook";
    public const string CurrentLevelKey = "CurrentLevel";
    public const string UnlockedBookKey = "UnlockedBook";
    public const string UnlockedLevelKey = "UnlockedLevel";
    public const string UnlockCheckedKey = "UnlockChecked";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    // The cloud switch lives under "Haptic" for historical reasons; the haptic switch has its own key.
    public const string CloudKey = "Haptic";
    public const string HapticKey = "HapticSwitch";
    public const string SavePowerKey = "SavePower";
    public const string LanguageKey = "language";
    public const string GameFinishedKey = "GameFinished";
    public const string IsFirstTimeKey = "isFirstTime";

    public const int DefaultCurrentBook = 0;
    public const int DefaultCurrentLevel = 1;
    public const int DefaultUnlockedBook = 0;
    public const int DefaultUnlockedLevel = 1;
    public const string DefaultLanguage = "english";

    /// <summary>The position <see cref="OpenAllBook"/> writes: past the last book.</summary>
    public const int OpenAllBookIndex = 8;
    public const int OpenAllLevelIndex = 13;

    /// <summary>
    /// When set, used instead of the running world's store (tools and tests that have no world).
    /// </summary>
    public static ISettingsStore? StoreOverride;

    static ISettingsStore Store =>
        StoreOverride ?? GameWorld.Current?.Settings
        ?? throw new InvalidOperationException("No settings store: create a GameWorld or set PlayerPrefManager.store.");

    static int GetOrCreateInt(string key, int defaultValue)
    {
        var s = Store;
        if (!s.HasKey(key))
        {
            s.SetInt(key, defaultValue);
            return defaultValue;
        }
        return s.GetInt(key, defaultValue);
    }

    /// <summary>
    /// Writes made inside are saved together (see <see cref="IGuardedSettingsStore.Batch"/>); with
    /// <paramref name="lowering"/> they may take progress back, which otherwise only moves forward.
    /// </summary>
    static IDisposable Batch(bool lowering = false) => Store is IGuardedSettingsStore guarded ? guarded.Batch(lowering) : NoBatch.Instance;

    sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch Instance = new();
        public void Dispose() { }
    }

    static void SetSwitch(string key, bool on) => Store.SetInt(key, on ? 1 : 0);

    // Anything but 1 counts as off, so a stray value never switches a feature on.
    static bool GetSwitch(string key, int defaultValue) => GetOrCreateInt(key, defaultValue) == 1;

    // ---- Progress ----

    public static int GetCurrentBookInt() => GetOrCreateInt(CurrentBookKey, DefaultCurrentBook);

    public static int GetCurrentLevelInt() => GetOrCreateInt(CurrentLevelKey, DefaultCurrentLevel);

    /// <summary>Points the level-file reader at the current book and names the current level's file.</summary>
    public static string GetCurrentLevelId()
    {
        FileManager.ChapterIndex = GetCurrentBookInt();
        return "level" + GetCurrentLevelInt();
    }

    public static void SetCurrentBookIndex(int index) => Store.SetInt(CurrentBookKey, index);
    public static void SetCurrentLevelIndex(int index) => Store.SetInt(CurrentLevelKey, index);
    public static void SetUnlockedBookIndex(int index) => Store.SetInt(UnlockedBookKey, index);
    public static void SetUnlockedLevelIndex(int index) => Store.SetInt(UnlockedLevelKey, index);

    /// <summary>
    /// Stores the unlocked book and level in one save: the two only mean something together, and
    /// a save holding the new book with the old level would unlock levels never reached.
    /// </summary>
    public static void SetUnlockedProgress(int book, int level)
    {
        using var _ = Batch();
        SetUnlockedBookIndex(book);
        SetUnlockedLevelIndex(level);
    }

    /// <summary>
    /// The player's own reset: back to the first level with only it unlocked. The one way progress
    /// goes back; other saves never lower what the file already holds.
    /// </summary>
    public static void ResetProgress()
    {
        using var _ = Batch(lowering: true);
        SetCurrentBookIndex(DefaultCurrentBook);
        SetCurrentLevelIndex(DefaultCurrentLevel);
        SetUnlockedBookIndex(DefaultUnlockedBook);
        SetUnlockedLevelIndex(DefaultUnlockedLevel);
    }

    public static int GetUnlockedBookInt() => GetOrCreateInt(UnlockedBookKey, DefaultUnlockedBook);
    public static int GetUnlockedLevelInt() => GetOrCreateInt(UnlockedLevelKey, DefaultUnlockedLevel);

    public static void UpdateCurrentBookInt() => Store.SetInt(CurrentBookKey, GetCurrentBookInt() + 1);

    /// <summary>
    /// Moves on to the next level; after the last level of a book, to level 1 of the next book.
    /// Returns true when the book changed.
    /// </summary>
    public static bool UpdateCurrentLevel()
    {
        using var _ = Batch();
        int level = Store.GetInt(CurrentLevelKey, 0);
        int book = GetCurrentBookInt();
        var counts = DataManager.LevelsCount;
        // Past the last book there is no next level to go to; a stored book outside the table
        // must not crash the flow.
        if (book < 0 || book >= counts.Count) return false;
        // A stored level beyond the book's end (a damaged store) still ends the book, instead of
        // counting upwards for ever.
        if (level < counts[book])
        {
            Store.SetInt(CurrentLevelKey, level + 1);
            return false;
        }
        Store.SetInt(CurrentBookKey, book + 1);
        Store.SetInt(CurrentLevelKey, 1);
        return true;
    }

    /// <summary>Raises the unlocked position to the current one; never lowers it. True when raised.</summary>
    public static bool CheckUnlockedLevelsInt()
    {
        int book = GetCurrentBookInt();
        int unlockedBook = GetUnlockedBookInt();
        int level = GetCurrentLevelInt();
        int unlockedLevel = GetUnlockedLevelInt();
        if (unlockedBook < book)
        {
            SetUnlockedProgress(book, level);
            return true;
        }
        if (book == unlockedBook && unlockedLevel < level)
        {
            SetUnlockedLevelIndex(level);
            return true;
        }
        return false;
    }

    /// <summary>
    /// One-time repair at start-up: an unlocked position left at the everything-open value is
    /// replaced by the current position.
    /// </summary>
    public static void CheckAllBookUnlocked()
    {
        var s = Store;
        if (s.HasKey(UnlockCheckedKey)) return;
        if (GetUnlockedBookInt() == OpenAllBookIndex && GetUnlockedLevelInt() == OpenAllLevelIndex)
        {
            // The repair takes the open-everything position back, so it is saved as a lowering.
            using var _ = Batch(lowering: true);
            SetUnlockedBookIndex(GetCurrentBookInt());
            SetUnlockedLevelIndex(GetCurrentLevelInt());
        }
        s.SetInt(UnlockCheckedKey, 0);
    }

    public static void OpenAllBook() => SetUnlockedProgress(OpenAllBookIndex, OpenAllLevelIndex);

    // ---- Switches ----

    public static void UpdateSound(bool on) => SetSwitch(SoundKey, on);
    public static bool SoundIsOn() => GetSwitch(SoundKey, 1);

    public static void UpdateMusic(bool on) => SetSwitch(MusicKey, on);
    public static bool MusicIsOn() => GetSwitch(MusicKey, 1);

    public static void UpdateCloud(bool on) => SetSwitch(CloudKey, on);
    public static bool IsCloudOn() => GetSwitch(CloudKey, 1);

    public static void UpdateHaptic(bool on) => SetSwitch(HapticKey, on);
    public static bool IsHapticOn() => GetSwitch(HapticKey, 1);

    public static void UpdateSavePower(bool on) => SetSwitch(SavePowerKey, on);
    public static bool SavePowerIsOn() => GetSwitch(SavePowerKey, 0);

    public static void SetLanguage(string language) => Store.SetString(LanguageKey, language);

    public static string GetLanguage()
    {
        var s = Store;
        if (!s.HasKey(LanguageKey))
        {
            s.SetString(LanguageKey, DefaultLanguage);
            return DefaultLanguage;
        }
        return s.GetString(LanguageKey, DefaultLanguage);
    }
}
