using System.Globalization;
using System.Text;

namespace Zefrin.Game.Framework;

/// <summary>Composite formatting of localized words that never throws on a word the caller does not fully fill.</summary>
public static class TextFormat
{
    /// <summary>
    /// <paramref name="format"/> with "{n}" (and "{n:fmt}") replaced by the arguments, in the invariant culture.
    /// A placeholder without an argument, or a malformed brace, is kept as written.
    /// </summary>
    public static string SafeFormat(string format, params object?[]? args)
    {
        args ??= Array.Empty<object?>();
        try
        {
            return string.Format(CultureInfo.InvariantCulture, format, args);
        }
        catch (FormatException)
        {
            return Lenient(format, args);
        }
    }

    private static string Lenient(string format, object?[] args)
    {
        var sb = new StringBuilder(format.Length + 16);
        for (int i = 0; i < format.Length; i++)
        {
            char c = format[i];
            if (c == '{' && i + 1 < format.Length && format[i + 1] == '{') { sb.Append('{'); i++; continue; }
            if (c == '}' && i + 1 < format.Length && format[i + 1] == '}') { sb.Append('}'); i++; continue; }
            if (c == '{')
            {
                int close = format.IndexOf('}', i + 1);
                if (close > i)
                {
                    var inner = format.AsSpan(i + 1, close - i - 1);
                    int colon = inner.IndexOf(':');
                    var number = colon >= 0 ? inner[..colon] : inner;
                    if (int.TryParse(number, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n < args.Length)
                    {
                        try
                        {
                            sb.Append(string.Format(CultureInfo.InvariantCulture, "{0" + (colon >= 0 ? inner[colon..].ToString() : "") + "}", args[n]));
                            i = close;
                            continue;
                        }
                        catch (FormatException) { }
                    }
                    sb.Append(format, i, close - i + 1);
                    i = close;
                    continue;
                }
            }
            sb.Append(c);
        }
        return sb.ToString();
    }
}
