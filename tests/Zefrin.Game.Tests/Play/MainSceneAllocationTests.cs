using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// Managed bytes the real main scene allocates on its thread in steady state (bytes, never time): a frame that only
/// does the frame's work allocates nothing, so the collector never runs in the middle of play. The headless host
/// runs as it ships (no draw list) and as a window's engine side (the draw list built every frame).
/// </summary>
public class MainSceneAllocationTests
{
    /// <summary>
    /// Bytes allocated by this thread over <paramref name="frames"/> frames, and when there were any, which frames
    /// allocated how much (counted into an array made beforehand, so the count itself allocates nothing).
    /// </summary>
    private static (long Bytes, string Frames) Allocated(MainSceneRun run, int frames)
    {
        var perFrame = new long[frames];
        long first = run.Host.Time.FrameCount + 1;
        long before = GC.GetAllocatedBytesForCurrentThread(), at = before;
        for (int i = 0; i < frames; i++)
        {
            run.Host.Step();
            long now = GC.GetAllocatedBytesForCurrentThread();
            perFrame[i] = now - at;
            at = GC.GetAllocatedBytesForCurrentThread();
        }
        long total = perFrame.Sum();
        string which = string.Join(", ", perFrame.Select((b, i) => (b, i)).Where(f => f.b != 0).Select(f => $"frame {first + f.i}: {f.b} B"));
        return (total, which);
    }

    /// <summary>
    /// Past the header's and footer's slides, first layouts and the first call of every path, and past the work that
    /// comes back from workers (the music is made on one; on a busy machine it may come back late). The host's clock
    /// stands still while the worker is out, so the measured frames are the same frames of the game however long it
    /// took: stepping while waiting once let a late answer push them a minute into waiting, where the daughter falls
    /// asleep for the first time.
    /// </summary>
    private static void SettleWork(MainSceneRun run)
    {
        while (run.Host.FindFirst<global::Zefrin.Game.Framework.SoundManager>() is { IsLoadingMusic: true } || run.Host.MainThread.Count > 0)
        {
            Assert.True(SpinWait.SpinUntil(() => run.Host.MainThread.Count > 0, TimeSpan.FromMinutes(2)), "the music worker never came back");
            run.Host.Step();
        }
        run.Host.StepSeconds(2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Waiting_on_the_boat_allocates_nothing(bool drawList)
    {
        using var run = new MainSceneRun(levels: new[] { 10, 10, 10, 10 });
        run.Host.BuildsDrawList = drawList;
        run.UntilWaiting();
        SettleWork(run);
        var (bytes, frames) = Allocated(run, 600);
        Assert.True(bytes == 0, $"{bytes} bytes allocated while waiting ({frames}; the main thread's queue holds {run.Host.MainThread.Count})");
        Assert.Equal(GameState.Waiting, run.State);
    }
}
