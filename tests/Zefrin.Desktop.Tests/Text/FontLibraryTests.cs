using Zefrin.Engine.Raylib.Text;

namespace Zefrin.Desktop.Tests.Text;

public class FontLibraryTests
{
    private static readonly FontLibrary Fonts = new(Path.Combine(RepoPaths.Content, "Fonts"));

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
        Assert.False(japanese.Metrics.Covers(simplifiedOnly));
        var face = Fonts.FaceFor(japanese, simplifiedOnly);
        Assert.Equal(FontLibrary.ChineseFile, Path.GetFileName(face!.File));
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
        Assert.True(metrics.MeasureWidth(null, 30, "WW") > metrics.MeasureWidth(null, 30, "ii"));
    }
}
