/*
 * Reads the shipped word lists from the content folder and checks their wording, sheet by sheet.
 * List loads one sheet as a map from id to word, and the tests run over it with the Placeholder
 * and Latin patterns, a legacy code page, or the game's own NumberText. Words listed in OwnNameIds
 * are exempt from the script and banned-word checks. A failure names the sheet and the id, so the
 * text can be found and changed there.
 */
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

/// <summary>The four word lists as a player reads them: one name for each thing, no stray English, the plural forms.</summary>
public partial class WordListTests
{
    /// <summary>
    /// The big5 and gb2312 encodings are not built into .NET; GetEncoding would throw for them
    /// without this provider.
    /// </summary>
    static WordListTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    private static Dictionary<int, string> List(string sheet)
    {
        // Climbs from the test binaries to the folder that holds the solution file. If no parent
        // has it, dir ends as null and building the path throws, so the tests must run from inside
        // the source tree.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) dir = dir.Parent;
        var path = Path.Combine(dir!.FullName, "content", "Data", sheet + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(path));
        // ToDictionary throws on a repeated id, so a sheet with duplicates fails in whichever test
        // loads it.
        return doc.RootElement.EnumerateArray().ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("word").GetString()!);
    }

    private static readonly string[] CjkSheets =
        [Const.UILangJapanDataSheet, Const.UILangChineseTraditionaldDataSheet, Const.UILangChineseSimplifiedDataSheet];

    /// <summary>Ids whose words are names in their own script everywhere: the language names and the social services.</summary>
    private static readonly int[] OwnNameIds = [101, 102, 103, 104, 9210, 9211, 9212];

    [Fact]
    public void A_cjk_list_holds_no_english_but_the_games_name_and_the_units_its_language_uses()
    {
        // Japanese writes its units as "pt" and "m" after the number and calls the music "BGM"; the Chinese lists
        // keep the game's name in Latin letters, the Japanese list writes it in katakana.
        var allowed = new Dictionary<string, Regex>
        {
            [Const.UILangJapanDataSheet] = new(@"\{0\}(pt|m)|BGM"),
            [Const.UILangChineseTraditionaldDataSheet] = new("Zefrin"),
            [Const.UILangChineseSimplifiedDataSheet] = new("Zefrin"),
        };
        foreach (var sheet in CjkSheets)
        foreach (var (id, word) in List(sheet))
        {
            if (OwnNameIds.Contains(id)) continue;
            // The order matters: placeholders first become a plain {0}, so the allowed units match
            // whatever the index or format. {0:N0}m turns into {0}m and then into nothing.
            // Placeholders left over are removed next, or the N of a format would count as
            // English.
            string rest = allowed[sheet].Replace(Placeholder().Replace(word, "{0}"), "");
            rest = Placeholder().Replace(rest, "");
            Assert.False(Latin().IsMatch(rest), $"{sheet} {id} holds English: {word}");
        }
    }

    [Theory]
    [InlineData("UILangJapanData", new[] { 4020, 5022, 5122 }, "ジャスト", new[] { "JUST", "バイブレーション", "問い合わせる", "Zefrin" })]
    [InlineData("UILangChineseTraditionaldData", new[] { 4020, 5022, 5122 }, "完美", new[] { "JUST", "儀表", "離開獎勵", "一次飛行" })]
    [InlineData("UILangChineseSimplifiedData", new[] { 4020, 5022, 5122 }, "完美", new[] { "JUST", "仪表", "离开奖励", "一次飞行" })]
    [InlineData("UILangEnglishData", new[] { 4020, 5022, 5122 }, "JUST", new[] { "Claim", "time-away", "..." })]
    public void Each_thing_has_one_name_in_a_language(string sheet, int[] bestStopIds, string bestStop, string[] banned)
    {
        // The best stop must carry the same name at each of its ids, while a banned word may not
        // turn up anywhere in the sheet outside the own names.
        var words = List(sheet);
        foreach (var id in bestStopIds) Assert.Contains(bestStop, words[id]);
        foreach (var (id, word) in words)
        foreach (var b in banned)
            Assert.False(word.Contains(b, StringComparison.Ordinal) && !OwnNameIds.Contains(id), $"{sheet} {id} says {b}: {word}");
    }

    [Fact]
    public void The_same_switch_and_the_same_button_read_the_same_in_every_dialog()
    {
        // pause and settings vibration; the inquiry button of the save failure and of the settings; every collect button
        int[][] same = [[8104, 9205], [9032, 9209], [1012, 2011, 6003, 8004], [8102, 9202], [8103, 9203]];
        foreach (var sheet in LanguageManager.UILanguageDataTypeSheetList)
        {
            var words = List(sheet);
            // Words are compared within one sheet, id against id; a missing id throws instead of
            // passing.
            foreach (var group in same)
                Assert.True(group.Select(id => words[id]).Distinct().Count() == 1, $"{sheet}: {string.Join(" / ", group.Select(id => words[id]))}");
        }
    }

    [Theory]
    [InlineData("UILangChineseTraditionaldData", "big5")]
    [InlineData("UILangChineseSimplifiedData", "gb2312")]
    public void Traditional_and_simplified_characters_are_never_mixed(string sheet, string codePage)
    {
        // The exception fallbacks are what makes the check work: by default a character the code
        // page lacks is replaced without an error, and CanEncode would return true for it.
        var encoding = Encoding.GetEncoding(codePage, EncoderFallback.ExceptionFallback, DecoderFallback.ExceptionFallback);
        foreach (var (id, word) in List(sheet))
        {
            if (OwnNameIds.Contains(id)) continue;
            // Kana, punctuation, digits and Latin letters lie outside this range of ideographs and
            // are skipped.
            foreach (var c in word.Where(c => c is >= '\u4E00' and <= '\u9FFF'))
                Assert.True(CanEncode(encoding, c), $"{sheet} {id}: {c} belongs to the other script ({word})");
        }
    }

    private static bool CanEncode(Encoding encoding, char c)
    {
        try { encoding.GetBytes(new[] { c }); return true; }
        catch (EncoderFallbackException) { return false; }
    }

    [Fact]
    public void English_counts_read_as_english_at_one_and_at_many()
    {
        var words = List(Const.UILangEnglishDataSheet);
        foreach (var (id, word) in words)
        {
            // A word with neither a count nor a bar has no forms to compare.
            if (!word.Contains("{0}", StringComparison.Ordinal) && !word.Contains('|')) continue;
            Assert.True(word.Count(c => c == '|') <= 1, $"{id}: at most one singular and one plural form");
            // The bar separates the singular form from the plural one, and Counted picks by the
            // number. 12000 also brings in the digit comma, as the pelican line below shows.
            string one = NumberText.Counted(word, 1), many = NumberText.Counted(word, 12000);
            Assert.DoesNotMatch(@"\b1 (times|throws|hits|combo hits)\b", one);
            Assert.DoesNotContain("|", one + many);
            Assert.False(word.Contains('\'') || word.Contains("..."), $"{id}: straight apostrophe or three dots: {word}");
        }
        Assert.Equal("Bounce off a pelican once", NumberText.Counted(words[5006], 1));
        Assert.Equal("Bounce off pelicans 12,000 times", NumberText.Counted(words[5006], 12000));
        // A singular form need not show its number at all.
        Assert.Equal("Your last throw", NumberText.Counted(words[9214], 1));
    }

    [Fact]
    public void A_form_bar_is_used_only_in_the_english_list()
    {
        foreach (var sheet in CjkSheets)
            Assert.DoesNotContain(List(sheet).Values, w => w.Contains('|'));
    }

    /// <summary>
    /// Matches an index with or without a format, such as {0} or {1:N0}.
    /// </summary>
    [GeneratedRegex(@"\{(\d+)(:[^}]*)?\}")]
    private static partial Regex Placeholder();

    /// <summary>
    /// ASCII letters only; full-width or accented letters do not count as English.
    /// </summary>
    [GeneratedRegex("[A-Za-z]")]
    private static partial Regex Latin();
}
