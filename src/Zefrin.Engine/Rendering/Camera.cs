using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Rendering;

/// <summary>
/// An orthographic camera looking down −z at the world; y is up. Cameras draw in order of <see cref="Depth"/>
/// into their <see cref="Viewport"/>, showing the renderers whose layer is in <see cref="CullingMask"/>.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; set; } = 5f;
    public float Depth { get; set; }
    /// <summary>Viewport in screen fractions: x, y, width, height; origin bottom-left.</summary>
    public Vector4 Viewport { get; set; } = new(0, 0, 1, 1);
    public int CullingMask { get; set; } = -1;
    public bool ClearBackground { get; set; } = true;
    public Color BackgroundColor { get; set; } = new(0.2f, 0.5f, 0.8f, 1f);

    private Vector2 ScreenSize => Host?.Input.ScreenSize ?? new Vector2(750, 1334);

    /// <summary>Visible width ÷ height of this camera's viewport.</summary>
    public float Aspect
    {
        get
        {
            var s = ScreenSize;
            float h = s.Y * Viewport.W;
            return h <= 0 ? 1f : s.X * Viewport.Z / h;
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to a world point at this camera's depth plane (z = 0).</summary>
    public Vector3 ScreenToWorldPoint(Vector2 screen)
    {
        var s = ScreenSize;
        float vx = Viewport.X * s.X, vy = Viewport.Y * s.Y, vw = Viewport.Z * s.X, vh = Viewport.W * s.Y;
        float nx = vw <= 0 ? 0 : (screen.X - vx) / vw * 2f - 1f;
        float ny = vh <= 0 ? 0 : (screen.Y - vy) / vh * 2f - 1f;
        var p = Transform.Position;
        return new Vector3(p.X + nx * OrthographicSize * Aspect, p.Y + ny * OrthographicSize, 0);
    }

    /// <summary>A world point to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var s = ScreenSize;
        var p = Transform.Position;
        float nx = (world.X - p.X) / (OrthographicSize * Aspect);
        float ny = (world.Y - p.Y) / OrthographicSize;
        return new Vector2(Viewport.X * s.X + (nx + 1f) * 0.5f * Viewport.Z * s.X,
            Viewport.Y * s.Y + (ny + 1f) * 0.5f * Viewport.W * s.Y);
    }

    /// <summary>The world rectangle this camera shows: min corner and size.</summary>
    public (Vector2 Min, Vector2 Size) WorldRect
    {
        get
        {
            var p = Transform.Position;
            var size = new Vector2(OrthographicSize * 2f * Aspect, OrthographicSize * 2f);
            return (new Vector2(p.X, p.Y) - size * 0.5f, size);
        }
    }
}
