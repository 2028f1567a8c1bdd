using Zefrin.Engine.Hosting;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Framework;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Online;

/// <summary>The device clock against network time: the comparison, the callers' queue, and the mark a throw leaves on the record in the shipped main scene.</summary>
[Collection(OnlineCollection.Name)]
public class TimeValidatorTests
{
    /// <summary>The headless host's wall clock at its start.</summary>
    private static readonly DateTime HostStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    [InlineData(0, TimeValidationResult.Success)]
    [InlineData(299, TimeValidationResult.Success)]
    [InlineData(-300, TimeValidationResult.Success)]
    [InlineData(301, TimeValidationResult.HardwareTimeShiftLater)] // the device is ahead
    [InlineData(-301, TimeValidationResult.HardwareTimeShiftFaster)] // the device is behind
    [InlineData(-86_400 * 400, TimeValidationResult.HardwareTimeShiftFaster)]
    public void The_device_clock_agrees_within_the_boundary(int deviceAheadSeconds, TimeValidationResult expected) =>
        Assert.Equal(expected, TimeValidator.Compare(HostStart.AddSeconds(deviceAheadSeconds), HostStart, 5f));

    [Theory]
    [InlineData(0, 0, 0, TimeValidationResult.Success)]
    [InlineData(4.5, 0, 0, TimeValidationResult.Success)]
    [InlineData(-4.5, 0, 0, TimeValidationResult.Success)]
    [InlineData(6, 0, 2, TimeValidationResult.HardwareTimeShiftLater)]
    [InlineData(-60, 0, 2, TimeValidationResult.HardwareTimeShiftFaster)]
    [InlineData(-60, 1, 1, TimeValidationResult.HardwareTimeShiftFaster)] // a mark already set is kept, never changed
    [InlineData(0, 2, 2, TimeValidationResult.Success)] // and never lowered
    public void A_throw_marks_an_unmarked_record_when_the_device_clock_is_set_off(double deviceAheadMinutes, int before, int after,
        TimeValidationResult expected)
    {
        var network = HostStart.AddMinutes(-deviceAheadMinutes);
        using var server = new FakeSntpServer(_ => FakeSntpServer.ServerReply(FakeSntpServer.SecondsOf(network), 0));
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.abuser = before,
            settings: $$"""{ "timeServers": ["{{server.Address}}"] }""");
        run.Host.Step();
        var validator = TimeValidator.Current!;
        Assert.True(server.WaitForRequests(1));
        StepWhileWorkersAnswer(run.Host, () => validator.State != TimeValidateState.Requesting);
        Assert.Equal(expected, validator.Result);
        Assert.Equal(before, run.Data.abuser); // the mark is left by a throw, not by the check itself

        run.UntilWaiting();
        run.ThrowToResult();
        Assert.Equal(after, run.Data.abuser);
        Assert.Single(server.Requests); // one answer serves the whole run until the game goes to the background
    }

    /// <summary>
    /// Steps one frame at a time until <paramref name="done"/>, each after giving the workers a moment (real time) to
    /// post what they received; while <paramref name="outstanding"/> says an answer is still to come, a frame waits for
    /// a post (bounded only against a hang), so frames cannot run out while a busy machine serves the answer.
    /// </summary>
    internal static void StepWhileWorkersAnswer(HeadlessHost host, Func<bool> done, Func<bool>? outstanding = null, int maxFrames = 600)
    {
        for (int i = 0; i < maxFrames && !done(); i++)
        {
            var wait = outstanding?.Invoke() == true ? TimeSpan.FromMinutes(2) : TimeSpan.FromMilliseconds(50);
            SpinWait.SpinUntil(() => host.MainThread.Count > 0, wait);
            host.Step();
        }
        Assert.True(done(), "the answer did not come");
    }

    [Fact]
    public void Without_time_servers_nothing_is_sent_the_game_says_so_once_and_leaves_the_mark_alone()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult();
        Assert.Equal(TimeValidationResult.NotConfigured, TimeValidator.Current!.Result);
        Assert.Equal(0, run.Data.abuser);
        var lines = run.Host.Log.Lines.Where(l => l.Text.Contains("No time servers are configured", StringComparison.Ordinal)).ToList();
        Assert.Single(lines);
    }

    [Fact]
    public void Callers_wait_for_the_running_validation_and_a_withdrawn_caller_is_never_called()
    {
        using var server = new FakeSntpServer(_ => null);
        var host = new HeadlessHost();
        var validator = new TimeValidator { timeServers = new[] { server.Address } };
        FrameworkFixture.Spawn(host, "Validator", validator);
        host.Step();
        Assert.Equal(TimeValidateState.Requesting, validator.State);

        var heard = new List<string>();
        var first = validator.TimeValidation(r => heard.Add("first " + r));
        var withdrawn = validator.TimeValidation(r => heard.Add("withdrawn " + r));
        var third = validator.TimeValidation(r => heard.Add("third " + r));
        Assert.NotNull(first);
        withdrawn!.Remove();
        withdrawn.Remove(); // harmless
        ((TimeValidateRoutine?)null).StopRoutine();

        // three attempts of 3, 15 and 75 s of real time, no answer: a time-out for everybody still waiting, in order
        double start = host.Time.RealtimeSinceStartup;
        while (host.Time.RealtimeSinceStartup - start < 92.9) host.Step();
        Assert.Empty(heard);
        while (validator.State == TimeValidateState.Requesting && host.Time.RealtimeSinceStartup - start < 94) host.Step();
        Assert.Equal(new[] { "first TimeOut", "third TimeOut" }, heard);

        // afterwards the stored outcome answers at once, without a handle
        TimeValidationResult? late = null;
        Assert.Null(validator.TimeValidation(r => late = r));
        Assert.Equal(TimeValidationResult.TimeOut, late);
        Assert.True(server.WaitForRequests(1));
    }
}
