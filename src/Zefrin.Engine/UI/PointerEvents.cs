using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

/// <summary>
/// The primary pointer as UI handlers see it. Screen positions are pixels (origin bottom-left, y up); the
/// canvas values are in units of the canvas the pointer went down on (or is over).
/// </summary>
public sealed class PointerEventData
{
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 Delta { get; internal set; }
    public Vector2 PressPosition { get; internal set; }
    public Canvas? Canvas { get; internal set; }

    /// <summary>Pixels per canvas unit of <see cref="Canvas"/> (1 without one).</summary>
    public float Scale => Canvas?.ScaleFactor ?? 1f;
    public Vector2 CanvasPosition => Position / Scale;
    public Vector2 CanvasDelta => Delta / Scale;

    /// <summary>The object that received the press (null once a drag took it over).</summary>
    public GameObject? PointerPress { get; internal set; }
    /// <summary>The object that receives the drag.</summary>
    public GameObject? PointerDrag { get; internal set; }
    /// <summary>The topmost UI object under the pointer this frame.</summary>
    public GameObject? PointerEnter { get; internal set; }
    public bool Dragging { get; internal set; }
    /// <summary>A potential drag handler may clear this at the press to receive the drag at once (sliders do).</summary>
    public bool UseDragThreshold { get; set; } = true;
    /// <summary>The topmost hit of this frame's ray cast.</summary>
    public RaycastResult? CurrentRaycast { get; internal set; }

    /// <summary>The pointer position in <paramref name="rect"/>'s local space (origin at its pivot, canvas units).</summary>
    public Vector2 LocalPosition(RectTransform rect) => rect.WorldToLocal2D(CanvasPosition);
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>Told at the press when this object would receive a drag (a scroll view stops its inertia here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
/// <summary>Receives the drags that start on it or its descendants (moved beyond the drag threshold).</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
