using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;

namespace Zefrin.Game.Tests.Play;

/// <summary>Where UI elements and sprites stand on the screen, in pixels (origin bottom-left), for layout checks.</summary>
internal static class ScreenRects
{
    /// <summary>A UI element's rectangle in screen pixels (min x, min y, max x, max y; origin bottom-left).</summary>
    public static Vector4 ScreenRect(Component element)
    {
        var b = element.GameObject.RectTransform.WorldBounds;
        Canvas? canvas = null;
        for (var t = element.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        float k = canvas?.ScaleFactor ?? 1f;
        return b * k;
    }

    /// <summary>A sprite's rectangle in screen pixels, shrunk to <paramref name="share"/> of its size about its centre.</summary>
    public static Vector4 ScreenRect(Engine.Rendering.Camera camera, Engine.Rendering.SpriteRenderer sprite, float share = 1f)
    {
        var (centre, size) = sprite.Bounds;
        var half = size * share * 0.5f;
        var lo = camera.WorldToScreenPoint(new Vector3(centre - half, 0f));
        var hi = camera.WorldToScreenPoint(new Vector3(centre + half, 0f));
        return new Vector4(lo.X, lo.Y, hi.X, hi.Y);
    }

    public static bool Overlap(Vector4 a, Vector4 b) => a.X < b.Z && b.X < a.Z && a.Y < b.W && b.Y < a.W;

    /// <summary>Whether a sprite's centre lies inside what <paramref name="camera"/> shows.</summary>
    public static bool InView(Engine.Rendering.Camera camera, Engine.Rendering.SpriteRenderer sprite)
    {
        var (min, size) = camera.WorldRect;
        var c = sprite.Bounds.Center;
        return c.X >= min.X && c.X <= min.X + size.X && c.Y >= min.Y && c.Y <= min.Y + size.Y;
    }
}
