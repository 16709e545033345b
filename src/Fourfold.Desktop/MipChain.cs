using Raylib_cs;

namespace Fourfold.Desktop;

/// <summary>
/// The smaller copies of a picture that trilinear filtering reads, made on the processor. Asking the
/// graphics driver for them instead costs a shader compile the first time in a software renderer
/// (about 90 ms at start on such a machine); averaging 2 × 2 pixels here is what the driver does
/// for a picture whose sides halve evenly, and takes a few milliseconds.
/// </summary>
public static unsafe class MipChain
{
    /// <summary>How many levels a full chain down to 1 × 1 has, the picture itself included.</summary>
    public static int Levels(int width, int height)
    {
        int levels = 1;
        for (int side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    /// <summary>Bytes the whole chain takes, the picture itself included.</summary>
    public static long Bytes(int width, int height, int channels)
    {
        long total = 0;
        for (int w = width, h = height, l = 0; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        return total;
    }

    /// <summary>
    /// Writes the whole chain into <paramref name="chain"/>, level after level, each
    /// <paramref name="channels"/> bytes a pixel: the picture first, then level n+1 of (w/2) × (h/2)
    /// (at least 1), each pixel the rounded mean of the 2 × 2 below it (of the pixels there are, at an odd edge).
    /// </summary>
    public static void Build(ReadOnlySpan<byte> pixels, int width, int height, int channels, Span<byte> chain)
    {
        if (width < 1 || height < 1 || channels < 1) throw new ArgumentOutOfRangeException(nameof(width), "A picture has at least one pixel and one channel.");
        if (pixels.Length != width * height * channels) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        if (chain.Length != Bytes(width, height, channels)) throw new ArgumentException("The chain's room does not fit the picture's levels.", nameof(chain));
        pixels.CopyTo(chain);
        int at = 0, sw = width, sh = height;
        for (int l = 1; l < Levels(width, height); l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int next = at + sw * sh * channels;
            Halve(chain.Slice(at, sw * sh * channels), sw, sh, chain.Slice(next, dw * dh * channels), dw, dh, channels);
            at = next;
            sw = dw;
            sh = dh;
        }
    }

    static void Halve(ReadOnlySpan<byte> source, int sw, int sh, Span<byte> target, int dw, int dh, int channels)
    {
        for (int y = 0; y < dh; y++)
        {
            int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
            for (int x = 0; x < dw; x++)
            {
                int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                int a = (y0 * sw + x0) * channels, b = (y0 * sw + x1) * channels, c = (y1 * sw + x0) * channels, d = (y1 * sw + x1) * channels;
                int o = (y * dw + x) * channels;
                for (int k = 0; k < channels; k++)
                    target[o + k] = (byte)((source[a + k] + source[b + k] + source[c + k] + source[d + k] + 2) >> 2);
            }
        }
    }

    /// <summary>Bytes a pixel for the formats whose channels are one byte each; 0 for any other.</summary>
    public static int ChannelsOf(PixelFormat format) => format switch
    {
        PixelFormat.UncompressedGrayscale => 1,
        PixelFormat.UncompressedGrayAlpha => 2,
        PixelFormat.UncompressedR8G8B8 => 3,
        PixelFormat.UncompressedR8G8B8A8 => 4,
        _ => 0,
    };

    /// <summary>
    /// Gives <paramref name="image"/> its full chain in place (the memory is the graphics library's,
    /// as its own image functions expect). False, and the image untouched, for a format of other
    /// than one byte a channel or an image that already has levels.
    /// </summary>
    public static bool AddTo(ref Image image)
    {
        int channels = ChannelsOf(image.Format);
        if (channels == 0 || image.Mipmaps != 1 || image.Data == null) return false;
        int size = image.Width * image.Height * channels;
        // Straight into the library's memory: a copy on the managed heap would be a large object left for the collector.
        int bytes = checked((int)Bytes(image.Width, image.Height, channels));
        var data = Raylib.MemAlloc((uint)bytes);
        Build(new ReadOnlySpan<byte>(image.Data, size), image.Width, image.Height, channels, new Span<byte>(data, bytes));
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = Levels(image.Width, image.Height);
        return true;
    }
}
