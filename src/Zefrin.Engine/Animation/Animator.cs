using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Animation;

/// <summary>Which clock an animator follows.</summary>
public enum AnimatorUpdateMode : byte
{
    /// <summary>Game time: stands still at time scale 0.</summary>
    Normal,
    /// <summary>Real frame time: dialogs and overlays animate while the game is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Handlers of clip events by function name: <c>animator.Events["OnFishing"] += e =&gt; Fish(e.IntParameter);</c>.
/// </summary>
public sealed class AnimationEventRegistry
{
    private readonly Dictionary<string, Action<AnimationEvent>?> handlers = new(StringComparer.Ordinal);

    public Action<AnimationEvent>? this[string functionName]
    {
        get => handlers.TryGetValue(functionName, out var h) ? h : null;
        set => handlers[functionName] = value;
    }

    internal bool TryGet(string name, out Action<AnimationEvent>? handler) => handlers.TryGetValue(name, out handler) && handler != null;
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object, in the animator phase of the frame (after routines,
/// before LateUpdate). Each layer has its current state and time; each frame the state advances by the frame
/// time × <see cref="Speed"/> × the state's speed, its clip's pose is applied, the clip events passed are sent
/// (to <see cref="Events"/> handlers and <see cref="IAnimationEventReceiver"/> components of the object), and
/// then the first transition whose conditions hold is taken. Parameters and a <see cref="Play"/> set before the
/// animator's first enabling survive it (a scene sets them while it wakes, before its animators are enabled);
/// whenever the animator is enabled again (its object re-activated) it starts over from the default states with
/// default parameters.
/// <see cref="Play"/> switches state at the next animator phase.
/// </summary>
public sealed class Animator : Component, IAnimated, IReusable
{
    private (float Speed, AnimatorUpdateMode Mode) kept;

    void IReusable.KeepForReuse() => kept = (Speed, UpdateMode);

    /// <summary>Back in a pool: default parameters and states, as a new animator starts.</summary>
    void IReusable.Reuse()
    {
        (Speed, UpdateMode) = kept;
        ResetState();
    }

    private sealed class LayerRun
    {
        public AnimatorControllerLayer Def = null!;
        public AnimatorState? State;
        public float Time;
        public bool Entered;
        public AnimatorState? PendingPlay;
        public float PendingNormalized;
    }

    private AnimatorController? controller;
    private readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    // Each transition's conditions as parameter indices (-1: no such parameter), resolved at their first test.
    private readonly Dictionary<AnimatorTransition, int[]> conditionParameters = new();
    private float[] values = Array.Empty<float>();
    private LayerRun[] layers = Array.Empty<LayerRun>();
    private readonly Dictionary<AnimationClip, BoundTrack[]> bound = new();
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new();
    private readonly List<IAnimationEventReceiver> receivers = new();
    // Names already warned about, one set per kind, so asking again for a missing one makes no new string.
    private readonly HashSet<string> warned = new(StringComparer.Ordinal), warnedStates = new(StringComparer.Ordinal),
        warnedEvents = new(StringComparer.Ordinal);

    public Animator() { }

    /// <summary>
    /// Clips bound to this animator's objects and transitions resolved against its parameters so far: each once, at
    /// its first use (a pooled copy keeps them), and the only animation work that allocates.
    /// </summary>
    public int Preparations { get; private set; }

    public Animator(AnimatorController controller) => Controller = controller;

    /// <summary>The state machine; setting it starts over from its default states.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            controller = value;
            Rebuild();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed of every layer.</summary>
    public float Speed { get; set; } = 1f;

    public AnimationEventRegistry Events { get; } = new();

    public int LayerCount => layers.Length;

    private void Rebuild()
    {
        parameterIndex.Clear();
        conditionParameters.Clear();
        bound.Clear();
        behaviours.Clear();
        if (controller == null)
        {
            values = Array.Empty<float>();
            layers = Array.Empty<LayerRun>();
            return;
        }
        var ps = controller.Parameters;
        values = new float[ps.Count];
        for (int i = 0; i < ps.Count; i++) parameterIndex[ps[i].Name] = i;
        layers = new LayerRun[controller.Layers.Count];
        for (int i = 0; i < layers.Length; i++) layers[i] = new LayerRun { Def = controller.Layers[i] };
        foreach (var layer in controller.Layers)
            foreach (var s in layer.States)
                if (s.BehaviourFactories.Count > 0)
                    behaviours[s] = s.BehaviourFactories.Select(f => f()).ToArray();
        ResetState();
    }

    /// <summary>Default parameters; every layer back to its default state at its next frame.</summary>
    private void ResetState()
    {
        if (controller == null) return;
        for (int i = 0; i < values.Length; i++) values[i] = controller.Parameters[i].DefaultValue;
        foreach (var l in layers)
        {
            l.State = l.Def.DefaultState;
            l.Time = 0f;
            l.Entered = false;
            l.PendingPlay = null;
            l.PendingNormalized = 0f;
        }
    }

    /// <summary>Forgets what the clips were bound to (after the object's children changed).</summary>
    public void Rebind() => bound.Clear();

    private bool enabledOnce;

    protected internal override void OnEnable()
    {
        if (!enabledOnce)
        {
            enabledOnce = true;
            return;
        }
        ResetState();
    }

    // ---- parameters ----

    private int Index(string name)
    {
        if (parameterIndex.TryGetValue(name, out int i)) return i;
        if (warned.Add(name)) Host?.Log.Warning($"Animator on '{GameObject?.Name}' has no parameter '{name}'.");
        return -1;
    }

    public bool HasParameter(string name) => parameterIndex.ContainsKey(name);

    public void SetTrigger(string name) => Set(name, 1f);
    public void ResetTrigger(string name) => Set(name, 0f);
    public void SetBool(string name, bool value) => Set(name, value ? 1f : 0f);
    public void SetInteger(string name, int value) => Set(name, value);
    public void SetFloat(string name, float value) => Set(name, value);

    public bool GetBool(string name) => Get(name) != 0f;
    public int GetInteger(string name) => (int)Get(name);
    public float GetFloat(string name) => Get(name);

    private void Set(string name, float value)
    {
        int i = Index(name);
        if (i >= 0) values[i] = value;
    }

    private float Get(string name)
    {
        int i = Index(name);
        return i >= 0 ? values[i] : 0f;
    }

    // ---- states ----

    public int GetLayerIndex(string layerName)
    {
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].Def.Name == layerName) return i;
        return -1;
    }

    /// <summary>
    /// Switches <paramref name="layer"/> (−1: the first layer that has the state) to a state at the next animator
    /// phase, at <paramref name="normalizedTime"/>. Without a time, playing the state already playing changes
    /// nothing and another state starts from its beginning; with a time (0 restarts) the state is entered there.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        for (int i = 0; i < layers.Length; i++)
        {
            if (layer >= 0 && i != layer) continue;
            var s = layers[i].Def.FindState(stateName);
            if (s == null) continue;
            var l = layers[i];
            if (float.IsNegativeInfinity(normalizedTime))
            {
                if (l.PendingPlay == null && l.State == s && l.Entered) return;
                normalizedTime = 0f;
            }
            l.PendingPlay = s;
            l.PendingNormalized = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
            return;
        }
        if (warnedStates.Add(stateName)) Host?.Log.Warning($"Animator on '{GameObject?.Name}' has no state '{stateName}'.");
    }

    /// <summary>Same as <see cref="Play"/>: transitions here do not blend.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1) => Play(stateName, layer);

    public bool HasState(int layer, string stateName) =>
        layer >= 0 && layer < layers.Length && layers[layer].Def.FindState(stateName) != null;

    /// <summary>Transitions are immediate, so never.</summary>
    public bool IsInTransition(int layer) => false;

    public AnimatorStateInfo GetCurrentStateInfo(int layer)
    {
        if (layer < 0 || layer >= layers.Length) return default;
        var l = layers[layer];
        return l.State == null ? default : Info(l.State, l.Time);
    }

    private AnimatorStateInfo Info(AnimatorState s, float time)
    {
        float len = EffectiveLength(s);
        return new AnimatorStateInfo(s.Name, time / len, s.Clip?.Length ?? 0f, StateSpeed(s), s.Clip?.Loop ?? false);
    }

    private static float EffectiveLength(AnimatorState s) => s.Clip is { Length: > 0f } c ? c.Length : 1f;

    private float StateSpeed(AnimatorState s) =>
        s.Speed * (s.SpeedParameter != null && parameterIndex.TryGetValue(s.SpeedParameter, out int i) ? values[i] : 1f);

    /// <summary>The behaviour of type T on any state of this animator (each animator has its own instances).</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) return t;
        return null;
    }

    public List<T> GetBehaviours<T>() where T : StateMachineBehaviour
    {
        var result = new List<T>();
        foreach (var list in behaviours.Values)
            foreach (var b in list)
                if (b is T t) result.Add(t);
        return result;
    }

    // ---- the frame ----

    void IAnimated.Animate(float scaledDelta, float unscaledDelta) =>
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaledDelta : scaledDelta);

    /// <summary>Advances by <paramref name="seconds"/> of this animator's clock (the frame does this; tests may too).</summary>
    public void Advance(float seconds)
    {
        if (controller == null || !float.IsFinite(seconds)) return;
        float dt = seconds * Speed;
        for (int li = 0; li < layers.Length; li++)
        {
            var l = layers[li];
            if (!l.Entered)
            {
                l.Entered = true;
                // A state asked for before the first frame is the first state: the default one is never entered.
                if (l.State != null && l.PendingPlay == null) Enter(li, l, l.State, 0f);
                else l.State = null;
                if (!Alive()) return;
            }
            if (l.PendingPlay is { } play)
            {
                l.PendingPlay = null;
                if (l.State != null) Exit(li, l);
                Enter(li, l, play, l.PendingNormalized * EffectiveLength(play));
                if (!Alive()) return;
            }
            var s = l.State;
            if (s == null) continue;
            float t0 = l.Time;
            l.Time += dt * StateSpeed(s);
            ApplyPose(s, l.Time);
            FireEvents(s, t0, l.Time);
            if (!Alive()) return;
            if (l.State != s) continue;
            if (behaviours.TryGetValue(s, out var bs))
                foreach (var b in bs) b.OnStateUpdate(this, Info(s, l.Time), li);
            var next = FindTransition(l);
            if (next != null)
            {
                Exit(li, l);
                Enter(li, l, next, 0f);
                if (!Alive()) return;
            }
        }
        // the whole pose of this step stands: first the motion pass, then the limb placement of the layers that ask for it
        if (behaviours.Count == 0) return;
        for (int li = 0; li < layers.Length; li++)
            if (layers[li].State is { } s && behaviours.TryGetValue(s, out var bs))
                foreach (var b in bs) b.OnStateMove(this, Info(s, layers[li].Time), li);
        if (!Alive()) return;
        for (int li = 0; li < layers.Length; li++)
            if (layers[li].Def.IKPass && layers[li].State is { } s && behaviours.TryGetValue(s, out var bs))
                foreach (var b in bs) b.OnStateIK(this, Info(s, layers[li].Time), li);
    }

    private bool Alive() => IsActiveAndEnabled && !GameObject.IsDestroying;

    private void Enter(int li, LayerRun l, AnimatorState s, float time)
    {
        l.State = s;
        l.Time = time;
        ApplyPose(s, time);
        if (time <= 0f) FireEventsAtStart(s);
        if (l.State == s && behaviours.TryGetValue(s, out var bs))
            foreach (var b in bs) b.OnStateEnter(this, Info(s, time), li);
    }

    private void Exit(int li, LayerRun l)
    {
        var s = l.State!;
        if (behaviours.TryGetValue(s, out var bs))
            foreach (var b in bs) b.OnStateExit(this, Info(s, l.Time), li);
    }

    private AnimatorState? FindTransition(LayerRun l)
    {
        var s = l.State!;
        float normalized = l.Time / EffectiveLength(s);
        var any = l.Def.AnyStateTransitions;
        for (int k = 0; k < any.Count; k++)
            if (any[k] is var t && (t.Destination != s || HasTrigger(t)) && Ready(t, normalized)) return Take(t);
        var own = s.Transitions;
        for (int k = 0; k < own.Count; k++)
            if (own[k] is var t && Ready(t, normalized)) return Take(t);
        return null;
    }

    private bool HasTrigger(AnimatorTransition t)
    {
        var ix = ParametersOf(t);
        for (int k = 0; k < ix.Length; k++)
            if (ix[k] is var i and >= 0 && controller!.Parameters[i].Type == AnimatorParameterType.Trigger) return true;
        return false;
    }

    private bool Ready(AnimatorTransition t, float normalized)
    {
        if (!t.HasExitTime && t.Conditions.Count == 0) return false;
        if (t.HasExitTime && normalized < t.ExitTime) return false;
        var conditions = t.Conditions;
        var ix = ParametersOf(t);
        for (int k = 0; k < ix.Length; k++)
        {
            var c = conditions[k];
            int i = ix[k];
            if (i < 0) return false;
            float v = values[i];
            bool ok = c.Mode switch
            {
                ConditionMode.If => v != 0f,
                ConditionMode.IfNot => v == 0f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    /// <summary>The parameter index of each condition of <paramref name="t"/> (worked out again when it gained conditions).</summary>
    private int[] ParametersOf(AnimatorTransition t)
    {
        var conditions = t.Conditions;
        if (conditionParameters.TryGetValue(t, out var ix) && ix.Length == conditions.Count) return ix;
        ix = new int[conditions.Count];
        for (int k = 0; k < ix.Length; k++) ix[k] = parameterIndex.TryGetValue(conditions[k].Parameter, out int i) ? i : -1;
        conditionParameters[t] = ix;
        Preparations++;
        return ix;
    }

    private AnimatorState Take(AnimatorTransition t)
    {
        var ix = ParametersOf(t);
        for (int k = 0; k < ix.Length; k++)
            if (ix[k] is var i and >= 0 && controller!.Parameters[i].Type == AnimatorParameterType.Trigger)
                values[i] = 0f;
        return t.Destination;
    }

    private void ApplyPose(AnimatorState s, float time)
    {
        var clip = s.Clip;
        if (clip == null || clip.Tracks.Count == 0) return;
        if (!bound.TryGetValue(clip, out var tracks))
        {
            tracks = clip.Bind(GameObject, Host?.Log);
            bound[clip] = tracks;
            Preparations++;
        }
        float len = clip.Length;
        float t = clip.Loop ? (len > 0f ? MathUtil.Repeat(time, len) : 0f) : Math.Clamp(time, 0f, len);
        foreach (var track in tracks) track.Apply(t);
    }

    private void FireEventsAtStart(AnimatorState s)
    {
        var clip = s.Clip;
        if (clip == null) return;
        var events = clip.Events;
        for (int k = 0; k < events.Count; k++)
        {
            var e = events[k];
            if (e.Time > 0f) break;
            Dispatch(e);
            if (!Alive()) return;
        }
    }

    /// <summary>Sends the events whose times lie in (t0, t1] of the state's time, once per loop passed.</summary>
    private void FireEvents(AnimatorState s, float t0, float t1)
    {
        var clip = s.Clip;
        if (clip == null || clip.Events.Count == 0 || !(t1 > t0)) return;
        var events = clip.Events;
        float len = clip.Length;
        if (!clip.Loop || len <= 0f)
        {
            float end = MathF.Min(t1, len);
            for (int j = 0; j < events.Count; j++)
            {
                var e = events[j];
                if (e.Time > t0 && e.Time <= end)
                {
                    Dispatch(e);
                    if (!Alive()) return;
                }
            }
            return;
        }
        long first = (long)MathF.Floor(t0 / len), last = (long)MathF.Floor(t1 / len);
        if (last - first > 8) first = last - 8;
        for (long k = first; k <= last; k++)
        {
            for (int j = 0; j < events.Count; j++)
            {
                var e = events[j];
                float at = k * len + e.Time;
                if (at > t0 && at <= t1)
                {
                    Dispatch(e);
                    if (!Alive()) return;
                }
            }
        }
    }

    private void Dispatch(AnimationEvent e)
    {
        bool handled = false;
        if (Events.TryGet(e.FunctionName, out var handler))
        {
            handled = true;
            try { handler!(e); }
            catch (Exception ex) { Host?.Log.Error($"Animation event '{e.FunctionName}' on '{Name}' failed: {ex}"); }
        }
        receivers.Clear();
        GameObject.GetComponents(receivers);
        foreach (var r in receivers)
        {
            handled = true;
            try { r.OnAnimationEvent(e); }
            catch (Exception ex) { Host?.Log.Error($"Animation event '{e.FunctionName}' on '{Name}' failed: {ex}"); }
        }
        receivers.Clear();
        if (!handled && warnedEvents.Add(e.FunctionName))
            Host?.Log.Warning($"Animation event '{e.FunctionName}' on '{Name}' has no receiver.");
    }
}
