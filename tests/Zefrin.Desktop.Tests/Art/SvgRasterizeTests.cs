using System.Text;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Resources;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Art;

public class SvgRasterizeTests
{
    private static List<string> Pictures() =>
        Directory.EnumerateFiles(Path.Combine(RepoPaths.Content, "Art"), "*.svg", SearchOption.AllDirectories)
            .Select(file => Path.GetRelativePath(RepoPaths.Content, file).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();

    [Fact]
    public void Every_picture_rasterises_with_ink_at_its_header_size()
    {
        var failures = new System.Collections.Concurrent.ConcurrentBag<string>();
        var files = Pictures();
        Assert.NotEmpty(files);
        Parallel.ForEach(files, rel =>
        {
            try
            {
                var bytes = File.ReadAllBytes(Path.Combine(RepoPaths.Content, rel));
                SvgHeader? header;
                using (var stream = new MemoryStream(bytes)) header = SvgHeader.Read(stream);
                if (header is not { } h)
                {
                    failures.Add($"{rel}: no usable header");
                    return;
                }
                var image = SvgRasterizer.Rasterize(bytes, 0.25f, rel);
                int w = (int)MathF.Ceiling(h.Width * 0.25f - 0.01f), hgt = (int)MathF.Ceiling(h.Height * 0.25f - 0.01f);
                if (image.Width != Math.Max(1, w) || image.Height != Math.Max(1, hgt))
                    failures.Add($"{rel}: {image.Width}x{image.Height} instead of {w}x{hgt}");
                bool ink = false;
                for (int i = 3; i < image.Pixels.Length && !ink; i += 4) ink = image.Pixels[i] > 0;
                if (!ink) failures.Add($"{rel}: drew nothing");
            }
            catch (Exception e)
            {
                failures.Add($"{rel}: {e.Message}");
            }
        });
        Assert.True(failures.IsEmpty, string.Join("\n", failures.Order()));
    }

    [Fact]
    public void Broken_svg_is_an_invalid_data_error()
    {
        Assert.Throws<InvalidDataException>(() => SvgRasterizer.Rasterize(Encoding.UTF8.GetBytes("<svg"), 1f, "broken"));
    }

    [Fact]
    public void Pixels_are_premultiplied_and_scaled()
    {
        var svg = Encoding.UTF8.GetBytes("""<svg xmlns="http://www.w3.org/2000/svg" width="40" height="20" viewBox="0 0 40 20"><rect x="0" y="0" width="20" height="20" fill="#FF0000" fill-opacity="0.5"/></svg>""");
        var image = SvgRasterizer.Rasterize(svg, 2f, "test");
        Assert.Equal((80, 40), (image.Width, image.Height));
        // Left half: red at half alpha, premultiplied (r == a); right half: empty.
        int left = (10 * 80 + 10) * 4, right = (10 * 80 + 70) * 4;
        Assert.InRange(image.Pixels[left + 3], 126, 129);
        Assert.Equal(image.Pixels[left + 3], image.Pixels[left]);
        Assert.Equal(0, image.Pixels[right + 3]);
    }
}

public class RasterCacheTests
{
    private static readonly byte[] Svg = Encoding.UTF8.GetBytes(
        """<svg xmlns="http://www.w3.org/2000/svg" width="10" height="10" viewBox="0 0 10 10"><circle cx="5" cy="5" r="4" fill="#1B2A4A"/></svg>""");

    [Fact]
    public void Warm_read_skips_rasterising_and_gives_the_same_pixels()
    {
        using var temp = new TempFolder("zefrin-raster-");
        var dir = temp.File("cache");
        var cold = new RasterCache(dir);
        var first = cold.Get(Svg, 2f, "dot");
        Assert.Equal((0, 1), (cold.Hits, cold.Misses));
        var warm = new RasterCache(dir);
        var second = warm.Get(Svg, 2f, "dot");
        Assert.Equal((1, 0), (warm.Hits, warm.Misses));
        Assert.Equal(first.Pixels.ToArray(), second.Pixels.ToArray());
        // The warm pixels are read in place from the file; once released they are gone, and the entry stays usable.
        second.Release();
        second.Release();
        Assert.Throws<ObjectDisposedException>(() => second.Pixels.Length);
        var third = new RasterCache(dir).Get(Svg, 2f, "dot");
        Assert.Equal(first.Pixels.ToArray(), third.Pixels.ToArray());
        third.Release();
        // Another scale is another entry.
        warm.Get(Svg, 1f, "dot");
        Assert.Equal(1, warm.Misses);
    }

    [Fact]
    public void A_damaged_entry_is_drawn_again_and_replaced()
    {
        using var temp = new TempFolder("zefrin-raster-");
        var dir = temp.File("cache");
        new RasterCache(dir).Get(Svg, 1f, "dot");
        var file = Directory.GetFiles(dir).Single();
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        var cache = new RasterCache(dir);
        var image = cache.Get(Svg, 1f, "dot");
        Assert.Equal(1, cache.Misses);
        Assert.Equal(10, image.Width);
        Assert.Equal(RasterCache.HeaderBytes + 10 * 10 * 4, new FileInfo(file).Length);
    }

    [Fact]
    public void Damaged_pixels_behind_a_sound_header_are_drawn_again_and_replaced()
    {
        using var temp = new TempFolder("zefrin-raster-");
        var dir = temp.File("cache");
        var fresh = new RasterCache(dir).Get(Svg, 1f, "dot");
        var file = Directory.GetFiles(dir).Single();
        var bytes = File.ReadAllBytes(file);
        // The size and header stay right; the pixels turn white, as a torn or flipped write could leave them.
        Array.Fill(bytes, (byte)0xFF, RasterCache.HeaderBytes, bytes.Length - RasterCache.HeaderBytes);
        File.WriteAllBytes(file, bytes);

        var cache = new RasterCache(dir);
        var image = cache.Get(Svg, 1f, "dot");
        Assert.Equal((0, 1), (cache.Hits, cache.Misses));
        Assert.Equal(fresh.Pixels.ToArray(), image.Pixels.ToArray());
        var again = new RasterCache(dir);
        Assert.Equal(fresh.Pixels.ToArray(), again.Get(Svg, 1f, "dot").Pixels.ToArray());
        Assert.Equal((1, 0), (again.Hits, again.Misses));
    }

    [Fact]
    public void Key_changes_with_the_picture_and_the_scale()
    {
        var other = (byte[])Svg.Clone();
        other[^10] ^= 1;
        Assert.NotEqual(RasterCache.Key(Svg, 1f), RasterCache.Key(other, 1f));
        Assert.NotEqual(RasterCache.Key(Svg, 1f), RasterCache.Key(Svg, 1.125f));
        Assert.Equal(RasterCache.Key(Svg, 1f), RasterCache.Key(Svg, 1f));
    }
}
