namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// The part of the window the game draws in: the whole window, at every shape. The world keeps its view's height
/// and shows more to the sides in a wide window; the interface anchors to the window's edges (see the canvases'
/// scalers), so a landscape monitor in full screen is a full landscape game rather than a portrait strip.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    /// <summary>The game area of a window of <paramref name="width"/>×<paramref name="height"/> pixels (y from the top).</summary>
    public static GameArea Fit(int width, int height) => new(0, 0, Math.Max(1, width), Math.Max(1, height));

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
