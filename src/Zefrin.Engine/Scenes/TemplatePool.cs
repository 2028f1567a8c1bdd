using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Scenes;

/// <summary>
/// Reusable copies of object templates, so a world that spawns and removes the same kinds of objects all the time
/// stops building and collecting them. <see cref="Take"/> hands out a copy that is exactly as the template builds it
/// (a returned one, put back, or a new one); <see cref="Give"/> takes it back at the frame's destroy phase, the
/// moment a destroy would have removed it, so what the rest of the frame sees does not change.
///
/// A returned copy goes back to its template's state: every object's shown flag and local position, rotation and
/// scale, every component's enabled flag, what its <see cref="IReusable"/> components remember, and <c>Start</c>
/// runs again before its next update (Awake does not: it is the same object). A copy whose tree changed (an object
/// of it destroyed, moved elsewhere or added) cannot be put back and is destroyed instead. Idle copies wait hidden
/// under <see cref="Holder"/>, so they go with its scene. The game's main thread only.
/// </summary>
public sealed class TemplatePool
{
    private readonly GameHost host;
    private readonly Dictionary<string, Stack<GameObject>> idle = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<GameObject, Copy> copies = new(ReferenceEqualityComparer.Instance);

    /// <param name="holder">An object of the scene, hidden, that keeps the idle copies (the pool hides it).</param>
    public TemplatePool(GameHost host, Transform holder)
    {
        this.host = host;
        Holder = holder;
        if (holder.GameObject.ActiveSelf) holder.GameObject.SetActive(false);
    }

    public Transform Holder { get; }

    /// <summary>Off: every take builds a new copy and every give destroys it (what the world did before it kept a pool).</summary>
    public bool Reuses { get; set; } = true;

    /// <summary>Takes answered with a copy given back earlier.</summary>
    public int Reused { get; private set; }

    /// <summary>Takes answered with a copy built for them (none was idle), ever.</summary>
    public int Builds { get; private set; }

    /// <summary>Copies built so far (in use and idle).</summary>
    public int Built => copies.Count;

    private int CopiesOf(string path)
    {
        int n = 0;
        foreach (var copy in copies.Values)
            if (string.Equals(copy.Path, path, StringComparison.OrdinalIgnoreCase)) n++;
        return n;
    }

    /// <summary>Idle copies of <paramref name="path"/>.</summary>
    public int IdleCount(string path) => idle.TryGetValue(path, out var s) ? s.Count : 0;

    /// <summary>
    /// Lets go of the copies that were destroyed while in use (their scene was unloaded, say); a pool that outlives
    /// scenes calls it when a new scene starts using it.
    /// </summary>
    public void Forget()
    {
        gone.Clear();
        foreach (var (go, copy) in copies)
            if (go.IsDestroyed && !copy.InPool) gone.Add(go);
        foreach (var go in gone) copies.Remove(go);
        gone.Clear();
    }

    private readonly List<GameObject> gone = new();

    /// <summary>Whether <paramref name="go"/> is a copy of this pool.</summary>
    public bool Owns(GameObject go) => copies.ContainsKey(go);

    /// <summary>
    /// A copy of the template at <paramref name="path"/>, detached or hidden in the pool, as the template builds it;
    /// the caller positions it and places it (<see cref="GameHost.Place"/>), which wakes it. Null (logged by the
    /// templates) for an unknown path.
    /// </summary>
    public GameObject? Take(string path)
    {
        if (idle.TryGetValue(path, out var stack))
        {
            while (stack.Count > 0)
            {
                var go = stack.Pop();
                if (!go.IsDestroyed && !go.IsDestroying && copies.TryGetValue(go, out var copy) && copy.InPool)
                {
                    copy.InPool = false;
                    copy.RegisterAgain(host);
                    Reused++;
                    return go;
                }
                copies.Remove(go);
            }
        }
        var built = host.Templates.Build(path);
        if (built != null) Builds++;
        if (built == null || !Reuses) return built;
        copies[built] = new Copy(path, built);
        // Room for every copy to come back, made now: a return (at any later frame) then allocates nothing.
        if (!idle.TryGetValue(path, out var waiting)) idle[path] = waiting = new Stack<GameObject>();
        waiting.EnsureCapacity(CopiesOf(path));
        Holder.ReserveChildren(copies.Count);
        return built;
    }

    /// <summary>
    /// Takes <paramref name="go"/> back at this frame's destroy phase (where <see cref="GameHost.Destroy(GameObject?)"/>
    /// would remove it); an object that is not a copy of this pool is destroyed there.
    /// </summary>
    public void Give(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroying) return;
        if (!copies.TryGetValue(go, out var copy) || go.Host == null)
        {
            host.Destroy(go);
            return;
        }
        if (copy.InPool || copy.Returning) return;
        copy.Returning = true;
        host.Lifecycle.QueueReturn(go, this);
    }

    /// <summary>
    /// Takes <paramref name="go"/> back at once, where <see cref="GameHost.DestroyImmediate(GameObject?)"/> would remove it
    /// now (it leaves its parent before this returns); an object that is not a copy of this pool is destroyed at once.
    /// A copy already on its way back (<see cref="Give"/>) goes at the destroy phase as asked.
    /// </summary>
    public void GiveNow(GameObject go)
    {
        if (go.IsDestroyed || go.IsDestroying) return;
        if (!copies.TryGetValue(go, out var copy) || go.Host == null || copy.InPool)
        {
            host.DestroyImmediate(go);
            return;
        }
        if (copy.Returning) return;
        Return(go);
    }

    /// <summary>The destroy phase: the copy goes back hidden and as built, or is destroyed when its tree changed.</summary>
    internal void Return(GameObject go)
    {
        if (!copies.TryGetValue(go, out var copy)) return;
        copy.Returning = false;
        if (go.IsDestroyed || go.IsDestroying) { copies.Remove(go); return; }
        if (Holder.GameObject.IsDestroyed || !copy.IsWhole())
        {
            copies.Remove(go);
            host.Lifecycle.DestroyNow(go);
            return;
        }
        go.Transform.SetParent(Holder, worldPositionStays: false);
        copy.Restore(host);
        copy.InPool = true;
        if (!idle.TryGetValue(copy.Path, out var stack)) idle[copy.Path] = stack = new Stack<GameObject>();
        stack.Push(go);
    }

    /// <summary>A copy's tree as the template built it, and what to put back.</summary>
    private sealed class Copy
    {
        private readonly GameObject[] nodes;
        private readonly int[] parents;
        private readonly int[] childCounts;
        private readonly bool[] shown;
        private readonly Vector3[] positions;
        private readonly Quaternion[] rotations;
        private readonly Vector3[] scales;
        private readonly Component[] components;
        private readonly int[] componentCounts;
        private readonly bool[] enabled;
        private readonly IReusable[] reusables;

        public Copy(string path, GameObject root)
        {
            Path = path;
            var nodeList = new List<GameObject>();
            var parentList = new List<int>();
            Collect(root, -1, nodeList, parentList);
            nodes = nodeList.ToArray();
            parents = parentList.ToArray();
            int n = nodes.Length;
            childCounts = new int[n];
            shown = new bool[n];
            positions = new Vector3[n];
            rotations = new Quaternion[n];
            scales = new Vector3[n];
            componentCounts = new int[n];
            var comps = new List<Component>();
            var keep = new List<IReusable>();
            for (int i = 0; i < n; i++)
            {
                var t = nodes[i].Transform;
                childCounts[i] = t.ChildCount;
                shown[i] = nodes[i].ActiveSelf;
                positions[i] = t.LocalPosition;
                rotations[i] = t.LocalRotation;
                scales[i] = t.LocalScale;
                var own = nodes[i].ComponentsInternal;
                componentCounts[i] = own.Count;
                foreach (var c in own)
                {
                    comps.Add(c);
                    if (c is IReusable r) keep.Add(r);
                }
            }
            components = comps.ToArray();
            enabled = new bool[components.Length];
            for (int i = 0; i < components.Length; i++) enabled[i] = components[i].Enabled;
            reusables = keep.ToArray();
            foreach (var r in reusables) r.KeepForReuse();
        }

        public string Path { get; }
        public bool InPool { get; set; }
        public bool Returning { get; set; }

        private static void Collect(GameObject go, int parent, List<GameObject> into, List<int> parents)
        {
            int me = into.Count;
            into.Add(go);
            parents.Add(parent);
            foreach (var child in go.Transform.ChildrenInternal) Collect(child.GameObject, me, into, parents);
        }

        /// <summary>Every object of the tree still there, under the same parent, with the same children and components.</summary>
        public bool IsWhole()
        {
            int k = 0;
            for (int i = 0; i < nodes.Length; i++)
            {
                var go = nodes[i];
                if (go.IsDestroyed || go.IsDestroying) return false;
                if (i > 0 && !ReferenceEquals(go.Transform.Parent, nodes[parents[i]].Transform)) return false;
                if (go.Transform.ChildCount != childCounts[i]) return false;
                var own = go.ComponentsInternal;
                if (own.Count != componentCounts[i]) return false;
                for (int j = 0; j < own.Count; j++)
                    if (!ReferenceEquals(own[j], components[k++])) return false;
            }
            return true;
        }

        /// <summary>Gives the tree's components new places at the end of the update order, as a copy built now would have.</summary>
        public void RegisterAgain(GameHost host) => host.Lifecycle.RegisterAgain(components);

        /// <summary>Puts the tree back as built; runs while it is hidden in the pool, so no callback runs.</summary>
        public void Restore(GameHost host)
        {
            for (int i = 0; i < nodes.Length; i++)
            {
                var go = nodes[i];
                var t = go.Transform;
                t.LocalPosition = positions[i];
                t.LocalRotation = rotations[i];
                t.LocalScale = scales[i];
                if (go.ActiveSelf != shown[i]) go.SetActive(shown[i]);
            }
            for (int i = 0; i < components.Length; i++)
                if (components[i].Enabled != enabled[i]) components[i].Enabled = enabled[i];
            foreach (var r in reusables) r.Reuse();
            host.Lifecycle.StartAgain(components);
        }
    }
}
