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
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameHost host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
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

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>Requests a load; a non-additive load unloads every other loaded scene first.</summary>
    public SceneOperation LoadSceneAsync(string name, bool additive = false)
    {
        if (!builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
        var op = new SceneOperation(name, isLoad: true, additive);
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

    /// <summary>Frame boundary: runs the operations requested before this call, in order.</summary>
    internal void ProcessQueue()
    {
        int n = queue.Count;
        for (int i = 0; i < n; i++)
        {
            var op = queue.Dequeue();
            if (op.IsLoad) RunLoad(op);
            else RunUnload(op);
            op.Complete();
        }
    }

    private void RunLoad(SceneOperation op)
    {
        if (!op.Additive)
            foreach (var s in loaded.ToArray()) Unload(s);
        var scene = new Scene(host, op.SceneName, nextHandle++) { IsLoaded = true };
        loaded.Add(scene);
        var previousActive = ActiveScene;
        ActiveScene = scene;
        try
        {
            builders[op.SceneName](scene);
        }
        catch (Exception e)
        {
            host.Log.Error($"Building scene '{op.SceneName}' failed: {e}");
        }
        scene.IsLive = true;
        foreach (var root in scene.RootObjects.ToArray()) host.Lifecycle.RegisterSubtree(root);
        var batch = scene.RootObjects.ToArray();
        host.Lifecycle.ActivateMany(batch);
        if (op.Additive && previousActive is { IsLoaded: true }) ActiveScene = previousActive;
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
        var roots = loaded.SelectMany(s => s.RootObjects).Concat(Persistent.RootObjects).ToArray();
        host.Lifecycle.DestroyNow(roots);
        foreach (var s in loaded) { s.IsLive = false; s.IsLoaded = false; }
        loaded.Clear();
        ActiveScene = null;
    }
}
