using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Stretches its UI panel over the screen's safe area. On a desktop that is the whole game area, less the game's
/// inset setting (<c>--safe-inset</c>, or "safeAreaInset" in settings.json: window pixels at the left, bottom, right
/// and top, the same at any drawing size) for a screen an overlay covers in part. Followed every frame, so a resized
/// window keeps the panel over it.
/// </summary>
public sealed class SafeArea : Component
{
    private sealed class Setting
    {
        public Vector4 inset;
    }

    /// <summary>Pixels kept clear at the left (X), bottom (Y), right (Z) and top (W); null: the game's setting.</summary>
    public Vector4? inset;

    /// <summary>The inset every safe area of <paramref name="host"/> follows unless it has its own; set at start.</summary>
    public static void UseInset(GameHost host, Vector4 pixels) =>
        HostState<Setting>.For(host).inset = Vector4.Max(Vector4.Zero, Vector4.Min(pixels, new Vector4(4096)));

    /// <summary>The inset set for <paramref name="host"/> (none unless told).</summary>
    public static Vector4 InsetOf(GameHost host) => HostState<Setting>.For(host).inset;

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
        var host = LiveHost;
        var screen = host.ScreenSize;
        // the inset counts window pixels; a lowered drawing size has fewer of them
        float scale = host.RenderResolution?.Scale is > 0f and var k ? k : 1f;
        var (min, max) = Anchors(screen, SafeRect(screen, (inset ?? InsetOf(host)) * scale));
        if (rt.AnchorMin != min) rt.AnchorMin = min;
        if (rt.AnchorMax != max) rt.AnchorMax = max;
        if (rt.SizeDelta != Vector2.Zero) rt.SizeDelta = Vector2.Zero;
        if (rt.AnchoredPosition != Vector2.Zero) rt.AnchoredPosition = Vector2.Zero;
    }
}
