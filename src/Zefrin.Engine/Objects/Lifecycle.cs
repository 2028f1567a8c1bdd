using Zefrin.Engine.Hosting;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Engine.Objects;

/// <summary>
/// Runs the lifecycle of every component of a host: registration in creation order, waking, enabling,
/// disabling, the per-frame calls and the two-phase destruction. The only place that calls component callbacks.
/// Lists are never changed while walked: new components wait in a pending list flushed at the update phase.
///
/// Besides the list of all components it keeps registries of enabled ones by kind, in registration order, changed as
/// they are enabled, disabled and destroyed: the frame's Start, Update, LateUpdate and FixedUpdate walks visit only
/// the components that have not started or that override the callback (the others would do nothing), and drawing,
/// the animators and the UI take their cameras, renderers, screen layers, canvases and animated components from them.
///
/// The batches of activation, deactivation and destruction are lists borrowed from small pools (a callback may start
/// another batch inside one), so showing, hiding and destroying objects allocates nothing once the pools are filled.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost host;
    private readonly List<Component> components = new();
    private readonly List<Component> pending = new();
    private readonly List<GameObject> destroyObjects = new();
    private readonly List<Component> destroyComponents = new();
    private readonly List<(GameObject Copy, Scenes.TemplatePool Pool)> returns = new();
    private readonly List<(GameObject Copy, Scenes.TemplatePool Pool)> returning = new();
    private readonly ComponentRegistry<Component> starting = new();
    private readonly ComponentRegistry<Component> updates = new();
    private readonly ComponentRegistry<Component> lateUpdates = new();
    private readonly ComponentRegistry<Component> fixedUpdates = new();
    private readonly Stack<List<Component>> componentLists = new();
    private readonly Stack<List<GameObject>> objectLists = new();
    private long nextOrder;
    private bool anyRemoved;

    public Lifecycle(GameHost host) => this.host = host;

    /// <summary>Enabled cameras in creation order (added this frame or not).</summary>
    public ComponentRegistry<Camera> Cameras { get; } = new();

    /// <summary>Enabled renderers in creation order.</summary>
    public ComponentRegistry<Renderer> Renderers { get; } = new();

    /// <summary>Enabled screen layers (canvases among them) in creation order.</summary>
    public ComponentRegistry<ScreenLayer> ScreenLayers { get; } = new();

    /// <summary>Enabled canvases in creation order.</summary>
    public ComponentRegistry<Canvas> Canvases { get; } = new();

    /// <summary>Enabled components of the animator phase, in creation order.</summary>
    public ComponentRegistry<IAnimated> Animated { get; } = new();

    /// <summary>Live components in creation order (includes those added this frame).</summary>
    public IEnumerable<Component> All
    {
        get
        {
            foreach (var c in components) if (c.Stage != LifeStage.Destroyed) yield return c;
            foreach (var c in pending) if (c.Stage != LifeStage.Destroyed) yield return c;
        }
    }

    /// <summary>First enabled component of type T on an active live object, in creation order.</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && IsFindable(c)) return t;
        foreach (var c in pending)
            if (c is T t && IsFindable(c)) return t;
        return null;
    }

    /// <summary>
    /// Enabled, on a live object active in the hierarchy, and not torn down. Components of a scene going live count
    /// before their own Awake, so a lookup made in any Awake of the scene finds all of them.
    /// </summary>
    private static bool IsFindable(Component c) =>
        c.Enabled && c.Stage is LifeStage.Created or LifeStage.Awake or LifeStage.Started
        && c.GameObject is { IsLive: true, IsDestroying: false } go && go.ActiveInHierarchy;

    /// <summary>Every enabled, active component of type T, in creation order.</summary>
    public void FindAll<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsEnabledState && c.Stage is LifeStage.Awake or LifeStage.Started) results.Add(t);
        foreach (var c in pending)
            if (c is T t && c.IsEnabledState && c.Stage is LifeStage.Awake or LifeStage.Started) results.Add(t);
    }

    public void Register(Component c)
    {
        if (c.Order >= 0) return;
        c.Order = nextOrder++;
        c.Kinds = ComponentKindsOf.Get(c.GetType());
        pending.Add(c);
    }

    /// <summary>Registers every component of a subtree that joined this host.</summary>
    public void RegisterSubtree(GameObject go)
    {
        foreach (var c in go.ComponentsInternal) Register(c);
        foreach (var child in go.Transform.ChildrenInternal) RegisterSubtree(child.GameObject);
    }

    /// <summary>Awake (first time) and OnEnable for one component whose object is live and active.</summary>
    public void Wake(Component c)
    {
        if (c.Stage == LifeStage.Created)
        {
            c.Stage = LifeStage.Awake;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        if (c.Enabled && !c.IsEnabledState && c.Stage is LifeStage.Awake or LifeStage.Started && !c.GameObject.IsDestroying)
        {
            SetEnabledState(c, true);
            Invoke(c, static x => x.OnEnable(), "OnEnable");
        }
    }

    /// <summary>A subtree entered the active hierarchy of a live scene: all Awakes first, then all OnEnables.</summary>
    public void Activate(GameObject root)
    {
        var batch = RentComponents();
        if (root.ActiveInHierarchy) CollectActive(root, batch);
        ActivateBatch(batch);
    }

    /// <summary>Several subtrees entered the active hierarchy together (a scene going live).</summary>
    public void ActivateMany(IReadOnlyList<GameObject> roots)
    {
        var batch = RentComponents();
        for (int i = 0; i < roots.Count; i++)
            if (roots[i].ActiveInHierarchy) CollectActive(roots[i], batch);
        ActivateBatch(batch);
    }

    /// <summary>Awake for every component of the batch, then OnEnable; gives the batch back to its pool.</summary>
    private void ActivateBatch(List<Component> batch)
    {
        foreach (var c in batch)
        {
            if (c.Stage != LifeStage.Created || !c.GameObject.ActiveInHierarchy) continue;
            c.Stage = LifeStage.Awake;
            Invoke(c, static x => x.Awake(), "Awake");
        }
        foreach (var c in batch)
        {
            if (c.Enabled && !c.IsEnabledState && c.Stage is LifeStage.Awake or LifeStage.Started
                && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroying)
            {
                SetEnabledState(c, true);
                Invoke(c, static x => x.OnEnable(), "OnEnable");
            }
        }
        GiveBack(batch);
    }

    private static void CollectActive(GameObject go, List<Component> into)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in go.ComponentsInternal) into.Add(c);
        foreach (var child in go.Transform.ChildrenInternal) CollectActive(child.GameObject, into);
    }

    private static void CollectAll(GameObject go, List<Component> into)
    {
        foreach (var c in go.ComponentsInternal) into.Add(c);
        foreach (var child in go.Transform.ChildrenInternal) CollectAll(child.GameObject, into);
    }

    /// <summary>A subtree left the active hierarchy: OnDisable for each enabled component, and its routines die.</summary>
    public void Deactivate(GameObject root)
    {
        var batch = RentComponents();
        CollectAll(root, batch);
        foreach (var c in batch) Disable(c);
        GiveBack(batch);
    }

    private void Disable(Component c)
    {
        if (!c.IsEnabledState) return;
        SetEnabledState(c, false);
        host.Routines.StopAll(c);
        Invoke(c, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>Every enabling and disabling passes here, keeping the registries in step with the flag.</summary>
    private void SetEnabledState(Component c, bool on)
    {
        if (on && c.Order < 0) Register(c);
        c.IsEnabledState = on;
        if (c.GameObject.Transform is RectTransform) host.UI.Changed();
        var kinds = c.Kinds;
        if (on)
        {
            if (c.IsFlushed) JoinFrameWalks(c);
            if ((kinds & ComponentKinds.Camera) != 0) Cameras.Add(c, (Camera)c);
            if ((kinds & ComponentKinds.Renderer) != 0) Renderers.Add(c, (Renderer)c);
            if ((kinds & ComponentKinds.ScreenLayer) != 0) ScreenLayers.Add(c, (ScreenLayer)c);
            if ((kinds & ComponentKinds.Canvas) != 0) Canvases.Add(c, (Canvas)c);
            if ((kinds & ComponentKinds.Animated) != 0) Animated.Add(c, (IAnimated)c);
        }
        else
        {
            starting.Remove(c);
            if ((kinds & ComponentKinds.Updates) != 0) updates.Remove(c);
            if ((kinds & ComponentKinds.LateUpdates) != 0) lateUpdates.Remove(c);
            if ((kinds & ComponentKinds.FixedUpdates) != 0) fixedUpdates.Remove(c);
            if ((kinds & ComponentKinds.Camera) != 0) Cameras.Remove(c);
            if ((kinds & ComponentKinds.Renderer) != 0) Renderers.Remove(c);
            if ((kinds & ComponentKinds.ScreenLayer) != 0) ScreenLayers.Remove(c);
            if ((kinds & ComponentKinds.Canvas) != 0) Canvases.Remove(c);
            if ((kinds & ComponentKinds.Animated) != 0) Animated.Remove(c);
        }
    }

    /// <summary>An enabled component past the pending list takes part in the frame's walks it has callbacks for.</summary>
    private void JoinFrameWalks(Component c)
    {
        var kinds = c.Kinds;
        if (c.Stage == LifeStage.Awake) starting.Add(c, c);
        if ((kinds & ComponentKinds.Updates) != 0) updates.Add(c, c);
        if ((kinds & ComponentKinds.LateUpdates) != 0) lateUpdates.Add(c, c);
        if ((kinds & ComponentKinds.FixedUpdates) != 0) fixedUpdates.Add(c, c);
    }

    /// <summary>The component's Enabled flag changed.</summary>
    public void RefreshEnabled(Component c)
    {
        if (c.Stage is LifeStage.Destroying or LifeStage.Destroyed) return;
        if (c.Enabled)
        {
            if (c.GameObject.IsLive && c.GameObject.ActiveInHierarchy) Wake(c);
        }
        else Disable(c);
    }

    /// <summary>Start for components that have not started, then Update, in creation order.</summary>
    public void RunUpdate()
    {
        FlushPending();
        int slot = starting.BeginWalk();
        try
        {
            while (starting.Next(slot, out var c, out _))
            {
                if (c.Stage != LifeStage.Awake || !c.IsEnabledState) continue;
                c.Stage = LifeStage.Started;
                starting.Remove(c);
                try { c.Start(); }
                catch (Exception e) { Failed(c, "Start", e); }
            }
        }
        finally { starting.EndWalk(slot); }
        slot = updates.BeginWalk();
        try
        {
            while (updates.Next(slot, out var c, out _))
            {
                if (c.Stage != LifeStage.Started || !c.IsEnabledState) continue;
                try { c.Update(); }
                catch (Exception e) { Failed(c, "Update", e); }
            }
        }
        finally { updates.EndWalk(slot); }
    }

    public void RunFixedUpdate()
    {
        int slot = fixedUpdates.BeginWalk();
        try
        {
            while (fixedUpdates.Next(slot, out var c, out _))
            {
                if (c.Stage != LifeStage.Started || !c.IsEnabledState) continue;
                try { c.FixedUpdate(); }
                catch (Exception e) { Failed(c, "FixedUpdate", e); }
            }
        }
        finally { fixedUpdates.EndWalk(slot); }
    }

    public void RunLateUpdate()
    {
        int slot = lateUpdates.BeginWalk();
        try
        {
            while (lateUpdates.Next(slot, out var c, out _))
            {
                if (c.Stage != LifeStage.Started || !c.IsEnabledState) continue;
                try { c.LateUpdate(); }
                catch (Exception e) { Failed(c, "LateUpdate", e); }
            }
        }
        finally { lateUpdates.EndWalk(slot); }
    }

    /// <summary>
    /// OnApplicationPause to every awake component, in creation order, those added this frame included. It does not
    /// flush the pending list: it may arrive from inside a frame's walk, which must not see new members.
    /// </summary>
    public void BroadcastPause(bool paused)
    {
        var batch = RentComponents();
        batch.AddRange(components);
        batch.AddRange(pending);
        foreach (var c in batch)
            if (c.Stage is LifeStage.Awake or LifeStage.Started)
                Invoke(c, x => x.OnApplicationPause(paused), "OnApplicationPause");
        GiveBack(batch);
    }

    private void FlushPending()
    {
        if (anyRemoved)
        {
            components.RemoveAll(static c => c.Stage == LifeStage.Destroyed || c.IsMoving);
            anyRemoved = false;
        }
        if (pending.Count == 0) return;
        foreach (var c in pending)
        {
            if (c.Stage == LifeStage.Destroyed) continue;
            c.IsMoving = false;
            components.Add(c);
            c.IsFlushed = true;
            if (c.IsEnabledState) JoinFrameWalks(c);
        }
        pending.Clear();
    }

    // ---- destruction ----

    public void QueueDestroy(GameObject go)
    {
        if (go.IsDestroyed || destroyObjects.Contains(go)) return;
        destroyObjects.Add(go);
    }

    /// <summary>A pooled copy goes back to its pool at the destroy phase, where a destroy would have removed it.</summary>
    public void QueueReturn(GameObject copy, Scenes.TemplatePool pool) => returns.Add((copy, pool));

    /// <summary>
    /// A pooled copy taken again, still hidden: its components take new places at the end of the order, as a copy built
    /// now would, so they update after everything that exists already (a new scene's objects included).
    /// </summary>
    public void RegisterAgain(IReadOnlyList<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
        {
            var c = batch[i];
            if (c.Stage is LifeStage.Destroyed or LifeStage.Destroying || c.IsEnabledState || c.Order < 0) continue;
            if (c.IsFlushed)
            {
                c.IsMoving = true;
                anyRemoved = true;
            }
            else pending.Remove(c);
            c.IsFlushed = false;
            c.Order = nextOrder++;
            pending.Add(c);
        }
    }

    /// <summary>A copy put back in its pool: its started components start again before their next update, as a new copy's would.</summary>
    public void StartAgain(IReadOnlyList<Component> batch)
    {
        for (int i = 0; i < batch.Count; i++)
            if (batch[i].Stage == LifeStage.Started) batch[i].Stage = LifeStage.Awake;
    }

    public void QueueDestroy(Component c)
    {
        if (c is Transform) { QueueDestroy(c.GameObject); return; }
        if (c.IsDestroyed || destroyComponents.Contains(c)) return;
        destroyComponents.Add(c);
    }

    /// <summary>The deferred-destroy phase of the frame.</summary>
    public void FlushDestroys()
    {
        while (destroyObjects.Count > 0 || destroyComponents.Count > 0 || returns.Count > 0)
        {
            if (returns.Count > 0)
            {
                returning.AddRange(returns);
                returns.Clear();
                foreach (var (copy, pool) in returning) pool.Return(copy);
                returning.Clear();
            }
            var objects = RentObjects();
            var comps = RentComponents();
            objects.AddRange(destroyObjects);
            comps.AddRange(destroyComponents);
            destroyObjects.Clear();
            destroyComponents.Clear();
            DestroyNow(objects);
            foreach (var c in comps) DestroyComponentNow(c);
            GiveBack(objects);
            GiveBack(comps);
        }
    }

    /// <summary>
    /// Two-phase teardown of whole subtrees: OnDisable and OnDestroy of every component in the batch,
    /// then every object of the batch counts as destroyed and leaves its parent and scene.
    /// </summary>
    public void DestroyNow(GameObject root)
    {
        var roots = RentObjects();
        roots.Add(root);
        DestroyNow(roots);
        GiveBack(roots);
    }

    /// <inheritdoc cref="DestroyNow(GameObject)"/>
    public void DestroyNow(IReadOnlyList<GameObject> roots)
    {
        var batch = RentComponents();
        var objects = RentObjects();
        // Indexed: a foreach over the interface would box an enumerator at every destroy.
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed || root.IsDestroying) continue;
            CollectObjects(root, objects);
        }
        foreach (var go in objects) go.IsDestroying = true;
        foreach (var go in objects) batch.AddRange(go.ComponentsInternal);
        foreach (var c in batch) Disable(c);
        foreach (var c in batch)
        {
            if (c.Stage is LifeStage.Awake or LifeStage.Started)
            {
                c.Stage = LifeStage.Destroying;
                Invoke(c, static x => x.OnDestroy(), "OnDestroy");
            }
            else if (c.Stage == LifeStage.Created) c.Stage = LifeStage.Destroying;
        }
        for (int i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (root.IsDestroyed) continue;
            if (root.Transform.Parent != null) root.Transform.DetachFromParentInternal();
            else root.Scene?.RemoveRoot(root);
        }
        foreach (var c in batch)
        {
            c.Stage = LifeStage.Destroyed;
            host.Routines.StopAll(c);
        }
        foreach (var go in objects)
        {
            go.IsDestroyed = true;
            go.Scene = null;
        }
        anyRemoved = true;
        GiveBack(batch);
        GiveBack(objects);
    }

    private static void CollectObjects(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildrenInternal) CollectObjects(child.GameObject, into);
    }

    public void DestroyComponentNow(Component c)
    {
        if (c.Stage is LifeStage.Destroyed or LifeStage.Destroying) return;
        Disable(c);
        bool awake = c.Stage is LifeStage.Awake or LifeStage.Started;
        c.Stage = LifeStage.Destroying;
        if (awake) Invoke(c, static x => x.OnDestroy(), "OnDestroy");
        c.Stage = LifeStage.Destroyed;
        host.Routines.StopAll(c);
        c.GameObject.RemoveComponentInternal(c);
        anyRemoved = true;
    }

    // ---- borrowed batch lists ----

    /// <summary>How many idle lists each pool keeps; deeper nesting than this is rare and just allocates.</summary>
    private const int PoolLimit = 16;

    private List<Component> RentComponents() => componentLists.Count > 0 ? componentLists.Pop() : new List<Component>();

    private List<GameObject> RentObjects() => objectLists.Count > 0 ? objectLists.Pop() : new List<GameObject>();

    private void GiveBack(List<Component> list)
    {
        list.Clear();
        if (componentLists.Count < PoolLimit) componentLists.Push(list);
    }

    private void GiveBack(List<GameObject> list)
    {
        list.Clear();
        if (objectLists.Count < PoolLimit) objectLists.Push(list);
    }

    private void Invoke(Component c, Action<Component> call, string what)
    {
        try { call(c); }
        catch (Exception e) { Failed(c, what, e); }
    }

    private void Failed(Component c, string what, Exception e) =>
        host.Log.Error($"{c.GetType().Name}.{what} on '{c.GameObject?.Name}' failed: {e}");
}
