/*
 * Pins down how the language manager chooses a language, loads its words and font, and turns
 * durations and large numbers into text. Tests that need a manager get one from Boot, which sets
 * up a headless host with a device language, an optional stored choice and an optional
 * command-line flag. The last test needs no host: it reads the authored JSON lists through
 * ReadList and holds each against the Japanese one, so an id or placeholder changed in one
 * language alone fails here.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Platform;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Framework;

public class LocalizationTests
{
    /// <summary>
    /// Order matters: the platform goes in with the host, and the stored choice and the flag are
    /// set before the manager is spawned, so both are in place whenever it reads them. With stored
    /// null nothing is saved, and the device language decides.
    /// </summary>
    private static (HeadlessHost Host, LanguageManager Manager) Boot(string device, int? stored = null, string? commandLine = null)
    {
        var platform = new HeadlessPlatform { Language = device };
        var host = new HeadlessHost(services: new Engine.Hosting.HostOptions { Platform = platform });
        if (stored is { } s) VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.LanguageDataTypeTag, s);
        LanguageManager.SetCommandLineLanguage(host, commandLine);
        var manager = new LanguageManager();
        FrameworkFixture.Spawn(host, "Language", manager);
        return (host, manager);
    }

    /// <summary>
    /// A region is needed to choose a script: CN and SG give simplified, TW and HK traditional, and
    /// a bare "zh" falls to English like any unsupported language. Stored 0 is a valid choice
    /// (Japan) and beats en_US; 9 and -1 are not valid, so the device decides again.
    /// </summary>
    [Theory]
    [InlineData("zh_CN", null, LanguageDataType.ChinaCn)]
    [InlineData("zh_SG", null, LanguageDataType.ChinaCn)]
    [InlineData("zh_TW", null, LanguageDataType.ChinaTw)]
    [InlineData("zh_HK", null, LanguageDataType.ChinaTw)]
    [InlineData("ja_JP", null, LanguageDataType.Japan)]
    [InlineData("fr_FR", null, LanguageDataType.English)]
    [InlineData("ko_KR", null, LanguageDataType.English)]
    [InlineData("zh", null, LanguageDataType.English)]
    [InlineData("en_US", 0, LanguageDataType.Japan)]
    [InlineData("ja_JP", 9, LanguageDataType.Japan)]
    [InlineData("fr_FR", 9, LanguageDataType.English)]
    [InlineData("fr_FR", -1, LanguageDataType.English)]
    public void The_language_in_force_is_the_stored_choice_when_valid_else_the_devices(string device, int? stored, LanguageDataType expected)
    {
        var (_, manager) = Boot(device, stored);
        Assert.Equal(expected, manager.GetDeviceLanguageDataType());
        Assert.Equal(expected, manager.Language);
        // Despite its name the flag is also true for Japanese; English is the one language here
        // that turns it off.
        Assert.Equal(expected != LanguageDataType.English, manager.IsChineseCharacters);
    }

    /// <summary>
    /// Stored 0 would give Japan and the device fr_FR would give English, so the two Chinese rows
    /// can only come from the flag.
    /// </summary>
    [Theory]
    [InlineData("ja", LanguageDataType.Japan)]
    [InlineData("zh-Hant", LanguageDataType.ChinaTw)]
    [InlineData("zh-Hans", LanguageDataType.ChinaCn)]
    [InlineData("en", LanguageDataType.English)]
    public void The_command_line_wins_over_the_stored_choice(string flag, LanguageDataType expected)
    {
        var (_, manager) = Boot("fr_FR", stored: 0, commandLine: flag);
        Assert.Equal(expected, manager.Language);
    }

    [Theory]
    [InlineData("ja_JP", "秒", "Fonts/HTT-Kintoki-U")]
    [InlineData("en_US", "s", "Fonts/HTT-Kintoki-U")]
    [InlineData("zh_CN", "小时", "Fonts/DFPBuDingW12-GB")]
    [InlineData("zh_TW", "小時", "Fonts/ZefrinSans-TC")]
    public void Each_language_loads_its_own_words_and_font(string device, string suffix, string font)
    {
        var (_, manager) = Boot(device);
        // The collection form of Contains compares whole strings, so one of the two suffixes must
        // equal the expected word exactly. The hour words also tell simplified 小时 from traditional
        // 小時.
        Assert.Contains(suffix, new[] { manager.secondsSuffix, manager.hoursSuffix });
        Assert.Equal(font, manager.Font);
        // A language's name for itself does not change with the language in force.
        Assert.Equal("English", manager.ToLanguageName(LanguageDataType.English));
    }

    [Fact]
    public void A_missing_id_gives_one_space_and_its_log_line()
    {
        var (host, manager) = Boot("en_US");
        Assert.Equal(" ", manager.GetWordUI(424242));
        Assert.True(host.Log.Contains("ID:424242のUI言語データが参照できません"));
    }

    [Fact]
    public void First_record_of_an_id_wins_and_unfilled_placeholders_do_not_throw()
    {
        var (_, manager) = Boot("en_US");
        Assert.Equal("Reach a 7-hit combo", manager.GetWordUI(5021, 7));
        // UseWordList puts these records in place of the loaded list; the repeated id 7 must
        // neither throw nor let the later record overwrite the first.
        manager.UseWordList(new List<LanguageData> { new() { id = 7, word = "first" }, new() { id = 7, word = "second" } });
        Assert.Equal("first", manager.GetWordUI(7));
        // string.Format would throw on {1} without an argument and on the non-numeric {x};
        // SafeFormat leaves such placeholders as written and still fills the others.
        Assert.Equal("3/{1}", TextFormat.SafeFormat("{0}/{1}", 3));
        Assert.Equal("a {x} b", TextFormat.SafeFormat("a {x} b"));
        Assert.Equal("12.5 m", TextFormat.SafeFormat("{0:0.0} m", 12.5f));
    }

    /// <summary>
    /// The flags stand for seconds, minutes, hours, days and full, in that order. A unit switched
    /// off folds into the next smaller one that is on: 3725 s without hours is 62 min 5 s, and
    /// 90061 s with only days and seconds is 1 d and 3661 s. The leading unit is not padded, later
    /// ones get two digits. Full keeps zero units after the leading one (1h00m00s), otherwise they
    /// go (1h).
    /// </summary>
    [Theory]
    // 3 h 5 min 40 s, days/hours/minutes on and full: seconds are dropped.
    [InlineData(3 * 3600 + 5 * 60 + 40, false, true, true, true, true, "3h05m")]
    [InlineData(2 * 86400, false, true, true, true, true, "2d00h00m")]
    [InlineData(59, false, true, true, true, true, "")]
    // Half a millisecond short of a minute rounds up into the minutes.
    [InlineData(59.9996f, false, true, true, true, true, "1m")]
    [InlineData(3725, true, true, false, false, false, "62m05s")]
    [InlineData(3600, true, true, true, false, false, "1h")]
    [InlineData(3600, true, true, true, false, true, "1h00m00s")]
    [InlineData(45, true, true, true, true, false, "45s")]
    [InlineData(90061, true, false, false, true, false, "1d3661s")]
    public void DurationTexts_FoldSwitchedOffUnits_AndPadLaterOnes(float seconds, bool s, bool m, bool h, bool d, bool full, string expected)
    {
        var (_, manager) = Boot("en_US");
        Assert.Equal(expected, manager.ToLocalizedTimeString(seconds, s, m, h, d, full));
    }

    [Fact]
    public void ToLocalizeInt_uses_chinese_numerals_only_for_character_languages()
    {
        // Digits past the first decimal are cut, not rounded: 12,345,678 / 10,000 = 1234.5678
        // gives 1234.5万, where rounding would give 1234.6万.
        var value = new InfiniteFloat(12_345_678UL);
        Assert.Equal("1234.5万", Boot("ja_JP").Manager.ToLocalizeInt(value));
        Assert.Equal("12.3M", Boot("en_US").Manager.ToLocalizeInt(value));
    }

    /// <summary>
    /// Ids each list must hold. Range takes a start and a count, so Range(5001, 6) is 5001 to 5006
    /// and Range(5020, 6) is 5020 to 5025.
    /// </summary>
    private static readonly int[] RequiredIds =
        new[] { 1, 2, 3, 4, 101, 102, 103, 104, 1001, 1002, 1003, 1004, 2001, 2002, 2003, 2004, 2005, 3001, 3002, 3003, 3004, 4001 }
            .Concat(Enumerable.Range(5001, 6)).Concat(Enumerable.Range(5020, 6))
            .Concat(Enumerable.Range(5101, 6)).Concat(Enumerable.Range(5120, 6))
            .Concat(new[] { 6001, 7001, 8001, 100001, 9001, 9002, 9003, 9011, 9012, 9013, 9021, 9101, 9102, 9103, 9104, 9105, 9106 })
            .ToArray();

    /// <summary>
    /// Climbs from the build output to the folder holding Zefrin.slnx and fails if there is none. A
    /// repeated id fails here because at run time the first record wins, which would hide the
    /// second without a word.
    /// </summary>
    private static Dictionary<int, string> ReadList(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        // The authored lists at the repository's root, not a copy in the build output.
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) dir = dir.Parent;
        Assert.NotNull(dir);
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(dir!.FullName, "content", "Data", name + ".json")));
        var map = new Dictionary<int, string>();
        foreach (var row in doc.RootElement.EnumerateArray())
            Assert.True(map.TryAdd(row.GetProperty("id").GetInt32(), row.GetProperty("word").GetString()!), $"{name}: duplicate id");
        return map;
    }

    [Fact]
    public void The_four_word_lists_hold_every_id_with_the_same_placeholders()
    {
        var lists = LanguageManager.UILanguageDataTypeSheetList.ToDictionary(n => n, ReadList);
        // Group 1 catches only the number, so {0} and {0:0.0} count as the same placeholder.
        var placeholder = new Regex(@"\{(\d+)(:[^}]*)?\}");
        foreach (var (name, words) in lists)
        {
            foreach (var id in RequiredIds) Assert.True(words.ContainsKey(id), $"{name} lacks id {id}");
            // Key sets must be equal both ways: an id added to one list alone fails, even if it is
            // not among RequiredIds.
            Assert.Equal(lists[Const.UILangJapanDataSheet].Keys.Order(), words.Keys.Order());
            foreach (var (id, word) in words)
            {
                Assert.False(string.IsNullOrWhiteSpace(word), $"{name} {id} is empty");
                // Placeholders are compared as sets, so a translation may reorder or repeat them,
                // but may not drop one or add one.
                var mine = placeholder.Matches(word).Select(m => m.Groups[1].Value).Distinct().Order();
                var japanese = placeholder.Matches(lists[Const.UILangJapanDataSheet][id]).Select(m => m.Groups[1].Value).Distinct().Order();
                Assert.True(mine.SequenceEqual(japanese), $"{name} {id}: placeholders differ from the Japanese list");
            }
        }
    }
}
