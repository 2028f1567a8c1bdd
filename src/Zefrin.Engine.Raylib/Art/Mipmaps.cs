namespace Zefrin.Engine.Raylib.Art;

/// <summary>
/// The smaller levels of a picture, made on the CPU (a worker) rather than by the GL driver on the main thread: each
/// level halves the one above with a 2×2 box filter (odd sides take their last row or column once more), down to 1×1.
/// Pixels are premultiplied, so averaging them is right.
/// </summary>
public static class Mipmaps
{
    /// <summary>
    /// The picture followed by all its smaller levels in one buffer (the layout a GL upload takes), and how many levels.
    /// </summary>
    public static (RasterImage Chain, int Levels) Chain(RasterImage image)
    {
        var (bytes, levels) = ChainBytes(image.Width, image.Height);
        var chain = RasterImage.Allocate(image.Width, image.Height, bytes);
        var all = chain.Bytes;
        image.Pixels.CopyTo(all);
        int offset = 0, width = image.Width, height = image.Height;
        for (int level = 1; level < levels; level++)
        {
            int nw = Math.Max(1, width / 2), nh = Math.Max(1, height / 2);
            int next = offset + width * height * 4;
            Halve(all.Slice(offset, width * height * 4), width, height, all.Slice(next, nw * nh * 4), nw, nh);
            offset = next;
            width = nw;
            height = nh;
        }
        return (chain, levels);
    }

    /// <summary>The bytes of a whole chain for a picture of <paramref name="width"/> × <paramref name="height"/>, and its levels.</summary>
    public static (long Bytes, int Levels) ChainBytes(int width, int height)
    {
        int levels = 1;
        long bytes = (long)width * height * 4;
        for (int w = width, h = height; w > 1 || h > 1; levels++)
        {
            w = Math.Max(1, w / 2);
            h = Math.Max(1, h / 2);
            bytes += (long)w * h * 4;
        }
        return (bytes, levels);
    }

    private static void Halve(ReadOnlySpan<byte> src, int w, int h, Span<byte> dst, int nw, int nh)
    {
        for (int y = 0; y < nh; y++)
        {
            int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
            for (int x = 0; x < nw; x++)
            {
                int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                int a = (y0 * w + x0) * 4, b = (y0 * w + x1) * 4, c = (y1 * w + x0) * 4, d = (y1 * w + x1) * 4;
                int o = (y * nw + x) * 4;
                for (int k = 0; k < 4; k++)
                    dst[o + k] = (byte)((src[a + k] + src[b + k] + src[c + k] + src[d + k] + 2) >> 2);
            }
        }
    }
}
