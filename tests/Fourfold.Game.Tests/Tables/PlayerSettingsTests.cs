/*
 * Checks how PlayerSettings keeps the player's position, unlocked progress, language and switches
 * in a key-value settings store. Most tests prepare state through PlayerSettings or directly in
 * the inherited Store, call one PlayerSettings method, then read the raw keys back, so both the
 * returned value and the stored form are pinned. The position tests also watch
 * FileManager.ChapterIndex, static state that GetCurrentLevelId changes as it builds the level
 * name. The last two tests swap the store itself, through StoreOverride or World.Settings, to show
 * which one PlayerSettings talks to.
 */
using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Tables;

/// <summary>
/// Raw reads pass -99 as the fallback because no test here expects that number: a missing key then
/// fails the assertion instead of passing as a stored 0 or 1.
/// </summary>
public class PlayerSettingsTests : TablesWorld
{
    // What each setter writes, read back straight from the store under the key other code (and
    // earlier installs) rely on.
    public static TheoryData<string, Action, string, int> IntWrites => new()
    {
        { "current book", () => PlayerSettings.SetCurrentBookIndex(3), "CurrentBook", 3 },
        { "current level", () => PlayerSettings.SetCurrentLevelIndex(7), "CurrentLevel", 7 },
        { "unlocked book", () => PlayerSettings.SetUnlockedBookIndex(5), "UnlockedBook", 5 },
        { "unlocked level", () => PlayerSettings.SetUnlockedLevelIndex(11), "UnlockedLevel", 11 },
        { "sound off", () => PlayerSettings.UpdateSound(false), "Sound", 0 },
        { "music off", () => PlayerSettings.UpdateMusic(false), "Music", 0 },
        { "cloud off", () => PlayerSettings.UpdateCloud(false), "Haptic", 0 },
        { "haptic off", () => PlayerSettings.UpdateHaptic(false), PlayerSettings.HapticKey, 0 },
        { "power saving on", () => PlayerSettings.UpdateSavePower(true), "SavePower", 1 },
    };

    /// <summary>
    /// The key names are spelled out so that renaming one in PlayerSettings fails here. The cloud
    /// switch lives under "Haptic", while the haptic switch uses PlayerSettings.HapticKey, so those
    /// two rows must not be swapped.
    /// </summary>
    [Theory]
    [MemberData(nameof(IntWrites))]
    public void Setters_write_under_their_keys(string _, Action write, string key, int expected)
    {
        write();
        Assert.True(Store.HasKey(key));
        Assert.Equal(expected, Store.GetInt(key, -99));
    }

    [Fact]
    public void Language_is_stored_as_text_under_language()
    {
        PlayerSettings.SetLanguage("german");
        Assert.Equal("german", Store.GetString("language"));
        Assert.Equal("german", PlayerSettings.GetLanguage());
    }

    /// <summary>
    /// Func&lt;object&gt; boxes the result so that int and bool getters fit one table. The last
    /// column is the stored integer in both cases, 1 or 0 for a switch.
    /// </summary>
    public static TheoryData<string, Func<object>, string, int> FreshDefaults => new()
    {
        { "current book", () => PlayerSettings.GetCurrentBookInt(), "CurrentBook", 0 },
        { "current level", () => PlayerSettings.GetCurrentLevelInt(), "CurrentLevel", 1 },
        { "unlocked book", () => PlayerSettings.GetUnlockedBookInt(), "UnlockedBook", 0 },
        { "unlocked level", () => PlayerSettings.GetUnlockedLevelInt(), "UnlockedLevel", 1 },
        { "sound", () => PlayerSettings.SoundIsOn(), "Sound", 1 },
        { "music", () => PlayerSettings.MusicIsOn(), "Music", 1 },
        { "cloud", () => PlayerSettings.IsCloudOn(), "Haptic", 1 },
        { "haptic", () => PlayerSettings.IsHapticOn(), PlayerSettings.HapticKey, 1 },
        { "power saving", () => PlayerSettings.SavePowerIsOn(), "SavePower", 0 },
    };

    [Theory]
    [MemberData(nameof(FreshDefaults))]
    public void A_fresh_install_reads_the_default_and_stores_it(string _, Func<object> read, string key, int storedDefault)
    {
        // This has to come before the read, because the getter itself writes the default and would
        // make the key exist.
        Assert.False(Store.HasKey(key));
        var value = read();
        // A switch returns a bool while the table holds an int, so 1 becomes true and 0 becomes
        // false. Each branch is boxed as its own type, which matters because a boxed true never
        // equals a boxed 1.
        object expected = value is bool ? storedDefault == 1 : storedDefault;
        Assert.Equal(expected, value);
        Assert.True(Store.HasKey(key));
        Assert.Equal(storedDefault, Store.GetInt(key, -99));
    }

    [Fact]
    public void A_fresh_install_speaks_english_and_stores_it()
    {
        Assert.Equal("english", PlayerSettings.GetLanguage());
        // The fallback differs from the default, so "english" can only come from a value that
        // GetLanguage stored.
        Assert.Equal("english", Store.GetString("language", "missing"));
    }

    [Fact]
    public void Getters_leave_stored_values_alone()
    {
        // The values are seeded directly in the store and differ from the defaults 0, 1 and off,
        // so a getter that returned or rewrote its default would be caught.
        Store.SetInt("CurrentBook", 4);
        Store.SetInt("UnlockedLevel", 9);
        Store.SetInt("SavePower", 1);
        Assert.Equal(4, PlayerSettings.GetCurrentBookInt());
        Assert.Equal(9, PlayerSettings.GetUnlockedLevelInt());
        Assert.True(PlayerSettings.SavePowerIsOn());
    }

    [Fact]
    public void Level_id_on_a_fresh_install_is_level1_of_book_0()
    {
        // A value other than 0 is set first, so the 0 below proves that GetCurrentLevelId moved
        // the index to the current book.
        FileManager.ChapterIndex = 6;
        Assert.Equal("level1", PlayerSettings.GetCurrentLevelId());
        Assert.Equal(0, FileManager.ChapterIndex);
        Assert.Equal(1, Store.GetInt("CurrentLevel", -99));
    }

    [Fact]
    public void Level_id_names_the_current_level_and_points_at_its_book()
    {
        PlayerSettings.SetCurrentBookIndex(3);
        PlayerSettings.SetCurrentLevelIndex(12);
        Assert.Equal("level12", PlayerSettings.GetCurrentLevelId());
        Assert.Equal(3, FileManager.ChapterIndex);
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
    public void UpdateCurrentLevel_moves_on_and_turns_the_book_at_its_end(int book, int? level, int expectedBook, int expectedLevel, bool changed)
    {
        PlayerSettings.SetCurrentBookIndex(book);
        // Null leaves the key absent. UpdateCurrentLevel then steps from 0 to 1, whereas
        // GetCurrentLevelInt would have supplied 1 for a missing key and the step would have ended
        // on 2.
        if (level is { } l) PlayerSettings.SetCurrentLevelIndex(l);
        Assert.Equal(changed, PlayerSettings.UpdateCurrentLevel());
        Assert.Equal(expectedBook, Store.GetInt("CurrentBook", -99));
        Assert.Equal(expectedLevel, Store.GetInt("CurrentLevel", -99));
    }

    /// <summary>
    /// Book 8 is where the step from book 7, level 13 lands, so a further call there must return
    /// false and leave both keys as they were. Book -1 covers the other side of the range.
    /// </summary>
    [Theory]
    [InlineData(8)]
    [InlineData(-1)]
    public void UpdateCurrentLevel_past_the_books_changes_nothing(int book)
    {
        PlayerSettings.SetCurrentBookIndex(book);
        PlayerSettings.SetCurrentLevelIndex(1);
        Assert.False(PlayerSettings.UpdateCurrentLevel());
        Assert.Equal(book, Store.GetInt("CurrentBook", -99));
        Assert.Equal(1, Store.GetInt("CurrentLevel", -99));
    }

    [Fact]
    public void UpdateCurrentBookInt_adds_one()
    {
        PlayerSettings.SetCurrentBookIndex(2);
        PlayerSettings.UpdateCurrentBookInt();
        Assert.Equal(3, PlayerSettings.GetCurrentBookInt());
    }

    // current book/level, unlocked book/level before, returned, unlocked book/level after
    [Theory]
    [InlineData(2, 3, 2, 4, false, 2, 4)]   // replaying an earlier level
    [InlineData(2, 1, 1, 15, true, 2, 1)]   // into a new book
    [InlineData(2, 5, 2, 4, true, 2, 5)]    // further within the book
    [InlineData(2, 4, 2, 4, false, 2, 4)]   // at the unlocked position
    [InlineData(1, 14, 3, 2, false, 3, 2)]  // an earlier book, even with a higher level number
    [InlineData(5, 3, 0, 1, true, 5, 3)]
    public void CheckUnlockedLevelsInt_only_ever_raises(int book, int level, int unlockedBook, int unlockedLevel,
        bool raised, int expectedBook, int expectedLevel)
    {
        PlayerSettings.SetCurrentBookIndex(book);
        PlayerSettings.SetCurrentLevelIndex(level);
        PlayerSettings.SetUnlockedBookIndex(unlockedBook);
        PlayerSettings.SetUnlockedLevelIndex(unlockedLevel);
        // Book and level are compared and copied as a pair. From unlocked 1/15, reaching 2/1
        // counts as a raise although the level number drops to 1, while 1/14 against 3/2 changes
        // nothing because the book is lower.
        Assert.Equal(raised, PlayerSettings.CheckUnlockedLevelsInt());
        Assert.Equal(expectedBook, Store.GetInt("UnlockedBook", -99));
        Assert.Equal(expectedLevel, Store.GetInt("UnlockedLevel", -99));
    }

    /// <summary>
    /// Current and unlocked positions both default to book 0, level 1, so the comparison is a tie
    /// and nothing is raised.
    /// </summary>
    [Fact]
    public void CheckUnlockedLevelsInt_on_a_fresh_install_changes_nothing()
    {
        Assert.False(PlayerSettings.CheckUnlockedLevelsInt());
        Assert.Equal(0, PlayerSettings.GetUnlockedBookInt());
        Assert.Equal(1, PlayerSettings.GetUnlockedLevelInt());
    }

    // unlocked book/level before, already checked, unlocked book/level after
    [Theory]
    [InlineData(8, 13, false, 3, 6)]  // the everything-open value is repaired to the current position
    [InlineData(8, 12, false, 8, 12)]
    [InlineData(7, 13, false, 7, 13)]
    [InlineData(4, 2, false, 4, 2)]
    [InlineData(8, 13, true, 8, 13)]  // runs once only
    public void CheckAllBookUnlocked_repairs_once(int unlockedBook, int unlockedLevel, bool alreadyChecked, int expectedBook, int expectedLevel)
    {
        // The current place is 3/6 in each row, so an unlocked result of 3/6 can only come from
        // the repair.
        PlayerSettings.SetCurrentBookIndex(3);
        PlayerSettings.SetCurrentLevelIndex(6);
        PlayerSettings.SetUnlockedBookIndex(unlockedBook);
        PlayerSettings.SetUnlockedLevelIndex(unlockedLevel);
        // The presence of the key marks the check as done, not its value: a stored 0 is enough to
        // make the repair skip 8/13.
        if (alreadyChecked) Store.SetInt("UnlockChecked", 0);

        PlayerSettings.CheckAllBookUnlocked();

        Assert.Equal(expectedBook, Store.GetInt("UnlockedBook", -99));
        Assert.Equal(expectedLevel, Store.GetInt("UnlockedLevel", -99));
        // The marker is written even when the unlocked place needed no repair, so a later 8/13 is
        // left alone.
        Assert.True(Store.HasKey("UnlockChecked"));
        Assert.Equal(0, Store.GetInt("UnlockChecked", -99));
    }

    [Fact]
    public void CheckAllBookUnlocked_after_openAllBook_once_checked_keeps_everything_open()
    {
        // On an empty store this call finds nothing to repair and only leaves the marker. Without
        // it, the second call would take the 8/13 written by OpenAllBook for the value to repair
        // and pull it back to the current place.
        PlayerSettings.CheckAllBookUnlocked();
        PlayerSettings.OpenAllBook();
        PlayerSettings.CheckAllBookUnlocked();
        Assert.Equal(8, PlayerSettings.GetUnlockedBookInt());
        Assert.Equal(13, PlayerSettings.GetUnlockedLevelInt());
    }

    // Only a stored 1 is on: a value written by another build or a damaged store reads as off.
    public static TheoryData<string, int, bool> StoredSwitchValues()
    {
        var data = new TheoryData<string, int, bool>();
        // Five keys with five stored values each give 25 rows.
        foreach (var key in new[] { "Sound", "Music", "Haptic", PlayerSettings.HapticKey, "SavePower" })
            foreach (var (stored, on) in new[] { (1, true), (0, false), (2, false), (-1, false), (100, false) })
                data.Add(key, stored, on);
        return data;
    }

    /// <summary>
    /// Maps a store key to the getter that reads it. A key added to StoredSwitchValues needs an arm
    /// here too, or the test throws.
    /// </summary>
    static bool ReadSwitch(string key) => key switch
    {
        "Sound" => PlayerSettings.SoundIsOn(),
        "Music" => PlayerSettings.MusicIsOn(),
        "Haptic" => PlayerSettings.IsCloudOn(),
        "SavePower" => PlayerSettings.SavePowerIsOn(),
        _ when key == PlayerSettings.HapticKey => PlayerSettings.IsHapticOn(),
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    [Theory]
    [MemberData(nameof(StoredSwitchValues))]
    public void A_switch_is_on_only_when_the_stored_value_is_1(string key, int stored, bool on)
    {
        Store.SetInt(key, stored);
        Assert.Equal(on, ReadSwitch(key));
        // Reading must not tidy up the store: a stored 2 reads as off but stays 2.
        Assert.Equal(stored, Store.GetInt(key, -99));
    }

    [Fact]
    public void Haptic_and_cloud_switches_are_independent()
    {
        PlayerSettings.UpdateHaptic(false);
        // Cloud was never written here, so it still reads its default of on, which it would not if
        // both switches shared a key.
        Assert.True(PlayerSettings.IsCloudOn());
        Assert.False(PlayerSettings.IsHapticOn());

        PlayerSettings.UpdateCloud(false);
        PlayerSettings.UpdateHaptic(true);
        Assert.False(PlayerSettings.IsCloudOn());
        Assert.True(PlayerSettings.IsHapticOn());
        Assert.NotEqual("Haptic", PlayerSettings.HapticKey);
    }

    [Fact]
    public void Switches_turn_back_on()
    {
        // Each switch is first moved away from its default, so the final state comes from the
        // second write and not from a missing key.
        PlayerSettings.UpdateSound(false);
        PlayerSettings.UpdateSound(true);
        PlayerSettings.UpdateSavePower(true);
        PlayerSettings.UpdateSavePower(false);
        Assert.True(PlayerSettings.SoundIsOn());
        Assert.False(PlayerSettings.SavePowerIsOn());
        Assert.Equal(1, Store.GetInt("Sound", -99));
        Assert.Equal(0, Store.GetInt("SavePower", -99));
    }

    [Fact]
    public void Wiping_the_store_returns_every_key_to_its_default()
    {
        PlayerSettings.SetCurrentBookIndex(4);
        PlayerSettings.SetCurrentLevelIndex(9);
        PlayerSettings.UpdateMusic(false);
        PlayerSettings.SetLanguage("french");
        // The store is emptied without telling PlayerSettings, so the defaults return only if it
        // keeps no copy of earlier values.
        Store.DeleteAll();
        Assert.Equal("level1", PlayerSettings.GetCurrentLevelId());
        Assert.Equal(0, FileManager.ChapterIndex);
        Assert.True(PlayerSettings.MusicIsOn());
        Assert.Equal("english", PlayerSettings.GetLanguage());
    }

    [Fact]
    public void An_assigned_store_is_used_instead_of_the_worlds()
    {
        var own = new MemorySettingsStore();
        PlayerSettings.StoreOverride = own;
        PlayerSettings.SetCurrentBookIndex(6);
        Assert.Equal(6, own.GetInt("CurrentBook", -99));
        // The override replaces the world's store for writing; nothing is mirrored into it.
        Assert.False(Store.HasKey("CurrentBook"));
    }

    [Fact]
    public void The_world_store_is_read_at_each_call()
    {
        var other = new MemorySettingsStore();
        other.SetInt("CurrentBook", 5);
        // The store is exchanged after set-up, so reading 5 shows that PlayerSettings looks up
        // World.Settings on each call and does not hold on to an earlier one.
        World.Settings = other;
        Assert.Equal(5, PlayerSettings.GetCurrentBookInt());
    }
}
