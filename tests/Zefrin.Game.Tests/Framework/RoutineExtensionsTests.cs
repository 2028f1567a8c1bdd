using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class RoutineExtensionsTests
{
    [Fact]
    public void FrameWaits_ZeroRunsInsideTheCall_OneFrameNever_AndTheyCountFramesAtTimeScaleZero()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        bool now = false, next = false, third = false;
        probe.CallWaitForFrame(0, () => now = true);
        Assert.True(now);
        host.Time.TimeScale = 0;
        probe.CallWaitForOneFrame(() => next = true);
        probe.CallWaitForFrame(3, () => third = true);
        Assert.False(next);
        host.Step();
        Assert.True(next);
        Assert.False(third);
        host.Step(2);
        Assert.True(third);
    }

    public enum LerpKind { Game, Smooth, Real }

    private static RoutineHandle StartLerp(Probe p, LerpKind kind, float duration, Action<float> act, Action callback) => kind switch
    {
        LerpKind.Game => p.CallLerp(duration, act, callback),
        LerpKind.Smooth => p.CallLerpSmooth(duration, act, callback),
        _ => p.CallLerpRealtime(duration, act, callback),
    };

    [Theory]
    [InlineData(LerpKind.Game, 0.5f)]
    [InlineData(LerpKind.Smooth, 0.5f)]
    [InlineData(LerpKind.Real, 0.5f)]
    [InlineData(LerpKind.Game, 0.1f)]
    [InlineData(LerpKind.Real, 1f / 7f)]
    public void EveryLerp_ReportsExactlyZeroFirst_AndExactlyOneLast_WithTheCallbackInThatFrame(LerpKind kind, float duration)
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        var seen = new List<(float T, long Frame)>();
        long callbackFrame = -1;
        int callbacks = 0;
        StartLerp(probe, kind, duration, t => seen.Add((t, host.Time.FrameCount)), () => { callbacks++; callbackFrame = host.Time.FrameCount; });
        Assert.Equal(0f, seen[0].T);
        host.StepSeconds(duration + 0.2);
        Assert.Equal(1, callbacks);
        Assert.Equal(1f, seen[^1].T);
        Assert.Equal(seen[^1].Frame, callbackFrame);
        Assert.All(seen.Skip(1).SkipLast(1), s => Assert.InRange(s.T, 0f, 1f - 1e-7f));
        Assert.Single(seen, s => s.T == 1f);
    }

    [Theory]
    [InlineData(LerpKind.Game)]
    [InlineData(LerpKind.Smooth)]
    [InlineData(LerpKind.Real)]
    public void ZeroOrNegativeDurations_UnderTimeScaleZero_FinishAtTheNextStep_WithoutNaN(LerpKind kind)
    {
        foreach (var duration in new[] { 0f, -1f, float.NaN })
        {
            var (host, probe) = FrameworkFixture.HostWithProbe();
            host.Time.TimeScale = 0;
            host.Step();
            var seen = new List<float>();
            bool done = false;
            StartLerp(probe, kind, duration, seen.Add, () => done = true);
            Assert.Equal(new[] { 0f }, seen);
            host.Step();
            Assert.True(done);
            Assert.Equal(new[] { 0f, 1f }, seen);
        }
    }

    [Fact]
    public void GameTimeLerp_StandsStillAtTimeScaleZero_WhileRealtimeFinishesOnTime()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        host.Time.TimeScale = 0;
        host.Step();
        bool game = false, real = false;
        float lastGame = -1;
        probe.CallLerp(0.5f, t => lastGame = t, () => game = true);
        probe.CallLerpRealtime(0.5f, _ => { }, () => real = true);
        host.StepSeconds(0.5);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0f, lastGame);
    }

    [Fact]
    public void CallTimer_CallsOneAtOnce_ThenOncePerInterval_AndTwiceInOneLongFrame()
    {
        // Frames of 1/8 s are exact in binary, so the quarter-second boundaries fall exactly on frames.
        var (host, probe) = FrameworkFixture.HostWithProbe(frameSeconds: 0.125);
        var calls = new List<(int Count, long Frame)>();
        bool done = false;
        probe.CallTimer(1f, 0.25f, n => calls.Add((n, host.Time.FrameCount)), () => done = true);
        Assert.Equal(new[] { 1 }, calls.Select(c => c.Count));
        host.Step(2);
        Assert.Equal(new[] { 1, 2 }, calls.Select(c => c.Count));
        host.Time.MaximumDeltaTime = 1f;
        host.FrameSeconds = 0.5;
        host.Step();
        Assert.Equal(new[] { 1, 2, 3, 4 }, calls.Select(c => c.Count));
        Assert.Equal(calls[2].Frame, calls[3].Frame);
        host.FrameSeconds = 0.125;
        host.Step(2);
        Assert.True(done);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, calls.Select(c => c.Count));
    }

    [Fact]
    public void CallTimerRealtime_RunsAtTimeScaleZero_AndSkipsCountsPassedWithinOneFrame()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe(frameSeconds: 0.125);
        host.Time.TimeScale = 0;
        host.Step();
        var counts = new List<int>();
        bool done = false;
        probe.CallTimerRealtime(2f, 0.25f, counts.Add, () => done = true);
        host.Step(2);
        Assert.Equal(new[] { 1, 2 }, counts);
        host.FrameSeconds = 1.0;
        host.Step();
        Assert.Equal(new[] { 1, 2, 6 }, counts);
        host.Step();
        Assert.True(done);
        Assert.Equal(new[] { 1, 2, 6, 10 }, counts);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void TimerIntervalNotAboveZero_IsRefusedWithALogLine(float interval)
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        int calls = 0;
        var h1 = probe.CallTimer(1f, interval, _ => calls++);
        var h2 = probe.CallTimerRealtime(1f, interval, _ => calls++);
        Assert.True(h1.IsFinished);
        Assert.True(h2.IsFinished);
        Assert.Equal(0, calls);
        Assert.True(host.Log.Contains("CallTimer refused"));
        Assert.True(host.Log.Contains("CallTimerRealtime refused"));
    }

    [Fact]
    public void WaitForSeconds_BothForms_AndRealTimeSeconds_ReportAsTheyShould()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe(frameSeconds: 0.125);
        bool plain = false, reported = false, real = false;
        var ts = new List<float>();
        var rs = new List<float>();
        probe.CallWaitForSeconds(0.25f, () => plain = true);
        probe.CallWaitForSeconds(0.25f, ts.Add, () => reported = true);
        probe.CallWaitForRealTimeSeconds(0.3f, rs.Add, () => real = true);
        Assert.Equal(new[] { 0f }, ts);
        Assert.Equal(new[] { 0f }, rs);
        host.Step(2);
        Assert.True(plain);
        Assert.True(reported);
        Assert.Equal(new[] { 0f, 0.125f, 0.25f }, ts);
        Assert.False(real);
        host.Step();
        Assert.True(real);
        Assert.Equal(new[] { 0f, 0.125f, 0.25f, 0.3f }, rs);
    }

    [Fact]
    public void FixedStepWaits_CountPhysicsSteps()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        host.Time.FixedDeltaTime = 1f / 60f;
        bool zero = false, one = false, two = false;
        probe.CallWaitForFixedUpdate(0, () => zero = true);
        probe.CallWaitForOneFixedUpdate(() => one = true);
        probe.CallWaitForFixedUpdate(2, () => two = true);
        Assert.True(zero);
        Assert.False(one);
        Assert.True(host.RunUntil(() => one, 5));
        Assert.False(two);
        Assert.True(host.RunUntil(() => two, 5));
    }

    [Fact]
    public void Stopping_RunsNoCallback_IsIdempotent_AndAcceptsAMissingHandle()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        bool called = false;
        var h = probe.CallLerp(0.1f, _ => { }, () => called = true);
        probe.SafeStopRoutine(h);
        probe.SafeStopRoutine(h);
        probe.SafeStopRoutine(null);
        host.StepSeconds(0.5);
        Assert.False(called);
        Assert.True(h.WasStopped);
    }

    [Fact]
    public void DeactivatingTheOwner_KillsItsRoutines_AndReactivationDoesNotResumeThem()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        int ticks = 0;
        bool done = false;
        probe.CallLerp(0.5f, _ => ticks++, () => done = true);
        host.Step(3);
        probe.GameObject.SetActive(false);
        int seen = ticks;
        host.Step(3);
        probe.GameObject.SetActive(true);
        host.StepSeconds(1);
        Assert.Equal(seen, ticks);
        Assert.False(done);
    }
}
