using BenchmarkDotNet.Running;

namespace Zefrin.Bench;

public static class Program
{
    /// <summary>
    /// BenchmarkDotNet's switcher (<c>-- --filter '*'</c>), or <c>-- --alloc</c> for a quick count of the bytes
    /// one steady-state frame allocates, without the full benchmark run; <c>--main-flight</c> and <c>--flight</c> time
    /// the real main scene's flight and the flight rig in game seconds per CPU second, <c>--main-alloc</c> counts the real
    /// main scene's bytes per frame waiting and in flight (see their types).
    /// </summary>
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--main-flight") return MainFlightProbe.Run(args);
        if (args.Length > 0 && args[0] == "--flight") return FlightRigProbe.Run(args);
        if (args.Length > 0 && args[0] == "--main-alloc") return MainAllocProbe.Run(args);
        if (args.Length > 0 && args[0] == "--alloc")
        {
            var host = FrameLoopBenchmark.BuildWorld();
            const int frames = 600;
            host.Step(frames);   // let the JIT settle before counting
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Step(frames);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Console.WriteLine($"{bytes / (double)frames:0.##} bytes per frame over {frames} frames");
            return bytes == 0 ? 0 : 1;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
