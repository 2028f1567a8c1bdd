/*
 * Emits one centred text command at the object's place in the world, with an optional blink that
 * changes only the alpha of the text colour. The box given to the command and the one reported by
 * Bounds are the same size.
 */
using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>A line of text in the world, optionally blinking (a soft fade in and out every <see cref="Blink"/> seconds).</summary>
internal sealed class WorldText : Renderer
{
    public string Text { get; set; } = "";
    public string Font { get; init; } = TitleScene.Font;
    public float FontSize { get; init; } = 0.5f;
    public Color Color { get; init; } = Color.White;
    public Color OutlineColor { get; init; }
    public float OutlineWidth { get; init; }
    /// <summary>
    /// Zero or less keeps the text steady.
    /// </summary>
    public float Blink { get; init; }

    protected override void Emit(DrawPass pass)
    {
        float alpha = 1f;
        // The cosine is mapped to 0.3..1, so the text never vanishes: full at time 0, 0.65 after a
        // quarter of Blink, 0.3 after half. Unscaled time keeps it independent of the game's time
        // scale.
        if (Blink > 0 && Host is { } h)
            alpha = 0.3f + 0.7f * (0.5f + 0.5f * MathF.Cos((float)h.Time.UnscaledTime * MathF.Tau / Blink));
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Text,
            Transform = WorldMatrix2D(),
            Size = new Vector2(7f, FontSize * 1.6f),
            Pivot = new Vector2(0.5f, 0.5f),
            Text = Text,
            FontSize = FontSize,
            Font = Font,
            Alignment = TextAnchor.MiddleCenter,
            Color = Color.WithAlpha(Color.a * alpha),
            OutlineColor = OutlineColor,
            OutlineWidth = OutlineWidth,
            Power = 0.5f,
        });
    }

    /// <summary>
    /// Repeats the size used in Emit, 7 by 0.8 at the default font size; change both together.
    /// </summary>
    public override (Vector2 Center, Vector2 Size) Bounds =>
        (new Vector2(Transform.Position.X, Transform.Position.Y), new Vector2(7f, FontSize * 1.6f));
}
