using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// Opens the window, trying again a few times when the display is not there yet or refuses: a
/// virtual display may be resetting, a session may still be starting. Only when the display is
/// reached and held is the graphics library asked for a window, since it cannot recover from a
/// display it fails to reach.
/// </summary>
public static class WindowStart
{
    /// <summary>How often the window is tried before the program gives up.</summary>
    public const int Attempts = 5;

    /// <summary>The wait before the next attempt after the given failed one (from 1): 0.1 s, then doubling.</summary>
    public static TimeSpan WaitAfter(int failedAttempt) => TimeSpan.FromMilliseconds(100 << Math.Clamp(failedAttempt - 1, 0, 6));

    /// <summary>
    /// Runs <paramref name="attempt"/> until it reports no problem or <paramref name="attempts"/>
    /// have failed, waiting between them. Returns null on success, else the last problem.
    /// </summary>
    public static string? Retry(Func<string?> attempt, int attempts, Action<TimeSpan> wait)
    {
        string? problem = null;
        for (int i = 1; i <= attempts; i++)
        {
            problem = attempt();
            if (problem is null) return null;
            if (i < attempts) wait(WaitAfter(i));
        }
        return problem;
    }

    /// <summary>Opens the window; null when it is open, else why it could not be (after every attempt).</summary>
    public static string? Open(int width, int height, string title, ConfigFlags flags) =>
        Retry(() => TryOnce(width, height, title, flags), Attempts, Thread.Sleep);

    static string? TryOnce(int width, int height, string title, ConfigFlags flags)
    {
        var (problem, hold) = DisplayProbe.Hold();
        if (problem is not null) return problem;
        using (hold)
        {
            Raylib.SetConfigFlags(flags);
            Raylib.InitWindow(width, height, title);
            return Raylib.IsWindowReady() ? null : "the graphics library refused to open a window";
        }
    }
}
