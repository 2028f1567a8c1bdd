/*
 * Represents an immutable rectangle by centre and size, from which the corners are computed on
 * each access, and offers containment, overlap and exact value equality.
 */
using System.Globalization;
using System.Numerics;

namespace Zefrin.Engine.Physics;

/// <summary>An axis-aligned rectangle in world units: centre and size.</summary>
public readonly struct Bounds2D : IEquatable<Bounds2D>
{
    public Bounds2D(Vector2 center, Vector2 size)
    {
        Center = center;
        Size = size;
    }

    /// <summary>
    /// The corners are not reordered: a min above its max gives a negative size, and Contains is
    /// then false for every point.
    /// </summary>
    public static Bounds2D FromMinMax(Vector2 min, Vector2 max) => new((min + max) * 0.5f, max - min);

    public Vector2 Center { get; }
    public Vector2 Size { get; }
    public Vector2 Extents => Size * 0.5f;
    public Vector2 Min => Center - Extents;
    public Vector2 Max => Center + Extents;

    public bool Contains(Vector2 p)
    {
        var min = Min;
        var max = Max;
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }

    /// <summary>
    /// Two rectangles overlap when their ranges overlap on both axes. Edges count, so x ranges 0 to
    /// 1 and 1 to 2 meet.
    /// </summary>
    public bool Intersects(Bounds2D other)
    {
        var a0 = Min; var a1 = Max; var b0 = other.Min; var b1 = other.Max;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }

    public bool Equals(Bounds2D other) => Center == other.Center && Size == other.Size;
    public override bool Equals(object? obj) => obj is Bounds2D b && Equals(b);
    public override int GetHashCode() => HashCode.Combine(Center, Size);
    public static bool operator ==(Bounds2D a, Bounds2D b) => a.Equals(b);
    public static bool operator !=(Bounds2D a, Bounds2D b) => !a.Equals(b);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"Center ({Center.X:0.###}, {Center.Y:0.###}), Size ({Size.X:0.###}, {Size.Y:0.###})");
}
