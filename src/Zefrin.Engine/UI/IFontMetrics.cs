namespace Zefrin.Engine.UI;

/// <summary>
/// Measures text for UI labels: line breaking, alignment and best fit all go through it, so the layout the
/// engine computes is the layout the backend draws. Sizes are in the same units as the font size.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance width of <paramref name="text"/> set in <paramref name="font"/> at <paramref name="fontSize"/>.</summary>
    float MeasureWidth(string? font, float fontSize, ReadOnlySpan<char> text);

    /// <summary>Distance between the baselines of two lines at line spacing 1.</summary>
    float LineHeight(string? font, float fontSize);
}

/// <summary>
/// Deterministic metrics for headless runs: Latin and other narrow characters 0.55 em, ideographs, kana,
/// Hangul and full-width forms 1 em, spaces 0.3 em; lines 1.2 em apart.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public float MeasureWidth(string? font, float fontSize, ReadOnlySpan<char> text)
    {
        float em = 0;
        foreach (char c in text) em += AdvanceEm(c);
        return em * fontSize;
    }

    public float LineHeight(string? font, float fontSize) => 1.2f * fontSize;

    private static float AdvanceEm(char c)
    {
        if (c == ' ') return 0.3f;
        if (char.IsLowSurrogate(c)) return 0f;
        if (TextLayout.IsWide(c) || char.IsHighSurrogate(c)) return 1f;
        return 0.55f;
    }
}
