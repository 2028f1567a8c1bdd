using Zefrin.Engine.Raylib.Art;

namespace Zefrin.Desktop.Tests.Art;

public class MipmapTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(5, 3, 3)] // 5×3, 2×1, 1×1
    [InlineData(256, 16, 9)]
    [InlineData(750, 1334, 11)]
    public void A_chain_halves_down_to_one_pixel_in_the_layout_an_upload_reads(int width, int height, int levels)
    {
        var (chain, count) = Mipmaps.Chain(new RasterImage(width, height, new byte[width * height * 4]));
        Assert.Equal(levels, count);
        long bytes = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += (long)w * h * 4;
        Assert.Equal((bytes, levels), Mipmaps.ChainBytes(width, height));
        Assert.True(chain.Bytes.Length >= bytes);
        Assert.Equal((width, height), (chain.Width, chain.Height));
    }

    [Fact]
    public void Each_level_averages_the_premultiplied_pixels_above_it()
    {
        // 2×2: opaque red, transparent, half-covered white, opaque blue (premultiplied).
        byte[] px =
        {
            255, 0, 0, 255,   0, 0, 0, 0,
            128, 128, 128, 128,   0, 0, 255, 255,
        };
        var (chain, levels) = Mipmaps.Chain(new RasterImage(2, 2, px));
        Assert.Equal(2, levels);
        Assert.Equal(px, chain.Bytes[..16].ToArray());
        Assert.Equal(new byte[] { 96, 32, 96, 160 }, chain.Bytes[16..20].ToArray());
    }
}
