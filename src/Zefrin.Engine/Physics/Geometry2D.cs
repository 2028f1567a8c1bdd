/*
 * Answers distance, nearest-point and circle-sweep questions about a collider, reading only its
 * cached world centre, radius and points. Callers must therefore run RefreshWorldShape first, and
 * polygons must be convex and counter-clockwise. Circles are solved directly, while polygons are
 * walked edge by edge, with the last point joined to the first. Sweep uses DistanceTo to catch an
 * initial touch, then RayCircle for circles and polygon corners.
 */
using System.Numerics;

namespace Zefrin.Engine.Physics;

/// <summary>Distance and sweep tests between a moving circle and a collider's world shape (refreshed by the caller).</summary>
internal static class Geometry2D
{
    private static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    public static bool IsConvex(ReadOnlySpan<Vector2> pts)
    {
        int n = pts.Length;
        if (n < 3) return true;
        int sign = 0;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var c = pts[(i + 2) % n];
            float z = Cross(b - a, c - b);
            // Nearly straight corners have no usable turning direction and are skipped; the
            // remaining ones must all turn the same way.
            if (MathF.Abs(z) < 1e-9f) continue;
            int s = z > 0 ? 1 : -1;
            if (sign == 0) sign = s;
            else if (s != sign) return false;
        }
        return true;
    }

    /// <summary>Distance from a point to the shape: 0 inside or on it, +∞ for an empty polygon.</summary>
    public static float DistanceTo(Collider2D c, Vector2 p)
    {
        if (c.IsCircle) return MathF.Max(0f, Vector2.Distance(p, c.WorldCenter) - c.WorldRadius);
        var pts = c.WorldPoints;
        int n = pts.Length;
        if (n == 0) return float.PositiveInfinity;
        if (n == 1) return Vector2.Distance(p, pts[0]);
        bool inside = n >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % n];
            var e = b - a;
            // In counter-clockwise order the inside lies to the left of every edge, so a single
            // negative cross product puts the point outside.
            if (inside && Cross(e, p - a) < 0f) inside = false;
            best = MathF.Min(best, DistanceToSegment(p, a, b));
        }
        return inside ? 0f : best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var e = b - a;
        float len2 = e.LengthSquared();
        // Clamping keeps the nearest point on the segment, and a zero-length edge falls back to a,
        // avoiding a division by zero.
        float t = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, e) / len2, 0f, 1f);
        return Vector2.Distance(p, a + e * t);
    }

    /// <summary>
    /// First time <paramref name="t"/> in [0, <paramref name="maxT"/>] at which a circle of <paramref name="radius"/>
    /// moving from <paramref name="o"/> along unit <paramref name="d"/> touches the shape, with the contact normal.
    /// A circle already touching at the start reports t = 0 (normal against the motion).
    /// </summary>
    public static bool Sweep(Collider2D c, Vector2 o, float radius, Vector2 d, float maxT, out float t, out Vector2 normal)
    {
        t = 0f;
        normal = -d;
        if (DistanceTo(c, o) <= radius) return true;
        if (maxT <= 0f) return false;

        float best = float.PositiveInfinity;
        Vector2 bestNormal = default;
        if (c.IsCircle)
        {
            // Sweeping a circle against a circle equals casting a ray against one circle with the
            // summed radius.
            if (RayCircle(o, d, c.WorldCenter, c.WorldRadius + radius, out float tc))
            {
                best = tc;
                bestNormal = SafeNormalize(o + d * tc - c.WorldCenter, -d);
            }
        }
        else
        {
            var pts = c.WorldPoints;
            int n = pts.Length;
            for (int i = 0; i < n && n >= 2; i++)
            {
                var a = pts[i];
                var b = pts[(i + 1) % n];
                var e = b - a;
                float len = e.Length();
                if (len <= 0f) continue;
                var nrm = new Vector2(e.Y, -e.X) / len; // outward for a counter-clockwise polygon
                float approach = Vector2.Dot(d, nrm);
                // An edge facing along the motion can only be left, not entered. A two-point shape
                // has no inside, so it can be hit from both sides and its normal is flipped to
                // face the motion.
                if (approach >= 0f && n >= 3) continue;
                if (approach == 0f) continue;
                if (n == 2 && approach > 0f) nrm = -nrm;
                approach = Vector2.Dot(d, nrm);
                // The edge is pushed out by the radius and hit with a ray. For an edge from (0, 1)
                // to (0, 0), radius 0.5, start (-3, 0.5) and direction (1, 0), the normal is (-1,
                // 0), te is 2.5 and s is 0.5, a hit within the edge.
                var a2 = a + nrm * radius;
                float te = Vector2.Dot(a2 - o, nrm) / approach;
                if (te < 0f || te >= best) continue;
                var q = o + d * te;
                float s = Vector2.Dot(q - a2, e) / (len * len);
                if (s < 0f || s > 1f) continue;
                best = te;
                bestNormal = nrm;
            }
            // The shifted edges leave gaps around the corners, which circles of the sweep radius
            // fill. A single point has no edges, so it is tested even at radius 0.
            if (radius > 0f || n == 1)
            {
                for (int i = 0; i < n; i++)
                {
                    if (RayCircle(o, d, pts[i], radius, out float tv) && tv < best)
                    {
                        best = tv;
                        bestNormal = SafeNormalize(o + d * tv - pts[i], -d);
                    }
                }
            }
        }
        if (best > maxT) return false;
        t = best;
        normal = bestNormal;
        return true;
    }

    /// <summary>Entry time of a ray into a circle, for a ray that starts outside it.</summary>
    private static bool RayCircle(Vector2 o, Vector2 d, Vector2 center, float r, out float t)
    {
        t = 0f;
        var m = o - center;
        // Solves the quadratic for a unit d, which is why no leading coefficient appears. From
        // (-3, 0) along (1, 0) towards a unit circle at the origin, b is -3, c is 8, disc is 1 and
        // t is 2.
        float b = Vector2.Dot(m, d);
        float c = m.LengthSquared() - r * r;
        if (c > 0f && b > 0f) return false;
        float disc = b * b - c;
        if (disc < 0f) return false;
        t = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private static Vector2 SafeNormalize(Vector2 v, Vector2 fallback)
    {
        float len = v.Length();
        // A vector too short to give a direction yields the fallback instead of a division by
        // almost zero.
        return len > 1e-12f ? v / len : fallback;
    }

    /// <summary>The point of the shape nearest to <paramref name="p"/> (p itself when inside).</summary>
    public static Vector2 ClosestPoint(Collider2D c, Vector2 p)
    {
        if (c.IsCircle)
        {
            var v = p - c.WorldCenter;
            float len = v.Length();
            return len <= c.WorldRadius ? p : c.WorldCenter + v / len * c.WorldRadius;
        }
        if (DistanceTo(c, p) <= 0f) return p;
        var pts = c.WorldPoints;
        // An empty polygon has no nearest point, so p itself is returned.
        Vector2 best = pts.Length > 0 ? pts[0] : p;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < pts.Length; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Length];
            var e = b - a;
            float len2 = e.LengthSquared();
            float s = len2 <= 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, e) / len2, 0f, 1f);
            var q = a + e * s;
            float dq = Vector2.DistanceSquared(p, q);
            if (dq < bestD) { bestD = dq; best = q; }
        }
        return best;
    }
}
