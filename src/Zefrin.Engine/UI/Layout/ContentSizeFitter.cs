using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

public enum FitMode : byte { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its content's minimum or preferred size (a layout group's or a label's).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set => SetUI(ref field, value); }
    public FitMode VerticalFit { get; set => SetUI(ref field, value); }

    /// <summary>Resizes now (the canvas's layout calls it before layout groups place children).</summary>
    public void FitNow()
    {
        var rt = GameObject.RectTransform;
        FitAxis(rt, 0, HorizontalFit);
        FitAxis(rt, 1, VerticalFit);
    }

    private static void FitAxis(RectTransform rt, int axis, FitMode mode)
    {
        if (mode == FitMode.Unconstrained) return;
        float want = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, axis) : LayoutUtility.GetPreferredSize(rt, axis);
        float now = axis == 0 ? rt.Size.X : rt.Size.Y;
        if (MathF.Abs(want - now) > 1e-4f) rt.SetSize(axis, want);
    }
}
