using System.Runtime.InteropServices;

namespace Fourfold.Desktop.Tests;

/// <summary>
/// Just enough of the X display to act as a window manager would on a program's window: find it
/// by its process, and ask it to close as its close button does.
/// </summary>
internal static unsafe partial class XWindows
{
    const string X11 = "libX11.so.6";

    [LibraryImport(X11)] private static partial IntPtr XOpenDisplay(IntPtr name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(IntPtr display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(IntPtr display);
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)] private static partial nuint XInternAtom(IntPtr display, string name, int onlyIfExists);
    [LibraryImport(X11)] private static partial int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);
    [LibraryImport(X11)]
    private static partial int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);
    [LibraryImport(X11)] private static partial int XSendEvent(IntPtr display, nuint window, int propagate, nint mask, ClientMessage* message);
    [LibraryImport(X11)] private static partial int XFlush(IntPtr display);
    [LibraryImport(X11)] private static partial int XFree(void* data);

    [StructLayout(LayoutKind.Sequential)]
    struct ClientMessage
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public fixed long Data[5];
        // An X event is 24 longs whatever its kind.
        public fixed long Padding[12];
    }

    /// <summary>The top-level window of the process, or 0 when it has none (yet).</summary>
    public static nuint OfProcess(int pid)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return 0;
        try
        {
            var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
            if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return 0;
            try
            {
                for (uint i = 0; i < count; i++)
                {
                    if (XGetWindowProperty(display, children[i], pidAtom, 0, 1, 0, 0, out _, out int format, out var items, out _, out var data) != 0) continue;
                    bool match = data != null && format == 32 && items == 1 && *(long*)data == pid;
                    if (data != null) XFree(data);
                    if (match) return children[i];
                }
                return 0;
            }
            finally { if (children != null) XFree(children); }
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>The sizes of the icons the window offers the desktop, with how many colours each has.</summary>
    public static List<(int width, int height, int colours)> Icons(nuint window)
    {
        var found = new List<(int, int, int)>();
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return found;
        try
        {
            var atom = XInternAtom(display, "_NET_WM_ICON", 0);
            if (XGetWindowProperty(display, window, atom, 0, 1 << 22, 0, 0, out _, out int format, out var items, out _, out var data) != 0 || data == null) return found;
            try
            {
                // Format 32 arrives as C longs: width, height, then width × height ARGB pixels, icon after icon.
                var values = (long*)data;
                for (nuint i = 0; format == 32 && i + 2 <= items;)
                {
                    int w = (int)values[i], h = (int)values[i + 1];
                    nuint n = (nuint)(w * h);
                    if (w <= 0 || h <= 0 || i + 2 + n > items) break;
                    var colours = new HashSet<long>();
                    for (nuint p = 0; p < n; p++) colours.Add(values[i + 2 + p]);
                    found.Add((w, h, colours.Count));
                    i += 2 + n;
                }
            }
            finally { XFree(data); }
        }
        finally { XCloseDisplay(display); }
        return found;
    }

    [LibraryImport(X11)] private static partial int XMoveWindow(IntPtr display, nuint window, int x, int y);

    /// <summary>Moves the window as a player dragging it would.</summary>
    public static void Move(nuint window, int x, int y)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try { XMoveWindow(display, window, x, y); XFlush(display); }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Asks the window to close, as a window manager does when its close button is pressed.</summary>
    public static void RequestClose(nuint window)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        try
        {
            var message = new ClientMessage
            {
                Type = 33, // ClientMessage
                Window = window,
                MessageType = XInternAtom(display, "WM_PROTOCOLS", 0),
                Format = 32,
            };
            message.Data[0] = (long)XInternAtom(display, "WM_DELETE_WINDOW", 0);
            XSendEvent(display, window, 0, 0, &message);
            XFlush(display);
        }
        finally { XCloseDisplay(display); }
    }
}
