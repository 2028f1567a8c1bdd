using SkiaSharp;

namespace Zefrin.Engine.Raylib.Text;

/// <summary>Where a rasterised glyph sits: its page, its pixel rectangle there, and its offset from the pen on the baseline (pixels, y down).</summary>
public readonly record struct GlyphSlot(int Page, int X, int Y, int Width, int Height, float Left, float Top);

/// <summary>A glyph drawn since its page was last sent: its rectangle on the page and where its pixels start in <see cref="GlyphAtlas.NewPixels"/>.</summary>
public readonly record struct NewGlyph(int X, int Y, int Width, int Height, int Offset);

/// <summary>
/// Glyphs of one font at one pixel size, drawn on demand (only the characters the texts use) and placed on square pages
/// that the window backend keeps as textures. The atlas keeps no page pixels: each new glyph is drawn into a small
/// buffer of grey-and-alpha pairs (premultiplied white, so both bytes are the coverage) that waits until the backend
/// sends it into its page's texture (<see cref="NewGlyphs"/>, <see cref="SentNewGlyphs"/>). The first page is sized
/// for a few dozen glyphs and each further one is twice as large, so a size that draws a handful of digits holds a
/// small page. Needs no window.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>The largest page side.</summary>
    public const int MaxPageSide = 1024;

    /// <summary>Bytes per page pixel: grey and alpha.</summary>
    public const int BytesPerPixel = 2;

    private const int Padding = 2;
    private readonly SKFont font;
    private readonly Dictionary<int, GlyphSlot> slots = new();
    private readonly List<Page> pages = new();
    private readonly SKPaint paint = new() { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill };
    private byte[] coverage = Array.Empty<byte>();
    private byte[] newPixels = Array.Empty<byte>();
    private int newPixelsLength;

    /// <param name="outlinePixels">0 for plain glyphs; otherwise each glyph is drawn with a round-joined stroke of this
    /// many pixels around it (the outline behind a label's letters).</param>
    public GlyphAtlas(SKTypeface typeface, int pixelSize, float outlinePixels = 0f)
    {
        PixelSize = pixelSize;
        OutlinePixels = outlinePixels;
        FirstPageSide = FirstPageSideFor(pixelSize + 2 * (int)MathF.Ceiling(outlinePixels) + 2 * Padding);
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

    /// <summary>The side of the first page: room for about six rows of six glyphs.</summary>
    public int FirstPageSide { get; }

    /// <summary>
    /// The first page's side for glyph cells of about <paramref name="cellPixels"/> pixels: a power of two from 64 to
    /// <see cref="MaxPageSide"/> that holds six rows of six.
    /// </summary>
    public static int FirstPageSideFor(int cellPixels) =>
        Math.Clamp((int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)Math.Max(1, cellPixels * 6)), 64, MaxPageSide);

    /// <summary>Width of the stroke around each glyph in pixels; 0 for plain glyphs.</summary>
    public float OutlinePixels { get; }

    public int PageCount => pages.Count;

    /// <summary>The side of page <paramref name="i"/> in pixels.</summary>
    public int PageSide(int i) => pages[i].Side;

    /// <summary>Counts the glyphs added to page <paramref name="i"/>, so the backend knows when to send new ones.</summary>
    public int PageVersion(int i) => pages[i].Version;

    /// <summary>The last frame (of the backend's count) that drew with this atlas.</summary>
    public long LastUsedFrame { get; set; }

    /// <summary>The pixels of the glyphs not sent yet (grey and alpha, row after row; see <see cref="NewGlyph.Offset"/>).</summary>
    public ReadOnlySpan<byte> NewPixels => newPixels.AsSpan(0, newPixelsLength);

    /// <summary>The glyphs drawn onto page <paramref name="i"/> that its texture does not hold yet.</summary>
    public IReadOnlyList<NewGlyph> NewGlyphs(int i) => pages[i].NewGlyphs;

    /// <summary>
    /// Says the new glyphs of page <paramref name="i"/> are in its texture; once no page has any left, their pixel
    /// buffer is reused for the next ones.
    /// </summary>
    public void SentNewGlyphs(int i)
    {
        pages[i].NewGlyphs.Clear();
        foreach (var p in pages)
            if (p.NewGlyphs.Count > 0) return;
        newPixelsLength = 0;
        // A burst of new text (a dialog's first frame) leaves no large buffer behind.
        if (newPixels.Length > KeptNewPixelBytes) newPixels = Array.Empty<byte>();
    }

    private const int KeptNewPixelBytes = 64 * 1024;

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
        // An even width keeps every row of grey-and-alpha pairs a whole number of 4-byte words, as GL unpacks them.
        int w = (int)MathF.Ceiling(b.Width) + Padding * 2, h = (int)MathF.Ceiling(b.Height) + Padding * 2;
        w += w & 1;
        if (w > MaxPageSide || h > MaxPageSide) return default;
        var (page, x, y) = Allocate(w, h);
        if (coverage.Length < w * h) coverage = new byte[Math.Max(w * h, coverage.Length * 2)];
        var ink = coverage.AsSpan(0, w * h);
        ink.Clear();
        unsafe
        {
            fixed (byte* px = coverage)
            {
                var info = new SKImageInfo(w, h, SKColorType.Alpha8, SKAlphaType.Premul);
                using var surface = SKSurface.Create(info, (IntPtr)px, w);
                var canvas = surface.Canvas;
                canvas.Translate(Padding - b.Left, Padding - b.Top);
                canvas.DrawPath(path, paint);
                canvas.Flush();
            }
        }
        int bytes = w * h * BytesPerPixel;
        if (newPixels.Length < newPixelsLength + bytes)
            Array.Resize(ref newPixels, Math.Max(newPixelsLength + bytes, newPixels.Length * 2));
        var into = newPixels.AsSpan(newPixelsLength, bytes);
        for (int i = 0; i < ink.Length; i++)
        {
            into[i * 2] = ink[i];
            into[i * 2 + 1] = ink[i];
        }
        var p = pages[page];
        p.NewGlyphs.Add(new NewGlyph(x, y, w, h, newPixelsLength));
        newPixelsLength += bytes;
        p.Version++;
        return new GlyphSlot(page, x, y, w, h, b.Left - Padding, b.Top - Padding);
    }

    /// <summary>Shelf packing: glyphs of a line share its height; a full page opens the next, twice as large.</summary>
    private (int Page, int X, int Y) Allocate(int w, int h)
    {
        if (pages.Count == 0) pages.Add(new Page(SideFitting(FirstPageSide, w, h)));
        var p = pages[^1];
        if (p.ShelfX + w > p.Side)
        {
            p.ShelfY += p.ShelfHeight;
            p.ShelfX = 0;
            p.ShelfHeight = 0;
        }
        if (p.ShelfY + h > p.Side || w > p.Side)
        {
            p = new Page(SideFitting(Math.Min(MaxPageSide, p.Side * 2), w, h));
            pages.Add(p);
        }
        int x = p.ShelfX, y = p.ShelfY;
        p.ShelfX += w;
        p.ShelfHeight = Math.Max(p.ShelfHeight, h);
        return (pages.Count - 1, x, y);
    }

    private static int SideFitting(int side, int w, int h)
    {
        while (side < MaxPageSide && (side < w || side < h)) side *= 2;
        return side;
    }

    public void Dispose()
    {
        font.Dispose();
        paint.Dispose();
    }

    private sealed class Page(int side)
    {
        public readonly int Side = side;
        public readonly List<NewGlyph> NewGlyphs = new();
        public int ShelfX, ShelfY, ShelfHeight;
        public int Version;
    }
}
