using SkiaSharp;
using Zefrin.Engine.Raylib.Text;

namespace Zefrin.Desktop.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void Glyphs_are_drawn_once_on_demand_and_spaces_take_no_room()
    {
        using var typeface = SKTypeface.FromFile(Path.Combine(RepoPaths.Content, "Fonts", FontLibrary.JapaneseFile));
        using var atlas = new GlyphAtlas(typeface, 48);
        Assert.Equal(512, atlas.PageSide);
        Assert.Null(atlas.Get(' '));
        var a = atlas.Get('あ');
        Assert.NotNull(a);
        var (pixels, version) = atlas.GetPage(0);
        Assert.Equal(a, atlas.Get('あ'));
        Assert.Equal(version, atlas.GetPage(0).Version);
        // Ink inside the slot, premultiplied white: every colour channel equals alpha.
        var s = a!.Value;
        int inked = 0;
        for (int y = s.Y; y < s.Y + s.Height; y++)
            for (int x = s.X; x < s.X + s.Width; x++)
            {
                int i = (y * atlas.PageSide + x) * 4;
                Assert.Equal(pixels[i + 3], pixels[i]);
                if (pixels[i + 3] > 128) inked++;
            }
        Assert.True(inked > 100);
        Assert.Equal((s.X, s.Y, s.Width, s.Height), atlas.TakeChanged(0));
        Assert.Equal((0, 0, 0, 0), atlas.TakeChanged(0));
        var b = atlas.Get('W')!.Value;
        Assert.True(b.X >= s.X + s.Width || b.Y >= s.Y + s.Height, "slots must not overlap");
        Assert.True(atlas.GetPage(0).Version > version);
        // Only the new glyph's pixels need sending again.
        Assert.Equal((b.X, b.Y, b.Width, b.Height), atlas.TakeChanged(0));
    }
}

public class GlyphPageSideTests
{
    [Theory]
    [InlineData(12, 256)]
    [InlineData(24, 256)]
    [InlineData(28, 512)]
    [InlineData(48, 512)]
    [InlineData(64, 1024)]
    [InlineData(256, 1024)]
    public void Small_sizes_get_small_pages_and_none_is_larger_than_the_largest(int pixels, int side) =>
        Assert.Equal(side, GlyphAtlas.PageSideFor(pixels));
}

public class OutlineAtlasTests
{
    [Fact]
    public void Outlined_glyphs_are_wider_by_the_stroke_and_share_atlases_by_half_pixel()
    {
        var fonts = new FontLibrary(Path.Combine(RepoPaths.Content, "Fonts"));
        var face = fonts.Find(FontLibrary.JapaneseName)!;
        var plain = face.AtlasFor(48).Get('A')!.Value;
        var outlined = face.AtlasFor(48, 4f / 48f).Get('A')!.Value;
        Assert.Equal(plain.Width + 8, outlined.Width);
        Assert.Equal(plain.Left - 4, outlined.Left, 1);
        Assert.Same(face.AtlasFor(48, 4f / 48f), face.AtlasFor(47.6f, 4.1f / 48f));
        Assert.NotSame(face.AtlasFor(48), face.AtlasFor(48, 4f / 48f));
        fonts.Dispose();
    }
}
