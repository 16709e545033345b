using System.Globalization;

namespace Fourfold.Desktop;

/// <summary>What the command line asks of the desktop program.</summary>
public sealed record HostOptions
{
    public int? frames { get; init; }
    public string? screenshot { get; init; }
    public string? settingsFolder { get; init; }
    /// <summary>The folder that holds the cloud's numbers, one the player keeps in step between computers.</summary>
    public string? cloudFolder { get; init; }
    public bool mute { get; init; }
    public int width { get; init; } = 1280;
    public int height { get; init; } = 720;
    public bool help { get; init; }
    public bool version { get; init; }
    /// <summary>The scene to open instead of the game's first one (for working on a scene).</summary>
    public string? scene { get; init; }

    public const string Usage =
        "usage: Fourfold.Desktop [--frames N] [--screenshot FILE.png] [--settings DIR] [--cloud DIR] [--mute] [--size WxH] [--scene NAME] [--version]\n" +
        "  --frames N         quit after N frames\n" +
        "  --screenshot FILE  write the last frame as a PNG before quitting\n" +
        "  --settings DIR     keep progress and settings in DIR instead of the user's config folder\n" +
        "  --cloud DIR        keep the cloud copy of progress in DIR (default: cloud/ in the settings folder)\n" +
        "  --mute             no sound device, no sound\n" +
        "  --size WxH         window size in pixels (default 1280x720)\n" +
        "  --scene NAME       open this scene first instead of the game's first scene\n" +
        "  --version          print the game's version and quit";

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
                    options = options with { frames = n };
                    break;
                case "--screenshot":
                    options = options with { screenshot = PathValue() };
                    break;
                case "--settings":
                    options = options with { settingsFolder = PathValue() };
                    break;
                case "--cloud":
                    options = options with { cloudFolder = PathValue() };
                    break;
                case "--mute":
                    options = options with { mute = true };
                    break;
                case "--size":
                    var (w, h) = ParseSize(Value());
                    options = options with { width = w, height = h };
                    break;
                case "--scene":
                    options = options with { scene = Value() };
                    break;
                case "--version":
                    options = options with { version = true };
                    break;
                case "--help" or "-h":
                    options = options with { help = true };
                    break;
                default:
                    throw new FormatException($"Unknown option '{arg}'.");
            }
        }
        return options;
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
