using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Framework;

/// <summary>Turns its object about the depth axis by an angle relative to the rotation it had when the turn began.</summary>
public sealed class RotateToZ : SomethingTo
{
    public Quaternion fromQuaternion = Quaternion.Identity;
    /// <summary>Degrees; positive turns counter-clockwise on screen.</summary>
    public float targetAngle;

    public void ChangeRotation(float targetAngle, float interval, EasingType easingType = EasingType.Linear) =>
        ChangeRotation(targetAngle, interval, null, easingType);

    public void ChangeRotation(float targetAngle, float interval, Action? callback, EasingType easingType = EasingType.Linear)
    {
        fromQuaternion = Transform.Rotation;
        this.targetAngle = targetAngle;
        Begin(Apply, interval, callback, easingType);
    }

    private void Apply(float p) =>
        Transform.Rotation = fromQuaternion * MathUtil.RotationZ(targetAngle * Math.Clamp(p, 0f, 1f));
}
