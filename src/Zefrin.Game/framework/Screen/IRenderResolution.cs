using System.Numerics;

namespace Zefrin.Game.Framework;

/// <summary>
/// The size the game is drawn at: the window's game area, or a smaller render target the window shows upscaled
/// (the pointer mapped back). Handed to <see cref="ResolutionAdjustment"/> by the program that owns the window.
/// </summary>
public interface IRenderResolution
{
    /// <summary>The size the game is drawn at now, in pixels.</summary>
    Vector2 Size { get; }

    /// <summary>Draw at <paramref name="width"/>×<paramref name="height"/> pixels from the next frame on (never full screen).</summary>
    void SetResolution(int width, int height);

    /// <summary>False while the window is in the background or minimised: frames then say nothing of the machine's speed.</summary>
    bool IsMeasurable { get; }
}
