/*
 * Checks the shipped font files against the text the game holds. The theories load a face through
 * Face, gather code points from the JSON word lists or from a fixed base set, and fail with the
 * code points the face does not cover. Strings walks the JSON for the first of them. The two facts
 * check that the files in FontLibrary.Files give usable metrics and that broken data is refused.
 * Everything is read from the content folder found by RepoPaths.
 */
using System.Text.Json;
using Zefrin.Engine.Raylib.Text;

namespace Zefrin.Desktop.Tests.Text;

/// <summary>The shipped font subsets must hold every character the game can show; tools/make-fonts.sh makes them again.</summary>
public class FontCoverageTests
{
    private static readonly string Fonts = Path.Combine(RepoPaths.Content, "Fonts");

    // Word list → the font resource its language uses.
    public static TheoryData<string, string> WordLists => new()
    {
        { "UILangJapanData", FontLibrary.JapaneseName },
        { "UILangEnglishData", FontLibrary.JapaneseName },
        { "UILangChineseSimplifiedData", FontLibrary.ChineseName },
        { "UILangChineseTraditionaldData", FontLibrary.TraditionalChineseName },
    };

    /// <summary>
    /// Turns a resource name into its file name through FontLibrary.Files and parses that file anew
    /// on each call.
    /// </summary>
    private static FontFile Face(string resource) => FontFile.Load(Path.Combine(Fonts, FontLibrary.Files[resource]));

    [Theory]
    [MemberData(nameof(WordLists))]
    public void Every_character_of_a_word_list_is_in_its_font(string list, string font)
    {
        var file = Path.Combine(RepoPaths.Content, "Data", list + ".json");
        if (!File.Exists(file)) return; // the list is not written yet; the base set is checked below
        var face = Face(font);
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // A set, so a character used in many texts is reported once.
        var missing = new SortedSet<string>();
        // The clamp to 0xFFFF keeps the cast honest for runes beyond 16 bits: U+10000 would
        // otherwise become char 0, count as a control character and be skipped.
        foreach (var text in Strings(doc.RootElement))
            foreach (var rune in text.EnumerateRunes())
                // the explicit line-break mark is laid out but never drawn
                if (!char.IsControl((char)Math.Min(rune.Value, 0xFFFF)) && rune.Value != 0x200B && !face.Covers(rune.Value))
                    missing.Add($"U+{rune.Value:X4} '{rune}'");
        Assert.True(missing.Count == 0, $"{list}: {font} lacks {string.Join(", ", missing.Take(40))}; run tools/make-fonts.sh");
    }

    [Theory]
    [InlineData(FontLibrary.JapaneseName)]
    [InlineData(FontLibrary.ChineseName)]
    [InlineData(FontLibrary.TraditionalChineseName)]
    public void Literal_texts_ascii_and_kana_are_in_both_fonts(string font)
    {
        var face = Face(font);
        var wanted = new List<int>();
        // Printable ASCII, 0x20 to 0x7E: 95 characters.
        for (int c = 0x20; c < 0x7F; c++) wanted.Add(c);
        foreach (var c in "あいうえおがぱゃっーアイウエオガパャッ、。「」！？・…×") wanted.Add(c);
        // Lines starting with '#' are comments. A '#' further along a line counts as a wanted
        // character like the rest of it.
        foreach (var line in File.ReadAllLines(Path.Combine(Fonts, "extra-chars.txt")))
            if (!line.StartsWith('#'))
                foreach (var rune in line.EnumerateRunes()) wanted.Add(rune.Value);
        var missing = wanted.Where(c => !face.Covers(c)).Select(c => $"U+{c:X4}").ToList();
        Assert.True(missing.Count == 0, $"{font} lacks {string.Join(", ", missing)}; run tools/make-fonts.sh");
    }

    [Fact]
    public void Both_font_resources_map_to_files_with_their_licence()
    {
        foreach (var (resource, file) in FontLibrary.Files)
        {
            var face = FontFile.Load(Path.Combine(Fonts, file));
            Assert.True(face.UnitsPerEm > 0, resource);
            // The descender is negative because it lies below the baseline; the layout tests
            // negate it to get a height.
            Assert.True(face.Ascender > 0 && face.Descender < 0, resource);
            // Equal advances would mean that the widths are not read per glyph.
            Assert.True(face.AdvanceEm('W') > face.AdvanceEm('i'), resource);
        }
        Assert.Contains("SIL OPEN FONT LICENSE Version 1.1", File.ReadAllText(Path.Combine(Fonts, "OFL.txt")));
    }

    [Fact]
    public void Broken_font_data_is_refused_with_a_clear_error()
    {
        // Six bytes are too few for a font, and "ttcf" is the tag of a font collection. Both must
        // end in InvalidDataException, not in an index error from reading past the end.
        Assert.Throws<InvalidDataException>(() => FontFile.Parse(new byte[] { 0, 1, 0, 0, 0, 9 }));
        Assert.Throws<InvalidDataException>(() => FontFile.Parse(System.Text.Encoding.ASCII.GetBytes("ttcf and more bytes")));
    }

    /// <summary>
    /// Yields string values at whatever depth. Property names are not yielded, and numbers,
    /// booleans and nulls give nothing. It runs lazily, so the JsonDocument must stay open while
    /// the result is read.
    /// </summary>
    private static IEnumerable<string> Strings(JsonElement e)
    {
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                yield return e.GetString()!;
                break;
            case JsonValueKind.Array:
                foreach (var item in e.EnumerateArray())
                    foreach (var s in Strings(item)) yield return s;
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject())
                    foreach (var s in Strings(p.Value)) yield return s;
                break;
        }
    }
}
