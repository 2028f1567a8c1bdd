using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// The visible part of a filled picture, as a polygon in unit coordinates of the drawn rectangle (0..1 on
/// both axes, origin bottom-left). It is a triangle fan around its first point, so a backend draws it as a fan
/// with the same points as texture coordinates.
///
/// Fill origins: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 90 turns about a
/// corner, 0 = bottom-left, 1 = top-left, 2 = top-right, 3 = bottom-right, and starts from one of the
/// corner's two edges (the flat end of a quarter dial): clockwise from the edge a clockwise turn sweeps into
/// the rectangle from (the left edge for the bottom-left corner), counter-clockwise from the other one;
/// radial 180 turns about the middle of an edge, 0 = bottom, 1 = left, 2 = top, 3 = right; radial 360 turns
/// about the centre starting towards 0 = bottom, 1 = right, 2 = top, 3 = left.
/// </summary>
public static class FillGeometry
{
    /// <summary>Writes the polygon of <paramref name="amount"/> (clamped to 0..1) into <paramref name="points"/>; none for 0.</summary>
    public static void Compute(FillMethod method, int origin, bool clockwise, float amount, List<Vector2> points)
    {
        points.Clear();
        amount = float.IsFinite(amount) ? Math.Clamp(amount, 0f, 1f) : 0f;
        if (amount <= 0f) return;
        origin &= 3;
        switch (method)
        {
            case FillMethod.Horizontal:
                {
                    float x0 = (origin & 1) == 0 ? 0f : 1f - amount, x1 = (origin & 1) == 0 ? amount : 1f;
                    Quad(points, x0, 0, x1, 1);
                    break;
                }
            case FillMethod.Vertical:
                {
                    float y0 = (origin & 1) == 0 ? 0f : 1f - amount, y1 = (origin & 1) == 0 ? amount : 1f;
                    Quad(points, 0, y0, 1, y1);
                    break;
                }
            case FillMethod.Radial90:
                {
                    // Corner and the direction (degrees) of its counter-clockwise-first edge.
                    var (centre, baseDeg) = origin switch
                    {
                        0 => (new Vector2(0, 0), 0f),
                        1 => (new Vector2(0, 1), 270f),
                        2 => (new Vector2(1, 1), 180f),
                        _ => (new Vector2(1, 0), 90f),
                    };
                    Fan(points, centre, clockwise ? baseDeg + 90f : baseDeg, (clockwise ? -90f : 90f) * amount);
                    break;
                }
            case FillMethod.Radial180:
                {
                    var (centre, baseDeg) = origin switch
                    {
                        0 => (new Vector2(0.5f, 0), 0f),
                        1 => (new Vector2(0, 0.5f), 270f),
                        2 => (new Vector2(0.5f, 1), 180f),
                        _ => (new Vector2(1, 0.5f), 90f),
                    };
                    Fan(points, centre, clockwise ? baseDeg + 180f : baseDeg, (clockwise ? -180f : 180f) * amount);
                    break;
                }
            default:
                {
                    float startDeg = origin switch { 0 => 270f, 1 => 0f, 2 => 90f, _ => 180f };
                    Fan(points, new Vector2(0.5f, 0.5f), startDeg, (clockwise ? -360f : 360f) * amount);
                    break;
                }
        }
    }

    /// <summary>The area of a polygon (shoelace), for tests and sanity checks.</summary>
    public static float Area(IReadOnlyList<Vector2> points)
    {
        double a = 0;
        for (int i = 0; i < points.Count; i++)
        {
            var p = points[i];
            var q = points[(i + 1) % points.Count];
            a += (double)p.X * q.Y - (double)q.X * p.Y;
        }
        return (float)Math.Abs(a / 2);
    }

    private static void Quad(List<Vector2> points, float x0, float y0, float x1, float y1)
    {
        points.Add(new Vector2(x0, y0));
        points.Add(new Vector2(x1, y0));
        points.Add(new Vector2(x1, y1));
        points.Add(new Vector2(x0, y1));
    }

    // The part of the unit square swept by a ray from centre turning from startDeg through sweepDeg.
    private static void Fan(List<Vector2> points, Vector2 centre, float startDeg, float sweepDeg)
    {
        points.Add(centre);
        points.Add(Boundary(centre, startDeg));
        Span<Vector2> corners = stackalloc Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) };
        Span<float> along = stackalloc float[4];
        int n = 0;
        Span<int> order = stackalloc int[4];
        for (int i = 0; i < 4; i++)
        {
            var d = corners[i] - centre;
            if (d.LengthSquared() < 1e-8f) continue;
            float deg = MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
            // How far along the sweep (in its own direction) this corner lies.
            float rel = MathUtil.Repeat(sweepDeg >= 0 ? deg - startDeg : startDeg - deg, 360f);
            if (rel > 1e-3f && rel < MathF.Abs(sweepDeg) - 1e-3f)
            {
                along[i] = rel;
                order[n++] = i;
            }
        }
        // Corners in sweep order (at most four: insertion sort).
        for (int i = 1; i < n; i++)
            for (int j = i; j > 0 && along[order[j]] < along[order[j - 1]]; j--)
                (order[j], order[j - 1]) = (order[j - 1], order[j]);
        for (int i = 0; i < n; i++) points.Add(corners[order[i]]);
        var end = Boundary(centre, startDeg + sweepDeg);
        if (Vector2.DistanceSquared(end, points[^1]) > 1e-10f) points.Add(end);
    }

    // Where a ray from centre in direction deg leaves the unit square.
    private static Vector2 Boundary(Vector2 centre, float deg)
    {
        float rad = deg * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(rad), MathF.Sin(rad));
        if (MathF.Abs(d.X) < 1e-6f) d.X = 0;
        if (MathF.Abs(d.Y) < 1e-6f) d.Y = 0;
        float t = float.PositiveInfinity;
        if (d.X > 0) t = MathF.Min(t, (1 - centre.X) / d.X);
        else if (d.X < 0) t = MathF.Min(t, -centre.X / d.X);
        if (d.Y > 0) t = MathF.Min(t, (1 - centre.Y) / d.Y);
        else if (d.Y < 0) t = MathF.Min(t, -centre.Y / d.Y);
        if (float.IsInfinity(t)) t = 0;
        var p = centre + d * t;
        return Vector2.Clamp(p, Vector2.Zero, Vector2.One);
    }
}
