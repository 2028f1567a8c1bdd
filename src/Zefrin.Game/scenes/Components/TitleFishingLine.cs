/*
 * Draws a sagging line between two transforms by sampling it into a fixed buffer on each Emit. The
 * end positions are read while drawing, so the line needs no update step of its own, and Bounds is
 * taken from the same buffer.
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

/// <summary>The line from the rod tip down to the float, sagging a little, kept in step after everything moved.</summary>
internal sealed class TitleFishingLine : Renderer
{
    private const int Points = 12;
    /// <summary>
    /// One buffer, refilled by each Emit and handed to the draw command, so nothing is allocated
    /// for the points per frame.
    /// </summary>
    private readonly Vector2[] points = new Vector2[Points];

    /// <summary>The rod tip the line leaves from.</summary>
    public Transform? Tip { get; init; }
    public Transform? Float { get; init; }
    public float StartWidth { get; init; } = 0.03f;
    public float EndWidth { get; init; } = 0.03f;
    public Color StartColor { get; init; } = Color.Black;
    public Color EndColor { get; init; } = Color.Black;

    protected override void Emit(DrawPass pass)
    {
        if (Tip == null || Float == null) return;
        var tip = Tip.Position;
        // The float's top, where the line ties on.
        var end = Float.TransformPoint(new Vector3(0, 0.2f, 0));
        var a = new Vector2(tip.X, tip.Y);
        var b = new Vector2(end.X, end.Y);
        for (int i = 0; i < Points; i++)
        {
            // Dividing by Points - 1 makes the first sample t = 0 and the last t = 1, exactly on
            // both ends.
            float t = i / (float)(Points - 1);
            var p = Vector2.Lerp(a, b, t);
            // The sine is zero at both ends, so they stay tied; the drop grows towards 0.18 units
            // at the middle.
            p.Y -= MathF.Sin(t * MathF.PI) * 0.18f;
            points[i] = p;
        }
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Line,
            Transform = Matrix3x2.Identity,
            Points = points,
            PointCount = Points,
            StartWidth = StartWidth,
            EndWidth = EndWidth,
            Color = StartColor,
            EndColor = EndColor,
            Power = 0.5f,
        });
    }

    public override (Vector2 Center, Vector2 Size) Bounds
    {
        get
        {
            var min = Vector2.Min(points[0], points[^1]);
            var max = Vector2.Max(points[0], points[^1]);
            return ((min + max) * 0.5f, max - min);
        }
    }
}
