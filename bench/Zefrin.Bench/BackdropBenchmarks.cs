using BenchmarkDotNet.Attributes;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Bench;

/// <summary>
/// Bytes allocated per frame of steady flight with the whole backdrop attached (five wrapping layers, the sky and
/// its bands, the trail), in an empty world so nothing spawns but the sky's own objects, which are rare.
/// </summary>
[MemoryDiagnoser]
public class BackdropFrameBenchmarks
{
    private HeadlessHost host = null!;

    [IterationSetup]
    public void Setup()
    {
        host = Build();
        host.Step(10);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void HundredBackdropFrames() => host.Step(100);

    /// <summary>A flying fish with the backdrop, in a scene of its own; the sky's objects are switched off.</summary>
    public static HeadlessHost Build()
    {
        var host = new HeadlessHost(seed: 3);
        var empty = new WorldTables(
            new[] { new Game.Data.AreaData { id = 1, endDistance = 1e9f, backgroundFolderName = "Beach" }, new Game.Data.AreaData { id = 2, endDistance = 2e9f, backgroundFolderName = "Bay" } },
            Array.Empty<Game.Data.LandmarkData>(), Array.Empty<Game.Data.ObstacleGroupData>(), Array.Empty<Game.Data.ObstacleData>(),
            Array.Empty<Game.Data.CoinData>());
        FlightRig rig = null!;
        host.Scenes.Register("Backdrop", scene =>
        {
            rig = FlightRig.Create(scene.Host, empty, new FlightServices());
            var camera = new Camera { OrthographicSize = 6.67f };
            var cameraObject = new GameObject("Camera") { Components = { camera } };
            var backdrop = WorldBackdrop.Attach(scene, rig, camera);
            backdrop.Sky.skyInfoArray = Array.Empty<SkyInfo>();
            scene.Add(cameraObject, rig.World);
        });
        host.Scenes.LoadSceneAsync("Backdrop");
        host.Step();
        rig.Zefrin.Jump(AngleType.Just, 1, 1, new System.Numerics.Vector3(60f, 200f, 0f), null, null);
        return host;
    }
}
