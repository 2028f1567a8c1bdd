/*
 * Tests the static data tables from three sides. WeightedChoiceTests checks the random choice by
 * ratio that works on lists of rows. SpreadsheetDataTests loads enciphered tables, both shipped
 * ones and small broken ones held in memory, and checks caching and error messages.
 * ContentLintTests runs the lint over the plain JSON tables in the repository, first unchanged and
 * then as a temporary copy with one edit, so these tests depend on the exact text of the shipped
 * files.
 */
using Zefrin.Engine.Core;
using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Data;

public class WeightedChoiceTests
{
    private sealed class Row : ChooseData
    {
        public Row(float r, string name) { ratio = r; Name = name; }
        public string Name { get; }
    }

    /// <summary>
    /// Names each row by its position, so a test can tell which row was drawn: ratios 1, 0, 3
    /// become r0, r1 and r2.
    /// </summary>
    private static List<Row> Rows(params float[] ratios) => ratios.Select((r, i) => new Row(r, "r" + i)).ToList();

    /// <summary>
    /// The threshold is the sum of the ratios times r, and the running sum must be strictly
    /// greater. For 1, 0, 3 and r 0.5 the threshold is 2 and the sums are 1, 1, 4, so r2 wins. For
    /// 1, 3 and r 0.25 the first sum only equals the threshold 1, so r1 wins. Being strict also
    /// keeps a leading zero row from being drawn at r 0. If all ratios are zero or the list is
    /// empty, nothing is chosen.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 0f, 3f }, 0.5, "r2")]
    [InlineData(new[] { 1f, 3f }, 0.25, "r1")]
    [InlineData(new[] { 1f, 3f }, 0.0, "r0")]
    [InlineData(new[] { 0f, 2f }, 0.0, "r1")]
    [InlineData(new[] { 0f, 0f }, 0.5, null)]
    [InlineData(new float[0], 0.5, null)]
    public void The_draw_picks_the_first_row_whose_running_sum_passes_the_threshold(float[] ratios, double r, string? expected)
    {
        Assert.Equal(expected, ListExtensions.ChooseAt(Rows(ratios), r)?.Name);
    }

    [Fact]
    public void Frequencies_follow_the_ratios_over_100000_draws()
    {
        // The ratios add up to 10, so the expected shares are 0.1, 0, 0.3 and 0.6. The zero row r1
        // must not turn up even once.
        var rows = Rows(1, 0, 3, 6);
        var random = new RandomSource(2024);
        var counts = new Dictionary<string, int>();
        const int draws = 100_000;
        for (int i = 0; i < draws; i++)
        {
            var row = rows.RandomChooseRatio(random)!;
            counts[row.Name] = counts.GetValueOrDefault(row.Name) + 1;
        }
        Assert.False(counts.ContainsKey("r1"));
        // Five standard deviations of a binomial count around its expectation.
        foreach (var (name, p) in new[] { ("r0", 0.1), ("r2", 0.3), ("r3", 0.6) })
        {
            // For r2 this gives 30000 expected draws and a deviation of about 145, so counts
            // within roughly 725 of 30000 pass.
            double expected = draws * p, sd = Math.Sqrt(draws * p * (1 - p));
            Assert.InRange(counts[name], expected - 5 * sd, expected + 5 * sd);
        }
    }

    [Fact]
    public void An_empty_filtered_choice_falls_back_to_the_unfiltered_rows()
    {
        var all = Rows(1, 2);
        var none = new List<Row>();
        Assert.Null(none.RandomChooseRatio(new RandomSource(1)));
        Assert.NotNull(none.RandomChooseRatio(all, new RandomSource(1)));
    }

    [Fact]
    public void Choosing_several_never_repeats_and_a_short_list_comes_back_as_is()
    {
        var two = Rows(1, 1);
        // Asking for three out of two rows returns the very same list instance, not a copy, so a
        // caller that changes the result changes its source.
        Assert.Same(two, two.RandomChooseRatio(3, new RandomSource(5)));
        var five = Rows(1, 2, 3, 4, 5);
        var chosen = five.RandomChooseRatio(4, new RandomSource(5));
        Assert.Equal(4, chosen.Distinct().Count());
        // Drawing without repeats must not remove rows from the caller's list.
        Assert.Equal(5, five.Count);
        var shuffled = Rows(1, 2, 3, 4, 5).Shuffle(new RandomSource(9));
        Assert.Equal(new[] { "r0", "r1", "r2", "r3", "r4" }, shuffled.Select(r => r.Name).Order());
    }

    [Fact]
    public void Without_a_source_a_seeded_host_repeats_its_shuffle()
    {
        string Shuffled(int seed)
        {
            // The host is created for its side effect: Shuffle without a source then draws from
            // that host's seeded random source. Twelve rows have 479,001,600 orders, so two seeds
            // agreeing by chance is very unlikely.
            _ = new Zefrin.Engine.Hosting.HeadlessHost(seed);
            return string.Join(",", Rows(Enumerable.Repeat(1f, 12).ToArray()).Shuffle().Select(r => r.Name));
        }
        Assert.Equal(Shuffled(3), Shuffled(3));
        Assert.NotEqual(Shuffled(3), Shuffled(4));
    }
}

public class SpreadsheetDataTests
{
    [Fact]
    public void Shipped_tables_load_once_into_distinct_lists_of_shared_records()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        var tables = SpreadsheetDataManager.Instance;
        var a = tables.GetBaseDataList<AreaData>(Const.AreaDataSheet);
        // Taken after the first load, so the comparison below shows that the second call is served
        // without reading an asset again.
        int reads = tables.AssetReads;
        var b = tables.GetBaseDataList<AreaData>(Const.AreaDataSheet);
        Assert.Equal(reads, tables.AssetReads);
        // Callers may sort or filter their own list freely, but the records in it are shared, so
        // changing a record's field would show up in every other list.
        Assert.NotSame(a, b);
        Assert.Same(a[0], b[0]);
        Assert.InRange(a.Count, 8, 10);
        // The index wraps after five backgrounds, a to e: 4 gives e and 5 comes round to a again.
        Assert.Equal("Backgrounds/" + a[0].backgroundFolderName + "/BackGround_a", a[0].GetBackgroundTemplatePath(5));
        Assert.Equal("Backgrounds/" + a[0].backgroundFolderName + "/BackGround_e", a[0].GetBackgroundTemplatePath(4));
        Assert.Equal(a[0].scrollSpeedA, a[0].GetScrollSpeed(-1));
        Assert.NotEmpty(tables.GetBaseDataList<ObstacleData>(Const.ObstacleDataSheet));
        Assert.NotEmpty(tables.GetBaseDataList<ObstacleGroupData>(Const.ObstacleGroupDataSheet));
        Assert.NotEmpty(tables.GetBaseDataList<LandmarkData>(Const.LandmarkDataSheet));
        Assert.Equal("Coins/Coin", tables.GetBaseDataList<CoinData>(Const.CoinDataSheet)[0].TemplatePath);
        Assert.Equal(MissionCategory.HitAnimal, tables.GetBaseDataList<MissionData>(Const.MissionDataSheet)[0].Category);
        Assert.Matches(@"^\d{4}/\d{2}/\d{2} ", tables.DownloadDateString);
        DataRuntime.For(host).VerifyShippedTables();
    }

    [Fact]
    public void Broken_tables_are_rejected_with_a_clear_message()
    {
        // Each entry breaks at a different stage: too few areas, text that deciphers but is not
        // JSON, and text enciphered with another key. The name "Nothing" has no entry, so the
        // lookup returns null and the table counts as missing.
        var cipher = new TextCipher(DataTestKit.Key);
        var assets = new Dictionary<string, string>
        {
            ["OneArea"] = cipher.Encrypt("[{\"id\":1,\"level\":1,\"endDistance\":500}]"),
            ["NotJson"] = cipher.Encrypt("[{"),
            ["OtherKey"] = new TextCipher("AnotherKey-98765").Encrypt("[]", new byte[16]),
        };
        var tables = new SpreadsheetDataManager(n => assets.GetValueOrDefault(n), cipher, new Log());
        Assert.Contains("at least two", Assert.Throws<DataTableException>(() => tables.GetBaseDataList<AreaData>("OneArea")).Message);
        Assert.Contains("NotJson", Assert.Throws<DataTableException>(() => tables.GetBaseDataList<AreaData>("NotJson")).Message);
        Assert.Contains("does not decipher", Assert.Throws<DataTableException>(() => tables.GetBaseDataList<CoinData>("OtherKey")).Message);
        Assert.Contains("missing", Assert.Throws<DataTableException>(() => tables.GetBaseDataList<CoinData>("Nothing")).Message);
        // A table that failed its checks must not be left behind as loaded.
        Assert.False(tables.ExistsDataList("OneArea"));
        Assert.Equal("", tables.DownloadDateString);
    }

    [Fact]
    public void Start_up_check_fails_when_the_tables_were_built_with_another_key()
    {
        using var kit = new DataTestKit();
        Directory.CreateDirectory(Path.Combine(kit.Folder, "Data"));
        // The kit uses its folder as content root too, so a file under Data there takes the place
        // of a shipped table.
        File.WriteAllText(Path.Combine(kit.Folder, "Data", "AreaData"), new TextCipher("AnotherKey-98765").Encrypt("[]", new byte[16]));
        var e = Assert.Throws<DataSetupException>(() => kit.NewRuntime().VerifyShippedTables());
        Assert.Contains("AreaData", e.Message);
        // The message has to name the table without giving away the key.
        Assert.DoesNotContain(DataTestKit.Key, e.Message);
    }
}

public class ContentLintTests
{
    /// <summary>
    /// Climbs from the test output until a folder holds both the template list under content/Data
    /// and Zefrin.slnx. Asking for the solution file as well passes over a copy of content/Data
    /// that lies elsewhere, so the lint sees the repository's own tables.
    /// </summary>
    private static string RepoData()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Data", ContentLint.TemplateListFile);
            if (File.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) return Path.GetDirectoryName(candidate)!;
        }
        throw new InvalidOperationException("content/Data not found above the test output");
    }

    [Fact]
    public void The_shipped_tables_pass()
    {
        Assert.Empty(ContentLint.Run(RepoData()));
    }

    [Fact]
    public void Every_listed_obstacle_and_coin_template_is_built_by_the_world()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        Zefrin.Game.World.ObstacleTemplates.Register(host);
        // Background paths are left out because only obstacle and coin templates are checked
        // against what Register built.
        var listed = ContentLint.TemplatePaths(RepoData()).Where(p => !p.StartsWith("Backgrounds/", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(listed);
        Assert.All(listed, path => Assert.True(host.Templates.Exists(path), path + " is listed but not built"));
    }

    /// <summary>A copy of the shipped tables with one file changed by <paramref name="edit"/>, linted.</summary>
    private static List<string> LintWith(string file, Func<string, string> edit)
    {
        string source = RepoData();
        using var temp = new TempFolder("zefrin-lint-");
        string folder = temp.Path;
        foreach (var f in Directory.GetFiles(source)) File.Copy(f, Path.Combine(folder, Path.GetFileName(f)));
        string path = Path.Combine(folder, file);
        File.WriteAllText(path, edit(File.ReadAllText(path)));
        // Run returns its problems before the temporary folder is deleted, so the list stays
        // usable after the files are gone.
        return ContentLint.Run(folder);
    }

    /// <summary>
    /// Each row gives a file, a text that must occur in it, its replacement and part of the
    /// expected problem. Rewording or reformatting a shipped table can therefore break a row here
    /// even when the table is still valid.
    /// </summary>
    [Theory]
    [InlineData("AreaData.json", "\"endDistance\": 1500", "\"endDistance\": 400", "endDistance must rise")]
    [InlineData("AreaData.json", "\"backgroundFolderName\": \"Bay\"", "\"backgroundFolderName\": \"Moon\"", "Backgrounds/Moon/BackGround_a")]
    [InlineData("ObstacleData.json", "\"templateName\": \"Seal\"", "\"templateName\": \"Seel\"", "Obstacles/Seel")]
    [InlineData("ObstacleData.json", "\"id\": 3,", "\"id\": 2,", "the id 2 is used twice")]
    [InlineData("ObstacleData.json", "\"minHeight\": 4", "\"minHeight\": 40", "above maxHeight")]
    [InlineData("CoinData.json", "\"templateName\": \"BigCoin\"", "\"templateName\": \"HugeCoin\"", "Coins/HugeCoin")]
    [InlineData("ObstacleGroupData.json", "\"areaId\": 3, \"obstacleId\": 10, \"isFirstable\": true", "\"areaId\": 3, \"obstacleId\": 10, \"isFirstable\": false", "area 3 has no isFirstable row")]
    [InlineData("LandmarkData.json", "\"obstacleId\": 102", "\"obstacleId\": 101", "used by two landmarks")]
    [InlineData("MissionData.json", "\"level\": 2, \"category\": 1, \"normaCount\": 6", "\"level\": 2, \"category\": 1, \"normaCount\": 2", "targets rise")]
    [InlineData("MissionData.json", "\"category\": 25, \"normaCount\": 10", "\"category\": 26, \"normaCount\": 10", "unknown category 26")]
    [InlineData("CoinData.json", "\"ratio\": 10,", "\"ratio\": \"10\",", "must be a finite number")]
    [InlineData("CoinData.json", "\"templateName\": \"Coin\"", "\"templateName\": \"Coin\", \"colour\": 1", "unknown member \"colour\"")]
    [InlineData("AreaData.json", "[", "{", "not valid JSON")]
    public void A_broken_fixture_fails(string file, string find, string replace, string? message)
    {
        var problems = LintWith(file, text =>
        {
            Assert.Contains(find, text);
            // Only the first occurrence is replaced, so the order of rows in the table matters.
            // Changing the first "id": 3 to 2 leaves the real id 2 in place and so makes a
            // duplicate, while changing the first "[" to "{" leaves the closing bracket without a
            // partner.
            int at = text.IndexOf(find, StringComparison.Ordinal);
            return text[..at] + replace + text[(at + find.Length)..];
        });
        Assert.NotEmpty(problems);
        if (message != null) Assert.Contains(problems, p => p.Contains(message, StringComparison.Ordinal));
    }

    [Fact]
    public void An_area_whose_obstacles_share_one_group_leaves_no_choice()
    {
        // Area 1 reduced to two obstacles of the same group (dolphin and seal).
        var problems = LintWith("ObstacleGroupData.json", text =>
        {
            // The filter drops whole lines, so it relies on each table row standing on its own
            // line. The commas in the search texts keep "areaId": 1 from matching 10, and
            // "obstacleId": 2 from matching 20.
            var lines = text.Split('\n').ToList();
            lines.RemoveAll(l => l.Contains("\"areaId\": 1,") && !l.Contains("\"obstacleId\": 2,") && !l.Contains("\"obstacleId\": 3,"));
            var result = string.Join('\n', lines).Replace("\"areaId\": 1, \"obstacleId\": 3, \"isFirstable\": false", "\"areaId\": 1, \"obstacleId\": 3, \"isFirstable\": true");
            return result;
        });
        Assert.Contains(problems, p => p.Contains("nothing can follow obstacle 2", StringComparison.Ordinal));
    }
}
