using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zefrin.Desktop;

/// <summary>
/// What the window's frames cost, for the run report and the benchmarks: the longest frame's work (the host's frame,
/// which includes drawing, but not the wait for the display), which frame it was and which scene was active, and the
/// CPU time per frame over the run of the main thread and of the whole process (every thread: the GL driver's, the
/// audio thread, the work-ahead workers, the collector). The first frame (window and start-up cover) is kept apart,
/// since it always carries the start.
/// </summary>
public sealed class FrameTimings
{
    /// <summary>Frames left out of the per-frame figures: the start and the first scene's build.</summary>
    public const int WarmUpFrames = 60;

    private long cpuAtStart = -1;
    private long frameStart;
    private long frames;
    private long drawCalls, sprites;
    private long cpuAtLastFrame = -1;
    private long processCpuAtStart = -1;
    private long processCpuAtLastFrame = -1;

    /// <summary>The longest frame after the first, in milliseconds (0 before the second frame).</summary>
    public double LongestMilliseconds { get; private set; }

    /// <summary>The frame number (from 0) of <see cref="LongestMilliseconds"/>.</summary>
    public long LongestFrame { get; private set; }

    /// <summary>The active scene during the longest frame.</summary>
    public string? LongestScene { get; private set; }

    /// <summary>A frame whose work takes longer than this is seen as a stutter.</summary>
    public const double SlowMilliseconds = 50;

    /// <summary>Frames after the first whose work took longer than <see cref="SlowMilliseconds"/>.</summary>
    public int SlowFrames { get; private set; }

    public void BeginFrame() => frameStart = Stopwatch.GetTimestamp();

    /// <param name="batches">The draw calls the frame made.</param>
    /// <param name="pictures">The sprites with a picture it drew.</param>
    public void EndFrame(string? scene, int batches, int pictures)
    {
        double ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (frames > 0 && ms > SlowMilliseconds) SlowFrames++;
        if (Environment.GetEnvironmentVariable("ZEFRIN_TRACE_FRAMES") != null && ms > 20) Console.Error.WriteLine($"frame {frames} {scene} {ms:0.0} ms");
        if (frames > 0 && ms > LongestMilliseconds)
        {
            LongestMilliseconds = ms;
            LongestFrame = frames;
            LongestScene = scene;
        }
        frames++;
        // The process clock is read around the thread clock, so the process's span holds the thread's.
        if (frames == WarmUpFrames)
        {
            processCpuAtStart = CpuClock.Process() ?? -1;
            cpuAtStart = CpuClock.Thread() ?? -1;
        }
        else if (frames > WarmUpFrames)
        {
            drawCalls += batches;
            sprites += pictures;
            if (cpuAtStart >= 0) cpuAtLastFrame = CpuClock.Thread() ?? -1;
            if (processCpuAtStart >= 0) processCpuAtLastFrame = CpuClock.Process() ?? -1;
        }
    }

    private long Measured => frames - WarmUpFrames;

    /// <summary>
    /// The main thread's CPU milliseconds per frame after the first <see cref="WarmUpFrames"/> (waiting for the
    /// display included, as it costs what the driver spins); null for a shorter run or where the system cannot say.
    /// </summary>
    public double? MainThreadCpuMillisecondsPerFrame =>
        Measured <= 0 || cpuAtStart < 0 || cpuAtLastFrame < 0 ? null : (cpuAtLastFrame - cpuAtStart) / 1e6 / Measured;

    /// <summary>
    /// The whole process's CPU milliseconds (user and system, all threads) per frame after the first
    /// <see cref="WarmUpFrames"/>, over the same frames as <see cref="MainThreadCpuMillisecondsPerFrame"/>; null for a
    /// shorter run or where the system cannot say.
    /// </summary>
    public double? ProcessCpuMillisecondsPerFrame =>
        Measured <= 0 || processCpuAtStart < 0 || processCpuAtLastFrame < 0 ? null : (processCpuAtLastFrame - processCpuAtStart) / 1e6 / Measured;

    /// <summary>Draw calls per frame after the warm-up frames.</summary>
    public double DrawCallsPerFrame => Measured <= 0 ? 0 : (double)drawCalls / Measured;

    /// <summary>Sprites with a picture drawn per frame after the warm-up frames.</summary>
    public double SpritesPerFrame => Measured <= 0 ? 0 : (double)sprites / Measured;

    /// <summary>CPU time (user and system) of the calling thread or of the whole process, from the C library's clocks.</summary>
    private static class CpuClock
    {
        private const int ProcessCpuClock = 2; // CLOCK_PROCESS_CPUTIME_ID on Linux
        private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static long? Thread() => Nanoseconds(ThreadCpuClock);

        public static long? Process() => Nanoseconds(ProcessCpuClock);

        private static long? Nanoseconds(int clock)
        {
            if (!OperatingSystem.IsLinux()) return null;
            try { return ClockGetTime(clock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : null; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
    }
}
