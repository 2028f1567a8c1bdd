using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

public enum MovementType : byte
{
    /// <summary>The content may move anywhere.</summary>
    Unrestricted,
    /// <summary>The content may be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>The content stays within its edges.</summary>
    Clamped,
}

/// <summary>
/// A scroll view: dragging moves <see cref="Content"/> inside <see cref="Viewport"/> (its own rectangle
/// when not set) along the enabled axes; on release it glides on with its drag velocity, slowing by
/// <see cref="DecelerationRate"/> per second, and an elastic view pulled past an edge springs back over
/// about <see cref="Elasticity"/> seconds. Motion runs in unscaled time (it keeps working while the game is
/// paused). A press stops the glide. Normalized positions run 0..1 across the scrollable range (horizontal
/// from the left, vertical from the bottom).
///
/// For paging, listen to <see cref="BeginDrag"/> and <see cref="EndDrag"/> (or add drag handlers to the same
/// object), call <see cref="StopMovement"/> and move <see cref="Content"/> yourself; <see cref="LastDragDelta"/>
/// gives the last movement of the drag in canvas units.
/// </summary>
public class ScrollRect : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    private Vector2 pointerStart;
    private Vector2 contentStart;
    private Vector2 prevPosition;
    private bool hasPrev;
    private float decelerationRate = 0.135f;

    public RectTransform? Content { get; set; }
    public RectTransform? Viewport { get; set; }
    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;
    public MovementType MovementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds, roughly, an elastic view takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;
    public bool Inertia { get; set; } = true;

    /// <summary>Share of the glide velocity kept after one second (0..1).</summary>
    public float DecelerationRate
    {
        get => decelerationRate;
        set => decelerationRate = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Content velocity in canvas units per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    /// <summary>The pointer movement of the drag's last frame that moved, in canvas units.</summary>
    public Vector2 LastDragDelta { get; private set; }

    /// <summary>Raised with the normalized position whenever the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public event Action<PointerEventData>? PointerDownStarted;
    public event Action<PointerEventData>? BeginDrag;
    public event Action<PointerEventData>? EndDrag;

    public RectTransform ViewRect => Viewport ?? GameObject.RectTransform;

    /// <summary>Stops the glide (and any spring-back) where the content is.</summary>
    public void StopMovement() => Velocity = Vector2.Zero;

    public virtual void OnInitializePotentialDrag(PointerEventData e)
    {
        StopMovement();
        PointerDownStarted?.Invoke(e);
    }

    public virtual void OnBeginDrag(PointerEventData e)
    {
        if (!IsActiveAndEnabled || Content == null) return;
        pointerStart = ViewRect.WorldToLocal2D(e.CanvasPosition);
        contentStart = Content.AnchoredPosition;
        IsDragging = true;
        LastDragDelta = Vector2.Zero;
        BeginDrag?.Invoke(e);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsDragging || Content == null) return;
        if (e.CanvasDelta != Vector2.Zero) LastDragDelta = e.CanvasDelta;
        var pointer = ViewRect.WorldToLocal2D(e.CanvasPosition);
        var position = contentStart + (pointer - pointerStart);
        var offset = Offset(position - Content.AnchoredPosition);
        position += offset;
        if (MovementType == MovementType.Elastic)
        {
            var view = ViewRect.Size;
            if (offset.X != 0) position.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData e)
    {
        if (!IsDragging) return;
        IsDragging = false;
        EndDrag?.Invoke(e);
    }

    protected internal override void OnDisable()
    {
        IsDragging = false;
        Velocity = Vector2.Zero;
    }

    protected internal override void LateUpdate()
    {
        if (Content == null) return;
        float dt = Time.UnscaledDeltaTime;
        if (dt <= 0) return;
        var position = Content.AnchoredPosition;
        var offset = Offset(Vector2.Zero);
        var velocity = Velocity;
        if (!IsDragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            for (int axis = 0; axis < 2; axis++)
            {
                float v = axis == 0 ? velocity.X : velocity.Y;
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? position.X : position.Y;
                if (MovementType == MovementType.Elastic && off != 0)
                {
                    p = SmoothDamp(p, p + off, ref v, Elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                }
                else if (Inertia)
                {
                    v *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    p += v * dt;
                }
                else v = 0;
                if (axis == 0) { velocity.X = v; position.X = p; }
                else { velocity.Y = v; position.Y = p; }
            }
            if (MovementType == MovementType.Clamped)
                position += Offset(position - Content.AnchoredPosition);
            Velocity = velocity;
            SetContentPosition(position);
        }
        if (IsDragging && Inertia && hasPrev)
        {
            var fresh = (Content.AnchoredPosition - prevPosition) / dt;
            Velocity = Vector2.Lerp(Velocity, fresh, MathF.Min(1f, dt * 10f));
        }
        prevPosition = Content.AnchoredPosition;
        hasPrev = true;
    }

    private void SetContentPosition(Vector2 position)
    {
        if (Content == null) return;
        var now = Content.AnchoredPosition;
        if (!Horizontal) position.X = now.X;
        if (!Vertical) position.Y = now.Y;
        if (position == now) return;
        Content.AnchoredPosition = position;
        OnValueChanged.Invoke(NormalizedPosition, Host?.Log);
    }

    /// <summary>Content and view bounds in the view's local space: (min, max) each.</summary>
    private (Vector2 ContentMin, Vector2 ContentMax, Vector2 ViewMin, Vector2 ViewMax) Bounds(Vector2 contentShift)
    {
        var view = ViewRect;
        var (vmin, vsize) = view.LocalRect;
        Span<Vector2> corners = stackalloc Vector2[4];
        Content!.GetWorldCorners(corners);
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.WorldToLocal2D(c);
            lo = Vector2.Min(lo, l);
            hi = Vector2.Max(hi, l);
        }
        lo += contentShift;
        hi += contentShift;
        // Content smaller than the view counts as filling it from its pivot side, as scroll views usually do.
        var size = hi - lo;
        if (size.X < vsize.X)
        {
            float extra = vsize.X - size.X;
            lo.X -= extra * Content.Pivot.X;
            hi.X += extra * (1 - Content.Pivot.X);
        }
        if (size.Y < vsize.Y)
        {
            float extra = vsize.Y - size.Y;
            lo.Y -= extra * Content.Pivot.Y;
            hi.Y += extra * (1 - Content.Pivot.Y);
        }
        return (lo, hi, vmin, vmin + vsize);
    }

    // How far the content (moved by contentShift) must move back to sit within the view, per enabled axis.
    private Vector2 Offset(Vector2 contentShift)
    {
        if (Content == null || MovementType == MovementType.Unrestricted) return Vector2.Zero;
        var (lo, hi, vlo, vhi) = Bounds(contentShift);
        var offset = Vector2.Zero;
        if (Horizontal)
        {
            if (lo.X > vlo.X) offset.X = vlo.X - lo.X;
            else if (hi.X < vhi.X) offset.X = vhi.X - hi.X;
        }
        if (Vertical)
        {
            if (lo.Y > vlo.Y) offset.Y = vlo.Y - lo.Y;
            else if (hi.Y < vhi.Y) offset.Y = vhi.Y - hi.Y;
        }
        return offset;
    }

    /// <summary>Horizontal and vertical normalized positions.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    private float GetNormalized(int axis)
    {
        if (Content == null) return 0f;
        var (lo, hi, vlo, vhi) = Bounds(Vector2.Zero);
        float range = axis == 0 ? (hi.X - lo.X) - (vhi.X - vlo.X) : (hi.Y - lo.Y) - (vhi.Y - vlo.Y);
        if (range <= 1e-4f)
        {
            float at = axis == 0 ? lo.X - vlo.X : lo.Y - vlo.Y;
            return at < 0 ? 1f : 0f;
        }
        return axis == 0 ? (vlo.X - lo.X) / range : (vlo.Y - lo.Y) / range;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content == null || !float.IsFinite(value)) return;
        var (lo, hi, vlo, vhi) = Bounds(Vector2.Zero);
        float range = axis == 0 ? (hi.X - lo.X) - (vhi.X - vlo.X) : (hi.Y - lo.Y) - (vhi.Y - vlo.Y);
        float wantLo = (axis == 0 ? vlo.X : vlo.Y) - value * MathF.Max(0, range);
        float shift = wantLo - (axis == 0 ? lo.X : lo.Y);
        if (MathF.Abs(shift) < 1e-5f) return;
        var p = Content.AnchoredPosition;
        if (axis == 0) p.X += shift; else p.Y += shift;
        Content.AnchoredPosition = p;
        OnValueChanged.Invoke(NormalizedPosition, Host?.Log);
    }

    private static float RubberDelta(float overStretching, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(overStretching) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(overStretching);
    }

    // Critically damped spring towards target (the usual game smooth-damp).
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        if ((target - current > 0f) == (result > target))
        {
            result = target;
            velocity = (result - target) / dt;
        }
        return result;
    }
}
