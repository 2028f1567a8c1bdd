/*
 * Derives new colours from existing ones by replacing or adding channel values, and formats a
 * colour as hexadecimal text; the computed channels go through one shared clamp, and the input
 * colour is left unchanged.
 */
using System.Globalization;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Framework;

/// <summary>Helpers on colours; every channel result is clamped to 0..1.</summary>
public static class ColorExtensions
{
    /// <summary>White with zero alpha.</summary>
    public static readonly Color invisibleWhite = new(1, 1, 1, 0);

    /// <summary>
    /// Alpha is summed like the other channels, so adding an opaque colour to a transparent one
    /// gives an opaque result.
    /// </summary>
    public static Color Add(this Color c1, Color c2) =>
        new(Clamp(c1.r + c2.r), Clamp(c1.g + c2.g), Clamp(c1.b + c2.b), Clamp(c1.a + c2.a));

    /// <summary>
    /// Only the channel being set or added to is clamped; the other three are copied as they are,
    /// even outside 0..1.
    /// </summary>
    public static Color SetR(this Color c, float f) => new(Clamp(f), c.g, c.b, c.a);
    public static Color SetG(this Color c, float f) => new(c.r, Clamp(f), c.b, c.a);
    public static Color SetB(this Color c, float f) => new(c.r, c.g, Clamp(f), c.a);
    public static Color SetA(this Color c, float f) => new(c.r, c.g, c.b, Clamp(f));
    public static Color AddR(this Color c, float f) => new(Clamp(c.r + f), c.g, c.b, c.a);
    public static Color AddG(this Color c, float f) => new(c.r, Clamp(c.g + f), c.b, c.a);
    public static Color AddB(this Color c, float f) => new(c.r, c.g, Clamp(c.b + f), c.a);
    public static Color AddA(this Color c, float f) => new(c.r, c.g, c.b, Clamp(c.a + f));

    /// <summary>"#RRGGBB" in upper-case hexadecimal, each channel scaled to 0..255 and truncated; alpha dropped.</summary>
    public static string ToColorCode(this Color c) =>
        string.Create(CultureInfo.InvariantCulture, $"#{Byte(c.r):X2}{Byte(c.g):X2}{Byte(c.b):X2}");

    /// <summary>
    /// Clamping first keeps the result within 0..255, so X2 yields exactly two digits; 0.5 becomes
    /// 127.5, then 127, written 7F.
    /// </summary>
    private static int Byte(float f) => (int)(Clamp(f) * 255f);

    /// <summary>
    /// NaN passes through unchanged.
    /// </summary>
    private static float Clamp(float f) => Math.Clamp(f, 0f, 1f);
}
