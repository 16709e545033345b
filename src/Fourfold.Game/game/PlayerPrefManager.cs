using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;

namespace Fourfold.Game;

/// <summary>
/// The player's progress and switches, kept in the device's key-value settings store. A getter
/// that finds its key missing writes the default back, so the store always shows what the game
/// believes. Books count from 0, levels within a book from 1.
/// </summary>
public static class PlayerPrefManager
{
    public const string CurrentBookKey = "CurrentBook";
    public const string CurrentLevelKey = "CurrentLevel";
    public const string UnlockedBookKey = "UnlockedBook";
    public const string UnlockedLevelKey = "UnlockedLevel";
    public const string UnlockCheckedKey = "UnlockChecked";
    public const string SoundKey = "Sound";
    public const string MusicKey = "Music";
    // The cloud switch lives under "Haptic" for historical reasons; the haptic switch has its own key.
    public const string iCloudKey = "Haptic";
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

    /// <summary>The position <see cref="openAllBook"/> writes: past the last book.</summary>
    public const int OpenAllBook = 8;
    public const int OpenAllLevel = 13;

    /// <summary>
    /// When set, used instead of the running world's store (tools and tests that have no world).
    /// </summary>
    public static ISettingsStore? store;

    static ISettingsStore Store =>
        store ?? GameWorld.Current?.settings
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
    static IDisposable Batch(bool lowering = false) => Store is IGuardedSettingsStore guarded ? guarded.Batch(lowering) : NoBatch.instance;

    sealed class NoBatch : IDisposable
    {
        public static readonly NoBatch instance = new();
        public void Dispose() { }
    }

    static void SetSwitch(string key, bool on) => Store.SetInt(key, on ? 1 : 0);

    // Anything but 1 counts as off, so a stray value never switches a feature on.
    static bool GetSwitch(string key, int defaultValue) => GetOrCreateInt(key, defaultValue) == 1;

    // ---- Progress ----

    public static int getCurrentBookInt() => GetOrCreateInt(CurrentBookKey, DefaultCurrentBook);

    public static int getCurrentLevelInt() => GetOrCreateInt(CurrentLevelKey, DefaultCurrentLevel);

    /// <summary>Points the level-file reader at the current book and names the current level's file.</summary>
    public static string getCurrentLevelId()
    {
        FileManager.chapterIndex = getCurrentBookInt();
        return "level" + getCurrentLevelInt();
    }

    public static void setCurrentBookIndex(int index) => Store.SetInt(CurrentBookKey, index);
    public static void setCurrentLevelIndex(int index) => Store.SetInt(CurrentLevelKey, index);
    public static void setUnlockedBookIndex(int index) => Store.SetInt(UnlockedBookKey, index);
    public static void setUnlockedLevelIndex(int index) => Store.SetInt(UnlockedLevelKey, index);

    /// <summary>
    /// Stores the unlocked book and level in one save: the two only mean something together, and
    /// a save holding the new book with the old level would unlock levels never reached.
    /// </summary>
    public static void setUnlockedProgress(int book, int level)
    {
        using var _ = Batch();
        setUnlockedBookIndex(book);
        setUnlockedLevelIndex(level);
    }

    /// <summary>
    /// The player's own reset: back to the first level with only it unlocked. The one way progress
    /// goes back; other saves never lower what the file already holds.
    /// </summary>
    public static void resetProgress()
    {
        using var _ = Batch(lowering: true);
        setCurrentBookIndex(DefaultCurrentBook);
        setCurrentLevelIndex(DefaultCurrentLevel);
        setUnlockedBookIndex(DefaultUnlockedBook);
        setUnlockedLevelIndex(DefaultUnlockedLevel);
    }

    public static int getUnlockedBookInt() => GetOrCreateInt(UnlockedBookKey, DefaultUnlockedBook);
    public static int getUnlockedLevelInt() => GetOrCreateInt(UnlockedLevelKey, DefaultUnlockedLevel);

    public static void updateCurrentBookInt() => Store.SetInt(CurrentBookKey, getCurrentBookInt() + 1);

    /// <summary>
    /// Moves on to the next level; after the last level of a book, to level 1 of the next book.
    /// Returns true when the book changed.
    /// </summary>
    public static bool updateCurrentLevel()
    {
        using var _ = Batch();
        int level = Store.GetInt(CurrentLevelKey, 0);
        int book = getCurrentBookInt();
        var counts = DataManager.levelsCount;
        // Past the last book there is no next level to go to; a stored book outside the table
        // must not crash the flow.
        if (book < 0 || book >= counts.Length) return false;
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
    public static bool checkUnlockedLevelsInt()
    {
        int book = getCurrentBookInt();
        int unlockedBook = getUnlockedBookInt();
        int level = getCurrentLevelInt();
        int unlockedLevel = getUnlockedLevelInt();
        if (unlockedBook < book)
        {
            setUnlockedProgress(book, level);
            return true;
        }
        if (book == unlockedBook && unlockedLevel < level)
        {
            setUnlockedLevelIndex(level);
            return true;
        }
        return false;
    }

    /// <summary>
    /// One-time repair at start-up: an unlocked position left at the everything-open value is
    /// replaced by the current position.
    /// </summary>
    public static void checkAllBookUnlocked()
    {
        var s = Store;
        if (s.HasKey(UnlockCheckedKey)) return;
        if (getUnlockedBookInt() == OpenAllBook && getUnlockedLevelInt() == OpenAllLevel)
        {
            // The repair takes the open-everything position back, so it is saved as a lowering.
            using var _ = Batch(lowering: true);
            setUnlockedBookIndex(getCurrentBookInt());
            setUnlockedLevelIndex(getCurrentLevelInt());
        }
        s.SetInt(UnlockCheckedKey, 0);
    }

    public static void openAllBook() => setUnlockedProgress(OpenAllBook, OpenAllLevel);

    // ---- Switches ----

    public static void updateSound(bool on) => SetSwitch(SoundKey, on);
    public static bool soundIsOn() => GetSwitch(SoundKey, 1);

    public static void updateMusic(bool on) => SetSwitch(MusicKey, on);
    public static bool musicIsOn() => GetSwitch(MusicKey, 1);

    public static void updateiCloud(bool on) => SetSwitch(iCloudKey, on);
    public static bool isiCloudOn() => GetSwitch(iCloudKey, 1);

    public static void updateHaptic(bool on) => SetSwitch(HapticKey, on);
    public static bool isHapticOn() => GetSwitch(HapticKey, 1);

    public static void updateSavePower(bool on) => SetSwitch(SavePowerKey, on);
    public static bool savePowerIsOn() => GetSwitch(SavePowerKey, 0);

    public static void setLanguage(string language) => Store.SetString(LanguageKey, language);

    public static string getLanguage()
    {
        var s = Store;
        if (!s.HasKey(LanguageKey))
        {
            s.SetString(LanguageKey, DefaultLanguage);
            return DefaultLanguage;
        }
        return s.GetString(LanguageKey, DefaultLanguage);
    }

    // ---- Hints ----

    /// <summary>Hints are always available.</summary>
    public static int isHintAvailable() => 1;
}
