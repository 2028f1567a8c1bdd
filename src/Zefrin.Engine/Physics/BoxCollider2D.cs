/*
 * Turns the box's size and offset into four world-space corners and a centre, recomputed from the
 * transform on each refresh.
 */
using System.Numerics;

namespace Zefrin.Engine.Physics;

/// <summary>A rectangle of <see cref="Size"/> around <see cref="Collider2D.Offset"/>, turned and scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    public BoxCollider2D() => world = new Vector2[4];

    public Vector2 Size { get; set; } = Vector2.One;

    internal override bool IsCircle => false;

    internal override void RefreshWorldShape()
    {
        var h = Size * 0.5f;
        var o = Offset;
        world[0] = ToWorld(new Vector2(o.X - h.X, o.Y - h.Y));
        world[1] = ToWorld(new Vector2(o.X + h.X, o.Y - h.Y));
        world[2] = ToWorld(new Vector2(o.X + h.X, o.Y + h.Y));
        world[3] = ToWorld(new Vector2(o.X - h.X, o.Y + h.Y));
        worldCount = 4;
        // The corners are listed counter-clockwise in local space, but a mirrored transform
        // reverses them, and Geometry2D's inside test and edge normals rely on that order.
        MakeCounterClockwise();
        worldCenter = ToWorld(o);
    }
}
