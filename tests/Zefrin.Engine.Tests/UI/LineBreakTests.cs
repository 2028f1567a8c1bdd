using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

/// <summary>Where Japanese and Chinese lines may break, over every width a label could give them.</summary>
public class LineBreakTests
{
    private static readonly IFontMetrics Metrics = new ApproximateFontMetrics();
    private const char Mark = TextLayout.ZeroWidthSpace;

    private static List<string> Lines(string text, float width)
    {
        var layout = new TextLayout();
        // 10 px font: ideographs and kana 10 wide
        layout.Measure(text, Metrics, null, 10, width, true, 1);
        return layout.Lines.Select(l => text[l.Start..l.End].Replace(Mark.ToString(), "")).ToList();
    }

    // Sentences as the word lists hold them (explicit breaks between phrases) and the break each must never take.
    [Theory]
    [InlineData("データの保存に\u200B失敗しました。端末の\u200B空き容量を\u200B確認して\u200Bください。", "くださ", "い。")]
    [InlineData("飛んでいる間に\u200Bタップすると、まっすぐ\u200B急降下するよ。イルカをねらおう！", "ねらお", "う！")]
    [InlineData("気に入っていただけたら、ストアでの\u200B評価を\u200Bお願いします！今後の\u200B開発の\u200B励みに\u200Bなります。", "励", "み")]
    [InlineData("飛行中點擊，魚會\u200B筆直俯衝。衝向海豚吧！", "海", "豚")]
    [InlineData("如果喜欢\u200B这款游戏，请在商店\u200B给我们\u200B评个分吧！这对我们\u200B帮助很大。", "评", "个分")]
    public void No_width_splits_a_word_the_list_marked(string text, string before, string after)
    {
        for (float width = 90f; width <= text.Length * 10f; width += 5f)
        {
            var lines = Lines(text, width);
            for (int k = 0; k + 1 < lines.Count; k++)
                Assert.False(lines[k].EndsWith(before, StringComparison.Ordinal) && lines[k + 1].StartsWith(after, StringComparison.Ordinal),
                    $"width {width}: {string.Join(" / ", lines)}");
            Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "、。，！？」”ーぁぃぅぇぉっゃゅょァィゥェォッャュョ"));
            Assert.All(lines, l => Assert.DoesNotContain(l[^1], "「“（《"));
        }
    }

    [Theory]
    // closing punctuation, small kana and the long-vowel mark stay with what comes before them
    [InlineData("ああああ。いい", 40f, "あああ|あ。いい")]
    [InlineData("あああっと", 30f, "ああ|あっと")]
    [InlineData("ボボボーナス", 30f, "ボボ|ボーナ|ス")]
    [InlineData("漢漢漢」字", 30f, "漢漢|漢」字")]
    [InlineData("漢漢漢，字字", 30f, "漢漢|漢，|字字")]
    // an opening bracket stays with what follows it
    [InlineData("漢漢「字字」", 40f, "漢漢|「字字」")]
    [InlineData("漢漢“完美”", 40f, "漢漢|“完美”")]
    // after a clause's punctuation rather than inside the next phrase, when the line keeps half its width
    [InlineData("ああ、いいいいい", 60f, "ああ、|いいいいい")]
    [InlineData("ああああ、いいい", 60f, "ああああ、|いいい")]
    [InlineData("あ、いいいいいいい", 60f, "あ、いいいい|いいい")]
    // Japanese: after a particle before the next word, not inside okurigana or after a polite prefix
    [InlineData("今後の開発の励みになります", 60f, "今後の開発の|励みになりま|す")]
    [InlineData("ストアでの評価をお願い", 80f, "ストアでの|評価をお願い")]
    // Latin words and numbers break only at spaces, or inside when one alone is too wide
    [InlineData("合計1234m飛ばそう", 60f, "合計1234m|飛ばそう")]
    [InlineData("喜歡Zefrin嗎？", 60f, "喜歡Zefrin|嗎？")]
    [InlineData("喜歡Zefrin嗎？", 40f, "喜歡|Zefrin|嗎？")]
    public void Punctuation_and_scripts_decide_where_a_line_breaks(string text, float width, string expected) =>
        Assert.Equal(expected, string.Join("|", Lines(text, width)));

    [Fact]
    public void An_explicit_break_takes_no_room_and_is_not_drawn()
    {
        var layout = new TextLayout();
        layout.Build("ああ\u200Bいい", Array.Empty<ColorSpan>(), Metrics, null, 10, new System.Numerics.Vector2(1000, 100),
            Rendering.TextAnchor.UpperLeft, true, 1);
        Assert.Equal(40f, layout.BlockSize.X, 3);
        Assert.Equal("ああいい", string.Concat(layout.Runs.Select(r => r.Text)));
    }
}
