/*
 * Checks how FontLibrary picks a face for a resource name and what happens when a character or a
 * whole file is not usable. Most tests share one library over the shipped fonts; the truncation
 * test builds its own in a temporary folder. ShippedFontMetrics is compared with TextLayout, so
 * that measured and drawn text agree.
 */
using Zefrin.Engine.Raylib.Text;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Text;

public class FontLibraryTests
{
    private static readonly FontLibrary Fonts = new(Path.Combine(RepoPaths.Content, "Fonts"));

    /// <summary>
    /// The cases show that the folder prefix and letter case do not matter, and that null or an
    /// unknown name falls back to the Japanese face.
    /// </summary>
    [Theory]
    [InlineData("Fonts/HTT-Kintoki-U", FontLibrary.JapaneseFile)]
    [InlineData("fonts/dfpbudingw12-gb", FontLibrary.ChineseFile)]
    [InlineData("DFPBuDingW12-GB", FontLibrary.ChineseFile)]
    [InlineData(null, FontLibrary.JapaneseFile)]
    [InlineData("Fonts/Unknown", FontLibrary.JapaneseFile)]
    public void Resource_names_find_their_faces(string? name, string file) =>
        Assert.Equal(file, Path.GetFileName(Fonts.Find(name)!.File));

    [Fact]
    public void A_character_the_face_lacks_is_measured_and_drawn_with_the_other()
    {
        var japanese = Fonts.Find(FontLibrary.JapaneseName)!;
        const int simplifiedOnly = 0x4EEC; // 们, in GB 2312 but not in JIS X 0208
        // A precondition: if the Japanese file held this character, the fallback below would not
        // be exercised.
        Assert.False(japanese.Metrics.Covers(simplifiedOnly));
        var face = Fonts.FaceFor(japanese, simplifiedOnly);
        Assert.Equal(FontLibrary.ChineseFile, Path.GetFileName(face!.File));
        // The advance must come from the face that draws the character, or the following text
        // would be misplaced.
        Assert.Equal(face.Metrics.AdvanceEm(simplifiedOnly), Fonts.AdvanceEm(japanese, simplifiedOnly));
    }

    [Fact]
    public void Metrics_for_the_ui_match_the_drawn_layout()
    {
        var metrics = new ShippedFontMetrics(Fonts);
        var face = Fonts.Find(FontLibrary.JapaneseName)!;
        const string text = "Tap to start タップ";
        Assert.Equal(TextLayout.Width(face.Metrics, 30, TextLayout.CodePoints(text)), metrics.MeasureWidth(FontLibrary.JapaneseName, 30, text), 3);
        Assert.Equal(TextLayout.LineHeight(face.Metrics, 30, 1), metrics.LineHeight(FontLibrary.JapaneseName, 30), 3);
        // A null font name still measures with a real, proportional face.
        Assert.True(metrics.MeasureWidth(null, 30, "WW") > metrics.MeasureWidth(null, 30, "ii"));
    }

    /// <summary>A truncated or damaged font file is left out like a missing one (the other face draws), never a crash.</summary>
    [Theory]
    [InlineData(100)]
    [InlineData(5000)]
    [InlineData(200_000)]
    public void A_truncated_font_is_left_out_and_the_other_face_draws(int keptBytes)
    {
        using var temp = new TempFolder("zefrin-fonts-");
        string dir = temp.Path;
        var whole = File.ReadAllBytes(Path.Combine(RepoPaths.Content, "Fonts", FontLibrary.JapaneseFile));
        // The range throws if the shipped file is shorter than keptBytes, so the largest case
        // needs a font of at least 200,000 bytes.
        File.WriteAllBytes(Path.Combine(dir, FontLibrary.JapaneseFile), whole[..keptBytes]);
        File.Copy(Path.Combine(RepoPaths.Content, "Fonts", FontLibrary.ChineseFile), Path.Combine(dir, FontLibrary.ChineseFile));
        // Declared after the temporary folder, so it is disposed before it.
        using var fonts = new FontLibrary(dir);
        Assert.Contains(fonts.Problems, p => p.Contains(FontLibrary.JapaneseFile));
        // Asking for the Japanese name now gives the Chinese face, so callers still get a face to
        // measure with.
        Assert.Equal(FontLibrary.ChineseFile, Path.GetFileName(fonts.Find(FontLibrary.JapaneseName)!.File));
        Assert.True(new ShippedFontMetrics(fonts).MeasureWidth(FontLibrary.JapaneseName, 30, "Tap") > 0);
    }
}
