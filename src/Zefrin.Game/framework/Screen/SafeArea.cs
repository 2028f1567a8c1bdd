using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.Framework;

/// <summary>
/// Stretches its UI panel over the screen's safe area. On a desktop that is the whole game area, less
/// <see cref="inset"/> (pixels at the left, bottom, right and top) for a screen an overlay covers in part.
/// Followed every frame, so a resized window keeps the panel over it.
/// </summary>
public sealed class SafeArea : Component
{
    /// <summary>Pixels kept clear at the left (X), bottom (Y), right (Z) and top (W).</summary>
    public Vector4 inset;

    protected override void Awake() => Apply();
    protected override void LateUpdate() => Apply();

    /// <summary>The safe-area rectangle (x, y from the bottom, width, height in pixels) of a screen with an inset.</summary>
    public static Vector4 SafeRect(Vector2 screen, Vector4 inset)
    {
        float l = Math.Max(0, inset.X), b = Math.Max(0, inset.Y), r = Math.Max(0, inset.Z), t = Math.Max(0, inset.W);
        float w = Math.Max(0, screen.X - l - r), h = Math.Max(0, screen.Y - b - t);
        return new Vector4(Math.Min(l, screen.X), Math.Min(b, screen.Y), w, h);
    }

    /// <summary>The panel's anchors (min, max) for a safe rectangle on a screen.</summary>
    public static (Vector2 Min, Vector2 Max) Anchors(Vector2 screen, Vector4 safe)
    {
        if (!(screen.X > 0) || !(screen.Y > 0)) return (Vector2.Zero, Vector2.One);
        return (new Vector2(safe.X / screen.X, safe.Y / screen.Y),
            new Vector2((safe.X + safe.Z) / screen.X, (safe.Y + safe.W) / screen.Y));
    }

    private void Apply()
    {
        var rt = GameObject.RectTransform;
        if (rt == null) return;
        var screen = LiveHost.ScreenSize;
        var (min, max) = Anchors(screen, SafeRect(screen, inset));
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
        if (rt.SizeDelta != Vector2.Zero) rt.SizeDelta = Vector2.Zero;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
    }
}
