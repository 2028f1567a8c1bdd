/*
 * Pins down when the routine helpers on a component run their actions and callbacks: frame waits,
 * lerps, timers, waits in seconds and waits on physics steps. Each test takes a host and a probe
 * component from FrameworkFixture.HostWithProbe, starts routines on the probe and then steps the
 * host by hand, so it controls how much time has passed. Time scale and frame length are changed
 * to tell game time from real time. A callback belongs to a routine that finishes: stopping it or
 * deactivating its owner drops the callback.
 */
using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Tests.Framework;

public class RoutineExtensionsTests
{
    [Fact]
    public void Frame_waits_zero_runs_inside_the_call_one_frame_never_and_they_count_frames_at_time_scale_zero()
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
        // One frame has already passed, so two more complete the wait of three. Time scale is
        // still zero, which shows that frames are counted and not game time.
        host.Step(2);
        Assert.True(third);
    }

    public enum LerpKind { Game, Smooth, Real }

    /// <summary>
    /// Lets one test body run against all three lerps, which must keep the same contract for first
    /// value, last value and callback.
    /// </summary>
    private static RoutineHandle StartLerp(Probe p, LerpKind kind, float duration, Action<float> act, Action callback) => kind switch
    {
        LerpKind.Game => p.CallLerp(duration, act, callback),
        LerpKind.Smooth => p.CallLerpSmooth(duration, act, callback),
        _ => p.CallLerpRealtime(duration, act, callback),
    };

    /// <summary>
    /// 0.1 and 1/7 have no exact binary form, so adding up frame times cannot be relied on to land
    /// on 1; the last report has to be set to exactly 1.
    /// </summary>
    [Theory]
    [InlineData(LerpKind.Game, 0.5f)]
    [InlineData(LerpKind.Smooth, 0.5f)]
    [InlineData(LerpKind.Real, 0.5f)]
    [InlineData(LerpKind.Game, 0.1f)]
    [InlineData(LerpKind.Real, 1f / 7f)]
    public void Every_lerp_reports_exactly_zero_first_and_exactly_one_last_with_the_callback_in_that_frame(LerpKind kind, float duration)
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        var seen = new List<(float T, long Frame)>();
        long callbackFrame = -1;
        int callbacks = 0;
        StartLerp(probe, kind, duration, t => seen.Add((t, host.Time.FrameCount)), () => { callbacks++; callbackFrame = host.Time.FrameCount; });
        // No step has run yet, so the zero must be reported inside the starting call.
        Assert.Equal(0f, seen[0].T);
        // The extra 0.2 s leaves frames after the end, in which a second callback or a late report
        // would show up.
        host.StepSeconds(duration + 0.2);
        Assert.Equal(1, callbacks);
        Assert.Equal(1f, seen[^1].T);
        Assert.Equal(seen[^1].Frame, callbackFrame);
        // InRange includes its bounds, so the upper one lies just under 1 to keep an early 1 out
        // of the middle values.
        Assert.All(seen.Skip(1).SkipLast(1), s => Assert.InRange(s.T, 0f, 1f - 1e-7f));
        Assert.Single(seen, s => s.T == 1f);
    }

    [Theory]
    [InlineData(LerpKind.Game)]
    [InlineData(LerpKind.Smooth)]
    [InlineData(LerpKind.Real)]
    public void Zero_or_negative_durations_under_time_scale_zero_finish_at_the_next_step_without_na_n(LerpKind kind)
    {
        // With no game time passing, elapsed over duration would be 0/0, which is NaN. A NaN
        // duration also fails every ordered comparison, so a plain "duration <= 0" test would not
        // catch it.
        foreach (var duration in new[] { 0f, -1f, float.NaN })
        {
            var (host, probe) = FrameworkFixture.HostWithProbe();
            host.Time.TimeScale = 0;
            // A frame passes at scale zero first, so the lerp starts in a frame that already has
            // no game time.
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
    public void Game_time_lerp_stands_still_at_time_scale_zero_while_realtime_finishes_on_time()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        host.Time.TimeScale = 0;
        host.Step();
        bool game = false, real = false;
        // Starts at -1 so that the final 0 proves the lerp did report its start and then went no
        // further.
        float lastGame = -1;
        probe.CallLerp(0.5f, t => lastGame = t, () => game = true);
        probe.CallLerpRealtime(0.5f, _ => { }, () => real = true);
        host.StepSeconds(0.5);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(0f, lastGame);
    }

    [Fact]
    public void CallTimer_calls_one_at_once_then_once_per_interval_and_twice_in_one_long_frame()
    {
        // Frames of 1/8 s are exact in binary, so the quarter-second boundaries fall exactly on frames.
        var (host, probe) = FrameworkFixture.HostWithProbe(frameSeconds: 0.125);
        var calls = new List<(int Count, long Frame)>();
        bool done = false;
        // Counts start at 1 and include both ends: 1 s at 0.25 s gives five calls, at 0, 0.25,
        // 0.5, 0.75 and 1.
        probe.CallTimer(1f, 0.25f, n => calls.Add((n, host.Time.FrameCount)), () => done = true);
        Assert.Equal(new[] { 1 }, calls.Select(c => c.Count));
        host.Step(2);
        Assert.Equal(new[] { 1, 2 }, calls.Select(c => c.Count));
        // The cap on a frame's delta is raised so that the coming half-second frame counts in
        // full.
        host.Time.MaximumDeltaTime = 1f;
        host.FrameSeconds = 0.5;
        // Time goes from 0.25 to 0.75 s in one frame, crossing 0.5 and 0.75, so counts 3 and 4
        // both come in it.
        host.Step();
        Assert.Equal(new[] { 1, 2, 3, 4 }, calls.Select(c => c.Count));
        Assert.Equal(calls[2].Frame, calls[3].Frame);
        host.FrameSeconds = 0.125;
        host.Step(2);
        Assert.True(done);
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, calls.Select(c => c.Count));
    }

    [Fact]
    public void CallTimerRealtime_runs_at_time_scale_zero_and_skips_counts_passed_within_one_frame()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe(frameSeconds: 0.125);
        host.Time.TimeScale = 0;
        host.Step();
        var counts = new List<int>();
        bool done = false;
        // The count is worked out from elapsed real time as elapsed / interval + 1, and reported
        // once a frame. After 0.25 s it is 2; a 1 s frame brings 1.25 s and 6, passing over 3 to
        // 5. The last frame reaches 2.25 s and reports 10: elapsed time is not clipped to the 2 s
        // duration, which would give 9.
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

    /// <summary>
    /// A refused timer makes not even its immediate first call, and returns a finished handle
    /// rather than null, so callers can keep using the result. NaN is refused too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.5f)]
    [InlineData(float.NaN)]
    public void Timer_interval_not_above_zero_is_refused_with_a_log_line(float interval)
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
    public void Wait_for_seconds_both_forms_and_real_time_seconds_report_as_they_should()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe(frameSeconds: 0.125);
        bool plain = false, reported = false, real = false;
        var ts = new List<float>();
        var rs = new List<float>();
        probe.CallWaitForSeconds(0.25f, () => plain = true);
        probe.CallWaitForSeconds(0.25f, ts.Add, () => reported = true);
        // These waits report elapsed seconds, not progress from 0 to 1. Frames end at 0.125, 0.25
        // and 0.375 s, so this one finishes in the third, and its last report is clipped to 0.3.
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
    public void Fixed_step_waits_count_physics_steps()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        host.Time.FixedDeltaTime = 1f / 60f;
        bool zero = false, one = false, two = false;
        probe.CallWaitForFixedUpdate(0, () => zero = true);
        probe.CallWaitForOneFixedUpdate(() => one = true);
        probe.CallWaitForFixedUpdate(2, () => two = true);
        Assert.True(zero);
        Assert.False(one);
        // Physics steps need not line up with frames, so the test runs until the flag is set,
        // within a limit, instead of counting steps. The wait for two must still be open when the
        // wait for one ends.
        Assert.True(host.RunUntil(() => one, 5));
        Assert.False(two);
        Assert.True(host.RunUntil(() => two, 5));
    }

    [Fact]
    public void Stopping_runs_no_callback_is_idempotent_and_accepts_a_missing_handle()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        bool called = false;
        var h = probe.CallLerp(0.1f, _ => { }, () => called = true);
        // A second stop and a null handle must both pass quietly, so callers need not track
        // whether a routine is still running.
        probe.SafeStopRoutine(h);
        probe.SafeStopRoutine(h);
        probe.SafeStopRoutine(null);
        host.StepSeconds(0.5);
        Assert.False(called);
        Assert.True(h.WasStopped);
    }

    [Fact]
    public void Deactivating_the_owner_kills_its_routines_and_reactivation_does_not_resume_them()
    {
        var (host, probe) = FrameworkFixture.HostWithProbe();
        int ticks = 0;
        bool done = false;
        probe.CallLerp(0.5f, _ => ticks++, () => done = true);
        host.Step(3);
        probe.GameObject.SetActive(false);
        // Taken right after deactivation; the count must still be the same after reactivation and
        // a full second, twice what the lerp needed.
        int seen = ticks;
        host.Step(3);
        probe.GameObject.SetActive(true);
        host.StepSeconds(1);
        Assert.Equal(seen, ticks);
        Assert.False(done);
    }
}
