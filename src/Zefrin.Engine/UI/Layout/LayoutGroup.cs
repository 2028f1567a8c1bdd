using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// Places the active children of its rectangle (those not ignoring layout) before drawing and before the pointer
/// is dispatched, in every frame where the UI changed. Placed children are anchored at the group's top-left corner.
/// </summary>
public abstract class LayoutGroup : Component
{
    private readonly List<RectTransform> children = new();

    public Padding Padding { get; set => SetUI(ref field, value); }
    /// <summary>Where the block of children sits when it is smaller than the group.</summary>
    public TextAnchor ChildAlignment { get; set => SetUI(ref field, value); } = TextAnchor.UpperLeft;

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>The children taking part, in sibling order (valid during a layout call).</summary>
    protected List<RectTransform> LayoutChildren
    {
        get
        {
            children.Clear();
            foreach (var t in Transform.ChildrenInternal)
                if (t is RectTransform r && LayoutUtility.TakesPart(r)) children.Add(r);
            return children;
        }
    }

    /// <summary>Places the children now.</summary>
    public void ArrangeNow() => Arrange();

    protected abstract void Arrange();
    public abstract float GetPreferredSize(int axis);
    public virtual float GetMinSize(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    /// <summary>Alignment fraction along an axis: x 0 left … 1 right; y 0 top … 1 bottom.</summary>
    protected float AlignmentFraction(int axis)
    {
        int a = (int)ChildAlignment;
        return axis == 0 ? (a % 3) * 0.5f : (a / 3) * 0.5f;
    }

    /// <summary>Puts a child at (x, y) from the group's top-left corner (y downwards) with the given size.</summary>
    protected void Place(RectTransform child, Vector2 fromTopLeft, Vector2 size)
    {
        var pivot = child.Pivot;
        var ap = new Vector2(fromTopLeft.X + size.X * pivot.X, -fromTopLeft.Y - size.Y * (1 - pivot.Y));
        var topLeft = new Vector2(0, 1);
        if (child.AnchorMin == topLeft && child.AnchorMax == topLeft && child.SizeDelta == size && child.AnchoredPosition == ap) return;
        child.SetLayout(topLeft, topLeft, ap, size);
    }
}

/// <summary>Lays children out in a row or a column.</summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    public float Spacing { get; set => SetUI(ref field, value); }
    /// <summary>Size the children along x from their preferred widths (off: keep their own widths).</summary>
    public bool ChildControlWidth { get; set => SetUI(ref field, value); }
    public bool ChildControlHeight { get; set => SetUI(ref field, value); }
    /// <summary>Share spare space along x among the children (or, across the row, fill its height).</summary>
    public bool ChildForceExpandWidth { get; set => SetUI(ref field, value); }
    public bool ChildForceExpandHeight { get; set => SetUI(ref field, value); }

    /// <summary>0 for a row, 1 for a column.</summary>
    protected abstract int MainAxis { get; }

    private bool Control(int axis) => axis == 0 ? ChildControlWidth : ChildControlHeight;
    private bool Expand(int axis) => axis == 0 ? ChildForceExpandWidth : ChildForceExpandHeight;
    private float Pad(int axis) => axis == 0 ? Padding.Horizontal : Padding.Vertical;

    private float ChildSize(RectTransform c, int axis) =>
        Control(axis) ? LayoutUtility.GetPreferredSize(c, axis) : (axis == 0 ? c.Size.X : c.Size.Y);

    public override float GetPreferredSize(int axis)
    {
        var kids = LayoutChildren;
        float total = 0;
        if (axis == MainAxis)
        {
            foreach (var c in kids) total += ChildSize(c, axis);
            if (kids.Count > 1) total += Spacing * (kids.Count - 1);
        }
        else
            foreach (var c in kids) total = MathF.Max(total, ChildSize(c, axis));
        return total + Pad(axis);
    }

    protected override void Arrange()
    {
        var kids = LayoutChildren;
        if (kids.Count == 0) return;
        int main = MainAxis, cross = 1 - main;
        var size = RectTransform.Size;
        float innerMain = (main == 0 ? size.X : size.Y) - Pad(main);
        float innerCross = (cross == 0 ? size.X : size.Y) - Pad(cross);
        float startMain = main == 0 ? Padding.Left : Padding.Top;
        float startCross = cross == 0 ? Padding.Left : Padding.Top;

        float used = Spacing * (kids.Count - 1);
        float weights = 0;
        foreach (var c in kids)
        {
            used += ChildSize(c, main);
            weights += Weight(c, main);
        }
        float spare = MathF.Max(0, innerMain - used);
        float pos = startMain;
        if (spare > 0 && weights <= 0) pos += spare * AlignmentFraction(main);
        foreach (var c in kids)
        {
            float s = ChildSize(c, main);
            float slot = s;
            if (spare > 0 && weights > 0)
            {
                float extra = spare * Weight(c, main) / weights;
                slot += extra;
                if (Control(main)) s += extra;
            }
            float inSlot = (slot - s) * AlignmentFraction(main);

            float cs;
            if (Control(cross))
                cs = Expand(cross) || LayoutUtility.GetFlexibleSize(c, cross) > 0 ? innerCross
                    : MathF.Min(LayoutUtility.GetPreferredSize(c, cross), innerCross);
            else cs = cross == 0 ? c.Size.X : c.Size.Y;
            float crossPos = startCross + (innerCross - cs) * AlignmentFraction(cross);

            var at = main == 0 ? new Vector2(pos + inSlot, crossPos) : new Vector2(crossPos, pos + inSlot);
            var sz = main == 0 ? new Vector2(s, cs) : new Vector2(cs, s);
            Place(c, at, sz);
            pos += slot + Spacing;
        }
    }

    private float Weight(RectTransform c, int axis)
    {
        float flex = LayoutUtility.GetFlexibleSize(c, axis);
        return MathF.Max(flex, Expand(axis) ? 1f : 0f);
    }
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 1;
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : HorizontalOrVerticalLayoutGroup
{
    protected override int MainAxis => 0;
}
