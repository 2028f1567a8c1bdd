using System.Diagnostics;
using System.Runtime.InteropServices;
using Zefrin.Engine.Hosting;

namespace Zefrin.Desktop;

/// <summary>
/// What the window's frames cost, for the run report and the benchmarks: the longest frame's work (the host's frame,
/// which includes drawing, but not the wait for the display), which frame it was and which scene was active, and the
/// CPU time per frame over the run of the main thread and of the whole process (every thread: the GL driver's, the
/// audio thread, the work-ahead workers, the collector), and the managed bytes the main thread allocates per frame
/// while the game waits for the player and during a flight (the whole loop's turn: the host's frame, the drawing and
/// the display's swap). The first frame (window and start-up cover) is kept apart, since it always carries the start.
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
    private long allocatedAtLastFrame = -1;
    private long waitingBytes, waitingFrames, waitingAllocating, flightBytes, flightFrames, flightAllocating;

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
    /// <param name="phase">What the game spent the frame on.</param>
    public void EndFrame(string? scene, int batches, int pictures, FramePhase phase = FramePhase.Other)
    {
        // Bytes since the last frame ended: this frame's turn of the loop, main thread only (workers load apart).
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long bytes = allocatedAtLastFrame < 0 ? 0 : allocated - allocatedAtLastFrame;
        allocatedAtLastFrame = allocated;
        if (frames >= WarmUpFrames)
        {
            if (phase == FramePhase.Waiting) Count(ref waitingBytes, ref waitingFrames, ref waitingAllocating, bytes);
            else if (phase == FramePhase.Flight) Count(ref flightBytes, ref flightFrames, ref flightAllocating, bytes);
        }
        double ms = Stopwatch.GetElapsedTime(frameStart).TotalMilliseconds;
        if (frames > 0 && ms > SlowMilliseconds) SlowFrames++;
        if (Trace && ms > 20) Console.Error.WriteLine($"frame {frames} {scene} {ms:0.0} ms");
        if (Trace && bytes > 0 && frames >= WarmUpFrames) Console.Error.WriteLine($"frame {frames} {phase} allocated {bytes} bytes");
        // the trace's own strings are not the next frame's
        if (Trace) allocatedAtLastFrame = GC.GetAllocatedBytesForCurrentThread();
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

    /// <summary>ZEFRIN_TRACE_FRAMES: slow frames, and frames that allocated after the warm-up, go to the standard error.</summary>
    private static readonly bool Trace = Environment.GetEnvironmentVariable("ZEFRIN_TRACE_FRAMES") != null;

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

    /// <summary>Managed bytes the main thread allocated per frame while the game waited for the player, after the warm-up frames; null when no such frame was measured.</summary>
    public double? ManagedBytesPerFrameWaiting => waitingFrames == 0 ? null : (double)waitingBytes / waitingFrames;

    /// <summary>Managed bytes the main thread allocated per frame during flights, after the warm-up frames; null when no such frame was measured.</summary>
    public double? ManagedBytesPerFrameFlight => flightFrames == 0 ? null : (double)flightBytes / flightFrames;

    /// <summary>The frames measured waiting and in flight.</summary>
    public (long Waiting, long Flight) PhaseFrames => (waitingFrames, flightFrames);

    /// <summary>Of <see cref="PhaseFrames"/>, the frames that allocated anything: an allocation every frame shows here as all of them.</summary>
    public (long Waiting, long Flight) AllocatingFrames => (waitingAllocating, flightAllocating);

    private static void Count(ref long totalBytes, ref long frameCount, ref long allocating, long bytes)
    {
        totalBytes += bytes;
        frameCount++;
        if (bytes > 0) allocating++;
    }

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
