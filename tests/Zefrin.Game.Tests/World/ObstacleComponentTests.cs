/*
 * Exercises obstacle components by themselves, without a flight: their reactions to a hit, their
 * bounce power, the sheep's hop and the registered templates. The reaction tests share a helper
 * that builds an obstacle with a linked obstacle, an effect and an animator, and runs one frame so
 * that everything is live. They then call a reaction directly and read which objects are active
 * and which trigger was played. The sheep is followed frame by frame, while the templates are
 * built and inspected without being placed.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class ObstacleComponentTests
{
    /// <summary>
    /// The three reactions share one effect and one trigger name, so the same checks fit all of
    /// them.
    /// </summary>
    private static (HeadlessHost host, BounceableObstacle obstacle, GameObject linked, GameObject effect, AnimatorParameters animator) Make(string trigger)
    {
        var host = new HeadlessHost();
        var effect = new GameObject("Effect");
        // The effect starts switched off, so finding it active later shows that the reaction
        // turned it on.
        effect.SetActive(false);
        var linkedObstacle = new BreakObstacle();
        var linked = new GameObject("Linked") { Components = { linkedObstacle } };
        var animator = new AnimatorParameters();
        var obstacle = new BounceableObstacle
        {
            hitEffect = effect, breakEffect = effect, collisionEffect = effect,
            hitTriggerName = trigger, breakTriggerName = trigger, collisionTriggerName = trigger,
            obstacleArray = new Obstacle[] { linkedObstacle }, Animator = animator,
        };
        var root = new GameObject("Root") { Children = { new GameObject("Collider") { Components = { obstacle } }, linked, effect } };
        host.Place(root, null);
        host.Step();
        return (host, obstacle, linked, effect, animator);
    }

    [Theory]
    [InlineData("Hit", true)]
    [InlineData("", false)]
    public void Reactions_hide_the_obstacle_and_its_links_and_play_their_trigger(string trigger, bool plays)
    {
        // A fresh setup is made for each reaction, because the previous one has left its obstacle
        // hidden and its effect on.
        foreach (var react in new Action<BounceableObstacle>[] { o => o.Bounce(), o => o.Break(), o => o.Collition() })
        {
            var (_, obstacle, linked, effect, animator) = Make(trigger);
            react(obstacle);
            Assert.False(obstacle.GameObject.ActiveSelf);
            Assert.False(linked.ActiveSelf);
            Assert.True(effect.ActiveSelf);
            // With an empty trigger name the animator must not be called, so its last trigger
            // stays null and does not become an empty string.
            Assert.Equal(plays ? trigger : null, animator.LastTrigger);
        }
    }

    [Fact]
    public void A_bounced_obstacle_cannot_be_hit_again()
    {
        var (_, obstacle, _, _, _) = Make("Hit");
        // Checked before the bounce as well, so that the false afterwards is known to come from
        // the bounce.
        Assert.True(obstacle.IsHittable);
        obstacle.Bounce();
        Assert.False(obstacle.IsHittable);
    }

    [Theory]
    [InlineData(BounceType.SP_Sheep, 4.5f, 3f)]
    [InlineData(BounceType.SP_PalmTree, 20f, 0f)]
    public void The_bounce_power_is_the_bounce_types(BounceType type, float x, float y)
    {
        var o = new BounceableObstacle { bounceType = type };
        Assert.Equal(new System.Numerics.Vector2(x, y), o.BouncePower);
    }

    /// <summary>
    /// Forty frames of 0.05 s make one full two-second hop. The extremes are gathered over the
    /// whole cycle since no single frame is sure to hit them, and they are compared to one decimal.
    /// </summary>
    [Fact]
    public void The_sheep_hops_three_units_back_and_four_up_every_two_seconds()
    {
        var host = new HeadlessHost(frameSeconds: 0.05);
        var shadow = new GameObject("Shadow");
        var sheep = new Sheep { shadow = shadow };
        var root = new GameObject("Root") { Children = { new GameObject("Body") { Components = { sheep } }, shadow } };
        host.Place(root, null);
        host.Step();
        float minX = 0, maxY = 0;
        bool facedBack = false;
        for (int i = 0; i < 40; i++)
        {
            host.Step();
            var p = sheep.Transform.LocalPosition;
            minX = MathF.Min(minX, p.X);
            maxY = MathF.Max(maxY, p.Y);
            facedBack |= sheep.Transform.LocalScale.X < 0;
            // The shadow must match the sheep's sideways position on each frame; its height is not
            // checked here.
            Assert.Equal(p.X, shadow.Transform.LocalPosition.X, 4);
        }
        Assert.Equal(-3f, minX, 1);
        Assert.Equal(4f, maxY, 1);
        Assert.True(facedBack);
        // The timer has to wrap with the cycle and stay between 0 and 2, not grow without limit.
        Assert.InRange(sheep.timer, 0f, 2f);
    }

    [Fact]
    public void Every_template_builds_with_a_collider_on_the_obstacles_layer()
    {
        var host = new HeadlessHost();
        ObstacleTemplates.Register(host);
        // Covers obstacles and coins in one loop, so a path added to either list is checked here
        // without further work.
        foreach (var path in ObstacleTemplates.ObstaclePaths.Concat(ObstacleTemplates.CoinPaths))
        {
            var go = host.Templates.Build(path)!;
            var colliders = new List<Engine.Physics.Collider2D>();
            go.GetComponentsInChildren(colliders, includeInactive: true);
            // This guard is needed because Assert.All passes on an empty list, so a template
            // without colliders would slip through the checks below.
            Assert.NotEmpty(colliders);
            Assert.All(colliders, c => Assert.Equal(WorldLayers.Obstacles, c.GameObject.Layer));
            // The obstacle or coin must sit on the same object as the collider, and the path is
            // passed along so that a failure names its template.
            Assert.All(colliders, c => Assert.True(c.GetComponent<Obstacle>() != null || c.GetComponent<Coin>() != null, path));
        }
        Assert.Equal(ObstacleTemplates.PelicanRootName, host.Templates.Build("Obstacles/Pelican")!.Name);
    }
}
