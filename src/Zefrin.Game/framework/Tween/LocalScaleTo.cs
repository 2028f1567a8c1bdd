/*
 * Tweens the object's local scale: the shorter overloads fill in the current scale or a null
 * callback and end in the longest one, which stores both ends and hands Apply to the base class's
 * Begin, whose Update then calls it once per frame.
 */
using System.Numerics;

namespace Zefrin.Game.Framework;

/// <summary>Scales its object (relative to the parent) from one scale to another.</summary>
public sealed class LocalScaleTo : SomethingTo
{
    public Vector3 fromLocalScale = Vector3.One;
    public Vector3 targetLocalScale = Vector3.One;

    public void ChangeLocalScale(Vector3 targetLocalScale, float interval, EasingType easingType = EasingType.Linear) =>
        ChangeLocalScale(Transform.LocalScale, targetLocalScale, interval, null, easingType);

    public void ChangeLocalScale(Vector3 targetLocalScale, float interval, Action? callback, EasingType easingType = EasingType.Linear) =>
        ChangeLocalScale(Transform.LocalScale, targetLocalScale, interval, callback, easingType);

    public void ChangeLocalScale(Vector3 fromLocalScale, Vector3 targetLocalScale, float interval, EasingType easingType = EasingType.Linear) =>
        ChangeLocalScale(fromLocalScale, targetLocalScale, interval, null, easingType);

    public void ChangeLocalScale(Vector3 fromLocalScale, Vector3 targetLocalScale, float interval, Action? callback, EasingType easingType = EasingType.Linear)
    {
        this.fromLocalScale = fromLocalScale;
        this.targetLocalScale = targetLocalScale;
        // Begin applies nothing, so the object keeps its present scale until the next Update, even
        // when fromLocalScale differs from it.
        Begin(Apply, interval, callback, easingType);
    }

    /// <summary>
    /// From 1 to 3 at progress 0.25, Linear gives 1.5, while Smooth passes p = 0.15625 and gives
    /// 1.3125.
    /// </summary>
    private void Apply(float p) => Transform.LocalScale = Vector3.Lerp(fromLocalScale, targetLocalScale, Math.Clamp(p, 0f, 1f));
}
