/*
 * Adds 3-component helpers for ground-plane angles, distance checks, axis rotations and component
 * edits. The angle methods drop the height, keeping x and z, and hand the result to the
 * 2-component TargetAngle, which sets the sign and returns 0 when either ground direction is zero.
 * The degree rotations convert and call the radian ones, and Rotate chains the degree forms. Each
 * method returns a new value and leaves its argument as it was.
 */
using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Framework;

/// <summary>Helpers on 3-component vectors. Angles in degrees unless the name says Rad.</summary>
public static class Vector3Extensions
{
    private const float Diagonal = 0.8509035f;

    /// <summary>
    /// The four diagonals are about 1.2 long, not 1, so normalize them where only the direction
    /// should count.
    /// </summary>
    public static readonly Vector3 upright = new(Diagonal, Diagonal, 0);
    public static readonly Vector3 upleft = new(-Diagonal, Diagonal, 0);
    public static readonly Vector3 downright = new(Diagonal, -Diagonal, 0);
    public static readonly Vector3 downleft = new(-Diagonal, -Diagonal, 0);

    public static Vector2 ToVector2XZ(this Vector3 v) => new(v.X, v.Z);
    public static Vector2 ToVector2(this Vector3 v) => new(v.X, v.Y);

    /// <summary>Signed angle between the ground-plane direction from <paramref name="position"/> to <paramref name="targetPosition"/> and <paramref name="forward"/>.</summary>
    public static float ForwardToTargetPositionXZAngle(this Vector3 position, Vector3 forward, Vector3 targetPosition) =>
        forward.ToVector2XZ().TargetAngle((targetPosition - position).ToVector2XZ());

    /// <summary>
    /// Here forward is already on the ground plane, its Y standing for world z. A positive result
    /// is the angle to pass to RotateYDeg to turn forward onto the target: forward (0, 1) with the
    /// target 5 along +x gives 90, and RotateYDeg by 90 takes (0, 0, 1) to (1, 0, 0).
    /// </summary>
    public static float ForwardToTargetPositionXZAngle(this Vector3 position, Vector2 forward, Vector3 targetPosition) =>
        forward.TargetAngle((targetPosition - position).ToVector2XZ());

    /// <summary>
    /// Takes a direction, not a position, as its second argument, so nothing is subtracted; a
    /// purely vertical vector has no ground part and gives 0.
    /// </summary>
    public static float ForwardToVectorXZAngle(this Vector3 forward, Vector3 vector) =>
        forward.ToVector2XZ().TargetAngle(vector.ToVector2XZ());

    public static float ForwardToVectorXZAngle(this Vector2 forward, Vector3 vector) =>
        forward.TargetAngle(vector.ToVector2XZ());

    public static Vector3 Center(this Vector3 a, Vector3 b) => a + (b - a) * 0.5f;

    public static float MagnitudeNotSqrt(this Vector3 v) => v.X * v.X + v.Y * v.Y + v.Z * v.Z;

    /// <summary>
    /// Tests one axis alone and ignores the other two; the limit is inclusive.
    /// </summary>
    public static bool NearCheckX(this Vector3 a, Vector3 b, float max) => (a.X - b.X) * (a.X - b.X) <= max * max;
    public static bool NearCheckY(this Vector3 a, Vector3 b, float max) => (a.Y - b.Y) * (a.Y - b.Y) <= max * max;
    public static bool NearCheckZ(this Vector3 a, Vector3 b, float max) => (a.Z - b.Z) * (a.Z - b.Z) <= max * max;
    public static bool NearCheck(this Vector3 a, Vector3 b, float max) => Vector3.DistanceSquared(a, b) <= max * max;

    /// <summary>
    /// True within a shell around b, both limits included: with min 2 and max 5, a distance of 5
    /// passes as 25 &lt;= 25. Pass limits of 0 or more, since squaring drops their sign.
    /// </summary>
    public static bool NearCheck(this Vector3 a, Vector3 b, float min, float max)
    {
        float d = Vector3.DistanceSquared(a, b);
        return min * min <= d && d <= max * max;
    }

    public static Vector3 Mul(this Vector3 a, Vector3 b) => new(a.X * b.X, a.Y * b.Y, a.Z * b.Z);
    /// <summary>
    /// A zero component in b does not throw; it gives infinity, or NaN for 0 / 0, which FixIfNaN
    /// can turn to 0.
    /// </summary>
    public static Vector3 Div(this Vector3 a, Vector3 b) => new(a.X / b.X, a.Y / b.Y, a.Z / b.Z);

    /// <summary>
    /// A positive angle turns +y towards +z.
    /// </summary>
    public static Vector3 RotateXRad(this Vector3 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(v.X, c * v.Y - s * v.Z, c * v.Z + s * v.Y);
    }

    /// <summary>
    /// A positive angle turns +z towards +x, which is clockwise when x is drawn right and z up, the
    /// opposite sense to RotateRad on an XZ vector.
    /// </summary>
    public static Vector3 RotateYRad(this Vector3 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(c * v.X + s * v.Z, v.Y, c * v.Z - s * v.X);
    }

    /// <summary>
    /// A positive angle turns +x towards +y, matching RotateRad on the x and y components.
    /// </summary>
    public static Vector3 RotateZRad(this Vector3 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector3(c * v.X - s * v.Y, c * v.Y + s * v.X, v.Z);
    }

    public static Vector3 RotateXDeg(this Vector3 v, float a) => RotateXRad(v, a * MathUtil.Deg2Rad);
    public static Vector3 RotateYDeg(this Vector3 v, float a) => RotateYRad(v, a * MathUtil.Deg2Rad);
    /// <summary>
    /// Rotate applies this one first, and the order matters: (1, 0, 0) with angles (90, 0, 90) goes
    /// to (0, 1, 0) and then (0, 0, 1), while x before z would end at (0, 1, 0).
    /// </summary>
    public static Vector3 RotateZDeg(this Vector3 v, float a) => RotateZRad(v, a * MathUtil.Deg2Rad);

    /// <summary>Rotates by z, then x, then y degrees.</summary>
    public static Vector3 Rotate(this Vector3 v, Vector3 eulerAngles) =>
        v.RotateZDeg(eulerAngles.Z).RotateXDeg(eulerAngles.X).RotateYDeg(eulerAngles.Y);

    /// <summary>Every component that is not a number becomes 0.</summary>
    public static Vector3 FixIfNaN(this Vector3 v) =>
        new(float.IsNaN(v.X) ? 0 : v.X, float.IsNaN(v.Y) ? 0 : v.Y, float.IsNaN(v.Z) ? 0 : v.Z);

    public static Vector3 SetX(this Vector3 v, float f) => v with { X = f };
    public static Vector3 SetY(this Vector3 v, float f) => v with { Y = f };
    public static Vector3 SetZ(this Vector3 v, float f) => v with { Z = f };
    public static Vector3 AddX(this Vector3 v, float f) => v with { X = v.X + f };
    public static Vector3 AddY(this Vector3 v, float f) => v with { Y = v.Y + f };
    public static Vector3 AddZ(this Vector3 v, float f) => v with { Z = v.Z + f };
    public static Vector3 MulX(this Vector3 v, float f) => v with { X = v.X * f };
    public static Vector3 MulY(this Vector3 v, float f) => v with { Y = v.Y * f };
    public static Vector3 MulZ(this Vector3 v, float f) => v with { Z = v.Z * f };

    /// <summary>The vector with the smaller squared length; on a tie, <paramref name="b"/>.</summary>
    public static Vector3 Min(this Vector3 a, Vector3 b) => a.LengthSquared() < b.LengthSquared() ? a : b;

    /// <summary>The vector with the larger squared length; on a tie, <paramref name="b"/>.</summary>
    public static Vector3 Max(this Vector3 a, Vector3 b) => a.LengthSquared() > b.LengthSquared() ? a : b;

    /// <summary>Each component of a + b rounded to the nearest integer, halves to even.</summary>
    public static Vector3 Round(this Vector3 a, Vector3 b)
    {
        // The sum is taken before rounding, so 0.4 + 0.4 gives 1, where rounding each part first
        // would give 0.
        var s = a + b;
        return new Vector3(MathF.Round(s.X, MidpointRounding.ToEven), MathF.Round(s.Y, MidpointRounding.ToEven), MathF.Round(s.Z, MidpointRounding.ToEven));
    }
}
