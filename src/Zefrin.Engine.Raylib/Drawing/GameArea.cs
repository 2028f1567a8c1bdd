namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// The part of the window the game draws in. The game is made for portrait screens: a window wider than
/// <see cref="WidestAspect"/> (width ÷ height) shows the game centred at that aspect with bars either side, so a
/// landscape monitor in full screen still shows the portrait game rather than stretching its world and UI.
/// </summary>
public readonly record struct GameArea(int X, int Y, int Width, int Height)
{
    /// <summary>3:4, the widest tablet shape the layouts still hold.</summary>
    public const float WidestAspect = 0.75f;

    /// <summary>The game area of a window of <paramref name="width"/>×<paramref name="height"/> pixels (y from the top).</summary>
    public static GameArea Fit(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width <= height * WidestAspect + 0.5f) return new GameArea(0, 0, width, height);
        int w = Math.Max(1, (int)MathF.Round(height * WidestAspect));
        return new GameArea((width - w) / 2, 0, w, height);
    }

    public bool Contains(float x, float y) => x >= X && y >= Y && x < X + Width && y < Y + Height;
}
