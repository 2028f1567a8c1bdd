using System.Numerics;

namespace Zefrin.Game.Framework;

/// <summary>Turns its object's world rotation towards a target rotation, always the short way round.</summary>
public sealed class RotateTo : SomethingTo
{
    public Quaternion fromQuaternion = Quaternion.Identity;
    public Quaternion targetQuaternion = Quaternion.Identity;

    public void ChangeRotation(Quaternion targetQuaternion, float interval, EasingType easingType = EasingType.Linear) =>
        ChangeRotation(targetQuaternion, interval, null, easingType);

    public void ChangeRotation(Quaternion targetQuaternion, float interval, Action? callback, EasingType easingType = EasingType.Linear)
    {
        fromQuaternion = Transform.Rotation;
        // q and −q are the same rotation; interpolating towards the one on the near side keeps the turn under 180°.
        this.targetQuaternion = Quaternion.Dot(fromQuaternion, targetQuaternion) < 0 ? Quaternion.Negate(targetQuaternion) : targetQuaternion;
        Begin(Apply, interval, callback, easingType);
    }

    private void Apply(float p)
    {
        p = Math.Clamp(p, 0f, 1f);
        var q = new Quaternion(
            fromQuaternion.X + (targetQuaternion.X - fromQuaternion.X) * p,
            fromQuaternion.Y + (targetQuaternion.Y - fromQuaternion.Y) * p,
            fromQuaternion.Z + (targetQuaternion.Z - fromQuaternion.Z) * p,
            fromQuaternion.W + (targetQuaternion.W - fromQuaternion.W) * p);
        Transform.Rotation = q.LengthSquared() > 0 ? Quaternion.Normalize(q) : targetQuaternion;
    }
}
