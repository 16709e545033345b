/*
 * Checks how the desktop program reads its command line and judges a settings folder.
 * HostOptions.Parse turns an argument array into options or throws FormatException, and
 * TakesShotAt then answers, frame by frame, whether the screenshot is due.
 * SettingsLocation.Refusal returns null for a usable folder or a line saying why not. The option
 * tests only parse, while SettingsLocationTests works on disk in a temporary folder of its own.
 */
using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Defaults_are_an_endless_1280_by_720_window_with_sound()
    {
        var o = HostOptions.Parse([]);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.Mute);
        Assert.Equal((1280, 720), (o.Width, o.Height));
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--frames", "30", "--screenshot", "out/a.png", "--settings", "cfg", "--cloud", "sync/cloud", "--mute", "--size", "800x600", "--scene", "Game", "--version"]);
        Assert.Equal(30, o.Frames);
        // Relative paths come back absolute, resolved against the current directory.
        Assert.Equal(Path.GetFullPath("out/a.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("cfg"), o.SettingsFolder);
        Assert.Equal(Path.GetFullPath("sync/cloud"), o.CloudFolder);
        Assert.True(o.Mute);
        Assert.Equal((800, 600), (o.Width, o.Height));
        Assert.Equal("Game", o.Scene);
        Assert.True(o.Version);
    }

    /// <summary>
    /// The rows cover missing, empty and unreadable values, an unknown option, and options that
    /// need or exclude another: --at without a screenshot, --autoplay without a level, --level with
    /// the Home scene. Levels count from 1 and their upper limit depends on the book: 0/11 is
    /// refused, while 7/13 is accepted elsewhere and 7/14 is not.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--size", "800")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "800x")]
    [InlineData("--screenshot")]
    [InlineData("--scene")]
    [InlineData("--fullscreen")]
    [InlineData("--level", "8/1")]
    [InlineData("--level", "0/11")]
    [InlineData("--level", "7/14")]
    [InlineData("--level", "1/0")]
    [InlineData("--level", "-1/3")]
    [InlineData("--level", "1")]
    [InlineData("--level", "1/2/3")]
    [InlineData("--level", "a/b")]
    [InlineData("--level", "")]
    [InlineData("--autoplay")]
    [InlineData("--scene", "Home", "--level", "1/1")]
    [InlineData("--screenshot", "a.png", "--at", "-1")]
    [InlineData("--screenshot", "a.png", "--at", "soon")]
    [InlineData("--screenshot", "a.png", "--at", "Infinity")]
    [InlineData("--at", "2")]
    [InlineData("--frame-stats", "")]
    [InlineData("--frame-times", "")]
    [InlineData("--settings", "")]
    [InlineData("--screenshot", "")]
    [InlineData("--scene", "")]
    [InlineData("--settings", "a\0b")]
    [InlineData("--cloud")]
    [InlineData("--cloud", "")]
    [InlineData("--cloud", "a\0b")]
    [InlineData("--screenshot", "shots/\0.png")]
    public void Malformed_arguments_are_refused(params string[] args)
    {
        // Assert.Throws wants exactly this type. Path.GetFullPath throws ArgumentException on an
        // empty path or a NUL character, so letting that through would fail the path rows.
        Assert.Throws<FormatException>(() => HostOptions.Parse(args));
    }

    [Fact]
    public void Scripted_play_options_are_read()
    {
        var o = HostOptions.Parse(["--level", "7/13", "--autoplay", "--screenshot", "s.png", "--at", "2.5", "--frame-stats", "out/f.json", "--frame-times", "out/f.txt", "--scene", "Game"]);
        Assert.Equal((7, 13), o.Level);
        Assert.True(o.Autoplay);
        Assert.Equal(2.5, o.ScreenshotAt);
        Assert.Equal(Path.GetFullPath("out/f.json"), o.FrameStats);
        Assert.Equal(Path.GetFullPath("out/f.txt"), o.FrameTimes);
        Assert.Equal((0, 1), HostOptions.Parse(["--level", "0/1"]).Level);
        // SizeGiven tells a size that was asked for from the default one, which Width and Height
        // alone cannot show.
        Assert.False(HostOptions.Parse([]).SizeGiven);
        Assert.True(HostOptions.Parse(["--size", "800x600"]).SizeGiven);
    }

    // (options, frame index, game time, kept)
    public static TheoryData<string[], int, double, bool> ShotMoments => new()
    {
        { ["--frames", "10", "--screenshot", "s.png"], 8, 5.0, false },
        { ["--frames", "10", "--screenshot", "s.png"], 9, 0.1, true },
        { ["--frames", "10", "--screenshot", "s.png", "--at", "2"], 9, 1.99, false },
        { ["--frames", "10", "--screenshot", "s.png", "--at", "2"], 3, 2.0, true },
        { ["--frames", "10", "--screenshot", "s.png", "--at", "2"], 4, 2.3, true },
        { ["--screenshot", "s.png", "--at", "0"], 0, 0.016, true },
        { ["--frames", "10"], 9, 5.0, false },
    };

    /// <summary>
    /// Without --at the last frame counts: of 10 frames that is index 9, not 8. With --at only the
    /// time decides, so 1.99 s is too early even on the last frame, and 2.3 s will do when no frame
    /// falls on 2 exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShotMoments))]
    public void The_screenshot_is_of_the_moment_asked_or_else_of_the_last_frame(string[] args, int frame, double time, bool kept)
    {
        Assert.Equal(kept, HostOptions.Parse(args).TakesShotAt(frame, time));
    }
}

public sealed class SettingsLocationTests : IDisposable
{
    /// <summary>
    /// The random name keeps runs at the same time apart. xUnit makes a new instance for each test,
    /// so the folder is created and deleted around each one.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "fourfold-location-" + Guid.NewGuid().ToString("N"));

    public SettingsLocationTests() => Directory.CreateDirectory(root);
    public void Dispose() => Directory.Delete(root, recursive: true);

    [Fact]
    public void A_named_folder_that_cannot_hold_settings_is_refused_with_one_clear_line()
    {
        var file = Path.Combine(root, "a-file");
        File.WriteAllText(file, "x");
        var refusal = SettingsLocation.Refusal(file);
        Assert.Equal($"The settings folder '{file}' cannot be used: it names a file, not a folder.", refusal);
        // No folder can exist below a file. Only the common phrase is checked here, not the reason
        // given.
        Assert.Contains("cannot be used", SettingsLocation.Refusal(Path.Combine(file, "below")));
        // A missing folder is made, and a usable one is accepted without leaving anything behind.
        var fresh = Path.Combine(root, "new", "deeper");
        // Null means accepted. Both missing levels, new and deeper, have to be created, since the
        // next line lists the inner one and would throw if it were absent.
        Assert.Null(SettingsLocation.Refusal(fresh));
        Assert.Empty(Directory.GetFileSystemEntries(fresh));
    }
}
