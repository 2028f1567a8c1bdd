using System.Collections;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Scenes;

namespace Zefrin.Engine.Objects;

/// <summary>
/// A node of a scene: a name, a layer, an active flag, a <see cref="Objects.Transform"/> and components.
///
/// An object is built detached (belonging to no scene), typically with an object initialiser that nests
/// <see cref="Children"/> and <see cref="Components"/>, and comes alive when added to a live scene or placed
/// under a live parent. Templates are such detached trees built by a factory (see <see cref="Templates"/>).
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = new();
    private bool activeSelf = true;
    private int layer;

    public GameObject(string name = "GameObject", bool ui = false)
    {
        Name = name;
        Transform = ui ? new UI.RectTransform() : new Transform();
        Transform.GameObject = this;
        components.Add(Transform);
        Children = new ChildList(this);
        Components = new ComponentList(this);
    }

    public string Name { get; set; }

    /// <summary>Free text for designers and lookups; the engine gives it no meaning.</summary>
    public string Tag { get; set; } = "";

    /// <summary>Drawing and physics layer, 0..31.</summary>
    public int Layer
    {
        get => layer;
        set => layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), value, "layers are 0..31");
    }

    public Transform Transform { get; }

    /// <summary>The UI rect transform, for objects built with <c>ui: true</c>.</summary>
    public UI.RectTransform RectTransform => Transform as UI.RectTransform
        ?? throw new InvalidOperationException($"'{Name}' was not built as a UI object.");

    /// <summary>The scene this object belongs to; null while detached.</summary>
    public Scene? Scene { get; internal set; }

    public GameHost? Host => Scene?.Host;

    /// <summary>True once the object's scene is loaded and running (not while it is still being built).</summary>
    public bool IsLive => Scene is { IsLive: true };

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.GameObject.activeSelf) return false;
            return true;
        }
    }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Being torn down: OnDestroy has been or is being called on its components.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Children, for object initialisers: <c>Children = { new GameObject("Eye") }</c>.</summary>
    public ChildList Children { get; }

    /// <summary>Components, for object initialisers: <c>Components = { new SpriteRenderer { ... } }</c>.</summary>
    public ComponentList Components { get; }

    /// <summary>
    /// Shows or hides this object and its subtree. On a live object, leaving the active hierarchy runs
    /// OnDisable and kills routines; entering it runs Awake (first time) and OnEnable.
    /// </summary>
    public void SetActive(bool value)
    {
        AssertAlive();
        if (activeSelf == value) return;
        if (Transform.CarriesUI) Transform.UIChanged();
        if (Host is { } host && IsLive)
        {
            if (!value)
            {
                bool wasActive = ActiveInHierarchy;
                activeSelf = false;
                if (wasActive) host.Lifecycle.Deactivate(this);
            }
            else
            {
                activeSelf = true;
                if (ActiveInHierarchy) host.Lifecycle.Activate(this);
            }
        }
        else
        {
            activeSelf = value;
        }
    }

    /// <summary>Adds a component. On a live active object it wakes at once (Awake, OnEnable).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        AssertAlive();
        if (component.GameObject != null && !ReferenceEquals(component.GameObject, this))
            throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.GameObject.Name}'.");
        if (component is Transform) throw new InvalidOperationException("An object has exactly one Transform.");
        component.GameObject = this;
        components.Add(component);
        if (Host is { } host)
        {
            host.Lifecycle.Register(component);
            if (IsLive && ActiveInHierarchy) host.Lifecycle.Wake(component);
        }
        return component;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.Stage != LifeStage.Destroyed) return t;
        return null;
    }

    /// <summary>Appends every component of type T on this object to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.Stage != LifeStage.Destroyed) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First T on this object or its descendants, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        !includeInactive && !ActiveInHierarchy ? null : GetComponentInChildrenNoCheck<T>(includeInactive);

    /// <summary>The walk below a start already known to count: each object checks only its own active flag.</summary>
    private T? GetComponentInChildrenNoCheck<T>(bool includeInactive) where T : class
    {
        if (!includeInactive && !activeSelf) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.ChildrenInternal)
        {
            var found = child.GameObject.GetComponentInChildrenNoCheck<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeSelf) return;
        GetComponents(results);
        foreach (var child in Transform.ChildrenInternal)
            child.GameObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>T on this object or its nearest ancestor that has one.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    // The list itself (engine only, never changed through it), so walks over it use its enumerator without boxing.
    internal List<Component> ComponentsInternal => components;

    internal void RemoveComponentInternal(Component c) => components.Remove(c);

    internal void AssertAlive()
    {
        if (IsDestroyed) throw new InvalidOperationException($"GameObject '{Name}' was used after it was destroyed.");
    }

    public override string ToString() => Name;

    /// <summary>The children collection of an object initialiser.</summary>
    public sealed class ChildList : IEnumerable<GameObject>
    {
        private readonly GameObject owner;
        internal ChildList(GameObject owner) => this.owner = owner;
        public void Add(GameObject child) => child.Transform.SetParent(owner.Transform, worldPositionStays: false);
        public int Count => owner.Transform.ChildCount;
        public IEnumerator<GameObject> GetEnumerator()
        {
            foreach (var t in owner.Transform.ChildrenInternal) yield return t.GameObject;
        }
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }

    /// <summary>The components collection of an object initialiser.</summary>
    public sealed class ComponentList : IEnumerable<Component>
    {
        private readonly GameObject owner;
        internal ComponentList(GameObject owner) => this.owner = owner;
        public void Add(Component component) => owner.AddComponent(component);
        public IEnumerator<Component> GetEnumerator() => owner.components.GetEnumerator();
        IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
    }
}
