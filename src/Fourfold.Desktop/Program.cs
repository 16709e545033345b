using Fourfold.Desktop;
using Fourfold.Engine.Core;
using Fourfold.Game;

HostOptions options;
try { options = HostOptions.Parse(args); }
catch (FormatException e) { Console.Error.WriteLine(e.Message); Console.Error.WriteLine(HostOptions.Usage); return 2; }
if (options.help) { Console.WriteLine(HostOptions.Usage); return 0; }

DesktopHost host;
try { host = new DesktopHost(options); }
catch (InvalidOperationException e) { Console.Error.WriteLine(e.Message); return 1; }
using var _ = host;
var world = new GameWorld(SettingsLocation.Open(options.settingsFolder), host.audio);
GameSetup.Install(world);
var first = options.scene ?? GameSetup.FirstScene;
if (!world.Scenes.IsRegistered(first)) { Console.Error.WriteLine($"There is no scene named '{first}'."); return 2; }
world.Scenes.LoadScene(first);
return host.Run(world);
