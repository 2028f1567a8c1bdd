using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Washes every sprite below its object towards white and back, through each sprite's "Power" (0.5 the normal
/// look, 1 white): the flash that hides an area change. Every operation first stops a running fade, so
/// overlapping changes end with the last one.
/// </summary>
public sealed class BackgroundColorChanger : Component
{
    /// <summary>The normal look.</summary>
    public const float NormalPower = 0.5f;

    /// <summary>The look at the height of an area change.</summary>
    public const float ChangePower = 1f;

    private RoutineHandle? fadeRoutine;
    private readonly List<SpriteRenderer> renderers = new();
    private readonly List<float> starts = new();

    /// <summary>Whether a fade is running.</summary>
    public bool IsFading => fadeRoutine is { IsFinished: false };

    /// <summary>Sets <paramref name="power"/> on every sprite below at once.</summary>
    public void ChangeColor(float power)
    {
        StopFade();
        Collect();
        foreach (var r in renderers) r.Power = power;
    }

    /// <summary>Fades every sprite below from its own power to <paramref name="power"/>; then <paramref name="callback"/>.</summary>
    public void ChangeColorFade(float power, float duration, Action? callback = null)
    {
        StopFade();
        Collect();
        starts.Clear();
        foreach (var r in renderers) starts.Add(r.Power);
        Run(duration, t =>
        {
            for (int i = 0; i < renderers.Count; i++)
                if (!renderers[i].IsDestroyed) renderers[i].Power = starts[i] + (power - starts[i]) * t;
        }, callback ?? ActionExtensions.EmptyAction);
    }

    /// <summary>Fades every sprite below from <paramref name="from"/> to <paramref name="to"/>; then <paramref name="callback"/>.</summary>
    public void ChangeColorFade(float from, float to, float duration, Action? callback = null)
    {
        StopFade();
        Collect();
        Run(duration, t =>
        {
            float p = from + (to - from) * t;
            foreach (var r in renderers)
                if (!r.IsDestroyed) r.Power = p;
        }, callback ?? ActionExtensions.EmptyAction);
    }

    /// <summary>Stops a running fade where it stands (its callback is not called).</summary>
    public void StopFade()
    {
        this.SafeStopRoutine(fadeRoutine);
        fadeRoutine = null;
    }

    private void Run(float duration, Action<float> apply, Action callback)
    {
        if (!IsActiveAndEnabled)
        {
            // Nothing would step the fade: it lands at its end at once, and the caller still hears of it.
            apply(1f);
            callback();
            return;
        }
        fadeRoutine = this.CallLerp(duration, t => apply(Math.Clamp(t, 0f, 1f)), callback);
    }

    private void Collect()
    {
        renderers.Clear();
        GameObject.GetComponentsInChildren(renderers, includeInactive: true);
    }
}
