/*
 * Builds a small headless scene with a flight rig, a camera and the backdrop, so that tests can
 * step it and read what is drawn. The constructor registers a scene whose callback creates the
 * parts and joins them, then loads it and steps once, after which the fields are ready. Areas
 * makes the world tables a test flies through, LayerPictures tells which area's art a layer shows,
 * and FollowingCamera lets the flight move the camera directly.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

/// <summary>A scene with a flight rig, a camera and the whole backdrop attached, as the main scene builds it.</summary>
internal sealed class BackdropFixture
{
    public readonly HeadlessHost Host;
    /// <summary>
    /// This field and the two below are filled by the scene callback while the constructor loads
    /// the scene, hence the null! until then.
    /// </summary>
    public FlightRig Rig = null!;
    public Camera Camera = null!;
    public WorldBackdrop Backdrop = null!;

    public BackdropFixture(WorldTables? tables = null, int seed = 1, Action<FlightRig>? configure = null)
    {
        // Without the draw list there would be no commands in LastDraw for the tests to read.
        Host = new HeadlessHost(seed) { BuildsDrawList = true };
        // The first default area ends at 1,000,000, far beyond a test flight, so the area changes
        // only when a test asks for it.
        var t = tables ?? Areas(("Beach", false, 1_000_000f), ("Bay", false, 2_000_000f));
        Host.Scenes.Register("BackdropTest", scene =>
        {
            Rig = FlightRig.Create(scene.Host, t, new RecordingServices());
            // Runs before the backdrop is attached, so WorldBackdrop.Attach already sees a changed
            // rig.
            configure?.Invoke(Rig);
            Camera = new Camera { OrthographicSize = 6.67f };
            var cameraObject = new GameObject("Camera") { Components = { Camera } };
            Rig.Zefrin.cameraPivot = new FollowingCamera(cameraObject.Transform);
            Backdrop = WorldBackdrop.Attach(scene, Rig, Camera);
            scene.Add(cameraObject, Rig.World);
        });
        Host.Scenes.LoadSceneAsync("BackdropTest");
        // Tests use the fields right after construction, so the scene has to be built by the end
        // of this step.
        Host.Step();
    }

    public Zefrin.Game.World.Zefrin Fish => Rig.Zefrin;
    public WorldManager World => Rig.WorldManager;
    public BackgroundManager Background => Backdrop.Background;

    /// <summary>Open areas with these folders, one after another.</summary>
    public static WorldTables Areas(params (string folder, bool land, float end)[] rows) => new(
        rows.Select((r, i) => new AreaData
        {
            id = i + 1, level = i + 1, isLand = r.land, endDistance = r.end, backgroundFolderName = r.folder,
            scrollSpeedA = 0.02f, scrollScaleA = 1f, scrollSpeedB = 0.05f, scrollScaleB = 0.9f, scrollSpeedC = 0.15f,
            scrollScaleC = 0.8f, scrollSpeedD = 0.35f, scrollScaleD = 0.6f, scrollSpeedE = -0.7f, scrollScaleE = 0.4f,
        }).ToArray(),
        Array.Empty<LandmarkData>(), Array.Empty<ObstacleGroupData>(), Array.Empty<ObstacleData>(), Array.Empty<CoinData>());

    /// <summary>The sprite paths a layer's copies draw.</summary>
    public static IEnumerable<string> LayerPictures(BackgroundScroller layer)
    {
        // Renderers without a sprite, or with art from elsewhere, are filtered out by path.
        // Inactive copies count, so the result does not depend on what is visible at the moment.
        var list = new List<SpriteRenderer>();
        layer.GameObject.GetComponentsInChildren(list, includeInactive: true);
        return list.Where(r => r.Sprite != null && r.Sprite.Path.StartsWith("Art/Backgrounds/", StringComparison.Ordinal)).Select(r => r.Sprite!.Path);
    }

    public static Vector3 Launch(float speed, float degrees) => FlightFixture.Launch(speed, degrees);
}

/// <summary>A camera pivot that simply puts the camera where the fish says.</summary>
internal sealed class FollowingCamera(Transform camera) : IFlightCamera
{
    /// <summary>
    /// A fresh set of parameters that the flight code can write to; it does not influence where
    /// this camera goes.
    /// </summary>
    public IAnimatorParameters Animator { get; } = new AnimatorParameters();
    public void SetPosition(Vector3 position) => camera.Position = position;
    public void SetLandMarkResultPosition(Vector3 position) => camera.Position = position;
}
