using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Storage;
using Fourfold.Game.Levels;
using Fourfold.Game.Presentation;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Menus;

/// <summary>The player is told once, on whichever screen is up, when progress cannot be kept.</summary>
public sealed class SettingsNoticeTests : IDisposable
{
    readonly string blocker = Path.Combine(Path.GetTempPath(), "fourfold-notice-" + Guid.NewGuid().ToString("N"));
    readonly string oldRoot = FileManager.AssetRoot;

    public void Dispose()
    {
        FileManager.AssetRoot = oldRoot;
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        LanguageManager.CurrentLanguage = new Dictionary<string, string>();
        if (File.Exists(blocker)) File.Delete(blocker);
        if (Directory.Exists(blocker)) Directory.Delete(blocker, recursive: true);
    }

    [Theory]
    [InlineData(HomeScene.Name, "english", "Progress cannot be saved")]
    [InlineData(GameScene.Name, "german", "Fortschritt kann nicht gespeichert werden")]
    public void An_unusable_settings_folder_is_told_once_and_a_later_failed_save_once_more(string scene, string language, string text)
    {
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        FileManager.AssetRoot = FlowLevels.Root;
        // A file where the folder should be: nothing can be saved.
        File.WriteAllText(blocker, "in the way");
        var store = new FileSettingsStore(Path.Combine(blocker, "settings"));
        store.SetString(PlayerSettings.LanguageKey, language);
        var world = new GameWorld(store);
        var host = new HeadlessHost(world);
        GameSetup.Install(world);
        // The home screen takes the stored language; a game opened straight away is given it.
        LanguageManager.CurrentLanguage = LanguageManager.LanguageTables[language];
        world.Scenes.LoadScene(scene);
        host.Advance(0.5f);

        var toast = Toast.Instance!;
        Assert.Equal(text, toast.ToastString);
        Assert.True(toast.Group!.Alpha > 0.5f);
        // Said once: the toast goes and does not come back while saves keep failing.
        host.Advance(6f);
        Assert.Equal(0f, toast.Group.Alpha);
        PlayerSettings.UpdateSound(false);
        host.Advance(0.5f);
        Assert.Equal(0f, toast.Group.Alpha);

        // Saves work again, then fail again: that is news and is told again.
        File.Delete(blocker);
        PlayerSettings.UpdateSound(true);
        Assert.True(File.Exists(Path.Combine(blocker, "settings", "settings.json")));
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "in the way again");
        PlayerSettings.UpdateMusic(false);
        host.Advance(0.5f);
        Assert.True(toast.Group.Alpha > 0.5f);
        Assert.Equal(text, toast.ToastString);
    }
}
