using System.Numerics;

namespace Zefrin.Engine.Rendering;

/// <summary>
/// The size the game is drawn at: the window's pixels, or a smaller render target the window shows upscaled (the
/// pointer mapped back to it). The window's backend implements it; a headless host has none.
/// </summary>
public interface IRenderResolution
{
    /// <summary>The size the game is drawn at now, in pixels (what <c>GameHost.ScreenSize</c> reports).</summary>
    Vector2 Size { get; }

    /// <summary>Draw at about <paramref name="width"/>×<paramref name="height"/> pixels from the next frame on (never full screen).</summary>
    void SetResolution(int width, int height);

    /// <summary>False while the window is in the background or minimised: frames then say nothing of the machine's speed.</summary>
    bool IsMeasurable { get; }

    /// <summary>Game pixels per window pixel: 1 unless the drawing size was lowered (so a size in window pixels can be put in game pixels).</summary>
    float Scale => 1f;

    /// <summary>False when the size is fixed for the run (a forced render scale): nothing should measure or change it.</summary>
    bool IsAdjustable => true;
}
