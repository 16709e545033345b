using System.Runtime.InteropServices;

namespace Fourfold.Desktop.Tests;

/// <summary>
/// Just enough of the X display to act as a window manager would on a program's window: find it
/// by its process, and ask it to close as its close button does; and as another program would:
/// cover it with a window of its own, and look at what it shows.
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

    [LibraryImport(X11)] private static partial int XTranslateCoordinates(IntPtr display, nuint from, nuint to, int x, int y, out int toX, out int toY, out nuint child);
    [LibraryImport(X11)] private static partial int XGetGeometry(IntPtr display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);
    [LibraryImport(X11)] private static partial nuint XCreateSimpleWindow(IntPtr display, nuint parent, int x, int y, uint width, uint height, uint border, nuint borderPixel, nuint background);
    [LibraryImport(X11)] private static partial int XMapRaised(IntPtr display, nuint window);
    [LibraryImport(X11)] private static partial int XSync(IntPtr display, int discard);
    [LibraryImport(X11)] private static partial IntPtr XGetImage(IntPtr display, nuint drawable, int x, int y, uint width, uint height, nuint planeMask, int format);

    /// <summary>What the screen shows where the window is, as 0xRRGGBB a pixel, row by row; empty when it cannot be read.</summary>
    public static (int width, int height, uint[] pixels) Picture(nuint window)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return (0, 0, []);
        try
        {
            if (XGetGeometry(display, window, out var root, out _, out _, out var w, out var h, out _, out _) == 0) return (0, 0, []);
            // Read from the screen, not the window: a covered part of a window reads as nothing, whatever is on top.
            XTranslateCoordinates(display, window, root, 0, 0, out int left, out int top, out _);
            var image = XGetImage(display, root, left, top, w, h, nuint.MaxValue, 2 /* ZPixmap */);
            if (image == IntPtr.Zero) return (0, 0, []);
            try
            {
                // The image's head: width, height, x offset, format, data, byte order, unit, bit order, pad, depth, bytes per line, bits per pixel.
                var head = (byte*)image;
                var data = *(byte**)(head + 16);
                int bytesPerLine = *(int*)(head + 44), bitsPerPixel = *(int*)(head + 48);
                if (bitsPerPixel != 32) return (0, 0, []);
                var pixels = new uint[w * h];
                for (int y = 0; y < h; y++)
                    for (int x = 0; x < w; x++)
                        pixels[y * w + x] = *(uint*)(data + y * bytesPerLine + x * 4) & 0xFFFFFF;
                XFree(data);
                return ((int)w, (int)h, pixels);
            }
            finally { XFree((void*)image); }
        }
        finally { XCloseDisplay(display); }
    }

    /// <summary>Another program's plain white window laid over the whole of this one until disposed, as a player's other window would be.</summary>
    public static IDisposable Cover(nuint window)
    {
        var display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) throw new InvalidOperationException("no X display");
        XGetGeometry(display, window, out var root, out _, out _, out var w, out var h, out _, out _);
        XTranslateCoordinates(display, window, root, 0, 0, out int x, out int y, out _);
        var cover = XCreateSimpleWindow(display, root, x, y, w, h, 0, 0, 0xFFFFFF);
        XMapRaised(display, cover);
        XSync(display, 0);
        // Closing the connection takes the window away again, uncovering the one below.
        return new Connection(display);
    }

    sealed class Connection(IntPtr display) : IDisposable
    {
        public void Dispose() => XCloseDisplay(display);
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
