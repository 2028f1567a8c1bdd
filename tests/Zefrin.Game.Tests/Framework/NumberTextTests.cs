/*
 * Checks the text made for distances, points and counts, and the label that shows them while
 * reusing its string. NumberLabel is held to the plain NumberText result for the same word and
 * value, so a change to the format must reach both. The last test covers the engine's text
 * component beneath: setting it from characters allocates nothing, and the string is made on
 * reading.
 */
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class NumberTextTests
{
    /// <summary>
    /// Halves round up: 1234567.25 is exact in binary and shows .3. Rounding comes before the
    /// separators, so 999.95 becomes 1,000.0. NaN shows as 0.0, and an empty word gives the bare
    /// number.
    /// </summary>
    [Theory]
    [InlineData("{0} m", 4608.14, "4,608.1 m")]
    [InlineData("{0}m", 4608.16, "4,608.2m")]
    [InlineData("{0}公尺", 0.0, "0.0公尺")]
    [InlineData("{0}米", 1234567.25, "1,234,567.3米")]
    [InlineData("{0:N1} m", 999.95, "1,000.0 m")]
    [InlineData("Best: {0}", double.NaN, "Best: 0.0")]
    [InlineData("", 12.3, "12.3")]
    public void Distances_have_separators_one_decimal_and_the_words_unit(string word, double metres, string expected) =>
        Assert.Equal(expected, NumberText.Distance(word, metres));

    /// <summary>
    /// 3,000,000,000 is past the int range, so amounts must stay long throughout. A {1} with no
    /// argument is left as text.
    /// </summary>
    [Theory]
    [InlineData("{0} pt", 12345L, "12,345 pt")]
    [InlineData("{0}點", 1000000L, "1,000,000點")]
    [InlineData("×{0}", 2L, "×2")]
    [InlineData("{0}pt", 0L, "0pt")]
    [InlineData("{0}点", 3000000000L, "3,000,000,000点")]
    [InlineData("Landmark bonus +{0} pt {1}", 500L, "Landmark bonus +500 pt {1}")]
    public void Points_have_separators_in_their_word(string word, long amount, string expected) =>
        Assert.Equal(expected, NumberText.Points(word, amount));

    /// <summary>
    /// The bar splits singular from plural, and only a count of exactly 1 takes the left side; 0
    /// takes the plural. A word without a bar serves every count, 1 included.
    /// </summary>
    [Theory]
    [InlineData("Hit JUST once|Hit JUST {0} times", 1L, "Hit JUST once")]
    [InlineData("Hit JUST once|Hit JUST {0} times", 0L, "Hit JUST 0 times")]
    [InlineData("Hit JUST once|Hit JUST {0} times", 2500L, "Hit JUST 2,500 times")]
    [InlineData("ジャストを{0}回出そう", 1L, "ジャストを1回出そう")]
    [InlineData("Lv {0}", 12L, "Lv 12")]
    [InlineData("once|{0} times", 1L, "once")]
    public void A_count_picks_the_singular_for_one_and_the_plural_otherwise(string word, long count, string expected) =>
        Assert.Equal(expected, NumberText.Counted(word, count));

    [Theory]
    [InlineData("{0} m")]
    [InlineData("{0}米")]
    [InlineData("Distance {0} (so far)")]
    [InlineData("{0:N1} m")]
    [InlineData("{{0}} {0} m")]
    [InlineData("no number")]
    [InlineData("")]
    [InlineData(null)]
    public void A_number_label_reads_as_the_number_in_its_word_and_keeps_its_string_while_the_shown_digits_stay(string? word)
    {
        var shown = new NumberLabel();
        var label = new Zefrin.Engine.UI.Text();
        // Neighbours are chosen around the shown tenth: 0 and 0.04 both read 0.0, 12.31 and 12.34
        // both read 12.3, and 12.36 moves on to 12.4. With its separators 3.5e300 runs to some 400
        // characters, past the 64 checked below.
        double[] flight = { 0, 0.04, 12.31, 12.34, 12.36, 999.95, 1234567.25, double.NaN, 1e30, 3.5e300, -2.25 };
        string? previous = null;
        string previousDigits = "";
        foreach (var metres in flight)
        {
            shown.ShowMetres(label, word, metres);
            string text = label.Value;
            Assert.Equal(NumberText.Distance(word, metres), text);
            // the same tenth on screen: the same string, nothing new made (a number too long for the buffer is made anew)
            string digits = NumberText.Metres(metres);
            if (previous != null && previousDigits == digits && digits.Length < 64) Assert.Same(previous, text);
            previous = text;
            previousDigits = digits;
        }
        // another word (a language change) is taken at once, even for the same distance
        shown.ShowMetres(label, "{0} 公尺", -2.25);
        Assert.Equal(NumberText.Distance("{0} 公尺", -2.25), label.Value);

        // The same NumberLabel now goes from metres to points, so nothing it remembers of the last
        // distance may show in a total. 1000 comes twice to cover an unchanged value.
        long[] totals = { 0, 1, 999, 1000, 1000, 123456789, long.MaxValue, -5 };
        foreach (var points in totals)
        {
            shown.ShowPoints(label, word, points);
            Assert.Equal(NumberText.Points(word, points), label.Value);
        }
    }

    [Fact]
    public void A_label_set_from_characters_makes_its_string_only_when_read()
    {
        var label = new Zefrin.Engine.UI.Text { Value = "12.3 m" };
        label.SetValue("12.3 m");
        Assert.Equal("12.3 m", label.Value);
        // Two changes before the measurement let first-use costs fall outside it.
        label.SetValue("12.4 m".AsSpan());
        label.SetValue("12.5 m".AsSpan());
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Both a changed text and a repeated one must cost no allocation; Value is not read until
        // the counter has been checked, since reading makes the string.
        label.SetValue("12.6 m".AsSpan());
        label.SetValue("12.6 m".AsSpan());
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("12.6 m", label.Value);
        Assert.Equal("12.6 m", label.PlainText);
        // A plain string set after characters must replace them, or PlainText would still give
        // 12.6 m.
        label.Value = "done";
        Assert.Equal("done", label.PlainText);
    }
}
