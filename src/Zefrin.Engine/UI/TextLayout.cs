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
                Runs.Add(new Run(Visible(plain.Substring(i, runEnd - i)), new Vector2(x, y), w, color));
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
            if (char.IsLowSurrogate(c) || c is '\n' or '\r' or ZeroWidthSpace or WordJoiner) widths[i] = 0;
            else if (char.IsHighSurrogate(c) && i + 1 < plain.Length) widths[i] = metrics.MeasureWidth(font, fontSize, plain.AsSpan(i, 2));
            else widths[i] = metrics.MeasureWidth(font, fontSize, plain.AsSpan(i, 1));
        }
        BreakLines(plain, widths, maxWidth, wrap, lines);
        float widest = 0;
        foreach (var (s, e) in lines) widest = MathF.Max(widest, Sum(s, e));
        float height = lines.Count == 0 ? 0 : LineHeight + (lines.Count - 1) * LineHeight * lineSpacing;
        BlockSize = new Vector2(widest, height);
    }

    // The break and join marks take no room and are not drawn.
    private static string Visible(string run) =>
        run.AsSpan().IndexOfAny(ZeroWidthSpace, WordJoiner) < 0 ? run : run.Replace("\u200B", "").Replace("\u2060", "");

    private float Sum(int start, int end)
    {
        float w = 0;
        for (int i = start; i < end; i++) w += widths[i];
        return w;
    }

    /// <summary>
    /// Splits <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> (when wrapping) and at
    /// every line feed. Each line is (start, end) with trailing spaces left out.
    /// A line that overflows breaks at the best place it can: at a space, an explicit break (U+200B) or after a
    /// clause's punctuation first, then where Japanese changes script (a particle before the next word), and only
    /// then between any two ideographs or kana; a better place is taken as long as it keeps at least half the line.
    /// A paragraph holding explicit breaks breaks there (and at spaces and punctuation) however short the line gets,
    /// and between two ideographs or kana only where a piece alone is wider than the line. A line never starts with closing punctuation, small kana or the long-vowel mark, never ends
    /// with an opening bracket, and a run of Latin letters or digits is cut only when it alone is wider than the line.
    /// </summary>
    public static void BreakLines(string text, ReadOnlySpan<float> widths, float maxWidth, bool wrap, List<(int Start, int End)> lines)
    {
        lines.Clear();
        if (text.Length == 0) return;
        int lineStart = 0;
        bool marked = HasMarkedBreak(text, 0);
        // the latest place of each quality since the line's start, and the line's width up to it
        Span<int> at = stackalloc int[4];
        Span<float> widthAt = stackalloc float[4];
        at.Fill(-1);
        float lineWidth = 0;
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '\n')
            {
                AddLine(text, lineStart, i, lines);
                lineStart = i + 1;
                marked = HasMarkedBreak(text, lineStart);
                at.Fill(-1);
                lineWidth = 0;
                i++;
                continue;
            }
            if (i > lineStart)
            {
                int q = BreakQuality(text, i);
                if (q > 0) { at[q] = i; widthAt[q] = lineWidth; }
            }
            lineWidth += widths[i];
            if (wrap && lineWidth > maxWidth + 1e-3f && c != ' ' && c != ZeroWidthSpace && i > lineStart && !IsLeadingSpaceRun(text, lineStart, i))
            {
                float half = maxWidth * 0.5f;
                int breakAt;
                if (at[3] > lineStart && (marked || widthAt[3] >= half)) breakAt = at[3];
                else if (at[2] > lineStart && widthAt[2] >= half) breakAt = at[2];
                else if (at[1] > lineStart && !(marked && Math.Max(at[2], at[3]) > lineStart)) breakAt = at[1];
                else breakAt = Math.Max(at[1], Math.Max(at[2], at[3]));
                if (breakAt <= lineStart) breakAt = i;
                if (char.IsLowSurrogate(text[breakAt]) && breakAt - 1 > lineStart) breakAt--;
                AddLine(text, lineStart, breakAt, lines);
                lineStart = breakAt;
                while (lineStart < text.Length && (text[lineStart] == ' ' || text[lineStart] == ZeroWidthSpace)) lineStart++;
                at.Fill(-1);
                lineWidth = 0;
                i = lineStart;
                continue;
            }
            i++;
        }
        AddLine(text, lineStart, text.Length, lines);
    }

    /// <summary>An explicit break opportunity a word list may place between two words; it takes no room and is not drawn.</summary>
    public const char ZeroWidthSpace = '\u200B';

    /// <summary>Glues the characters on either side together (no break between them); it takes no room and is not drawn.</summary>
    public const char WordJoiner = '\u2060';

    private static bool HasMarkedBreak(string text, int from)
    {
        for (int k = from; k < text.Length && text[k] != '\n'; k++) if (text[k] == ZeroWidthSpace) return true;
        return false;
    }

    private static bool IsLeadingSpaceRun(string text, int start, int i)
    {
        for (int k = start; k < i; k++) if (text[k] != ' ') return false;
        return true;
    }

    private static void AddLine(string text, int start, int end, List<(int, int)> lines)
    {
        while (end > start && (text[end - 1] == ' ' || text[end - 1] == '\r' || text[end - 1] == ZeroWidthSpace)) end--;
        lines.Add((start, end));
    }

    /// <summary>
    /// How good a line break just before <paramref name="i"/> is: 0 never, 1 between ideographs or kana of one
    /// run, 2 where Japanese changes script or CJK meets Latin, 3 at a space, an explicit break or after punctuation.
    /// </summary>
    public static int BreakQuality(string text, int i)
    {
        if (i <= 0 || i >= text.Length) return 0;
        char prev = text[i - 1], cur = text[i];
        if (cur == ' ' || cur == ZeroWidthSpace || char.IsLowSurrogate(cur) || cur == WordJoiner || prev == WordJoiner) return 0;
        if (IsNoBreakBefore(cur) || IsNoBreakAfter(prev)) return 0;
        if (prev == ' ' || prev == ZeroWidthSpace) return 3;
        bool wide = IsWide(prev) || IsWide(cur) || char.IsHighSurrogate(cur);
        if (!wide) return 0;
        if (IsClauseEnd(prev) || IsNoBreakAfter(cur)) return 3;
        var a = ScriptOf(prev);
        var b = ScriptOf(cur);
        if (a != b)
        {
            // a particle or ending before the next word; not a polite prefix ("お願い") nor okurigana ("励み")
            if (a == Script.Hiragana && b is Script.Kanji or Script.Katakana && !IsPrefix(text, i - 1)) return 2;
            if (a == Script.Katakana && b == Script.Kanji) return 2;
            if (a == Script.Kanji && b == Script.Katakana) return 2;
            if (a == Script.Latin || b == Script.Latin) return 2;
        }
        return 1;
    }

    private enum Script { Other, Latin, Hiragana, Katakana, Kanji }

    private static Script ScriptOf(char c) =>
        c is >= '\u3041' and <= '\u309F' ? Script.Hiragana
        : c is >= '\u30A0' and <= '\u30FF' || c is >= '\u31F0' and <= '\u31FF' ? Script.Katakana
        : c is >= '\u4E00' and <= '\u9FFF' || c is >= '\u3400' and <= '\u4DBF' || c == '\u3005' || char.IsSurrogate(c) ? Script.Kanji
        : char.IsAsciiLetterOrDigit(c) ? Script.Latin
        : Script.Other;

    // "お" or "ご" standing alone before a word is its polite prefix and belongs to it.
    private static bool IsPrefix(string text, int k) =>
        text[k] is 'お' or 'ご' && (k == 0 || ScriptOf(text[k - 1]) != Script.Hiragana || text[k - 1] is 'を' or 'に' or 'が' or 'は' or 'の' or 'で' or 'と' or 'も');

    // Punctuation that ends a clause or sentence, and closing brackets: a line may end after them.
    private static bool IsClauseEnd(char c) => "、。，．！？：；）」』】〕〉》｝］〙〗〟’”…‥".IndexOf(c) >= 0;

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

    // Closing punctuation, small kana, iteration marks and the long-vowel mark do not start a line.
    private static bool IsNoBreakBefore(char c) =>
        "、。，．・：；？！ー～〜）」』】〕〉》｝］〙〗〟’”ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ々ゝゞヽヾ…‥゛゜,.;:!?)]}%％".IndexOf(c) >= 0;

    // Opening brackets do not end a line.
    private static bool IsNoBreakAfter(char c) => "（「『【〔〈《｛［〘〖〝‘“([{".IndexOf(c) >= 0;
}
