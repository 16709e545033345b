using Fourfold.Desktop;

namespace Fourfold.Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Defaults_are_an_endless_1280_by_720_window_with_sound()
    {
        var o = HostOptions.Parse([]);
        Assert.Null(o.frames);
        Assert.Null(o.screenshot);
        Assert.False(o.mute);
        Assert.Equal((1280, 720), (o.width, o.height));
    }

    [Fact]
    public void Every_option_is_read()
    {
        var o = HostOptions.Parse(["--frames", "30", "--screenshot", "out/a.png", "--settings", "cfg", "--cloud", "sync/cloud", "--mute", "--size", "800x600", "--scene", "Game", "--version"]);
        Assert.Equal(30, o.frames);
        Assert.Equal(Path.GetFullPath("out/a.png"), o.screenshot);
        Assert.Equal(Path.GetFullPath("cfg"), o.settingsFolder);
        Assert.Equal(Path.GetFullPath("sync/cloud"), o.cloudFolder);
        Assert.True(o.mute);
        Assert.Equal((800, 600), (o.width, o.height));
        Assert.Equal("Game", o.scene);
        Assert.True(o.version);
    }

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
        Assert.Throws<FormatException>(() => HostOptions.Parse(args));
    }
}

public sealed class SettingsLocationTests : IDisposable
{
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
        Assert.Contains("cannot be used", SettingsLocation.Refusal(Path.Combine(file, "below")));
        // A missing folder is made, and a usable one is accepted without leaving anything behind.
        var fresh = Path.Combine(root, "new", "deeper");
        Assert.Null(SettingsLocation.Refusal(fresh));
        Assert.Empty(Directory.GetFileSystemEntries(fresh));
    }
}
