/*
 * Checks the atlas that draws glyphs into texture pages and keeps new pixels until they are sent.
 * A first Get draws a glyph and queues its rectangle, NewGlyphs and NewPixels expose what waits,
 * and SentNewGlyphs clears a page's queue. Further tests cover page growth, the size of the first
 * page, and how outlined glyphs differ from plain ones and share atlases.
 */
using SkiaSharp;
using Zefrin.Engine.Raylib.Text;

namespace Zefrin.Desktop.Tests.Text;

public class GlyphAtlasTests
{
    [Fact]
    public void Glyphs_are_drawn_once_on_demand_and_wait_as_small_rectangles_until_sent()
    {
        using var typeface = SKTypeface.FromFile(Path.Combine(RepoPaths.Content, "Fonts", FontLibrary.JapaneseFile));
        using var atlas = new GlyphAtlas(typeface, 48);
        // A space has no ink, so it gets no slot and does not open a page.
        Assert.Null(atlas.Get(' '));
        Assert.Equal(0, atlas.PageCount);
        var a = atlas.Get('あ');
        Assert.NotNull(a);
        int version = atlas.PageVersion(0);
        // The second request must return the same slot and leave the version alone, so that
        // nothing is sent again.
        Assert.Equal(a, atlas.Get('あ'));
        Assert.Equal(version, atlas.PageVersion(0));
        // The new glyph waits with its own pixels: grey and alpha, premultiplied white, so both bytes are the coverage.
        var s = a!.Value;
        var waiting = Assert.Single(atlas.NewGlyphs(0));
        Assert.Equal((s.X, s.Y, s.Width, s.Height), (waiting.X, waiting.Y, waiting.Width, waiting.Height));
        // With two bytes a pixel, an even width makes each row a multiple of four bytes: 50 pixels
        // take 100 bytes.
        Assert.Equal(0, s.Width % 2);
        // Offset is where this glyph starts in the buffer of waiting pixels, and its rows follow
        // without gaps.
        var pixels = atlas.NewPixels.Slice(waiting.Offset, s.Width * s.Height * GlyphAtlas.BytesPerPixel);
        int inked = 0;
        for (int i = 0; i < pixels.Length; i += 2)
        {
            Assert.Equal(pixels[i + 1], pixels[i]);
            // More than half covered counts as ink; the total proves that a shape was drawn and
            // not an empty box.
            if (pixels[i + 1] > 128) inked++;
        }
        Assert.True(inked > 100);
        // The padding around the ink stays clear, so filtering at a glyph's edge never reads its neighbour.
        for (int x = 0; x < s.Width; x++) Assert.Equal(0, pixels[x * 2 + 1]);
        atlas.SentNewGlyphs(0);
        Assert.Empty(atlas.NewGlyphs(0));
        Assert.Equal(0, atlas.NewPixels.Length);

        var b = atlas.Get('W')!.Value;
        // The new slot must lie to the right of the first or below it.
        Assert.True(b.X >= s.X + s.Width || b.Y >= s.Y + s.Height, "slots must not overlap");
        Assert.True(atlas.PageVersion(0) > version);
        // Only the new glyph needs sending.
        var next = Assert.Single(atlas.NewGlyphs(0));
        Assert.Equal((b.X, b.Y, b.Width, b.Height), (next.X, next.Y, next.Width, next.Height));
    }

    [Fact]
    public void A_full_page_opens_a_larger_one_and_no_slots_overlap()
    {
        using var typeface = SKTypeface.FromFile(Path.Combine(RepoPaths.Content, "Fonts", FontLibrary.JapaneseFile));
        using var atlas = new GlyphAtlas(typeface, 40);
        var slots = new List<GlyphSlot>();
        // the kana and the printable ASCII: several hundred glyphs
        var text = Enumerable.Range(0x3041, 0x56).Concat(Enumerable.Range(0x30A1, 0x56)).Concat(Enumerable.Range(0x21, 0x5E));
        // Range takes a start and a count, so these are U+3041 to U+3096, U+30A1 to U+30F6 and
        // 0x21 to 0x7E, 266 code points. Those without a slot are left out.
        foreach (int c in text)
            if (atlas.Get(c) is { } slot) slots.Add(slot);
        Assert.True(atlas.PageCount >= 2);
        // A page has twice the side of the one before, up to the limit: after 256 comes 512.
        for (int i = 1; i < atlas.PageCount; i++) Assert.True(atlas.PageSide(i) == Math.Min(GlyphAtlas.MaxPageSide, atlas.PageSide(i - 1) * 2));
        foreach (var s in slots)
            Assert.True(s.X >= 0 && s.Y >= 0 && s.X + s.Width <= atlas.PageSide(s.Page) && s.Y + s.Height <= atlas.PageSide(s.Page));
        for (int i = 0; i < slots.Count; i++)
            for (int j = i + 1; j < slots.Count; j++)
            {
                var (p, q) = (slots[i], slots[j]);
                // Slots on one page are apart when one ends at or before the other's start on
                // either axis. Touching edges are allowed: X 0 with width 10 and X 10 do not
                // overlap.
                bool apart = p.Page != q.Page || p.X >= q.X + q.Width || q.X >= p.X + p.Width || p.Y >= q.Y + q.Height || q.Y >= p.Y + p.Height;
                Assert.True(apart, $"slots {i} and {j} overlap");
            }
        // Every page's new glyphs wait until that page is sent; the pixel buffer empties once all are.
        for (int i = 0; i < atlas.PageCount; i++) Assert.NotEmpty(atlas.NewGlyphs(i));
        for (int i = 0; i < atlas.PageCount; i++) atlas.SentNewGlyphs(i);
        Assert.Equal(0, atlas.NewPixels.Length);
    }
}

public class GlyphPageSideTests
{
    /// <summary>
    /// Six cells side by side, rounded up to a power of two: 16 gives 96, so 128; 60 gives 360, so
    /// 512. A cell of 4 needs 24 but still gets 64, and 300 needs 1800 but stops at 1024.
    /// </summary>
    [Theory]
    [InlineData(4, 64)]
    [InlineData(16, 128)]
    [InlineData(28, 256)]
    [InlineData(60, 512)]
    [InlineData(90, 1024)]
    [InlineData(300, 1024)]
    public void A_first_page_holds_about_six_rows_of_six_and_none_is_larger_than_the_largest(int cell, int side) =>
        Assert.Equal(side, GlyphAtlas.FirstPageSideFor(cell));
}

public class OutlineAtlasTests
{
    [Fact]
    public void Outlined_glyphs_are_wider_by_the_stroke_and_share_atlases_by_half_pixel()
    {
        var fonts = new FontLibrary(Path.Combine(RepoPaths.Content, "Fonts"));
        var face = fonts.Find(FontLibrary.JapaneseName)!;
        var plain = face.AtlasFor(48).Get('A')!.Value;
        // The stroke is given as a fraction of the font size, so 4/48 at size 48 is 4 pixels. It
        // adds 4 on both sides, hence 8 to the width and 4 less on the left.
        var outlined = face.AtlasFor(48, 4f / 48f).Get('A')!.Value;
        Assert.Equal(plain.Width + 8, outlined.Width);
        Assert.Equal(plain.Left - 4, outlined.Left, 1);
        // Size 47.6 rounds to 48 and a stroke of about 4.1 pixels rounds to 4.0, so both requests
        // must meet in one atlas.
        Assert.Same(face.AtlasFor(48, 4f / 48f), face.AtlasFor(47.6f, 4.1f / 48f));
        Assert.NotSame(face.AtlasFor(48), face.AtlasFor(48, 4f / 48f));
        fonts.Dispose();
    }
}
