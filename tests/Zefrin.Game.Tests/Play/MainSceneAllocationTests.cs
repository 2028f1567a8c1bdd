using Zefrin.Game.Framework;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// Managed bytes the real main scene allocates on its thread in steady state (bytes, never time): a frame that only
/// does the frame's work allocates nothing, so the collector never runs in the middle of play. The headless host
/// runs as it ships (no draw list) and as a window's engine side (the draw list built every frame).
/// </summary>
[Collection(ByteCountCollection.Name)]
public class MainSceneAllocationTests
{
    /// <summary>
    /// The bytes this thread allocated over one frame, or null when the runtime paused the process for a collection
    /// during it. Other threads of the process (other tests' hosts and workers) bring about collections, background
    /// ones too, whose pauses count no collection; across such a pause this thread's counter takes in up to one
    /// allocation buffer (8 KB) that nothing on it allocated, so the frame tells nothing about its own work.
    /// </summary>
    private static long? FrameBytes(MainSceneRun run)
    {
        var paused = GC.GetTotalPauseDuration();
        long before = GC.GetAllocatedBytesForCurrentThread();
        run.Host.Step();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return GC.GetTotalPauseDuration() == paused ? bytes : null;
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
        var allocating = new List<string>();
        int counted = 0;
        for (int i = 0; i < 600; i++)
        {
            if (FrameBytes(run) is not { } bytes) continue;
            counted++;
            if (bytes != 0) allocating.Add($"frame {run.Host.Time.FrameCount}: {bytes} B");
        }
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {counted} frames allocated while waiting: " + string.Join(", ", allocating)
            + $" (the main thread's queue holds {run.Host.MainThread.Count})");
        Assert.True(counted > 500, $"only {counted} of 600 frames ran without a collection pause");
        Assert.Equal(GameState.Waiting, run.State);
    }

    /// <summary>
    /// The flight of a second throw, whose world takes from the pool what the first one made: every frame allocates
    /// nothing, but for frames in which something is made for the first time (the pool builds a copy it had none of,
    /// the world measures an obstacle's template, an animator binds a clip or resolves a transition, the sound manager
    /// loads a clip, the scene meets a kind of
    /// moment of the flight, with the two frames after it) and the throw's one-off moments (a change of area, the new
    /// record, a mission's notice on screen). The frames counted hold the flight itself: moving and bouncing, coins
    /// collected, obstacles hit, taken from the pool and given back, their effects and sounds, the sky's objects, the
    /// world's shifts, the trail, the distance label, the point counter and the throw's recording.
    /// </summary>
    [Fact]
    public void Steady_flight_allocates_nothing()
    {
        using var run = new MainSceneRun(levels: new[] { 10, 10, 10, 10 });
        run.UntilWaiting();
        var first = run.Manager;
        run.ThrowToResult();
        run.TapOn(MainSceneRun.TakeButton(run.OpenResultDialog()));
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 10);
        run.UntilWaiting();
        SettleWork(run);

        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        var world = run.Manager.worldManager!;
        var sound = run.Host.FindFirst<SoundManager>()!;
        bool recordBroken = false;
        world.NewRecord += () => recordBroken = true;
        // kinds of moment the scene has met in this throw, and the frames left until a first one's reactions are over
        var met = new bool[Enum.GetValues<global::Zefrin.Game.World.FlightEvent>().Length + 1];
        int firstMomentFrames = 0;
        run.Fish.Moment += m =>
        {
            int kind = Math.Clamp((int)m.Event, 0, met.Length - 1);
            if (met[kind]) return;
            met[kind] = true;
            firstMomentFrames = 3;
        };
        run.Host.StepSeconds(1); // the launch and its cues
        var allocating = new List<string>();
        int counted = 0;
        while (run.State == GameState.Jumping)
        {
            int built = world.SpawnPool.Builds, measured = world.Obstacles.MeasuredKinds, prepared = Preparations(run.Host), clips = sound.KnownClipCount;
            var area = (world.AreaIndex, world.AreaIndexObstacle);
            bool notice = NoticeShown(run.Host);
            recordBroken = false;
            long? frame = FrameBytes(run);
            if (run.State != GameState.Jumping) break; // the landing ends the flight
            bool firstUse = world.SpawnPool.Builds != built || world.Obstacles.MeasuredKinds != measured
                || Preparations(run.Host) != prepared || sound.KnownClipCount != clips
                || firstMomentFrames-- > 0;
            bool oneOff = (world.AreaIndex, world.AreaIndexObstacle) != area || notice || NoticeShown(run.Host) || recordBroken;
            if (firstUse || oneOff || frame is not { } bytes) continue;
            counted++;
            if (bytes != 0) allocating.Add($"frame {run.Host.Time.FrameCount}: {bytes} B");
        }
        Assert.True(allocating.Count == 0, $"{allocating.Count} of {counted} frames allocated: " + string.Join(", ", allocating));
        // not a vacuous pass: most of a long flight is counted
        Assert.True(counted > 1500, $"only {counted} frames of the flight were counted");
    }

    private static int Preparations(Engine.Hosting.GameHost host) => host.FindAll<Engine.Animation.Animator>().Sum(a => a.Preparations);

    private static bool NoticeShown(Engine.Hosting.GameHost host) =>
        host.FindAll<global::Zefrin.Game.Online.MissionNotificationNode>().Any(n => n.IsActiveAndEnabled);
}
