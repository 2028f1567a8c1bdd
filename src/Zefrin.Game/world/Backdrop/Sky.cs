using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Scenes;

namespace Zefrin.Game.World;

/// <summary>
/// The sky of the flight, driven by every move of the fish (<see cref="UpdateHeight"/>): sky objects of the current
/// band (clouds low down, planes and balloons higher, satellites and planets near space) appear ahead of the fish
/// with a chance per move, drift back with their own parallax share and go once they are
/// <c>displayOutDistance</c> behind; far pictures follow the fish and sink as it climbs; the band follows the
/// height flown. The sky's object hangs from the camera, so its objects live in view space and a world shift does
/// not touch them. Its randomness is its own stream, so the sky never changes the world's spawning.
/// </summary>
public sealed class Sky : Component, ISky
{
    /// <summary>Kept for the scenes that set it; the sky's motion does not use it.</summary>
    public float scrollCoefficient = 0.89f;

    public SkyBackgroundInfo[] backgroundInfoArray = Array.Empty<SkyBackgroundInfo>();

    /// <summary>Lowest height flown at which objects of the first band appear.</summary>
    public float objectMinHeight = 8f;

    /// <summary>The bands, ordered by height.</summary>
    public SkyInfo[] skyInfoArray = Array.Empty<SkyInfo>();

    public Camera? mainCamera;

    /// <summary>The sky's draws; the host's "sky" stream when unset.</summary>
    public RandomSource? random;

    private int index;
    private float height;
    private readonly List<(GameObject Object, float ScrollScale)> backgroundObjectList = new();

    /// <summary>The current band.</summary>
    public int Index => index;

    /// <summary>The height flown at the last move (0 before the first).</summary>
    public float Height => height;

    /// <summary>The drifting objects with their scroll shares, oldest first.</summary>
    public IReadOnlyList<(GameObject Object, float ScrollScale)> Objects => backgroundObjectList;

    protected override void Awake()
    {
        random ??= LiveHost.Random.Get("sky");
        foreach (var info in backgroundInfoArray)
            if (info.background is { IsDestroyed: false } bg) info.initializeY = bg.Transform.Position.Y;
    }

    /// <summary>
    /// A move of the fish: <paramref name="position"/> its scene position (y only during the first jump),
    /// <paramref name="height"/> the height flown (unshifted), <paramref name="velocity"/> the move's displacement.
    /// </summary>
    public void UpdateHeight(Vector3 position, float height, Vector3 velocity, float displayOutDistance)
    {
        if (!MathUtil.IsFinite(position) || !float.IsFinite(height) || !MathUtil.IsFinite(velocity)) return;
        this.height = height;
        var host = LiveHost;
        random ??= host.Random.Get("sky");

        // Drift, newest first, so removing one does not disturb the walk.
        for (int i = backgroundObjectList.Count - 1; i >= 0; i--)
        {
            var (go, share) = backgroundObjectList[i];
            if (go.IsDestroyed || go.IsDestroying)
            {
                backgroundObjectList.RemoveAt(i);
                continue;
            }
            go.Transform.Position -= velocity * share;
            if (go.Transform.LocalPosition.X < -displayOutDistance)
            {
                // back to the world's pool at the destroy phase (destroyed there where there is none)
                if (SpawnPoolKeeper.Find(host) is { } pool) pool.Give(go);
                else host.Destroy(go);
                backgroundObjectList.RemoveAt(i);
            }
        }

        Spawn(host, position, height, velocity);

        foreach (var info in backgroundInfoArray)
        {
            if (info.background is not { IsDestroyed: false } bg) continue;
            var t = bg.Transform;
            float y = position.Y > 0f ? position.Y + info.initializeY - info.scrollScale * height : info.initializeY;
            t.Position = new Vector3(position.X + info.offsetX, y, t.Position.Z);
        }

        int count = skyInfoArray.Length;
        while (index < count - 1 && height >= skyInfoArray[index].endHeight) index++;
        while (index > 0 && height < skyInfoArray[index - 1].endHeight) index--;
    }

    private void Spawn(GameHost host, Vector3 position, float height, Vector3 velocity)
    {
        if (skyInfoArray.Length == 0) return;
        var band = skyInfoArray[Math.Clamp(index, 0, skyInfoArray.Length - 1)];
        float lower = index == 0 ? objectMinHeight : skyInfoArray[index - 1].endHeight;
        float speed = velocity.Length();
        // a wider view than the portrait one (9:16) reaches further to the sides, so the objects start further out
        float size = mainCamera?.OrthographicSize ?? 6.67f;
        float widen = mainCamera != null ? MathF.Max(1f, mainCamera.Aspect / 0.5625f) : 1f;
        float reach = size * 1.5f * widen;
        var r = random!;
        foreach (var kind in band.skyObjectInfoArray)
        {
            if (!(kind.ratio > 0f)) continue;
            if (!(r.Value < kind.ratio)) continue;
            float angle = r.Range(-65f, 50f) * MathUtil.Deg2Rad;
            // Standing still there is no "ahead" to put an object at.
            if (!(speed > 0f)) continue;
            var dir = velocity / speed * reach;
            float c = MathF.Cos(angle), s = MathF.Sin(angle);
            var p = position + new Vector3(dir.X * c - dir.Y * s, dir.X * s + dir.Y * c, 0f);
            if (p.Y + height - position.Y < lower) continue;
            var path = kind.SkyObjectTemplate(r);
            if (path == null) continue;
            var go = SpawnPoolKeeper.Find(host) is { } pool ? pool.Take(path) : host.Templates.Build(path);
            if (go == null) continue;
            float share = kind.ScrollScale(r);
            go.Transform.SetParent(Transform, worldPositionStays: false);
            go.Transform.Position = new Vector3(p.X, p.Y, 0f);
            backgroundObjectList.Add((go, share));
        }
    }
}
