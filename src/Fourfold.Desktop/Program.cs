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

// Everything the command line names is checked before a window or a sound device is opened.
var world = new GameWorld(SettingsLocation.Open(options.SettingsFolder));
StartTrace.Mark("settings read");
LocalServices.Attach(world, options);
GameSetup.Install(world);
StartTrace.Mark("services and scenes registered");
var first = options.Scene ?? GameSetup.FirstScene;
if (!world.Scenes.IsRegistered(first)) { Console.Error.WriteLine($"There is no scene named '{first}'."); return 2; }

DesktopHost host;
try { host = new DesktopHost(options, WindowQuality.AntiAliasing(world.Settings)); }
catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 1; }
using var _ = host;
StartTrace.Mark("window and renderers ready");
world.Audio = host.Audio;
world.MakeCurrent();
world.UrlOpener = new DesktopUrlOpener();
if (options.Level is { } opened)
{
    // Opened as the level selection opens a level: it becomes the current one. Winning it moves
    // the unlocked progress as any win does, which only ever goes forward.
    PlayerSettings.SetCurrentBookIndex(opened.book);
    PlayerSettings.SetCurrentLevelIndex(opened.level);
    first = GameScene.Name;
}
world.Scenes.LoadScene(first);
StartTrace.Mark("first scene asked for");
return host.Run(world);
