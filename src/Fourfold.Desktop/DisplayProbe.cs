using System.Runtime.InteropServices;

namespace Fourfold.Desktop;

/// <summary>
/// Whether a window can be opened at all, and a hold on the X display while it is. The graphics
/// library does not survive a failed start: when it cannot reach the display it goes on without a
/// context and crashes. A virtual display that resets when its last client leaves refuses
/// connections for a moment after a check connected and left, so the check's connection is kept
/// open until the window has its own: while it is held the display cannot reset under the window.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Whether this system's windows go through an X display the program must reach first.</summary>
    static bool UsesX => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Connects to the display and keeps the connection until the result is disposed. The problem
    /// is null when a window can be tried; otherwise it says why not (and nothing is held).
    /// </summary>
    public static (string? problem, IDisposable? hold) Hold()
    {
        if (!UsesX) return (null, null);
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        // The graphics library speaks X11 only; a Wayland session serves it through DISPLAY too.
        if (string.IsNullOrEmpty(x)) return ("no display: DISPLAY is not set (under Xvfb, run with DISPLAY=:99)", null);
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return ($"the X display '{x}' does not answer", null);
            return (null, new Connection(display));
        }
        catch (DllNotFoundException)
        {
            return ("the X11 library (libX11.so.6) is not installed", null);
        }
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        IntPtr display = display;

        public void Dispose()
        {
            if (display == IntPtr.Zero) return;
            XCloseDisplay(display);
            display = IntPtr.Zero;
        }
    }
}
