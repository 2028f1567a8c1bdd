using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>
/// Overrides the sizes a layout group reads from an element (negative: not set), or takes the element out
/// of its parent's layout altogether.
/// </summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set => SetUI(ref field, value); }
    public float MinWidth { get; set => SetUI(ref field, value); } = -1;
    public float MinHeight { get; set => SetUI(ref field, value); } = -1;
    public float PreferredWidth { get; set => SetUI(ref field, value); } = -1;
    public float PreferredHeight { get; set => SetUI(ref field, value); } = -1;
    /// <summary>Share of the spare space along the group's axis (0 or less: none).</summary>
    public float FlexibleWidth { get; set => SetUI(ref field, value); } = -1;
    public float FlexibleHeight { get; set => SetUI(ref field, value); } = -1;
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public record struct Padding(float Left = 0, float Right = 0, float Top = 0, float Bottom = 0)
{
    public readonly float Horizontal => Left + Right;
    public readonly float Vertical => Top + Bottom;
}
