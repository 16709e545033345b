using System.Globalization;
using Fourfold.Game.Screens;
using Fourfold.Game.Settings;

namespace Fourfold.Desktop;

/// <summary>What the command line asks of the desktop program.</summary>
public sealed record HostOptions
{
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public string? SettingsFolder { get; init; }
    /// <summary>The folder that holds the cloud's numbers, one the player keeps in step between computers.</summary>
    public string? CloudFolder { get; init; }
    public bool Mute { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Help { get; init; }
    public bool Version { get; init; }
    /// <summary>The scene to open instead of the game's first one (for working on a scene).</summary>
    public string? Scene { get; init; }
    /// <summary>Whether --size was given (it then wins over the remembered window size).</summary>
    public bool SizeGiven { get; init; }
    /// <summary>The level to open the game on: the book as stored (0-7) and the level counted from 1.</summary>
    public (int book, int level)? Level { get; init; }
    /// <summary>Play the level's stored solution through the window's pointer, level after level.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The moment of game time, in seconds, whose frame --screenshot keeps (else the last frame).</summary>
    public double? ScreenshotAt { get; init; }
    /// <summary>Where the times of the frames go as JSON when the program ends.</summary>
    public string? FrameStats { get; init; }
    /// <summary>Where each frame's time goes, one line a frame, when the program ends (to find which frames are slow).</summary>
    public string? FrameTimes { get; init; }

    public const string Usage =
        "usage: Fourfold.Desktop [--frames N] [--screenshot FILE.png [--at SECONDS]] [--settings DIR] [--cloud DIR] [--mute] [--size WxH]\n" +
        "                        [--scene NAME | --level B/N [--autoplay]] [--frame-stats FILE.json] [--frame-times FILE] [--version]\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  write the last frame as a PNG before quitting\n" +
        "  --settings DIR     keep progress and settings in DIR instead of the user's config folder\n" +
        "  --cloud DIR        keep the cloud copy of progress in DIR (default: cloud/ in the settings folder)\n" +
        "  --mute             no sound device, no sound\n" +
        "  --size WxH         window size in pixels (default 1280x720)\n" +
        "  --scene NAME       open this scene first instead of the game's first scene\n" +
        "  --level B/N        open the game on level N (from 1) of book B (0-7), locked or not\n" +
        "  --autoplay         play the level's stored solution with the pointer, then the next levels (needs --level)\n" +
        "  --at SECONDS       take the --screenshot at this moment of game time; the run goes on to --frames\n" +
        "  --frame-stats FILE write the frames' times (count, p50, p90, p99, max in ms) as JSON when the program ends\n" +
        "  --frame-times FILE write each frame's number, time (ms) and allocated bytes, one line a frame, when the program ends\n" +
        "  --version          print the game's version and quit";

    /// <summary>
    /// Whether the frame of this index (from 0), drawn at this game time, is the one --screenshot
    /// keeps: the first frame at or past --at, else the last counted frame.
    /// </summary>
    public bool TakesShotAt(int frame, double gameTime) =>
        Screenshot is not null && (ScreenshotAt is double at ? gameTime >= at : Frames is int last && frame == last - 1);

    /// <summary>Reads the arguments; a malformed one is an error the caller shows with the usage.</summary>
    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var options = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].Length == 0) throw new FormatException($"{arg} needs a value.");
                return args[++i];
            }
            string PathValue()
            {
                var value = Value();
                try { return Path.GetFullPath(value); }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    throw new FormatException($"{arg} wants a path, not '{value}': {e.Message}");
                }
            }
            switch (arg)
            {
                case "--frames":
                    var text = Value();
                    if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                        throw new FormatException($"--frames wants a whole number of at least 1, not '{text}'.");
                    options = options with { Frames = n };
                    break;
                case "--screenshot":
                    options = options with { Screenshot = PathValue() };
                    break;
                case "--settings":
                    options = options with { SettingsFolder = PathValue() };
                    break;
                case "--cloud":
                    options = options with { CloudFolder = PathValue() };
                    break;
                case "--mute":
                    options = options with { Mute = true };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    options = options with { Width = w, Height = h, SizeGiven = true };
                    break;
                case "--scene":
                    options = options with { Scene = Value() };
                    break;
                case "--version":
                    options = options with { Version = true };
                    break;
                case "--level":
                    options = options with { Level = ParseLevel(Value()) };
                    break;
                case "--autoplay":
                    options = options with { Autoplay = true };
                    break;
                case "--at":
                    var at = Value();
                    if (!double.TryParse(at, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var seconds) || !double.IsFinite(seconds))
                        throw new FormatException($"--at wants seconds of game time (0 or more), not '{at}'.");
                    options = options with { ScreenshotAt = seconds };
                    break;
                case "--frame-stats":
                    options = options with { FrameStats = PathValue() };
                    break;
                case "--frame-times":
                    options = options with { FrameTimes = PathValue() };
                    break;
                case "--help" or "-h":
                    options = options with { Help = true };
                    break;
                default:
                    throw new FormatException($"Unknown option '{arg}'.");
            }
        }
        if (options.ScreenshotAt is not null && options.Screenshot is null) throw new FormatException("--at needs --screenshot.");
        if (options.Autoplay && options.Level is null) throw new FormatException("--autoplay needs --level.");
        if (options.Level is not null && options.Scene is not null && options.Scene != GameScene.Name)
            throw new FormatException($"--level opens the {GameScene.Name} scene; it cannot be given with --scene {options.Scene}.");
        return options;
    }

    static (int, int) ParseLevel(string text)
    {
        var parts = text.Split('/');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var book)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var level)
            && book < DataManager.LevelsCount.Count
            && level >= 1 && level <= DataManager.LevelsCount[book])
            return (book, level);
        throw new FormatException($"--level wants BOOK/LEVEL, the book 0-{DataManager.LevelsCount.Count - 1} and a level of it from 1 (book 0 has {DataManager.LevelsCount[0]}), not '{text}'.");
    }

    static (int, int) ParseSize(string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64 && w <= 16384 && h <= 16384)
            return (w, h);
        throw new FormatException($"--size wants WIDTHxHEIGHT in pixels (at least 64x64), not '{text}'.");
    }
}
