using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>
/// Clips everything below its object to its rectangle (its axis-aligned bounds in canvas units), for drawing
/// and for ray casts. Nested masks clip to the intersection of their rectangles.
/// </summary>
public class RectMask2D : Component
{
}

/// <summary>
/// A mask shaped by its object's picture. Drawn as a rectangular clip like <see cref="RectMask2D"/>;
/// <see cref="ShowMaskGraphic"/> false hides the mask's own picture.
/// </summary>
public sealed class Mask : RectMask2D
{
    public bool ShowMaskGraphic { get; set; } = true;
}
