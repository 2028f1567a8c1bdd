using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Tints every sprite below its object (the object's own sprite not included), at once or with a fade. At most
/// one fade runs: a new change stops the previous fade where it stands (its callback is not called) and starts
/// from the colours the sprites have then.
/// </summary>
public sealed class SpriteColorChanger : Component
{
    private RoutineHandle? fadeRoutine;
    private readonly List<(SpriteRenderer Renderer, Color Start)> fading = new();

    public void ChangeColor(Color color)
    {
        StopFade();
        Transform.FindAllChildrensComponent<SpriteRenderer>(r => r.Color = color);
    }

    public void ChangeColorFade(Color color, float duration) => ChangeColorFade(color, duration, ActionExtensions.EmptyAction);

    /// <summary>Fades every sprite below from its own colour to <paramref name="color"/>; then <paramref name="callback"/>.</summary>
    public void ChangeColorFade(Color color, float duration, Action callback)
    {
        StopFade();
        callback ??= ActionExtensions.EmptyAction;
        fading.Clear();
        Transform.FindAllChildrensComponent<SpriteRenderer>(r => fading.Add((r, r.Color)));
        void Apply(float t)
        {
            t = Math.Clamp(t, 0f, 1f);
            foreach (var (r, start) in fading)
                if (!r.IsDestroyed) r.Color = Color.Lerp(start, color, t);
        }
        if (!IsActiveAndEnabled)
        {
            // Nothing would step the fade: the colours land at their end and the caller still hears of it.
            Apply(1f);
            callback();
            return;
        }
        fadeRoutine = this.CallLerp(duration, Apply, callback);
    }

    private void StopFade()
    {
        this.SafeStopRoutine(fadeRoutine);
        fadeRoutine = null;
    }
}
