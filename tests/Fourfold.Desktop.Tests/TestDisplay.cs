using Xunit.Abstractions;

namespace Fourfold.Desktop.Tests;

/// <summary>Whether a window test can open its window here.</summary>
static class TestDisplay
{
    /// <summary>
    /// True when there is no display, so the window test stops; in CI that is a failure, since CI
    /// always provides one (see .ci/run), and a quietly skipped window test would hide a broken game.
    /// </summary>
    public static bool Missing(ITestOutputHelper? output = null)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return false;
        Assert.False(WindowSmokeTests.InCi, "CI must provide a DISPLAY (see .ci/run).");
        output?.WriteLine("No DISPLAY: the window test is not run outside CI.");
        return true;
    }
}
