/*
 * Checks the framework's value helpers against exact results: version and number texts, flooring,
 * queues, compression, XML and tuples. The tests share no state, and the one that changes the
 * thread's culture puts it back. Sample and Different are the data contracts the XML tests write
 * and read. The inline rows carry the edge cases, so a change in a helper's sign, cut or failure
 * result shows up as a failing row.
 */
using System.Runtime.Serialization;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class ValueHelperTests
{
    /// <summary>
    /// Parts compare as numbers, so 10 beats 9. When one version runs out of parts the shorter one
    /// ranks higher, even against a trailing zero: 1.2 against 1.2.0 gives 1. A part that is no int
    /// (a letter, nothing, or 99999999999, which overflows) gives 0, the same answer as for equal
    /// versions.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.9", 1)]
    [InlineData("1.9.9", "1.10.0", -1)]
    [InlineData("1.2", "1.2.1", 1)]
    [InlineData("1.2.1", "1.2", -1)]
    [InlineData("1.2", "1.2.0", 1)]
    [InlineData("2.0.0", "2.0.0", 0)]
    [InlineData("1.a.0", "1.2.0", 0)]
    [InlineData("1.2.0", "1..0", 0)]
    [InlineData("1.99999999999.0", "1.2.0", 0)]
    [InlineData("", "1.0.0", 0)]
    [InlineData(null, "1.0.0", 0)]
    public void CompareVersion_never_throws_and_keeps_the_documented_signs(string? a, string b, int expectedSign)
    {
        Assert.Equal(expectedSign, Math.Sign(a.CompareVersion(b)));
    }

    /// <summary>
    /// The size of the result counts too: the first parts are equal, the second give 5 - 2 = 3, and
    /// the third is not reached.
    /// </summary>
    [Fact]
    public void CompareVersion_returns_the_difference_of_the_first_differing_parts() =>
        Assert.Equal(3, "1.5.0".CompareVersion("1.2.9"));

    [Theory]
    [InlineData("1.2", false)]
    [InlineData("1.2.3", true)]
    [InlineData("ver 1.2.3", true)]
    [InlineData("1.2.3.4", true)]
    [InlineData("a.b.c", false)]
    [InlineData(null, false)]
    public void IsVersion_finds_three_digit_groups_anywhere(string? text, bool expected) => Assert.Equal(expected, text.IsVersion());

    /// <summary>
    /// One digit is kept after the first comma: 1,234,567 becomes 1.2, with M for its two commas.
    /// The minus sign must not count as a digit, so -100 comes back whole, and int.MinValue, which
    /// has no positive int counterpart, still works.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1.0k")]
    [InlineData(1234567, "1.2M")]
    [InlineData(int.MaxValue, "2.1G")]
    [InlineData(-100, "-100")]
    [InlineData(-999, "-999")]
    [InlineData(-1234, "-1.2k")]
    [InlineData(int.MinValue, "-2.1G")]
    public void ToMetricPrefix_cuts_after_the_first_comma_digit_and_leaves_negatives_without_commas_alone(int value, string expected) =>
        Assert.Equal(expected, value.ToMetricPrefix(1));

    [Fact]
    public void ToMetricPrefix_keeps_y_beyond_eight_commas() => Assert.Equal("9.2E", long.MaxValue.ToMetricPrefix());

    /// <summary>
    /// 0.29f lies slightly below 0.29: times 100 in double it is 28.9999992 and would floor to
    /// 0.28, while in float the product rounds to 29. Negative values go down, not towards zero.
    /// </summary>
    [Theory]
    [InlineData(0.29f, 2, 0.29f)]
    [InlineData(1.999f, 0, 1f)]
    [InlineData(-1.5f, 0, -2f)]
    [InlineData(3.14159f, 3, 3.141f)]
    public void Floor_cuts_in_single_precision(float f, int decimals, float expected) => Assert.Equal(expected, f.Floor(decimals));

    /// <summary>
    /// The cast to double compares the exact value, which is one float step above 2^-23; a constant
    /// of exactly 2^-23 would fail.
    /// </summary>
    [Fact]
    public void Epsilon_has_its_bit_pattern() => Assert.Equal(1.1920930376163597e-07, (double)FloatExtentions.Epsilon);

    [Fact]
    public void EnqueueEnd_puts_the_item_first_and_keeps_the_others_in_order()
    {
        var empty = new Queue<int>();
        empty.EnqueueEnd(7);
        Assert.Equal(new[] { 7 }, empty);
        var q = new Queue<int>(new[] { 1, 2, 3 });
        q.EnqueueEnd(0);
        Assert.Equal(new[] { 0, 1, 2, 3 }, q);
    }

    [Theory]
    [InlineData("")]
    [InlineData("hello")]
    [InlineData("日本語と English と 中文 🐟 with a long tail to make the Base64 wrap over several lines of text, more than seventy-six characters")]
    public void Compression_round_trips_and_wraps_base_64_at_76(string text)
    {
        var packed = text.Compression();
        Assert.All(packed.Split("\r\n"), line => Assert.InRange(line.Length, 0, 76));
        Assert.Equal(text, packed.DeCompression());
    }

    [Fact]
    public void Compression_is_raw_deflate_without_a_header()
    {
        var bytes = Convert.FromBase64String("a".Compression());
        // A zlib stream would begin with 0x78; raw DEFLATE of a short text begins with a fixed-Huffman block.
        Assert.NotEqual(0x78, bytes[0]);
    }

    [Theory]
    [InlineData("こんにちは、世界", false)]
    [InlineData("ABC abc 123", false)]
    [InlineData("魚🐟", true)]
    [InlineData("", false)]
    public void CheckPictograph_finds_characters_shift_jis_lacks(string text, bool expected) => Assert.Equal(expected, text.CheckPictograph());

    /// <summary>
    /// Positions count from 1 at the last digit. Position 0 and positions past the first digit give
    /// 0, and the sign is ignored: -987 at 2 gives 8.
    /// </summary>
    [Theory]
    [InlineData(12345, 1, 5)]
    [InlineData(12345, 5, 1)]
    [InlineData(12345, 6, 0)]
    [InlineData(12345, 0, 0)]
    [InlineData(-987, 2, 8)]
    public void PickUp_takes_the_digit_from_the_right(int value, int i, int expected) => Assert.Equal(expected, value.PickUp(i));

    [Fact]
    public void Number_texts_use_the_invariant_culture()
    {
        // German groups digits with dots, so a helper using the current culture would give
        // 1.234.567. Without the finally block a failed assert would leave that culture to later
        // code on the thread.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
            Assert.Equal("1,234,567", 1234567.ToStringWithDigitCommas());
            // 61 * 60 + 5 = 3665: minutes run past 59 instead of turning into hours.
            Assert.Equal("61:05", 3665.ToTimeString());
            Assert.Equal(12, "12".ToInt());
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [DataContract(Name = "Sample", Namespace = "")]
    public sealed class Sample
    {
        [DataMember(Name = "Data2")] public float ratio;
        [DataMember(Name = "Data10")] public string name = "";
        [DataMember(Name = "Data1")] public int count;
        [DataMember(Name = "Data12")] public string[]? items;
    }

    [DataContract(Name = "Different", Namespace = "")]
    public sealed class Different
    {
        [DataMember(Name = "Data1")] public int count;
    }

    [Fact]
    public void DataToXML_writes_members_in_ordinal_name_order_and_reads_back()
    {
        var data = new Sample { ratio = 0.1f, name = "a<b&c", count = 42, items = new[] { "12_0", "1_21" } };
        var xml = data.DataToXML(true);
        // Ordinal order compares character by character, so Data10 and Data12 come before Data2.
        // Data12 is searched without its closing bracket because the array element can carry
        // attributes.
        Assert.True(xml.IndexOf("<Data1>", StringComparison.Ordinal) < xml.IndexOf("<Data10>", StringComparison.Ordinal));
        Assert.True(xml.IndexOf("<Data10>", StringComparison.Ordinal) < xml.IndexOf("<Data12", StringComparison.Ordinal));
        Assert.True(xml.IndexOf("<Data12", StringComparison.Ordinal) < xml.IndexOf("<Data2>", StringComparison.Ordinal));
        Assert.Contains("<Data2>0.1</Data2>", xml);
        Assert.Contains("a&lt;b&amp;c", xml);
        var back = xml.XMLToData<Sample>()!;
        Assert.Equal(0.1f, back.ratio);
        Assert.Equal("a<b&c", back.name);
        Assert.Equal(42, back.count);
        Assert.Equal(new[] { "12_0", "1_21" }, back.items);
        // Different has a Data1 member as well, so it is the root name that makes the reading give
        // null.
        Assert.Null(xml.XMLToData<Different>());
    }

    [Fact]
    public void XMLToData_refuses_document_type_definitions()
    {
        const string xml = "<?xml version=\"1.0\"?><!DOCTYPE Sample [<!ENTITY x \"boom\">]><Sample><Data10>&x;</Data10></Sample>";
        // A document type throws, unlike the foreign root name above, which gives null.
        Assert.ThrowsAny<System.Xml.XmlException>(() => xml.XMLToData<Sample>());
    }

    [Fact]
    public void XMLToData_reads_missing_members_as_defaults()
    {
        var back = "<Sample><Data1>3</Data1></Sample>".XMLToData<Sample>()!;
        Assert.Equal(3, back.count);
        Assert.Equal(0f, back.ratio);
    }

    [Fact]
    public void Tuples_compare_by_items_and_print()
    {
        var a = Game.Framework.Tuple.Create(1, "x");
        var b = Game.Framework.Tuple.Create(1, "x");
        Assert.True(a == b);
        Assert.False(a != b);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("Tuple(1, x)", a.ToString());
        int got = 0;
        Game.Framework.Tuple.Create(1, 2, 3).Unpack((x, y, z) => got = x + y + z);
        Assert.Equal(6, got);
    }

    [Fact]
    public void Small_helpers()
    {
        Assert.Equal(1, true.ToInt());
        Assert.Equal(5, new Dictionary<int, int>().GetOrDefault(3, 5));
        Assert.True(TextureExtensions.isBogus(null));
        Assert.True(TextureExtensions.Equivalent(Array.Empty<byte>(), Array.Empty<byte>()));
        Assert.False(TextureExtensions.Equivalent(new byte[] { 1 }, new byte[] { 1, 2 }));
        var rand = new Zefrin.Engine.Core.RandomSource(3);
        var picks = Enumerable.Range(0, 200).Select(_ => new[] { "a", "b", "c" }.RandomChoose(rand)).Distinct().Count();
        Assert.Equal(3, picks);
    }
}
