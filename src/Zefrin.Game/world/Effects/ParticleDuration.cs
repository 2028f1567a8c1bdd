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
        // Walked without closures or new lists: an effect taken from the pool asks again at every start.
        float max = 0f;
        if (root.GameObject.GetComponent<ParticleSystem>() is { } own) Take(value(own), ref max);
        var found = systems ??= new List<ParticleSystem>();
        Descendants(root, value, found, ref max);
        return max;
    }

    [ThreadStatic] private static List<ParticleSystem>? systems;

    private static void Descendants(Transform t, Func<ParticleSystem, float> value, List<ParticleSystem> found, ref float max)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            found.Clear();
            child.GameObject.GetComponents(found);
            for (int k = 0; k < found.Count; k++) Take(value(found[k]), ref max);
            Descendants(child, value, found, ref max);
        }
    }

    private static void Take(float v, ref float max)
    {
        if (float.IsFinite(v) && v > max) max = v;
    }
}
