using System.Diagnostics;
using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>
/// Without a window manager every window opens at the same place, and the picture read back from a
/// window another one overlaps is undefined: this test reads pictures, so no other window may open
/// while it runs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayAlone
{
    public const string Name = "Alone on the display";
}

/// <summary>
/// A resting window (power saving, nothing moving, no input) draws nothing; when another window
/// that covered it goes away, its picture must come back at once rather than keep what covered it.
/// </summary>
[Collection(DisplayAlone.Name)]
public class StillWindowTests(ITestOutputHelper output)
{
    static int Differing(uint[] a, uint[] b) => a.Length != b.Length ? int.MaxValue : a.Where((p, i) => p != b[i]).Count();

    [Fact]
    public async Task A_resting_window_shows_its_picture_again_once_uncovered()
    {
        if (TestDisplay.Missing(output)) return;
        using var folder = new TempFolder("fourfold-still-");
        File.WriteAllText(Path.Combine(folder.FullName, "settings.json"), """{"ints":{"SavePower":1}}""");
        // Far more frames than the test waits for: it closes the window itself.
        using var process = Process.Start(WindowSmokeTests.DesktopStart(
            ["--level", "0/2", "--mute", "--settings", folder.FullName, "--size", "480x320", "--frames", "1000000"], fewerRenderThreads: true))!;
        var log = process.StandardError.ReadToEndAsync();
        _ = process.StandardOutput.ReadToEndAsync();
        try
        {
            var waited = Stopwatch.StartNew();
            nuint window = 0;
            while (window == 0 && !process.HasExited && waited.Elapsed < TimeSpan.FromSeconds(60))
            {
                await Task.Delay(200);
                window = XWindows.OfProcess(process.Id);
            }
            Assert.True(window != 0, "the program's window never appeared\n" + (process.HasExited ? await log : ""));

            // At rest the lone piece's arrows stop blinking: the picture holds still across a blink.
            var before = XWindows.Picture(window).pixels;
            int still = 0;
            while (still < 3 && waited.Elapsed < TimeSpan.FromSeconds(90))
            {
                await Task.Delay(600);
                var now = XWindows.Picture(window).pixels;
                still = now.Length > 0 && Differing(before, now) == 0 ? still + 1 : 0;
                before = now;
            }
            Assert.True(still == 3, "the window never came to rest");
            Assert.True(before.Distinct().Count() > 8, "the resting window shows no board");

            using (XWindows.Cover(window))
            {
                // A loaded machine may take a while to show the cover; the test is of what comes after it.
                var covered = XWindows.Picture(window).pixels;
                for (var coverWait = Stopwatch.StartNew(); covered.Count(p => p == 0xFFFFFF) <= covered.Length * 9 / 10 && coverWait.Elapsed < TimeSpan.FromSeconds(5);)
                {
                    await Task.Delay(100);
                    covered = XWindows.Picture(window).pixels;
                }
                output.WriteLine($"covered: {covered.Count(p => p == 0xFFFFFF)} white of {covered.Length}; top colours {string.Join(",", covered.GroupBy(p => p).OrderByDescending(g => g.Count()).Take(3).Select(g => $"{g.Key:x6}x{g.Count()}"))}");
                Assert.True(covered.Count(p => p == 0xFFFFFF) > covered.Length * 9 / 10, "the cover did not cover the window");
            }
            // "At once" for a person; on a loaded machine the repaint may take a few hundred milliseconds more.
            var after = XWindows.Picture(window).pixels;
            int changed = Differing(before, after);
            for (var repaintWait = Stopwatch.StartNew(); changed >= after.Length / 100 && repaintWait.Elapsed < TimeSpan.FromSeconds(2);)
            {
                await Task.Delay(100);
                after = XWindows.Picture(window).pixels;
                changed = Differing(before, after);
            }
            output.WriteLine($"{changed} of {after.Length} pixels differ after uncovering");
            Assert.True(changed < after.Length / 100, $"{changed} of {after.Length} pixels differ from the resting picture after the cover went");

            XWindows.RequestClose(window);
            using var patience = new CancellationTokenSource(TimeSpan.FromSeconds(20));
            await process.WaitForExitAsync(patience.Token);
            Assert.Equal(0, process.ExitCode);
        }
        finally { if (!process.HasExited) process.Kill(entireProcessTree: true); }
    }
}
