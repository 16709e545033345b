using Fourfold.Engine.Core;
using Fourfold.Engine.Storage;
using Fourfold.Game;

namespace Fourfold.Game.Tests.Tables;

/// <summary>A fresh world with an empty store per test, and none of the static tables' run state left over.</summary>
public abstract class TablesWorld : IDisposable
{
    protected readonly MemorySettingsStore store = new();
    protected readonly GameWorld world;

    protected TablesWorld()
    {
        PlayerPrefManager.store = null;
        world = new GameWorld(store);
        DataManager.resetCurrentTheme();
        DataManager.playTapSound = null;
        LanguageManager.currentLanguage = new Dictionary<string, string>();
        FileManager.chapterIndex = -1;
    }

    public void Dispose()
    {
        PlayerPrefManager.store = null;
        DataManager.resetCurrentTheme();
        DataManager.playTapSound = null;
        LanguageManager.currentLanguage = new Dictionary<string, string>();
        FileManager.chapterIndex = 0;
        GC.SuppressFinalize(this);
    }
}
