using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.Timing;

namespace Zefrin.Game.Framework;

/// <summary>
/// Timed routines started on a component: delayed calls, frame and physics-step waits, interpolations and
/// repeated calls. Each belongs to the component that runs it and dies when that component is disabled or
/// destroyed. The first step runs inside the starting call; later steps run once per frame.
///
/// Game-time routines stand still while the time scale is 0; frame waits and real-time routines do not.
/// A zero, negative or NaN duration finishes at the next step whatever the time scale.
/// </summary>
public static class ComponentExtensions
{
    /// <summary><paramref name="act"/> in the next frame (never inside this call).</summary>
    public static RoutineHandle CallWaitForOneFrame(this Component c, Action act) => c.StartRoutine(Frames(1, act));

    /// <summary><paramref name="act"/> after <paramref name="frameCount"/> frames; with 0 (or less), at once inside this call.</summary>
    public static RoutineHandle CallWaitForFrame(this Component c, int frameCount, Action act) => c.StartRoutine(Frames(frameCount, act));

    /// <summary><paramref name="act"/> after the next physics step.</summary>
    public static RoutineHandle CallWaitForOneFixedUpdate(this Component c, Action act) => c.StartRoutine(FixedSteps(1, act));

    /// <summary><paramref name="act"/> after <paramref name="frameCount"/> physics steps; with 0, at once.</summary>
    public static RoutineHandle CallWaitForFixedUpdate(this Component c, int frameCount, Action act) => c.StartRoutine(FixedSteps(frameCount, act));

    /// <summary><paramref name="act"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public static RoutineHandle CallWaitForSeconds(this Component c, float seconds, Action act) => c.StartRoutine(Seconds(seconds, act));

    /// <summary>
    /// <paramref name="act"/>(0) at once; each frame the game frame time is added to t and <paramref name="act"/>(t)
    /// is called; after a call with t ≥ <paramref name="seconds"/>, <paramref name="callback"/>.
    /// </summary>
    public static RoutineHandle CallWaitForSeconds(this Component c, float seconds, Action<float> act, Action? callback = null) =>
        c.StartRoutine(SecondsReporting(c, seconds, act, callback ?? ActionExtensions.EmptyAction));

    /// <summary><paramref name="callback"/> once <paramref name="seconds"/> of real time have passed.</summary>
    public static RoutineHandle CallWaitForRealTimeSeconds(this Component c, float seconds, Action callback) =>
        c.StartRoutine(RealSecondsReporting(c, seconds, ActionExtensions.EmptyActionFloat, callback));

    /// <summary>
    /// <paramref name="act"/>(0) at once, then each frame <paramref name="act"/>(elapsed real seconds); when the elapsed
    /// time reaches <paramref name="seconds"/>, <paramref name="act"/>(seconds) exactly, then <paramref name="callback"/>.
    /// </summary>
    public static RoutineHandle CallWaitForRealTimeSeconds(this Component c, float seconds, Action<float> act, Action? callback = null) =>
        c.StartRoutine(RealSecondsReporting(c, seconds, act, callback ?? ActionExtensions.EmptyAction));

    /// <summary>Reports progress 0..1 over <paramref name="duration"/> seconds of game time: exactly 0 first, exactly 1 last, then the callback in the same frame.</summary>
    public static RoutineHandle CallLerp(this Component c, float duration, Action<float> act, Action? callback = null) =>
        c.StartRoutine(Lerp(c, duration, act, callback ?? ActionExtensions.EmptyAction, LerpClock.Game));

    /// <summary>As <see cref="CallLerp"/>, advanced by the smoothed game frame time.</summary>
    public static RoutineHandle CallLerpSmooth(this Component c, float duration, Action<float> act, Action? callback = null) =>
        c.StartRoutine(Lerp(c, duration, act, callback ?? ActionExtensions.EmptyAction, LerpClock.Smooth));

    /// <summary>As <see cref="CallLerp"/>, in real time (runs on while the time scale is 0).</summary>
    public static RoutineHandle CallLerpRealtime(this Component c, float duration, Action<float> act, Action? callback = null) =>
        c.StartRoutine(Lerp(c, duration, act, callback ?? ActionExtensions.EmptyAction, LerpClock.Real));

    /// <summary>
    /// <paramref name="action"/>(1) at once, then <paramref name="action"/>(2), (3), … once per <paramref name="interval"/>
    /// of game time (several calls in one frame when several intervals passed); <paramref name="callback"/> when
    /// <paramref name="seconds"/> have passed. An interval that is not above 0 is refused with a log line.
    /// </summary>
    public static RoutineHandle CallTimer(this Component c, float seconds, float interval, Action<int> action, Action? callback = null)
    {
        if (!(interval > 0)) return RefuseTimer(c, nameof(CallTimer), interval);
        return c.StartRoutine(Timer(c, seconds, interval, action, callback ?? ActionExtensions.EmptyAction));
    }

    /// <summary>
    /// <paramref name="action"/>(1) at once, then <paramref name="action"/>(k + 1) whenever the whole number k of intervals
    /// in the elapsed real time changes (counts skipped within one frame are not reported); <paramref name="callback"/>
    /// when <paramref name="seconds"/> of real time have passed. An interval that is not above 0 is refused with a log line.
    /// </summary>
    public static RoutineHandle CallTimerRealtime(this Component c, float seconds, float interval, Action<int> action, Action? callback = null)
    {
        if (!(interval > 0)) return RefuseTimer(c, nameof(CallTimerRealtime), interval);
        return c.StartRoutine(TimerRealtime(c, seconds, interval, action, callback ?? ActionExtensions.EmptyAction));
    }

    /// <summary>Stops the routine if there is one; a missing handle is ignored, and stopping twice is harmless.</summary>
    public static void SafeStopRoutine(this Component c, RoutineHandle? handle) => handle?.Stop();

    private static RoutineHandle RefuseTimer(Component c, string name, float interval)
    {
        c.Host?.Log.Error(
            FormattableString.Invariant($"{name} refused on '{c.GameObject?.Name}': the interval must be above 0, was {interval}."));
        return RoutineHandle.Inert;
    }

    private static FrameTime TimeOf(Component c) => c.Host!.Time;

    private static IEnumerator<Wait> Frames(int frames, Action act)
    {
        for (int i = 0; i < frames; i++) yield return Wait.NextFrame;
        act();
    }

    private static IEnumerator<Wait> FixedSteps(int steps, Action act)
    {
        for (int i = 0; i < steps; i++) yield return Wait.FixedStep;
        act();
    }

    private static IEnumerator<Wait> Seconds(float seconds, Action act)
    {
        yield return Wait.Seconds(float.IsNaN(seconds) ? 0 : Math.Max(0, seconds));
        act();
    }

    private static IEnumerator<Wait> SecondsReporting(Component c, float seconds, Action<float> act, Action callback)
    {
        var time = TimeOf(c);
        float t = 0;
        act(0);
        while (true)
        {
            yield return Wait.NextFrame;
            t += time.DeltaTime;
            act(t);
            if (!(t < seconds)) break;
        }
        callback();
    }

    private static IEnumerator<Wait> RealSecondsReporting(Component c, float seconds, Action<float> act, Action callback)
    {
        var time = TimeOf(c);
        double start = time.RealtimeSinceStartup;
        act(0);
        while (true)
        {
            yield return Wait.NextFrame;
            double elapsed = time.RealtimeSinceStartup - start;
            if (!(elapsed < seconds)) break;
            act((float)elapsed);
        }
        act(float.IsFinite(seconds) ? Math.Max(0, seconds) : 0);
        callback();
    }

    private enum LerpClock { Game, Smooth, Real }

    private static IEnumerator<Wait> Lerp(Component c, float duration, Action<float> act, Action callback, LerpClock clock)
    {
        var time = TimeOf(c);
        double start = time.RealtimeSinceStartup;
        float t = 0;
        act(0);
        while (true)
        {
            yield return Wait.NextFrame;
            if (!(duration > 0)) break;
            switch (clock)
            {
                case LerpClock.Game: t += time.DeltaTime / duration; break;
                case LerpClock.Smooth: t += time.SmoothDeltaTime / duration; break;
                default: t = (float)((time.RealtimeSinceStartup - start) / duration); break;
            }
            if (!(t < 1)) break;
            act(t);
        }
        act(1);
        callback();
    }

    private static IEnumerator<Wait> Timer(Component c, float seconds, float interval, Action<int> action, Action callback)
    {
        var time = TimeOf(c);
        float elapsed = 0, accumulator = 0;
        int count = 1;
        action(count);
        while (true)
        {
            yield return Wait.NextFrame;
            float dt = time.DeltaTime;
            elapsed += dt;
            accumulator += dt;
            while (accumulator >= interval)
            {
                count++;
                accumulator -= interval;
                action(count);
            }
            if (!(elapsed < seconds)) break;
        }
        callback();
    }

    private static IEnumerator<Wait> TimerRealtime(Component c, float seconds, float interval, Action<int> action, Action callback)
    {
        var time = TimeOf(c);
        double start = time.RealtimeSinceStartup;
        long last = 0;
        action(1);
        while (true)
        {
            yield return Wait.NextFrame;
            double elapsed = time.RealtimeSinceStartup - start;
            long k = (long)Math.Floor(elapsed / interval);
            if (k != last)
            {
                last = k;
                action((int)Math.Min(int.MaxValue, k + 1));
            }
            if (!(elapsed < seconds)) break;
        }
        callback();
    }
}
