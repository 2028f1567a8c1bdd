using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Routines;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Objects;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>.
///
/// Callback order, for every component:
/// <list type="number">
/// <item><c>Awake</c>: once, when the component first belongs to a live scene and its object is active in
/// the hierarchy (for a loading scene: after every object of the scene exists, before any <c>Start</c>).
/// It is already registered, so lookups made in <c>Awake</c> find it and its peers.</item>
/// <item><c>OnEnable</c>: after <c>Awake</c>, and whenever it becomes enabled and active again.</item>
/// <item><c>Start</c>: once, at the frame's update phase, just before its first <c>Update</c>;
/// a component created during frame N starts in frame N+1.</item>
/// <item><c>Update</c>, then (after routines and animators) <c>LateUpdate</c>: each frame while enabled and active.</item>
/// <item><c>OnDisable</c>: when it is disabled or its object leaves the active hierarchy; its routines die then.</item>
/// <item><c>OnDestroy</c>: once, when it is destroyed, if it was ever awake. During a teardown every
/// <c>OnDestroy</c> of the batch runs before any object of the batch counts as destroyed.</item>
/// </list>
/// <c>OnApplicationPause(bool)</c> arrives on every awake component when the app goes to or comes back from the background.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>The object this component sits on. Set once, when it is added.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public string Name => GameObject.Name;

    public LifeStage Stage { get; internal set; } = LifeStage.Created;

    /// <summary>True between a matching OnEnable and OnDisable.</summary>
    internal bool IsEnabledState { get; set; }

    /// <summary>Registration order in the host: the order of updates.</summary>
    internal long Order { get; set; } = -1;

    /// <summary>The host's registries this component belongs in while enabled (set when it registers).</summary>
    internal ComponentKinds Kinds { get; set; }

    /// <summary>In the host's list of components that get frame calls (past the pending list).</summary>
    internal bool IsFlushed { get; set; }

    /// <summary>Registered again under a new order; its old place in the host's list goes at the next flush.</summary>
    internal bool IsMoving { get; set; }

    /// <summary>Whether this component wants updates. A change runs OnEnable/OnDisable when its object is live and active.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (GameObject?.Transform is UI.RectTransform) UIChanged();
            GameObject?.Host?.Lifecycle.RefreshEnabled(this);
        }
    }

    /// <summary>
    /// Tells the host's UI that something its layout or ray casts read changed (a rectangle, a label's text, a
    /// control switched on), so the next UI phase lays out and casts again. Nothing when the object is detached.
    /// </summary>
    internal void UIChanged() => GameObject?.Scene?.Host?.UI.Changed();

    /// <summary>Sets a property the UI's layout or ray casts read, telling the UI when the value changed.</summary>
    internal void SetUI<T>(ref T store, T value)
    {
        if (EqualityComparer<T>.Default.Equals(store, value)) return;
        store = value;
        UIChanged();
    }

    /// <summary>Enabled, awake, not destroyed and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => IsEnabledState && Stage is LifeStage.Awake or LifeStage.Started;

    /// <summary>Destroyed, or being torn down.</summary>
    public bool IsDestroyed => Stage == LifeStage.Destroyed;

    /// <summary>The host that runs this component, or null while its object is detached.</summary>
    public GameHost? Host => GameObject?.Host;

    /// <summary>The host, for code that only runs when live; throws with a clear message otherwise.</summary>
    protected GameHost LiveHost => Host ?? throw new InvalidOperationException(
        $"{GetType().Name} on '{GameObject?.Name}' is not in a live scene.");

    protected FrameTime Time => LiveHost.Time;
    protected Input.InputState Input => LiveHost.Input;
    protected Log Log => LiveHost.Log;

    // ---- lifecycle callbacks (all optional) ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();

    // ---- routines ----
    /// <summary>
    /// Starts a routine owned by this component. Its first step runs inside this call; later steps run in the
    /// routine phase of following frames. On an inactive, disabled or destroyed owner it logs and returns an inert handle.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator<Wait> routine)
    {
        var host = Host;
        if (host == null || !CanRunRoutines)
        {
            (host?.Log)?.Warning($"Routine not started: {GetType().Name} on '{GameObject?.Name}' is inactive, disabled or destroyed.");
            return RoutineHandle.Inert;
        }
        return host.Routines.Start(this, routine);
    }

    /// <summary>
    /// Awake or started, enabled, on an object active in the hierarchy and not torn down. True already inside
    /// <c>Awake</c>, so a component may schedule its first work there.
    /// </summary>
    private bool CanRunRoutines =>
        enabled && Stage is LifeStage.Awake or LifeStage.Started && GameObject is { IsDestroying: false } go && go.ActiveInHierarchy;

    /// <summary>Stops a routine of this host; idempotent, and a missing handle is ignored.</summary>
    public void StopRoutine(RoutineHandle? handle) => handle?.Stop();

    /// <summary>Stops every routine this component owns.</summary>
    public void StopAllRoutines() => Host?.Routines.StopAll(this);

    /// <summary>Asserts the component is not destroyed, with a message naming it.</summary>
    protected void AssertAlive()
    {
        if (Stage == LifeStage.Destroyed)
            throw new InvalidOperationException($"{GetType().Name} on '{GameObject?.Name}' was used after it was destroyed.");
    }

    public override string ToString() => $"{GetType().Name} ({GameObject?.Name})";
}
