/*
 * Runs the real desktop program on placements saved beforehand, then checks the window it showed
 * and the placement it left behind. One test runs a table of cases side by side, each with its own
 * settings folder, and judges a screenshot and the reloaded placement. The other steers one live
 * window from outside through XWindows: it finds the window, reads its icons, moves it and asks it
 * to close. In both, the placement is saved before the program starts and read back only after it
 * has exited.
 */
using System.Diagnostics;
using Fourfold.Desktop;
using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>The real window opens where and as it was left, and keeps what the player did with it.</summary>
public class WindowKeepingTests(ITestOutputHelper output)
{
    sealed record Case(string Name, WindowPlacement Remembered, string[] Extra, Func<PngImage, bool> Shot, Func<WindowPlacement, bool> Kept);

    /// <summary>
    /// In the first case X depends on the monitors present, so only a range is checked, while a Y
    /// of -30000 must come back as exactly 0. In the last, the picture must exceed 400x300 although
    /// the kept size stays 400x300.
    /// </summary>
    static readonly Case[] Cases =
    [
        new("the remembered size, moved back from a monitor that is gone",
            new(400, 300, 50000, -30000, false), [],
            shot => (shot.Width, shot.Height) == (400, 300),
            kept => kept is { Width: 400, Height: 300, Fullscreen: false, X: >= 0 and < 50000, Y: 0 }),
        new("--size wins and is not kept",
            new(400, 300, 20, 30, false), ["--size", "320x240"],
            shot => (shot.Width, shot.Height) == (320, 240),
            kept => kept == new WindowPlacement(400, 300, 20, 30, false)),
        new("covering the screen again, its window size kept for later",
            new(400, 300, 20, 30, true), [],
            shot => shot.Width > 400 && shot.Height > 300,
            kept => kept == new WindowPlacement(400, 300, 20, 30, true)),
    ];

    [Fact]
    public async Task The_window_opens_as_it_was_left()
    {
        if (TestDisplay.Missing()) return;
        using var folder = new TempFolder("fourfold-keeping-");
        var runs = Cases.Select((c, i) => Task.Run(() =>
        {
            var settings = Path.Combine(folder.FullName, $"run{i}");
            Assert.True(c.Remembered.Save(settings));
            var shot = Path.Combine(settings, "shot.png");
            var (exit, log) = WindowSmokeTests.RunDesktop(["--mute", "--settings", settings, "--frames", "3", "--screenshot", shot, .. c.Extra], fewerRenderThreads: true);
            return (c, settings, shot, exit, log);
        })).ToArray();
        // WhenAll waits for every run even when one fails, so the folder is not deleted under a
        // program still using it.
        foreach (var (c, settings, shot, exit, log) in await Task.WhenAll(runs))
        {
            output.WriteLine($"{c.Name}: exit {exit}\n{log}");
            Assert.True(exit == 0, $"{c.Name}: exit code {exit}\n{log}");
            var image = PngImage.Read(shot);
            Assert.True(c.Shot(image), $"{c.Name}: the window was {image.Width}x{image.Height}");
            var kept = WindowPlacement.Load(settings);
            Assert.True(kept is not null && c.Kept(kept), $"{c.Name}: kept {kept}");
        }
    }

    [Fact]
    public async Task The_window_wears_the_game_icon_and_its_close_button_quits_at_once_keeping_where_it_was()
    {
        if (TestDisplay.Missing()) return;
        using var folder = new TempFolder("fourfold-keeping-");
        Assert.True(new WindowPlacement(360, 280, 40, 60, false).Save(folder.FullName));
        // Far more frames than the test waits for: only the close button can end this run in time.
        using var process = Process.Start(WindowSmokeTests.DesktopStart(["--mute", "--settings", folder.FullName, "--frames", "1000000"]))!;
        // Both streams are drained from the start, since a full pipe would block the program. Only
        // standard error is kept, for the checks below.
        var log = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            nuint window = 0;
            var waited = Stopwatch.StartNew();
            while (window == 0 && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                await Task.Delay(100);
                window = XWindows.OfProcess(process.Id);
            }
            // The log completes only when the stream closes, so it is awaited here only if the
            // program has already exited; otherwise this would hang.
            Assert.True(window != 0, "the program's window never appeared\n" + (process.HasExited ? await log : ""));
            // The game's own icon, in sizes from the title bar's to the switcher's.
            await Task.Delay(1000);
            var icons = XWindows.Icons(window);
            Assert.Contains(icons, i => (i.width, i.height) == (16, 16));
            Assert.Contains(icons, i => (i.width, i.height) == (256, 256) && i.colours > 16);
            // The player moves the window, plays a moment, and closes it.
            XWindows.Move(window, 200, 150);
            // Gives the program time to take in the move before it is asked to close.
            await Task.Delay(1000);
            XWindows.RequestClose(window);
            // Running out of these 20 seconds cancels the wait, and the catch below turns that
            // into a test failure.
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(patience.Token);
            Assert.Equal(0, process.ExitCode);
            // The size is still the saved 360x280; only the place changed, from 40, 60 to 200,
            // 150.
            Assert.Equal(new WindowPlacement(360, 280, 200, 150, false), WindowPlacement.Load(folder.FullName));
            Assert.DoesNotContain("error", await log);
        }
        catch (OperationCanceledException) { Assert.Fail("the program went on after its close button"); }
        finally { if (!process.HasExited) process.Kill(entireProcessTree: true); }
    }
}
