/*
 * Checks the analytics event log against real files in a temporary folder. Each test writes events
 * through AnalyticsEventLog, or through the static AnalyticsManager, and then looks at what came
 * out: the lines on disk, the returned flag, the Written event or the host's debug log.
 * DataTestKit owns the folder and deletes it when the test ends, so every file must be read before
 * then.
 */
using System.Text.Json;
using Zefrin.Game.Data;
using Zefrin.Game.Services;

namespace Zefrin.Game.Tests.Data;

public class AnalyticsEventLogTests
{
    [Fact]
    public void Events_are_json_lines_in_a_file_per_utc_day()
    {
        using var kit = new DataTestKit();
        var now = new DateTime(2026, 3, 1, 23, 59, 59, DateTimeKind.Utc);
        // The lambda captures the variable, not its value, so reassigning now moves the log's
        // clock. Two seconds after 23:59:59 is 00:00:01 on 2 March, which sends the second event
        // to events-20260302.jsonl.
        var log = new AnalyticsEventLog(kit.Folder, () => now);
        log.Write("DataLoadWarning", new Dictionary<string, object?> { ["state"] = "NoFile_DeserializeFailed" });
        now = now.AddSeconds(2);
        log.Write("JumpEnd", new Dictionary<string, object?> { ["jump_count"] = 15, ["ok"] = true, ["name"] = "日本\"x\"" });

        string first = Path.Combine(kit.Folder, "analytics", "events-20260301.jsonl");
        Assert.Equal(
            "{\"time\":\"2026-03-01T23:59:59.0000000Z\",\"name\":\"DataLoadWarning\",\"parameters\":{\"state\":\"NoFile_DeserializeFailed\"}}\n",
            File.ReadAllText(first));
        var second = JsonDocument.Parse(File.ReadAllText(Path.Combine(kit.Folder, "analytics", "events-20260302.jsonl"))).RootElement;
        Assert.Equal(15, second.GetProperty("parameters").GetProperty("jump_count").GetInt32());
        Assert.True(second.GetProperty("parameters").GetProperty("ok").GetBoolean());
        Assert.Equal("日本\"x\"", second.GetProperty("parameters").GetProperty("name").GetString());
    }

    [Fact]
    public void A_failing_write_is_swallowed_and_not_announced_as_written()
    {
        using var kit = new DataTestKit();
        string folder = Path.Combine(kit.Folder, "analytics");
        // A plain file at this path keeps the analytics folder from being created, so the write
        // fails until the file is deleted below.
        File.WriteAllText(folder, "a file where the folder should be");
        var log = new AnalyticsEventLog(kit.Folder, () => DateTime.UtcNow);
        var heard = new List<string>();
        log.Written += (name, _) => heard.Add(name);
        Assert.False(log.Write("ShowAd", new Dictionary<string, object?> { ["ad_type"] = "x" }));
        Assert.Empty(heard);

        File.Delete(folder);
        Assert.True(log.Write("ShowAd", new Dictionary<string, object?> { ["ad_type"] = "y" }));
        Assert.Equal(new[] { "ShowAd" }, heard);
    }

    [Fact]
    public void A_load_warning_also_goes_to_the_debug_log()
    {
        var host = new Zefrin.Engine.Hosting.HeadlessHost();
        AnalyticsManager.DataLoadWarning(Zefrin.Game.Data.GameDataManager.LoadState.Old);
        Assert.True(host.Log.Contains("Load Warning :Old"));
    }
}
