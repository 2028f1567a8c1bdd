using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zefrin.Desktop;

/// <summary>
/// What the window's frames cost, for the run report and the benchmarks: the longest frame's work (the host's frame,
/// which includes drawing, but not the wait for the display), which frame it was and which scene was active, and the
/// main thread's CPU time per frame over the run. The first frame (window and start-up cover) is kept apart, since it
/// always carries the start.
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

    /// <summary>The longest frame after the first, in milliseconds (0 before the second frame).</summary>
    public double LongestMilliseconds { get; private set; }

    /// <summary>The frame number (from 0) of <see cref="LongestMilliseconds"/>.</summary>
    public long LongestFrame { get; private set; }

    /// <summary>The active scene during the longest frame.</summary>
    public string? LongestScene { get; private set; }

    /// <summary>
    /// The longest frame from frame <see cref="WarmUpFrames"/> on (0 before), leaving out the start and the first
    /// scene's first frames: what a later change of scene costs, without the start's.
    /// </summary>
    public double LongestAfterWarmUpMilliseconds { get; private set; }

    /// <summary>The frame number of <see cref="LongestAfterWarmUpMilliseconds"/>.</summary>
    public long LongestAfterWarmUpFrame { get; private set; }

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
        if (frames >= WarmUpFrames && ms > LongestAfterWarmUpMilliseconds)
        {
            LongestAfterWarmUpMilliseconds = ms;
            LongestAfterWarmUpFrame = frames;
        }
        frames++;
        if (frames == WarmUpFrames) cpuAtStart = ThreadCpu.Nanoseconds() ?? -1;
        else if (frames > WarmUpFrames)
        {
            drawCalls += batches;
            sprites += pictures;
            if (cpuAtStart >= 0) cpuAtLastFrame = ThreadCpu.Nanoseconds() ?? -1;
        }
    }

    private long Measured => frames - WarmUpFrames;

    /// <summary>
    /// The main thread's CPU milliseconds per frame after the first <see cref="WarmUpFrames"/> (waiting for the
    /// display included, as it costs what the driver spins); null for a shorter run or where the system cannot say.
    /// </summary>
    public double? MainThreadCpuMillisecondsPerFrame =>
        Measured <= 0 || cpuAtStart < 0 || cpuAtLastFrame < 0 ? null : (cpuAtLastFrame - cpuAtStart) / 1e6 / Measured;

    /// <summary>Draw calls per frame after the warm-up frames.</summary>
    public double DrawCallsPerFrame => Measured <= 0 ? 0 : (double)drawCalls / Measured;

    /// <summary>Sprites with a picture drawn per frame after the warm-up frames.</summary>
    public double SpritesPerFrame => Measured <= 0 ? 0 : (double)sprites / Measured;

    /// <summary>The calling thread's CPU time (user and system), from the C library's thread clock.</summary>
    private static class ThreadCpu
    {
        private const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID on Linux

        [StructLayout(LayoutKind.Sequential)]
        private struct TimeSpec
        {
            public long Seconds;
            public long Nanoseconds;
        }

        [DllImport("libc", EntryPoint = "clock_gettime")]
        private static extern int ClockGetTime(int clock, out TimeSpec time);

        public static long? Nanoseconds()
        {
            if (!OperatingSystem.IsLinux()) return null;
            try { return ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : null; }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
        }
    }
}
