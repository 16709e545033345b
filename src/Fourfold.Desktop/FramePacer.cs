using System.Diagnostics;

namespace Fourfold.Desktop;

/// <summary>
/// The window's own frame pacing. The graphics library's frame cap waits inside its end of frame,
/// where a frame's own cost cannot be told from the wait, and on some systems it keeps a core busy;
/// so its cap is off and the loop waits here instead: a sleep for the bulk of the time left, then a
/// short spin for the last moment, which the system's sleep would overshoot.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The part of a wait left to spinning: about what one sleep may overshoot.</summary>
    public static readonly TimeSpan SpinMargin = TimeSpan.FromMilliseconds(1.5);

    long previousStart = -1;

    /// <summary>Marks the start of a frame; returns the seconds since the last one started (one period for the first).</summary>
    public float BeginFrame(long now, int targetFrameRate)
    {
        float dt = previousStart < 0 ? 1f / Math.Max(1, targetFrameRate) : (float)Stopwatch.GetElapsedTime(previousStart, now).TotalSeconds;
        previousStart = now;
        return dt;
    }

    /// <summary>The timestamp at which the next frame is due after one that started at <paramref name="frameStart"/>.</summary>
    public static long NextFrameDue(long frameStart, int targetFrameRate) =>
        frameStart + Stopwatch.Frequency / Math.Max(1, targetFrameRate);

    /// <summary>Waits until the given timestamp; returns at once when it has passed.</summary>
    public static void WaitUntil(long due)
    {
        while (true)
        {
            var left = Stopwatch.GetElapsedTime(Stopwatch.GetTimestamp(), due);
            if (left <= TimeSpan.Zero) return;
            if (left > SpinMargin) Thread.Sleep(left - SpinMargin);
            else Thread.Yield();
        }
    }
}
