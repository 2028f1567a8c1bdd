using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Animation;

/// <summary>
/// Keyframed tracks and timed events, authored in code:
/// <code>
/// var swing = new AnimationClip("Swing") { Loop = true }
///     .RotationZ("Rod", AnimationCurve.SmoothKeys((0, -10), (0.5f, 10), (1, -10)))
///     .Alpha("Rod/Line", AnimationCurve.Linear(0, 1, 1, 0))
///     .Event(0.5f, "OnSwing");
/// </code>
/// Its <see cref="Length"/> is the latest key or event time unless set.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> tracks = new();
    private readonly List<AnimationEvent> events = new();
    private float? length;
    // The length worked out from the keys and events, and the state of the clip and the curves it was worked out from.
    private float derivedLength;
    private int derivedTracks = -1, derivedEvents = -1, derivedCurveEdits;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Plays again from the start when it ends (else it holds its last pose).</summary>
    public bool Loop { get; init; }

    /// <summary>Seconds; the latest key or event unless set.</summary>
    public float Length
    {
        get
        {
            if (length is { } l) return l;
            // Animators ask several times a frame; the answer changes only with a new track or event or a curve edit.
            int edits = AnimationCurve.Edits;
            if (derivedTracks == tracks.Count && derivedEvents == events.Count && derivedCurveEdits == edits) return derivedLength;
            float end = 0f;
            foreach (var t in tracks) end = MathF.Max(end, t.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.Time);
            (derivedLength, derivedTracks, derivedEvents, derivedCurveEdits) = (end, tracks.Count, events.Count, edits);
            return end;
        }
        init => length = value >= 0 && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(value));
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;

    public AnimationClip Add(AnimationTrack track)
    {
        tracks.Add(track);
        return this;
    }

    public AnimationClip PositionX(string path, AnimationCurve c) => Add(new TransformTrack(path, TransformChannel.PositionX, c));
    public AnimationClip PositionY(string path, AnimationCurve c) => Add(new TransformTrack(path, TransformChannel.PositionY, c));
    public AnimationClip PositionZ(string path, AnimationCurve c) => Add(new TransformTrack(path, TransformChannel.PositionZ, c));
    /// <summary>The local rotation about z, in degrees.</summary>
    public AnimationClip RotationZ(string path, AnimationCurve c) => Add(new TransformTrack(path, TransformChannel.RotationZ, c));
    public AnimationClip ScaleX(string path, AnimationCurve c) => Add(new TransformTrack(path, TransformChannel.ScaleX, c));
    public AnimationClip ScaleY(string path, AnimationCurve c) => Add(new TransformTrack(path, TransformChannel.ScaleY, c));

    /// <summary>The same curve on x and y scale.</summary>
    public AnimationClip Scale(string path, AnimationCurve c) => ScaleX(path, c).ScaleY(path, c);

    public AnimationClip Color(string path, AnimationCurve? r, AnimationCurve? g, AnimationCurve? b, AnimationCurve? a) =>
        Add(new ColorTrack(path, r, g, b, a));

    /// <summary>A colour track from fixed colours at times (straight blends between them).</summary>
    public AnimationClip Color(string path, params (float Time, Color Color)[] keys)
    {
        AnimationCurve Channel(Func<Color, float> pick) =>
            AnimationCurve.LinearKeys(keys.Select(k => (k.Time, pick(k.Color))).ToArray());
        return Color(path, Channel(c => c.r), Channel(c => c.g), Channel(c => c.b), Channel(c => c.a));
    }

    public AnimationClip Alpha(string path, AnimationCurve a) => Add(new ColorTrack(path, null, null, null, a));

    /// <summary>Shows the object while the curve is above 0.5.</summary>
    public AnimationClip Active(string path, AnimationCurve c) => Add(new ActiveTrack(path, c));

    public AnimationClip RectSize(string path, AnimationCurve? width, AnimationCurve? height) => Add(new RectSizeTrack(path, width, height));

    /// <summary>Any float of a component through a setter: <c>.Float&lt;SpriteRenderer&gt;("", c, (r, v) =&gt; r.Power = v)</c>.</summary>
    public AnimationClip Float<T>(string path, AnimationCurve c, Action<T, float> setter) where T : class =>
        Add(new FloatTrack<T>(path, c, setter));

    /// <summary>A call of <paramref name="functionName"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip Event(float time, string functionName, string stringParameter = "", int intParameter = 0, float floatParameter = 0f)
    {
        var e = new AnimationEvent(time, functionName)
        {
            StringParameter = stringParameter,
            IntParameter = intParameter,
            FloatParameter = floatParameter,
        };
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > time) i--;
        events.Insert(i, e);
        return this;
    }

    /// <summary>Tracks bound to one animator's object; missing targets are skipped (and named once in the log).</summary>
    internal BoundTrack[] Bind(GameObject root, Log? log)
    {
        var bound = new List<BoundTrack>(tracks.Count);
        foreach (var t in tracks)
        {
            var target = TrackPaths.Resolve(root, t.Path);
            var b = target == null ? null : t.Bind(target);
            if (b != null) bound.Add(b);
            else log?.Warning($"Clip '{Name}' on '{root.Name}': nothing to animate at '{t.Path}' ({t.GetType().Name}).");
        }
        return bound.ToArray();
    }

    public override string ToString() => Name;
}
