using System.Runtime.InteropServices;

namespace Fourfold.Desktop;

/// <summary>
/// Sends the process's standard error (file 2) to nowhere while a native call runs. The system
/// sound libraries print dozens of lines of their own when there is no sound device, below the
/// reach of the graphics library's log level; the game says one line of its own instead. Where
/// the C library cannot be reached (Windows) the call simply runs as it is.
/// </summary>
public static unsafe class QuietStandardError
{
    const int StandardError = 2;
    const int WriteOnly = 1;

    static readonly Native? native = Native.Load();

    /// <summary>Whether standard error can be silenced on this system.</summary>
    public static bool Available => native is not null;

    /// <summary>Runs <paramref name="call"/> with file 2 pointed at the null device, and puts it back afterwards, whatever happens.</summary>
    public static T Run<T>(Func<T> call)
    {
        if (native is not { } c) return call();
        int saved = c.dup(StandardError);
        if (saved < 0) return call();
        try
        {
            int sink = OpenNull(c);
            if (sink < 0) return call();
            Console.Error.Flush();
            c.fflush(IntPtr.Zero);
            c.dup2(sink, StandardError);
            c.close(sink);
            try { return call(); }
            finally
            {
                c.fflush(IntPtr.Zero);
                c.dup2(saved, StandardError);
            }
        }
        finally { c.close(saved); }
    }

    static int OpenNull(Native c)
    {
        var path = "/dev/null\0"u8;
        fixed (byte* p = path) return c.open(p, WriteOnly);
    }

    sealed class Native
    {
        public delegate* unmanaged<int, int> dup = null;
        public delegate* unmanaged<int, int, int> dup2 = null;
        public delegate* unmanaged<int, int> close = null;
        public delegate* unmanaged<byte*, int, int> open = null;
        public delegate* unmanaged<IntPtr, int> fflush = null;

        public static Native? Load()
        {
            string? name = OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() ? "libc.so.6"
                : OperatingSystem.IsMacOS() ? "/usr/lib/libSystem.B.dylib" : null;
            if (name is null || !NativeLibrary.TryLoad(name, out var lib)) return null;
            if (!NativeLibrary.TryGetExport(lib, "dup", out var dup)
                || !NativeLibrary.TryGetExport(lib, "dup2", out var dup2)
                || !NativeLibrary.TryGetExport(lib, "close", out var close)
                || !NativeLibrary.TryGetExport(lib, "open", out var open)
                || !NativeLibrary.TryGetExport(lib, "fflush", out var fflush))
                return null;
            return new Native
            {
                dup = (delegate* unmanaged<int, int>)dup,
                dup2 = (delegate* unmanaged<int, int, int>)dup2,
                close = (delegate* unmanaged<int, int>)close,
                open = (delegate* unmanaged<byte*, int, int>)open,
                fflush = (delegate* unmanaged<IntPtr, int>)fflush,
            };
        }
    }
}
