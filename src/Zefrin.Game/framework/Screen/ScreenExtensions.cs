using System.Numerics;

namespace Zefrin.Game.Framework;

/// <summary>The shared test for an elongated screen (the game area inside the window).</summary>
public static class ScreenExtensions
{
    /// <summary>Longer side ÷ shorter side above this is elongated: 16:9 (1.7777778) is not, 18:9 is.</summary>
    public const float NarrowRatio = 1.7888889f;

    /// <summary>Whether a screen of <paramref name="screen"/> pixels is more elongated than 16:9; a degenerate size is not.</summary>
    public static bool IsNarrowScreen(Vector2 screen)
    {
        float shorter = MathF.Min(screen.X, screen.Y), longer = MathF.Max(screen.X, screen.Y);
        return shorter > 0 && float.IsFinite(longer) && longer / shorter > NarrowRatio;
    }

    /// <summary>Whether <paramref name="host"/>'s screen is elongated.</summary>
    public static bool IsNarrowScreen(this Zefrin.Engine.Hosting.GameHost host) => IsNarrowScreen(host.ScreenSize);
}
