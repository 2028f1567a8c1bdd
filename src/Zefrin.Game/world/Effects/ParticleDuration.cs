using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// How long a particle effect lasts, read from the settings of its particle systems: the system on the object
/// itself, then every system among its descendants (depth first); the largest value wins, starting from 0.
/// </summary>
internal static class ParticleDuration
{
    /// <summary>How two constants are read: the larger of the two, or the upper setting alone.</summary>
    public enum TwoConstants { Larger, Upper }

    /// <summary>
    /// The value of a lifetime setting: a constant, a curve's largest key (never below 0), the larger of two curves'
    /// largest keys, or two constants.
    /// </summary>
    public static float Lifetime(in MinMaxCurve curve, TwoConstants twoConstants) => curve.Mode switch
    {
        MinMaxCurveMode.Curve => CurveMax(curve.Curve, curve.CurveMultiplier),
        MinMaxCurveMode.TwoCurves => MathF.Max(CurveMax(curve.Curve, curve.CurveMultiplier), CurveMax(curve.CurveMin, curve.CurveMultiplier)),
        MinMaxCurveMode.TwoConstants => twoConstants == TwoConstants.Larger
            ? MathF.Max(curve.ConstantMin, curve.ConstantMax)
            : curve.ConstantMax,
        _ => curve.Constant,
    };

    private static float CurveMax(Engine.Animation.AnimationCurve? curve, float multiplier) =>
        curve == null || curve.Keys.Length == 0 ? 0f : MathF.Max(0f, curve.GetMax() * MathF.Max(0f, multiplier));

    /// <summary>The largest <paramref name="value"/> over the systems of <paramref name="root"/> and its descendants.</summary>
    public static float Largest(Transform root, Func<ParticleSystem, float> value)
    {
        float max = 0f;
        void Take(ParticleSystem ps)
        {
            float v = value(ps);
            if (float.IsFinite(v) && v > max) max = v;
        }
        root.FindComponent<ParticleSystem>(Take);
        root.FindAllChildrensComponent<ParticleSystem>(Take);
        return max;
    }
}
