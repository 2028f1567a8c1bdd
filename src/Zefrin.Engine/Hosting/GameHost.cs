using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Input;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Resources;
using Zefrin.Engine.Routines;
using Zefrin.Engine.Scenes;
using Zefrin.Engine.Storage;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Hosting;

/// <summary>
/// Runs the game: owns the clocks, input, scenes, routines, random streams and drawing, and advances them
/// one frame at a time through <see cref="Frame()"/>. The desktop and the headless host call the same frame.
///
/// The thread rule: everything the host owns (objects, components, scenes, routines, the game's state and
/// records) is touched on the thread that steps the host, and nowhere else. Work done on another thread (a
/// network request, a file read, an <c>await</c> that resumes on the thread pool) hands its result back with
/// <see cref="MainThread"/>'s <c>Post</c>, and the posted action applies it at the next frame's main-thread queue
/// step. Off the main thread <see cref="Current"/> is null, so code that reaches for the ambient host there finds
/// none; such code must have been handed what it needs before it left the main thread.
///
/// The order of one frame, the only place it is written down:
/// <list type="number">
/// <item>clocks: frame time = real time since the last frame (capped) × the time scale set before this frame;</item>
/// <item>input: the frame's pointer and back key are read;</item>
/// <item>main-thread queue: work posted by other threads runs;</item>
/// <item>scene operations requested earlier complete (build, Awake, OnEnable, completion event);</item>
/// <item>UI: canvases lay out and the pointer is cast (each only when the UI or the pointer changed), then dispatched to UI controls (clicks, drags);</item>
/// <item>fixed steps, if enough game time has gathered: <c>FixedUpdate</c>, then routines waiting for a fixed step;</item>
/// <item><c>Start</c> of components that have not started, then <c>Update</c>, in creation order;</item>
/// <item>routines;</item>
/// <item>animators (<see cref="IAnimated"/>) and their clip events;</item>
/// <item><c>LateUpdate</c>;</item>
/// <item>deferred destroys (two-phase);</item>
/// <item>audio backend update (streams fed, finished voices retired);</item>
/// <item>drawing: the draw list is built from cameras, renderers and screen layers, then handed to the renderer;</item>
/// <item>end of frame: routines waiting for it, then <see cref="EndOfFrame"/> hooks (screen capture).</item>
/// </list>
/// </summary>
public class GameHost
{
    [ThreadStatic] private static GameHost? current;

    private readonly IRealClock realClock;
    private readonly IInputSource inputSource;
    private readonly IRenderBackend renderer;
    private readonly DrawList drawList = new();
    private readonly List<Camera> cameras = new();
    private readonly List<Renderer> drawOrder = new();
    private readonly List<ScreenLayer> screenLayers = new();
    private readonly List<IAnimated> animated = new();
    private readonly List<Component> animatedComponents = new();
    private int drawOrderBuiltFrom = -1, drawOrderLayers = -1;
    private bool drawOrderDirty = true;
    private readonly Dictionary<Type, Component> singletons = new();
    private readonly Comparison<Renderer> rendererOrder;
    private double lastRealSeconds;
    private float fixedAccumulator;

    public GameHost(HostOptions options)
    {
        // Numbers are written and read the same way on every machine (saves, tables, logs): the game's texts
        // choose their language themselves, never through the machine's culture.
        System.Globalization.CultureInfo.DefaultThreadCurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
        Log = options.Log;
        realClock = options.RealClock;
        WallClock = options.WallClock;
        inputSource = options.Input;
        renderer = options.Renderer;
        Random = new RandomStreams(options.Seed);
        Time = new FrameTime();
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(Time, Log);
        Scenes = new SceneManager(this);
        Templates = new Templates(Log);
        Physics = new Physics2D(Log);
        Resources = new ResourceStore(options.ContentRoot ?? ContentLocator.Find(), Log);
        DataFolder = options.DataFolder ?? Storage.DataFolder.Scratch("game-host");
        Preferences = options.Preferences ?? PreferenceStore.Open(Path.Combine(DataFolder, PreferenceStore.DefaultFileName), Log);
        Audio = new AudioLibrary(options.AudioBackend ?? new NullAudioBackend(realClock, Log), options.AudioLoader ?? new NoClipLoader(), Log);
        Platform = options.Platform ?? new DesktopPlatform(Log);
        Platform.Attach(MainThread);
        FontMetrics = options.FontMetrics;
        RenderResolution = options.RenderResolution;
        UI = new UI.UISystem(this);
        lastRealSeconds = realClock.Seconds;
        rendererOrder = CompareRenderers;
        current = this;
    }

    /// <summary>The host whose frame runs on this thread (the last one created or stepped on it).</summary>
    public static GameHost? Current => current;

    public Log Log { get; }
    public FrameTime Time { get; }
    public InputState Input { get; }
    public IWallClock WallClock { get; }
    public RandomStreams Random { get; }
    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }
    public Templates Templates { get; }
    public SortingLayers SortingLayers { get; } = new();
    public MainThreadQueue MainThread { get; } = new();
    internal Lifecycle Lifecycle { get; }

    /// <summary>2D queries (casts, overlaps) and the world's gravity.</summary>
    public Physics2D Physics { get; }

    /// <summary>Pictures, texts and bytes by resource path, confined to the content folder.</summary>
    public ResourceStore Resources { get; }

    /// <summary>The audio backend and clips by path.</summary>
    public AudioLibrary Audio { get; }

    /// <summary>The key-value preference store; saved when the app goes to the background and at quit.</summary>
    public PreferenceStore Preferences { get; }

    /// <summary>Links, language, version, device text, vibration, clipboard, alerts.</summary>
    public IPlatform Platform { get; }

    /// <summary>The folder for saves, preferences and caches (created by whoever writes there first).</summary>
    public string DataFolder { get; }

    /// <summary>The UI layer: canvases, ray casts and pointer dispatch to UI controls.</summary>
    public UI.UISystem UI { get; }

    /// <summary>Text measuring for UI labels; the desktop backend puts in the real font metrics.</summary>
    public UI.IFontMetrics FontMetrics { get; set; }

    /// <summary>The last frame's drawing (rebuilt every frame while <see cref="BuildsDrawList"/> holds).</summary>
    public DrawList DrawList => drawList;

    /// <summary>
    /// Whether each frame builds a draw list and hands it to the renderer. A window always draws; a headless host
    /// draws only when something reads the drawing (a test, a screenshot), otherwise it lays out the UI and stops.
    /// </summary>
    public bool BuildsDrawList { get; set; } = true;

    /// <summary>
    /// Whether a scene load asked for in steps (<see cref="Zefrin.Engine.Scenes.SceneManager.LoadSceneInSteps"/>) builds one step per frame,
    /// so no frame carries the whole build. A window does; a headless host builds every scene in one go unless told,
    /// so its frames, and what a seeded run does in them, do not depend on how a scene's build is divided.
    /// </summary>
    public bool BuildsScenesInSteps { get; set; } = true;

    /// <summary>Screen size in pixels, from the renderer.</summary>
    public Vector2 ScreenSize => renderer.ScreenSize;

    /// <summary>The drawing size the game may lower on a slow machine; null where it is fixed (headless hosts, a forced scale).</summary>
    public IRenderResolution? RenderResolution { get; }

    /// <summary>Saving the drawn frame to a file, when the renderer can (the window); null on headless hosts.</summary>
    public IScreenCapture? ScreenCapture => renderer as IScreenCapture;

    /// <summary>Pictures the renderer was asked for and is still making off the main thread (0 headless); a cover waits for none.</summary>
    public int PicturesPending => renderer.PicturesPending;

    /// <summary>Whether the renderer makes pictures off the main thread (see <see cref="IRenderBackend.MakesPicturesOffMainThread"/>).</summary>
    public bool MakesPicturesOffMainThread => renderer.MakesPicturesOffMainThread;

    /// <summary>True while the app is in the background.</summary>
    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="RequestQuit"/>; the runner stops after the current frame and calls <see cref="Shutdown"/>.</summary>
    public bool QuitRequested { get; private set; }

    public bool IsShutDown { get; private set; }

    /// <summary>Runs at the very end of every frame, after drawing (screen capture waits here).</summary>
    public event Action? EndOfFrame;

    /// <summary>Runs when the app goes to (true) or returns from (false) the background, after the components heard it.</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Runs one frame, taking the real time elapsed since the previous frame from the real clock.</summary>
    public void Frame()
    {
        double now = realClock.Seconds;
        double delta = Math.Max(0, now - lastRealSeconds);
        lastRealSeconds = now;
        Frame(delta);
    }

    /// <summary>
    /// While set, frames run on the times and time scales it hands out instead of the real clock's (a recorded throw
    /// played back): each call of <see cref="Frame(double)"/> runs as many of its frames as it asks for, at least one,
    /// and draws the last. Cleared by whoever set it; a frame that clears it ends the batch.
    /// </summary>
    public IFramePacer? Pacer { get; set; }

    /// <summary>Runs one frame of <paramref name="realDeltaSeconds"/> real seconds (see the order above), or the <see cref="Pacer"/>'s frames.</summary>
    public void Frame(double realDeltaSeconds)
    {
        if (IsShutDown) return;
        if (Pacer is not { } pacer)
        {
            RunFrame(realDeltaSeconds, draw: true);
            return;
        }
        int n = Math.Max(1, pacer.FramesFor(realDeltaSeconds));
        for (int i = 0; i < n && !IsShutDown; i++)
        {
            var (delta, scale) = pacer.Next();
            Time.TimeScale = scale;
            RunFrame(delta, draw: i == n - 1);
            if (Pacer != pacer) break;
        }
    }

    private void RunFrame(double realDeltaSeconds, bool draw)
    {
        current = this;
        Time.BeginFrame(realDeltaSeconds, realClock.Seconds);
        Input.ScreenSize = renderer.ScreenSize;
        Input.Set(inputSource.Poll(Time.FrameCount, Time.GameTime));
        MainThread.Drain(Log);
        Scenes.ProcessQueue();
        UI.ProcessPointer();
        RunFixedSteps();
        Lifecycle.RunUpdate();
        Routines.RunFramePhase();
        RunAnimators();
        Lifecycle.RunLateUpdate();
        Lifecycle.FlushDestroys();
        UpdateAudio();
        if (draw) Draw();
        else UI.LayoutCanvases();
        Routines.RunEndOfFramePhase();
        EndOfFrame?.Invoke();
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        if (step <= 0) return;
        fixedAccumulator += Time.DeltaTime;
        int guard = 0;
        while (fixedAccumulator >= step && guard++ < 8)
        {
            fixedAccumulator -= step;
            Lifecycle.RunFixedUpdate();
            Routines.RunFixedPhase();
        }
        if (guard >= 8) fixedAccumulator = 0;
    }

    /// <summary>The enabled animated components as the phase begins; one enabled by another's animation waits a frame.</summary>
    private void RunAnimators()
    {
        animated.Clear();
        animatedComponents.Clear();
        var registry = Lifecycle.Animated;
        for (int i = 0; i < registry.Count; i++)
        {
            animated.Add(registry[i]);
            animatedComponents.Add(registry.ComponentAt(i));
        }
        float dt = Time.DeltaTime, udt = Time.UnscaledDeltaTime;
        for (int i = 0; i < animated.Count; i++)
        {
            var c = animatedComponents[i];
            if (!c.IsActiveAndEnabled) continue;
            try { animated[i].Animate(dt, udt); }
            catch (Exception e) { Log.Error($"{c.GetType().Name} on '{c.Name}' failed to animate: {e}"); }
        }
    }

    private void UpdateAudio()
    {
        try { Audio.Backend.Update(); }
        catch (Exception e) { Log.Error($"Audio update failed: {e}"); }
    }

    private void Draw()
    {
        drawList.Clear();
        drawList.ScreenSize = renderer.ScreenSize;
        if (!BuildsDrawList)
        {
            UI.LayoutCanvases();
            return;
        }
        cameras.Clear();
        screenLayers.Clear();
        Lifecycle.Cameras.CopyTo(cameras);
        Lifecycle.ScreenLayers.CopyTo(screenLayers);
        cameras.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Order.CompareTo(b.Order));
        screenLayers.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order));
        var renderers = SortedRenderers();
        foreach (var cam in cameras)
        {
            var pass = drawList.NewPass(PassKind.Camera, cam.Name);
            var p = cam.Transform.Position;
            pass.CameraCenter = new Vector2(p.X, p.Y);
            pass.OrthographicSize = cam.OrthographicSize;
            pass.Viewport = cam.Viewport;
            pass.ClearBackground = cam.ClearBackground;
            pass.BackgroundColor = cam.BackgroundColor;
            foreach (var r in renderers)
            {
                if ((cam.CullingMask & (1 << r.GameObject.Layer)) == 0) continue;
                try { r.Emit(pass); }
                catch (Exception e) { Log.Error($"{r.GetType().Name} on '{r.Name}' failed to draw: {e}"); }
            }
        }
        UI.LayoutCanvases();
        foreach (var layer in screenLayers)
        {
            try { layer.EmitScreen(drawList); }
            catch (Exception e) { Log.Error($"{layer.GetType().Name} on '{layer.Name}' failed to draw: {e}"); }
        }
        renderer.Render(drawList);
    }

    /// <summary>A renderer's sorting layer or order changed: the next drawing sorts the renderers again.</summary>
    internal void RendererOrderChanged() => drawOrderDirty = true;

    /// <summary>
    /// The enabled renderers in drawing order: sorting layer, then sorting order, then creation. Sorted again only
    /// when one joined or left, changed its layer or order, or the layers were redefined.
    /// </summary>
    private List<Renderer> SortedRenderers()
    {
        var registry = Lifecycle.Renderers;
        if (!drawOrderDirty && drawOrderBuiltFrom == registry.Version && drawOrderLayers == SortingLayers.Version) return drawOrder;
        drawOrder.Clear();
        registry.CopyTo(drawOrder);
        foreach (var r in drawOrder) r.SortingLayerIndex = SortingLayers.IndexOf(r.SortingLayer);
        drawOrder.Sort(rendererOrder);
        drawOrderDirty = false;
        drawOrderBuiltFrom = registry.Version;
        drawOrderLayers = SortingLayers.Version;
        return drawOrder;
    }

    private static int CompareRenderers(Renderer a, Renderer b)
    {
        if (a.SortingLayerIndex != b.SortingLayerIndex) return a.SortingLayerIndex.CompareTo(b.SortingLayerIndex);
        if (a.SortingOrder != b.SortingOrder) return a.SortingOrder.CompareTo(b.SortingOrder);
        return a.Order.CompareTo(b.Order);
    }

    // ---- objects ----

    /// <summary>Builds the template at <paramref name="path"/> under <paramref name="parent"/> (or in the active scene).</summary>
    public GameObject? Instantiate(string path, Transform? parent = null)
    {
        var go = Templates.Build(path);
        return go == null ? null : Place(go, parent);
    }

    /// <summary>Builds the template at <paramref name="path"/> at a world position.</summary>
    public GameObject? Instantiate(string path, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var go = Templates.Build(path);
        if (go == null) return null;
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = rotation;
        if (parent != null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        }
        return Place(go, null);
    }

    /// <summary>Puts a detached object under <paramref name="parent"/>, or at the root of the active scene.</summary>
    public GameObject Place(GameObject go, Transform? parent)
    {
        if (parent != null) go.Transform.SetParent(parent, worldPositionStays: false);
        else (Scenes.ActiveScene ?? Scenes.Persistent).Add(go);
        return go;
    }

    /// <summary>Destroys an object (and its subtree) at the end of this frame.</summary>
    public void Destroy(GameObject? go)
    {
        if (go != null) Lifecycle.QueueDestroy(go);
    }

    /// <summary>Destroys a component at the end of this frame.</summary>
    public void Destroy(Component? c)
    {
        if (c != null) Lifecycle.QueueDestroy(c);
    }

    /// <summary>Destroys an object (and its subtree) now, two-phase.</summary>
    public void DestroyImmediate(GameObject? go)
    {
        if (go != null && !go.IsDestroyed) Lifecycle.DestroyNow(go);
    }

    public void DestroyImmediate(Component? c)
    {
        if (c == null) return;
        if (c is Transform) DestroyImmediate(c.GameObject);
        else Lifecycle.DestroyComponentNow(c);
    }

    /// <summary>First enabled, active component of type T across all loaded scenes and the persistent one.</summary>
    public T? FindFirst<T>() where T : class => Lifecycle.FindFirst<T>();

    /// <summary>Every enabled, active T in creation order, appended to <paramref name="results"/> (nothing allocated).</summary>
    public void FindAll<T>(List<T> results) where T : class => Lifecycle.FindAll(results);

    public List<T> FindAll<T>() where T : class
    {
        var list = new List<T>();
        Lifecycle.FindAll(list);
        return list;
    }

    /// <summary>The remembered singleton of type T (see the game's scene singleton); null when none is remembered.</summary>
    public Component? GetSingleton(Type type) =>
        singletons.TryGetValue(type, out var c) && c.Stage != LifeStage.Destroyed ? c : null;

    public void SetSingleton(Type type, Component? c)
    {
        if (c == null) singletons.Remove(type);
        else singletons[type] = c;
    }

    // ---- application ----

    /// <summary>The app goes to (true) or comes back from (false) the background.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused || IsShutDown) return;
        current = this;
        IsPaused = paused;
        // Silence comes first on the way out and last on the way back, so nothing is heard while the
        // components adjust their volumes.
        if (paused) Audio.Suspend(true);
        Lifecycle.BroadcastPause(paused);
        PauseChanged?.Invoke(paused);
        if (paused) Preferences.SaveIfChanged();
        else Audio.Suspend(false);
    }

    /// <summary>Asks the runner to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Orderly quit: pause, then the two-phase teardown of every scene (saves happen there).</summary>
    public void Shutdown()
    {
        if (IsShutDown) return;
        current = this;
        SetPaused(true);
        Scenes.UnloadAll();
        Preferences.SaveIfChanged();
        IsShutDown = true;
    }
}
