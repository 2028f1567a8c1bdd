/*
 * Shows a fraction as the width or height of a UI rectangle, either at once or eased over time.
 * Initialize must come first: it measures the full size, and until then UpdateGauge only records
 * the fraction and draws nothing. GaugeAnimation runs a routine that feeds interpolated values to
 * UpdateGauge, which each axis implements.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>A bar that shows a fraction by resizing a UI rectangle along one axis, optionally animated.</summary>
public abstract class GaugeParent : Component
{
    public RectTransform? gauge;
    /// <summary>
    /// Full size along the gauge's axis; negative means it has not been measured yet.
    /// </summary>
    protected float gaugeSize = -1f;
    protected Vector3 localPosition;
    private RoutineHandle? routine;

    /// <summary>The fraction last shown (not clamped).</summary>
    public float percentage;

    public virtual void Initialize(float p)
    {
        // A running animation would go on overwriting the new value, so it is stopped first.
        this.SafeStopRoutine(routine);
        UpdateGauge(p);
    }

    public abstract void UpdateGauge(float p);

    public void GaugeAnimation(float to, float duration) => GaugeAnimation(percentage, to, duration);

    public void GaugeAnimation(float from, float to, float duration)
    {
        if (!GameObject.ActiveInHierarchy)
        {
            // On an inactive object the bar jumps straight to the end value and no routine is
            // started.
            UpdateGauge(to);
            return;
        }
        this.SafeStopRoutine(routine);
        // From 0.2 to 0.8, t = 0.5 shows 0.5; the closing callback sets the exact end value.
        routine = this.CallLerpSmooth(duration, t => UpdateGauge(from + (to - from) * t), () => UpdateGauge(to));
    }
}

/// <summary>A horizontal bar gauge.</summary>
public sealed class GaugeX : GaugeParent
{
    public override void Initialize(float p)
    {
        // Measured only once: after an update the rectangle may already be shrunk, and that width
        // would become the new full size.
        if (gaugeSize < 0 && gauge != null)
        {
            gaugeSize = gauge.Size.X;
            localPosition = gauge.LocalPosition;
        }
        base.Initialize(p);
    }

    public override void UpdateGauge(float p)
    {
        if (gauge != null && gaugeSize >= 0)
        {
            // Only the drawn width is clamped: with a full width of 200, 0.25 draws 50 and 1.3
            // draws 200, while percentage keeps 1.3.
            gauge.SetSize(new Vector2(gaugeSize * Math.Min(1f, Math.Max(0f, p)), gauge.Size.Y));
            gauge.LocalPosition = localPosition;
        }
        percentage = p;
    }
}

/// <summary>A vertical bar gauge.</summary>
public sealed class GaugeY : GaugeParent
{
    public override void Initialize(float p)
    {
        if (gaugeSize < 0 && gauge != null)
        {
            gaugeSize = gauge.Size.Y;
            localPosition = gauge.LocalPosition;
        }
        base.Initialize(p);
    }

    public override void UpdateGauge(float p)
    {
        if (gauge != null && gaugeSize >= 0)
        {
            gauge.SetSize(new Vector2(gauge.Size.X, gaugeSize * Math.Min(1f, Math.Max(0f, p))));
            gauge.LocalPosition = localPosition;
        }
        percentage = p;
    }
}
