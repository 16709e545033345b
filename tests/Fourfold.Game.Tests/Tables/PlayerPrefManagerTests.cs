/*
 * Checks how PlayerPrefManager keeps progress, switches and language in the settings store.
 * Setters write under fixed keys, and getters write the default when a key is missing. Above them
 * sit updateCurrentLevel, which advances the position, checkUnlockedLevelsInt, which raises the
 * unlocked position to it, and checkAllBookUnlocked, which makes a one-time repair. Books count
 * from 0 and levels from 1. The assigned store and FileManager.chapterIndex are static, so a value
 * left in either is visible to later calls.
 */
using Fourfold.Engine.Storage;
using Fourfold.Game;

namespace Fourfold.Game.Tests.Tables;

/// <summary>
/// Direct reads of integers pass -99 as the fallback, a value no case here stores, so a missing key
/// cannot pass for a written one.
/// </summary>
public class PlayerPrefManagerTests : TablesWorld
{
    // What each setter writes, read back straight from the store under the key other code (and
    // earlier installs) rely on.
    public static TheoryData<string, Action, string, int> IntWrites => new()
    {
        { "current book", () => PlayerPrefManager.setCurrentBookIndex(3), "CurrentBook", 3 },
        { "current level", () => PlayerPrefManager.setCurrentLevelIndex(7), "CurrentLevel", 7 },
        { "unlocked book", () => PlayerPrefManager.setUnlockedBookIndex(5), "UnlockedBook", 5 },
        { "unlocked level", () => PlayerPrefManager.setUnlockedLevelIndex(11), "UnlockedLevel", 11 },
        { "sound off", () => PlayerPrefManager.updateSound(false), "Sound", 0 },
        { "music off", () => PlayerPrefManager.updateMusic(false), "Music", 0 },
        { "cloud off", () => PlayerPrefManager.updateiCloud(false), "Haptic", 0 },
        { "haptic off", () => PlayerPrefManager.updateHaptic(false), PlayerPrefManager.HapticKey, 0 },
        { "power saving on", () => PlayerPrefManager.updateSavePower(true), "SavePower", 1 },
    };

    /// <summary>
    /// The write runs inside the test, once the store is in place, and the result is read past the
    /// getters so that a matching error in setter and getter cannot hide. The cloud switch is the
    /// one kept under "Haptic"; the haptic switch has its own key.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntWrites))]
    public void Setters_write_under_their_keys(string _, Action write, string key, int expected)
    {
        write();
        Assert.True(store.HasKey(key));
        Assert.Equal(expected, store.GetInt(key, -99));
    }

    /// <summary>
    /// Language is the one setting stored as a string, so it needs its own test beside the integer
    /// rows.
    /// </summary>
    [Fact]
    public void Language_is_stored_as_text_under_language()
    {
        PlayerPrefManager.setLanguage("german");
        Assert.Equal("german", store.GetString("language"));
        Assert.Equal("german", PlayerPrefManager.getLanguage());
    }

    /// <summary>
    /// The last column is the raw integer that must end up in the store. Sound, music, cloud and
    /// haptic start on, power saving starts off, and positions start at book 0, level 1.
    /// </summary>
    public static TheoryData<string, Func<object>, string, int> FreshDefaults => new()
    {
        { "current book", () => PlayerPrefManager.getCurrentBookInt(), "CurrentBook", 0 },
        { "current level", () => PlayerPrefManager.getCurrentLevelInt(), "CurrentLevel", 1 },
        { "unlocked book", () => PlayerPrefManager.getUnlockedBookInt(), "UnlockedBook", 0 },
        { "unlocked level", () => PlayerPrefManager.getUnlockedLevelInt(), "UnlockedLevel", 1 },
        { "sound", () => PlayerPrefManager.soundIsOn(), "Sound", 1 },
        { "music", () => PlayerPrefManager.musicIsOn(), "Music", 1 },
        { "cloud", () => PlayerPrefManager.isiCloudOn(), "Haptic", 1 },
        { "haptic", () => PlayerPrefManager.isHapticOn(), PlayerPrefManager.HapticKey, 1 },
        { "power saving", () => PlayerPrefManager.savePowerIsOn(), "SavePower", 0 },
    };

    /// <summary>
    /// Reading has a side effect: the key is absent before the getter runs and holds the default
    /// afterwards. The HasKey check must therefore come before the read.
    /// </summary>
    [Theory]
    [MemberData(nameof(FreshDefaults))]
    public void A_fresh_install_reads_the_default_and_stores_it(string _, Func<object> read, string key, int storedDefault)
    {
        Assert.False(store.HasKey(key));
        var value = read();
        // The conditional is typed as object, so a switch is compared as a bool and a position as
        // an int; a stored default of 1 becomes true for a switch.
        object expected = value is bool ? storedDefault == 1 : storedDefault;
        Assert.Equal(expected, value);
        Assert.True(store.HasKey(key));
        Assert.Equal(storedDefault, store.GetInt(key, -99));
    }

    [Fact]
    public void A_fresh_install_speaks_english_and_stores_it()
    {
        Assert.Equal("english", PlayerPrefManager.getLanguage());
        Assert.Equal("english", store.GetString("language", "missing"));
    }

    /// <summary>
    /// The stored values 4, 9 and 1 all differ from the defaults 0, 1 and 0, so a getter that wrote
    /// its default over them would be caught.
    /// </summary>
    [Fact]
    public void Getters_leave_stored_values_alone()
    {
        store.SetInt("CurrentBook", 4);
        store.SetInt("UnlockedLevel", 9);
        store.SetInt("SavePower", 1);
        Assert.Equal(4, PlayerPrefManager.getCurrentBookInt());
        Assert.Equal(9, PlayerPrefManager.getUnlockedLevelInt());
        Assert.True(PlayerPrefManager.savePowerIsOn());
    }

    /// <summary>
    /// The index is set to 6 beforehand, so the 0 found afterwards must have been written by
    /// getCurrentLevelId. The call also stores the default level.
    /// </summary>
    [Fact]
    public void Level_id_on_a_fresh_install_is_level1_of_book_0()
    {
        FileManager.chapterIndex = 6;
        Assert.Equal("level1", PlayerPrefManager.getCurrentLevelId());
        Assert.Equal(0, FileManager.chapterIndex);
        Assert.Equal(1, store.GetInt("CurrentLevel", -99));
    }

    /// <summary>
    /// Getting the id also sets FileManager.chapterIndex to the current book; the id alone carries
    /// only the level number.
    /// </summary>
    [Fact]
    public void Level_id_names_the_current_level_and_points_at_its_book()
    {
        PlayerPrefManager.setCurrentBookIndex(3);
        PlayerPrefManager.setCurrentLevelIndex(12);
        Assert.Equal("level12", PlayerPrefManager.getCurrentLevelId());
        Assert.Equal(3, FileManager.chapterIndex);
    }

    // book, stored level (null = missing), expected book, expected level, book changed
    [Theory]
    [InlineData(1, 15, 2, 1, true)]    // last of 15
    [InlineData(1, 14, 1, 15, false)]
    [InlineData(0, 1, 0, 2, false)]
    [InlineData(0, 10, 1, 1, true)]
    [InlineData(6, 11, 7, 1, true)]
    [InlineData(7, 13, 8, 1, true)]    // after the very last level; the controller takes it from here
    [InlineData(0, null, 0, 1, false)] // a missing level counts as 0
    [InlineData(2, 25, 3, 1, true)]    // a damaged level beyond the book's end still ends the book
    public void updateCurrentLevel_moves_on_and_turns_the_book_at_its_end(int book, int? level, int expectedBook, int expectedLevel, bool changed)
    {
        // The end of a book comes from its level count. Book 1 has 15 levels, so 14 moves to 15
        // and returns false, while 15 moves to book 2, level 1 and returns true. Any level at or
        // beyond the count ends the book, as 25 does in the ten levels of book 2.
        PlayerPrefManager.setCurrentBookIndex(book);
        // With null the key stays missing. It then counts as 0 and advances to 1, whereas the
        // getter's default of 1 would have advanced to 2.
        if (level is { } l) PlayerPrefManager.setCurrentLevelIndex(l);
        Assert.Equal(changed, PlayerPrefManager.updateCurrentLevel());
        Assert.Equal(expectedBook, store.GetInt("CurrentBook", -99));
        Assert.Equal(expectedLevel, store.GetInt("CurrentLevel", -99));
    }

    /// <summary>
    /// Both values lie just outside books 0 to 7, where there is no level count to compare with. A
    /// false result therefore means only that the book did not change, not that the level moved on.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void updateCurrentLevel_past_the_books_changes_nothing(int book)
    {
        PlayerPrefManager.setCurrentBookIndex(book);
        PlayerPrefManager.setCurrentLevelIndex(1);
        Assert.False(PlayerPrefManager.updateCurrentLevel());
        Assert.Equal(book, store.GetInt("CurrentBook", -99));
        Assert.Equal(1, store.GetInt("CurrentLevel", -99));
    }

    /// <summary>
    /// Steps the stored book directly, with no level involved: 2 becomes 3.
    /// </summary>
    [Fact]
    public void updateCurrentBookInt_adds_one()
    {
        PlayerPrefManager.setCurrentBookIndex(2);
        PlayerPrefManager.updateCurrentBookInt();
        Assert.Equal(3, PlayerPrefManager.getCurrentBookInt());
    }

    // current book/level, unlocked book/level before, returned, unlocked book/level after
    [Theory]
    [InlineData(2, 3, 2, 4, false, 2, 4)]   // replaying an earlier level
    [InlineData(2, 1, 1, 15, true, 2, 1)]   // into a new book
    [InlineData(2, 5, 2, 4, true, 2, 5)]    // further within the book
    [InlineData(2, 4, 2, 4, false, 2, 4)]   // at the unlocked position
    [InlineData(1, 14, 3, 2, false, 3, 2)]  // an earlier book, even with a higher level number
    [InlineData(5, 3, 0, 1, true, 5, 3)]
    public void checkUnlockedLevelsInt_only_ever_raises(int book, int level, int unlockedBook, int unlockedLevel,
        bool raised, int expectedBook, int expectedLevel)
    {
        // Positions compare by book first and by level only within the same book. So 2/1 beats
        // 1/15, but 1/14 does not beat 3/2. A raise copies both numbers, which can lower the
        // stored level, here from 15 to 1.
        PlayerPrefManager.setCurrentBookIndex(book);
        PlayerPrefManager.setCurrentLevelIndex(level);
        PlayerPrefManager.setUnlockedBookIndex(unlockedBook);
        PlayerPrefManager.setUnlockedLevelIndex(unlockedLevel);
        Assert.Equal(raised, PlayerPrefManager.checkUnlockedLevelsInt());
        Assert.Equal(expectedBook, store.GetInt("UnlockedBook", -99));
        Assert.Equal(expectedLevel, store.GetInt("UnlockedLevel", -99));
    }

    /// <summary>
    /// The current and unlocked positions both default to book 0, level 1, and an equal position is
    /// not a raise.
    /// </summary>
    [Fact]
    public void checkUnlockedLevelsInt_on_a_fresh_install_changes_nothing()
    {
        Assert.False(PlayerPrefManager.checkUnlockedLevelsInt());
        Assert.Equal(0, PlayerPrefManager.getUnlockedBookInt());
        Assert.Equal(1, PlayerPrefManager.getUnlockedLevelInt());
    }

    // unlocked book/level before, already checked, unlocked book/level after
    [Theory]
    [InlineData(8, 13, false, 3, 6)]  // the everything-open value is repaired to the current position
    [InlineData(8, 12, false, 8, 12)]
    [InlineData(7, 13, false, 7, 13)]
    [InlineData(4, 2, false, 4, 2)]
    [InlineData(8, 13, true, 8, 13)]  // runs once only
    public void checkAllBookUnlocked_repairs_once(int unlockedBook, int unlockedLevel, bool alreadyChecked, int expectedBook, int expectedLevel)
    {
        // The current position 3/6 is what a repair copies into the unlocked one. Only the exact
        // pair 8/13 triggers it; 8/12 and 7/13 stay as they are.
        PlayerPrefManager.setCurrentBookIndex(3);
        PlayerPrefManager.setCurrentLevelIndex(6);
        PlayerPrefManager.setUnlockedBookIndex(unlockedBook);
        PlayerPrefManager.setUnlockedLevelIndex(unlockedLevel);
        // Stores 0 on purpose: the presence of the key marks the check as done, not its value.
        if (alreadyChecked) store.SetInt("UnlockChecked", 0);

        PlayerPrefManager.checkAllBookUnlocked();

        Assert.Equal(expectedBook, store.GetInt("UnlockedBook", -99));
        Assert.Equal(expectedLevel, store.GetInt("UnlockedLevel", -99));
        Assert.True(store.HasKey("UnlockChecked"));
        Assert.Equal(0, store.GetInt("UnlockChecked", -99));
    }

    /// <summary>
    /// The first call sets the marker, so the later 8/13 from openAllBook is kept. Without it, the
    /// last call would take that pair for the value to repair and reset it to the current position.
    /// </summary>
    [Fact]
    public void checkAllBookUnlocked_after_openAllBook_once_checked_keeps_everything_open()
    {
        PlayerPrefManager.checkAllBookUnlocked();
        PlayerPrefManager.openAllBook();
        PlayerPrefManager.checkAllBookUnlocked();
        Assert.Equal(8, PlayerPrefManager.getUnlockedBookInt());
        Assert.Equal(13, PlayerPrefManager.getUnlockedLevelInt());
    }

    // Only a stored 1 is on: a value written by another build or a damaged store reads as off.
    public static TheoryData<string, int, bool> StoredSwitchValues()
    {
        var data = new TheoryData<string, int, bool>();
        // Five keys times five stored values gives 25 cases.
        foreach (var key in new[] { "Sound", "Music", "Haptic", PlayerPrefManager.HapticKey, "SavePower" })
        foreach (var (stored, on) in new[] { (1, true), (0, false), (2, false), (-1, false), (100, false) })
            data.Add(key, stored, on);
        return data;
    }

    /// <summary>
    /// Maps a storage key to its getter. A key without an arm throws, so a switch added to the data
    /// above must be added here too.
    /// </summary>
    static bool ReadSwitch(string key) => key switch
    {
        "Sound" => PlayerPrefManager.soundIsOn(),
        "Music" => PlayerPrefManager.musicIsOn(),
        "Haptic" => PlayerPrefManager.isiCloudOn(),
        "SavePower" => PlayerPrefManager.savePowerIsOn(),
        _ when key == PlayerPrefManager.HapticKey => PlayerPrefManager.isHapticOn(),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// Reading must also leave an odd value in place: a stored 2 reads as off but is not rewritten
    /// to 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(StoredSwitchValues))]
    public void A_switch_is_on_only_when_the_stored_value_is_1(string key, int stored, bool on)
    {
        store.SetInt(key, stored);
        Assert.Equal(on, ReadSwitch(key));
        Assert.Equal(stored, store.GetInt(key, -99));
    }

    /// <summary>
    /// Changes each switch while the other holds the opposite value. If the two shared a key, the
    /// second write would overwrite the first.
    /// </summary>
    [Fact]
    public void Haptic_and_cloud_switches_are_independent()
    {
        PlayerPrefManager.updateHaptic(false);
        Assert.True(PlayerPrefManager.isiCloudOn());
        Assert.False(PlayerPrefManager.isHapticOn());

        PlayerPrefManager.updateiCloud(false);
        PlayerPrefManager.updateHaptic(true);
        Assert.False(PlayerPrefManager.isiCloudOn());
        Assert.True(PlayerPrefManager.isHapticOn());
        Assert.NotEqual("Haptic", PlayerPrefManager.HapticKey);
    }

    /// <summary>
    /// Goes through both values in turn, so a setter that could write only one of them would fail.
    /// </summary>
    [Fact]
    public void Switches_turn_back_on()
    {
        PlayerPrefManager.updateSound(false);
        PlayerPrefManager.updateSound(true);
        PlayerPrefManager.updateSavePower(true);
        PlayerPrefManager.updateSavePower(false);
        Assert.True(PlayerPrefManager.soundIsOn());
        Assert.False(PlayerPrefManager.savePowerIsOn());
        Assert.Equal(1, store.GetInt("Sound", -99));
        Assert.Equal(0, store.GetInt("SavePower", -99));
    }

    /// <summary>
    /// Sets four values away from their defaults before the wipe, so the defaults read afterwards
    /// cannot be leftovers. getCurrentLevelId has to run before the chapterIndex check, because it
    /// is what resets the index.
    /// </summary>
    [Fact]
    public void Wiping_the_store_returns_every_key_to_its_default()
    {
        PlayerPrefManager.setCurrentBookIndex(4);
        PlayerPrefManager.setCurrentLevelIndex(9);
        PlayerPrefManager.updateMusic(false);
        PlayerPrefManager.setLanguage("french");
        store.DeleteAll();
        Assert.Equal("level1", PlayerPrefManager.getCurrentLevelId());
        Assert.Equal(0, FileManager.chapterIndex);
        Assert.True(PlayerPrefManager.musicIsOn());
        Assert.Equal("english", PlayerPrefManager.getLanguage());
    }

    /// <summary>
    /// An assigned store takes precedence over the world's, and writes go to it alone: the world's
    /// store must not even contain the key.
    /// </summary>
    [Fact]
    public void An_assigned_store_is_used_instead_of_the_worlds()
    {
        var own = new MemorySettingsStore();
        PlayerPrefManager.store = own;
        PlayerPrefManager.setCurrentBookIndex(6);
        Assert.Equal(6, own.GetInt("CurrentBook", -99));
        Assert.False(store.HasKey("CurrentBook"));
    }

    /// <summary>
    /// Swapping world.settings takes effect on the next call, so the manager must not hold on to
    /// the store it used earlier.
    /// </summary>
    [Fact]
    public void The_world_store_is_read_at_each_call()
    {
        var other = new MemorySettingsStore();
        other.SetInt("CurrentBook", 5);
        world.settings = other;
        Assert.Equal(5, PlayerPrefManager.getCurrentBookInt());
    }
}
