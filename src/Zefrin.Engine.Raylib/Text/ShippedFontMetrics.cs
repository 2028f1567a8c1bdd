using Zefrin.Engine.UI;

namespace Zefrin.Engine.Raylib.Text;

/// <summary>
/// Text measures from our shipped font files (their advance widths and line heights), so the UI lays text out with
/// exactly the widths the window draws. Needs no window: headless runs use it too. A character the named face lacks
/// is measured in the face that draws it.
/// </summary>
public sealed class ShippedFontMetrics : IFontMetrics
{
    private readonly FontLibrary fonts;
    private readonly IFontMetrics fallback = new ApproximateFontMetrics();

    public ShippedFontMetrics(FontLibrary fonts) => this.fonts = fonts;

    public float MeasureWidth(string? font, float fontSize, ReadOnlySpan<char> text)
    {
        var face = fonts.Find(font);
        if (face == null) return fallback.MeasureWidth(font, fontSize, text);
        float em = 0;
        foreach (var rune in text.EnumerateRunes()) em += fonts.AdvanceEm(face, rune.Value);
        return em * fontSize;
    }

    public float LineHeight(string? font, float fontSize)
    {
        var face = fonts.Find(font);
        return face == null ? fallback.LineHeight(font, fontSize) : TextLayout.LineHeight(face.Metrics, fontSize, 1f);
    }
}
