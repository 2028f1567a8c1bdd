using System.Numerics;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// A seeded throw flies the same whatever else runs in the process: hosts flying at once on their own threads see
/// the same fish, frame by frame, as one flying alone. The throw recorded is a second one (its world reuses what the
/// first one built), after the music worker came back, as in the byte-counting flight.
/// </summary>
public class ParallelThrowTests
{
    private static List<Vector3> Flight()
    {
        using var run = new MainSceneRun(levels: new[] { 10, 10, 10, 10 });
        run.UntilWaiting();
        var first = run.Manager;
        run.ThrowToResult();
        run.TapOn(MainSceneRun.TakeButton(run.OpenResultDialog()));
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 10);
        run.UntilWaiting();
        while (run.Host.FindFirst<global::Zefrin.Game.Framework.SoundManager>() is { IsLoadingMusic: true } || run.Host.MainThread.Count > 0)
        {
            Assert.True(SpinWait.SpinUntil(() => run.Host.MainThread.Count > 0, TimeSpan.FromMinutes(2)), "the music worker never came back");
            run.Host.Step();
        }
        run.Host.StepSeconds(2);
        run.CastToGauge();
        run.StopGaugeAt(0.5f);
        run.Host.StepSeconds(1);
        var path = new List<Vector3>();
        while (run.State == GameState.Jumping && path.Count < 20000)
        {
            run.Host.Step();
            path.Add(run.Fish.Transform.Position);
        }
        return path;
    }

    [Fact]
    public void Throws_flown_at_once_fly_as_one_alone()
    {
        var alone = Flight();
        var together = new List<Vector3>[3];
        var faults = new Exception?[together.Length];
        var threads = Enumerable.Range(0, together.Length).Select(i => new Thread(() =>
        {
            try { together[i] = Flight(); }
            catch (Exception e) { faults[i] = e; }
        }, 64 << 20)).ToArray();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
        Assert.All(faults, Assert.Null);
        Assert.True(alone.Count > 1000, $"the flight lasted only {alone.Count} frames");
        foreach (var path in together)
        {
            int first = Enumerable.Range(0, Math.Min(alone.Count, path.Count)).FirstOrDefault(i => alone[i] != path[i], -1);
            Assert.True(first < 0 && alone.Count == path.Count,
                $"alone {alone.Count} frames, together {path.Count}; first differing frame {first}" +
                (first >= 0 ? $": {alone[first]} vs {path[first]}" : ""));
        }
    }
}
