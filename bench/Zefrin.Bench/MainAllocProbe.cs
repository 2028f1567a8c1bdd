using System.Globalization;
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
/// Managed bytes per frame of the real main scene headless, as the shipped headless run builds it (shipped fonts,
/// synthesised sounds): waiting on the boat, then a seeded throw (cast at 1 s, gauge at 3.25 s) and its whole
/// flight, then a second throw after the scene comes again (its spawns reuse what the first left). For each phase:
/// bytes per frame, the median frame, the largest, and how many frames allocated nothing. With <c>draw</c> the host
/// also builds the draw list each frame, as a window's engine side does.
/// <c>--main-alloc [LEVEL] [draw]</c>
/// </summary>
public static class MainAllocProbe
{
    public static int Run(string[] args)
    {
        int level = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 10;
        bool draw = args.Contains("draw");
        string folder = Path.Combine(Path.GetTempPath(), "zefrin-main-alloc", Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new MainSceneRun(level, folder, drawList: draw);
            var host = run.Host;
            GameState State() => run.State;
            var centre = new Vector2(375, 667);
            Console.WriteLine($"main scene, levels {level}, draw list {(draw ? "built" : "not built")}");
            for (int throwNumber = 1; throwNumber <= 2; throwNumber++)
            {
                if (!host.RunUntil(() => State() == GameState.Waiting, 60 * 60)) throw new InvalidOperationException("no waiting on the boat");
                host.Step(180); // the header and footer slide in, first layouts
                while (host.FindFirst<Zefrin.Game.Framework.SoundManager>() is { IsLoadingMusic: true } || host.MainThread.Count > 0)
                {
                    Thread.Sleep(5);
                    host.Step();
                }
                host.Step(60);
                Report($"throw {throwNumber}: waiting", Measure(host, 600, () => true));
                host.Tap(centre.X, centre.Y);
                if (!host.RunUntil(() => State() == GameState.JumpStandby, 60 * 10)) throw new InvalidOperationException("no cast");
                host.Step(60);
                host.Tap(centre.X, centre.Y);
                if (!host.RunUntil(() => State() == GameState.Jumping, 60 * 5)) throw new InvalidOperationException("no launch");
                var flight = Measure(host, 60 * 600, () => State() == GameState.Jumping);
                Report($"throw {throwNumber}: flight", flight);
                Report($"throw {throwNumber}: flight after its first 20 s", flight.Skip(1200).ToArray());
                if (!host.RunUntil(() => State() == GameState.Result, 60 * 60)) throw new InvalidOperationException("no result");
                host.Step(60);
                host.Tap(centre.X, centre.Y); // the result dialog
                host.Step(120);
                var take = host.FindFirst<ResultDialogManager>();
                if (take == null) throw new InvalidOperationException("no result dialog");
                // the dialog's own take button, where the player sees it
                var buttons = new List<Zefrin.Engine.UI.Button>();
                take.GameObject.GetComponentsInChildren(buttons, includeInactive: false);
                var button = buttons.First(b => b.GameObject.Name == "Take");
                button.Press();
                var first = host.FindFirst<GameManager>();
                host.RunUntil(() => host.FindFirst<GameManager>() is { } m && !ReferenceEquals(m, first), 60 * 10);
            }
            host.Shutdown();
            return 0;
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static long[] Measure(HeadlessHost host, int maxFrames, Func<bool> still)
    {
        var bytes = new List<long>(maxFrames);
        for (int i = 0; i < maxFrames && still(); i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            host.Step();
            bytes.Add(GC.GetAllocatedBytesForCurrentThread() - b);
        }
        return bytes.ToArray();
    }

    private static void Report(string what, long[] frames)
    {
        if (frames.Length == 0) { Console.WriteLine($"{what,-40} no frames"); return; }
        var sorted = frames.OrderBy(x => x).ToArray();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what,-40} {frames.Length,6} frames  {frames.Sum() / (double)frames.Length,8:0.0} B/frame  median {sorted[frames.Length / 2],5}  max {sorted[^1],7}  zero {frames.Count(x => x == 0),6}"));
    }
}
