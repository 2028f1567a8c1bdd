using System.Globalization;
using System.IO.Compression;
using System.Runtime.Serialization;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml;

namespace Zefrin.Game.Data;

/// <summary>Value functions on texts: integers and version strings, the XML form of records, compression and the Shift_JIS test.</summary>
public static partial class StringExtensions
{
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);
    private static readonly Lazy<Encoding> ShiftJis = new(() => CodePagesEncodingProvider.Instance.GetEncoding(932,
        new EncoderReplacementFallback("?"), new DecoderReplacementFallback("\uFFFD"))
        ?? throw new InvalidOperationException("The Shift_JIS code page is not available."));

    /// <summary>The decimal integer written in <paramref name="str"/> (invariant culture); anything else throws a <see cref="FormatException"/>.</summary>
    public static int ToInt(this string str) => int.Parse(str, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Order of two dotted version strings: negative when <paramref name="a"/> is older, 0 when equal, positive when newer.
    /// Where all shared parts are equal, the string with fewer parts compares as greater (1.2 against 1.2.0 gives 1).
    /// Never throws: a part that is not a decimal integer, or does not fit one, makes the result 0 ("not newer").
    /// </summary>
    public static int CompareVersion(this string? a, string? b)
    {
        if (a == null || b == null) return 0;
        if (string.Equals(a, b, StringComparison.Ordinal)) return 0;
        var pa = a.Split('.');
        var pb = b.Split('.');
        int n = Math.Max(pa.Length, pb.Length);
        for (int i = 0; i < n; i++)
        {
            if (i >= pa.Length) return 1;
            if (i >= pb.Length) return -1;
            if (!TryPart(pa[i], out var x) || !TryPart(pb[i], out var y)) return 0;
            if (x != y) return (int)Math.Clamp((long)x - y, int.MinValue, int.MaxValue);
        }
        return 0;
    }

    private static bool TryPart(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    [GeneratedRegex("[0-9]+\\.[0-9]+\\.[0-9]+", RegexOptions.CultureInvariant)]
    private static partial Regex VersionPattern();

    /// <summary>True when three dot-separated digit groups occur anywhere in <paramref name="str"/> (not anchored).</summary>
    public static bool IsVersion(this string? str) => str != null && VersionPattern().IsMatch(str);

    /// <summary>
    /// <paramref name="data"/> as an XML document of its declared type T, as UTF-8 text: the root element is the type's
    /// contract name and the members are written under their contract names in ordinal name order.
    /// <paramref name="isShorten"/> does not change the result (the shortening of names is the caller's step).
    /// </summary>
    public static string DataToXML<T>(this T data, bool isShorten = false)
    {
        _ = isShorten;
        var serializer = new DataContractSerializer(typeof(T));
        using var stream = new MemoryStream();
        using (var writer = XmlDictionaryWriter.CreateTextWriter(stream, Utf8, ownsStream: false))
        {
            serializer.WriteObject(writer, data);
        }
        return Utf8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>
    /// Reads a document written by <see cref="DataToXML{T}"/> back into a T; a document whose root is another type yields
    /// default. Document type definitions are refused and nothing outside the text is resolved. Malformed text throws.
    /// </summary>
    public static T? XMLToData<T>(this string xml)
    {
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = false,
        };
        using var stream = new MemoryStream(Utf8.GetBytes(xml));
        using var reader = XmlReader.Create(stream, settings);
        var serializer = new DataContractSerializer(typeof(T));
        reader.MoveToContent();
        if (!serializer.IsStartObject(reader)) return default;
        return (T?)serializer.ReadObject(reader);
    }

    /// <summary>UTF-8 of <paramref name="str"/>, raw DEFLATE (no header), Base64 with a line break after every 76 characters.</summary>
    public static string Compression(this string str)
    {
        using var output = new MemoryStream();
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            var bytes = Utf8.GetBytes(str);
            deflate.Write(bytes, 0, bytes.Length);
        }
        return Convert.ToBase64String(output.GetBuffer(), 0, (int)output.Length, Base64FormattingOptions.InsertLineBreaks);
    }

    /// <summary>The inverse of <see cref="Compression"/>; malformed text throws.</summary>
    public static string DeCompression(this string str)
    {
        var compressed = Convert.FromBase64String(str);
        using var input = new MemoryStream(compressed);
        using var inflate = new DeflateStream(input, CompressionMode.Decompress);
        using var output = new MemoryStream();
        inflate.CopyTo(output);
        return Utf8.GetString(output.GetBuffer(), 0, (int)output.Length);
    }

    /// <summary>True when <paramref name="text"/> changes on a round trip through Shift_JIS (it holds characters that code page lacks, such as pictographs).</summary>
    public static bool CheckPictograph(this string? text)
    {
        if (string.IsNullOrEmpty(text)) return false;
        var sjis = ShiftJis.Value;
        return !string.Equals(sjis.GetString(sjis.GetBytes(text)), text, StringComparison.Ordinal);
    }
}
