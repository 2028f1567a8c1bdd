namespace Zefrin.Game.Framework;

/// <summary>
/// Numeric helpers on floats: the flight model's small tolerance, cutting to decimals, and the Penner easing
/// equations (t in 0..1, not clamped).
/// </summary>
public static partial class FloatExtentions
{
    /// <summary>One step above 2⁻²³ (bit pattern 0x34000001): 1.1920930376163597e-07.</summary>
    public static readonly float Epsilon = BitConverter.Int32BitsToSingle(0x34000001);

    /// <summary>
    /// With <paramref name="i"/> = 0 the largest integer not above <paramref name="f"/>; otherwise <paramref name="f"/>
    /// cut down to <paramref name="i"/> decimals, computed in single precision.
    /// </summary>
    public static float Floor(this float f, int i)
    {
        if (i == 0) return MathF.Floor(f);
        float scale = MathF.Pow(10f, i);
        float inverse = MathF.Pow(10f, -i);
        return MathF.Floor(f * scale) * inverse;
    }

    /// <summary>3t² − 2t³: 0 and 1 at the ends with zero slope there.</summary>
    public static float SmoothStep01(float t) => t * t * (3f - 2f * t);

    public static float EaseInQuad(float t) => t * t;
    public static float EaseOutQuad(float t) => -t * (t - 2f);
    public static float EaseInOutQuad(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t;
        t -= 1f;
        return -0.5f * (t * (t - 2f) - 1f);
    }

    public static float EaseInCubic(float t) => t * t * t;
    public static float EaseOutCubic(float t)
    {
        t -= 1f;
        return t * t * t + 1f;
    }
    public static float EaseInOutCubic(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t;
        t -= 2f;
        return 0.5f * (t * t * t + 2f);
    }

    public static float EaseInQuart(float t) => t * t * t * t;
    public static float EaseOutQuart(float t)
    {
        t -= 1f;
        return -(t * t * t * t - 1f);
    }
    public static float EaseInOutQuart(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t * t;
        t -= 2f;
        return -0.5f * (t * t * t * t - 2f);
    }

    public static float EaseInQuint(float t) => t * t * t * t * t;
    public static float EaseOutQuint(float t)
    {
        t -= 1f;
        return t * t * t * t * t + 1f;
    }
    public static float EaseInOutQuint(float t)
    {
        t *= 2f;
        if (t < 1f) return 0.5f * t * t * t * t * t;
        t -= 2f;
        return 0.5f * (t * t * t * t * t + 2f);
    }

    public static float EaseInSine(float t) => 1f - MathF.Cos(t * MathF.PI / 2f);
    public static float EaseOutSine(float t) => MathF.Sin(t * MathF.PI / 2f);
    public static float EaseInOutSine(float t) => -0.5f * (MathF.Cos(MathF.PI * t) - 1f);

    public static float EaseInCirc(float t) => -(MathF.Sqrt(1f - t * t) - 1f);
    public static float EaseOutCirc(float t)
    {
        t -= 1f;
        return MathF.Sqrt(1f - t * t);
    }
    public static float EaseInOutCirc(float t)
    {
        t *= 2f;
        if (t < 1f) return -0.5f * (MathF.Sqrt(1f - t * t) - 1f);
        t -= 2f;
        return 0.5f * (MathF.Sqrt(1f - t * t) + 1f);
    }
}
