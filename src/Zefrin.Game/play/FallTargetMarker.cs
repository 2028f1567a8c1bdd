using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Play;

/// <summary>
/// Points the player at what a lesson talks about: while the target is on screen the marker bobs just above it;
/// while it lies off screen the marker waits at the screen's edge on the way to it, its arrow turned towards it.
/// A UI element on a root canvas; it follows in its late update, after the camera has moved.
/// </summary>
public sealed class FallTargetMarker : Component
{
    /// <summary>The game camera that shows the target.</summary>
    public Camera? view;
    public Transform? target;
    /// <summary>The arrow, turned to point from the marker at the target (its picture points down).</summary>
    public RectTransform? arrow;
    /// <summary>Canvas units kept free between the marker and the screen's edge.</summary>
    public float margin = 110f;
    /// <summary>World units above the target where the marker stands while the target is in view.</summary>
    public float above = 1.6f;

    /// <summary>Whether the target was on screen at the last update.</summary>
    public bool TargetInView { get; private set; }

    protected override void LateUpdate()
    {
        if (view == null || target == null || target.GameObject.IsDestroyed || Transform is not RectTransform rt) return;
        Canvas? canvas = null;
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        if (canvas == null) return;
        float k = canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        var screen = LiveHost.ScreenSize / k;
        var aim = view.WorldToScreenPoint(target.Position + new Vector3(0f, above, 0f)) / k;
        var low = new Vector2(margin, margin);
        var high = screen - low;
        TargetInView = aim.X >= low.X && aim.X <= high.X && aim.Y >= low.Y && aim.Y <= high.Y;
        var centre = screen * 0.5f;
        var at = aim;
        if (!TargetInView)
        {
            // along the line from the screen's centre to the target, up to the margin
            var d = aim - centre;
            float sx = d.X == 0f ? float.PositiveInfinity : (d.X > 0 ? high.X - centre.X : low.X - centre.X) / d.X;
            float sy = d.Y == 0f ? float.PositiveInfinity : (d.Y > 0 ? high.Y - centre.Y : low.Y - centre.Y) / d.Y;
            float s = MathF.Min(1f, MathF.Min(sx, sy));
            at = centre + d * (float.IsFinite(s) ? s : 0f);
        }
        rt.Anchor = Vector2.Zero;
        rt.AnchoredPosition = at;
        if (arrow != null)
        {
            var toTarget = aim - at;
            // in view the arrow points straight down at the target; off screen, at where it lies
            float degrees = TargetInView || toTarget.LengthSquared() < 1f ? 0f : MathF.Atan2(toTarget.X, -toTarget.Y) * 180f / MathF.PI;
            arrow.LocalRotation = Engine.Core.MathUtil.RotationZ(degrees);
        }
    }
}
