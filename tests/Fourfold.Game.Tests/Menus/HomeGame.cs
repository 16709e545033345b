using System.Numerics;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Storage;
using Fourfold.Engine.UI;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Menus;

/// <summary>
/// The whole game as the desktop opens it (home scene first, the game scene behind it) in a
/// headless world with a fresh store, played through touches on the screen and the back key.
/// The game scene reads the one-move levels of the flow folder.
/// </summary>
public sealed class HomeGame : IDisposable
{
    readonly string oldRoot = FileManager.assetRoot;
    readonly IReadOnlyDictionary<string, string> oldLanguage = LanguageManager.currentLanguage;

    public HomeGame(Action<MemorySettingsStore>? progress = null, int transition = 0, Action<GameWorld>? services = null)
    {
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        FileManager.assetRoot = FlowLevels.Root;
        store = new MemorySettingsStore();
        progress?.Invoke(store);
        world = new GameWorld(store);
        services?.Invoke(world);
        host = new HeadlessHost(world);
        touch = new TouchDriver(host);
        GameSetup.Install(world);
        DataManager.transitionToHomeType = transition;
        world.Scenes.LoadScene(GameSetup.FirstScene);
        host.Step();
    }

    public MemorySettingsStore store { get; }
    public GameWorld world { get; }
    public HeadlessHost host { get; }
    public TouchDriver touch { get; }
    public SilentAudio audio => (SilentAudio)world.audio;

    public HomeManager home => HomeManager.instance!;
    public ScrollCont carousel => home.Carousel!;
    public int screen => AndroidPageNavigation.CurrentScreen;
    public string scene => world.Scenes.activeScene.name;

    public void Run(float seconds) => host.Advance(seconds);

    /// <summary>Presses a UI element where a finger would.</summary>
    public void Press(RectTransform button) => touch.Tap(GameScreen.ScreenCentre(button));

    public void Back()
    {
        world.input.backPressed = true;
        host.Step();
    }

    /// <summary>A finger pulled across the screen horizontally by <paramref name="dx"/> pixels in a few moves.</summary>
    public void Swipe(float dx)
    {
        var from = GameScreen.ScreenCentre(carousel.rect);
        touch.Press(from);
        for (int i = 1; i <= 4; i++) touch.Move(from + new Vector2(dx * i / 4f, 0f));
        touch.Release();
    }

    /// <summary>A finger pulled across the carousel by <paramref name="dx"/> pixels over <paramref name="seconds"/>, as a hand does.</summary>
    public void SlowSwipe(float dx, float seconds)
    {
        var from = GameScreen.ScreenCentre(carousel.rect);
        touch.Press(from);
        int steps = Math.Max(2, (int)(seconds / 0.02f));
        for (int i = 1; i <= steps; i++)
        {
            touch.Move(from + new Vector2(dx * i / steps, 0f));
            Run(seconds / steps);
        }
        touch.Release();
    }

    /// <summary>From a fresh start the splash and the title animation have run and the home screen takes touches.</summary>
    public void WaitForHome() => Run(SplaseScreenController.BeforeEndAt + 5.3f);

    /// <summary>Home screen to level selection through the play button (the first-run rule already passed).</summary>
    public void OpenLevelSelection()
    {
        WaitForHome();
        Press(home.levelSelectionButton!);
        Run(1.5f);
    }

    public void OpenSettings()
    {
        WaitForHome();
        Press(home.moreButton!);
        Run(1.2f);
    }

    public RectTransform LevelButton(int book, int level) =>
        carousel.children[book].transform.GetChild(0).Find(level.ToString())!.gameObject.GetComponent<RectTransform>()!;

    public static void Progress(MemorySettingsStore s, int book, int level, int unlockedBook, int unlockedLevel, bool seenBefore = true)
    {
        s.SetInt(PlayerPrefManager.CurrentBookKey, book);
        s.SetInt(PlayerPrefManager.CurrentLevelKey, level);
        s.SetInt(PlayerPrefManager.UnlockedBookKey, unlockedBook);
        s.SetInt(PlayerPrefManager.UnlockedLevelKey, unlockedLevel);
        if (seenBefore) s.SetInt(PlayerPrefManager.IsFirstTimeKey, 0);
    }

    public void Dispose()
    {
        world.MakeCurrent();
        foreach (var root in world.Scenes.AllRoots()) Engine.Scene.GameObject.Destroy(root);
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        FileManager.assetRoot = oldRoot;
        LanguageManager.currentLanguage = oldLanguage;
        DataManager.transitionToHomeType = 0;
        DataManager.splaseScreenShowned = false;
        DataManager.resetCurrentTheme();
    }
}
