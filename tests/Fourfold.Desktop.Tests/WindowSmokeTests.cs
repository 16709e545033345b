using System.Diagnostics;
using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>Starts the real program in a window, lets it draw, and looks at the picture it leaves.</summary>
public class WindowSmokeTests(ITestOutputHelper output)
{
    internal static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void The_game_opens_a_window_draws_the_board_and_leaves_a_screenshot()
    {
        if (TestDisplay.Missing(output)) return;

        using var folder = new TempFolder("fourfold-window-");
        var shot = Path.Combine(folder.FullName, "shots", "last.png");
        var settings = Path.Combine(folder.FullName, "settings");
        var (exitCode, log) = RunDesktop(["--frames", "30", "--screenshot", shot, "--mute", "--settings", settings, "--size", "960x540"]);
        output.WriteLine(log);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + log);

        var image = PngImage.Read(shot);
        Assert.Equal((960, 540), (image.Width, image.Height));
        var colours = image.Pixels.Distinct().Count();
        // A blank or single-colour frame means nothing was drawn; a lit board has many shades.
        Assert.True(colours > 8, $"only {colours} distinct colours in the frame");
    }

    [Fact]
    public void A_multisampled_screen_with_no_effect_to_apply_reaches_the_window_upright()
    {
        if (TestDisplay.Missing(output)) return;

        using var folder = new TempFolder("fourfold-window-");
        var shot = Path.Combine(folder.FullName, "home.png");
        var settings = Path.Combine(folder.FullName, "settings");
        Directory.CreateDirectory(settings);
        // Without power saving the home screen is drawn multisampled, and nothing glows on it: its
        // picture goes to the window by the pass that averages the samples itself.
        File.WriteAllText(Path.Combine(settings, "settings.json"), """{"ints":{"SavePower":0}}""");
        var (exitCode, log) = RunDesktop(["--frames", "240", "--screenshot", shot, "--mute", "--settings", settings, "--size", "960x540"]);
        output.WriteLine(log);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");

        var image = PngImage.Read(shot);
        // By then the title's white blocks stand across the top of the screen, and nothing as bright lies low.
        int Bright(int from, int to)
        {
            int n = 0;
            for (int y = from; y < to; y++)
                for (int x = 0; x < image.Width; x++)
                {
                    uint p = image[x, y];
                    if ((p >> 24) > 200 && ((p >> 16) & 255) > 200 && ((p >> 8) & 255) > 200) n++;
                }
            return n;
        }
        int top = Bright(0, image.Height / 3), bottom = Bright(image.Height * 2 / 3, image.Height);
        Assert.True(top > 300, $"only {top} bright pixels in the top third: the title is not there");
        Assert.True(bottom * 5 < top, $"{bottom} bright pixels in the bottom third against {top} at the top: the picture is upside down");
    }

    // Where a screen's text stands (fractions of the window), how light its letters are and how
    // dark the ground round them can get. The board's name is bold (an atlas of two bytes a pixel)
    // on a dark blue floor; the home screen's line is regular (one byte a pixel) on near-black.
    public static TheoryData<string, string[], float, float, float, int, int> TextPlaces => new()
    {
        { "the board's name", ["--level", "7/1", "--frames", "200", "--at", "2.5"], 0f, 0.15f, 1f / 3f, 200, 12 },
        { "the home screen's line", ["--frames", "700", "--at", "8"], 0.8f, 1f, 0.45f, 120, 4 },
    };

    [Theory]
    [MemberData(nameof(TextPlaces))]
    public void Texts_show_as_their_letters_not_as_the_boxes_they_are_cut_from(string place, string[] opening, float top, float bottom, float letterShare, int light, int black)
    {
        if (TestDisplay.Missing(output)) return;

        using var folder = new TempFolder("fourfold-window-");
        var shot = Path.Combine(folder.FullName, "shot.png");
        var (exitCode, log) = RunDesktop([.. opening, "--screenshot", shot, "--mute", "--settings", Path.Combine(folder.FullName, "settings"), "--size", "960x540"]);
        output.WriteLine(log);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");

        // Round the letters the ground shows, never quite black. A glyph drawn with its coverage
        // as colour rather than as alpha is a black box with its letter in it.
        var image = PngImage.Read(shot);
        int letters = 0, dark = 0;
        for (int y = (int)(image.Height * top); y < (int)(image.Height * bottom); y++)
            for (int x = (int)(image.Width * (0.5f - letterShare / 2f)); x < (int)(image.Width * (0.5f + letterShare / 2f)); x++)
            {
                uint p = image[x, y];
                int r = (int)(p >> 24), g = (int)((p >> 16) & 255), b = (int)((p >> 8) & 255);
                if (r > light && g > light && b > light) letters++;
                if (Math.Max(r, Math.Max(g, b)) < black) dark++;
            }
        Assert.True(letters > 150, $"only {letters} light pixels where {place} stands");
        Assert.True(dark < 20, $"{dark} black pixels round {place}: its letters are drawn in boxes");
    }

    [Fact]
    public void A_screenshot_that_cannot_be_written_fails_the_run()
    {
        if (TestDisplay.Missing()) return;
        using var folder = new TempFolder("fourfold-window-");
        // A file where the screenshot's folder should be.
        var blocker = Path.Combine(folder.FullName, "taken");
        File.WriteAllText(blocker, "");
        var (exitCode, log) = RunDesktop(["--frames", "2", "--screenshot", Path.Combine(blocker, "shot.png"), "--mute", "--settings", Path.Combine(folder.FullName, "settings"), "--size", "320x240"]);
        Assert.True(exitCode == 1, $"exit code {exitCode}\n{log}");
        Assert.Contains("screenshot", log);
    }

    [Fact]
    public void A_screenshot_moment_the_run_never_reaches_fails_the_run_without_a_picture()
    {
        if (TestDisplay.Missing()) return;
        using var folder = new TempFolder("fourfold-window-");
        var shot = Path.Combine(folder.FullName, "late.png");
        var (exitCode, log) = RunDesktop(["--frames", "3", "--screenshot", shot, "--at", "100", "--mute", "--settings", Path.Combine(folder.FullName, "settings"), "--size", "320x240"]);
        Assert.True(exitCode == 1, $"exit code {exitCode}\n{log}");
        Assert.Contains("before the screenshot's moment", log);
        Assert.False(File.Exists(shot));
    }

    // Run without a display: a program that went on to open a window would end with 1, not 2.
    [Theory]
    [InlineData("usage:", "--frames", "none")]
    [InlineData("usage:", "--settings", "")]
    [InlineData("usage:", "--screenshot", "")]
    [InlineData("no scene named 'Nowhere'", "--scene", "Nowhere", "--mute")]
    [InlineData("no scene named 'Nowhere'", "--scene", "Nowhere")]
    public void A_bad_option_is_refused_before_any_window_or_sound_device(string said, params string[] args)
    {
        var (exitCode, log) = RunDesktop(args, withoutDisplay: true);
        Assert.True(exitCode == 2, $"exit code {exitCode}\n{log}");
        Assert.Contains(said, log);
        Assert.DoesNotContain("Unhandled exception", log);
        Assert.DoesNotContain("window could not be opened", log);
        Assert.DoesNotContain("AUDIO", log);
    }

    [Fact]
    public void With_sound_on_the_start_says_at_most_one_line_about_the_sound_device()
    {
        if (TestDisplay.Missing()) return;
        using var folder = new TempFolder("fourfold-window-");
        var (exitCode, log) = RunDesktop(["--frames", "3", "--settings", folder.FullName, "--size", "320x240"]);
        Assert.True(exitCode == 0, $"exit code {exitCode}\n{log}");
        // With a device nothing is said; without one, the game's own line and nothing of the sound libraries.
        var lines = log.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.True(lines.Length <= 1, "the start printed:\n" + log);
        Assert.All(lines, line => Assert.Contains("sound", line));
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails_cleanly()
    {
        var (exitCode, log) = RunDesktop(["--frames", "2", "--mute"], withoutDisplay: true);
        Assert.True(exitCode == 1, $"exit code {exitCode}\n{log}");
        Assert.Contains("window could not be opened", log, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain("Unhandled exception", log);
    }

    internal static (int exitCode, string log) RunDesktop(string[] args, bool withoutDisplay = false, TimeSpan? timeout = null, bool fewerRenderThreads = false,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var start = DesktopStart(args, withoutDisplay, fewerRenderThreads);
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) start.Environment[name] = value;
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        var limit = timeout ?? TimeSpan.FromSeconds(60);
        if (!process.WaitForExit(limit))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"the desktop program did not finish within {limit.TotalSeconds} s\n" + stderr.Result);
        }
        process.WaitForExit();
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>How to start the desktop program beside the tests, its output read by the caller.</summary>
    internal static ProcessStartInfo DesktopStart(string[] args, bool withoutDisplay = false, bool fewerRenderThreads = false)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "Fourfold.Desktop.dll");
        Assert.True(File.Exists(dll), $"the desktop program is not beside the tests at {dll}");
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        if (withoutDisplay)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        // A caller's own environment is laid over this, so the cache tests can still point elsewhere.
        start.Environment["XDG_CACHE_HOME"] = TestCache.Folder;
        // Windows run side by side share the cores: a software renderer takes two threads each, not all of them.
        if (fewerRenderThreads) start.Environment["LP_NUM_THREADS"] = "2";
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add("--runtimeconfig");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fourfold.Desktop.runtimeconfig.json"));
        start.ArgumentList.Add(dll);
        foreach (var a in args) start.ArgumentList.Add(a);
        return start;
    }
}
