/*
 * Adds plane geometry to Vector2: products, rotations, signed angles, distance checks and
 * component edits. The degree and random rotations all end in RotateRad, and the angle helpers
 * here and for 3-component vectors end in TargetAngle, so those two fix the sign convention for
 * the rest. Nothing changes its argument; callers must use the returned value.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>Helpers on 2-component vectors. Angles in degrees unless the name says Rad; rotations are counter-clockwise.</summary>
public static class Vector2Extensions
{
    /// <summary>
    /// The vector's Y becomes world Z and the height is 0: (3, 4) gives (3, 0, 4).
    /// </summary>
    public static Vector3 ToVector3XZ(this Vector2 v) => new(v.X, 0, v.Y);

    public static float Dot(this Vector2 a, Vector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>
    /// Positive when b lies counter-clockwise of a: (1, 0) with (0, 1) gives 1; parallel vectors
    /// give 0.
    /// </summary>
    public static float Cross(this Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static Vector2 RotateRad(this Vector2 v, float a)
    {
        float c = MathF.Cos(a), s = MathF.Sin(a);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    public static Vector2 RotateDeg(this Vector2 v, float a) => RotateRad(v, a * MathUtil.Deg2Rad);

    /// <summary>Rotation by a uniformly random angle in −a..a, drawn from <paramref name="random"/>.</summary>
    public static Vector2 RandomRotateRad(this Vector2 v, float a, RandomSource random) =>
        RotateRad(v, random.Range(-a, a));

    public static Vector2 RandomRotateDeg(this Vector2 v, float a, RandomSource random) =>
        RotateDeg(v, random.Range(-a, a));

    /// <summary>
    /// Signed angle in −180..180: positive when <paramref name="vector"/> lies counter-clockwise of
    /// <paramref name="targetVector"/>. A zero vector gives 0.
    /// </summary>
    public static float TargetAngle(this Vector2 vector, Vector2 targetVector)
    {
        // Normalizing a zero vector would yield NaN, which would spread into the angle.
        if (vector.LengthSquared() == 0 || targetVector.LengthSquared() == 0) return 0;
        var t = Vector2.Normalize(targetVector);
        var v = Vector2.Normalize(vector);
        // Atan2 takes the sine and cosine, so the sign survives: vector (0, 1) against target (1,
        // 0) gives Atan2(1, 0), or 90.
        return MathF.Atan2(t.X * v.Y - t.Y * v.X, t.X * v.X + t.Y * v.Y) * MathUtil.Rad2Deg;
    }

    public static float ForwardToTargetPositionAngle(this Vector2 position, Vector2 forward, Vector2 targetPosition) =>
        TargetAngle(forward, targetPosition - position);

    public static float MagnitudeNotSqrt(this Vector2 v) => v.X * v.X + v.Y * v.Y;

    /// <summary>
    /// Comparing squares avoids the root; the limit itself counts as near, and the sign of max is
    /// lost.
    /// </summary>
    public static bool NearCheck(this Vector2 a, Vector2 b, float max) => Vector2.DistanceSquared(a, b) <= max * max;

    public static Vector2 SetX(this Vector2 v, float f) => v with { X = f };
    public static Vector2 SetY(this Vector2 v, float f) => v with { Y = f };
    public static Vector2 AddX(this Vector2 v, float f) => v with { X = v.X + f };
    public static Vector2 AddY(this Vector2 v, float f) => v with { Y = v.Y + f };
    public static Vector2 Add(this Vector2 v, float f) => new(v.X + f, v.Y + f);
    public static Vector2 Mul(this Vector2 a, Vector2 b) => new(a.X * b.X, a.Y * b.Y);
    public static Vector2 Div(this Vector2 a, Vector2 b) => new(a.X / b.X, a.Y / b.Y);
}
