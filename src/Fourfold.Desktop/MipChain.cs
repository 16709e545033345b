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

    /// <summary>
    /// The whole chain, level after level, each <paramref name="channels"/> bytes a pixel: level n+1
    /// is (w/2) × (h/2) (at least 1) and each of its pixels the rounded mean of the 2 × 2 below it
    /// (of the pixels there are, at an odd edge).
    /// </summary>
    public static byte[] Build(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        if (width < 1 || height < 1 || channels < 1) throw new ArgumentOutOfRangeException(nameof(width), "A picture has at least one pixel and one channel.");
        if (pixels.Length != width * height * channels) throw new ArgumentException("The pixels do not fill the picture.", nameof(pixels));
        long total = 0;
        for (int w = width, h = height, l = 0; l < Levels(width, height); l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += (long)w * h * channels;
        var chain = new byte[total];
        pixels.CopyTo(chain);
        int at = 0, sw = width, sh = height;
        for (int l = 1; l < Levels(width, height); l++)
        {
            int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
            int next = at + sw * sh * channels;
            Halve(chain.AsSpan(at, sw * sh * channels), sw, sh, chain.AsSpan(next, dw * dh * channels), dw, dh, channels);
            at = next;
            sw = dw;
            sh = dh;
        }
        return chain;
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
        var chain = Build(new ReadOnlySpan<byte>(image.Data, size), image.Width, image.Height, channels);
        var data = Raylib.MemAlloc((uint)chain.Length);
        chain.CopyTo(new Span<byte>(data, chain.Length));
        Raylib.MemFree(image.Data);
        image.Data = data;
        image.Mipmaps = Levels(image.Width, image.Height);
        return true;
    }
}
