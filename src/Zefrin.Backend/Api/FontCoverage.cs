/*
 * Builds a set of drawable Unicode characters by parsing the character maps of the embedded .otf
 * fonts. The shared instance is filled once, when the type is initialised: each font resource is
 * read into memory and added, and the results merge into one bit set. Adding a font finds its cmap
 * table, picks the best Unicode subtable and hands it to the reader for that format. Reads of
 * numbers go through two bounds-checked big-endian helpers, so a truncated file ends in an
 * exception rather than in wrong data.
 */
using System.Buffers.Binary;
using System.Collections;

namespace Zefrin.Backend.Api;

/// <summary>
/// The characters the game's shipped fonts can draw, read from the character maps (cmap) of the OpenType files the
/// server carries as resources. A ranking name may only use characters every player's game can show.
/// </summary>
public sealed class FontCoverage
{
    /// <summary>
    /// One bit for each code point from 0 to 0x10FFFF. Bits are only ever set, so adding several
    /// fonts gives their union.
    /// </summary>
    private readonly BitArray covered = new(0x110000);

    /// <summary>The coverage of the fonts embedded in this assembly (the game's <c>content/Fonts/*.otf</c>).</summary>
    public static FontCoverage Shipped { get; } = LoadShipped();

    /// <summary>True when at least one font maps <paramref name="codePoint"/> to a glyph.</summary>
    public bool Covers(int codePoint) => codePoint is >= 0 and < 0x110000 && covered[codePoint];

    /// <summary>Adds the characters one OpenType/TrueType file maps; throws <see cref="InvalidDataException"/> on a damaged file.</summary>
    public void Add(ReadOnlySpan<byte> font)
    {
        int tables = U16(font, 4);
        int cmap = -1;
        for (int i = 0; i < tables; i++)
        {
            // The table directory starts after a 12-byte header and has 16 bytes per entry: the
            // tag first, the table's file offset at byte 8. Entry 2, for example, starts at byte
            // 44.
            int record = 12 + 16 * i;
            if (font.Slice(record, 4).SequenceEqual("cmap"u8)) { cmap = (int)U32(font, record + 8); break; }
        }
        if (cmap < 0) throw new InvalidDataException("the font has no character map");
        int subtables = U16(font, cmap + 2);
        // Rank 0 means unusable. Only a strictly higher rank replaces the choice, so the first of
        // several equally good subtables is kept.
        int best = -1, bestRank = 0;
        for (int i = 0; i < subtables; i++)
        {
            int platform = U16(font, cmap + 4 + 8 * i), encoding = U16(font, cmap + 6 + 8 * i);
            // Subtable offsets count from the start of the cmap table, not from the start of the
            // file.
            int offset = cmap + (int)U32(font, cmap + 8 + 8 * i);
            int format = U16(font, offset);
            // Prefer a full-Unicode map (format 12) over a basic-plane one (format 4).
            int rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 2
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 1 : 0;
            if (rank > bestRank) { best = offset; bestRank = rank; }
        }
        if (best < 0) throw new InvalidDataException("the font has no Unicode character map");
        if (bestRank == 2) AddFormat12(font, best); else AddFormat4(font, best);
    }

    private void AddFormat12(ReadOnlySpan<byte> font, int table)
    {
        long groups = U32(font, table + 12);
        for (long g = 0; g < groups; g++)
        {
            int at = table + 16 + (int)(12 * g);
            // The end is clamped to the last Unicode code point so that a bad group can't index
            // past the bit set. Characters in a group map to consecutive glyphs, and glyph 0 is
            // the "missing" glyph, which doesn't count as covered.
            long start = U32(font, at), end = Math.Min(U32(font, at + 4), 0x10FFFF), glyph = U32(font, at + 8);
            for (long c = start; c <= end; c++)
                if (glyph + (c - start) != 0) covered[(int)c] = true;
        }
    }

    private void AddFormat4(ReadOnlySpan<byte> font, int table)
    {
        int segments = U16(font, table + 6) / 2;
        // Four parallel arrays follow one another. The extra 2 bytes after the end codes skip a
        // padding field.
        int ends = table + 14, starts = ends + 2 * segments + 2, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int end = U16(font, ends + 2 * s), start = U16(font, starts + 2 * s);
            int delta = U16(font, deltas + 2 * s), rangeOffset = U16(font, ranges + 2 * s);
            // 0xFFFF is left out because the format closes its segment list with that code, which
            // is no real character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The delta is added modulo 65536, which lets it act as a negative number: 0x41 +
                // 0xFFE4 = 0x10025, masked to glyph 0x25.
                if (rangeOffset == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // A non-zero range offset counts in bytes from its own position in the file,
                    // so the glyph's address starts from that entry. The delta applies only to a
                    // non-zero result, otherwise a missing glyph would turn into a real one.
                    glyph = U16(font, ranges + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0) covered[c] = true;
            }
        }
    }

    private static int U16(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 2 <= data.Length ? BinaryPrimitives.ReadUInt16BigEndian(data.Slice(at, 2)) : throw new InvalidDataException("the font is cut short");

    private static long U32(ReadOnlySpan<byte> data, int at) =>
        at >= 0 && at + 4 <= data.Length ? BinaryPrimitives.ReadUInt32BigEndian(data.Slice(at, 4)) : throw new InvalidDataException("the font is cut short");

    private static FontCoverage LoadShipped()
    {
        var coverage = new FontCoverage();
        var assembly = typeof(FontCoverage).Assembly;
        int fonts = 0;
        foreach (string resource in assembly.GetManifestResourceNames())
        {
            if (!resource.EndsWith(".otf", StringComparison.OrdinalIgnoreCase)) continue;
            using var stream = assembly.GetManifestResourceStream(resource)!;
            using var memory = new MemoryStream();
            stream.CopyTo(memory);
            // The stream's buffer can be longer than its content, so the span is cut to the bytes
            // really written.
            coverage.Add(memory.GetBuffer().AsSpan(0, (int)memory.Length));
            fonts++;
        }
        if (fonts == 0) throw new InvalidOperationException("the server was built without the game's fonts");
        return coverage;
    }
}
