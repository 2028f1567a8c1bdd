using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// Draws a horizontal band of a picture: the part from its bottom (or top) edge up to <see cref="Amount"/> of its
/// height. Lets one picture come apart, e.g. the old man's hat lifting off his shouting pose, turning about its
/// own <see cref="Pivot"/> (fractions of the whole picture from its bottom-left).
/// </summary>
public sealed class BandRenderer : Renderer, IColorTarget, Engine.Objects.IReusable
{
    private (Sprite? Sprite, Color Color, Vector2 Pivot, bool FromTop, float Amount) kept;

    void Engine.Objects.IReusable.KeepForReuse() => kept = (Sprite, Color, Pivot, FromTop, Amount);

    void Engine.Objects.IReusable.Reuse() => (Sprite, Color, Pivot, FromTop, Amount) = kept;

    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    /// <summary>True: the band hangs from the picture's top edge; false: it stands on its bottom edge.</summary>
    public bool FromTop { get; set; }
    /// <summary>Fraction of the picture's height that is drawn (0..1).</summary>
    public float Amount { get; set; } = 1f;

    protected override void Emit(DrawPass pass)
    {
        if (Sprite == null || Color.a <= 0f || !(Amount > 0f)) return;
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Sprite,
            Transform = WorldMatrix2D(),
            Sprite = Sprite,
            Size = Sprite.Size,
            Pivot = Pivot,
            Color = Color,
            Power = 0.5f,
            ImageType = ImageType.Filled,
            FillMethod = FillMethod.Vertical,
            FillOrigin = (byte)(FromTop ? 1 : 0),
            FillAmount = Math.Clamp(Amount, 0f, 1f),
        });
    }

    public override (Vector2 Center, Vector2 Size) Bounds
    {
        get
        {
            var p = Transform.Position;
            if (Sprite == null) return (new Vector2(p.X, p.Y), Vector2.Zero);
            var scale = Transform.LossyScale;
            var s = new Vector2(Sprite.Size.X * MathF.Abs(scale.X), Sprite.Size.Y * MathF.Abs(scale.Y));
            return (new Vector2(p.X, p.Y) + (new Vector2(0.5f, 0.5f) - Pivot) * s, s);
        }
    }
}
