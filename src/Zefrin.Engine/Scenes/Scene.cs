using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Scenes;

/// <summary>
/// A loaded scene: a name and its root objects. A scene is built by its builder while not yet live; when the
/// build ends it goes live and all its objects wake together (every Awake before any Start).
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = new();

    internal Scene(GameHost host, string name, int handle)
    {
        Host = host;
        Name = name;
        Handle = handle;
    }

    public GameHost Host { get; }
    public string Name { get; }

    /// <summary>Unique per loaded instance (loading the same name twice gives two handles).</summary>
    public int Handle { get; }

    /// <summary>Built and running; false while the builder runs and after unloading.</summary>
    public bool IsLive { get; internal set; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    /// <summary>Adds a root object (detached or from another scene) to this scene; wakes it if the scene is live.</summary>
    public GameObject Add(GameObject go)
    {
        if (go.Transform.Parent != null) go.Transform.SetParent(null);
        if (ReferenceEquals(go.Scene, this)) return go;
        go.Scene?.RemoveRoot(go);
        roots.Add(go);
        MoveSubtree(go, this);
        if (IsLive && go.ActiveInHierarchy) Host.Lifecycle.Activate(go);
        return go;
    }

    /// <summary>Adds several root objects.</summary>
    public void Add(params GameObject[] objects)
    {
        foreach (var go in objects) Add(go);
    }

    /// <summary>First root object with this name, or null.</summary>
    public GameObject? FindRoot(string name)
    {
        // A plain loop: asked during play (the spawn pool's keeper), where a query would allocate.
        foreach (var root in roots)
            if (root.Name == name) return root;
        return null;
    }

    internal void AddRootInternal(GameObject go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void SetRootIndex(GameObject go, int index)
    {
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>Assigns a subtree to a scene and registers its components with that scene's host.</summary>
    internal static void MoveSubtree(GameObject go, Scene? scene)
    {
        SetScene(go, scene);
        scene?.Host.Lifecycle.RegisterSubtree(go);
    }

    private static void SetScene(GameObject go, Scene? scene)
    {
        go.Scene = scene;
        foreach (var child in go.Transform.ChildrenInternal) SetScene(child.GameObject, scene);
    }

    public override string ToString() => $"{Name}#{Handle}";
}
