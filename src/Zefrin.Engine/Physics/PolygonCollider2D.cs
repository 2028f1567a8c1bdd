using System.Numerics;

namespace Zefrin.Engine.Physics;

/// <summary>A convex polygon given by its corners in the object's local units (either winding).</summary>
public sealed class PolygonCollider2D : Collider2D
{
    private Vector2[] points = Array.Empty<Vector2>();

    /// <summary>The corners (copied in and out). A concave outline is refused: queries assume a convex shape.</summary>
    public Vector2[] Points
    {
        get => (Vector2[])points.Clone();
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (!Geometry2D.IsConvex(value))
                throw new ArgumentException("A polygon collider must be convex (split concave outlines into several colliders).", nameof(value));
            points = (Vector2[])value.Clone();
            world = new Vector2[points.Length];
        }
    }

    public int PointCount => points.Length;

    internal override bool IsCircle => false;

    internal override void RefreshWorldShape()
    {
        for (int i = 0; i < points.Length; i++) world[i] = ToWorld(points[i] + Offset);
        worldCount = points.Length;
        MakeCounterClockwise();
        worldCenter = ToWorld(Offset);
    }
}
