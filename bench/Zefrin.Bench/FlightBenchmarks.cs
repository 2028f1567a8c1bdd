using BenchmarkDotNet.Attributes;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Bench;

/// <summary>
/// A whole seeded flight simulated headlessly (report: simulated game seconds per wall second = SimulatedSeconds /
/// Mean), and the allocation of the steady part of a flight per frame.
/// </summary>
[MemoryDiagnoser]
public class FlightBenchmarks
{
    private WorldTables tables = null!;

    [Params(1, 10)]
    public int Level { get; set; }

    /// <summary>Game seconds the benchmarked flight lasts (printed once at set-up).</summary>
    public double SimulatedSeconds { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var content = WorldTables.FindAuthoredContentRoot() ?? throw new InvalidOperationException("the authored content/ folder was not found");
        tables = WorldTables.FromAuthoredJson(content);
        var (seconds, frames) = Fly(tables, Level);
        SimulatedSeconds = seconds;
        Console.WriteLine($"// Flight at level {Level}: {seconds:F1} game seconds in {frames} frames");
    }

    [Benchmark]
    public double WholeFlight() => Fly(tables, Level).seconds;

    /// <summary>One seeded throw at <paramref name="level"/> from the jump to the end: game seconds and frames.</summary>
    public static (double seconds, int frames) Fly(WorldTables tables, int level)
    {
        var host = new HeadlessHost(seed: 7);
        var rig = FlightRig.Build(host, tables, new FlightServices());
        host.Step();
        var v = System.Numerics.Vector3.Normalize(new System.Numerics.Vector3(1f, 1f, 0f)) * GameLogic.BeginJumpPower(AngleType.Just, level);
        rig.Zefrin.Jump(AngleType.Just, level, level, v, null, null);
        double t0 = host.Time.GameTime;
        int frames = 0;
        while (rig.Zefrin.state != ZefrinState.End && frames < 60 * 600)
        {
            host.Step();
            frames++;
        }
        return (host.Time.GameTime - t0, frames);
    }
}

/// <summary>Bytes allocated per frame of steady flight (the fish in the air, the world scrolling, nothing spawning).</summary>
[MemoryDiagnoser]
public class FlightFrameBenchmarks
{
    private HeadlessHost host = null!;
    private FlightRig rig = null!;

    [IterationSetup]
    public void Setup()
    {
        host = new HeadlessHost(seed: 3);
        // An empty world: what remains per frame is the flight and the world's bookkeeping.
        var empty = new WorldTables(
            new[] { new Game.Data.AreaData { id = 1, endDistance = 1e9f }, new Game.Data.AreaData { id = 2, endDistance = 2e9f } },
            Array.Empty<Game.Data.LandmarkData>(), Array.Empty<Game.Data.ObstacleGroupData>(), Array.Empty<Game.Data.ObstacleData>(),
            Array.Empty<Game.Data.CoinData>());
        rig = FlightRig.Build(host, empty, new FlightServices());
        host.Step();
        rig.Zefrin.Jump(AngleType.Just, 1, 1, new System.Numerics.Vector3(60f, 200f, 0f), null, null);
        host.Step(10);
    }

    [Benchmark(OperationsPerInvoke = 100)]
    public void HundredFlightFrames() => host.Step(100);
}
