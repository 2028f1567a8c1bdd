using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// The colour of the sky behind everything: three full-view pictures (low day sky, deep high sky, near space)
/// blended by the height the fish has flown, sized to cover the camera's view every frame. Hangs from the sky,
/// which hangs from the camera.
/// </summary>
public sealed class SkyBands : Component
{
    /// <summary>Heights where the high sky starts to show over the low one and has covered it.</summary>
    public float highFrom = 60f, highTo = 260f;

    /// <summary>Heights where space starts to show over the high sky and has covered it.</summary>
    public float spaceFrom = 450f, spaceTo = 1000f;

    public SpriteRenderer? low, high, space;

    /// <summary>The area's tint of the low and high sky (white leaves them as drawn).</summary>
    public Color tint = Color.White;
    public Sky? sky;
    public Camera? view;

    /// <summary>The opacity of the high sky and of space over the low sky at <paramref name="height"/>.</summary>
    public (float High, float Space) Weights(float height) =>
        (Smooth(height, highFrom, highTo), Smooth(height, spaceFrom, spaceTo));

    protected override void LateUpdate()
    {
        float h = sky?.Height ?? 0f;
        var (wHigh, wSpace) = Weights(h);
        SetColor(low, 1f);
        SetColor(high, wHigh);
        SetAlpha(space, wSpace);
        Fit(low);
        Fit(high);
        Fit(space);
    }

    private static float Smooth(float x, float from, float to)
    {
        if (!float.IsFinite(x)) return 0f;
        if (!(to > from)) return x >= from ? 1f : 0f;
        float t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private void SetColor(SpriteRenderer? r, float a)
    {
        if (r == null || r.IsDestroyed) return;
        r.Color = tint.WithAlpha(a);
    }

    /// <summary>The sky's tint in an area folder: a night sky over the far sea, grey over the storm, warm at sunset.</summary>
    public static Color TintFor(string folder) => folder switch
    {
        "Night" => Color.Hex("#6A4FB0"),
        "Storm" => Color.Hex("#A9B4C2"),
        "Sunset" => Color.Hex("#FFE0C8"),
        _ => Color.White,
    };

    private static void SetAlpha(SpriteRenderer? r, float a)
    {
        if (r == null || r.IsDestroyed) return;
        r.Color = r.Color.WithAlpha(a);
    }

    /// <summary>Stretches a band over the camera's view (a little more, so no edge shows), centred on it.</summary>
    private void Fit(SpriteRenderer? r)
    {
        if (r?.Sprite == null || r.IsDestroyed || view == null) return;
        var (_, size) = view.WorldRect;
        size *= 1.04f;
        r.Size = size;
        var pivot = r.Sprite.Pivot;
        var centre = view.Transform.Position;
        r.Transform.Position = new Vector3(centre.X + (pivot.X - 0.5f) * size.X, centre.Y + (pivot.Y - 0.5f) * size.Y, r.Transform.Position.Z);
    }
}
