using System.Diagnostics;
using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Audio.Synth;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Resources;
using Zefrin.Engine.Timing;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;

namespace Zefrin.Bench;

/// <summary>
/// The real main scene headless, as the shipped headless run builds it (shipped fonts, synthesised sounds into the
/// data folder), with the seeded throw of the headless bench (cast at 1 s, gauge stopped at 3.25 s), timing only the
/// flight: process CPU time from the first frame of <see cref="GameState.Jumping"/> until the flight ends or
/// <c>seconds</c> of game time have passed. Prints game seconds of flight per CPU second. Run it on one core
/// (<c>taskset -c N</c>) to get the one-core figure; it is also the process to attach a profiler to (<c>--repeat</c>).
/// </summary>
public static class MainFlightProbe
{
    /// <summary><c>--main-flight LEVEL [SECONDS] [REPEAT]</c>: REPEAT flights, each a fresh game over one warm data folder.</summary>
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1]) : 10;
        double seconds = args.Length > 2 ? double.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture) : 60;
        int repeat = args.Length > 3 ? int.Parse(args[3]) : 1;
        string folder = Path.Combine(Path.GetTempPath(), "zefrin-main-flight", Guid.NewGuid().ToString("N"));
        try
        {
            Fly(level, seconds, folder);   // fills the data folder and the sound cache; warms the JIT
            for (int i = 0; i < repeat; i++)
            {
                var (game, cpu, frames) = Fly(level, seconds, folder);
                Console.WriteLine(FormattableString.Invariant(
                    $"level {level}  flight {game:0.0} game s in {frames} frames  {cpu:0.000} CPU s  {game / cpu:0} game s per CPU s"));
            }
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static (double game, double cpu, int frames) Fly(int level, double seconds, string folder)
    {
        var centre = new Vector2(375, 667);
        using var run = new MainSceneRun(level, folder, beforeStart: h =>
        {
            h.Script.TapAt(1.0, centre);
            h.Script.TapAt(3.25, centre);
        });
        var host = run.Host;
        GameState State() => run.State;
        var seen = new List<GameState>();
        if (!host.RunUntil(() =>
            {
                var s = State();
                if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
                return s == GameState.Jumping;
            }, 60 * 30))
            throw new InvalidOperationException($"the throw did not start (states {string.Join(", ", seen)}; scenes {string.Join(", ", host.Scenes.Loaded.Select(s => s.Name))})");
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        double t0 = host.Time.GameTime;
        int frames = 0;
        while (State() == GameState.Jumping && host.Time.GameTime - t0 < seconds)
        {
            host.Step();
            frames++;
        }
        process.Refresh();
        double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
        double game = host.Time.GameTime - t0;
        host.Shutdown();
        return (game, cpu, frames);
    }
}

/// <summary>
/// The flight rig of <see cref="FlightBenchmarks"/> without BenchmarkDotNet: <c>--flight LEVEL [REPEAT]</c> flies the
/// seeded throw REPEAT times (after one unmeasured flight) and prints game seconds per process CPU second.
/// </summary>
public static class FlightRigProbe
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1]) : 10;
        int repeat = args.Length > 2 ? int.Parse(args[2]) : 5;
        var content = Zefrin.Game.World.WorldTables.FindAuthoredContentRoot() ?? throw new InvalidOperationException("the authored content/ folder was not found");
        var tables = Zefrin.Game.World.WorldTables.FromAuthoredJson(content);
        FlightBenchmarks.Fly(tables, level);
        var process = Process.GetCurrentProcess();
        for (int i = 0; i < repeat; i++)
        {
            process.Refresh();
            var cpu0 = process.TotalProcessorTime;
            var (game, frames) = FlightBenchmarks.Fly(tables, level);
            process.Refresh();
            double cpu = (process.TotalProcessorTime - cpu0).TotalSeconds;
            Console.WriteLine(FormattableString.Invariant(
                $"rig level {level}  flight {game:0.0} game s in {frames} frames  {cpu:0.000} CPU s  {game / cpu:0} game s per CPU s"));
        }
        return 0;
    }
}
