using System.Numerics;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

public enum SliderDirection : byte { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> (whole numbers optionally), set by
/// pressing or dragging along the slider: the pointer's place in the handle's parent rectangle (else the
/// fill's parent, else the slider's own) becomes the value; a press on the handle itself keeps the handle's
/// offset so it does not jump. A change raises <see cref="OnValueChanged"/> (<see cref="SetValueWithoutNotify"/>
/// does not). The fill rectangle spans the value (a filled picture gets its fill amount instead) and the
/// handle sits at it.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float min, max = 1f, value;
    private bool wholeNumbers;
    private Vector2 pressOffset;

    public UIEvent<float> OnValueChanged { get; } = new();
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;
    public RectTransform? FillRect { get; set; }
    public RectTransform? HandleRect { get; set; }

    public float MinValue
    {
        get => min;
        set
        {
            if (min == value) return;
            min = value;
            Reclamp();
        }
    }

    public float MaxValue
    {
        get => max;
        set
        {
            if (max == value) return;
            max = value;
            Reclamp();
        }
    }

    public bool WholeNumbers
    {
        get => wholeNumbers;
        set
        {
            if (wholeNumbers == value) return;
            wholeNumbers = value;
            Reclamp();
        }
    }

    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => max == min ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => Value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    /// <summary>After the range or the rounding changed: the value is clamped and rounded again, listeners hear of a change.</summary>
    private void Reclamp()
    {
        Set(value, notify: true);
        UpdateVisuals();
    }

    private float Clamp(float v)
    {
        if (!float.IsFinite(v)) v = min;
        float lo = MathF.Min(min, max), hi = MathF.Max(min, max);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    private void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) OnValueChanged.Invoke(value, Host?.Log);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private int Axis => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? 0 : 1;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Places the fill and the handle for the current value.</summary>
    public void UpdateVisuals()
    {
        float n = NormalizedValue;
        int axis = Axis;
        if (FillRect != null)
        {
            if (FillRect.GameObject.GetComponent<Image>() is { Type: ImageType.Filled } img)
            {
                img.FillAmount = n;
                SetAnchors(FillRect, axis, 0f, 1f);
            }
            else if (Reversed) SetAnchors(FillRect, axis, 1f - n, 1f);
            else SetAnchors(FillRect, axis, 0f, n);
        }
        if (HandleRect != null)
        {
            float at = Reversed ? 1f - n : n;
            SetAnchors(HandleRect, axis, at, at);
        }
    }

    private static void SetAnchors(RectTransform rt, int axis, float lo, float hi)
    {
        var amin = rt.AnchorMin;
        var amax = rt.AnchorMax;
        if (axis == 0) { amin.X = lo; amax.X = hi; }
        else { amin.Y = lo; amax.Y = hi; }
        if (amin != rt.AnchorMin || amax != rt.AnchorMax) rt.SetLayout(amin, amax, rt.AnchoredPosition, rt.SizeDelta);
    }

    private RectTransform ClickRect =>
        HandleRect?.Parent as RectTransform ?? FillRect?.Parent as RectTransform ?? GameObject.RectTransform;

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        pressOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect.Contains(e.CanvasPosition))
        {
            var local = HandleRect.WorldToLocal2D(e.CanvasPosition);
            var (hmin, hsize) = HandleRect.LocalRect;
            pressOffset = local - (hmin + hsize * 0.5f);
        }
        else UpdateDrag(e);
    }

    public void OnDrag(PointerEventData e)
    {
        if (IsInteractable()) UpdateDrag(e);
    }

    private void UpdateDrag(PointerEventData e)
    {
        var rect = ClickRect;
        var (rmin, rsize) = rect.LocalRect;
        var local = rect.WorldToLocal2D(e.CanvasPosition) - pressOffset;
        int axis = Axis;
        float size = axis == 0 ? rsize.X : rsize.Y;
        if (size <= 0) return;
        float n = ((axis == 0 ? local.X - rmin.X : local.Y - rmin.Y)) / size;
        n = Math.Clamp(n, 0f, 1f);
        NormalizedValue = Reversed ? 1f - n : n;
    }
}
