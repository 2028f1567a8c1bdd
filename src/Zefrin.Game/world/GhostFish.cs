using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>
/// The ghost of the best throw: from the launch on, a translucent fish at the point of the best throw's recorded path
/// that the best had reached after the same seconds of flight (nothing is simulated), and a small marker on the sea
/// where the best throw ended, put up once the fish passes it. Runs after the fish has moved (late update); the world's
/// shifts move it like everything else and it places itself again from the fish each frame.
/// </summary>
public sealed class GhostFish : Component
{
    public Zefrin fish = null!;
    public WorldManager world = null!;

    /// <summary>The translucent fish (a child object, hidden until the launch).</summary>
    public SpriteRenderer? body;

    /// <summary>The marker of the best's distance (a child of the world root, hidden until passed).</summary>
    public GameObject? marker;

    /// <summary>The sea's height, where the marker stands.</summary>
    public float seaLevel = -3f;

    private PathSample[] path = Array.Empty<PathSample>();
    private int index;
    private bool launched, markerShown;
    private float seconds;

    /// <summary>The best's distance (0 without a path).</summary>
    public float BestDistance { get; private set; }

    /// <summary>Whether the ghost has a path to follow.</summary>
    public bool HasPath => path.Length > 0;

    /// <summary>The ghost's distance flown now (its path's at the current flight time).</summary>
    public float Distance { get; private set; }

    public bool MarkerShown => markerShown;

    /// <summary>Follows <paramref name="bestPath"/> in this throw (before the launch).</summary>
    public void Follow(PathSample[] bestPath)
    {
        path = bestPath;
        BestDistance = bestPath.Length > 0 ? bestPath[^1].Distance : 0f;
    }

    protected override void Awake() => Show(false);

    protected override void LateUpdate()
    {
        if (path.Length == 0 || fish == null || world == null) return;
        if (!launched)
        {
            if (!fish.IsFlying) return;
            launched = true;
            Show(true);
        }
        else seconds += Time.DeltaTime;

        while (index + 1 < path.Length && path[index + 1].Seconds <= seconds) index++;
        var a = path[index];
        var b = index + 1 < path.Length ? path[index + 1] : a;
        float span = b.Seconds - a.Seconds;
        float t = span > 0f ? Math.Clamp((seconds - a.Seconds) / span, 0f, 1f) : 0f;
        Distance = a.Distance + (b.Distance - a.Distance) * t;
        float height = a.Height + (b.Height - a.Height) * t;

        var p = fish.Transform.Position;
        float shiftY = world.resetDistance * world.ScrollLoopCounterY;
        Transform.Position = new Vector3(p.X + Distance - world.FlyingDistance, height - shiftY, p.Z);
        var direction = new Vector3(b.Distance - a.Distance, b.Height - a.Height, 0f);
        if (span > 0f && direction != Vector3.Zero)
            Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ZefrinPose.NoseAngle(direction / span) * MathF.PI / 180f);

        if (!markerShown && marker != null && world.FlyingDistance >= BestDistance)
        {
            markerShown = true;
            marker.Transform.Position = new Vector3(p.X + BestDistance - world.FlyingDistance, seaLevel - shiftY, 0f);
            marker.SetActive(true);
        }
    }

    private void Show(bool shown)
    {
        if (body != null) body.Enabled = shown;
    }
}
