using Raylib_cs;

namespace Fourfold.Desktop.Tests;

/// <summary>The font atlas's smaller copies, made on the processor as the driver would make them.</summary>
public unsafe class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(3, 1, 2)]
    [InlineData(5, 3, 3)]
    [InlineData(1024, 512, 11)]
    [InlineData(512, 1024, 11)]
    public void A_full_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        int total = 0;
        for (int w = width, h = height, l = 0; l < levels; l++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h;
        Assert.Equal(2 * total, MipChain.Bytes(width, height, 2));
    }

    static byte[] Chain(byte[] pixels, int width, int height, int channels)
    {
        var chain = new byte[MipChain.Bytes(width, height, channels)];
        MipChain.Build(pixels, width, height, channels, chain);
        return chain;
    }

    [Fact]
    public void Each_level_is_the_rounded_mean_of_the_two_by_two_below_it_channel_by_channel()
    {
        // 4 × 2, two channels (grey and alpha, as the font atlas is): the channels must not mix.
        byte[] pixels =
        [
            10, 255, 20, 255, 0, 0, 255, 1,
            30, 255, 41, 0, 0, 0, 255, 2,
        ];
        var chain = Chain(pixels, 4, 2, 2);
        Assert.Equal(pixels, chain[..16]);
        // Level 1 is 2 × 1: (10+20+30+41)/4 = 25.25 and (255·3)/4 = 191.25; (255·2)/4 = 127.5 rounds up, (1+2)/4 = 0.75 to 1.
        Assert.Equal(new byte[] { 25, 191, 128, 1 }, chain[16..20]);
        // Level 2 is 1 × 1, made from level 1 (an odd edge uses the pixels there are).
        Assert.Equal(new byte[] { 77, 96 }, chain[20..]);
    }

    [Fact]
    public void An_odd_side_keeps_its_last_row_in_the_mean()
    {
        // 3 × 3 of one channel halves to 1 × 1 from the top-left 2 × 2, as the level is floor(3 / 2) wide.
        byte[] pixels = [0, 100, 200, 100, 100, 200, 200, 200, 200];
        var chain = Chain(pixels, 3, 3, 1);
        Assert.Equal(10, chain.Length);
        Assert.Equal(75, chain[9]);
    }

    [Fact]
    public void Pixels_that_do_not_fill_the_picture_or_room_that_does_not_fit_the_chain_are_refused()
    {
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[7], 2, 2, 2, new byte[10]));
        Assert.Throws<ArgumentException>(() => MipChain.Build(new byte[8], 2, 2, 2, new byte[8]));
        Assert.Throws<ArgumentOutOfRangeException>(() => MipChain.Build([], 0, 4, 1, []));
    }

    [Theory]
    [InlineData(PixelFormat.UncompressedGrayAlpha, true)]
    [InlineData(PixelFormat.UncompressedR8G8B8A8, true)]
    [InlineData(PixelFormat.UncompressedR32G32B32A32, false)]
    [InlineData(PixelFormat.UncompressedR5G6B5, false)]
    public void An_image_gets_its_chain_in_place_only_in_a_format_of_one_byte_a_channel(PixelFormat format, bool chained)
    {
        var image = Raylib.GenImageColor(8, 4, new Color(200, 100, 50, 255));
        Raylib.ImageFormat(ref image, format);
        try
        {
            Assert.Equal(chained, MipChain.AddTo(ref image));
            Assert.Equal(chained ? 4 : 1, image.Mipmaps);
            if (!chained) return;
            // The smallest level of a single-colour picture is that colour.
            int channels = MipChain.ChannelsOf(format);
            int last = (8 * 4 + 4 * 2 + 2 * 1) * channels;
            var data = new ReadOnlySpan<byte>(image.Data, last + channels);
            var first = data[..channels].ToArray();
            Assert.Equal(first, data[last..].ToArray());
            // A second call leaves a chained image alone.
            Assert.False(MipChain.AddTo(ref image));
        }
        finally { Raylib.UnloadImage(image); }
    }
}
