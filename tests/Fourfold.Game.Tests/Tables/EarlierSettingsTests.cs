/*
 * Opens a copy of a stored settings.json through FileSettingsStore and checks that PlayerSettings
 * reads the expected values and that a save keeps unrelated keys. xUnit builds a new instance per
 * case, so each one gets its own temporary folder, which Dispose removes.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Tables;

/// <summary>
/// A settings file exactly as the first desktop builds wrote it: whatever the store and the game's
/// names become, a player who updates keeps every value.
/// </summary>
public sealed class EarlierSettingsTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases from sharing a folder, so one case's save cannot change what another
    /// reads.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "fourfold-earlier-" + Guid.NewGuid().ToString("N"));

    public EarlierSettingsTests()
    {
        Directory.CreateDirectory(folder);
        var fixture = Path.Combine(Levels.LevelSamples.FixturesFolder(), "settings", "settings.json");
        File.Copy(fixture, Path.Combine(folder, "settings.json"));
    }

    public void Dispose()
    {
        // The override is static; left in place, it would point later tests at a deleted folder.
        PlayerSettings.StoreOverride = null;
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Holds delegates, because the rows are built before the test has assigned its store.
    /// </summary>
    public static TheoryData<string, Func<object>, object> Values => new()
    {
        { "current book", () => PlayerSettings.GetCurrentBookInt(), 3 },
        { "current level", () => PlayerSettings.GetCurrentLevelInt(), 5 },
        { "unlocked book", () => PlayerSettings.GetUnlockedBookInt(), 4 },
        { "unlocked level", () => PlayerSettings.GetUnlockedLevelInt(), 2 },
        { "sound", () => PlayerSettings.SoundIsOn(), false },
        { "music", () => PlayerSettings.MusicIsOn(), true },
        { "cloud switch (kept under Haptic)", () => PlayerSettings.IsCloudOn(), false },
        { "haptic switch", () => PlayerSettings.IsHapticOn(), true },
        { "power saving", () => PlayerSettings.SavePowerIsOn(), true },
        { "language", () => PlayerSettings.GetLanguage(), "japanese" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_of_an_earlier_file_is_read_back(string what, Func<object> read, object expected)
    {
        var store = new FileSettingsStore(folder);
        _ = new GameWorld(store);
        PlayerSettings.StoreOverride = store;
        // Equals on boxed values compares type as well as value, so a switch returned as 1 would
        // not pass for true.
        Assert.True(expected.Equals(read()), what);
        // Reading must not have set anything aside as damaged.
        Assert.Empty(Directory.EnumerateFiles(folder, "*.bad-*"));
    }

    /// <summary>
    /// The second store reads the folder afresh, so its values come from the file. The fallback -1
    /// tells a lost key from a stored 0.
    /// </summary>
    [Fact]
    public void The_keys_the_game_never_asks_for_survive_a_save()
    {
        var store = new FileSettingsStore(folder);
        store.SetInt("Sound", 1);
        var again = new FileSettingsStore(folder);
        Assert.Equal(1, again.GetInt("UnlockChecked", -1));
        Assert.Equal(0, again.GetInt("GameFinished", -1));
        Assert.Equal(0, again.GetInt("isFirstTime", -1));
        Assert.Equal(1, again.GetInt("Sound", -1));
    }
}
