using SkiaSharp;

namespace Zefrin.Engine.Raylib.Text;

/// <summary>Where a rasterised glyph sits: its page, its pixel rectangle there, and its offset from the pen on the baseline (pixels, y down).</summary>
public readonly record struct GlyphSlot(int Page, int X, int Y, int Width, int Height, float Left, float Top);

/// <summary>
/// Glyphs of one font at one pixel size, drawn on demand (only the characters the texts use) into pages of premultiplied
/// white-on-transparent RGBA that the window backend uploads as textures. Needs no window; each page counts its
/// changes so the backend knows when to upload it again.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>The largest page side; small sizes get smaller pages (see <see cref="PageSide"/>).</summary>
    public const int MaxPageSide = 1024;
    private const int Padding = 2;
    private readonly SKFont font;
    private readonly Dictionary<int, GlyphSlot> slots = new();
    private readonly List<Page> pages = new();
    private readonly SKPaint paint = new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };

    /// <param name="outlinePixels">0 for plain glyphs; otherwise each glyph is drawn with a round-joined stroke of this
    /// many pixels around it (the outline behind a label's letters).</param>
    public GlyphAtlas(SKTypeface typeface, int pixelSize, float outlinePixels = 0f)
    {
        PixelSize = pixelSize;
        OutlinePixels = outlinePixels;
        PageSide = PageSideFor(pixelSize + 2 * (int)MathF.Ceiling(outlinePixels));
        if (outlinePixels > 0)
        {
            paint.Style = SKPaintStyle.StrokeAndFill;
            paint.StrokeWidth = outlinePixels * 2f;
            paint.StrokeJoin = SKStrokeJoin.Round;
            paint.StrokeCap = SKStrokeCap.Round;
        }
        font = new SKFont(typeface, pixelSize)
        {
            Subpixel = true,
            LinearMetrics = true,
            Hinting = SKFontHinting.None,
            Edging = SKFontEdging.Antialias,
        };
    }

    /// <summary>Pixels per em.</summary>
    public int PixelSize { get; }

    /// <summary>
    /// The side of this atlas's square pages: room for about ten rows of ten glyphs, a power of two from 256 to
    /// <see cref="MaxPageSide"/>, so the many small sizes a screen uses do not each hold (and upload) a page of the
    /// largest size.
    /// </summary>
    public int PageSide { get; }

    /// <summary>The page side for glyphs of about <paramref name="pixels"/> pixels.</summary>
    public static int PageSideFor(int pixels) => Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, pixels * 10)), 256, MaxPageSide);

    /// <summary>Width of the stroke around each glyph in pixels; 0 for plain glyphs.</summary>
    public float OutlinePixels { get; }

    public int PageCount => pages.Count;

    /// <summary>The last frame (of the backend's count) that drew with this atlas.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>A page's pixels and its change counter.</summary>
    public (byte[] Rgba, int Version) GetPage(int i) => (pages[i].Pixels, pages[i].Version);

    /// <summary>
    /// The rectangle of page <paramref name="i"/> that glyphs were drawn into since the last call (empty when none),
    /// so an upload sends only those pixels rather than the whole page.
    /// </summary>
    public (int X, int Y, int W, int H) TakeChanged(int i)
    {
        var p = pages[i];
        var changed = p.ChangedX1 > p.ChangedX0 ? (p.ChangedX0, p.ChangedY0, p.ChangedX1 - p.ChangedX0, p.ChangedY1 - p.ChangedY0) : (0, 0, 0, 0);
        p.ChangedX0 = p.ChangedY0 = PageSide;
        p.ChangedX1 = p.ChangedY1 = 0;
        return changed;
    }

    /// <summary>The slot of a code point, drawing it first if it is new; null for characters without ink (spaces).</summary>
    public GlyphSlot? Get(int codePoint)
    {
        if (slots.TryGetValue(codePoint, out var s)) return s.Width == 0 ? null : s;
        s = Draw(codePoint);
        slots[codePoint] = s;
        return s.Width == 0 ? null : s;
    }

    private GlyphSlot Draw(int codePoint)
    {
        ushort glyph = font.GetGlyph(codePoint);
        using var path = font.GetGlyphPath(glyph);
        if (path == null || path.IsEmpty) return default;
        var b = path.TightBounds;
        if (OutlinePixels > 0) b.Inflate(OutlinePixels, OutlinePixels);
        int w = (int)MathF.Ceiling(b.Width) + Padding * 2, h = (int)MathF.Ceiling(b.Height) + Padding * 2;
        if (w > PageSide || h > PageSide) return default;
        var (page, x, y) = Allocate(w, h);
        var p = pages[page];
        unsafe
        {
            fixed (byte* px = p.Pixels)
            {
                var info = new SKImageInfo(PageSide, PageSide, SKColorType.Rgba8888, SKAlphaType.Premul);
                using var surface = SKSurface.Create(info, (IntPtr)px, PageSide * 4);
                var canvas = surface.Canvas;
                canvas.Translate(x + Padding - b.Left, y + Padding - b.Top);
                canvas.DrawPath(path, paint);
                canvas.Flush();
            }
        }
        p.Version++;
        p.ChangedX0 = Math.Min(p.ChangedX0, x);
        p.ChangedY0 = Math.Min(p.ChangedY0, y);
        p.ChangedX1 = Math.Max(p.ChangedX1, x + w);
        p.ChangedY1 = Math.Max(p.ChangedY1, y + h);
        return new GlyphSlot(page, x, y, w, h, b.Left - Padding, b.Top - Padding);
    }

    /// <summary>Shelf packing: glyphs of a line share its height; a full page opens the next.</summary>
    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (pages.Count == 0) pages.Add(new Page(PageSide));
        var p = pages[^1];
        if (p.ShelfX + w > PageSide)
        {
            p.ShelfY += p.ShelfHeight;
            p.ShelfX = 0;
            p.ShelfHeight = 0;
        }
        if (p.ShelfY + h > PageSide)
        {
            p = new Page(PageSide);
            pages.Add(p);
        }
        int x = p.ShelfX, y = p.ShelfY;
        p.ShelfX += w;
        p.ShelfHeight = Math.Max(p.ShelfHeight, h);
        return (pages.Count - 1, x, y);
    }

    public void Dispose()
    {
        font.Dispose();
        paint.Dispose();
    }

    private sealed class Page(int side)
    {
        public readonly byte[] Pixels = new byte[side * side * 4];
        public int ShelfX, ShelfY, ShelfHeight;
        public int Version;
        public int ChangedX0 = side, ChangedY0 = side, ChangedX1, ChangedY1;
    }
}
