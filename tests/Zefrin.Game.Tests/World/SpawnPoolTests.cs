using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

/// <summary>The pool of spawned obstacles and coins: a copy given back reads exactly as a copy just built.</summary>
public class SpawnPoolTests
{
    public static IEnumerable<object[]> Cases() =>
        ObstacleTemplates.ObstaclePaths.Concat(ObstacleTemplates.CoinPaths)
            .SelectMany(p => new[] { new object[] { p, false }, new object[] { p, true } })
            // the fish's effects, played out (the touch ripple has its own pool; the record burst is one object kept)
            .Concat(EffectTemplates.Paths.Except(new[] { EffectTemplates.TouchRipple, EffectTemplates.NewRecord }).Select(p => new object[] { p, false }))
            // the backdrop's tiles of every area, which go back to the pool at each change of area
            .Concat(BackdropTemplates.Folders.SelectMany(f => AreaData.BackgroundLayerNames.Select(l => new object[] { "Backgrounds/" + f + "/" + l, false })));

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_copy_given_back_reads_as_the_template_builds_it(string path, bool hit)
    {
        var host = new HeadlessHost(seed: 5);
        ObstacleTemplates.Register(host);
        EffectTemplates.Register(host);
        BackdropTemplates.Register(host);
        var holder = host.Place(new GameObject("Pool"), null);
        var pool = new TemplatePool(host, holder.Transform);
        var first = pool.Take(path)!;
        host.Place(first, null);
        host.StepSeconds(path.StartsWith("Effects/", StringComparison.Ordinal) ? 0.1 : 0.7); // idle loops, a hop of the sheep, an effect under way
        if (hit)
        {
            // every reaction of the copy: bounced on, smashed or collided with, collected
            var obstacles = new List<Obstacle>();
            first.GetComponentsInChildren(obstacles, includeInactive: true);
            foreach (var o in obstacles)
                if (o is BounceableObstacle b && b.IsHittable) b.Bounce();
                else o.Break();
            var coins = new List<Coin>();
            first.GetComponentsInChildren(coins, includeInactive: true);
            foreach (var c in coins) c.Hit();
            host.StepSeconds(0.3);
        }
        bool piecesFlew = Pieces(first) < Pieces(host.Templates.Build(path)!);
        pool.Give(first);
        Assert.False(first.IsDestroyed, "a copy stays until the destroy phase");
        host.Step();

        var again = pool.Take(path)!;
        if (!ReferenceEquals(again, first))
        {
            // a tree that changed (pieces that flew off into the world) cannot be put back: it is destroyed
            Assert.True(piecesFlew, $"{path} must be reused unless pieces of it flew off");
            Assert.True(first.IsDestroyed);
            return;
        }
        // Both woken the same way, from the same random draws: a new copy placed, and the one given back placed again.
        Assert.Equal(Placed(host, host.Templates.Build(path)!), Placed(host, again));
    }

    [Fact]
    public void A_tile_given_back_at_once_leaves_its_layer_now_and_is_taken_again()
    {
        var host = new HeadlessHost(seed: 5);
        BackdropTemplates.Register(host);
        var pool = new TemplatePool(host, host.Place(new GameObject("Pool"), null).Transform);
        var layer = host.Place(new GameObject("Layer"), null);
        string path = "Backgrounds/" + BackdropTemplates.Folders[0] + "/" + AreaData.BackgroundLayerNames[1];
        var tile = host.Place(pool.Take(path)!, layer.Transform);
        var stranger = host.Place(new GameObject("NotACopy"), layer.Transform);
        host.StepSeconds(0.2);
        tile.Transform.LocalPosition = new System.Numerics.Vector3(40f, 0f, 0f);

        pool.GiveNow(tile);
        pool.GiveNow(stranger);
        Assert.Equal(0, layer.Transform.ChildCount);
        Assert.True(stranger.IsDestroyed);
        Assert.False(tile.IsDestroyed);
        var again = pool.Take(path)!;
        Assert.Same(tile, again);
        Assert.Equal(Placed(host, host.Templates.Build(path)!), Placed(host, again));
    }

    private static string Placed(HeadlessHost host, GameObject go)
    {
        host.Random.Get(ObstacleLooks.RandomStream).Reseed(17);
        host.Random.Get("particles").Reseed(23);
        host.Place(go, null);
        return TreeState.Of(go);
    }

    private static int Pieces(GameObject root)
    {
        var pieces = new List<FlyingPiece>();
        root.GetComponentsInChildren(pieces, includeInactive: true);
        return pieces.Count;
    }
}
