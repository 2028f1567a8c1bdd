using System.Numerics;

namespace Zefrin.Engine.Rendering;

/// <summary>
/// A picture by resource path with its size in pixels, its pivot (fractions of its size, from the bottom-left)
/// and an optional 9-slice border. The backend turns the path into a texture; headless runs only need the size.
/// </summary>
public sealed class Sprite
{
    public Sprite(string path, float widthPixels, float heightPixels, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        Path = path;
        WidthPixels = widthPixels;
        HeightPixels = heightPixels;
        PixelsPerUnit = pixelsPerUnit;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
    }

    /// <summary>Resource path without extension, e.g. "Art/Fish/zefrin".</summary>
    public string Path { get; }
    public float WidthPixels { get; }
    public float HeightPixels { get; }
    public float PixelsPerUnit { get; }
    public Vector2 Pivot { get; }

    /// <summary>9-slice border in pixels: left, bottom, right, top. Zero means not sliced.</summary>
    public Vector4 Border { get; init; }

    /// <summary>Size in world units.</summary>
    public Vector2 Size => new(WidthPixels / PixelsPerUnit, HeightPixels / PixelsPerUnit);

    /// <summary>A copy with another pivot.</summary>
    public Sprite WithPivot(Vector2 pivot) => new(Path, WidthPixels, HeightPixels, PixelsPerUnit, pivot) { Border = Border };

    public override string ToString() => Path;
}
