/*
 * Plays the game without a window, inside the test process, and checks what a run leaves behind:
 * its exit code, JSON report, error text and data folder. Options go through CommandLine.Parse
 * into a GameRunner, whose Run returns the exit code, while string writers catch what it prints;
 * "--report -" sends the JSON to the output writer. RunHeadless wraps this for tests that need
 * only those results. Tests that look at files afterwards, or start a second run from them, hold
 * their own TempFolder until they end.
 */
using System.Text.Json;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

public class HeadlessRunTests
{
    /// <summary>
    /// The data folder lives only for this call, so nothing in it can be checked afterwards. When
    /// the run prints no report, Report is a default JsonElement, on which GetProperty throws;
    /// tests of refused options therefore look only at Code and Err.
    /// </summary>
    private static (int Code, JsonElement Report, string Err) RunHeadless(params string[] extra)
    {
        using var temp = new TempFolder("zefrin-headless-");
        var args = new List<string> { "--headless", "--report", "-", "--data-dir", temp.File("data") };
        args.AddRange(extra);
        var output = new StringWriter();
        var err = new StringWriter();
        int code = new GameRunner(CommandLine.Parse(args), output, err).Run();
        var text = output.ToString();
        return (code, text.Length > 0 ? JsonDocument.Parse(text).RootElement : default, err.ToString());
    }

    [Fact]
    public void Headless_run_reports_its_frames_and_every_field()
    {
        var (code, report, _) = RunHeadless("--max-seconds", "5");
        Assert.Equal(0, code);
        // Headless game time advances 60 frames to the second whatever the machine's speed: 5 s ×
        // 60 = 300. Wall time has no such fixed relation, so below it is only checked not to be
        // negative.
        Assert.Equal(300, report.GetProperty("frames").GetInt64());
        Assert.Equal(5.0, report.GetProperty("gameSeconds").GetDouble(), 3);
        Assert.True(report.GetProperty("wallMilliseconds").GetInt64() >= 0);
        foreach (var field in new[] { "state", "flyingDistance", "maxFlyingDistance", "point", "jumpCount",
                     "fishingRodLevel", "baitLevel", "daughterLevel", "shipLevel" })
            Assert.True(report.TryGetProperty(field, out _), field);
    }

    [Fact]
    public void Unknown_start_scene_is_a_bad_option()
    {
        var (code, _, err) = RunHeadless("--scene", "NoSuchScene", "--max-seconds", "1");
        Assert.Equal(2, code);
        Assert.Contains("there is no scene named 'NoSuchScene'", err);
    }

    [Fact]
    public void Report_file_is_written()
    {
        using var temp = new TempFolder("zefrin-report-");
        var file = temp.File("report.json");
        // A data folder of its own: runs of this suite side by side must not find each other's lock.
        var options = CommandLine.Parse(new[] { "--headless", "--max-seconds", "0.5", "--report", file, "--data-dir", temp.File("data") });
        Assert.Equal(0, new GameRunner(options, TextWriter.Null, TextWriter.Null).Run());
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Half a second at 60 frames a second gives 30.
        Assert.Equal(30, doc.RootElement.GetProperty("frames").GetInt64());
    }

    [Fact]
    public void First_frame_counts_from_the_process_start_not_from_the_runner()
    {
        using var temp = new TempFolder("zefrin-headless-");
        var options = CommandLine.Parse(new[] { "--headless", "--max-seconds", "0.1", "--data-dir", temp.File("data") });
        // Pretends that an hour (3,600,000 ms) passed before the runner was made. A run of 0.1
        // game seconds could not reach that figure by itself, so the check holds only if the
        // offset is counted in.
        var runner = new GameRunner(options, TextWriter.Null, TextWriter.Null, startedBeforeMainMilliseconds: 3_600_000);
        Assert.Equal(0, runner.Run());
        Assert.True(runner.FirstFrameMilliseconds >= 3_600_000, $"first frame at {runner.FirstFrameMilliseconds} ms");
    }

    [Fact]
    public void A_recorded_throw_plays_back_headless_and_reports_how_it_came_out()
    {
        using var temp = new TempFolder("zefrin-replay-run-");
        var data = temp.File("data");
        var throwArgs = new[] { "--headless", "--scene", "Main", "--levels", "2,1,1,1", "--seed", "7", "--taps", "1.0,3.25", "--report", "-", "--data-dir", data };
        var thrown = new StringWriter();
        Assert.Equal(0, new GameRunner(CommandLine.Parse(throwArgs), thrown, TextWriter.Null).Run());
        double distance = JsonDocument.Parse(thrown.ToString()).RootElement.GetProperty("flyingDistance").GetDouble();
        string best = Path.Combine(data, "replays", "best.zrpl");
        Assert.True(File.Exists(best));

        // another seed and a fresh data folder: the replay carries everything the throw read
        var other = temp.File("other");
        var output = new StringWriter();
        int code = new GameRunner(CommandLine.Parse(new[] { "--headless", "--replay", best, "--seed", "99", "--report", "-", "--data-dir", other }), output, TextWriter.Null).Run();
        Assert.Equal(0, code);
        var report = JsonDocument.Parse(output.ToString()).RootElement;
        // Compared without a tolerance: the playback must arrive at exactly the same double, so
        // any drift in the simulation fails here.
        Assert.Equal(distance, report.GetProperty("flyingDistance").GetDouble());
        // The report gives both flags as numbers; GetInt32 would throw on a JSON true.
        Assert.Equal(1, report.GetProperty("replayFinished").GetInt32());
        Assert.Equal(1, report.GetProperty("replayMatchesRecording").GetInt32());
        Assert.Equal("Result", report.GetProperty("state").GetString());

        // a damaged file is refused with the reason, as a bad value
        var bytes = File.ReadAllBytes(best);
        var damaged = Path.Combine(data, "damaged.zrpl");
        // Keeps the first half of the bytes, rounded down, so the file starts correctly but ends
        // too early.
        File.WriteAllBytes(damaged, bytes[..(bytes.Length / 2)]);
        var (badCode, _, err) = RunHeadless("--replay", damaged);
        Assert.Equal(2, badCode);
        Assert.Contains("cut short", err);
    }

    [Fact]
    public void A_headless_throw_plays_its_sounds_without_making_their_samples()
    {
        using var temp = new TempFolder("zefrin-headless-");
        var data = temp.File("data");
        var args = new[] { "--headless", "--scene", "Main", "--levels", "2,1,1,1", "--seed", "7", "--taps", "1.0,3.25", "--report", "-", "--data-dir", data };
        var output = new StringWriter();
        var err = new StringWriter();
        Assert.Equal(0, new GameRunner(CommandLine.Parse(args), output, err).Run());
        var report = JsonDocument.Parse(output.ToString()).RootElement;
        // Shows that the throw ran to its end; without this, a run that never played a sound would
        // pass both checks below.
        Assert.Equal("Result", report.GetProperty("state").GetString());
        // Every sound of the throw was found and played (a miss or a faulty definition would be logged) ...
        Assert.DoesNotContain("Sound", err.ToString());
        // ... and none was rendered or read: a silent run has no use for samples, so none reached the cache.
        string cache = Path.Combine(data, "cache", "sounds");
        // GetFiles throws on a missing folder, so a cache that was never created counts as empty.
        Assert.Empty(Directory.Exists(cache) ? Directory.GetFiles(cache) : Array.Empty<string>());
    }
}
