using Zefrin.Game.Tests.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Online;

/// <summary>The distance panel of the assembled main scene counts the distance missions as the fish flies.</summary>
public class DistanceMissionTests
{
    [Fact]
    public void A_throw_counts_the_total_and_the_best_distance_missions()
    {
        // 110 counts the total distance (target 1000), 111 the best distance (target 300) in the shipped table.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d =>
        {
            d.missionDictionary.Clear();
            foreach (var id in new[] { 110, 111, 101, 102, 104 }) d.missionDictionary.Add(id, 0);
        });
        run.UntilWaiting();
        run.ThrowToResult();
        float flown = run.Host.FindFirst<WorldManager>()!.FlyingDistance;
        Assert.True(flown > 10f, $"the fish flew {flown}");
        var set = run.Data.missionDictionary;
        Assert.InRange(set[110], 1, (int)flown + 1);
        Assert.InRange(set[111], 1, (int)flown);
    }
}
