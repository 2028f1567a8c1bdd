using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>One UI element under a point: the graphic that was hit, its canvas and the point in both spaces.</summary>
public readonly struct RaycastResult
{
    public RaycastResult(Graphic graphic, Canvas canvas, Vector2 screenPosition, Vector2 canvasPosition)
    {
        Graphic = graphic;
        Canvas = canvas;
        ScreenPosition = screenPosition;
        CanvasPosition = canvasPosition;
    }

    public Graphic Graphic { get; }
    public Canvas Canvas { get; }
    public GameObject GameObject => Graphic.GameObject;
    public Vector2 ScreenPosition { get; }
    public Vector2 CanvasPosition { get; }

    public override string ToString() => $"{GameObject.Name} on {Canvas.Name}";
}
