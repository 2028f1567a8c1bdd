using System.Numerics;

namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// The arithmetic between the window and the picture the game draws: the window's framebuffer in real pixels
/// (on a high-density display more than the window's size in screen coordinates), the render scale (below 1 the
/// game is drawn into a smaller target and shown upscaled), and the game size that results, which the art is
/// rasterised for and the pointer is mapped into. Pure, so it is tested without a window.
/// </summary>
public readonly record struct RenderSurface
{
    /// <summary>The lowest render scale: the picture never drops below half the window's pixels.</summary>
    public const float MinScale = 0.5f;

    /// <param name="framebuffer">The window's framebuffer in pixels.</param>
    /// <param name="pixelsPerCoordinate">Framebuffer pixels per unit of the pointer's coordinates (1 where the window system counts in pixels).</param>
    /// <param name="scale">The render scale, held to <see cref="MinScale"/>..1.</param>
    public RenderSurface(Vector2 framebuffer, float pixelsPerCoordinate, float scale)
    {
        Framebuffer = new Vector2(MathF.Max(1, MathF.Round(framebuffer.X)), MathF.Max(1, MathF.Round(framebuffer.Y)));
        PixelsPerCoordinate = float.IsFinite(pixelsPerCoordinate) && pixelsPerCoordinate > 0 ? pixelsPerCoordinate : 1f;
        Scale = ClampScale(scale);
        GameSize = Scale >= 1f
            ? Framebuffer
            : new Vector2(MathF.Max(1, MathF.Round(Framebuffer.X * Scale)), MathF.Max(1, MathF.Round(Framebuffer.Y * Scale)));
    }

    public Vector2 Framebuffer { get; }
    public float PixelsPerCoordinate { get; }
    public float Scale { get; }

    /// <summary>The size the game is drawn at, in pixels (the host's screen size).</summary>
    public Vector2 GameSize { get; }

    /// <summary>Whether the game is drawn into a smaller target that the window shows upscaled.</summary>
    public bool Upscaled => GameSize != Framebuffer;

    /// <summary>A render scale held to <see cref="MinScale"/>..1 (anything not a number counts as 1).</summary>
    public static float ClampScale(float scale) => float.IsFinite(scale) ? Math.Clamp(scale, MinScale, 1f) : 1f;

    /// <summary>
    /// The render scale that draws at about <paramref name="width"/>×<paramref name="height"/> pixels: the smaller of the
    /// two ratios to the framebuffer, so neither side is drawn larger than asked (the window's shape is kept).
    /// </summary>
    public float ScaleFor(int width, int height) =>
        ClampScale(MathF.Min(width / Framebuffer.X, height / Framebuffer.Y));

    /// <summary>Whether a pointer position (window coordinates, origin top-left) lies on the picture.</summary>
    public bool Contains(Vector2 pointer)
    {
        var p = pointer * PixelsPerCoordinate;
        return p.X >= 0 && p.Y >= 0 && p.X < Framebuffer.X && p.Y < Framebuffer.Y;
    }

    /// <summary>A pointer position (window coordinates, origin top-left, y down) in game pixels (origin bottom-left, y up).</summary>
    public Vector2 ToGame(Vector2 pointer)
    {
        var p = pointer * PixelsPerCoordinate * (GameSize / Framebuffer);
        return new Vector2(p.X, GameSize.Y - p.Y);
    }
}
