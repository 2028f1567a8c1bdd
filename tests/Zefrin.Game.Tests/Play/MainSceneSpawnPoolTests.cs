/*
 * Plays the same seeded run twice, once with spawn reuse on and once with it off, and compares the
 * throws pair by pair. Play takes one run through several throws and boils each down to a Throw
 * record. The test then checks that Reused is above zero in one list and zero in the other, and
 * that the remaining fields match.
 */
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// The world reuses what fell behind for the spawns ahead: a throw with its obstacles and coins reused plays out
/// exactly as the same throw with every spawn built anew, throw after throw.
/// </summary>
public class MainSceneSpawnPoolTests
{
    /// <summary>
    /// Path is a hash of the fish's positions at the frame ends, so a flight that differs in a
    /// single frame gives another record.
    /// </summary>
    private readonly record struct Throw(float Distance, long Points, int BestCombo, string Path, int Reused);

    private static List<Throw> Play(bool reuse, int throws)
    {
        using var run = new MainSceneRun(levels: new[] { 12, 12, 12, 12 }, seed: 11);
        var result = new List<Throw>();
        for (int i = 0; i < throws; i++)
        {
            run.UntilWaiting();
            var manager = run.Manager;
            // Set again on each pass, since taking the result brings a new manager with a world of
            // its own.
            manager.worldManager!.reuseSpawns = reuse;
            long pointsBefore = run.Data.point;
            var path = new System.Text.StringBuilder();
            void Trace() => path.Append(run.Fish.Position.X.ToString("R")).Append(',').Append(run.Fish.Position.Y.ToString("R")).Append(';');
            run.Host.EndOfFrame += Trace;
            run.ThrowToResult();
            run.Host.EndOfFrame -= Trace;
            var world = manager.worldManager!;
            result.Add(new Throw(world.FlyingDistance, run.Data.point - pointsBefore, manager.BestCombo,
                Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(path.ToString()))),
                world.SpawnPool.Reused));
            var dialog = run.OpenResultDialog();
            run.TapOn(MainSceneRun.TakeButton(dialog));
            // The old manager has to be gone too: a different object in Waiting proves that the
            // scene was built anew.
            run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, manager), "the main scene again", 10);
        }
        return result;
    }

    [Fact]
    public void Throws_with_reused_spawns_play_out_as_throws_with_new_ones()
    {
        var reused = Play(reuse: true, throws: 2);
        var fresh = Play(reuse: false, throws: 2);
        Assert.All(reused, t => Assert.True(t.Reused > 0, "the flight reused what fell behind"));
        Assert.All(fresh, t => Assert.Equal(0, t.Reused));
        // Reused is levelled to 0 on both sides because it differs by design; record equality then
        // compares distance, points, combo and path with no tolerance.
        Assert.Equal(fresh.Select(t => t with { Reused = 0 }), reused.Select(t => t with { Reused = 0 }));
    }
}
