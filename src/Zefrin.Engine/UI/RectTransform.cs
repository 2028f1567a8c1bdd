using System.Numerics;

namespace Zefrin.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent's size), a pivot (fraction of its own size), a size delta and an anchored position, in canvas units.
/// The element's local position is kept in step, so hierarchy maths works for UI exactly as for the world.
///
/// The anchored position is the local position measured from the anchor reference point, so moving the
/// element through <see cref="Objects.Transform.LocalPosition"/> (a tween, an animation) moves its anchored
/// position too; a change of the parent's size then keeps the element at the same distance from its anchors.
/// </summary>
public class RectTransform : Objects.Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 rootSize = new(750, 1334);
    // The anchor reference point (in the parent's local space) the local position was last placed from.
    private Vector2 anchorRef;

    public Vector2 AnchorMin { get => anchorMin; set { SetUI(ref anchorMin, value); Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { SetUI(ref anchorMax, value); Relayout(); } }
    public Vector2 Pivot { get => pivot; set { SetUI(ref pivot, value); Relayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { SetUI(ref sizeDelta, value); Relayout(); } }

    public Vector2 AnchoredPosition
    {
        get => new Vector2(LocalPosition.X, LocalPosition.Y) - anchorRef;
        set
        {
            var p = anchorRef + value;
            LocalPosition = new Vector3(p.X, p.Y, LocalPosition.Z);
        }
    }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { SetUI(ref anchorMin, value); SetUI(ref anchorMax, value); Relayout(); } }

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        SetUI(ref anchorMin, Vector2.Zero);
        SetUI(ref anchorMax, Vector2.One);
        SetUI(ref sizeDelta, Vector2.Zero);
        Place(Vector2.Zero);
    }

    /// <summary>Sets anchors, anchored position and size delta together, re-placing the subtree once.</summary>
    public void SetLayout(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        bool sizeChanged = this.anchorMin != anchorMin || this.anchorMax != anchorMax || this.sizeDelta != sizeDelta;
        SetUI(ref this.anchorMin, anchorMin);
        SetUI(ref this.anchorMax, anchorMax);
        SetUI(ref this.sizeDelta, sizeDelta);
        SetUI(ref anchorRef, ComputeAnchorRef());
        AnchoredPosition = anchoredPosition;
        if (sizeChanged) RelayoutChildren();
    }

    /// <summary>The parent's rectangle size in canvas units (the canvas reference size at the root).</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Size : RootSize;

    /// <summary>Size used when this rect has no rect parent (a canvas sets it to its own size).</summary>
    public Vector2 RootSize
    {
        get => rootSize;
        set
        {
            if (rootSize == value) return;
            SetUI(ref rootSize, value);
            if (Parent is not RectTransform) Relayout();
        }
    }

    /// <summary>The rectangle's size: the anchors' span of the parent plus the size delta.</summary>
    public Vector2 Size => (anchorMax - anchorMin) * ParentSize + sizeDelta;

    /// <summary>Sets the size keeping anchors.</summary>
    public void SetSize(Vector2 size)
    {
        SetUI(ref sizeDelta, size - (anchorMax - anchorMin) * ParentSize);
        Relayout();
    }

    /// <summary>Sets the size along one axis (0 = x, 1 = y) keeping anchors.</summary>
    public void SetSize(int axis, float size)
    {
        var s = Size;
        if (axis == 0) s.X = size; else s.Y = size;
        SetSize(s);
    }

    /// <summary>The rectangle in local space: lower-left corner and size, relative to the pivot.</summary>
    public (Vector2 Min, Vector2 Size) LocalRect
    {
        get
        {
            var size = Size;
            return (-pivot * size, size);
        }
    }

    /// <summary>Recomputes the local position from anchors, pivot and anchored position, for this rect and below.</summary>
    public void Relayout()
    {
        Place(AnchoredPosition);
    }

    private void Place(Vector2 anchoredPosition)
    {
        SetUI(ref anchorRef, ComputeAnchorRef());
        AnchoredPosition = anchoredPosition;
        RelayoutChildren();
    }

    private void RelayoutChildren()
    {
        foreach (var child in ChildrenInternal)
            if (child is RectTransform r) r.Relayout();
    }

    private Vector2 ComputeAnchorRef()
    {
        var parentSize = ParentSize;
        var parentPivot = Parent is RectTransform p ? p.Pivot : new Vector2(0.5f, 0.5f);
        // Anchor reference point inside the parent's rect, measured from the parent's pivot.
        return (anchorMin + (anchorMax - anchorMin) * pivot - parentPivot) * parentSize;
    }

    protected override void OnParentChanged(bool worldPositionStays)
    {
        if (worldPositionStays)
        {
            // The world placement was kept: re-derive the anchored position from the new parent.
            SetUI(ref anchorRef, ComputeAnchorRef());
            RelayoutChildren();
        }
        else
        {
            Relayout();
        }
    }

    /// <summary>Whether a world point (canvas units) lies inside this rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(new Vector3(worldPoint, 0));
        var (min, size) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }

    /// <summary>The four corners in world space (canvas units): bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        var (min, size) = LocalRect;
        var m = LocalToWorld;
        corners[0] = Apply(m, min);
        corners[1] = Apply(m, new Vector2(min.X, min.Y + size.Y));
        corners[2] = Apply(m, min + size);
        corners[3] = Apply(m, new Vector2(min.X + size.X, min.Y));
    }

    /// <summary>The axis-aligned bounds of this rectangle in world space: (min x, min y, max x, max y).</summary>
    public Vector4 WorldBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetWorldCorners(c);
            var lo = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var hi = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return new Vector4(lo.X, lo.Y, hi.X, hi.Y);
        }
    }

    /// <summary>A world point (canvas units) in this rect's local space (origin at the pivot).</summary>
    public Vector2 WorldToLocal2D(Vector2 worldPoint)
    {
        var l = InverseTransformPoint(new Vector3(worldPoint, 0));
        return new Vector2(l.X, l.Y);
    }

    private static Vector2 Apply(Matrix4x4 m, Vector2 p)
    {
        var v = Vector3.Transform(new Vector3(p, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
