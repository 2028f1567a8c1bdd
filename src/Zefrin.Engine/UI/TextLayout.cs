using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// Lays a label's visible text out in its rectangle: breaks it into lines (at spaces, between ideographs and
/// kana, never before closing or after opening punctuation, and inside a word only when the word alone is
/// wider than the line), aligns the lines and cuts each line into runs of one colour. Every width comes from
/// the host's <see cref="IFontMetrics"/>.
/// </summary>
public sealed class TextLayout
{
    /// <summary>One piece of a line in one colour. Position is its line box's lower-left corner, from the rectangle's lower-left.</summary>
    public readonly record struct Run(string Text, Vector2 Position, float Width, Color? Color);

    private readonly List<(int Start, int End)> lines = new();
    private float[] widths = Array.Empty<float>();

    public List<Run> Runs { get; } = new();
    public float FontSize { get; private set; }
    /// <summary>Height of one line box (the font's line height, without extra spacing).</summary>
    public float LineHeight { get; private set; }
    public int LineCount => lines.Count;
    /// <summary>Size of the laid-out block: the widest line and the height of all lines.</summary>
    public Vector2 BlockSize { get; private set; }
    public IReadOnlyList<(int Start, int End)> Lines => lines;

    /// <summary>Lays <paramref name="plain"/> out (see the type's summary); runs follow <paramref name="spans"/>.</summary>
    public void Build(string plain, IReadOnlyList<ColorSpan> spans, IFontMetrics metrics, string? font, float fontSize,
        Vector2 rectSize, TextAnchor alignment, bool wrap, float lineSpacing)
    {
        Measure(plain, metrics, font, fontSize, rectSize.X, wrap, lineSpacing);
        Runs.Clear();
        float step = LineHeight * lineSpacing;
        float blockH = BlockSize.Y;
        int v = (int)alignment / 3, h = (int)alignment % 3;
        float top = v switch { 0 => rectSize.Y, 1 => (rectSize.Y + blockH) * 0.5f, _ => blockH };
        int span = 0;
        for (int li = 0; li < lines.Count; li++)
        {
            var (start, end) = lines[li];
            float lineW = Sum(start, end);
            float x = h switch { 0 => 0f, 1 => (rectSize.X - lineW) * 0.5f, _ => rectSize.X - lineW };
            float y = top - LineHeight - li * step;
            int i = start;
            while (i < end)
            {
                while (span < spans.Count && spans[span].Start + spans[span].Length <= i) span++;
                int runEnd = end;
                Color? color = null;
                if (span < spans.Count && spans[span].Start <= i)
                {
                    runEnd = Math.Min(end, spans[span].Start + spans[span].Length);
                    color = spans[span].Color;
                }
                else if (span < spans.Count) runEnd = Math.Min(end, spans[span].Start);
                float w = Sum(i, runEnd);
                Runs.Add(new Run(plain.Substring(i, runEnd - i), new Vector2(x, y), w, color));
                x += w;
                i = runEnd;
            }
        }
    }

    /// <summary>Breaks and measures only: fills <see cref="Lines"/>, <see cref="BlockSize"/> and <see cref="LineHeight"/>.</summary>
    public void Measure(string plain, IFontMetrics metrics, string? font, float fontSize, float maxWidth, bool wrap, float lineSpacing)
    {
        FontSize = fontSize;
        LineHeight = metrics.LineHeight(font, fontSize);
        if (widths.Length < plain.Length) widths = new float[Math.Max(plain.Length, widths.Length * 2)];
        for (int i = 0; i < plain.Length; i++)
        {
            char c = plain[i];
            if (char.IsLowSurrogate(c) || c == '\n' || c == '\r') widths[i] = 0;
            else if (char.IsHighSurrogate(c) && i + 1 < plain.Length) widths[i] = metrics.MeasureWidth(font, fontSize, plain.AsSpan(i, 2));
            else widths[i] = metrics.MeasureWidth(font, fontSize, plain.AsSpan(i, 1));
        }
        BreakLines(plain, widths, maxWidth, wrap, lines);
        float widest = 0;
        foreach (var (s, e) in lines) widest = MathF.Max(widest, Sum(s, e));
        float height = lines.Count == 0 ? 0 : LineHeight + (lines.Count - 1) * LineHeight * lineSpacing;
        BlockSize = new Vector2(widest, height);
    }

    private float Sum(int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += widths[i];
        return w;
    }

    /// <summary>
    /// Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when wrapping) and at
    /// every line feed. Each line is (start, end) with trailing spaces left out.
    /// </summary>
    public static void BreakLines(string text, ReadOnlySpan<float> widths, float maxWidth, bool wrap, List<(int Start, int End)> lines)
    {
        lines.Clear();
        if (text.Length == 0) return;
        int lineStart = 0;
        int lastBreak = -1;
        float lineWidth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, lineStart, i, lines);
                lineStart = i + 1;
                lastBreak = -1;
                lineWidth = 0;
                i++;
                continue;
            }
            if (i > lineStart && CanBreakBefore(text, i)) lastBreak = i;
            lineWidth += widths[i];
            if (wrap && lineWidth > maxWidth + 1e-3f && c != ' ' && i > lineStart && !IsLeadingSpaceRun(text, lineStart, i))
            {
                int breakAt = lastBreak > lineStart ? lastBreak : i;
                if (char.IsLowSurrogate(text[breakAt]) && breakAt - 1 > lineStart) breakAt--;
                AddLine(text, lineStart, breakAt, lines);
                lineStart = breakAt;
                while (lineStart < text.Length && text[lineStart] == ' ') lineStart++;
                lastBreak = -1;
                lineWidth = 0;
                i = lineStart;
                continue;
            }
            i++;
        }
        AddLine(text, lineStart, text.Length, lines);
    }

    private static bool IsLeadingSpaceRun(string text, int start, int i)
    {
        for (int k = start; k < i; k++) if (text[k] != ' ') return false;
        return true;
    }

    private static void AddLine(string text, int start, int end, List<(int, int)> lines)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r')) end--;
        lines.Add((start, end));
    }

    private static bool CanBreakBefore(string text, int i)
    {
        char prev = text[i - 1], cur = text[i];
        if (cur == ' ' || char.IsLowSurrogate(cur)) return false;
        if (prev == ' ') return true;
        if (IsNoBreakBefore(cur) || IsNoBreakAfter(prev)) return false;
        return IsWide(prev) || IsWide(cur) || char.IsHighSurrogate(cur);
    }

    /// <summary>Characters set one em wide: ideographs, kana, Hangul, CJK punctuation and full-width forms.</summary>
    public static bool IsWide(char c) =>
        c is >= '\u1100' and <= '\u115F'
        || c is >= '\u2E80' and <= '\u303F'
        || c is >= '\u3040' and <= '\u33FF'
        || c is >= '\u3400' and <= '\u4DBF'
        || c is >= '\u4E00' and <= '\u9FFF'
        || c is >= '\uA960' and <= '\uA97F'
        || c is >= '\uAC00' and <= '\uD7AF'
        || c is >= '\uF900' and <= '\uFAFF'
        || c is >= '\uFE30' and <= '\uFE4F'
        || c is >= '\uFF01' and <= '\uFF60'
        || c is >= '\uFFE0' and <= '\uFFE6';

    // Closing punctuation, small kana and the long-vowel mark do not start a line.
    private static bool IsNoBreakBefore(char c) =>
        "、。，．・：；？！ー）」』】〕〉》｝］〙〗〟’”ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ…‥゛゜,.;:!?)]}%".IndexOf(c) >= 0;

    // Opening brackets do not end a line.
    private static bool IsNoBreakAfter(char c) => "（「『【〔〈《｛［〘〖〝‘“([{".IndexOf(c) >= 0;
}
