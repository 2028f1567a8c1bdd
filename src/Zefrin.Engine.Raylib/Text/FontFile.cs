/*
 * Turns the bytes of a font into a code point to glyph map and per-glyph advances, so text widths
 * can be computed by lookup. Load hands the file's bytes to Parse, which locates the tables,
 * expands the advances and has ReadCmap build the map before the private constructor stores them.
 * Nothing changes after that, and the bytes are not kept. FontLibrary uses Covers to pick a face
 * and AdvanceEm to measure with it.
 */
using System.Buffers.Binary;

namespace Zefrin.Engine.Raylib.Text;

/// <summary>
/// The few tables of an OpenType font that layout needs: which code points it covers (cmap), the advance of each
/// glyph (hmtx) and the line metrics (hhea, head). Managed and window-free, so text can be measured headless and the
/// shipped fonts' coverage can be tested.
/// </summary>
public sealed class FontFile
{
    private readonly Dictionary<int, ushort> glyphOf = new();
    /// <summary>
    /// Indexed by glyph, in font units.
    /// </summary>
    private readonly ushort[] advances;

    private FontFile(Dictionary<int, ushort> map, ushort[] advances, int unitsPerEm, int ascender, int descender, int lineGap)
    {
        glyphOf = map;
        this.advances = advances;
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
    }

    public int UnitsPerEm { get; }
    /// <summary>Above the baseline, in font units (positive).</summary>
    public int Ascender { get; }
    /// <summary>Below the baseline, in font units (negative).</summary>
    public int Descender { get; }
    public int LineGap { get; }

    public IEnumerable<int> CodePoints => glyphOf.Keys;

    public bool Covers(int codePoint) => glyphOf.ContainsKey(codePoint);

    /// <summary>Glyph index of a code point; 0 (the missing glyph) when not covered.</summary>
    public ushort GlyphIndex(int codePoint) => glyphOf.TryGetValue(codePoint, out var g) ? g : (ushort)0;

    /// <summary>Horizontal advance of a code point in ems.</summary>
    public float AdvanceEm(int codePoint)
    {
        int g = GlyphIndex(codePoint);
        // A glyph index past the table takes the last advance. An advance of 500 at 1000 units per
        // em gives 0.5.
        var adv = advances.Length == 0 ? 0 : advances[Math.Min(g, advances.Length - 1)];
        return adv / (float)UnitsPerEm;
    }

    /// <summary>
    /// Errors from reading the file pass through unchanged; only Parse turns failures into
    /// InvalidDataException.
    /// </summary>
    public static FontFile Load(string path) => Parse(File.ReadAllBytes(path));

    /// <summary>Reads a single-face .otf/.ttf; throws <see cref="InvalidDataException"/> when a needed table is missing or broken.</summary>
    public static FontFile Parse(byte[] data)
    {
        try
        {
            var span = data.AsSpan();
            uint tag = U32(span, 0);
            if (tag != 0x00010000 && tag != 0x4F54544F /* OTTO */ && tag != 0x74727565 /* true */)
                throw new InvalidDataException("not a single OpenType face");
            int numTables = U16(span, 4);
            var tables = new Dictionary<string, (int Offset, int Length)>();
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                string name = System.Text.Encoding.ASCII.GetString(data, rec, 4);
                // Offsets count from the start of the file, and a repeated tag keeps its last
                // record. The range is checked only when T slices it, so a bad entry for an
                // unneeded table does no harm.
                tables[name] = ((int)U32(span, rec + 8), (int)U32(span, rec + 12));
            }
            ReadOnlySpan<byte> T(string name) =>
                tables.TryGetValue(name, out var t) ? data.AsSpan(t.Offset, t.Length) : throw new InvalidDataException($"no '{name}' table");
            var head = T("head");
            var hhea = T("hhea");
            var maxp = T("maxp");
            var hmtx = T("hmtx");
            int upm = U16(head, 18);
            int ascender = (short)U16(hhea, 4), descender = (short)U16(hhea, 6), lineGap = (short)U16(hhea, 8);
            int numHMetrics = U16(hhea, 34);
            int numGlyphs = U16(maxp, 4);
            var adv = new ushort[Math.Max(numGlyphs, numHMetrics)];
            // Only the first numHMetrics glyphs have their own 4-byte record; the rest repeat the
            // last advance. With 3 records and 5 glyphs, glyphs 3 and 4 take the advance of glyph
            // 2.
            for (int g = 0; g < adv.Length; g++)
                adv[g] = g < numHMetrics ? U16(hmtx, g * 4) : adv[numHMetrics - 1];
            var map = ReadCmap(T("cmap"));
            // The 1000 keeps AdvanceEm from dividing by zero.
            return new FontFile(map, adv, upm == 0 ? 1000 : upm, ascender, descender, lineGap);
        }
        catch (Exception e) when (e is ArgumentException or IndexOutOfRangeException or OverflowException)
        {
            // Reads beyond the data surface as these exceptions from slicing, so the readers need
            // no length checks of their own.
            throw new InvalidDataException("truncated font", e);
        }
    }

    private static Dictionary<int, ushort> ReadCmap(ReadOnlySpan<byte> cmap)
    {
        int n = U16(cmap, 2);
        int best = -1, bestFormat = 0;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int offset = (int)U32(cmap, 8 + i * 8);
            int format = U16(cmap, offset);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            // Format 12 covers every plane; prefer it over the BMP-only format 4.
            if ((format == 12 && bestFormat != 12) || (format == 4 && bestFormat == 0))
            {
                best = offset;
                bestFormat = format;
            }
        }
        var map = new Dictionary<int, ushort>();
        if (best < 0) throw new InvalidDataException("no Unicode cmap");
        var sub = cmap[best..];
        if (bestFormat == 12)
        {
            uint groups = U32(sub, 12);
            for (int i = 0; i < groups; i++)
            {
                int g = 16 + i * 12;
                uint start = U32(sub, g), end = U32(sub, g + 4), glyph = U32(sub, g + 8);
                // Glyphs run in step with the code points: a group starting at 0x4E00 with glyph
                // 100 maps 0x4E02 to 102. The 0x10FFFF cap also ends the loop when a damaged group
                // has a huge end.
                for (uint c = start; c <= end && c <= 0x10FFFF; c++) map[(int)c] = (ushort)(glyph + (c - start));
            }
            return map;
        }
        int segX2 = U16(sub, 6);
        // Four parallel arrays, with two padding bytes after the first. For two segments segX2 is
        // 4, giving 14, 20, 24 and 28.
        int ends = 14, starts = 16 + segX2, deltas = starts + segX2, rangeOffsets = deltas + segX2;
        for (int s = 0; s < segX2 / 2; s++)
        {
            int end = U16(sub, ends + s * 2), start = U16(sub, starts + s * 2);
            short delta = (short)U16(sub, deltas + s * 2);
            int ro = U16(sub, rangeOffsets + s * 2);
            // 0xFFFF is skipped because it only marks the closing segment.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (ro == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array. With
                    // rangeOffsets 28, s 0, ro 4 and the third character of the segment, the glyph
                    // is read at 28 + 0 + 4 + 4 = 36.
                    int at = rangeOffsets + s * 2 + ro + (c - start) * 2;
                    glyph = U16(sub, at);
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                // Leaving out glyph 0 makes Covers false, so FontLibrary looks for the character
                // in another face.
                if (glyph != 0) map[c] = (ushort)glyph;
            }
        }
        return map;
    }

    private static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    private static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
}
