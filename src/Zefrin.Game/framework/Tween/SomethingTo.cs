using Zefrin.Engine.Objects;

namespace Zefrin.Game.Framework;

/// <summary>
/// Base of the tween components: drives a progress 0..1 over an interval of game time once per frame and hands
/// it to the kind's <see cref="update"/>; the last update applies exactly the target and is followed by the
/// callback in the same frame. A disabled or inactive object pauses the tween where it is.
/// </summary>
public abstract class SomethingTo : Component
{
    /// <summary>Progress of the running tween; 1 means idle.</summary>
    public float lerp = 1f;

    /// <summary>Progress per second (1 ÷ interval); infinite for an interval of 0.</summary>
    public float speed = 1f;

    protected Action<float> update = ActionExtensions.EmptyActionFloat;
    protected Action callback = ActionExtensions.EmptyAction;

    /// <summary>True while a tween runs.</summary>
    public bool IsRunning => lerp < 1f;

    /// <summary>
    /// Starts a tween; nothing is applied yet. A tween begun while another runs replaces it (its callback is dropped).
    /// An interval of 0 or less finishes at the next frame, even while the time scale is 0.
    /// </summary>
    protected void Begin(Action<float> update, float interval, Action? callback, EasingType easingType)
    {
        this.update = easingType == EasingType.Smooth ? p => update(FloatExtentions.SmoothStep01(p)) : update;
        this.callback = callback ?? ActionExtensions.EmptyAction;
        lerp = 0f;
        speed = interval > 0 ? 1f / interval : float.PositiveInfinity;
    }

    /// <summary>Halts the tween where it is: no final update, no callback.</summary>
    public void Stop() => lerp = 1f;

    protected override void Update()
    {
        if (!(lerp < 1f)) return;
        // An infinite speed times a zero frame time would be NaN: a zero interval simply ends now.
        lerp = float.IsPositiveInfinity(speed) ? 1f : lerp + Time.DeltaTime * speed;
        if (!(lerp < 1f))
        {
            lerp = 1f;
            var done = callback;
            callback = ActionExtensions.EmptyAction;
            update(1f);
            done();
        }
        else
        {
            update(lerp);
        }
    }
}
