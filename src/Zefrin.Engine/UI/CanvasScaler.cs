using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.UI;

public enum ScaleMode : byte
{
    /// <summary>Canvas units are pixels times <see cref="CanvasScaler.ScaleFactor"/>.</summary>
    ConstantPixelSize,
    /// <summary>The canvas keeps near <see cref="CanvasScaler.ReferenceResolution"/>, matched by width, height or between.</summary>
    ScaleWithScreenSize,
}

/// <summary>How a screen-size scaler fits the reference into a screen of another shape.</summary>
public enum ScreenMatchMode : byte
{
    /// <summary>Blend the width and height scales by <see cref="CanvasScaler.MatchWidthOrHeight"/>.</summary>
    MatchWidthOrHeight,
    /// <summary>The canvas always holds the whole reference: the smaller of the width and height scales, extra room on one axis.</summary>
    Expand,
}

/// <summary>
/// Decides how many pixels one canvas unit covers, on the object of a root <see cref="Canvas"/>.
/// With screen-size scaling the scale is 2^lerp(log2(screen w / ref w), log2(screen h / ref h), match):
/// match 0 keeps the reference width, 1 the reference height, values between blend them geometrically.
/// </summary>
public sealed class CanvasScaler : Component
{
    private float match;

    public ScaleMode ScaleMode { get; set => SetUI(ref field, value); } = ScaleMode.ScaleWithScreenSize;

    /// <summary>The screen size, in pixels, the layout was designed for (portrait 750 × 1334).</summary>
    public Vector2 ReferenceResolution { get; set => SetUI(ref field, value); } = new(750, 1334);

    /// <summary>0 matches the width, 1 the height; kept in 0..1.</summary>
    public float MatchWidthOrHeight
    {
        get => match;
        set => SetUI(ref match, float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f);
    }

    public ScreenMatchMode ScreenMatchMode { get; set => SetUI(ref field, value); } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>Pixels per canvas unit in constant-pixel mode.</summary>
    public float ScaleFactor { get; set => SetUI(ref field, value); } = 1f;

    /// <summary>Pixels per canvas unit for a screen of <paramref name="screenPixels"/>.</summary>
    public float ComputeScale(Vector2 screenPixels)
    {
        if (ScaleMode == ScaleMode.ConstantPixelSize) return ScaleFactor > 0 && float.IsFinite(ScaleFactor) ? ScaleFactor : 1f;
        if (ScreenMatchMode == ScreenMatchMode.Expand)
        {
            var r = ReferenceResolution;
            if (screenPixels.X <= 0 || screenPixels.Y <= 0 || r.X <= 0 || r.Y <= 0) return 1f;
            return MathF.Min(screenPixels.X / r.X, screenPixels.Y / r.Y);
        }
        return ComputeScale(screenPixels, ReferenceResolution, match);
    }

    /// <summary>The width-or-height scale of a screen against a reference resolution.</summary>
    public static float ComputeScale(Vector2 screenPixels, Vector2 reference, float match)
    {
        if (screenPixels.X <= 0 || screenPixels.Y <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        double logW = Math.Log2(screenPixels.X / reference.X);
        double logH = Math.Log2(screenPixels.Y / reference.Y);
        double log = logW + (logH - logW) * Math.Clamp(match, 0f, 1f);
        return (float)Math.Pow(2, log);
    }
}
