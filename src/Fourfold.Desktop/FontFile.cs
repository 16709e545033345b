using System.IO.MemoryMappedFiles;

namespace Fourfold.Desktop;

/// <summary>
/// A font file mapped into memory for as long as its glyphs are drawn or its character map read.
/// Held for the game's life, the files would be five megabytes (four of them the Chinese and
/// Japanese face, which an English game draws nothing from); mapped, only the pages read come in,
/// and they go again when the mapping is let go.
/// </summary>
public sealed unsafe class FontFile : IDisposable
{
    readonly MemoryMappedFile map;
    readonly MemoryMappedViewAccessor view;
    readonly byte* start;
    bool disposed;

    FontFile(MemoryMappedFile map, MemoryMappedViewAccessor view, int length)
    {
        this.map = map;
        this.view = view;
        Length = length;
        byte* pointer = null;
        view.SafeMemoryMappedViewHandle.AcquirePointer(ref pointer);
        start = pointer + view.PointerOffset;
    }

    /// <summary>Maps the file read-only; an empty or over-large file is refused as not a font.</summary>
    /// <exception cref="IOException">The file cannot be opened or mapped.</exception>
    /// <exception cref="InvalidDataException">The file is empty or too large for a font.</exception>
    public static FontFile Open(string path)
    {
        var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        try
        {
            long length = stream.Length;
            if (length == 0) throw new InvalidDataException("The font file is empty.");
            if (length > int.MaxValue) throw new InvalidDataException("The font file is too large.");
            var map = MemoryMappedFile.CreateFromFile(stream, null, 0, MemoryMappedFileAccess.Read, HandleInheritability.None, leaveOpen: false);
            try { return new FontFile(map, map.CreateViewAccessor(0, length, MemoryMappedFileAccess.Read), (int)length); }
            catch { map.Dispose(); throw; }
        }
        catch { stream.Dispose(); throw; }
    }

    public int Length { get; }

    /// <summary>The first byte; valid until the file is disposed.</summary>
    public byte* Start => disposed ? throw new ObjectDisposedException(nameof(FontFile)) : start;

    public ReadOnlySpan<byte> Bytes => new(Start, Length);

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        view.SafeMemoryMappedViewHandle.ReleasePointer();
        view.Dispose();
        map.Dispose();
    }
}
