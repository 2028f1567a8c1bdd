using System.Globalization;
using System.Numerics;
using System.Xml;

namespace Zefrin.Engine.Resources;

/// <summary>
/// The size, pivot and 9-slice border of an SVG picture, read from its root element without drawing it:
/// <c>width</c>, <c>height</c> (else the <c>viewBox</c> size), <c>data-pivot="px py"</c> (fractions from the
/// bottom-left, default centre) and <c>data-border="left bottom right top"</c> in pixels.
/// </summary>
public readonly record struct SvgHeader(float Width, float Height, Vector2 Pivot, Vector4 Border)
{
    /// <summary>Reads the header from a stream; null when the root is not a usable &lt;svg&gt; element.</summary>
    public static SvgHeader? Read(Stream stream)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        try
        {
            using var reader = XmlReader.Create(stream, settings);
            while (reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.LocalName != "svg") return null;
                return FromAttributes(reader.GetAttribute("width"), reader.GetAttribute("height"),
                    reader.GetAttribute("viewBox"), reader.GetAttribute("data-pivot"), reader.GetAttribute("data-border"));
            }
        }
        catch (XmlException)
        {
        }
        return null;
    }

    internal static SvgHeader? FromAttributes(string? width, string? height, string? viewBox, string? pivot, string? border)
    {
        float w = Length(width), h = Length(height);
        var box = Numbers(viewBox, 4);
        if (box != null)
        {
            if (!(w > 0)) w = box[2];
            if (!(h > 0)) h = box[3];
        }
        if (!(w > 0) || !(h > 0) || !float.IsFinite(w) || !float.IsFinite(h)) return null;
        var pv = Numbers(pivot, 2);
        var bd = Numbers(border, 4);
        return new SvgHeader(w, h,
            pv != null ? new Vector2(pv[0], pv[1]) : new Vector2(0.5f, 0.5f),
            bd != null ? new Vector4(bd[0], bd[1], bd[2], bd[3]) : Vector4.Zero);
    }

    private static float Length(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return float.NaN;
        var t = text.Trim();
        if (t.EndsWith("px", StringComparison.OrdinalIgnoreCase)) t = t[..^2];
        return float.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : float.NaN;
    }

    private static float[]? Numbers(string? text, int count)
    {
        if (string.IsNullOrWhiteSpace(text)) return null;
        var parts = text.Split(new[] { ' ', ',', '\t', '\n', '\r' }, StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != count) return null;
        var result = new float[count];
        for (int i = 0; i < count; i++)
            if (!float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out result[i]) || !float.IsFinite(result[i])) return null;
        return result;
    }
}
