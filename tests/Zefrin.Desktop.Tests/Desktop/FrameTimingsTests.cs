using System.Runtime.InteropServices;
using System.Text.Json;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The window report's CPU figures: the whole process's per frame holds the main thread's and every other thread's
/// work over the same frames, and a run too short to measure says null rather than a number.
/// </summary>
public class FrameTimingsTests
{
    private const long OtherThreadNanoseconds = 40_000_000;

    [Fact]
    public void Process_cpu_per_frame_counts_the_main_thread_and_the_other_threads_over_the_measured_frames()
    {
        if (!OperatingSystem.IsLinux()) return;
        var timings = new FrameTimings();
        const int measured = 20;
        Thread? other = null;
        for (int f = 0; f < FrameTimings.WarmUpFrames + measured; f++)
        {
            timings.BeginFrame();
            if (f == FrameTimings.WarmUpFrames + 1)
            {
                // Another thread's own CPU time, spent inside the measured frames.
                other = new Thread(() => SpinFor(OtherThreadNanoseconds));
                other.Start();
            }
            if (f == FrameTimings.WarmUpFrames + measured - 2) other!.Join();
            SpinFor(200_000);
            timings.EndFrame("Main", 3, 2);
        }

        double thread = timings.MainThreadCpuMillisecondsPerFrame!.Value;
        double process = timings.ProcessCpuMillisecondsPerFrame!.Value;
        Assert.True(thread > 0, $"main thread {thread} ms/frame");
        // The clocks start at the end of the last warm-up frame, so the measured frames are the ones after it.
        double othersMilliseconds = (process - thread) * measured;
        Assert.True(othersMilliseconds >= OtherThreadNanoseconds / 1e6 * 0.9,
            $"process {process} ms/frame, main thread {thread} ms/frame: {othersMilliseconds} ms for the other threads");

        var json = JsonDocument.Parse(new RunReport { Timings = timings }.ToJson()).RootElement;
        Assert.Equal(Math.Round(process, 3), json.GetProperty("processCpuMillisecondsPerFrame").GetDouble());
        Assert.Equal(Math.Round(thread, 3), json.GetProperty("mainThreadCpuMillisecondsPerFrame").GetDouble());
    }

    [Fact]
    public void A_run_within_the_warm_up_reports_no_cpu_figures()
    {
        var timings = new FrameTimings();
        for (int f = 0; f < FrameTimings.WarmUpFrames; f++)
        {
            timings.BeginFrame();
            timings.EndFrame("Title", 1, 1);
        }
        Assert.Null(timings.ProcessCpuMillisecondsPerFrame);
        Assert.Null(timings.MainThreadCpuMillisecondsPerFrame);
        var json = JsonDocument.Parse(new RunReport { Timings = timings }.ToJson()).RootElement;
        Assert.Equal(JsonValueKind.Null, json.GetProperty("processCpuMillisecondsPerFrame").ValueKind);
        Assert.Equal(JsonValueKind.Null, json.GetProperty("mainThreadCpuMillisecondsPerFrame").ValueKind);
    }

    /// <summary>Keeps the calling thread busy until it has used <paramref name="nanoseconds"/> of its own CPU time.</summary>
    private static void SpinFor(long nanoseconds)
    {
        long start = ThreadNanoseconds();
        double sink = 0;
        while (ThreadNanoseconds() - start < nanoseconds)
            for (int i = 0; i < 1000; i++) sink += Math.Sqrt(i + sink);
        GC.KeepAlive(sink);
    }

    private static long ThreadNanoseconds() => ClockGetTime(3, out var t) == 0 ? t.Seconds * 1_000_000_000 + t.Nanoseconds : 0;

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }
}
