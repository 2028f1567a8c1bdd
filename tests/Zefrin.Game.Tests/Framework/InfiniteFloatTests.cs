/*
 * Fixes the number rules of InfiniteFloat, which stores a number as Value times ten to the power
 * Index. In these cases numbers from one upwards get an index that is a multiple of three and a
 * value below 1000, while smaller ones get a single leading digit and a negative index. The tests
 * go from creation through texts, comparison and arithmetic to invalid mantissas, often reading
 * Value and Index directly so that a wrong split cannot hide behind an equal product.
 */
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class InfiniteFloatTests
{
    /// <summary>
    /// 5 with index 4 is 50,000, stored as 50 and 3. Zero drops its index of 7, and -2500 keeps its
    /// sign as -2.5 and 3.
    /// </summary>
    [Theory]
    [InlineData(999f, 0, 999f, 0)]
    [InlineData(1000f, 0, 1f, 3)]
    [InlineData(0.5f, 0, 5f, -1)]
    [InlineData(0f, 7, 0f, 0)]
    [InlineData(5f, 4, 50f, 3)]
    [InlineData(-2500f, 0, -2.5f, 3)]
    public void CreateInstance_Normalises(float value, long index, float expectedValue, long expectedIndex)
    {
        var f = InfiniteFloat.CreateInstance(value, index);
        Assert.Equal(expectedValue, f.Value, 4);
        Assert.Equal(expectedIndex, f.Index);
    }

    [Fact]
    public void Constructors_match_their_rules()
    {
        var a = new InfiniteFloat(5f, 4);
        Assert.Equal((50f, 3L), (a.Value, a.Index));
        var big = new InfiniteFloat(1_234_567_890_123UL);
        Assert.Equal(12, big.Index);
        Assert.Equal(1.234567f, big.Value, 5);
    }

    /// <summary>
    /// 123456 is 123.456 with index 3; the text cuts it to 123.4, where rounding would give 123.5.
    /// </summary>
    [Theory]
    [InlineData(123456UL, "123.4K")]
    [InlineData(999UL, "999.0")]
    [InlineData(12UL, "12.0")]
    public void ToString_floors_and_adds_units(ulong value, string expected) => Assert.Equal(expected, new InfiniteFloat(value).ToString());

    [Fact]
    public void Texts_beyond_the_unit_table_and_the_integer_forms()
    {
        Assert.Equal("1.5e20", InfiniteFloat.CreateInstance(1.5f, 20).ToString());
        // 12.96 comes out as 13, so this form does not simply cut the fraction off.
        Assert.Equal("13", InfiniteFloat.CreateInstance(12.96f, 0).ToStringInt(1, 3));
        // The unit 万 is ten thousand: 12,345,678 is 1234.5678 of them, cut to one decimal.
        Assert.Equal("1234.5万", new InfiniteFloat(12_345_678UL).ToChineseNumerals());
        Assert.Equal("5000", InfiniteFloat.CreateInstance(5000f, 0).ToChineseNumeralsInt());
        Assert.Equal("0", InfiniteFloat.CreateInstance(0.5f, 0).ToChineseNumeralsInt());
        Assert.Equal("1.23e-2", InfiniteFloat.CreateInstance(0.0123f, 0).ToString());
    }

    /// <summary>
    /// A small number is written with an exponent and two decimals, as 0.5 gives 5.00e-1, but the
    /// integer form gives 0. Larger numbers ignore the negative minimum.
    /// </summary>
    [Theory]
    [InlineData(0.5f, -3, false, "5.00e-1")]
    [InlineData(0.0123f, -3, false, "1.23e-2")]
    [InlineData(0.25f, -9, false, "2.50e-1")]
    [InlineData(0.5f, -6, true, "0")]
    [InlineData(123456f, -3, false, "123.4K")]
    [InlineData(12f, -100, true, "12.0")]
    public void Texts_with_a_negative_min_index_show_small_numbers_without_a_unit(float value, int minIndex, bool isInt, string expected)
    {
        var x = InfiniteFloat.CreateInstance(value, 0);
        Assert.Equal(expected, isInt ? x.ToStringInt(1, minIndex) : x.ToString(1, minIndex));
    }

    [Fact]
    public void Comparisons_look_at_the_exponent_first()
    {
        var zero = InfiniteFloat.Zero;
        var half = InfiniteFloat.CreateInstance(0.5f, 0);
        // Zero has index 0 and one half has index -1, so zero ranks higher. By the same rule -5
        // with index 6 ranks above 7 with index 0.
        Assert.True(zero > half);
        var negativeBig = InfiniteFloat.CreateInstance(-5f, 6);
        Assert.True(negativeBig > InfiniteFloat.CreateInstance(7f, 0));
        var thousand = InfiniteFloat.CreateInstance(1000f, 0);
        Assert.True(thousand > 999f);
        Assert.True(999f < thousand);
        Assert.True(thousand >= 1000f);
    }

    [Fact]
    public void Arithmetic_and_powers()
    {
        // 1500 is 1.5 with index 3 and 500 has index 0, so the operands must be brought to one
        // index before their values are added.
        var a = new InfiniteFloat(1500UL) + new InfiniteFloat(500UL);
        Assert.Equal((2f, 3L), (a.Value, a.Index));
        Assert.Equal(InfiniteFloat.One.Value, new InfiniteFloat(7UL).Pow(0).Value);
        var quarter = new InfiniteFloat(4UL).Pow(-1);
        // One quarter is below one, so it is stored as 2.5 and -1.
        Assert.Equal((2.5f, -1L), (quarter.Value, quarter.Index));
        var m = new InfiniteFloat(2UL) * 1e30;
        Assert.Equal(30, m.Index);
        Assert.Equal(2000f, (new InfiniteFloat(1000UL) * 2f).ToFloat());
        Assert.Equal(1500, InfiniteFloat.CreateInstance(1500.7f, 0).FloorToInt());
        Assert.Equal(12_000_000_000UL, InfiniteFloat.CreateInstance(12f, 9).ToULong());
        var mid = InfiniteFloat.Lerp(InfiniteFloat.Zero, new InfiniteFloat(100UL), 0.5f);
        Assert.Equal(50f, mid.ToFloat(), 3);
    }

    [Fact]
    public void Infinite_or_na_n_mantissas_become_one_with_a_warning()
    {
        // The host is there for its log, which collects the warnings, so it has to exist before
        // the divisions and products below.
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var d = InfiniteFloat.One / 0f;
        Assert.Equal(1f, d.Value);
        Assert.True(host.Log.Contains("float value is Infinity."));
        var n = InfiniteFloat.One * double.NaN;
        Assert.True(host.Log.Contains("double value is NaN."));
        // The warning does not stop the calculation: the invalid value is replaced by 1 and the
        // caller gets a usable number.
        Assert.Equal(1f, n.Value);
    }
}
