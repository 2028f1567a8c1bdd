using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// The streak behind the fish: a polyline through the object's recent world positions, limited by the age of the
/// points (<see cref="time"/>) and by its length (<see cref="length"/>). The fish inserts the exact corner of each
/// bounce (<see cref="InsertPosition"/>); a world shift moves every stored point along (<see cref="AddPosition"/>).
/// Runs in <c>LateUpdate</c>, after the fish's step and the world's shift of the same frame.
/// </summary>
public sealed class LimitTrailRenderer : Component, ITrailReceiver, IWorldShiftListener
{
    /// <summary>Largest age, in seconds of game time, a stored point may reach before it is pruned.</summary>
    public float time = 1f;

    /// <summary>Length limit of the drawn polyline, in world units.</summary>
    public float length = 10f;

    /// <summary>Every polyline drawer showing the trail; all get the same points.</summary>
    public LineRenderer[] lineRendererArray = Array.Empty<LineRenderer>();

    // Oldest first; ages in seconds. Sized for a second of points at 60 frames per second, so a steady flight
    // does not grow it.
    private readonly TrailPointRing worldList = new(72);
    // The points drawn this frame, newest first: the first drawnCount of them.
    private Vector3[] points = new Vector3[72];
    private int drawnCount;

    /// <summary>The stored points, oldest first (for the display of tests and tools).</summary>
    public IReadOnlyList<(float Age, Vector3 Position)> StoredPoints => worldList;

    /// <summary>The points drawn this frame, newest first.</summary>
    public IReadOnlyList<Vector3> DrawnPoints => new ArraySegment<Vector3>(points, 0, drawnCount);

    /// <summary>A corner the trail must show; <paramref name="deltaTime"/> is the age the point starts with.</summary>
    public void InsertPosition(Vector3 position, float deltaTime) => worldList.Add(deltaTime, position);

    /// <summary>Moves every stored point by <paramref name="value"/> (ages unchanged).</summary>
    public void AddPosition(Vector3 value)
    {
        for (int i = 0; i < worldList.Count; i++) worldList.At(i).Position += value;
    }

    void IWorldShiftListener.OnWorldShift(Vector3 offset) => AddPosition(offset);

    protected override void OnEnable()
    {
        // A streak starts again where the object is now, never joining where it was disabled.
        worldList.Clear();
        drawnCount = 0;
        // the drawers hold as many points as the trail keeps in a steady flight, from the start
        foreach (var line in lineRendererArray)
            if (line != null && !line.IsDestroyed) line.Reserve(points.Length);
    }

    protected override void LateUpdate() => Step(Time.DeltaTime);

    /// <summary>One frame of the trail: age, append, prune, cut to length, hand the points to the drawers.</summary>
    internal void Step(float dt)
    {
        if (!float.IsFinite(dt) || dt < 0f) dt = 0f;
        for (int i = 0; i < worldList.Count; i++) worldList.At(i).Age += dt;
        var current = Transform.Position;
        worldList.Add(0f, current);

        while (worldList.Count > 2 && worldList.At(1).Age > time) worldList.RemoveOldest();

        // Newest first, until the squared distances from the newest point add up past the squared length.
        if (points.Length < worldList.Count) points = new Vector3[Math.Max(worldList.Count, points.Length * 2)];
        int n = 0;
        float lengthSq = length * length;
        float s = 0f;
        for (int i = worldList.Count - 1; i >= 0; i--)
        {
            if (s > lengthSq) break;
            var p = worldList.At(i).Position;
            points[n++] = p;
            s += Vector3.DistanceSquared(p, current);
        }

        if (n >= 2)
        {
            float t = 0f;
            for (int i = 0; i < n - 2; i++) t += Vector3.Distance(points[i], points[i + 1]);
            if (t > length)
            {
                float denominator = MathF.Sqrt(s) - t;
                // With no room left between the walked length and the limit the last point stays as it is; the
                // factor never reaches past either end of the last segment.
                if (denominator > 0f && float.IsFinite(denominator))
                {
                    float f = Math.Clamp((length - t) / denominator, 0f, 1f);
                    var a = points[n - 2];
                    points[n - 1] = a + (points[n - 1] - a) * f;
                }
            }
        }

        drawnCount = n;
        var span = new ReadOnlySpan<Vector3>(points, 0, n);
        foreach (var line in lineRendererArray)
        {
            if (line == null || line.IsDestroyed) continue;
            line.SetPositions(span);
        }
    }
}
