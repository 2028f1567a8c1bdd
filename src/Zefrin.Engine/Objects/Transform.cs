using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Objects;

/// <summary>
/// Position, rotation and scale of an object relative to its parent, and the ordered list of its children.
/// World values compose parent TRS (scale, then rotation, then translation). Sibling order is the UI draw order.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private bool dirty = true;
    // The inverse of localToWorld, worked out when first asked for after each change (UI hit tests ask every frame).
    private Matrix4x4 worldToLocal;
    private bool inverseStale = true, invertible;

    public Transform? Parent { get; private set; }

    public int ChildCount => children.Count;

    internal List<Transform> ChildrenInternal => children;

    /// <summary>Makes room for <paramref name="count"/> children, so adding up to that many allocates nothing (a pool's holder).</summary>
    internal void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Transform GetChild(int index) => children[index];

    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set
        {
            if (localPosition == value) return;
            localPosition = value;
            MarkDirty();
            if (CarriesUI) Moved(layoutReads: Parent is not UI.RectTransform || Parent.GameObject.GetComponent<UI.LayoutGroup>() != null);
        }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            bool changed = localRotation != value;
            localRotation = value;
            MarkDirty();
            if (changed && CarriesUI) Moved(layoutReads: Parent is not UI.RectTransform);
        }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            if (localScale == value) return;
            localScale = value;
            MarkDirty();
            if (CarriesUI) Moved(layoutReads: Parent is not UI.RectTransform);
        }
    }

    /// <summary>Local Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Parent.Rotation * localRotation;
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, read back in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>The product of the scales down the hierarchy (exact without rotated, non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>Local-to-world matrix (row vectors: scale × rotation × translation × parent).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (dirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                    * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = Parent == null ? local : local * Parent.LocalToWorld;
                dirty = false;
                inverseStale = true;
            }
            return localToWorld;
        }
    }

    public Matrix4x4 WorldToLocal
    {
        get
        {
            var m = LocalToWorld;
            if (inverseStale)
            {
                invertible = Matrix4x4.Invert(m, out worldToLocal);
                inverseStale = false;
            }
            return invertible ? worldToLocal : Matrix4x4.Identity;
        }
    }

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));
    public Vector3 TransformVector(Vector3 local) => Vector3.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>Moves by <paramref name="delta"/> in world space.</summary>
    public void Translate(Vector3 delta) => Position += delta;

    /// <summary>Turns by Euler degrees about the local axes.</summary>
    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathUtil.Euler(eulerDegrees);

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: to the root of its scene).
    /// With <paramref name="worldPositionStays"/> the world position and rotation are kept (the local scale
    /// numbers are kept as they are); without it the local values are kept. The object joins the parent's scene
    /// and wakes if that scene is live.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        GameObject.AssertAlive();
        if (ReferenceEquals(parent, Parent)) return;
        for (var p = parent; p != null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{Name}' cannot be parented under its own descendant.");

        var worldPos = worldPositionStays ? Position : default;
        var worldRot = worldPositionStays ? Rotation : default;
        bool wasActive = GameObject.IsLive && GameObject.ActiveInHierarchy;
        var oldScene = GameObject.Scene;

        if (CarriesUI || parent is UI.RectTransform) UIChanged();
        if (Parent != null) Parent.children.Remove(this);
        else oldScene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null) parent.children.Add(this);

        var newScene = parent != null ? parent.GameObject.Scene : oldScene;
        if (parent == null) newScene?.AddRootInternal(GameObject);
        MarkDirty();
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        OnParentChanged(worldPositionStays);

        if (!ReferenceEquals(newScene, oldScene)) Scenes.Scene.MoveSubtree(GameObject, newScene);
        bool nowActive = GameObject.IsLive && GameObject.ActiveInHierarchy;
        var host = GameObject.Host;
        if (host != null)
        {
            if (wasActive && !nowActive) host.Lifecycle.Deactivate(GameObject);
            else if (!wasActive && nowActive) host.Lifecycle.Activate(GameObject);
        }
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    /// <summary>Moves this object to <paramref name="index"/> among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            GameObject.Scene?.SetRootIndex(GameObject, index);
            return;
        }
        var list = Parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        if (CarriesUI) UIChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Direct child with this name, or null.</summary>
    public Transform? Find(string name)
    {
        foreach (var c in children)
            if (c.Name == name) return c;
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
            if (ReferenceEquals(t, other)) return true;
        return false;
    }

    internal void DetachFromParentInternal()
    {
        if (CarriesUI) UIChanged();
        Parent?.children.Remove(this);
        Parent = null;
        MarkDirty();
    }

    /// <summary>
    /// Whether moving this transform moves UI: a UI rectangle, or the parent of one (UI under a plain object). The UI
    /// is told of such changes (see <see cref="Component.UIChanged"/>); world objects change without that cost.
    /// </summary>
    internal bool CarriesUI => this is UI.RectTransform || (children.Count > 0 && children[0] is UI.RectTransform);

    /// <summary>
    /// This UI transform moved, turned or was scaled. Layouts read the position of an element a layout group places and
    /// the placement of a root canvas, never scale or rotation below it; a plain parent of UI tells both.
    /// </summary>
    private void Moved(bool layoutReads)
    {
        if (this is UI.RectTransform && !layoutReads) GameObject?.Scene?.Host?.UI.PlacementChanged();
        else UIChanged();
    }

    private void MarkDirty()
    {
        if (dirty) return;
        dirty = true;
        OnTransformChanged();
        foreach (var c in children) c.MarkDirty();
    }

    /// <summary>Called inside <see cref="SetParent"/> once the new parent is in place (UI rects re-anchor here).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) { }

    /// <summary>Called when the world transform of this object changed (layout caches listen here).</summary>
    protected virtual void OnTransformChanged() { }
}
