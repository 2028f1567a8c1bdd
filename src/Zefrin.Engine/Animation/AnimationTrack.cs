using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Animation;

/// <summary>What a transform track drives.</summary>
public enum TransformChannel : byte { PositionX, PositionY, PositionZ, RotationZ, ScaleX, ScaleY, ScaleZ }

/// <summary>
/// One animated property of a clip: the object it drives (a '/'-separated path of child names below the
/// animator's object, "" for the object itself) and the curve(s) that drive it.
/// </summary>
public abstract class AnimationTrack
{
    protected AnimationTrack(string path) => Path = path ?? "";

    public string Path { get; }

    /// <summary>The end time of the track's keys.</summary>
    public abstract float EndTime { get; }

    /// <summary>Finds what the track drives under <paramref name="target"/> (already resolved from the path); null when it is missing.</summary>
    internal abstract BoundTrack? Bind(GameObject target);

    protected static float End(AnimationCurve? c) => c == null || c.Length == 0 ? 0f : c[c.Length - 1].Time;
}

/// <summary>A track tied to its target on one animator.</summary>
internal abstract class BoundTrack
{
    public abstract void Apply(float time);
}

public sealed class TransformTrack : AnimationTrack
{
    public TransformTrack(string path, TransformChannel channel, AnimationCurve curve) : base(path)
    {
        Channel = channel;
        Curve = curve;
    }

    public TransformChannel Channel { get; }
    public AnimationCurve Curve { get; }
    public override float EndTime => End(Curve);

    internal override BoundTrack Bind(GameObject target) => new Bound(target.Transform, this);

    private sealed class Bound(Transform t, TransformTrack track) : BoundTrack
    {
        public override void Apply(float time)
        {
            float v = track.Curve.Evaluate(time);
            switch (track.Channel)
            {
                case TransformChannel.PositionX: { var p = t.LocalPosition; p.X = v; t.LocalPosition = p; break; }
                case TransformChannel.PositionY: { var p = t.LocalPosition; p.Y = v; t.LocalPosition = p; break; }
                case TransformChannel.PositionZ: { var p = t.LocalPosition; p.Z = v; t.LocalPosition = p; break; }
                case TransformChannel.RotationZ: t.LocalRotation = MathUtil.RotationZ(v); break;
                case TransformChannel.ScaleX: { var s = t.LocalScale; s.X = v; t.LocalScale = s; break; }
                case TransformChannel.ScaleY: { var s = t.LocalScale; s.Y = v; t.LocalScale = s; break; }
                case TransformChannel.ScaleZ: { var s = t.LocalScale; s.Z = v; t.LocalScale = s; break; }
            }
        }
    }
}

/// <summary>Drives a colour: the object's <see cref="IColorTarget"/> (else its sprite renderer); null channel curves are left alone.</summary>
public sealed class ColorTrack : AnimationTrack
{
    public ColorTrack(string path, AnimationCurve? r, AnimationCurve? g, AnimationCurve? b, AnimationCurve? a) : base(path)
    {
        R = r; G = g; B = b; A = a;
    }

    public AnimationCurve? R { get; }
    public AnimationCurve? G { get; }
    public AnimationCurve? B { get; }
    public AnimationCurve? A { get; }
    public override float EndTime => MathF.Max(MathF.Max(End(R), End(G)), MathF.Max(End(B), End(A)));

    internal override BoundTrack? Bind(GameObject target)
    {
        var tint = IColorTarget.Find(target);
        return tint == null ? null : new Bound(tint, this);
    }

    private sealed class Bound(IColorTarget tint, ColorTrack track) : BoundTrack
    {
        public override void Apply(float time)
        {
            var c = tint.Color;
            if (track.R != null) c.r = track.R.Evaluate(time);
            if (track.G != null) c.g = track.G.Evaluate(time);
            if (track.B != null) c.b = track.B.Evaluate(time);
            if (track.A != null) c.a = track.A.Evaluate(time);
            tint.Color = c;
        }
    }
}

/// <summary>Shows (value &gt; 0.5) or hides the object.</summary>
public sealed class ActiveTrack : AnimationTrack
{
    public ActiveTrack(string path, AnimationCurve curve) : base(path) => Curve = curve;

    public AnimationCurve Curve { get; }
    public override float EndTime => End(Curve);

    internal override BoundTrack Bind(GameObject target) => new Bound(target, this);

    private sealed class Bound(GameObject go, ActiveTrack track) : BoundTrack
    {
        public override void Apply(float time)
        {
            bool on = track.Curve.Evaluate(time) > 0.5f;
            if (go.ActiveSelf != on && !go.IsDestroyed) go.SetActive(on);
        }
    }
}

/// <summary>Drives the size of a UI rectangle (its size delta); a null axis curve is left alone.</summary>
public sealed class RectSizeTrack : AnimationTrack
{
    public RectSizeTrack(string path, AnimationCurve? width, AnimationCurve? height) : base(path)
    {
        Width = width;
        Height = height;
    }

    public AnimationCurve? Width { get; }
    public AnimationCurve? Height { get; }
    public override float EndTime => MathF.Max(End(Width), End(Height));

    internal override BoundTrack? Bind(GameObject target) =>
        target.Transform is UI.RectTransform rt ? new Bound(rt, this) : null;

    private sealed class Bound(UI.RectTransform rt, RectSizeTrack track) : BoundTrack
    {
        public override void Apply(float time)
        {
            var s = rt.SizeDelta;
            if (track.Width != null) s.X = track.Width.Evaluate(time);
            if (track.Height != null) s.Y = track.Height.Evaluate(time);
            if (s != rt.SizeDelta) rt.SizeDelta = s;
        }
    }
}

/// <summary>Drives any float of a component of type <typeparamref name="T"/> on the object through a setter.</summary>
public sealed class FloatTrack<T> : AnimationTrack where T : class
{
    public FloatTrack(string path, AnimationCurve curve, Action<T, float> setter) : base(path)
    {
        Curve = curve;
        Setter = setter;
    }

    public AnimationCurve Curve { get; }
    public Action<T, float> Setter { get; }
    public override float EndTime => End(Curve);

    internal override BoundTrack? Bind(GameObject target)
    {
        var c = target.GetComponent<T>();
        return c == null ? null : new Bound(c, this);
    }

    private sealed class Bound(T component, FloatTrack<T> track) : BoundTrack
    {
        public override void Apply(float time) => track.Setter(component, track.Curve.Evaluate(time));
    }
}

internal static class TrackPaths
{
    /// <summary>The object at a '/'-separated child path below <paramref name="root"/>.</summary>
    public static GameObject? Resolve(GameObject root, string path)
    {
        if (string.IsNullOrEmpty(path)) return root;
        var t = root.Transform;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            t = t.Find(part)!;
            if (t == null) return null;
        }
        return t.GameObject;
    }
}
