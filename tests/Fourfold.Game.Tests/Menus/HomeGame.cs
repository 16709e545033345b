using System.Numerics;
using Fourfold.Engine.Audio;
using Fourfold.Engine.Core;
using Fourfold.Engine.Hosting;
using Fourfold.Engine.Input;
using Fourfold.Engine.Storage;
using Fourfold.Engine.UI;
using Fourfold.Game.Levels;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;
using Fourfold.Game.Tests.Flow;

namespace Fourfold.Game.Tests.Menus;

/// <summary>
/// The whole game as the desktop opens it (home scene first, the game scene behind it) in a
/// headless world with a fresh store, played through touches on the screen and the back key.
/// The game scene reads the one-move levels of the flow folder.
/// </summary>
public sealed class HomeGame : IDisposable
{
    readonly string oldRoot = FileManager.AssetRoot;
    readonly IReadOnlyDictionary<string, string> oldLanguage = LanguageManager.CurrentLanguage;

    public HomeGame(Action<MemorySettingsStore>? progress = null, int transition = 0, Action<GameWorld>? services = null)
    {
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        FileManager.AssetRoot = FlowLevels.Root;
        Store = new MemorySettingsStore();
        progress?.Invoke(Store);
        World = new GameWorld(Store);
        services?.Invoke(World);
        Host = new HeadlessHost(World);
        Touch = new TouchDriver(Host);
        GameSetup.Install(World);
        DataManager.TransitionToHomeType = transition;
        World.Scenes.LoadScene(GameSetup.FirstScene);
        Host.Step();
    }

    public MemorySettingsStore Store { get; }
    public GameWorld World { get; }
    public HeadlessHost Host { get; }
    public TouchDriver Touch { get; }
    public SilentAudio Audio => (SilentAudio)World.Audio;

    public HomeManager Home => HomeManager.Instance!;
    public LevelCarousel Carousel => Home.Carousel!;
    public int Screen => BackNavigation.CurrentScreen;
    public string Scene => World.Scenes.ActiveScene.Name;

    public void Run(float seconds) => Host.Advance(seconds);

    /// <summary>Presses a UI element where a finger would.</summary>
    public void Press(RectTransform button) => Touch.Tap(GameScreen.ScreenCentre(button));

    public void Back()
    {
        World.Input.BackPressed = true;
        Host.Step();
    }

    /// <summary>A finger pulled across the screen horizontally by <paramref name="dx"/> pixels in a few moves.</summary>
    public void Swipe(float dx)
    {
        var from = GameScreen.ScreenCentre(Carousel.Rect);
        Touch.Press(from);
        for (int i = 1; i <= 4; i++) Touch.Move(from + new Vector2(dx * i / 4f, 0f));
        Touch.Release();
    }

    /// <summary>A finger pulled across the carousel by <paramref name="dx"/> pixels over <paramref name="seconds"/>, as a hand does.</summary>
    public void SlowSwipe(float dx, float seconds)
    {
        var from = GameScreen.ScreenCentre(Carousel.Rect);
        Touch.Press(from);
        int steps = Math.Max(2, (int)(seconds / 0.02f));
        for (int i = 1; i <= steps; i++)
        {
            Touch.Move(from + new Vector2(dx * i / steps, 0f));
            Run(seconds / steps);
        }
        Touch.Release();
    }

    /// <summary>From a fresh start the splash and the title animation have run and the home screen takes touches.</summary>
    public void WaitForHome() => Run(SplashScreen.BeforeEndAt + 5.3f);

    /// <summary>Home screen to level selection through the play button (the first-run rule already passed).</summary>
    public void OpenLevelSelection()
    {
        WaitForHome();
        Press(Home.LevelSelectionButton!);
        Run(1.5f);
    }

    public void OpenSettings()
    {
        WaitForHome();
        Press(Home.MoreButton!);
        Run(1.2f);
    }

    public RectTransform LevelButton(int book, int level) =>
        Carousel.Children[book].Transform.GetChild(0).Find(level.ToString())!.GameObject.GetComponent<RectTransform>()!;

    public static void Progress(MemorySettingsStore s, int book, int level, int unlockedBook, int unlockedLevel, bool seenBefore = true)
    {
        s.SetInt(PlayerSettings.CurrentBookKey, book);
        s.SetInt(PlayerSettings.CurrentLevelKey, level);
        s.SetInt(PlayerSettings.UnlockedBookKey, unlockedBook);
        s.SetInt(PlayerSettings.UnlockedLevelKey, unlockedLevel);
        if (seenBefore) s.SetInt(PlayerSettings.IsFirstTimeKey, 0);
    }

    public void Dispose()
    {
        World.MakeCurrent();
        foreach (var root in World.Scenes.AllRoots()) Engine.Scene.GameObject.Destroy(root);
        GameScene.ForgetInstances();
        HomeScene.ForgetInstances();
        FileManager.AssetRoot = oldRoot;
        LanguageManager.CurrentLanguage = oldLanguage;
        DataManager.TransitionToHomeType = 0;
        DataManager.SplashScreenShown = false;
        DataManager.ResetCurrentTheme();
    }
}
