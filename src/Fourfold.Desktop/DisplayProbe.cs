using System.Runtime.InteropServices;

namespace Fourfold.Desktop;

/// <summary>
/// Whether a window can be opened at all. The graphics library does not survive a failed start
/// (it goes on without a context and crashes), so on Linux the X display is tried first.
/// </summary>
internal static partial class DisplayProbe
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        var x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display: DISPLAY is not set (under Xvfb, run with DISPLAY=:99)"
                : null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return $"the X display '{x}' does not answer";
            XCloseDisplay(display);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "the X11 library (libX11.so.6) is not installed";
        }
    }
}
