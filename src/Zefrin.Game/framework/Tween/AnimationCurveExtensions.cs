using Zefrin.Engine.Animation;

namespace Zefrin.Game.Framework;

/// <summary>The smooth 0→1 and 1→0 curves, and the extremes of a curve's keys.</summary>
public static class AnimationCurveExtensions
{
    /// <summary>Rises from 0 at t = 0 to 1 at t = 1 with zero slope at both ends (3t² − 2t³).</summary>
    public static AnimationCurve Smooth01 => new(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(1f, 1f, 0f, 0f));

    /// <summary>Falls from 1 at t = 0 to 0 at t = 1 with zero slope at both ends (1 − (3t² − 2t³)).</summary>
    public static AnimationCurve Smooth10 => new(new Keyframe(0f, 1f, 0f, 0f), new Keyframe(1f, 0f, 0f, 0f));

    /// <summary>The largest key value, starting from 0 (so all-negative keys give 0); only keys count.</summary>
    public static float GetMax(this AnimationCurve curve)
    {
        float max = 0f;
        foreach (var k in curve.Keys) max = Math.Max(max, k.Value);
        return max;
    }

    /// <summary>The smallest key value, starting from the largest float (an empty curve gives 3.4028235e38).</summary>
    public static float GetMin(this AnimationCurve curve)
    {
        float min = float.MaxValue;
        foreach (var k in curve.Keys) min = Math.Min(min, k.Value);
        return min;
    }
}

/// <summary>Lookups on animators.</summary>
public static class AnimatorExtensions
{
    /// <summary>Calls <paramref name="func"/> with the first state behaviour of type T of the animator's controller; false when there is none.</summary>
    public static bool FindBehaviour<T>(this Animator animator, Action<T> func) where T : StateMachineBehaviour
    {
        var b = animator.GetBehaviour<T>();
        if (b == null) return false;
        func(b);
        return true;
    }
}
