using System.Numerics;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Raylib.Text;

/// <summary>One placed character: its code point and the left end of its baseline, in the text rectangle's units from its bottom-left.</summary>
public readonly record struct PlacedGlyph(int CodePoint, Vector2 Baseline);

/// <summary>
/// Lays text out in a rectangle: lines broken at '\n' and, when wrapping, at spaces or between CJK characters
/// (closing punctuation stays with the character before it), aligned by a <see cref="TextAnchor"/>.
/// Pure maths over a font's advances, so it runs without a window.
/// </summary>
public static class TextLayout
{

    /// <summary>Lines advance by the font's own line height times the spacing (0 counts as 1).</summary>
    public static float LineHeight(FontFile font, float fontSize, float lineSpacing) =>
        (font.Ascender - font.Descender + font.LineGap) / (float)font.UnitsPerEm * fontSize * (lineSpacing > 0 ? lineSpacing : 1f);

    /// <summary>Width of a single line of text (no breaks considered).</summary>
    public static float Width(FontFile font, float fontSize, ReadOnlySpan<int> codePoints, Func<int, float>? advance = null)
    {
        float w = 0;
        foreach (var c in codePoints) w += Em(font, advance, c) * fontSize;
        return w;
    }

    public static int[] CodePoints(string text)
    {
        var list = new List<int>(text.Length);
        foreach (var r in text.EnumerateRunes()) list.Add(r.Value);
        return list.ToArray();
    }

    /// <summary>Splits text into lines (lists of code points, without the breaking spaces or newlines).</summary>
    public static List<int[]> BreakLines(FontFile font, float fontSize, string text, float maxWidth, bool wrap, Func<int, float>? advance = null)
    {
        var lines = new List<int[]>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var cps = CodePoints(paragraph);
            if (!wrap || maxWidth <= 0 || cps.Length == 0)
            {
                lines.Add(cps);
                continue;
            }
            int start = 0;
            while (start < cps.Length)
            {
                float w = 0;
                int i = start, lastBreak = -1;
                for (; i < cps.Length; i++)
                {
                    float adv = Em(font, advance, cps[i]) * fontSize;
                    if (w + adv > maxWidth && i > start)
                    {
                        // A space that overflows is itself the break.
                        if (cps[i] == ' ') lastBreak = i;
                        break;
                    }
                    w += adv;
                    if (cps[i] == ' ') lastBreak = i;
                    else if (i + 1 < cps.Length && CanBreakBetween(cps[i], cps[i + 1])) lastBreak = i + 1;
                }
                if (i >= cps.Length)
                {
                    lines.Add(cps[start..]);
                    break;
                }
                int end = lastBreak > start ? lastBreak : i;
                lines.Add(TrimEnd(cps[start..end]));
                start = end;
                while (start < cps.Length && cps[start] == ' ') start++;
            }
        }
        return lines;
    }

    /// <summary>Places every character of <paramref name="text"/> in a rectangle of <paramref name="size"/>.</summary>
    public static List<PlacedGlyph> Place(FontFile font, float fontSize, string text, Vector2 size, TextAnchor anchor, bool wrap, float lineSpacing,
        Func<int, float>? advance = null)
    {
        var result = new List<PlacedGlyph>(text.Length);
        Place(result, font, fontSize, text, size, anchor, wrap, lineSpacing, advance);
        return result;
    }

    /// <summary>
    /// As <see cref="Place(FontFile, float, string, Vector2, TextAnchor, bool, float, Func{int, float}?)"/>, into
    /// <paramref name="result"/> (cleared first). A single line that does not wrap (each run a label draws) is placed
    /// without allocating anything.
    /// </summary>
    public static void Place(List<PlacedGlyph> result, FontFile font, float fontSize, string text, Vector2 size, TextAnchor anchor, bool wrap,
        float lineSpacing, Func<int, float>? advance = null)
    {
        result.Clear();
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        float lineHeight = LineHeight(font, fontSize, lineSpacing);
        float ascent = font.Ascender / (float)font.UnitsPerEm * fontSize;
        float descent = -font.Descender / (float)font.UnitsPerEm * fontSize;
        int row = (int)anchor / 3, col = (int)anchor % 3;
        if (!wrap && text.IndexOf('\n') < 0)
        {
            float block1 = ascent + descent;
            float top1 = row switch { 0 => size.Y, 1 => (size.Y + block1) * 0.5f, _ => block1 };
            float w1 = 0;
            foreach (var r in text.EnumerateRunes()) w1 += Em(font, advance, r.Value) * fontSize;
            float x1 = col switch { 0 => 0, 1 => (size.X - w1) * 0.5f, _ => size.X - w1 };
            float y1 = top1 - ascent;
            foreach (var r in text.EnumerateRunes())
            {
                result.Add(new PlacedGlyph(r.Value, new Vector2(x1, y1)));
                x1 += Em(font, advance, r.Value) * fontSize;
            }
            return;
        }
        var lines = BreakLines(font, fontSize, text, size.X, wrap, advance);
        float block = (lines.Count - 1) * lineHeight + ascent + descent;
        // Top of the block measured from the rectangle's bottom.
        float top = row switch { 0 => size.Y, 1 => (size.Y + block) * 0.5f, _ => block };
        for (int l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            float w = Width(font, fontSize, line, advance);
            float x = col switch { 0 => 0, 1 => (size.X - w) * 0.5f, _ => size.X - w };
            float y = top - ascent - l * lineHeight;
            foreach (var c in line)
            {
                result.Add(new PlacedGlyph(c, new Vector2(x, y)));
                x += Em(font, advance, c) * fontSize;
            }
        }
    }

    /// <summary>The size the text takes when laid out (width of the longest line, height of the block).</summary>
    public static Vector2 Measure(FontFile font, float fontSize, string text, float maxWidth, bool wrap, float lineSpacing,
        Func<int, float>? advance = null)
    {
        if (string.IsNullOrEmpty(text)) return Vector2.Zero;
        var lines = BreakLines(font, fontSize, text, maxWidth, wrap, advance);
        float w = 0;
        foreach (var l in lines) w = MathF.Max(w, Width(font, fontSize, l, advance));
        float ascent = font.Ascender / (float)font.UnitsPerEm * fontSize, descent = -font.Descender / (float)font.UnitsPerEm * fontSize;
        return new Vector2(w, (lines.Count - 1) * LineHeight(font, fontSize, lineSpacing) + ascent + descent);
    }

    /// <summary>A character's advance in ems: from <paramref name="advance"/> when given (it may look in other faces), else the face's own.</summary>
    private static float Em(FontFile font, Func<int, float>? advance, int codePoint) =>
        advance?.Invoke(codePoint) ?? font.AdvanceEm(codePoint);

    private static int[] TrimEnd(int[] cps)
    {
        int n = cps.Length;
        while (n > 0 && cps[n - 1] == ' ') n--;
        return n == cps.Length ? cps : cps[..n];
    }

    /// <summary>CJK text breaks between any two characters, except before closing punctuation or after opening punctuation.</summary>
    private static bool CanBreakBetween(int a, int b)
    {
        if (!IsCjk(a) && !IsCjk(b)) return false;
        if (IsClosing(b) || IsOpening(a)) return false;
        return true;
    }

    private static bool IsCjk(int c) => c is >= 0x2E80 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF or >= 0xFF00 and <= 0xFFEF or >= 0x20000;

    private static bool IsClosing(int c) => c <= 0xFFFF && "、。，．・：；？！ー）」』】〕〉》”’ぁぃぅぇぉっゃゅょァィゥェォッャュョ!?,.:;)]}…〜".Contains((char)c);

    private static bool IsOpening(int c) => c <= 0xFFFF && "（「『【〔〈《“‘([{".Contains((char)c);
}
