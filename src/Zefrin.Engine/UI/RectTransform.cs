using System.Numerics;

namespace Zefrin.Engine.UI;

/// <summary>
/// The transform of a UI element: a rectangle placed in its parent's rectangle by anchors (fractions of the
/// parent's size), a pivot (fraction of its own size), a size delta and an anchored position, in canvas units.
/// The element's local position is kept in step, so hierarchy maths works for UI exactly as for the world.
/// </summary>
public class RectTransform : Objects.Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100, 100);
    private Vector2 anchoredPosition;

    public Vector2 AnchorMin { get => anchorMin; set { anchorMin = value; Relayout(); } }
    public Vector2 AnchorMax { get => anchorMax; set { anchorMax = value; Relayout(); } }
    public Vector2 Pivot { get => pivot; set { pivot = value; Relayout(); } }
    public Vector2 SizeDelta { get => sizeDelta; set { sizeDelta = value; Relayout(); } }
    public Vector2 AnchoredPosition { get => anchoredPosition; set { anchoredPosition = value; Relayout(); } }

    /// <summary>Sets both anchors to one point.</summary>
    public Vector2 Anchor { set { anchorMin = value; anchorMax = value; Relayout(); } }

    /// <summary>Stretches over the whole parent with no margin.</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
        Relayout();
    }

    /// <summary>The parent's rectangle size in canvas units (the canvas reference size at the root).</summary>
    public Vector2 ParentSize => Parent is RectTransform p ? p.Size : RootSize;

    /// <summary>Size used when this rect has no rect parent (a canvas sets it to its reference resolution).</summary>
    public Vector2 RootSize { get; set; } = new(750, 1334);

    /// <summary>The rectangle's size: the anchors' span of the parent plus the size delta.</summary>
    public Vector2 Size => (anchorMax - anchorMin) * ParentSize + sizeDelta;

    /// <summary>Sets the size along one axis keeping anchors.</summary>
    public void SetSize(Vector2 size)
    {
        sizeDelta = size - (anchorMax - anchorMin) * ParentSize;
        Relayout();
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

    /// <summary>Recomputes the local position from anchors, pivot and anchored position.</summary>
    public void Relayout()
    {
        var parentSize = ParentSize;
        var parentPivot = Parent is RectTransform p ? p.Pivot : new Vector2(0.5f, 0.5f);
        // Anchor reference point inside the parent's rect, measured from the parent's pivot.
        var anchorRef = (anchorMin + (anchorMax - anchorMin) * pivot - parentPivot) * parentSize;
        var lp = anchorRef + anchoredPosition;
        LocalPosition = new Vector3(lp.X, lp.Y, LocalPosition.Z);
        foreach (var child in ChildrenInternal)
            if (child is RectTransform r) r.Relayout();
    }

    /// <summary>Whether a world point (canvas units) lies inside this rectangle.</summary>
    public bool Contains(Vector2 worldPoint)
    {
        var local = InverseTransformPoint(new Vector3(worldPoint, 0));
        var (min, size) = LocalRect;
        return local.X >= min.X && local.Y >= min.Y && local.X <= min.X + size.X && local.Y <= min.Y + size.Y;
    }
}
