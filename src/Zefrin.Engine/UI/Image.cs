using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// A picture filling its rectangle: a sprite (or, without one, a plain rectangle of its colour) drawn
/// simple, 9-sliced or partially filled. Filled pictures carry their method, origin, direction and amount to
/// the backend, which draws the polygon <see cref="FillGeometry"/> describes.
/// </summary>
public class Image : Graphic
{
    private float fillAmount = 1f;
    private int fillOrigin;

    public Sprite? Sprite { get; set => SetPreferredInput(ref field, value); }
    public ImageType Type { get; set => SetPreferredInput(ref field, value); } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>Share of the picture shown when filled, kept in 0..1.</summary>
    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Where the fill starts (see <see cref="FillGeometry"/>), 0..3.</summary>
    public int FillOrigin
    {
        get => fillOrigin;
        set => fillOrigin = value & 3;
    }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Draw the sprite at its own aspect ratio inside the rectangle (simple and filled pictures).</summary>
    public bool PreserveAspect { get; set => SetPreferredInput(ref field, value); }

    /// <summary>Wash-out towards white: 0.5 draws the picture as it is, 1 draws it white.</summary>
    public float Power { get; set; } = 0.5f;

    /// <summary>The shader it draws with (<see cref="SpriteShaders"/>); none draws with the wash-out one.</summary>
    public string? ShaderName { get; set; }

    /// <summary>Resizes the rectangle to the sprite's size in pixels (= canvas units at the reference resolution).</summary>
    public void SetNativeSize()
    {
        if (Sprite != null) RectTransform.SetSize(new Vector2(Sprite.WidthPixels, Sprite.HeightPixels));
    }

    public override Vector2 PreferredSize => Sprite != null ? new Vector2(Sprite.WidthPixels, Sprite.HeightPixels) : Vector2.Zero;

    /// <summary>The rectangle actually drawn, in local space (lower-left corner and size).</summary>
    public (Vector2 Min, Vector2 Size) DrawnRect
    {
        get
        {
            var (min, size) = RectTransform.LocalRect;
            if (!PreserveAspect || Sprite == null || Type == ImageType.Sliced || Sprite.WidthPixels <= 0 || Sprite.HeightPixels <= 0
                || size.X <= 0 || size.Y <= 0)
                return (min, size);
            float spriteRatio = Sprite.WidthPixels / Sprite.HeightPixels;
            float rectRatio = size.X / size.Y;
            var pivot = RectTransform.Pivot;
            if (spriteRatio > rectRatio)
            {
                float h = size.X / spriteRatio;
                min.Y += (size.Y - h) * pivot.Y;
                size.Y = h;
            }
            else
            {
                float w = size.Y * spriteRatio;
                min.X += (size.X - w) * pivot.X;
                size.X = w;
            }
            return (min, size);
        }
    }

    /// <summary>The visible polygon in unit coordinates of <see cref="DrawnRect"/> (the whole rectangle unless filled).</summary>
    public void GetFillPolygon(List<Vector2> points)
    {
        if (Type == ImageType.Filled) FillGeometry.Compute(FillMethod, fillOrigin, FillClockwise, fillAmount, points);
        else
        {
            points.Clear();
            points.Add(new Vector2(0, 0));
            points.Add(new Vector2(1, 0));
            points.Add(new Vector2(1, 1));
            points.Add(new Vector2(0, 1));
        }
    }

    protected override void Emit(DrawPass pass, Color color, float groupAlpha, Vector4 clip)
    {
        if (color.a <= 0f) return;
        if (Type == ImageType.Filled && fillAmount <= 0f) return;
        if (GetComponent<Mask>() is { ShowMaskGraphic: false, IsActiveAndEnabled: true }) return;
        var (min, size) = DrawnRect;
        if (size.X <= 0 || size.Y <= 0) return;
        if (clip != default)
        {
            // Entirely outside its mask: nothing of it would show.
            var b = RectTransform.WorldBounds;
            if (b.X >= clip.Z || b.Y >= clip.W || b.Z <= clip.X || b.W <= clip.Y) return;
        }
        pass.Commands.Add(new DrawCommand
        {
            Kind = Sprite != null ? DrawKind.Sprite : DrawKind.Rect,
            Transform = WorldMatrix2D(),
            Sprite = Sprite,
            Size = size,
            Pivot = -min / size,
            Color = color,
            Power = SpriteShaders.PowerFor(ShaderName, Power),
            ImageType = Type,
            FillMethod = FillMethod,
            FillOrigin = (byte)fillOrigin,
            FillClockwise = FillClockwise,
            FillAmount = Type == ImageType.Filled ? fillAmount : 1f,
            Clip = clip,
        });
    }
}
