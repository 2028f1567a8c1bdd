/*
 * Pins down when routines advance, what their waits depend on and what ends them. Live supplies a
 * host and a live Owner component, and Steps is the usual routine body: it writes a journal entry
 * with the frame number before each wait and one more at the end. Tests start it on the owner,
 * step the host and compare the journal, so an entry's position and frame number show exactly when
 * the routine ran. A routine runs its first part inside the StartRoutine call, which is why
 * journals hold one entry before the host steps.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;

namespace Zefrin.Engine.Tests.Routines;

public class RoutineTests
{
    /// <summary>
    /// Owns the routines under test and keeps their journal, which outlives the routines
    /// themselves.
    /// </summary>
    private sealed class Owner : Component
    {
        public readonly List<string> Journal = new();
    }

    private static (HeadlessHost Host, Owner Owner) Live()
    {
        var host = new HeadlessHost();
        var owner = new Owner();
        // The owner is created outside the callback so that it can be returned; it becomes live
        // only when the Step below carries out the load.
        host.Scenes.Register("R", s => s.Add(new GameObject("o") { Components = { owner } }));
        host.Scenes.LoadSceneAsync("R");
        host.Step();
        return (host, owner);
    }

    /// <summary>
    /// With n steps a full run leaves n + 1 entries. The wait comes from a function called at each
    /// step, so waits are made at the moment they begin and no wait object is used twice.
    /// </summary>
    private static IEnumerator<Wait> Steps(Owner o, string name, Func<Wait> wait, int steps = 3)
    {
        for (int i = 0; i < steps; i++)
        {
            o.Journal.Add($"{name}{i}@{o.Host!.Time.FrameCount}");
            yield return wait();
        }
        o.Journal.Add($"{name}end@{o.Host!.Time.FrameCount}");
    }

    [Fact]
    public void First_step_runs_inside_the_call_and_the_next_in_the_following_frame()
    {
        var (host, o) = Live();
        // Read before the start, because the first entry must bear this very frame.
        long n = host.Time.FrameCount;
        o.StartRoutine(Steps(o, "a", () => Wait.NextFrame, 1));
        Assert.Equal(new[] { $"a0@{n}" }, o.Journal);
        host.Step();
        Assert.Equal(new[] { $"a0@{n}", $"aend@{n + 1}" }, o.Journal);
    }

    [Fact]
    public void A_routine_started_by_a_routine_first_steps_inside_and_next_in_the_following_frame()
    {
        var (host, o) = Live();
        IEnumerator<Wait> Outer()
        {
            yield return Wait.NextFrame;
            o.StartRoutine(Steps(o, "inner", () => Wait.NextFrame, 1));
        }
        o.StartRoutine(Outer());
        long n = host.Time.FrameCount;
        host.Step();
        // The inner routine started in the middle of frame n + 1 and isn't advanced a second time
        // in it; its end comes in n + 2.
        Assert.Equal(new[] { $"inner0@{n + 1}" }, o.Journal);
        host.Step();
        Assert.Equal($"innerend@{n + 2}", o.Journal[^1]);
    }

    /// <summary>
    /// The number is how many journal entries follow the first one within ten frames.
    /// </summary>
    public static TheoryData<string, int> TimeScaleZero => new()
    {
        { "frame", 3 },        // frame waits count frames whatever the time scale
        { "seconds", 0 },      // game-time waits stand still
        { "real", 3 },         // real-time waits do not
    };

    [Theory]
    [MemberData(nameof(TimeScaleZero))]
    public void Waits_at_time_scale_zero(string kind, int stepsAfterStart)
    {
        var (host, o) = Live();
        host.Time.TimeScale = 0f;
        host.Step();
        Func<Wait> wait = kind switch
        {
            "frame" => () => Wait.NextFrame,
            "seconds" => () => Wait.Seconds(0.01),
            _ => () => Wait.RealSeconds(0.01),
        };
        o.StartRoutine(Steps(o, "w", wait, 3));
        // Ten frames leave room for three short waits. A routine that advances leaves w0, w1, w2
        // and wend, which is 1 + 3; one that stands still leaves only w0.
        host.Step(10);
        Assert.Equal(1 + stepsAfterStart, o.Journal.Count);
    }

    [Fact]
    public void Zero_and_negative_seconds_finish_at_the_next_step_even_at_time_scale_zero()
    {
        var (host, o) = Live();
        host.Time.TimeScale = 0f;
        host.Step();
        // A wait that is already over needs no game time to pass, so one frame leads from z0 to
        // zend despite the frozen clock.
        o.StartRoutine(Steps(o, "z", () => Wait.Seconds(-1), 1));
        host.Step();
        Assert.Equal(2, o.Journal.Count);
    }

    [Fact]
    public void Stopping_is_idempotent_and_a_stopped_routine_never_runs_again()
    {
        var (host, o) = Live();
        var h = o.StartRoutine(Steps(o, "s", () => Wait.NextFrame, 5));
        h.Stop();
        // Stopping again, stopping through the owner and stopping null must all pass without an
        // exception.
        h.Stop();
        o.StopRoutine(h);
        o.StopRoutine(null);
        host.Step(5);
        // Only s0, written inside the StartRoutine call.
        Assert.Single(o.Journal);
        Assert.True(h.IsFinished);
        Assert.True(h.WasStopped);
    }

    [Fact]
    public void Deactivating_the_owner_kills_its_routines_and_reactivation_does_not_resume_them()
    {
        var (host, o) = Live();
        var h = o.StartRoutine(Steps(o, "d", () => Wait.NextFrame, 5));
        host.Step();
        o.GameObject.SetActive(false);
        // The routine is stopped inside the SetActive call, without waiting for a frame.
        Assert.True(h.WasStopped);
        o.GameObject.SetActive(true);
        host.Step(5);
        // d0 from the start and d1 from the single step; the five later frames add nothing.
        Assert.Equal(2, o.Journal.Count);

        o.Enabled = false;
        // A disabled owner still gets a handle back, not null, but it is already finished and the
        // body didn't run even its first part.
        var inert = o.StartRoutine(Steps(o, "x", () => Wait.NextFrame));
        Assert.True(inert.IsFinished);
        Assert.Equal(2, o.Journal.Count);
        Assert.True(host.Log.Contains("Routine not started"));
    }

    [Fact]
    public void An_exception_ends_that_routine_only_and_is_logged()
    {
        var (host, o) = Live();
        IEnumerator<Wait> Bad()
        {
            yield return Wait.NextFrame;
            throw new InvalidOperationException("boom");
        }
        // Started before "good", so the exception is thrown while the other routine still has its
        // turn to come in that frame.
        var bad = o.StartRoutine(Bad());
        var good = o.StartRoutine(Steps(o, "g", () => Wait.NextFrame, 3));
        host.Step(5);
        Assert.True(bad.IsFinished);
        // g0, g1, g2 and gend: the neighbour ran its full course.
        Assert.Equal(4, o.Journal.Count);
        Assert.True(host.Log.Contains("boom"));
        Assert.True(good.IsFinished);
    }

    [Fact]
    public void Wait_until_and_wait_for_another_routine()
    {
        var (host, o) = Live();
        bool open = false;
        var first = o.StartRoutine(Steps(o, "u", () => Wait.Until(() => open), 1));
        IEnumerator<Wait> After()
        {
            // Waits on a handle, so this routine goes on only after the first has finished.
            yield return Wait.For(first);
            o.Journal.Add("after");
        }
        o.StartRoutine(After());
        host.Step(3);
        Assert.Single(o.Journal);
        open = true;
        // One frame releases the whole chain: the first routine sees the condition and ends, and
        // the one waiting for it continues in the same frame.
        host.Step();
        Assert.Equal("after", o.Journal[^1]);
    }
}
