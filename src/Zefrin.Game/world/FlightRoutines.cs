using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;

namespace Zefrin.Game.World;

/// <summary>The flight's timed steps: a lerp over game time and a wait, owned by (and dying with) a component.</summary>
internal static class FlightRoutines
{
    /// <summary>0 → 1 → 0 over each 2 units of <paramref name="x"/>.</summary>
    public static float PingPong(float x)
    {
        x %= 2f;
        if (x < 0f) x += 2f;
        return x <= 1f ? x : 2f - x;
    }

    /// <summary>Calls f(0) now, then f(t) each frame with t growing by engine frame time / duration, and finally f(1).</summary>
    public static RoutineHandle Lerp(Component owner, float duration, Action<float> f, Action? completed = null)
    {
        if (!owner.IsActiveAndEnabled) return RoutineHandle.Inert;
        return owner.StartRoutine(LerpRoutine(owner, duration, f, completed));
    }

    /// <summary>Calls <paramref name="f"/> after <paramref name="seconds"/> of game time (at once for 0 or less).</summary>
    public static RoutineHandle WaitForSeconds(Component owner, float seconds, Action f)
    {
        if (!owner.IsActiveAndEnabled) return RoutineHandle.Inert;
        return owner.StartRoutine(WaitRoutine(seconds, f));
    }

    private static IEnumerator<Wait> LerpRoutine(Component owner, float duration, Action<float> f, Action? completed)
    {
        f(0f);
        if (duration > 0f && float.IsFinite(duration))
        {
            float t = 0f;
            while (true)
            {
                yield return Wait.NextFrame;
                t += owner.Host!.Time.DeltaTime / duration;
                if (t >= 1f) break;
                f(t);
            }
        }
        f(1f);
        completed?.Invoke();
    }

    private static IEnumerator<Wait> WaitRoutine(float seconds, Action f)
    {
        yield return Wait.Seconds(MathF.Max(0f, seconds));
        f();
    }
}
