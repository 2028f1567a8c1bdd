using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Physics;

/// <summary>
/// 2D queries against the colliders of a host (<c>host.Physics</c>). Nothing is simulated: colliders are found
/// where their objects are at the moment of the query. Every query walks colliders in creation order, so ties
/// (equal distances) always go to the collider created first, and "all" results keep that order.
/// The NonAlloc variants fill a caller's list and allocate nothing.
/// </summary>
public sealed class Physics2D
{
    public const int AllLayers = -1;

    private readonly List<Collider2D> colliders = new();
    private readonly Log log;

    internal Physics2D(Log log) => this.log = log;

    /// <summary>The world's gravity in units per second²; only components that fall read it.</summary>
    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>The colliders that queries see now, in creation order.</summary>
    public IReadOnlyList<Collider2D> Colliders => colliders;

    internal void Add(Collider2D c)
    {
        if (c.RegisteredIn == this) return;
        c.RegisteredIn?.Remove(c);
        int lo = 0, hi = colliders.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (colliders[mid].Order < c.Order) lo = mid + 1;
            else hi = mid;
        }
        colliders.Insert(lo, c);
        c.RegisteredIn = this;
    }

    internal void Remove(Collider2D c)
    {
        if (c.RegisteredIn != this) return;
        colliders.Remove(c);
        c.RegisteredIn = null;
    }

    private bool Usable(Collider2D c, int mask) =>
        (mask & (1 << c.GameObject.Layer)) != 0 && c.IsActiveAndEnabled && !c.GameObject.IsDestroying;

    /// <summary>
    /// Moves a circle of <paramref name="radius"/> from <paramref name="origin"/> along <paramref name="direction"/>
    /// for up to <paramref name="distance"/> and returns the first collider it touches. A circle that already
    /// touches a collider at the start reports it at distance 0; a zero direction or a zero distance is an overlap test.
    /// </summary>
    public RaycastHit2D CircleCast(Vector2 origin, float radius, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        if (!Prepare(origin, ref radius, ref direction, ref distance)) return default;
        RaycastHit2D best = default;
        float bestT = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (!Usable(c, layerMask)) continue;
            c.RefreshWorldShape();
            if (!Geometry2D.Sweep(c, origin, radius, direction, distance, out float t, out var normal)) continue;
            if (t >= bestT) continue;
            bestT = t;
            best = MakeHit(c, origin, radius, direction, distance, t, normal);
            if (t <= 0f) break;
        }
        return best;
    }

    /// <summary>A ray (a cast of radius 0).</summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity, int layerMask = AllLayers) =>
        CircleCast(origin, 0f, direction, distance, layerMask);

    /// <summary>Every collider the cast touches, nearest first (ties in creation order), into <paramref name="results"/> (cleared first).</summary>
    public int CircleCastNonAlloc(Vector2 origin, float radius, Vector2 direction, List<RaycastHit2D> results,
        float distance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        if (!Prepare(origin, ref radius, ref direction, ref distance)) return 0;
        foreach (var c in colliders)
        {
            if (!Usable(c, layerMask)) continue;
            c.RefreshWorldShape();
            if (!Geometry2D.Sweep(c, origin, radius, direction, distance, out float t, out var normal)) continue;
            var hit = MakeHit(c, origin, radius, direction, distance, t, normal);
            int i = results.Count;
            while (i > 0 && results[i - 1].Distance > t) i--;
            results.Insert(i, hit);
        }
        return results.Count;
    }

    private bool Prepare(Vector2 origin, ref float radius, ref Vector2 direction, ref float distance)
    {
        if (!MathUtil.IsFinite(origin) || !MathUtil.IsFinite(direction) || float.IsNaN(radius) || float.IsNaN(distance))
        {
            log.Warning("Physics query with a non-finite argument ignored.");
            return false;
        }
        radius = MathF.Max(0f, radius);
        float len = direction.Length();
        if (len <= 1e-12f || distance <= 0f)
        {
            direction = Vector2.Zero;
            distance = 0f;
        }
        else direction /= len;
        return true;
    }

    private static RaycastHit2D MakeHit(Collider2D c, Vector2 origin, float radius, Vector2 dir, float distance, float t, Vector2 normal)
    {
        var centroid = origin + dir * t;
        Vector2 point = t <= 0f ? Geometry2D.ClosestPoint(c, centroid) : centroid - normal * radius;
        float fraction = float.IsFinite(distance) && distance > 0f ? t / distance : 0f;
        return new RaycastHit2D(c, point, centroid, normal, t, fraction);
    }

    /// <summary>The first collider (creation order) overlapping the circle, or null.</summary>
    public Collider2D? OverlapCircle(Vector2 point, float radius, int layerMask = AllLayers)
    {
        if (!MathUtil.IsFinite(point) || float.IsNaN(radius)) return null;
        radius = MathF.Max(0f, radius);
        foreach (var c in colliders)
        {
            if (!Usable(c, layerMask)) continue;
            c.RefreshWorldShape();
            if (Geometry2D.DistanceTo(c, point) <= radius) return c;
        }
        return null;
    }

    /// <summary>Every collider overlapping the circle, in creation order, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapCircleNonAlloc(Vector2 point, float radius, List<Collider2D> results, int layerMask = AllLayers)
    {
        results.Clear();
        if (!MathUtil.IsFinite(point) || float.IsNaN(radius)) return 0;
        radius = MathF.Max(0f, radius);
        foreach (var c in colliders)
        {
            if (!Usable(c, layerMask)) continue;
            c.RefreshWorldShape();
            if (Geometry2D.DistanceTo(c, point) <= radius) results.Add(c);
        }
        return results.Count;
    }

    /// <summary>Every collider overlapping the circle, in creation order (allocates; prefer the NonAlloc variant per frame).</summary>
    public Collider2D[] OverlapCircleAll(Vector2 point, float radius, int layerMask = AllLayers)
    {
        var list = new List<Collider2D>();
        OverlapCircleNonAlloc(point, radius, list, layerMask);
        return list.ToArray();
    }

    /// <summary>The first collider (creation order) containing the point, or null.</summary>
    public Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers) => OverlapCircle(point, 0f, layerMask);

    /// <summary>Every collider containing the point, in creation order.</summary>
    public int OverlapPointNonAlloc(Vector2 point, List<Collider2D> results, int layerMask = AllLayers) =>
        OverlapCircleNonAlloc(point, 0f, results, layerMask);

    /// <summary>
    /// The collider under a screen point (pixels, origin bottom-left) seen through <paramref name="camera"/>: of the
    /// colliders containing the world point there, the one nearest the camera in depth (ties in creation order).
    /// The hit's point is the world point and its distance the depth from the camera.
    /// </summary>
    public RaycastHit2D GetRayIntersection(Camera camera, Vector2 screenPoint, int layerMask = AllLayers)
    {
        if (!MathUtil.IsFinite(screenPoint)) return default;
        var w = camera.ScreenToWorldPoint(screenPoint);
        var point = new Vector2(w.X, w.Y);
        float camZ = camera.Transform.Position.Z;
        Collider2D? best = null;
        float bestDepth = float.PositiveInfinity;
        foreach (var c in colliders)
        {
            if (!Usable(c, layerMask)) continue;
            c.RefreshWorldShape();
            if (Geometry2D.DistanceTo(c, point) > 0f) continue;
            float depth = MathF.Abs(c.Transform.Position.Z - camZ);
            if (depth < bestDepth)
            {
                bestDepth = depth;
                best = c;
            }
        }
        return best == null ? default : new RaycastHit2D(best, point, point, Vector2.Zero, bestDepth, 0f);
    }
}
