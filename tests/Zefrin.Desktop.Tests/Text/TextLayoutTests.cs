/*
 * Checks line breaking, placement and measuring of text against the real Japanese font. Expected
 * widths are computed with TextLayout.Width from the same font rather than written down, so the
 * tests do not depend on its exact metrics. Lines turns the broken lines into one string for
 * comparison.
 */
using System.Numerics;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Rendering;

namespace Zefrin.Desktop.Tests.Text;

public class TextLayoutTests
{
    private static readonly FontFile Font = FontFile.Load(Path.Combine(RepoPaths.Content, "Fonts", FontLibrary.JapaneseFile));

    /// <summary>
    /// Joins the lines with '|', so an empty line shows up as "||".
    /// </summary>
    private static string Lines(string text, float width) =>
        string.Join("|", TextLayout.BreakLines(Font, 10, text, width, wrap: true).Select(l => string.Concat(l.Select(c => char.ConvertFromUtf32(c)))));

    [Fact]
    public void Latin_wraps_at_spaces_and_drops_them()
    {
        // The extra 0.01 keeps float rounding from rejecting a line that fits exactly.
        float w = TextLayout.Width(Font, 10, TextLayout.CodePoints("tap to"));
        Assert.Equal("tap to|start", Lines("tap to start", w + 0.01f));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_where_it_overflows()
    {
        float w = TextLayout.Width(Font, 10, TextLayout.CodePoints("abc"));
        Assert.Equal("abc|def", Lines("abcdef", w + 0.01f));
    }

    [Fact]
    public void Japanese_breaks_between_characters_but_not_before_closing_punctuation()
    {
        // Three characters fit, but then "。" would open the second line, so う moves down with it.
        float w = TextLayout.Width(Font, 10, TextLayout.CodePoints("あいう"));
        Assert.Equal("あい|う。", Lines("あいう。", w + 0.01f));
    }

    [Fact]
    public void Newlines_always_break()
    {
        Assert.Equal("a||b", Lines("a\n\nb", 1000));
        Assert.Single(TextLayout.BreakLines(Font, 10, "a long line", 1f, wrap: false));
    }

    /// <summary>
    /// The anchors are chosen so that one fraction serves both axes.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f)]
    public void Alignment_places_the_line_in_the_rectangle(TextAnchor anchor, float fraction)
    {
        var size = new Vector2(200, 100);
        var glyphs = TextLayout.Place(Font, 20, "ab", size, anchor, wrap: false, lineSpacing: 1);
        float width = TextLayout.Width(Font, 20, TextLayout.CodePoints("ab"));
        Assert.Equal((size.X - width) * fraction, glyphs[0].Baseline.X, 3);
        float ascent = Font.Ascender / (float)Font.UnitsPerEm * 20, descent = -Font.Descender / (float)Font.UnitsPerEm * 20;
        // The line's box (ascent over descent) sits at the top, middle or bottom.
        float boxBottom = glyphs[0].Baseline.Y - descent;
        float boxTop = glyphs[0].Baseline.Y + ascent;
        // Y grows upwards from the bottom edge, hence 1 - fraction: the upper anchor leaves all
        // the free height below the box, the lower one none.
        Assert.Equal((size.Y - (boxTop - boxBottom)) * (1 - fraction), boxBottom, 3);
    }

    [Fact]
    public void Measure_grows_by_one_line_height_per_line()
    {
        var one = TextLayout.Measure(Font, 20, "ab", 0, false, 1);
        var two = TextLayout.Measure(Font, 20, "ab\nab", 0, false, 1);
        Assert.Equal(TextLayout.LineHeight(Font, 20, 1), two.Y - one.Y, 3);
        // The width is that of the widest line, not the sum.
        Assert.Equal(one.X, two.X, 3);
    }
}
