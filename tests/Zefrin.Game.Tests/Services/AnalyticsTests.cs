/*
 * Checks the analytics from the call to the file: events are written to a log folder on disk and
 * read back as JSON lines by Events. The tests of single calls use a bare headless host with a
 * data runtime installed by Runtime, because AnalyticsManager is called statically. The tests of
 * the install id, the time format and the records panel play the assembled main scene instead.
 * PlayRecords is checked first on a log written by hand, then through the panel after real throws.
 */
using System.Text.Json;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Services;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Services;

/// <summary>The analytics events as the log receives them, and the player's records read back from it.</summary>
public class AnalyticsTests
{
    /// <summary>
    /// Reads the files in ordinal name order and each file from top to bottom. A null name returns
    /// the events of every name. The elements are cloned so that they do not depend on the parsed
    /// document they came from.
    /// </summary>
    private static List<(string Name, Dictionary<string, JsonElement> Parameters)> Events(string dataFolder, string? name = null)
    {
        string folder = Path.Combine(dataFolder, "analytics");
        // With no folder nothing has been logged, and the empty list lets a case that expects no
        // events compare as usual.
        if (!Directory.Exists(folder)) return new();
        return Directory.EnumerateFiles(folder, "*.jsonl").Order(StringComparer.Ordinal).SelectMany(File.ReadAllLines)
            .Select(l => JsonDocument.Parse(l).RootElement.Clone())
            .Where(e => name == null || e.GetProperty("name").GetString() == name)
            .Select(e => (e.GetProperty("name").GetString()!,
                e.GetProperty("parameters").EnumerateObject().ToDictionary(p => p.Name, p => p.Value.Clone())))
            .ToList();
    }

    /// <summary>
    /// The caller disposes the returned folder and keeps the host reachable until its last
    /// assertion.
    /// </summary>
    private static (HeadlessHost Host, DataRuntime Runtime, Data.DataTestKit Folder) Runtime()
    {
        var folder = new Data.DataTestKit();
        var host = new HeadlessHost(1, services: new HostOptions { DataFolder = folder.Folder });
        return (host, DataRuntime.Install(host, DataRuntime.FromHost(host)), folder);
    }

    /// <summary>
    /// Going from 2300 to 5100 passes 3000, 4000 and 5000, so three lines are written. Reaching a
    /// thousand exactly counts, as 999 to 1000 shows, but starting on one does not: 1000 to 1999
    /// writes nothing. A best lower than the old one writes nothing either.
    /// </summary>
    [Theory]
    [InlineData(2300f, 5100f, new[] { 3, 4, 5 })]
    [InlineData(999f, 1000f, new[] { 1 })]
    [InlineData(1000f, 1999f, new int[0])]
    [InlineData(0f, 999.9f, new int[0])]
    [InlineData(5100f, 2300f, new int[0])]
    public void A_new_best_writes_one_line_per_thousand_newly_passed(float oldBest, float best, int[] thousands)
    {
        var (host, runtime, folder) = Runtime();
        using var _ = folder;
        var data = new GameData(DateTime.UtcNow) { maxFlyingDistance = oldBest, dailyBonusCount = 4, adCount = 2 };
        AnalyticsManager.UpdateBest(data, best, 9, 10, 19, 25);
        var lines = Events(folder.Folder, "UpdateBest");
        Assert.Equal(thousands, lines.Select(l => l.Parameters["distance"].GetInt32()));
        foreach (var (_, p) in lines)
        {
            Assert.Equal(4, p["daily_bonus_count"].GetInt32());
            Assert.Equal(2, p["ad_count"].GetInt32());
            // Levels are logged by tens, not as they are: 9, 10, 19 and 25 become 1, 2, 2 and 3.
            // The values also show that each level lands under its own key.
            Assert.Equal(new[] { 1, 2, 2, 3 }, new[] { "fishing_rod_level", "power_level", "bounce_level", "comeback_bonus_level" }.Select(k => p[k].GetInt32()));
        }
        GC.KeepAlive(host);
        GC.KeepAlive(runtime);
    }

    /// <summary>
    /// Counts up to 15 keep their own number, and after that several counts share a bucket: 16
    /// joins 15, while 17 and 18 are both 16. The count 100 is still in 25 and 101 is in 26. A
    /// negative count goes to 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(14, 14)]
    [InlineData(15, 15)]
    [InlineData(16, 15)]
    [InlineData(17, 16)]
    [InlineData(18, 16)]
    [InlineData(21, 18)]
    [InlineData(100, 25)]
    [InlineData(101, 26)]
    [InlineData(-3, 0)]
    public void Throw_counts_go_in_their_buckets(int count, int bucket)
    {
        var (host, _, folder) = Runtime();
        using var __ = folder;
        Assert.Equal(bucket, AnalyticsManager.PlayCountMapping(count));
        // The event carries reduced values: the distance is cut down to whole thousands, so 2999.9
        // gives 2, and a total level of 17 is logged as 16, the same bucket a throw count of 17
        // gets.
        AnalyticsManager.JumpEnd(count, 2999.9f, 17);
        var p = Assert.Single(Events(folder.Folder, "JumpEnd")).Parameters;
        Assert.Equal(bucket, p["jump_count"].GetInt32());
        Assert.Equal(2, p["distance"].GetInt32());
        Assert.Equal(16, p["total_level"].GetInt32());
        GC.KeepAlive(host);
    }

    /// <summary>
    /// A bucket is the level divided by ten, rounded down, plus one, so the steps fall at 10 and
    /// 20.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 2)]
    [InlineData(19, 2)]
    [InlineData(20, 3)]
    public void Levels_go_in_tens(int level, int bucket) => Assert.Equal(bucket, AnalyticsManager.LevelMapping(level));

    /// <summary>
    /// Two runs share one folder. The first must be disposed before the second starts, so that its
    /// preferences and its last stretch of play are on disk by then.
    /// </summary>
    [Fact]
    public void The_game_starts_with_its_version_honest_integrity_flags_and_one_install_id_kept_across_runs()
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            string id;
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder))
            {
                run.UntilWaiting();
                var start = Assert.Single(Events(folder, "Initialize")).Parameters;
                Assert.Equal("Ver " + run.Host.Platform.AppVersion, start["version"].GetString());
                // GetBoolean throws on anything but a JSON true or false, so these lines also
                // require that both flags are present.
                Assert.False(start["genuine"].GetBoolean());
                Assert.False(start["genuine_check_available"].GetBoolean());
                id = run.Runtime.Preferences.GetString(AttributionManager.InstallIdKey);
                Assert.Matches("^[0-9a-f]{32}$", id);
                Assert.True(run.Host.Log.Contains("install " + id));
                // Going to the background and back must leave the id as it is. It also ends the
                // first stretch of play, which the count of sessions below relies on.
                run.Host.SetPaused(true);
                run.Host.SetPaused(false);
                run.Host.Step();
                Assert.Equal(id, run.Runtime.Preferences.GetString(AttributionManager.InstallIdKey));
            }
            using (var again = new MainSceneRun(folder: folder))
            {
                again.UntilWaiting();
                Assert.Equal(id, again.Runtime.Preferences.GetString(AttributionManager.InstallIdKey));
                // Each start logs one Initialize. The second run is still open here, so it has not
                // added a play session of its own.
                Assert.Equal(2, Events(folder, "Initialize").Count);
                // the first run's two stretches of play: before the trip to the background, and after it until quitting
                Assert.Equal(2, Events(folder, AnalyticsManager.PlaySessionEvent).Count);
            }
        }
        finally { MainSceneRun.DeleteFolder(folder); }
    }

    [Fact]
    public void Records_read_the_last_hundred_throws_and_totals_and_skip_what_they_cannot_read()
    {
        using var folder = new Data.DataTestKit();
        var now = new DateTime(2026, 5, 1, 10, 0, 0, DateTimeKind.Utc);
        // The log asks for the time through this closure, so moving the local variable on moves
        // the log's clock as well.
        var log = new AnalyticsEventLog(folder.Folder, () => now);
        for (int i = 1; i <= 120; i++)
        {
            now = now.AddMinutes(30); // the throws spread over several daily files
            // Throw 50 is the outlier that must be found as the best. It lies inside the last
            // hundred, which are throws 21 to 120, so its index there is 50 - 21 = 29. The combos
            // run from 0 to 6.
            log.Write(AnalyticsManager.ThrowRecordEvent, new Dictionary<string, object?> { ["distance"] = i == 50 ? 9000f : i * 10f, ["combo"] = i % 7 });
        }
        log.Write(AnalyticsManager.PlaySessionEvent, new Dictionary<string, object?> { ["seconds"] = 600.0 });
        log.Write(AnalyticsManager.PlaySessionEvent, new Dictionary<string, object?> { ["seconds"] = 30.5 });
        log.Write("JumpEnd", new Dictionary<string, object?> { ["jump_count"] = 3 });
        // One line is not JSON and the other is a throw without a distance. Both must be passed
        // over, so the count stays at 120.
        File.AppendAllText(log.PathFor(now), "{not json\n{\"name\":\"ThrowRecord\",\"parameters\":{}}\n");

        var records = PlayRecords.Read(log, runningSeconds: 9.5);
        Assert.Equal(120, records.Throws);
        Assert.Equal(100, records.LastThrows.Count);
        Assert.Equal(210f, records.LastThrows[0].Distance); // the 21st throw is the oldest shown
        Assert.Equal(1200f, records.LastThrows[^1].Distance);
        Assert.Equal(29, records.BestIndex); // the 50th throw, 9000
        // The total covers all 120 throws, not only the hundred kept for the chart: 72600 - 500 +
        // 9000 = 81100.
        Assert.Equal(Enumerable.Range(1, 120).Sum(i => i == 50 ? 9000.0 : i * 10.0), records.TotalDistance, 3);
        Assert.Equal(6, records.BestCombo);
        // The two logged stretches and the running one add up: 600 + 30.5 + 9.5 = 640.
        Assert.Equal(640.0, records.SecondsPlayed, 3);
        Assert.True(Directory.GetFiles(log.FolderPath).Length > 1);
    }

    /// <summary>
    /// Seconds are cut off, not rounded, so 3599 is still 59 minutes, and the minutes have two
    /// digits: 7500 seconds are 2 hours and 05 minutes.
    /// </summary>
    [Theory]
    [InlineData(0, "0h 00m")]
    [InlineData(59, "0h 00m")]
    [InlineData(3599, "0h 59m")]
    [InlineData(7500, "2h 05m")]
    public void Time_played_is_hours_and_minutes(double seconds, string english)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        Assert.Equal(english, RecordsPanel.Duration(run.Services.Words, seconds));
    }

    /// <summary>Throws played in the real main scene, then the records panel opened from the real settings dialog.</summary>
    [Fact]
    public void The_records_panel_of_the_settings_dialog_charts_the_throws_played_and_marks_the_best()
    {
        // Two environment variables can change the run: the number of throws, 3 when unset or not
        // a number, and a folder to play in, which is then left in place at the end.
        int throws = int.TryParse(Environment.GetEnvironmentVariable("ZEFRIN_RECORDS_TEST_THROWS"), out var n) ? n : 3;
        string? keep = Environment.GetEnvironmentVariable("ZEFRIN_RECORDS_TEST_FOLDER");
        string folder = keep ?? MainSceneRun.NewFolder();
        try
        {
            var distances = new List<float>();
            using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, rewardVideos: new ScriptedRewardVideos { Available = false });
            for (int i = 0; i < throws; i++)
            {
                run.UntilWaiting();
                var manager = run.Manager;
                if (i > 0) run.Host.StepSeconds(0.5);
                // The argument cycles through 0.3, 0.5 and 0.7, so that neighbouring throws
                // differ.
                run.ThrowToResult(0.3f + 0.2f * (i % 3));
                // The distance is read now, because taking the reward loads the main scene again
                // with a new manager.
                distances.Add(manager.worldManager!.FlyingDistance);
                var dialog = run.OpenResultDialog();
                run.TapOn(MainSceneRun.TakeButton(dialog));
                // A different manager object is the sign that the scene was loaded again; the old
                // one could still be found for some frames after the tap.
                run.Until(() => run.ManagerOrNull is { } m && !ReferenceEquals(m, manager), "the main scene again", 10);
            }
            run.UntilWaiting();
            run.TapOn(run.Manager.settingsButton!);
            run.Until(() => run.Host.FindFirst<SettingsDialogManager>() != null, "the settings dialog", 3);
            run.Host.StepSeconds(1);
            var settings = run.Host.FindFirst<SettingsDialogManager>()!;
            var panel = settings.recordsPanel!;
            Assert.False(panel.IsShown);
            var buttons = new List<Button>();
            settings.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
            run.TapOn(buttons.Single(b => b.GameObject.Name == "Records"));
            Assert.True(panel.IsShown);

            var records = panel.Records!;
            Assert.Equal(distances, records.LastThrows.Select(t => t.Distance), new FloatClose());
            Assert.Equal(throws.ToString("N0", System.Globalization.CultureInfo.InvariantCulture), panel.throwsValue!.Value);
            Assert.Equal(RecordsPanel.Distance(run.Services.Words, distances.Sum(d => (double)d)), panel.totalDistanceValue!.Value);
            // Bars without a throw are inactive. The others keep the order of the throws, oldest
            // first, so shown[i] belongs to distances[i].
            var shown = panel.bars.Where(b => b.GameObject.ActiveSelf).ToList();
            Assert.Equal(throws, shown.Count);
            Assert.Same(panel.bars[^1], shown[^1]); // the newest at the right edge
            int best = distances.IndexOf(distances.Max());
            for (int i = 0; i < throws; i++)
            {
                Assert.Equal(i == best ? RecordsPanel.BestBarColor : RecordsPanel.BarColor, shown[i].Color);
                // Heights are relative to the best throw, which fills the chart; a throw half as
                // far gets a bar half as high.
                Assert.Equal(panel.chartHeight * distances[i] / distances.Max(), shown[i].RectTransform.SizeDelta.Y, 1);
            }
            Assert.Contains(RecordsPanel.Distance(run.Services.Words, distances.Max()), panel.bestText!.Value);
            Assert.False(panel.emptyText!.GameObject.ActiveSelf);

            run.Host.Back();
            run.Host.Step(2);
            Assert.False(panel.IsShown);
            Assert.NotNull(run.Host.FindFirst<SettingsDialogManager>()); // the back key left the records, not the settings
        }
        finally
        {
            if (keep == null) MainSceneRun.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Compares distances that have been through the log's text form. Values within 0.01 count as
    /// equal although their bits differ, so one constant hash is the way to give equal values equal
    /// hashes.
    /// </summary>
    private sealed class FloatClose : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => Math.Abs(a - b) < 0.01f;
        public int GetHashCode(float v) => 0;
    }
}
