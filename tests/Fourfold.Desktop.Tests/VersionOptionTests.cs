/*
 * Runs the built program with --version in a process of its own and compares what it prints with
 * the version in the build properties.
 */
using System.Diagnostics;
using System.Xml.Linq;

namespace Fourfold.Desktop.Tests;

public class VersionOptionTests
{
    [Fact]
    public async Task Version_prints_the_builds_number_and_needs_no_window()
    {
        // Climbs from the test's output folder to the nearest parent holding the properties file;
        // folder becomes null if the root is passed without finding it.
        var folder = new DirectoryInfo(AppContext.BaseDirectory);
        while (folder is not null && !File.Exists(Path.Combine(folder.FullName, "Directory.Build.props"))) folder = folder.Parent;
        Assert.NotNull(folder);
        var version = XDocument.Load(Path.Combine(folder!.FullName, "Directory.Build.props")).Descendants("Version").Single().Value.Trim();

        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Falls back to whichever dotnet is on the PATH.
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
        var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // No display: printing the version must not try to open a window.
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Fourfold.Desktop.dll"));
        start.ArgumentList.Add("--version");
        using var process = Process.Start(start)!;
        // Both streams are read while the program runs; a full pipe would block it, and the wait
        // below would end in cancellation.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
        await process.WaitForExitAsync(limit.Token);
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {await errors}");
        Assert.Equal($"Fourfold {version}", (await output).Trim());
    }
}
