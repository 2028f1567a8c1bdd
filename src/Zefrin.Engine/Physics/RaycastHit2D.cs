using System.Numerics;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Physics;

/// <summary>
/// The result of a cast. Without a hit <see cref="Collider"/> is null and the value converts to false.
/// <see cref="Point"/> is the contact point on the collider's surface, <see cref="Centroid"/> the centre of the
/// cast circle at the contact, <see cref="Normal"/> the surface normal there, <see cref="Distance"/> how far the
/// circle travelled and <see cref="Fraction"/> that distance as a part of the cast's length (0 for endless casts).
/// </summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 centroid, Vector2 normal, float distance, float fraction)
    {
        Collider = collider;
        Point = point;
        Centroid = centroid;
        Normal = normal;
        Distance = distance;
        Fraction = fraction;
    }

    public Collider2D? Collider { get; }
    public Vector2 Point { get; }
    public Vector2 Centroid { get; }
    public Vector2 Normal { get; }
    public float Distance { get; }
    public float Fraction { get; }

    public Transform? Transform => Collider?.Transform;
    public GameObject? GameObject => Collider?.GameObject;

    public static implicit operator bool(RaycastHit2D hit) => hit.Collider != null;

    public override string ToString() => Collider == null ? "no hit" : $"hit {Collider} at {Distance.ToString(System.Globalization.CultureInfo.InvariantCulture)}";
}
