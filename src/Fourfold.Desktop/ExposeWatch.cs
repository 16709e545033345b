using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fourfold.Desktop;

/// <summary>
/// Tells when the X window system asks for the game's window to be drawn again: a part of it was
/// uncovered, or it was mapped again after being minimised or hidden. The graphics library takes
/// those requests itself and says nothing of them, so a resting window, which draws nothing, would
/// keep showing what covered it. This watch listens on a connection of its own, for the exposures
/// of this process's windows only; the library's own connection and events are left as they are.
/// </summary>
public sealed unsafe class ExposeWatch : IDisposable
{
    const string X11 = "libX11.so.6";
    const nint ExposureMask = 1 << 15, StructureNotifyMask = 1 << 17;
    const int Expose = 12, MapNotify = 19;
    const nuint Cardinal = 6;
    // An event is a union the size of 24 longs.
    const int EventSize = 24 * 8;

    [DllImport(X11)] static extern nint XOpenDisplay(nint name);
    [DllImport(X11)] static extern int XCloseDisplay(nint display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] static extern nuint XInternAtom(nint display, byte* name, int onlyIfExists);
    [DllImport(X11)] static extern int XQueryTree(nint display, nuint window, nuint* root, nuint* parent, nuint** children, uint* count);
    [DllImport(X11)] static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type, nuint* actualType, int* actualFormat, nuint* items, nuint* bytesAfter, byte** value);
    [DllImport(X11)] static extern int XFree(void* data);
    [DllImport(X11)] static extern int XSelectInput(nint display, nuint window, nint mask);
    [DllImport(X11)] static extern int XSync(nint display, int discard);
    [DllImport(X11)] static extern int XPending(nint display);
    [DllImport(X11)] static extern int XNextEvent(nint display, byte* eventReturn);
    [DllImport(X11)] static extern nint XSetErrorHandler(nint handler);

    nint display;

    ExposeWatch(nint display) { this.display = display; }

    /// <summary>
    /// A watch on this process's open windows, or null where they are not X windows (the other
    /// systems keep a covered window's picture themselves) or none is found.
    /// </summary>
    public static ExposeWatch? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        nint display;
        try { display = XOpenDisplay(0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        if (display == 0) return null;
        // Other programs' windows may go while they are looked at: the errors that makes are ignored
        // for the search, not left to end the program, and the handler before is put back.
        var before = XSetErrorHandler((nint)(delegate* unmanaged<nint, nint, int>)&IgnoreError);
        int found;
        try
        {
            var name = "_NET_WM_PID\0"u8;
            nuint pidAtom;
            fixed (byte* n = name) pidAtom = XInternAtom(display, n, 1);
            found = pidAtom == 0 ? 0 : Watch(display, XDefaultRootWindow(display), pidAtom, (uint)Environment.ProcessId, depth: 0);
            XSync(display, 0);
        }
        finally { XSetErrorHandler(before); }
        if (found > 0) return new ExposeWatch(display);
        XCloseDisplay(display);
        return null;
    }

    [UnmanagedCallersOnly]
    static int IgnoreError(nint display, nint error) => 0;

    // Top-level windows, and those a window manager has put inside its frames, that carry this process's id.
    static int Watch(nint display, nuint window, nuint pidAtom, uint pid, int depth)
    {
        int found = 0;
        if (depth > 0 && PidOf(display, window, pidAtom) == pid)
        {
            XSelectInput(display, window, ExposureMask | StructureNotifyMask);
            found++;
        }
        if (depth >= 3) return found;
        nuint root, parent;
        nuint* children = null;
        uint count = 0;
        if (XQueryTree(display, window, &root, &parent, &children, &count) == 0) return found;
        try
        {
            for (uint i = 0; i < count; i++) found += Watch(display, children[i], pidAtom, pid, depth + 1);
        }
        finally { if (children != null) XFree(children); }
        return found;
    }

    static uint? PidOf(nint display, nuint window, nuint pidAtom)
    {
        nuint type, items, after;
        int format;
        byte* value = null;
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, &type, &format, &items, &after, &value) != 0) return null;
        try { return value != null && format == 32 && items == 1 ? (uint)Unsafe.Read<nuint>(value) : null; }
        finally { if (value != null) XFree(value); }
    }

    /// <summary>Whether a watched window was uncovered or mapped since the last call; reads every waiting event.</summary>
    public bool Exposed()
    {
        if (display == 0) return false;
        bool exposed = false;
        byte* e = stackalloc byte[EventSize];
        while (XPending(display) > 0)
        {
            XNextEvent(display, e);
            if (*(int*)e is Expose or MapNotify) exposed = true;
        }
        return exposed;
    }

    public void Dispose()
    {
        if (display == 0) return;
        XCloseDisplay(display);
        display = 0;
    }
}
