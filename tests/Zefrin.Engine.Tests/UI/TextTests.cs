using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

public class TextTests
{
    private static readonly IFontMetrics Metrics = new ApproximateFontMetrics();

    /// <summary>
    /// A dash stands for a stretch without a colour of its own. Closing a nested tag returns to the
    /// outer colour, an unclosed tag runs to the end of the text, and a tag with an unreadable
    /// colour or a closing tag with no opener stays as plain characters. Six-digit colours get full
    /// alpha.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "-")]
    [InlineData("a<color=#ff000080>b</color>c", "abc", "-,#FF000080,-")]
    [InlineData("<color=#00ff00>x<color=#0000ffff>y</color>z</color>", "xyz", "#00FF00FF,#0000FFFF,#00FF00FF")]
    [InlineData("<color=red>r</color>", "r", "#FF0000FF")]
    [InlineData("<color=#zzz>q</color>", "<color=#zzz>q</color>", "-")]
    [InlineData("a</color>b", "a</color>b", "-")]
    [InlineData("ab<color=#ffffff00>cd", "abcd", "-,#FFFFFF00")]
    public void Colour_markup_becomes_coloured_stretches(string source, string plain, string colours)
    {
        var spans = new List<ColorSpan>();
        Assert.Equal(plain, RichText.Parse(source, spans));
        Assert.Equal(colours, string.Join(",", spans.Select(s => s.Color is { } c ? Hex(c) : "-")));
        // Span lengths count the characters left after the tags are removed, and together they
        // must cover the plain text exactly.
        Assert.Equal(plain.Length, spans.Sum(s => s.Length));
    }

    /// <summary>
    /// Rounds before the cast, since a channel such as 128 / 255 may come back slightly below 128
    /// and would be cut to 7F.
    /// </summary>
    private static string Hex(Color c) =>
        $"#{(int)MathF.Round(c.r * 255):X2}{(int)MathF.Round(c.g * 255):X2}{(int)MathF.Round(c.b * 255):X2}{(int)MathF.Round(c.a * 255):X2}";

    /// <summary>
    /// A closing mark may not start a line, so in the second case す moves down with 。 although
    /// three characters would fit. "hello world" needs 27.5 + 3 + 27.5 = 58, more than 50, so it
    /// breaks at the space, which belongs to neither line. A lone word is cut where it stops
    /// fitting: five letters take 27.5 of 30 and six would take 33.
    /// </summary>
    [Theory]
    // 10 px font: ideographs 10 wide, Latin 5.5, space 3.
    [InlineData("今日はいい天気です", 40f, "今日はい|い天気で|す")]
    [InlineData("これは本です。", 30f, "これは|本で|す。")]
    [InlineData("あい「う」え", 40f, "あい|「う」え")]
    [InlineData("hello world again", 50f, "hello|world|again")]
    [InlineData("abcdefghijkl", 30f, "abcde|fghij|kl")]
    [InlineData("日本語abc def", 40f, "日本語|abc def")]
    [InlineData("one\ntwo", 1000f, "one|two")]
    public void Lines_break_at_spaces_between_ideographs_and_inside_overlong_words(string text, float width, string expected)
    {
        var layout = new TextLayout();
        layout.Measure(text, Metrics, null, 10, width, true, 1);
        Assert.Equal(expected, string.Join("|", layout.Lines.Select(l => text[l.Start..l.End])));
    }

    [Fact]
    public void A_label_draws_aligned_runs_of_one_colour_each_with_the_label_alpha()
    {
        var text = new Text
        {
            Value = "ab<color=#ff0000ff>cd</color>",
            FontSize = 20,
            Alignment = TextAnchor.MiddleCenter,
            Color = new Color(1, 1, 1, 0.5f),
            OutlineWidth = 2,
        };
        var box = UITestScene.Box("Label", new Vector2(100, 100), new Vector2(100, 50), text);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(box);
        var host = UITestScene.Run(null, canvas);

        var cmds = host.LastDraw.GetPass(0).Commands;
        Assert.Equal(2, cmds.Count);
        Assert.All(cmds, c => Assert.Equal(DrawKind.Text, c.Kind));
        Assert.Equal("ab", cmds[0].Text);
        Assert.Equal("cd", cmds[1].Text);
        // Four Latin letters of 11 → 44 wide, centred in 100: the line starts 28 from the left edge (x 50).
        Assert.Equal(78f, cmds[0].Transform.Translation.X, 3);
        // The second run starts where the first ends: 78 + 2 × 11 = 100.
        Assert.Equal(100f, cmds[1].Transform.Translation.X, 3);
        // One 24-high line centred in 50: its box starts 13 above the bottom edge (y 75).
        Assert.Equal(88f, cmds[0].Transform.Translation.Y, 3);
        // The markup gives opaque red, and the label's alpha of 0.5 multiplies it.
        Assert.Equal(new Color(1, 0, 0, 0.5f), cmds[1].Color);
        Assert.Equal(2f, cmds[1].OutlineWidth);
        Assert.Equal(20f, cmds[0].FontSize);
    }

    /// <summary>
    /// A colour with zero alpha takes part in measuring but gives no draw command. The second label
    /// holds the same letters without markup, so equal preferred sizes show that hiding moves
    /// nothing.
    /// </summary>
    [Fact]
    public void Hidden_markup_keeps_the_layout_and_draws_nothing_for_the_hidden_part()
    {
        var text = new Text { Value = "abc<color=#ffffff00>def</color>", FontSize = 10, Alignment = TextAnchor.UpperLeft };
        var full = new Text { Value = "abcdef", FontSize = 10 };
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(UITestScene.Box("A", new Vector2(100, 100), new Vector2(200, 50), text));
        canvas.Children.Add(UITestScene.Box("B", new Vector2(100, 300), new Vector2(200, 50), full));
        var host = UITestScene.Run(null, canvas);
        Assert.Equal(full.PreferredSize, text.PreferredSize);
        Assert.Equal(new[] { "abc", "abcdef" }, host.LastDraw.GetPass(0).Commands.Select(c => c.Text));
    }

    /// <summary>
    /// At size 21 the six ideographs would need 126, wrap to two lines and stand about 50 high in a
    /// box of 30, so 20 is the limit.
    /// </summary>
    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var text = new Text { Value = "日本語日本語", BestFit = true, MinSize = 10, MaxSize = 60, FontSize = 60 };
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(UITestScene.Box("A", new Vector2(100, 100), new Vector2(120, 30), text));
        UITestScene.Run(null, canvas);
        // Six ideographs on one 120-wide line: 20; two lines of three would need 40 wide × 96 high.
        Assert.Equal(20f, text.ResolvedFontSize);
    }

    [Fact]
    public void A_shadow_draws_first_offset_in_its_own_colour_and_a_wrapped_label_stacks_lines_downwards()
    {
        var text = new Text
        {
            Value = "日本語の文章",
            FontSize = 10,
            ShadowOffset = new Vector2(2, -2),
            ShadowColor = new Color(0, 0, 0, 0.5f),
            LineSpacing = 1.5f,
        };
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(UITestScene.Box("L", new Vector2(100, 100), new Vector2(30, 100), text));
        var host = UITestScene.Run(null, canvas);
        var cmds = host.LastDraw.GetPass(0).Commands;
        // Both shadow lines come before both text lines, so no shadow covers a glyph of the label.
        // At size 10 a width of 30 holds three ideographs a line.
        Assert.Equal(new[] { "日本語", "の文章", "日本語", "の文章" }, cmds.Select(c => c.Text));
        Assert.Equal(new Color(0, 0, 0, 0.5f), cmds[0].Color);
        // Upper-left: the first line box (12 high) hangs from the top edge (y 150); the next is 18 lower.
        Assert.Equal(new Vector2(85, 138), cmds[2].Transform.Translation);
        Assert.Equal(new Vector2(85, 120), cmds[3].Transform.Translation);
        // The shadow is the same line moved by its offset: 85 + 2 and 138 − 2.
        Assert.Equal(new Vector2(87, 136), cmds[0].Transform.Translation);
        // The preferred width is that of all six ideographs on one unwrapped line, while the
        // height is that of the two wrapped lines, 12 + 18.
        Assert.Equal(new Vector2(60, 30), text.PreferredSize);
    }
}
