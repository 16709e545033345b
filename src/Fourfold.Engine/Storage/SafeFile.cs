using System.Text;
using System.Runtime.InteropServices;

namespace Fourfold.Engine.Storage;

/// <summary>What stands at a path, as far as reading it goes.</summary>
public enum FileKind { Missing, Regular, Directory, Other }

/// <summary>Raised when a file the program reads is not a plain file or is too large to be one of its own.</summary>
public sealed class UnsafeFileException(string message) : IOException(message);

/// <summary>
/// Reading files that come from outside: only regular files (a FIFO would hang the read, a device
/// such as /dev/zero would never end) and never more than the caller's cap. Also the directory
/// sync that makes a rename survive a power cut.
/// </summary>
public static class SafeFile
{
    /// <summary>The kind of file at <paramref name="path"/>, symbolic links followed.</summary>
    public static FileKind Kind(string path)
    {
        if (!OperatingSystem.IsWindows() && UnixKind(path) is { } kind) return kind;
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        var attributes = File.GetAttributes(path);
        return (attributes & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>
    /// The whole content of a regular file of at most <paramref name="maxBytes"/> bytes. Anything
    /// else raises: <see cref="FileNotFoundException"/> when nothing is there,
    /// <see cref="UnsafeFileException"/> for a directory, device, FIFO or an oversized file, and the
    /// usual I/O exceptions when it cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        switch (Kind(path))
        {
            case FileKind.Missing: throw new FileNotFoundException("no such file", path);
            case FileKind.Directory: throw new UnsafeFileException("is a folder, not a file");
            case FileKind.Other: throw new UnsafeFileException("is not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        // The length is read, not trusted: the file may grow while we read it.
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, (int)Math.Min(chunk.Length, maxBytes + 1 - buffer.Length))) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > maxBytes) throw new UnsafeFileException($"is larger than {maxBytes} bytes");
        }
        return buffer.ToArray();
    }

    /// <summary>
    /// Asks the system to put a folder's entries on disk, so a file just renamed into it is there
    /// after a power cut. Only where the system allows it (Linux, macOS); false when it could not be done.
    /// </summary>
    public static bool SyncDirectory(string directory)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())) return false;
        try
        {
            int fd = Open(directory, 0 /* O_RDONLY, the same value everywhere */);
            if (fd < 0) return false;
            try { return Fsync(fd) == 0; }
            finally { Close(fd); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return false; }
    }

    // The runtime's own portable stat (the one its file classes use) keeps the mode at the same
    // place on every Unix, unlike the C library's struct.
    const int StatBufferSize = 256;
    const int ModeOffset = 4;
    const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000;

    static FileKind? UnixKind(string path)
    {
        try
        {
            var buffer = new byte[StatBufferSize];
            if (SystemNative_Stat(path, buffer) != 0)
                return File.Exists(path) || Directory.Exists(path) ? null : FileKind.Missing;
            int type = BitConverter.ToInt32(buffer, ModeOffset) & TypeMask;
            return type switch { RegularType => FileKind.Regular, DirectoryType => FileKind.Directory, _ => FileKind.Other };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
    static extern int SystemNative_Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, [Out] byte[] buffer);

    [DllImport("libc", SetLastError = true)]
    static extern int Open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

    [DllImport("libc", SetLastError = true)]
    static extern int Fsync(int fd);

    [DllImport("libc")]
    static extern int Close(int fd);
}

/// <summary>Outside text made fit for one line of a message: control characters escaped, quoted, cut to a length.</summary>
public static class Printable
{
    public static string Quote(string text, int maxChars = 80) => "'" + Escape(text, maxChars, quote: true) + "'";

    /// <summary>The text on one line: control characters escaped, cut after <paramref name="maxChars"/> characters with an ellipsis.</summary>
    public static string Escape(string text, int maxChars = 400, bool quote = false)
    {
        var sb = new System.Text.StringBuilder(Math.Min(text.Length, maxChars) + 8);
        foreach (var rune in text.EnumerateRunes())
        {
            if (sb.Length >= maxChars) { sb.Append("…"); break; }
            // Line breaks and the marks that turn text around would disguise what follows.
            if (Rune.IsControl(rune) || rune.Value is 0x2028 or 0x2029 or (>= 0x202A and <= 0x202E) or (>= 0x2066 and <= 0x2069) || rune == Rune.ReplacementChar)
                sb.Append(rune.Value switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ => $"\\u{rune.Value:X4}" });
            else if (quote && (rune.Value == '\'' || rune.Value == '\\')) sb.Append('\\').Append((char)rune.Value);
            else sb.Append(rune.ToString());
        }
        return sb.ToString();
    }
}
