/*
 * Tweens the object between two fixed world points: the overloads meet in the longest one, which
 * stores the points and calls Begin, and the base Update then drives Apply each frame until the
 * target is set and the callback runs.
 */
using System.Numerics;

namespace Zefrin.Game.Framework;

/// <summary>Moves its object's world position from one point to another.</summary>
public sealed class MoveTo : SomethingTo
{
    public Vector3 fromPosition;
    public Vector3 targetPosition;
    /// <summary>
    /// Zero until Awake has run; tweens neither read nor change it.
    /// </summary>
    public Vector3 initializePosition;

    /// <summary>The world position the object had when this component woke.</summary>
    public Vector3 InitializePosition => initializePosition;

    protected override void Awake() => initializePosition = Transform.Position;

    /// <summary>
    /// The start is read once, at the call, so a call during a running move continues from where
    /// the object is now and drops the earlier callback.
    /// </summary>
    public void ChangePosition(Vector3 targetPosition, float interval, EasingType easingType = EasingType.Linear) =>
        ChangePosition(Transform.Position, targetPosition, interval, null, easingType);

    public void ChangePosition(Vector3 fromPosition, Vector3 targetPosition, float interval, EasingType easingType = EasingType.Linear) =>
        ChangePosition(fromPosition, targetPosition, interval, null, easingType);

    public void ChangePosition(Vector3 targetPosition, float interval, Action? callback, EasingType easingType = EasingType.Linear) =>
        ChangePosition(Transform.Position, targetPosition, interval, callback, easingType);

    public void ChangePosition(Vector3 fromPosition, Vector3 targetPosition, float interval, Action? callback, EasingType easingType = EasingType.Linear)
    {
        this.fromPosition = fromPosition;
        this.targetPosition = targetPosition;
        Begin(Apply, interval, callback, easingType);
    }

    /// <summary>
    /// Reads both fields on each update, so changing targetPosition in mid-tween redirects the
    /// running move.
    /// </summary>
    private void Apply(float p) => Transform.Position = Vector3.Lerp(fromPosition, targetPosition, Math.Clamp(p, 0f, 1f));
}
