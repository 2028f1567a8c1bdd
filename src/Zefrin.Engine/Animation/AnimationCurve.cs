using Zefrin.Engine.Core;

namespace Zefrin.Engine.Animation;

/// <summary>A key of a curve: a value at a time, with the slopes arriving at (in) and leaving (out) the key.</summary>
public struct Keyframe
{
    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }

    public float Time;
    public float Value;
    /// <summary>Slope (value per second) arriving at the key; an infinite slope holds the previous value (a step).</summary>
    public float InTangent;
    /// <summary>Slope leaving the key; an infinite slope holds this key's value until the next key.</summary>
    public float OutTangent;

    public override readonly string ToString() =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"({Time}, {Value})");
}

/// <summary>How a curve continues outside its keys.</summary>
public enum CurveWrap : byte { Clamp, Loop, PingPong }

/// <summary>
/// A keyed float curve evaluated with cubic Hermite segments (each key's tangents give the slopes).
/// Outside its keys it holds the end values unless told to loop or ping-pong. Keys stay sorted by time.
/// </summary>
public sealed class AnimationCurve
{
    private Keyframe[] keys;
    private static int edits;

    /// <summary>Counts the edits of every curve after its construction (what was derived from curves is stale when it moved).</summary>
    internal static int Edits => Volatile.Read(ref edits);

    public AnimationCurve(params Keyframe[] keys)
    {
        this.keys = Sorted(keys);
    }

    /// <summary>The keys, sorted by time (a copy; set to replace them).</summary>
    public Keyframe[] Keys
    {
        get => (Keyframe[])keys.Clone();
        set
        {
            keys = Sorted(value);
            Interlocked.Increment(ref edits);
        }
    }

    public int Length => keys.Length;

    public Keyframe this[int index] => keys[index];

    public CurveWrap PreWrap { get; set; }
    public CurveWrap PostWrap { get; set; }

    /// <summary>Time of the first key to the last (0 for an empty curve).</summary>
    public float Duration => keys.Length == 0 ? 0f : keys[^1].Time - keys[0].Time;

    private static Keyframe[] Sorted(Keyframe[]? source)
    {
        var copy = source == null ? Array.Empty<Keyframe>() : (Keyframe[])source.Clone();
        Array.Sort(copy, static (a, b) => a.Time.CompareTo(b.Time));
        return copy;
    }

    /// <summary>Adds a key (keeping order) and returns its index.</summary>
    public int AddKey(float time, float value) => AddKey(new Keyframe(time, value));

    public int AddKey(Keyframe key)
    {
        var list = new List<Keyframe>(keys) { key };
        keys = Sorted(list.ToArray());
        Interlocked.Increment(ref edits);
        return Array.FindIndex(keys, k => k.Time == key.Time && k.Value == key.Value);
    }

    /// <summary>The curve's value at <paramref name="time"/>; 0 for an empty curve.</summary>
    public float Evaluate(float time)
    {
        int n = keys.Length;
        if (n == 0) return 0f;
        if (n == 1 || float.IsNaN(time)) return keys[0].Value;
        if (float.IsInfinity(time)) return time > 0 ? keys[^1].Value : keys[0].Value;
        float start = keys[0].Time, end = keys[^1].Time;
        float span = end - start;
        if (time < start) time = Wrap(time, start, span, PreWrap);
        else if (time > end) time = Wrap(time, start, span, PostWrap);
        if (time <= start) return keys[0].Value;
        if (time >= end) return keys[^1].Value;

        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (keys[mid].Time <= time) lo = mid;
            else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        float dt = b.Time - a.Time;
        if (dt <= 0f) return b.Value;
        if (float.IsInfinity(a.OutTangent) || float.IsInfinity(b.InTangent)) return a.Value;
        float t = (time - a.Time) / dt;
        float t2 = t * t, t3 = t2 * t;
        float h00 = 2 * t3 - 3 * t2 + 1, h10 = t3 - 2 * t2 + t, h01 = -2 * t3 + 3 * t2, h11 = t3 - t2;
        return h00 * a.Value + h10 * dt * a.OutTangent + h01 * b.Value + h11 * dt * b.InTangent;
    }

    private static float Wrap(float time, float start, float span, CurveWrap wrap)
    {
        if (span <= 0f || wrap == CurveWrap.Clamp) return time;
        float rel = MathUtil.Repeat(time - start, span);
        if (wrap == CurveWrap.Loop) return start + rel;
        float cycles = MathF.Floor((time - start) / span);
        bool backwards = ((long)cycles & 1) != 0;
        return start + (backwards ? span - rel : rel);
    }

    /// <summary>A constant value over [t0, t1].</summary>
    public static AnimationCurve Constant(float t0, float t1, float value) =>
        new(new Keyframe(t0, value), new Keyframe(t1, value));

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        float slope = t1 == t0 ? 0f : (v1 - v0) / (t1 - t0);
        return new AnimationCurve(new Keyframe(t0, v0, 0, slope), new Keyframe(t1, v1, slope, 0));
    }

    /// <summary>An S-shaped ease from (t0, v0) to (t1, v1) (flat at both ends).</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1) =>
        new(new Keyframe(t0, v0), new Keyframe(t1, v1));

    /// <summary>Straight segments through the points (time, value).</summary>
    public static AnimationCurve LinearKeys(params (float Time, float Value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float inT = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float outT = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            if (i == 0) inT = outT;
            if (i == points.Length - 1) outT = inT;
            k[i] = new Keyframe(points[i].Time, points[i].Value, inT, outT);
        }
        return new AnimationCurve(k);
    }

    /// <summary>A smooth curve through the points: each inner key's tangent is the slope between its neighbours; the ends are flat.</summary>
    public static AnimationCurve SmoothKeys(params (float Time, float Value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float tan = i > 0 && i < points.Length - 1 ? Slope(points[i - 1], points[i + 1]) : 0f;
            k[i] = new Keyframe(points[i].Time, points[i].Value, tan, tan);
        }
        return new AnimationCurve(k);
    }

    /// <summary>Steps: each value holds until the next key.</summary>
    public static AnimationCurve StepKeys(params (float Time, float Value)[] points)
    {
        var k = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
            k[i] = new Keyframe(points[i].Time, points[i].Value, float.PositiveInfinity, float.PositiveInfinity);
        return new AnimationCurve(k);
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time == a.Time ? 0f : (b.Value - a.Value) / (b.Time - a.Time);
}
