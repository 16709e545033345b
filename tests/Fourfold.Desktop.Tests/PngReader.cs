/*
 * Decodes a PNG screenshot into one packed number per pixel, so that a test can look up colours by
 * position. Read makes three passes over the bytes: it walks the chunks, gathering the size and
 * the compressed data, inflates that data in one go, then undoes each row's filter. A row is
 * rebuilt from the bytes to its left and the finished row above, so rows must be taken from the
 * top down. Input outside the handled subset ends in an InvalidDataException where it is checked
 * for.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Fourfold.Desktop.Tests;

/// <summary>Just enough PNG decoding to look at a screenshot: 8-bit grey, RGB or RGBA, not interlaced.</summary>
internal sealed class PngImage
{
    public required int Width { get; init; }
    public required int Height { get; init; }
    /// <summary>Pixels as 0xRRGGBBAA, row by row from the top.</summary>
    public required uint[] Pixels { get; init; }

    /// <summary>
    /// No range check of its own: an x past the width lands in a later row instead of failing, as
    /// long as the index is within the array.
    /// </summary>
    public uint this[int x, int y] => Pixels[y * Width + x];

    public static PngImage Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        ReadOnlySpan<byte> signature = [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];
        if (bytes.Length < 8 || !bytes.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("Not a PNG file.");

        int width = 0, height = 0, bitDepth = 0, colorType = -1, interlace = 0;
        using var compressed = new MemoryStream();
        int at = 8;
        // A chunk is a 4-byte big-endian length, a 4-byte type, the data and a 4-byte checksum, so
        // the next one starts 12 + length further on. The checksum is stepped over, not verified.
        while (at + 8 <= bytes.Length)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(bytes.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            var data = bytes.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                bitDepth = data[8]; colorType = data[9]; interlace = data[12];
            }
            else if (type == "IDAT") compressed.Write(data);
            else if (type == "IEND") break;
            at += 12 + length;
        }
        int channels = colorType switch { 0 => 1, 2 => 3, 4 => 2, 6 => 4, _ => throw new InvalidDataException($"Colour type {colorType} is not read here.") };
        if (bitDepth != 8 || interlace != 0) throw new InvalidDataException("Only 8-bit, non-interlaced images are read here.");

        // The image data may be split over several IDAT chunks that form a single zlib stream, so
        // it is inflated only once they are all joined.
        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflate.CopyTo(raw);
        var scan = raw.ToArray();

        // Each row is stored as one filter byte followed by its pixels: an RGB image 2 wide has a
        // stride of 6 and rows starting at 0, 7, 14.
        int stride = width * channels;
        if (scan.Length < height * (stride + 1)) throw new InvalidDataException("The image data is cut short.");
        var current = new byte[stride];
        // Starts as zeros, which is what the filters expect above the first row.
        var previous = new byte[stride];
        var pixels = new uint[width * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * (stride + 1);
            byte filter = scan[row];
            for (int i = 0; i < stride; i++)
            {
                int x = scan[row + 1 + i];
                // Filters reach back a whole pixel, not a byte, so red is predicted from red;
                // before the first pixel the neighbour counts as 0.
                int left = i >= channels ? current[i - channels] : 0;
                int up = previous[i];
                int upLeft = i >= channels ? previous[i - channels] : 0;
                // The sums are made as int and cut to a byte last, since filtering works modulo
                // 256: 200 + 100 gives 44.
                current[i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + left,
                    2 => x + up,
                    3 => x + (left + up) / 2,
                    4 => x + Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"Unknown row filter {filter}."),
                });
            }
            for (int px = 0; px < width; px++)
            {
                int o = px * channels;
                uint r, g, b, a = 255;
                switch (channels)
                {
                    case 1: r = g = b = current[o]; break;
                    case 2: r = g = b = current[o]; a = current[o + 1]; break;
                    case 3: r = current[o]; g = current[o + 1]; b = current[o + 2]; break;
                    default: r = current[o]; g = current[o + 1]; b = current[o + 2]; a = current[o + 3]; break;
                }
                pixels[y * width + px] = (r << 24) | (g << 16) | (b << 8) | a;
            }
            (previous, current) = (current, previous);
        }
        return new PngImage { Width = width, Height = height, Pixels = pixels };
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. For 10, 20, 15 the
    /// estimate is 15, the distances are 5, 5, 0, and c is chosen.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
