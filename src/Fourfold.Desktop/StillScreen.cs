using System.Diagnostics;
using System.Numerics;
using Fourfold.Engine.Core;
using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The window's side of a resting world: once the rest pose has been drawn, no frame is stepped or
/// drawn; the window polls input and sleeps in short slices until the player does something, the
/// game's next timed step is due, or the window is closed. The library's own event wait cannot do
/// this: it has no time-out, so a step due in two seconds would never wake it. Meanwhile the rest
/// pose's picture is kept and shown again whenever the window system says the window was uncovered
/// or mapped again, and when it comes back from being minimised, so a window that was covered or
/// hidden does not stay blank or show what covered it. On Linux, where no such word comes, it is
/// shown again once a second.
/// </summary>
public sealed class StillScreen : IDisposable
{
    /// <summary>Longest single sleep: input is seen within this, and sound keeps being fed.</summary>
    public const int SliceMilliseconds = 15;

    /// <summary>How often the kept picture is shown again while the window rests, on Linux where the window system does not say when it must be.</summary>
    public const int RepaintMilliseconds = 1000;

    readonly KeptFrame picture = new();
    ExposeWatch? exposures;
    bool watchTried;
    bool restDrawn;
    int framesSinceWake = int.MaxValue;

    /// <summary>The rest pose is on screen: the next frame may wait instead.</summary>
    public bool ShouldWait(GameWorld world) => world.Stillness.Resting && restDrawn;

    bool prepared;

    /// <summary>
    /// Makes the keeping's first calls into the library (tens of milliseconds on a software
    /// renderer, and some garbage) now rather than on the frame of the first rest. Only a window
    /// that may rest needs it, so it is called at start when power saving is on, and on the frame
    /// power saving is switched on otherwise; once is enough.
    /// </summary>
    public void Prepare()
    {
        if (prepared) return;
        prepared = true;
        picture.Prepare();
    }

    /// <summary>Call before each drawn frame ends: the frame the world comes to rest in is kept, to be shown again while it rests.</summary>
    public void BeforeFrameEnds(GameWorld world)
    {
        if (world.Stillness.Resting) picture.Keep();
    }

    /// <summary>Call after each drawn frame.</summary>
    public void FrameDrawn(GameWorld world)
    {
        restDrawn = world.Stillness.Resting;
        if (framesSinceWake < int.MaxValue) framesSinceWake++;
    }

    /// <summary>
    /// The frame time to step the world by: the library's measure, except just after a wait, whose
    /// length the world has already been given.
    /// </summary>
    public float FrameTime(float measured, int target) =>
        framesSinceWake < 2 || measured <= 0f ? 1f / Math.Max(1, target) : measured;

    /// <summary>
    /// Waits as long as the world rests and nothing happens, at most <paramref name="maxFrames"/>
    /// frames' worth of time; returns how many frames of <paramref name="target"/> that was (at
    /// least one), so a frame budget runs out on time.
    /// </summary>
    /// <param name="stop">Asked each slice: the program is asked to end (a signal, the game quitting), which ends the wait as input does.</param>
    public int Wait(GameWorld world, int target, int maxFrames, Action? meanwhile = null, Func<bool>? stop = null)
    {
        var stillness = world.Stillness;
        float? due = stillness.SecondsToNextStep();
        double limit = maxFrames / (double)Math.Max(1, target);
        if (due is { } d) limit = Math.Min(limit, d);
        if (!watchTried) { watchTried = true; exposures = ExposeWatch.TryOpen(); }
        bool focused = Raylib.IsWindowFocused();
        bool wasAway = Away();
        var clock = Stopwatch.StartNew();
        // Windows and macOS keep a covered window's picture themselves; on Linux without the window system's word, look again now and then.
        bool periodic = exposures is null && OperatingSystem.IsLinux();
        double nextRepaint = periodic ? RepaintMilliseconds / 1000.0 : double.MaxValue;
        bool input = false;
        while (true)
        {
            Raylib.PollInputEvents();
            meanwhile?.Invoke();
            if (Ended(stop) || AnyInput(focused)) { input = true; break; }
            bool away = Away();
            double now = clock.Elapsed.TotalSeconds;
            bool exposed = exposures?.Exposed() ?? false;
            if (!away && (wasAway || exposed || now >= nextRepaint))
            {
                // Showing the picture ends a frame, which reads the window's events once more: look at them at once.
                picture.Present();
                if (periodic) nextRepaint = now + RepaintMilliseconds / 1000.0;
                if (Ended(stop) || AnyInput(focused)) { input = true; break; }
            }
            wasAway = away;
            double left = limit - now;
            if (left <= 0) break;
            double untilRepaint = away ? double.MaxValue : nextRepaint - now;
            Thread.Sleep(TimeSpan.FromMilliseconds(Math.Clamp(Math.Min(left, untilRepaint) * 1000.0, 1.0, SliceMilliseconds)));
        }
        float slept = (float)clock.Elapsed.TotalSeconds;
        stillness.Slept(slept);
        if (input) stillness.NoteInput();
        restDrawn = false;
        framesSinceWake = 0;
        return Math.Max(1, (int)(slept * target));
    }

    static bool Ended(Func<bool>? stop) => Raylib.WindowShouldClose() || (stop?.Invoke() ?? false);

    // Nothing of the window is on screen: there is nothing to show again until it comes back.
    static bool Away() => Raylib.IsWindowMinimized() || Raylib.IsWindowHidden();

    public void Dispose()
    {
        exposures?.Dispose();
        picture.Dispose();
    }

    /// <summary>Anything the player did since the last poll: the pointer, a button, the wheel, a key, a finger, the window itself.</summary>
    static bool AnyInput(bool wasFocused)
    {
        if (Raylib.GetMouseDelta() != Vector2.Zero || Raylib.GetMouseWheelMove() != 0f) return true;
        for (int b = 0; b <= (int)MouseButton.Back; b++)
            if (Raylib.IsMouseButtonDown((MouseButton)b)) return true;
        if (Raylib.GetTouchPointCount() > 0) return true;
        if (Raylib.IsWindowResized() || Raylib.IsWindowFocused() != wasFocused) return true;
        for (int k = (int)KeyboardKey.Space; k <= (int)KeyboardKey.KeyboardMenu; k++)
            if (Raylib.IsKeyDown((KeyboardKey)k)) return true;
        if (Raylib.IsGamepadAvailable(0) && Raylib.GetGamepadButtonPressed() != (int)GamepadButton.Unknown) return true;
        return false;
    }
}
