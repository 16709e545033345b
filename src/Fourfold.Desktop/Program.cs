using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Game;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

NativeHeap.LimitArenas();
StartTrace.MarkRuntime();
StartTrace.Mark("program begins");
HostOptions options;
try { options = HostOptions.Parse(args); }
catch (FormatException e) { return Refuse($"{e.Message}{Environment.NewLine}{HostOptions.Usage}"); }
if (options.Help) { return Print(HostOptions.Usage); }
if (options.Version) { return Print($"Fourfold {GameVersion.Text}"); }
// A folder the player named must keep progress; refuse it before any window opens.
if (options.SettingsFolder is { } folder && SettingsLocation.Refusal(folder) is { } refusal) { return Refuse(refusal); }
// From here the methods the start compiles are recorded, and the last start's are compiled ahead on other threads.
using var recording = JitProfile.Begin(JitProfile.CacheFolder());
if (StartTrace.Enabled) AppDomain.CurrentDomain.ProcessExit += (_, _) => StartTrace.Mark("runtime shutting down");
StartTrace.Mark("compiled-method record begun");

// Everything the command line names is checked before a window or a sound device is opened.
var world = new GameWorld();
GameSetup.Install(world);
var first = options.Scene ?? GameSetup.FirstScene;
if (!world.Scenes.IsRegistered(first)) { return Refuse($"There is no scene named '{first}'."); }
world.UrlOpener = new DesktopUrlOpener();
if (options.Level is not null) first = GameScene.Name;

// The settings are read and the first scene built while the window opens: neither needs the
// window, and until both are done the world, its settings among them, belongs to their threads.
// The sound is given after; nothing plays before the first frame.
var settingsAhead = new AheadWork<bool>("settings", () =>
{
    world.MakeCurrent();
    world.Settings = SettingsLocation.Open(options.SettingsFolder);
    LocalServices.Attach(world, options);
    if (options.Level is { } opened)
    {
        // Opened as the level selection opens a level: it becomes the current one. Winning it moves
        // the unlocked progress as any win does, which only ever goes forward.
        PlayerSettings.SetCurrentBookIndex(opened.book);
        PlayerSettings.SetCurrentLevelIndex(opened.level);
    }
    StartTrace.Mark("settings read");
    return WindowQuality.AntiAliasing(world.Settings);
});
var sceneAhead = new AheadWork<bool>("first scene", () =>
{
    settingsAhead.Result();
    world.MakeCurrent();
    world.Scenes.LoadScene(first);
    StartTrace.Mark("first scene built");
    return true;
});

DesktopHost host;
try { host = new DesktopHost(options, settingsAhead.Result); }
catch (InvalidOperationException e)
{
    Say(e.Message);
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
StartTrace.Mark("first scene ready");
return host.Run(world);

// The console is written to only here and by the log: kept out of the start's own code, a run that
// prints nothing never loads its library.
static void Say(string message) => Console.Error.WriteLine(message);

static int Refuse(string message)
{
    Say(message);
    return 2;
}

static int Print(string text)
{
    Console.WriteLine(text);
    return 0;
}
