using SkiaSharp;

namespace Zefrin.Engine.Raylib.Text;

/// <summary>One of our shipped faces: its metrics and its glyph atlases by pixel size.</summary>
public sealed class FontFace : IDisposable
{
    private static readonly int[] Sizes = { 12, 16, 20, 24, 28, 32, 40, 48, 56, 64, 80, 96, 112, 128, 160, 192, 256 };
    private readonly Dictionary<(int Size, int OutlineHalfPixels), GlyphAtlas> atlases = new();
    private SKTypeface? typeface;
    private readonly List<(int Size, int OutlineHalfPixels)> dropKeys = new();

    internal FontFace(string file, FontFile metrics)
    {
        File = file;
        Metrics = metrics;
    }

    public string File { get; }
    public FontFile Metrics { get; }

    /// <summary>
    /// The atlas for text drawn at about <paramref name="pixelsPerEm"/>: the next size up of a short ladder, so sizes
    /// share atlases. <paramref name="outlineEm"/> asks for outlined glyphs (stroke width in ems, kept in half-pixel steps).
    /// </summary>
    public GlyphAtlas AtlasFor(float pixelsPerEm, float outlineEm = 0f)
    {
        int size = SizeFor(pixelsPerEm);
        int halfPixels = outlineEm > 0 ? Math.Max(1, (int)MathF.Round(outlineEm * size * 2f)) : 0;
        if (!atlases.TryGetValue((size, halfPixels), out var atlas))
        {
            typeface ??= SKTypeface.FromFile(File) ?? throw new InvalidDataException($"{File}: not a font Skia can open.");
            atlas = new GlyphAtlas(typeface, size, halfPixels * 0.5f);
            atlases[(size, halfPixels)] = atlas;
        }
        return atlas;
    }

    /// <summary>The ladder size used for text at <paramref name="pixelsPerEm"/>.</summary>
    public static int SizeFor(float pixelsPerEm)
    {
        foreach (var s in Sizes)
            if (s >= pixelsPerEm - 0.5f) return s;
        return Sizes[^1];
    }

    public IEnumerable<GlyphAtlas> Atlases => atlases.Values;

    /// <summary>Drops the atlases <paramref name="unused"/> says are no longer drawn with (after a resize, sizes change).</summary>
    public void Drop(Func<GlyphAtlas, bool> unused, List<GlyphAtlas> dropped)
    {
        dropKeys.Clear();
        foreach (var (key, atlas) in atlases)
            if (unused(atlas)) dropKeys.Add(key);
        foreach (var key in dropKeys)
        {
            if (!atlases.Remove(key, out var atlas)) continue;
            atlas.Dispose();
            dropped.Add(atlas);
        }
    }

    public void Dispose()
    {
        foreach (var a in atlases.Values) a.Dispose();
        atlases.Clear();
        typeface?.Dispose();
    }
}

/// <summary>
/// Our fonts by resource name. "Fonts/HTT-Kintoki-U" (Japanese and Latin), "Fonts/DFPBuDingW12-GB" (Simplified Chinese)
/// and "Fonts/ZefrinSans-TC" (Traditional Chinese, with its own glyph shapes) are the names the game uses; each maps to
/// a subset of Noto Sans CJK under content/Fonts. An unknown or empty name gets the Japanese face, and a character a
/// face lacks is looked up in the others.
/// </summary>
public sealed class FontLibrary : IDisposable
{
    public const string JapaneseName = "Fonts/HTT-Kintoki-U";
    public const string ChineseName = "Fonts/DFPBuDingW12-GB";
    public const string JapaneseFile = "ZefrinSans-JP.otf";
    public const string ChineseFile = "ZefrinSans-SC.otf";
    public const string TraditionalChineseName = "Fonts/ZefrinSans-TC";
    public const string TraditionalChineseFile = "ZefrinSans-TC.otf";

    private readonly Dictionary<string, FontFace> faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<FontFace> all = new();

    /// <param name="fontsFolder">content/Fonts.</param>
    public FontLibrary(string fontsFolder)
    {
        Add(JapaneseName, Path.Combine(fontsFolder, JapaneseFile));
        Add(ChineseName, Path.Combine(fontsFolder, ChineseFile));
        Add(TraditionalChineseName, Path.Combine(fontsFolder, TraditionalChineseFile));
    }

    /// <summary>The resource names with their files under content/Fonts.</summary>
    public static IReadOnlyDictionary<string, string> Files { get; } = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase)
    {
        [JapaneseName] = JapaneseFile,
        [ChineseName] = ChineseFile,
        [TraditionalChineseName] = TraditionalChineseFile,
    };

    /// <summary>Font files that were there but could not be used (truncated, damaged, unreadable), one line each.</summary>
    public List<string> Problems { get; } = new();

    /// <summary>
    /// Adds a face; a file that is damaged (its tables, or the outlines the drawing library reads) is left out like a
    /// missing one, and said in <see cref="Problems"/>: texts then fall back to the other face, or are not drawn.
    /// </summary>
    private void Add(string name, string file)
    {
        if (!System.IO.File.Exists(file)) return;
        FontFile metrics;
        try
        {
            metrics = FontFile.Load(file);
            using var check = SKTypeface.FromFile(file) ?? throw new InvalidDataException("not a font the drawing library can open");
            if (check.GlyphCount <= 0) throw new InvalidDataException("the font has no glyphs");
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException or ArgumentException or IndexOutOfRangeException)
        {
            Problems.Add($"The font {file} cannot be used ({e.Message}); it is left out.");
            return;
        }
        var face = new FontFace(file, metrics);
        faces[name] = face;
        all.Add(face);
    }

    public bool IsEmpty => all.Count == 0;

    /// <summary>The face for a resource name (with or without a leading "Fonts/"); null when no font file was found.</summary>
    public FontFace? Find(string? name)
    {
        if (!string.IsNullOrEmpty(name))
        {
            if (faces.TryGetValue(name, out var f)) return f;
            if (faces.TryGetValue("Fonts/" + name, out f)) return f;
        }
        return faces.TryGetValue(JapaneseName, out var d) ? d : all.FirstOrDefault();
    }

    /// <summary>The face to draw <paramref name="codePoint"/> with: the preferred one when it covers it, else any that does.</summary>
    public FontFace? FaceFor(FontFace preferred, int codePoint)
    {
        if (preferred.Metrics.Covers(codePoint)) return preferred;
        foreach (var f in all)
            if (f.Metrics.Covers(codePoint)) return f;
        return null;
    }

    public IReadOnlyList<FontFace> Faces => all;

    /// <summary>Advance of a character in ems as drawn with <paramref name="preferred"/>: from whichever face draws it.</summary>
    public float AdvanceEm(FontFace preferred, int codePoint) => (FaceFor(preferred, codePoint) ?? preferred).Metrics.AdvanceEm(codePoint);

    public void Dispose()
    {
        foreach (var f in all) f.Dispose();
    }
}
