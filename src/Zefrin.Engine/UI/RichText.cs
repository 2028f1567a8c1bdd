using Zefrin.Engine.Core;

namespace Zefrin.Engine.UI;

/// <summary>A stretch of a label's visible text in one colour (null: the label's own colour).</summary>
public readonly record struct ColorSpan(int Start, int Length, Color? Color);

/// <summary>
/// Reads the colour markup of labels: <c>&lt;color=#RRGGBBAA&gt;…&lt;/color&gt;</c> (also #RRGGBB, a few colour
/// names, and quoted values), nested to any depth. Anything that is not a well-formed colour tag, and a
/// closing tag without an opening one, stays in the text as written; an unclosed tag colours to the end.
/// </summary>
public static class RichText
{
    /// <summary>Splits <paramref name="source"/> into its visible text and the colour of each stretch.</summary>
    public static string Parse(string source, List<ColorSpan> spans)
    {
        spans.Clear();
        if (source.IndexOf('<') < 0)
        {
            if (source.Length > 0) spans.Add(new ColorSpan(0, source.Length, null));
            return source;
        }
        var sb = new System.Text.StringBuilder(source.Length);
        var stack = new List<Color>();
        int runStart = 0;
        Color? runColor = null;
        int i = 0;
        while (i < source.Length)
        {
            char c = source[i];
            if (c == '<')
            {
                if (TryOpen(source, i, out int len, out var color))
                {
                    Flush();
                    stack.Add(color);
                    runColor = color;
                    i += len;
                    continue;
                }
                if (stack.Count > 0 && string.CompareOrdinal(source, i, "</color>", 0, 8) == 0)
                {
                    Flush();
                    stack.RemoveAt(stack.Count - 1);
                    runColor = stack.Count > 0 ? stack[^1] : null;
                    i += 8;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        Flush();
        return sb.ToString();

        void Flush()
        {
            if (sb.Length > runStart) spans.Add(new ColorSpan(runStart, sb.Length - runStart, runColor));
            runStart = sb.Length;
        }
    }

    /// <summary>The text with every well-formed colour tag removed.</summary>
    public static string Strip(string source) => Parse(source, new List<ColorSpan>());

    private static bool TryOpen(string s, int at, out int length, out Color color)
    {
        length = 0;
        color = Color.White;
        const string head = "<color=";
        if (string.CompareOrdinal(s, at, head, 0, head.Length) != 0) return false;
        int close = s.IndexOf('>', at + head.Length);
        if (close < 0) return false;
        var value = s.AsSpan(at + head.Length, close - at - head.Length).Trim();
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        if (!TryColor(value.ToString(), out color)) return false;
        length = close - at + 1;
        return true;
    }

    private static bool TryColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHex(value, out color);
        color = value.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => new Color(0, 0.5f, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => new Color(1, 1, 0),
            "orange" => new Color(1, 0.647f, 0),
            "grey" or "gray" => new Color(0.5f, 0.5f, 0.5f),
            "cyan" or "aqua" => new Color(0, 1, 1),
            "magenta" or "fuchsia" => new Color(1, 0, 1),
            "clear" => Color.Clear,
            _ => new Color(float.NaN, 0, 0),
        };
        return !float.IsNaN(color.r);
    }
}
