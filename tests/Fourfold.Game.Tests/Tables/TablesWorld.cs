/*
 * Resets static state shared across the process on both sides of a test: the constructor clears it
 * around building the world, and Dispose clears it again for whatever runs next.
 */
using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;
using Fourfold.Game.Settings;

namespace Fourfold.Game.Tests.Tables;

/// <summary>A fresh world with an empty store per test, and none of the static tables' run state left over.</summary>
public abstract class TablesWorld : IDisposable
{
    protected readonly MemorySettingsStore Store = new();
    protected readonly GameWorld World;

    protected TablesWorld()
    {
        // Cleared before the world is built, so no override from an earlier test is in place while
        // GameWorld's constructor runs.
        PlayerSettings.StoreOverride = null;
        World = new GameWorld(Store);
        DataManager.ResetCurrentTheme();
        DataManager.PlayTapSound = null;
        LanguageManager.CurrentLanguage = new Dictionary<string, string>();
        // A test starts at −1, whereas Dispose leaves 0 behind.
        FileManager.ChapterIndex = -1;
    }

    public void Dispose()
    {
        PlayerSettings.StoreOverride = null;
        DataManager.ResetCurrentTheme();
        DataManager.PlayTapSound = null;
        LanguageManager.CurrentLanguage = new Dictionary<string, string>();
        FileManager.ChapterIndex = 0;
        GC.SuppressFinalize(this);
    }
}
