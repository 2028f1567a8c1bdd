namespace Zefrin.Engine.Physics;

/// <summary>A circle; its world radius is <see cref="Radius"/> times the larger of the object's x and y scales.</summary>
public sealed class CircleCollider2D : Collider2D
{
    public float Radius { get; set; } = 0.5f;

    internal override bool IsCircle => true;

    internal override void RefreshWorldShape()
    {
        worldCenter = ToWorld(Offset);
        var s = Transform.LossyScale;
        worldRadius = MathF.Max(0f, Radius) * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
    }
}
