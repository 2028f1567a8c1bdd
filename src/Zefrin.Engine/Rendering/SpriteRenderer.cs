/*
 * Holds the look of one sprite and turns it into a single draw command whenever Emit runs on a
 * camera pass. Emit and Bounds both start from Size when it is set and from the sprite's own size
 * otherwise, and Bounds then applies the object's scale itself, while Emit leaves that to the
 * command's matrix. For reuse, KeepForReuse snapshots the settings and Reuse writes them back over
 * whatever changed since.
 */
using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted, optionally flipped and washed out by <see cref="Power"/>.</summary>
public sealed class SpriteRenderer : Renderer, Objects.IReusable
{
    private (Sprite? Sprite, Color Color, bool FlipX, bool FlipY, float Power, string? Shader, Vector2? Size, bool Sliced, string Layer, int Order) kept;

    void Objects.IReusable.KeepForReuse() => kept = (Sprite, Color, FlipX, FlipY, Power, ShaderName, Size, Sliced, SortingLayer, SortingOrder);

    /// <summary>
    /// Needs an earlier KeepForReuse: with no snapshot it would restore tuple defaults, meaning no
    /// sprite, power 0 and a null layer.
    /// </summary>
    void Objects.IReusable.Reuse()
    {
        (Sprite, Color, FlipX, FlipY, Power, ShaderName, Size, Sliced) = (kept.Sprite, kept.Color, kept.FlipX, kept.FlipY, kept.Power, kept.Shader, kept.Size, kept.Sliced);
        // Layer and order go through the base setters, which tell the host the drawing order
        // changed; equal values cause no new sort.
        if (SortingLayer != kept.Layer) SortingLayer = kept.Layer;
        if (SortingOrder != kept.Order) SortingOrder = kept.Order;
    }

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Wash-out: 0.5 normal, 1 white.</summary>
    public float Power { get; set; } = 0.5f;
    /// <summary>The shader it draws with (<see cref="SpriteShaders"/>); none draws with the wash-out one.</summary>
    public string? ShaderName { get; set; }
    /// <summary>Draw size in world units; defaults to the sprite's own size.</summary>
    public Vector2? Size { get; set; }
    /// <summary>Draw the sprite 9-sliced to <see cref="Size"/>.</summary>
    public bool Sliced { get; set; }

    protected internal override void Emit(DrawPass pass)
    {
        if (Sprite == null || Color.a <= 0f) return;
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Transform = WorldMatrix2D(),
            Sprite = Sprite,
            Size = Size ?? Sprite.Size,
            Pivot = Sprite.Pivot,
            Color = Color,
            Power = SpriteShaders.PowerFor(ShaderName, Power),
            FlipX = FlipX,
            FlipY = FlipY,
            ImageType = Sliced ? ImageType.Sliced : ImageType.Simple,
            FillAmount = 1f,
        });
    }

    public override (Vector2 Center, Vector2 Size) Bounds
    {
        get
        {
            if (Sprite == null) return (new Vector2(Transform.Position.X, Transform.Position.Y), Vector2.Zero);
            var size = Size ?? Sprite.Size;
            var scale = Transform.LossyScale;
            // The absolute scale keeps the size positive when a negative scale mirrors the object.
            var s = new Vector2(size.X * MathF.Abs(scale.X), size.Y * MathF.Abs(scale.Y));
            // The pivot lies on the transform's position, so the centre is offset from it: pivot
            // (0, 0.5) with s = (6, 1) gives (3, 0).
            var offset = (new Vector2(0.5f, 0.5f) - Sprite.Pivot) * s;
            var p = Transform.Position;
            return (new Vector2(p.X, p.Y) + offset, s);
        }
    }
}
