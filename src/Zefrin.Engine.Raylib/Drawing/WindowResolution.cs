using System.Numerics;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// The window's drawing size as the game sees it: the framebuffer's real pixels times a render scale that a slow
/// machine may lower (0.5 to 1). The window is read through the functions it is given, so the arithmetic is tested
/// without one; <see cref="WindowRenderTarget"/> draws at the <see cref="Surface"/> it reports.
/// </summary>
public sealed class WindowResolution : IRenderResolution
{
    private readonly Func<Vector2> framebuffer;
    private readonly Func<float> pixelsPerCoordinate;
    private readonly Func<bool> measurable;
    private float scale;

    /// <param name="adjustable">False for a scale fixed for the run (<c>--render-scale</c>): <see cref="SetResolution"/> then changes nothing.</param>
    /// <param name="framebuffer">The window's framebuffer in pixels.</param>
    /// <param name="pixelsPerCoordinate">Framebuffer pixels per unit of the pointer's coordinates.</param>
    /// <param name="measurable">Whether the window is in front and not minimised.</param>
    /// <param name="scale">The render scale to start at.</param>
    public WindowResolution(Func<Vector2> framebuffer, Func<float> pixelsPerCoordinate, Func<bool> measurable, float scale = 1f, bool adjustable = true)
    {
        IsAdjustable = adjustable;
        this.framebuffer = framebuffer;
        this.pixelsPerCoordinate = pixelsPerCoordinate;
        this.measurable = measurable;
        this.scale = RenderSurface.ClampScale(scale);
        Refresh();
    }

    /// <summary>The window's pixels, the scale and the game size of the coming frame.</summary>
    public RenderSurface Surface { get; private set; }

    public Vector2 Size => Surface.GameSize;

    public bool IsMeasurable => measurable();

    public bool IsAdjustable { get; }

    public float Scale => Surface.GameSize.Y / Surface.Framebuffer.Y;

    /// <summary>The render scale that draws at about that size (the smaller ratio, 0.5 to 1); it takes effect at the next <see cref="Refresh"/>, so a frame never changes size halfway.</summary>
    public void SetResolution(int width, int height)
    {
        if (IsAdjustable) scale = Surface.ScaleFor(width, height);
    }

    /// <summary>Reads the window again; once per frame, before the host's frame.</summary>
    public void Refresh() => Surface = new RenderSurface(framebuffer(), pixelsPerCoordinate(), scale);
}
