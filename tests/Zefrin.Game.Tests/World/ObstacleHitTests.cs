/*
 * Checks what happens when a flying or swimming fish meets an obstacle or coin: which reaction is
 * chosen, what velocity it leaves, and what is counted as combos, missions, points and sounds.
 * Most tests put the fish in flight with Flying, set a template just in front of it with
 * PlaceAhead, then step the host and read the fish's state. The fish has to be in position first,
 * because the placement is measured from where it is at that moment. Expected bounce velocities
 * come from GameLogic, so those tests check which inputs the contact hands over rather than the
 * formulas.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class ObstacleHitTests
{
    /// <summary>A fish in flight at <paramref name="at"/> with velocity <paramref name="v"/> in an empty sea world.</summary>
    private static FlightFixture Flying(Vector3 at, Vector3 v, bool land = false)
    {
        var f = new FlightFixture(FlightFixture.Empty(land));
        f.Launch(v);
        // Set after Launch, so the test's own values stand whatever the launch left in them.
        // prevBounceVector gets the same vector, as if the last bounce had produced this flight.
        f.Fish.Transform.Position = at;
        f.Fish.velocity = v;
        f.Fish.Run.prevBounceVector = v;
        return f;
    }

    /// <summary>Builds a template with its (first) collider centred <paramref name="ahead"/> units in front of the fish.</summary>
    private static GameObject PlaceAhead(FlightFixture f, string path, float ahead = 1.2f)
    {
        var go = f.Host.Instantiate(path, Vector3.Zero, Quaternion.Identity, f.World.WorldRoot)!;
        var collider = go.GetComponentInChildren<Collider2D>()!;
        var c = collider.Bounds.Center;
        var fish = f.Fish.Transform.Position;
        // The root moves by the gap between the collider's centre and its target, so a collider
        // that sits off its root still lines up. With the fish at (0, 5), ahead 1.2 and a centre
        // at (0.3, 1), the root moves by (0.9, 4).
        go.Transform.Position += new Vector3(fish.X + ahead - c.X, fish.Y - c.Y, 0f);
        return go;
    }

    /// <summary>
    /// Inactive children are searched too, since a smashed pelican is already switched off when its
    /// test looks for the part.
    /// </summary>
    private static T Part<T>(GameObject go) where T : class => go.GetComponentInChildren<T>(includeInactive: true)!;

    [Fact]
    public void A_rising_fish_smashes_a_sunfish_and_flies_on_unchanged()
    {
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, 10f, 0f));
        var sunfish = Part<BounceableObstacle>(PlaceAhead(f, "Obstacles/Sunfish"));
        f.Host.Step();
        Assert.False(sunfish.GameObject.ActiveSelf);
        Assert.Equal(30f, f.Fish.velocity.X);
        Assert.Equal(0, f.Fish.Contacts.ComboCounter);
        Assert.Equal(ZefrinState.Jumping, f.Fish.state);
    }

    [Fact]
    public void A_falling_fish_bounces_on_a_sunfish()
    {
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, -10f, 0f));
        var sunfish = Part<BounceableObstacle>(PlaceAhead(f, "Obstacles/Sunfish"));
        // Worked out before the step, from the obstacle and flying distance as they stand ahead of
        // the contact. The fall goes in turned upward: -10 becomes 10.
        var expected = GameLogic.ObstacleBounceVector(new Vector3(30f, 10f, 0f), sunfish, 1, 1, f.World.FlyingDistance);
        f.Host.Step();
        Assert.False(sunfish.IsHittable);
        Assert.Equal(1, f.Fish.Contacts.ComboCounter);
        Assert.True(f.Fish.Run.isObstacleHitUp);
        Assert.Equal(expected.X, f.Fish.velocity.X, 3);
        Assert.Equal(expected, f.Fish.Run.prevBounceVector);
        Assert.Equal(1, f.FirstContacts);
        Assert.Equal(1, f.Services.Missions[(int)ObstacleType.Sunfish]);
        Assert.Equal(1, f.Services.Missions[FlightMissionCategory.HitAll]);
    }

    /// <summary>
    /// The rows bracket the limit without pinning it down: 3 degrees must ride, 10 must smash the
    /// bird.
    /// </summary>
    [Theory]
    [InlineData(3f, true)]
    [InlineData(10f, false)]
    public void A_pelican_is_ridden_only_when_met_nearly_level(float degrees, bool rides)
    {
        var f = Flying(new Vector3(0f, 6f, 0f), FlightFixture.Launch(30f, degrees));
        var pelican = PlaceAhead(f, "Obstacles/Pelican");
        f.Host.Step();
        if (rides)
        {
            Assert.Equal(ZefrinState.FlyingPerican, f.Fish.state);
            Assert.Same(pelican, f.Fish.Run.perican);
            float x0 = pelican.Transform.Position.X;
            // More than 4 units in ten steps shows that the pelican really travels during the
            // ride. The wait after it is bounded, so a ride that never ends fails the test instead
            // of hanging it.
            f.Host.Step(10);
            Assert.True(pelican.Transform.Position.X > x0 + 4f);
            Assert.True(f.Host.RunUntil(() => f.Fish.state != ZefrinState.FlyingPerican, 300));
            Assert.Equal(ZefrinState.Jumping, f.Fish.state);
            Assert.Null(f.Fish.Run.perican);
            Assert.True(f.Fish.velocity.Y >= BounceType.High.ToVector().Y);
        }
        else
        {
            Assert.Equal(ZefrinState.Jumping, f.Fish.state);
            Assert.False(Part<BounceableObstacle>(pelican).GameObject.ActiveSelf);
        }
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(-5f, true)]
    public void A_vortex_is_dived_into_only_while_sinking(float vy, bool dives)
    {
        var f = Flying(new Vector3(0f, -1f, 0f), new Vector3(30f, vy, 0f));
        var vortex = Part<BounceableObstacle>(PlaceAhead(f, "Obstacles/Vortex"));
        f.Host.Step();
        Assert.Equal(dives ? ZefrinState.Diving : ZefrinState.Jumping, f.Fish.state);
        // A vortex passed while rising stays hittable. The early return then leaves just the
        // sinking row to follow the dive to its end.
        Assert.Equal(!dives, vortex.IsHittable);
        if (!dives) return;
        // Down to the dive depth, along for the dive's length, then out with the vortex's throw.
        Assert.True(f.Host.RunUntil(() => f.Fish.state != ZefrinState.Diving, 600));
        Assert.Equal(ZefrinState.Jumping, f.Fish.state);
        Assert.True(f.Fish.velocity.Y >= 25f);
        Assert.Equal(1, f.Fish.Contacts.ComboCounter);
    }

    [Fact]
    public void A_treasure_box_always_bounces_and_pays_its_bonus()
    {
        // The same rising flight that smashes the sunfish, so the bounce here comes from the box
        // and not from the angle.
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, 10f, 0f));
        var box = Part<BounceableObstacle>(PlaceAhead(f, "Obstacles/TreasureBox"));
        f.Host.Step();
        Assert.False(box.IsHittable);
        Assert.Equal(HitType.Bounce, f.Fish.Run.hitType);
        Assert.Equal(GameLogic.BonusObstacle(1), f.Services.BonusPoints);
    }

    [Theory]
    [InlineData("Obstacles/Sunfish", false)]
    [InlineData("Obstacles/TreasureBox", true)]
    public void While_swimming_only_land_obstacles_are_hit(string path, bool hit)
    {
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(20f, -10f, 0f));
        // The fish sinks into the sea by itself, so the swimming state and inToSeaVelocity come
        // from a real entry. The entry velocity is read before the contact, and the obstacle is
        // placed only now because the fish has moved on since the start.
        Assert.True(f.Host.RunUntil(() => f.Fish.state == ZefrinState.Swimming, 600));
        var entry = f.Fish.Run.inToSeaVelocity;
        var obstacle = Part<BounceableObstacle>(PlaceAhead(f, path));
        f.Host.Step();
        Assert.Equal(!hit, obstacle.IsHittable);
        if (hit)
        {
            // The bounce starts from the sea-entry velocity.
            var expected = GameLogic.ObstacleBounceVector(new Vector3(entry.X, MathF.Abs(entry.Y), 0f), obstacle, 1, 1, f.World.FlyingDistance);
            // For a swimming fish the result is read from tempVelocity, not from velocity as in
            // the flying tests.
            Assert.Equal(expected.X, f.Fish.Run.tempVelocity.X, 3);
        }
    }

    [Fact]
    public void A_slow_fish_collides_with_a_palm_tree_and_a_fast_rising_one_smashes_it()
    {
        // Both flights rise at 2 and differ only in forward speed, 8 against 30, so speed alone
        // decides between colliding and smashing. Each has its own fixture, as a contact changes
        // both fish and tree.
        var slow = Flying(new Vector3(0f, 0f, 0f), new Vector3(8f, 2f, 0f), land: true);
        var tree = Part<BounceableObstacle>(PlaceAhead(slow, "Obstacles/PalmTree"));
        slow.Host.Step();
        Assert.Equal(HitType.Collide, slow.Fish.Run.hitType);
        Assert.False(tree.GameObject.ActiveSelf);

        var fast = Flying(new Vector3(0f, 0f, 0f), new Vector3(30f, 2f, 0f), land: true);
        var tree2 = Part<BounceableObstacle>(PlaceAhead(fast, "Obstacles/PalmTree"));
        var expected = GameLogic.BreakObstacleVector(new Vector3(30f, 2f, 0f), tree2, 1, fast.World.FlyingDistance);
        fast.Host.Step();
        Assert.Equal(HitType.None, fast.Fish.Run.hitType);
        Assert.False(tree2.GameObject.ActiveSelf);
        Assert.Equal(expected.X, fast.Fish.velocity.X, 3);
    }

    [Fact]
    public void A_bounced_obstacle_hides_its_linked_parts()
    {
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, -10f, 0f));
        var monster = PlaceAhead(f, "Obstacles/LakeMonster");
        var parts = new List<BounceableObstacle>();
        // Gathered before the hit: this search doesn't ask for inactive children, and the parts
        // are expected to be off afterwards.
        monster.GetComponentsInChildren(parts);
        f.Host.Step();
        Assert.All(parts, p => Assert.False(p.GameObject.ActiveSelf));
    }

    [Fact]
    public void A_collected_coin_leaves_the_way_free()
    {
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, 0f, 0f));
        var coinObject = f.Host.Instantiate("Coins/Coin", new Vector3(1f, 5f, 0f), Quaternion.Identity, f.World.WorldRoot)!;
        var coin = coinObject.GetComponent<Coin>()!;
        f.Host.Step();
        Assert.False(coin.IsHittable);
        Assert.Equal(1, f.Services.Points);
        Assert.Contains("se_02_coin_get_c", f.Services.Sounds);
        // With the collider off the coin can't be met again, and the unchanged forward speed shows
        // that collecting it isn't treated as a bounce.
        Assert.False(coinObject.GetComponent<Collider2D>()!.Enabled);
        Assert.Equal(30f, f.Fish.velocity.X);
    }

    [Fact]
    public void Combos_count_and_break()
    {
        var f = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, -10f, 0f));
        var combos = new List<int>();
        f.Fish.ComboChanged += combos.Add;
        PlaceAhead(f, "Obstacles/TreasureBox");
        f.Host.Step();
        // Each contact starts from the same falling velocity, because the bounce before it has
        // replaced the old one.
        f.Fish.velocity = new Vector3(30f, -10f, 0f);
        PlaceAhead(f, "Obstacles/TreasureBox");
        f.Host.Step();
        Assert.Equal(2, f.Fish.Contacts.ComboCounter);
        Assert.Equal(2, f.Services.Missions[FlightMissionCategory.TotalCombo]);
        Assert.Equal(2, f.Services.MissionMax[FlightMissionCategory.ContinuousCombo]);
        Assert.Equal(new[] { "se_10_hit_object_good_01", "se_10_hit_object_good_02" }, f.Services.Sounds.Where(s => s.StartsWith("se_10", StringComparison.Ordinal)));
        f.Fish.velocity = new Vector3(30f, -10f, 0f);
        PlaceAhead(f, "Obstacles/TreasureBox");
        f.Host.Step();
        Assert.Equal(3, f.Services.Missions[FlightMissionCategory.TotalCombo]);
        // The sea exit after an obstacle threw the fish up keeps the combo; a plain sea bounce breaks it.
        Assert.True(f.Host.RunUntil(() => combos[^1] == 0 || f.Fish.state == ZefrinState.End, 3000));
        // The list holds each reported change in order, so the closing 0 proves that listeners are
        // told when the combo breaks, not just when it grows.
        Assert.Equal(new[] { 1, 2, 3, 0 }, combos.Take(4));
        // Combos 1 and 2 played sounds 01 and 02, but a combo of 12 names sound 10: by then the
        // number has stopped following the count.
        Assert.Equal("se_10_hit_object_good_10", Game.World.ZefrinContacts.ComboSoundName(12));
    }

    [Fact]
    public void A_late_flat_palm_tree_throw_still_ends_the_flight()
    {
        // Far out, the palm tree's throw has no vertical speed at all (power (20, 0), caps below zero).
        var f = new FlightFixture(FlightFixture.Empty());
        f.Launch(new Vector3(30f, -5f, 0f));
        f.World.Move(false, 0f, new Vector2(200_000f, 0f), 0f);
        // Done after Move, which takes the flown distance far out; X is kept as it is and only the
        // height is set.
        f.Fish.Transform.Position = new Vector3(f.Fish.Transform.Position.X, -2f, 0f);
        f.Fish.velocity = new Vector3(30f, -5f, 0f);
        var tree = PlaceAhead(f, "Obstacles/PalmTree");
        // With colliding switched off the tree throws the fish instead of stopping it, which the
        // ObstacleBounce event below confirms.
        Part<BounceableObstacle>(tree).isCollidable = false;
        var events = new List<FlightEvent>();
        f.Fish.Happened += (e, _) => events.Add(e);
        f.Host.Step();
        // Compared in order: the first contact has to be announced before the bounce it belongs
        // to.
        Assert.Equal(new[] { FlightEvent.FirstContact, FlightEvent.ObstacleBounce }, events);
        Assert.Equal(0f, f.Fish.Run.prevBounceVector.Y);
        Assert.True(f.RunToEnd(60 * 60));
    }
}
