using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Particles;

public enum MinMaxCurveMode : byte { Constant, Curve, TwoCurves, TwoConstants }

/// <summary>
/// A particle setting that is a constant, a curve over the system's duration (0..1, times a multiplier), a random
/// value between two such curves, or a random value between two constants. Converts from a float for the constant case.
/// </summary>
public readonly struct MinMaxCurve
{
    private MinMaxCurve(MinMaxCurveMode mode, float min, float max, AnimationCurve? curve, float multiplier, AnimationCurve? curveMin = null)
    {
        Mode = mode;
        ConstantMin = min;
        ConstantMax = max;
        Curve = curve;
        CurveMin = curveMin;
        CurveMultiplier = multiplier;
    }

    public MinMaxCurveMode Mode { get; }
    /// <summary>The constant (Constant mode) or the lower end (TwoConstants).</summary>
    public float ConstantMin { get; }
    public float ConstantMax { get; }
    /// <summary>The curve (Curve mode) or the upper curve (TwoCurves).</summary>
    public AnimationCurve? Curve { get; }
    /// <summary>The lower curve (TwoCurves).</summary>
    public AnimationCurve? CurveMin { get; }
    public float CurveMultiplier { get; }

    /// <summary>The constant value (Constant mode).</summary>
    public float Constant => ConstantMin;

    public static MinMaxCurve FromConstant(float value) => new(MinMaxCurveMode.Constant, value, value, null, 1f);
    public static MinMaxCurve Between(float min, float max) => new(MinMaxCurveMode.TwoConstants, min, max, null, 1f);
    public static MinMaxCurve FromCurve(AnimationCurve curve, float multiplier = 1f) => new(MinMaxCurveMode.Curve, 0, 0, curve, multiplier);
    public static MinMaxCurve BetweenCurves(AnimationCurve min, AnimationCurve max, float multiplier = 1f) =>
        new(MinMaxCurveMode.TwoCurves, 0, 0, max, multiplier, min);

    public static implicit operator MinMaxCurve(float value) => FromConstant(value);

    /// <summary>The value at <paramref name="normalizedTime"/> (0..1 of the duration) drawing from <paramref name="random"/> when it is random.</summary>
    public float Evaluate(float normalizedTime, RandomSource random) => Mode switch
    {
        MinMaxCurveMode.Curve => (Curve?.Evaluate(normalizedTime) ?? 0f) * CurveMultiplier,
        MinMaxCurveMode.TwoCurves => LerpCurves(CurveMin, Curve, normalizedTime, random.Value) * CurveMultiplier,
        MinMaxCurveMode.TwoConstants => random.Range(ConstantMin, ConstantMax),
        _ => ConstantMin,
    };

    private static float LerpCurves(AnimationCurve? a, AnimationCurve? b, float t, float f) =>
        MathUtil.LerpUnclamped(a?.Evaluate(t) ?? 0f, b?.Evaluate(t) ?? 0f, f);

    /// <summary>The value at a time when no randomness is wanted (the midpoint of two constants).</summary>
    public float Evaluate(float normalizedTime) => Mode switch
    {
        MinMaxCurveMode.Curve => (Curve?.Evaluate(normalizedTime) ?? 0f) * CurveMultiplier,
        MinMaxCurveMode.TwoCurves => LerpCurves(CurveMin, Curve, normalizedTime, 0.5f) * CurveMultiplier,
        MinMaxCurveMode.TwoConstants => (ConstantMin + ConstantMax) * 0.5f,
        _ => ConstantMin,
    };
}

/// <summary>A start colour: one colour or a random blend between two.</summary>
public readonly struct MinMaxColor
{
    public MinMaxColor(Color a, Color b)
    {
        Min = a;
        Max = b;
    }

    public Color Min { get; }
    public Color Max { get; }

    public static implicit operator MinMaxColor(Color c) => new(c, c);

    public Color Evaluate(RandomSource random) => Min == Max ? Min : Color.Lerp(Min, Max, random.Value);
}

/// <summary>Colour keys over 0..1 blended in straight lines (used over a particle's life or along a trail).</summary>
public sealed class Gradient
{
    private readonly (float Time, Color Color)[] keys;

    public Gradient(params (float Time, Color Color)[] keys)
    {
        this.keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public IReadOnlyList<(float Time, Color Color)> Keys => keys;

    public Color Evaluate(float t)
    {
        if (keys.Length == 0) return Color.White;
        if (t <= keys[0].Time) return keys[0].Color;
        for (int i = 1; i < keys.Length; i++)
        {
            if (t <= keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return Color.Lerp(a.Color, b.Color, span <= 0 ? 1f : (t - a.Time) / span);
            }
        }
        return keys[^1].Color;
    }
}
