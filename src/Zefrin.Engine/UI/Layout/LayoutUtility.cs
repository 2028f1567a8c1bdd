using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>The sizes layout groups and size fitters read from elements; axis 0 is x, 1 is y.</summary>
public static class LayoutUtility
{
    /// <summary>Whether the element takes part in its parent's layout (active, not ignored).</summary>
    public static bool TakesPart(RectTransform rt)
    {
        if (!rt.GameObject.ActiveSelf) return false;
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le == null || !le.Enabled || !le.IgnoreLayout;
    }

    public static float GetMinSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le == null ? -1 : axis == 0 ? le.MinWidth : le.MinHeight;
        if (v >= 0) return v;
        var g = rt.GameObject.GetComponent<LayoutGroup>();
        return g != null && g.Enabled ? g.GetMinSize(axis) : 0f;
    }

    /// <summary>The element's preferred size: a layout element's value, else the largest of its group's and its graphics' wishes.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le == null ? -1 : axis == 0 ? le.PreferredWidth : le.PreferredHeight;
        if (v >= 0) return MathF.Max(v, GetMinSize(rt, axis));
        float best = 0;
        foreach (var c in UIWalk.Components(rt.GameObject))
        {
            if (!c.Enabled) continue;
            if (c is LayoutGroup g) best = MathF.Max(best, g.GetPreferredSize(axis));
            else if (c is Graphic gr)
            {
                var p = gr.PreferredSize;
                best = MathF.Max(best, axis == 0 ? p.X : p.Y);
            }
        }
        return MathF.Max(best, GetMinSize(rt, axis));
    }

    public static float GetFlexibleSize(RectTransform rt, int axis)
    {
        var le = Element(rt);
        float v = le == null ? -1 : axis == 0 ? le.FlexibleWidth : le.FlexibleHeight;
        return v > 0 ? v : 0f;
    }

    private static LayoutElement? Element(RectTransform rt)
    {
        var le = rt.GameObject.GetComponent<LayoutElement>();
        return le != null && le.Enabled ? le : null;
    }
}

/// <summary>
/// The layout of one canvas tree, run by the canvas: first size fitters bottom-up (children before their
/// parents, so a parent's preferred size sees its children's fitted sizes), then layout groups top-down (a
/// group places its children before their own groups place theirs).
/// </summary>
internal static class LayoutPass
{
    public static void Run(RectTransform root)
    {
        Fit(root.GameObject);
        Arrange(root.GameObject);
    }

    private static void Fit(GameObject go)
    {
        if (!go.ActiveSelf) return;
        foreach (var child in go.Transform.ChildrenInternal) Fit(child.GameObject);
        foreach (var c in UIWalk.Components(go))
            if (c is ContentSizeFitter f && f.Enabled && go.Transform is RectTransform) f.FitNow();
    }

    private static void Arrange(GameObject go)
    {
        if (!go.ActiveSelf) return;
        foreach (var c in UIWalk.Components(go))
            if (c is LayoutGroup g && g.Enabled && go.Transform is RectTransform) g.ArrangeNow();
        foreach (var child in go.Transform.ChildrenInternal) Arrange(child.GameObject);
    }
}
