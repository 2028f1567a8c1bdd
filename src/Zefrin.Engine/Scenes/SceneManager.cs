using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Scenes;

/// <summary>A pending or finished scene load or unload.</summary>
public sealed class SceneOperation
{
    internal SceneOperation(string name, bool isLoad, bool additive)
    {
        SceneName = name;
        IsLoad = isLoad;
        Additive = additive;
    }

    public string SceneName { get; }
    public bool IsLoad { get; }
    public bool Additive { get; }
    public bool IsDone { get; internal set; }

    /// <summary>The loaded scene, once done (loads only).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>
    /// For a load requested in steps: whether its build may wait for the next frame after the step it just ran. Asked
    /// after every step; once false, the rest of the build runs at once, in that frame.
    /// </summary>
    internal Func<bool>? MayPause { get; init; }

    /// <summary>The scene under construction, between the first step of its build and going live.</summary>
    internal Scene? Building { get; set; }

    internal IEnumerator<string>? Steps { get; set; }

    internal Scene? ActiveBefore { get; set; }

    /// <summary>Runs when the operation completes, at a frame boundary; never inside the request.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

/// <summary>
/// Scene registry and loader. Scenes are built in code by builders registered under their names. Loads and
/// unloads complete in request order at the start of a later frame. The persistent scene is never unloaded.
/// <para>
/// A builder may build in steps (<see cref="RegisterInSteps"/>): it yields after each piece. A load asked for in
/// steps (<see cref="LoadSceneInSteps"/>) on a host that <see cref="GameHost.BuildsScenesInSteps"/> runs one step
/// per frame at the frame boundary, while its condition holds; requests made after it wait for it. The scene stays
/// out of <see cref="Loaded"/> and nothing of it is live (no callback, no drawing, no input) until the last step has
/// run; it goes live in the next frame (a frame of its own), as a scene built in one go would. Every other load runs
/// all steps at once and goes live in the same frame.
/// </para>
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameHost host;
    private readonly Dictionary<string, Func<Scene, IEnumerable<string>>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = new();
    private readonly Queue<SceneOperation> queue = new();
    private int nextHandle = 1;

    internal SceneManager(GameHost host)
    {
        this.host = host;
        Persistent = new Scene(host, PersistentSceneName, 0) { IsLive = true, IsLoaded = true };
    }

    /// <summary>The scene that no operation unloads, for app-wide managers.</summary>
    public Scene Persistent { get; }

    /// <summary>Receives objects created without a parent; the last loaded scene unless set.</summary>
    public Scene? ActiveScene { get; set; }

    /// <summary>Loaded scenes in load order, without the persistent scene.</summary>
    public IReadOnlyList<Scene> Loaded => loaded;

    public void Register(string name, Action<Scene> builder) => builders[name] = scene => InOneStep(builder, scene);

    /// <summary>Registers a builder that yields after each step of its build (the step's name, for the log and tests).</summary>
    public void RegisterInSteps(string name, Func<Scene, IEnumerable<string>> builder) => builders[name] = builder;

    private static IEnumerable<string> InOneStep(Action<Scene> builder, Scene scene)
    {
        builder(scene);
        yield break;
    }

    /// <summary>Runs after each step of a build, with the scene under construction and the step's name.</summary>
    public event Action<Scene, string>? StepBuilt;

    /// <summary>A load's build runs, from its first step to going live.</summary>
    public bool IsBuilding => queue.Count > 0 && queue.Peek().Building != null;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Requests a load; a non-additive load unloads every other loaded scene first.</summary>
    public SceneOperation LoadSceneAsync(string name, bool additive = false)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneOperation(name, isLoad: true, additive);
        queue.Enqueue(op);
        return op;
    }

    /// <summary>
    /// Requests an additive load whose build runs one step per frame while <paramref name="mayPause"/> holds (on a host
    /// that builds scenes in steps; elsewhere in one go). Loads and unloads requested later wait until it is live.
    /// </summary>
    public SceneOperation LoadSceneInSteps(string name, Func<bool> mayPause)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneOperation(name, isLoad: true, additive: true) { MayPause = mayPause };
        queue.Enqueue(op);
        return op;
    }

    /// <summary>Requests the unload of the first loaded instance named <paramref name="name"/>.</summary>
    public SceneOperation UnloadSceneAsync(string name)
    {
        var op = new SceneOperation(name, isLoad: false, additive: true);
        queue.Enqueue(op);
        return op;
    }

    /// <summary>First loaded scene with this name, or null.</summary>
    public Scene? Find(string name) => loaded.FirstOrDefault(s => s.Name == name);

    public bool IsLoaded(string name) => Find(name) != null;

    /// <summary>Moves a root object into the persistent scene.</summary>
    public void DontDestroyOnLoad(GameObject go) => Persistent.Add(go.Transform.Root.GameObject);

    /// <summary>
    /// Frame boundary: runs the operations requested before this call, in order. A build that waits for the next
    /// frame after its step keeps its place at the head, and the operations behind it wait with it.
    /// </summary>
    internal void ProcessQueue()
    {
        int n = queue.Count;
        for (int i = 0; i < n; i++)
        {
            var op = queue.Peek();
            if (op.IsLoad)
            {
                if (!BuildStep(op)) return;
            }
            else RunUnload(op);
            queue.Dequeue();
            op.Complete();
        }
    }

    /// <summary>Runs a load's next step, or all of them when it may not pause; true once the scene is built and live.</summary>
    private bool BuildStep(SceneOperation op)
    {
        if (op.Building == null)
        {
            if (!op.Additive)
                foreach (var s in loaded.ToArray()) Unload(s);
            op.ActiveBefore = ActiveScene;
            op.Building = new Scene(host, op.SceneName, nextHandle++) { IsLoaded = true };
        }
        var scene = op.Building;
        // A condition that ended between two frames finishes the build at once.
        bool inSteps = op.MayPause != null && host.BuildsScenesInSteps && (op.Steps == null || op.MayPause());
        ActiveScene = scene;
        try
        {
            op.Steps ??= builders[op.SceneName](scene).GetEnumerator();
            while (op.Steps.MoveNext())
            {
                StepBuilt?.Invoke(scene, op.Steps.Current);
                if (inSteps && op.MayPause!())
                {
                    // Objects made between frames without a parent belong to what was active, not to the half-built scene.
                    ActiveScene = op.ActiveBefore is { IsLoaded: true } before ? before : null;
                    return false;
                }
            }
        }
        catch (Exception e)
        {
            host.Log.Error($"Building scene '{op.SceneName}' failed: {e}");
        }
        op.Steps?.Dispose();
        GoLive(op, scene);
        return true;
    }

    private void GoLive(SceneOperation op, Scene scene)
    {
        loaded.Add(scene);
        op.Building = null;
        ActiveScene = scene;
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray()) host.Lifecycle.RegisterSubtree(root);
        var batch = scene.RootObjects.ToArray();
        host.Lifecycle.ActivateMany(batch);
        if (op.Additive && op.ActiveBefore is { IsLoaded: true } before) ActiveScene = before;
        op.Scene = scene;
    }

    private void RunUnload(SceneOperation op)
    {
        var scene = Find(op.SceneName);
        if (scene == null)
        {
            host.Log.Warning($"Unload of '{op.SceneName}': no such scene is loaded.");
            return;
        }
        Unload(scene);
    }

    /// <summary>Two-phase teardown of a scene: every OnDestroy runs before any of its objects counts as destroyed.</summary>
    internal void Unload(Scene scene)
    {
        host.Lifecycle.DestroyNow(scene.RootObjects.ToArray());
        scene.IsLive = false;
        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ReferenceEquals(ActiveScene, scene)) ActiveScene = loaded.Count > 0 ? loaded[^1] : null;
    }

    /// <summary>Quit: tears down every loaded scene and the persistent one, all OnDestroys first.</summary>
    internal void UnloadAll()
    {
        var building = queue.Count > 0 && queue.Peek().Building is { } b ? b.RootObjects : Array.Empty<GameObject>();
        var roots = loaded.SelectMany(s => s.RootObjects).Concat(building).Concat(Persistent.RootObjects).ToArray();
        host.Lifecycle.DestroyNow(roots);
        foreach (var s in loaded) { s.IsLive = false; s.IsLoaded = false; }
        loaded.Clear();
        ActiveScene = null;
    }
}
