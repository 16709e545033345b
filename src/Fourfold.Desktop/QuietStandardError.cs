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

    static readonly Native? Libc = Native.Load();

    /// <summary>Whether standard error can be silenced on this system.</summary>
    public static bool Available => Libc is not null;

    /// <summary>Runs <paramref name="call"/> with file 2 pointed at the null device, and puts it back afterwards, whatever happens.</summary>
    public static T Run<T>(Func<T> call)
    {
        if (Libc is not { } c) return call();
        int saved = c.Dup(StandardError);
        if (saved < 0) return call();
        try
        {
            int sink = OpenNull(c);
            if (sink < 0) return call();
            Console.Error.Flush();
            c.Fflush(IntPtr.Zero);
            c.Dup2(sink, StandardError);
            c.Close(sink);
            try { return call(); }
            finally
            {
                c.Fflush(IntPtr.Zero);
                c.Dup2(saved, StandardError);
            }
        }
        finally { c.Close(saved); }
    }

    static int OpenNull(Native c)
    {
        var path = "/dev/null\0"u8;
        fixed (byte* p = path) return c.Open(p, WriteOnly);
    }

    sealed class Native
    {
        public delegate* unmanaged<int, int> Dup = null;
        public delegate* unmanaged<int, int, int> Dup2 = null;
        public delegate* unmanaged<int, int> Close = null;
        public delegate* unmanaged<byte*, int, int> Open = null;
        public delegate* unmanaged<IntPtr, int> Fflush = null;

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
                Dup = (delegate* unmanaged<int, int>)dup,
                Dup2 = (delegate* unmanaged<int, int, int>)dup2,
                Close = (delegate* unmanaged<int, int>)close,
                Open = (delegate* unmanaged<byte*, int, int>)open,
                Fflush = (delegate* unmanaged<IntPtr, int>)fflush,
            };
        }
    }
}
