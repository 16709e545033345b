/*
 * Turns raw pixels into a complete PNG in memory. Encode writes the signature, then sends IHDR,
 * IDAT and IEND through Chunk in that order, which the format demands. Chunk frames its data with
 * a length before and a checksum after, both laid down by WriteBig, and Crc looks up a table built
 * once when the type is initialised.
 */
using System.IO.Compression;

namespace Fourfold.IconMaker;

/// <summary>Writes 8-bit RGBA pictures as PNG files: one IDAT chunk, no filtering.</summary>
public static class Png
{
    static readonly uint[] CrcTable = BuildTable();

    static uint[] BuildTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // For n = 128, seven shifts bring c down to 1, and the eighth step yields 0xEDB88320.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    public static uint Crc(ReadOnlySpan<byte> data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var b in data) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <param name="rgba">Rows top to bottom, four bytes a pixel.</param>
    public static byte[] Encode(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("the pixels do not fill the picture", nameof(rgba));
        using var output = new MemoryStream();
        output.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBig(header, 0, (uint)width);
        WriteBig(header, 4, (uint)height);
        header[8] = 8; // bit depth
        header[9] = 6; // RGBA
        Chunk(output, "IHDR", header);
        using (var raw = new MemoryStream())
        {
            // Must be closed before raw is read, because the last compressed bytes and the
            // checksum are written on closing; leaveOpen keeps raw readable afterwards.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
                for (int y = 0; y < height; y++)
                {
                    // Filter type 0 leads the row, so a row 2 pixels wide takes 9 bytes before
                    // compression.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            Chunk(output, "IDAT", raw.ToArray());
        }
        Chunk(output, "IEND", []);
        return output.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBig(length, 0, (uint)data.Length);
        s.Write(length);
        // The checksum covers type and data but not the length, so those two are joined first.
        var body = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) body[i] = (byte)type[i];
        data.CopyTo(body, 4);
        s.Write(body);
        var crc = new byte[4];
        WriteBig(crc, 0, Crc(body));
        s.Write(crc);
    }

    static void WriteBig(byte[] b, int at, uint v)
    {
        b[at] = (byte)(v >> 24); b[at + 1] = (byte)(v >> 16); b[at + 2] = (byte)(v >> 8); b[at + 3] = (byte)v;
    }
}
