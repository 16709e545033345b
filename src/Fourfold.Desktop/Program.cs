using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Game;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

StartTrace.MarkRuntime();
StartTrace.Mark("program begins");
HostOptions options;
try { options = HostOptions.Parse(args); }
catch (FormatException e) { Console.Error.WriteLine(e.Message); Console.Error.WriteLine(HostOptions.Usage); return 2; }
if (options.Help) { Console.WriteLine(HostOptions.Usage); return 0; }
if (options.Version) { Console.WriteLine($"Fourfold {GameVersion.Text}"); return 0; }
// A folder the player named must keep progress; refuse it before any window opens.
if (options.SettingsFolder is { } folder && SettingsLocation.Refusal(folder) is { } refusal) { Console.Error.WriteLine(refusal); return 2; }
// From here the methods the start compiles are recorded, and the last start's are compiled ahead on other threads.
using var recording = JitProfile.Begin(JitProfile.CacheFolder());
StartTrace.Mark("compiled-method record begun");

// Everything the command line names is checked before a window or a sound device is opened.
var world = new GameWorld(SettingsLocation.Open(options.SettingsFolder));
StartTrace.Mark("settings read");
LocalServices.Attach(world, options);
GameSetup.Install(world);
StartTrace.Mark("services and scenes registered");
var first = options.Scene ?? GameSetup.FirstScene;
if (!world.Scenes.IsRegistered(first)) { Console.Error.WriteLine($"There is no scene named '{first}'."); return 2; }

world.UrlOpener = new DesktopUrlOpener();
if (options.Level is { } opened)
{
    // Opened as the level selection opens a level: it becomes the current one. Winning it moves
    // the unlocked progress as any win does, which only ever goes forward.
    PlayerSettings.SetCurrentBookIndex(opened.book);
    PlayerSettings.SetCurrentLevelIndex(opened.level);
    first = GameScene.Name;
}
// Read before the scene is built beside the window: from here to the end of the build the world,
// its settings among them, belong to that thread. Its sound is given after; nothing plays before the first frame.
bool antiAliasing = WindowQuality.AntiAliasing(world.Settings);
var sceneAhead = new AheadWork<bool>("first scene", () =>
{
    world.MakeCurrent();
    world.Scenes.LoadScene(first);
    return true;
});

DesktopHost host;
try { host = new DesktopHost(options, antiAliasing); }
catch (InvalidOperationException e)
{
    Console.Error.WriteLine(e.Message);
    JitProfile.Discard();
    // The scene may be saving settings; the program ends only once it is through.
    sceneAhead.Wait();
    return 1;
}
using var _ = host;
StartTrace.Mark("window and renderers ready");
sceneAhead.Result();
world.MakeCurrent();
world.Audio = host.Audio;
StartTrace.Mark("first scene built");
return host.Run(world);
