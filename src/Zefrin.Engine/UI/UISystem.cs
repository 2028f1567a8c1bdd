using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;

namespace Zefrin.Engine.UI;

/// <summary>
/// The host's UI layer. Each frame, right after scene operations and before any Update, it advances the
/// controls' colour fades, lays out every canvas and dispatches the primary pointer: enter and exit as the
/// topmost element under it changes, down and up to the nearest handler above the element pressed, a click
/// when the press is released over the same handler, and drags (past <see cref="DragThresholdPixels"/>) to
/// the nearest drag handler, which then takes the press over (no click follows a drag).
///
/// Layout and ray cast are skipped while nothing they read changed (see <see cref="Changed"/>): the same pointer
/// over the same UI hits the same elements, and a layout that moved nothing would move nothing again.
///
/// A gesture that starts on a canvas of a scene whose <see cref="EventSystem"/> is disabled goes nowhere;
/// disabling it mid-gesture cancels the gesture (up, end of drag, no click). Ray casts see every canvas.
/// </summary>
public sealed class UISystem
{
    private readonly GameHost host;
    private readonly List<EventSystem> systems = new();
    private readonly List<Canvas> canvases = new();
    private readonly List<Graphic> fades = new();
    private readonly List<RaycastResult> hits = new();
    private List<GameObject> hovered = new();
    private List<GameObject> nextHovered = new();
    private readonly PointerEventData data = new();
    // A comparison delegate, not an IComparer: List.Sort makes a new delegate from a comparer at every call.
    private static readonly Comparison<Canvas> CanvasOrder = static (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order);
    private bool pressActive;
    private GameObject? pressTarget, clickTarget, dragTarget;
    private Scene? pressScene;
    private Vector2 lastPosition;
    private bool hasLastPosition;
    private bool overUI;
    // Bumped by the changes a layout reads and by those a ray cast reads (see Changed); what the last layout and cast saw.
    private int layoutVersion, castVersion, laidOutAt = -1, castAt = -1;
    private Vector2 castPosition, seenScreen;
    private IFontMetrics? seenMetrics;

    internal UISystem(GameHost host) => this.host = host;

    /// <summary>
    /// Something the layout or the ray casts read changed: a rectangle, the hierarchy or active flags of UI objects,
    /// a component of a UI object switched on or off, a label's text or font, a layout setting, a canvas's order.
    /// The next layout and the next pointer dispatch work again; until then they keep what they found.
    /// </summary>
    internal void Changed()
    {
        layoutVersion++;
        castVersion++;
    }

    /// <summary>A change only a layout reads: a preferred size (a label's text) that a size fitter or a layout group uses.</summary>
    internal void LayoutInputChanged() => layoutVersion++;

    /// <summary>A change only a ray cast reads: an element moved, turned or scaled where no layout places it.</summary>
    internal void PlacementChanged() => castVersion++;

    /// <summary>The screen size and the font metrics are read by every layout; a change of either counts as a change of the UI.</summary>
    private void NoteSurroundings()
    {
        var screen = host.ScreenSize;
        var metrics = host.FontMetrics;
        if (screen == seenScreen && ReferenceEquals(metrics, seenMetrics)) return;
        seenScreen = screen;
        seenMetrics = metrics;
        Changed();
    }

    /// <summary>How far, in pixels, a press must move before it becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    /// <summary>The gamepad's and the arrow keys' focus between buttons.</summary>
    public UIFocus Focus => focus ??= new UIFocus(host, this);

    private UIFocus? focus;

    /// <summary>The pointer as the last dispatch saw it.</summary>
    public PointerEventData Pointer => data;

    /// <summary>Whether a UI element was under the pointer at this frame's dispatch.</summary>
    public bool IsPointerOverUI() => overUI;

    internal void Register(EventSystem es)
    {
        if (!systems.Contains(es)) systems.Add(es);
    }

    internal void Unregister(EventSystem es) => systems.Remove(es);

    internal void StartFade(Graphic g)
    {
        if (!fades.Contains(g)) fades.Add(g);
    }

    /// <summary>Whether the UI of <paramref name="scene"/> is switched off by its event system.</summary>
    public bool IsBlocked(Scene? scene)
    {
        if (scene == null) return false;
        bool any = false;
        foreach (var es in systems)
        {
            if (es.IsDestroyed || !ReferenceEquals(es.GameObject.Scene, scene)) continue;
            any = true;
            if (es.IsActiveAndEnabled) return false;
        }
        return any;
    }

    /// <summary>
    /// Every UI element (ray-cast-target graphic) under <paramref name="screenPixels"/>, across all canvases,
    /// topmost first: later canvases before earlier ones, later siblings and children before their parents.
    /// Event systems do not matter here. The list is cleared first.
    /// </summary>
    public void RaycastAll(Vector2 screenPixels, List<RaycastResult> results)
    {
        results.Clear();
        canvases.Clear();
        host.Lifecycle.Canvases.CopyTo(canvases);
        canvases.Sort(CanvasOrder);
        foreach (var c in canvases)
        {
            if (!c.IsLayer) continue;
            c.CollectHits(c.ScreenToCanvas(screenPixels), screenPixels, results);
        }
        results.Reverse();
    }

    /// <summary>The UI phase of a frame (see the type's summary).</summary>
    internal void ProcessPointer()
    {
        AdvanceFades();
        LayoutCanvases();
        var input = host.Input;
        Focus.Step(input);
        var pos = input.PointerPosition;
        data.Delta = hasLastPosition ? pos - lastPosition : Vector2.Zero;
        lastPosition = pos;
        hasLastPosition = true;
        data.Position = pos;

        // The same pointer over the same UI hits the same elements: cast again only when either changed.
        if (castAt != castVersion || pos != castPosition || input.PointerDown || input.PointerUp)
        {
            RaycastAll(pos, hits);
            castAt = castVersion;
            castPosition = pos;
        }
        RaycastResult? top = hits.Count > 0 ? hits[0] : null;
        overUI = top != null;
        bool blocked = top is { } t && IsBlocked(t.Canvas.GameObject.Scene);
        var over = top != null && !blocked ? top.Value.GameObject : null;
        data.CurrentRaycast = top;
        data.PointerEnter = over;
        if (!pressActive) data.Canvas = top?.Canvas;
        UpdateHover(over);

        if (pressActive && (IsBlocked(pressScene) || !Usable(pressTarget) || !Usable(dragTarget)))
            Cancel();
        if (input.PointerDown)
        {
            if (pressActive) Cancel();
            if (over != null) Press(over, top!.Value);
        }
        if (pressActive) Move();
        if (pressActive && input.PointerUp) Release(over);
    }

    private void AdvanceFades()
    {
        if (fades.Count == 0) return;
        float dt = host.Time.DeltaTime, udt = host.Time.UnscaledDeltaTime;
        for (int i = fades.Count - 1; i >= 0; i--)
            if (!fades[i].AdvanceFade(dt, udt)) fades.RemoveAt(i);
    }

    /// <summary>
    /// Lays out every root canvas, unless nothing the layout reads changed since a layout that itself changed nothing
    /// (a layout that moved something runs again at the next call, as it would have done every time).
    /// </summary>
    internal void LayoutCanvases()
    {
        NoteSurroundings();
        if (laidOutAt == layoutVersion) return;
        int before = layoutVersion;
        bool failed = false;
        canvases.Clear();
        host.Lifecycle.Canvases.CopyTo(canvases);
        foreach (var c in canvases)
        {
            if (!c.IsRootCanvas) continue;
            try { c.UpdateLayout(); }
            catch (Exception e)
            {
                failed = true;
                host.Log.Error($"Layout of canvas '{c.Name}' failed: {e}");
            }
        }
        laidOutAt = !failed && layoutVersion == before ? layoutVersion : -1;
    }

    private void Press(GameObject over, RaycastResult top)
    {
        pressActive = true;
        pressScene = top.Canvas.GameObject.Scene;
        data.Canvas = top.Canvas;
        data.PressPosition = data.Position;
        data.Dragging = false;
        data.UseDragThreshold = true;
        pressTarget = FindHandler<IPointerDownHandler>(over) ?? FindHandler<IPointerClickHandler>(over);
        clickTarget = FindHandler<IPointerClickHandler>(over);
        dragTarget = FindHandler<IDragHandler>(over);
        data.PointerPress = pressTarget;
        data.PointerDrag = dragTarget;
        if (pressTarget != null) Execute<IPointerDownHandler>(pressTarget, static (h, e) => h.OnPointerDown(e));
        if (dragTarget != null) Execute<IInitializePotentialDragHandler>(dragTarget, static (h, e) => h.OnInitializePotentialDrag(e));
    }

    private void Move()
    {
        if (dragTarget == null) return;
        float threshold = data.UseDragThreshold ? DragThresholdPixels : 0f;
        if (!data.Dragging && Vector2.Distance(data.Position, data.PressPosition) >= threshold)
        {
            data.Dragging = true;
            Execute<IBeginDragHandler>(dragTarget, static (h, e) => h.OnBeginDrag(e));
            if (pressTarget != null && !ReferenceEquals(pressTarget, dragTarget))
            {
                Execute<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e));
                pressTarget = null;
                data.PointerPress = null;
            }
            clickTarget = null;
        }
        if (data.Dragging && dragTarget != null && data.Delta != Vector2.Zero)
            Execute<IDragHandler>(dragTarget, static (h, e) => h.OnDrag(e));
    }

    private void Release(GameObject? over)
    {
        if (pressTarget != null) Execute<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e));
        var releaseClick = FindHandler<IPointerClickHandler>(over);
        if (!data.Dragging && clickTarget != null && ReferenceEquals(releaseClick, clickTarget))
            Execute<IPointerClickHandler>(clickTarget, static (h, e) => h.OnPointerClick(e));
        if (data.Dragging && dragTarget != null) Execute<IEndDragHandler>(dragTarget, static (h, e) => h.OnEndDrag(e));
        EndGesture();
    }

    private void Cancel()
    {
        if (pressTarget != null && Usable(pressTarget)) Execute<IPointerUpHandler>(pressTarget, static (h, e) => h.OnPointerUp(e));
        if (data.Dragging && dragTarget != null && Usable(dragTarget)) Execute<IEndDragHandler>(dragTarget, static (h, e) => h.OnEndDrag(e));
        EndGesture();
    }

    private void EndGesture()
    {
        pressActive = false;
        pressTarget = clickTarget = dragTarget = null;
        pressScene = null;
        data.PointerPress = data.PointerDrag = null;
        data.Dragging = false;
    }

    private static bool Usable(GameObject? go) => go == null || (!go.IsDestroyed && !go.IsDestroying && go.ActiveInHierarchy);

    private void UpdateHover(GameObject? over)
    {
        nextHovered.Clear();
        for (var t = over?.Transform; t != null; t = t.Parent) nextHovered.Add(t.GameObject);
        foreach (var go in hovered)
            if (!nextHovered.Contains(go) && !go.IsDestroyed)
                Execute<IPointerExitHandler>(go, static (h, e) => h.OnPointerExit(e));
        for (int i = nextHovered.Count - 1; i >= 0; i--)
            if (!hovered.Contains(nextHovered[i]))
                Execute<IPointerEnterHandler>(nextHovered[i], static (h, e) => h.OnPointerEnter(e));
        (hovered, nextHovered) = (nextHovered, hovered);
    }

    /// <summary>The object itself or its nearest ancestor with an active, enabled component implementing <typeparamref name="T"/>.</summary>
    public static GameObject? FindHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            foreach (var c in UIWalk.Components(t.GameObject))
                if (c is T && c.IsActiveAndEnabled) return t.GameObject;
        return null;
    }

    private void Execute<T>(GameObject go, Action<T, PointerEventData> call) where T : class
    {
        var comps = go.ComponentsInternal;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is not T h || !comps[i].IsActiveAndEnabled) continue;
            try { call(h, data); }
            catch (Exception e) { host.Log.Error($"{comps[i].GetType().Name} on '{go.Name}' failed to handle {typeof(T).Name}: {e}"); }
        }
    }
}
