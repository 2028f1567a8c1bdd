using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Physics;

/// <summary>
/// A shape that 2D queries can find. Colliders never move anything: nothing is simulated. A collider takes part
/// in queries while it is enabled and its object is active; its shape follows the object's full world transform
/// (position, rotation, scale) at the moment of each query. Its layer is its object's layer.
/// </summary>
public abstract class Collider2D : Component
{
    private protected Vector2[] world = Array.Empty<Vector2>();
    private protected int worldCount;
    private protected Vector2 worldCenter;
    private protected float worldRadius;

    private protected Collider2D() { }

    /// <summary>Shift of the shape from the object's origin, in the object's local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Marks a sensor; queries report triggers like any other collider.</summary>
    public bool IsTrigger { get; set; }

    internal Physics2D? RegisteredIn { get; set; }

    /// <summary>True for circles; the others are convex polygons.</summary>
    internal abstract bool IsCircle { get; }

    /// <summary>Brings the world-space shape up to date with the transform.</summary>
    internal abstract void RefreshWorldShape();

    internal Vector2 WorldCenter => worldCenter;
    internal float WorldRadius => worldRadius;
    internal ReadOnlySpan<Vector2> WorldPoints => world.AsSpan(0, worldCount);

    protected internal override void OnEnable() => LiveHost.Physics.Add(this);

    protected internal override void OnDisable() => RegisteredIn?.Remove(this);

    /// <summary>The world-space axis-aligned bounds of the shape now.</summary>
    public Bounds2D Bounds
    {
        get
        {
            RefreshWorldShape();
            if (IsCircle) return new Bounds2D(worldCenter, new Vector2(worldRadius * 2f));
            if (worldCount == 0) return new Bounds2D(ToVector2(Transform.Position), Vector2.Zero);
            Vector2 min = world[0], max = world[0];
            for (int i = 1; i < worldCount; i++)
            {
                min = Vector2.Min(min, world[i]);
                max = Vector2.Max(max, world[i]);
            }
            return Bounds2D.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a world point lies inside (or on) the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        RefreshWorldShape();
        return Geometry2D.DistanceTo(this, point) <= 0f;
    }

    /// <summary>The world transform applied to a local point of this object.</summary>
    private protected Vector2 ToWorld(Vector2 local)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return new Vector2(p.X, p.Y);
    }

    private protected static Vector2 ToVector2(Vector3 v) => new(v.X, v.Y);

    /// <summary>Puts the world polygon in counter-clockwise order (a mirrored transform flips it).</summary>
    private protected void MakeCounterClockwise()
    {
        float area = 0f;
        for (int i = 0; i < worldCount; i++)
        {
            var a = world[i];
            var b = world[(i + 1) % worldCount];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) Array.Reverse(world, 0, worldCount);
    }
}
