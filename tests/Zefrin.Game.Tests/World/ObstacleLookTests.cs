/*
 * Checks how obstacle and coin templates look and move: the states they rest in, what each
 * reaction plays and settles into, and how loops, squashes, fades and loose pieces run over time.
 * Most tests build a template with Spawn, call a reaction such as Bounce, Break or Collition on
 * its obstacle, then step the host and read states, sprites, scales and colours. On obstacles,
 * layer 0 of the root animator carries the idle motion and layer 1 the reaction, so both can be
 * checked side by side. Loose pieces live under a world root, so their tests use a flight fixture
 * instead of a bare host.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class ObstacleLookTests
{
    private static (HeadlessHost host, GameObject go) Spawn(string path, Transform? parent = null, HeadlessHost? host = null)
    {
        // Passing a host puts several templates into one scene. Templates are registered only if
        // the path is still unknown there, so a shared host isn't registered twice.
        host ??= new HeadlessHost(seed: 3);
        if (!host.Templates.Exists(path)) ObstacleTemplates.Register(host);
        var go = host.Templates.Build(path)!;
        host.Place(go, parent);
        // One frame has already run when a test gets the object, so the states and sprites it
        // reads are those of a played frame, not of the bare template.
        host.Step();
        return (host, go);
    }

    private static Animator RootAnimator(GameObject go) => go.GetComponent<Animator>()!;

    private static string State(GameObject go, int layer) => RootAnimator(go).GetCurrentStateInfo(layer).Name;

    private static T Part<T>(GameObject go, string path) where T : class
    {
        var t = go.Transform;
        // Walks down one name at a time: "Body/Picture" finds Body under the root, then Picture
        // under Body. A wrong name fails right here in the test that used it.
        foreach (var name in path.Split('/')) t = t.Find(name)!;
        return t.GameObject.GetComponent<T>()!;
    }

    private static SpriteRenderer Picture(GameObject go) => Part<SpriteRenderer>(go, "Body/Picture");

    /// <summary>
    /// Built from the template lists themselves, so a template added to either list is picked up by
    /// the theories that use this without another row.
    /// </summary>
    public static IEnumerable<object[]> AllPaths() =>
        ObstacleTemplates.ObstaclePaths.Concat(ObstacleTemplates.CoinPaths).Select(p => new object[] { p });

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Every_template_wakes_in_its_idle_state_with_every_track_bound(string path)
    {
        var (host, go) = Spawn(path);
        var animator = RootAnimator(go);
        Assert.NotNull(animator.Controller);
        Assert.Equal(path.StartsWith("Coins/") ? ObstacleLooks.SpinState : ObstacleLooks.IdleState, State(go, 0));
        // A second layer is optional. Where there is one, it has to wait in the None state until a
        // reaction is triggered.
        if (animator.LayerCount > 1) Assert.Equal(ObstacleLooks.NoneState, State(go, 1));
        // Every obstacle's controller is the one its reactions reach.
        var obstacles = new List<Obstacle>();
        go.GetComponentsInChildren(obstacles, includeInactive: true);
        Assert.All(obstacles, o => Assert.Same(animator, Assert.IsType<AnimatorAdapter>(o.Animator).Animator));
        host.StepSeconds(3);
        // Binding trouble shows up in the log rather than as an exception, so three seconds are
        // played and a line of any level but Info fails the test.
        Assert.DoesNotContain(host.Log.Lines, l => l.Level != LogLevel.Info);
    }

    [Theory]
    [MemberData(nameof(AllPaths))]
    public void Idle_loops_run_on_without_jumps(string path)
    {
        var (host, go) = Spawn(path);
        // What the animator moves (the sheep's body is carried by its hop, not by the animator).
        var moving = new[] { "Body", "Body/Picture", "Picture", "Bonus" }
            .Where(p => !(path == "Obstacles/Sheep" && p == "Body"))
            .Select(p => p.Split('/').Aggregate((Transform?)go.Transform, (t, n) => t?.Find(n)))
            .Where(t => t != null).Select(t => t!).ToArray();
        // Paths that a template lacks came out as null above and were dropped, so these arrays
        // share one index per transform that was found.
        var lastPosition = moving.Select(t => t.LocalPosition).ToArray();
        var lastRotation = moving.Select(t => t.LocalRotation).ToArray();
        var lastStep = new float[moving.Length];
        var lastTurn = new float[moving.Length];
        // Ten seconds cover several turns of every loop. A smooth motion moves about as far in one frame as in the
        // frame before; a loop that restarts out of step jumps.
        for (int frame = 0; frame < 600; frame++)
        {
            host.Step();
            for (int i = 0; i < moving.Length; i++)
            {
                var t = moving[i];
                float step = Vector3.Distance(t.LocalPosition, lastPosition[i]);
                // The angle between two rotations is twice the arc cosine of their dot product: a
                // 90 degree turn has a dot of 0.7071, which gives 45 and doubles to 90. Abs is
                // needed because q and -q are the same rotation, and the clamp because rounding
                // can push the dot just above 1, where Acos returns NaN.
                float turn = 2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(t.LocalRotation, lastRotation[i])), 0f, 1f)) * MathUtil.Rad2Deg;
                // The first two frames only fill lastStep and lastTurn. After that a frame may
                // move up to twice as far as the one before plus a small allowance, so 0.03 may be
                // followed by at most 0.07. The allowance lets a motion start again from a turning
                // point, where the last step was close to zero.
                if (frame > 1)
                {
                    Assert.True(step <= 2f * lastStep[i] + 0.01f, $"{path} {t.Name} jumped {step} after {lastStep[i]} at frame {frame}");
                    Assert.True(turn <= 2f * lastTurn[i] + 0.4f, $"{path} {t.Name} turned {turn} after {lastTurn[i]} degrees at frame {frame}");
                }
                lastPosition[i] = t.LocalPosition;
                lastRotation[i] = t.LocalRotation;
                lastStep[i] = step;
                lastTurn[i] = turn;
            }
        }
    }

    [Theory]
    [InlineData("Obstacles/Sunfish", ObstacleType.Sunfish, false, false, false, "Hit")]
    [InlineData("Obstacles/OldMan", ObstacleType.OldMan, true, true, true, "Hit")]
    [InlineData("Obstacles/Pelican", ObstacleType.Perican, false, false, false, "Ride")]
    [InlineData("Obstacles/PalmTree", ObstacleType.PalmTree, true, true, false, "Hit")]
    [InlineData("Obstacles/TreasureBox", ObstacleType.TreasureBox, true, false, true, "Hit")]
    [InlineData("Obstacles/Sheep", ObstacleType.Animal, true, false, false, "Hit")]
    [InlineData("Obstacles/Vortex", ObstacleType.None, false, false, false, "Dive")]
    [InlineData("Obstacles/Landmark_Castle", ObstacleType.PalmTree, true, false, false, "Hit")]
    public void The_templates_keep_their_obstacle_settings(string path, ObstacleType type, bool land, bool collidable, bool bonus, string trigger)
    {
        var (_, go) = Spawn(path);
        var o = (BounceableObstacle)go.GetComponentInChildren<Obstacle>()!;
        // Compared as one tuple, so a failure shows the five settings together instead of stopping
        // at the first that differs.
        Assert.Equal((type, land, collidable, bonus, trigger), (o.ObstacleType, o.IsLand, o.IsCollidable, o.HasBonus, o.hitTriggerName));
        // These flags are worked out from the path, so each row also proves that the flags of
        // other kinds are off. They matter because the type alone doesn't tell: the vortex has
        // type None, and the castle shares PalmTree with the real tree.
        Assert.Equal(path == "Obstacles/Vortex", o.IsDive);
        Assert.Equal(path == "Obstacles/Pelican", o.IsPerican);
        Assert.Equal(path.Contains("Landmark"), o.IsLandmark);
    }

    /// <summary>
    /// Picks the call a row makes. Bounce needs a BounceableObstacle, while Break and Collition are
    /// called on Obstacle itself, so a row with Bounce must name a template that survives the cast.
    /// </summary>
    public enum Reaction { Bounce, Break, Collide }

    /// <summary>
    /// Each row gives the layer 1 state one frame after the call and the state three seconds later.
    /// None means the reaction layer is empty again, while Gone, Opened, Hatless and Smashed are
    /// held as end poses. The rock ends the same way for a break and a collision.
    /// </summary>
    [Theory]
    [InlineData("Obstacles/Sunfish", Reaction.Bounce, "Hit", "None")]
    [InlineData("Obstacles/Dolphin", Reaction.Break, "Break", "Gone")]
    [InlineData("Obstacles/Seagull", Reaction.Bounce, "Hit", "None")]
    [InlineData("Obstacles/Crow", Reaction.Break, "Break", "Gone")]
    [InlineData("Obstacles/PalmTree", Reaction.Collide, "Collide", "None")]
    [InlineData("Obstacles/PalmTree", Reaction.Break, "Break", "Gone")]
    [InlineData("Obstacles/OldMan", Reaction.Collide, "Hit", "Hatless")]
    [InlineData("Obstacles/TreasureBox", Reaction.Bounce, "Open", "Opened")]
    [InlineData("Obstacles/TreasureBox", Reaction.Break, "Broken", "Gone")]
    [InlineData("Obstacles/Sheep", Reaction.Bounce, "Hit", "None")]
    [InlineData("Obstacles/Sheep", Reaction.Break, "Break", "Gone")]
    [InlineData("Obstacles/Vortex", Reaction.Bounce, "Dive", "None")]
    [InlineData("Obstacles/LakeMonster", Reaction.Bounce, "Hit", "None")]
    [InlineData("Obstacles/Rock", Reaction.Break, "Smashed", "Smashed")]
    [InlineData("Obstacles/Rock", Reaction.Collide, "Smashed", "Smashed")]
    [InlineData("Obstacles/Landmark_Windmill", Reaction.Bounce, "Hit", "None")]
    public void A_reaction_plays_its_pose_and_settles(string path, Reaction reaction, string playing, string settled)
    {
        var (host, go) = Spawn(path);
        var obstacle = go.GetComponentInChildren<Obstacle>()!;
        switch (reaction)
        {
            case Reaction.Bounce: ((BounceableObstacle)obstacle).Bounce(); break;
            case Reaction.Break: obstacle.Break(); break;
            default: obstacle.Collition(); break;
        }
        host.Step();
        Assert.Equal(playing, State(go, 1));
        host.StepSeconds(3);
        Assert.Equal(settled, State(go, 1));
        Assert.Equal(ObstacleLooks.IdleState, State(go, 0));
        // The obstacle's object is off although the root's animator has played the reaction
        // through: a hit ends the contact, not the picture.
        Assert.False(obstacle.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData("Obstacles/Seal", "Art/Obstacles/Seal_Hit", "Art/Obstacles/Seal")]
    [InlineData("Obstacles/LittleFish", "Art/Obstacles/LittleFish_Hit", "Art/Obstacles/LittleFish")]
    [InlineData("Obstacles/Seagull", "Art/Obstacles/Seagull_Hit", "Art/Obstacles/Seagull")]
    public void A_bounce_swaps_to_the_hit_pose_with_a_squash_and_recovers(string path, string hitSprite, string normalSprite)
    {
        var (host, go) = Spawn(path);
        ((BounceableObstacle)go.GetComponentInChildren<Obstacle>()!).Bounce();
        host.Step();
        var picture = Picture(go);
        Assert.Equal(hitSprite, picture.Sprite!.Path);
        // The squash is strongest at the start, so it is measured one frame after the bounce and
        // not later.
        Assert.True(picture.Transform.LocalScale.Y < 0.8f && picture.Transform.LocalScale.X > 1.2f, "squashed flat and wide");
        host.StepSeconds(2);
        // Only the beginning is compared, because the seagull may be showing its Seagull_Down wing
        // frame by now.
        Assert.StartsWith(normalSprite, picture.Sprite!.Path);
        Assert.Equal(Vector3.One, picture.Transform.LocalScale);
    }

    [Fact]
    public void Birds_beat_their_wings_and_sea_creatures_bob_on_the_waves()
    {
        var (host, gull) = Spawn("Obstacles/Seagull");
        var (_, seal) = Spawn("Obstacles/Seal", host: host);
        var frames = new HashSet<string>();
        float minY = float.MaxValue, maxY = float.MinValue;
        for (int i = 0; i < 150; i++)
        {
            host.Step();
            frames.Add(Picture(gull).Sprite!.Path);
            float y = seal.Transform.Find("Body")!.LocalPosition.Y;
            minY = MathF.Min(minY, y);
            maxY = MathF.Max(maxY, y);
        }
        Assert.Equal(new HashSet<string> { "Art/Obstacles/Seagull", "Art/Obstacles/Seagull_Down" }, frames);
        // This is the distance from trough to crest, so a bob of 0.05 to either side gives 0.1 and
        // passes. The midpoint check then ties the motion to the sea line, which the height alone
        // wouldn't do.
        Assert.InRange(maxY - minY, 0.08f, 0.2f);
        Assert.InRange((minY + maxY) / 2f, ObstacleTemplates.SeaLine - 0.03f, ObstacleTemplates.SeaLine + 0.03f);
    }

    [Fact]
    public void Idle_loops_start_at_seeded_phases_so_neighbours_do_not_move_in_step()
    {
        float[] Phases(int seed)
        {
            // A fresh host for each call, so the seed is the only thing that can differ between
            // two calls.
            var host = new HeadlessHost(seed);
            ObstacleTemplates.Register(host);
            var phases = new float[4];
            for (int i = 0; i < phases.Length; i++)
            {
                var go = host.Templates.Build("Obstacles/Crow")!;
                host.Place(go, null);
                phases[i] = go.GetComponent<LookPhase>()!.Phase;
            }
            return phases;
        }
        // One seed has to repeat its phases, give four crows four different ones, and differ from
        // another seed. Together this rules out a fixed phase as well as one drawn from outside
        // the host's seed.
        Assert.Equal(Phases(5), Phases(5));
        Assert.Equal(4, Phases(5).Distinct().Count());
        Assert.NotEqual(Phases(5), Phases(6));
    }

    [Fact]
    public void The_pelican_carries_the_fish_then_flies_off_when_the_ride_ends()
    {
        var (host, go) = Spawn("Obstacles/Pelican");
        var pelican = (BounceableObstacle)go.GetComponentInChildren<Obstacle>()!;
        Assert.Equal(ObstacleLooks.Ride, pelican.hitTriggerName);
        pelican.Bounce();
        // Two seconds later the ride pose still holds: it is open-ended and waits for the End
        // trigger, unlike the reactions that settle by themselves.
        host.StepSeconds(2);
        Assert.Equal(ObstacleLooks.RideState, State(go, 1));
        Assert.Equal("Art/Obstacles/Pelican_Ride", Picture(go).Sprite!.Path);
        // The fish ends the ride: "End", and the pelican's animator is slowed and brought back to speed.
        pelican.Animator!.SetTrigger("End");
        // Slowed to a fifth, the animator must still take the trigger on the next frame.
        pelican.Animator.Speed = 0.2f;
        host.Step();
        Assert.Equal(ObstacleLooks.LeaveState, State(go, 1));
        pelican.Animator.Speed = 1f;
        host.StepSeconds(1);
        Assert.NotEqual("Art/Obstacles/Pelican_Ride", Picture(go).Sprite!.Path);
        Assert.True(Picture(go).Transform.LocalPosition.Y > 0.3f, "it climbs away");
        host.StepSeconds(2);
        Assert.Equal(ObstacleLooks.GoneState, State(go, 1));
        // The pelican disappears by fading: its renderer is still there to be read, with an alpha
        // of 0.
        Assert.Equal(0f, Picture(go).Color.a);
    }

    [Fact]
    public void The_old_mans_hat_flies_off_and_fades()
    {
        var (host, go) = Spawn("Obstacles/OldMan");
        var hat = Part<BandRenderer>(go, "Body/Hat");
        var hitBody = Part<BandRenderer>(go, "Body/HitBody");
        // Before the hit Picture shows the man and the hat is transparent. Afterwards Picture is
        // transparent and the two bands stand in for it. The swap is made through alpha, so the
        // renderers looked up here can be read throughout.
        Assert.Equal(0f, hat.Color.a);
        Assert.Equal(1f, Picture(go).Color.a);
        var start = hat.Transform.LocalPosition;
        go.GetComponentInChildren<Obstacle>()!.Collition();
        host.StepSeconds(0.6);
        Assert.Equal(0f, Picture(go).Color.a);
        Assert.Equal(1f, hitBody.Color.a);
        Assert.True(hat.Color.a > 0.9f);
        Assert.True(hat.Transform.LocalPosition.Y > start.Y + 1f, "the hat is up in the air");
        host.StepSeconds(2);
        Assert.Equal(0f, hat.Color.a);
        Assert.Equal(1f, hitBody.Color.a);
        // Hat and man are two bands of one picture that meet exactly.
        Assert.Equal(1f, hat.Amount + hitBody.Amount, 5);
        // One band is measured from the top and the other is not, so amounts that add up to 1,
        // such as 0.3 and 0.7, leave neither a gap nor an overlap.
        Assert.True(hat.FromTop);
        Assert.False(hitBody.FromTop);
    }

    [Fact]
    public void A_collected_coin_pops_with_a_sparkle_and_vanishes()
    {
        var (host, go) = Spawn("Coins/BigCoin");
        var coin = go.GetComponent<Coin>()!;
        var collect = go.Transform.Find("Collect")!.GameObject;
        var pop = collect.Transform.Find("Pop")!;
        coin.Hit();
        host.Step();
        Assert.True(collect.ActiveSelf);
        // The pop runs on an animator of its own below Collect, so its state is read there on
        // layer 0 and not through the root.
        Assert.Equal(ObstacleLooks.PopState, collect.GetComponent<Animator>()!.GetCurrentStateInfo(0).Name);
        // Part way through, the pop must have grown and faded at the same time. Half a second
        // later it has to be over and to have switched Collect off again.
        host.StepSeconds(0.3);
        Assert.True(pop.LocalScale.X > 1.3f);
        Assert.True(pop.GameObject.GetComponent<SpriteRenderer>()!.Color.a < 0.6f);
        host.StepSeconds(0.5);
        Assert.False(collect.ActiveSelf);
        Assert.False(go.Transform.Find("Picture")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Coins_turn_to_the_edge_on_frame_and_back()
    {
        var (host, go) = Spawn("Coins/Coin");
        var picture = go.Transform.Find("Picture")!.GameObject.GetComponent<SpriteRenderer>()!;
        var seen = new HashSet<string>();
        float narrowest = 1f;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            seen.Add(picture.Sprite!.Path);
            // Only the front picture is measured. It has to narrow to between 0.2 and 0.5 before
            // the side picture takes over; a higher value would mean the swap comes while the coin
            // still looks broad.
            if (picture.Sprite.Path == "Art/Coins/Coin") narrowest = MathF.Min(narrowest, picture.Transform.LocalScale.X);
        }
        Assert.Equal(new HashSet<string> { "Art/Coins/Coin", "Art/Coins/Coin_Side" }, seen);
        Assert.InRange(narrowest, 0.2f, 0.5f);
    }

    [Fact]
    public void The_landmark_halo_glows_while_its_bonus_is_there_and_the_sails_turn()
    {
        var (host, go) = Spawn("Obstacles/Landmark_Windmill");
        var halo = go.GetComponent<Landmark>()!.BonusEffect!;
        var sails = go.Transform.Find("Body")!.Find("Picture")!.Find("Sails")!;
        Assert.True(halo.ActiveSelf);
        var scales = new List<float>();
        var alphas = new List<float>();
        var turns = new HashSet<float>();
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            scales.Add(halo.Transform.LocalScale.X);
            alphas.Add(halo.GetComponent<SpriteRenderer>()!.Color.a);
            // Rounded to whole degrees, so the set counts distinct angles. A sway of 10 degrees
            // either way gives at most 21 of them and would fail the limit of 30 below.
            turns.Add(MathF.Round(MathUtil.ToEuler(sails.LocalRotation).Z));
        }
        Assert.InRange(scales.Max() - scales.Min(), 0.1f, 0.2f);
        Assert.InRange(alphas.Min(), 0.6f, 0.8f);
        Assert.True(turns.Count > 30, "the sails turn");
        // Collected: the fish hides the halo, and it stays hidden.
        halo.SetActive(false);
        // The idle animation keeps running for this second, so a loop that switched the halo back
        // on would be caught.
        host.StepSeconds(1);
        Assert.False(halo.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_collected_halo_bursts_into_sparkles_but_an_earlier_one_never(bool shownAtSpawn)
    {
        var f = QuietWorld();
        var host = f.Host;
        ObstacleTemplates.Register(host);
        var go = host.Templates.Build("Obstacles/Landmark_Tower")!;
        host.Place(go, f.World.WorldRoot);
        var halo = go.GetComponent<Landmark>()!.BonusEffect!;
        // The world hides the halo at once when this landmark's bonus was won on an earlier flight.
        if (!shownAtSpawn) halo.SetActive(false);
        // Whether the halo was on during these first steps is what separates the two rows. Neither
        // may have produced a piece yet.
        host.Step(3);
        Assert.Empty(host.FindAll<FlyingPiece>());
        // In the false row the halo is off already, so this changes nothing and no burst may
        // follow. In the true row it is the moment of collecting.
        halo.SetActive(false);
        host.Step(2);
        var pieces = host.FindAll<FlyingPiece>();
        Assert.Equal(shownAtSpawn, go.GetComponent<LandmarkHalo>()!.HasBurst);
        Assert.Equal(shownAtSpawn ? 7 : 0, pieces.Count);
        Assert.All(pieces, p => Assert.Same(f.World.WorldRoot, p.Transform.Parent));
        host.StepSeconds(2);
        Assert.Empty(host.FindAll<FlyingPiece>());
    }

    [Fact]
    public void The_sheep_squashes_as_it_lands_in_step_with_its_hop()
    {
        var (host, go) = Spawn("Obstacles/Sheep");
        var sheep = go.GetComponentInChildren<Sheep>()!;
        var picture = Picture(go).Transform;
        var shadow = go.Transform.Find("Shadow")!;
        // Both start at 1, the unsquashed size, so if no frame fell into the windows below they
        // would stay there and the test would fail.
        float landingSquash = 1f, topShadow = 1f;
        for (int i = 0; i < 240; i++)
        {
            host.Step();
            // Folds the timer's run from 0 to 2 into a path there and back: 0.3 stays 0.3, and 1.4
            // becomes 0.6. One full run therefore holds two hops, one in each direction.
            float a = sheep.timer <= 1f ? sheep.timer : 2f - sheep.timer;
            // It lands at both ends (a = 0 and 1) and is highest half way.
            if (a < 0.02f || a > 0.98f) landingSquash = MathF.Min(landingSquash, picture.LocalScale.Y);
            if (MathF.Abs(a - 0.5f) < 0.02f) topShadow = MathF.Min(topShadow, shadow.LocalScale.X);
        }
        Assert.True(landingSquash < 0.85f, $"squashed on landing ({landingSquash})");
        Assert.True(topShadow < 0.6f, $"a small shadow at the top of the hop ({topShadow})");
    }

    // ---- loose pieces ----

    private static FlightFixture QuietWorld() => new(FlightFixture.Empty(), seed: 4);

    [Fact]
    public void Smashed_pieces_fly_under_the_world_root_fade_and_destroy_themselves()
    {
        var f = QuietWorld();
        var root = f.World.WorldRoot;
        var (host, go) = Spawn("Obstacles/Rock", root, f.Host);
        go.Transform.LocalPosition = new Vector3(12f, 0f, 0f);
        var rock = go.GetComponentInChildren<Obstacle>()!;
        rock.Break();
        host.Step(2);
        // This list is kept to the end, because destroyed pieces are no longer returned by FindAll
        // and their IsDestroyed could not be read otherwise.
        var pieces = host.FindAll<FlyingPiece>();
        Assert.Equal(6, pieces.Count);
        Assert.All(pieces, p => Assert.Same(root, p.Transform.Parent));
        Assert.All(pieces, p => Assert.True(p.IsLaunched));
        Assert.Contains(pieces, p => p.Velocity.Y > 2f);
        // The rock's own picture is transparent by now, so the six pieces replace it instead of
        // flying out of a rock that is still whole.
        Assert.Equal(0f, Picture(go).Color.a);
        host.StepSeconds(0.9);
        Assert.Contains(pieces, p => p.GameObject.GetComponent<SpriteRenderer>()!.Color.a < 1f);
        // The obstacle may be removed behind the fish: its pieces no longer belong to it.
        host.Destroy(go);
        host.StepSeconds(2.5);
        Assert.Empty(host.FindAll<FlyingPiece>());
        Assert.All(pieces, p => Assert.True(p.GameObject.IsDestroyed));
    }

    [Fact]
    public void A_world_shift_carries_the_pieces_with_the_world()
    {
        var f = QuietWorld();
        var root = f.World.WorldRoot;
        var (host, go) = Spawn("Obstacles/Seagull", root, f.Host);
        go.Transform.LocalPosition = new Vector3(15f, 6f, 0f);
        ((BounceableObstacle)go.GetComponentInChildren<Obstacle>()!).Bounce();
        host.Step(2);
        var feathers = host.FindAll<FlyingPiece>();
        Assert.Equal(3, feathers.Count);
        // No step runs between these readings and the ones after Move, so the feathers' own flight
        // adds nothing and their shift can be compared exactly.
        var before = feathers.Select(p => p.Transform.Position).ToArray();
        var obstacleBefore = go.Transform.Position;
        // Flying past the recentring point shifts the world back by its reset distance.
        f.World.Move(false, 0f, new Vector2(f.World.resetPosition + 1f, 0f), 10f);
        var shift = go.Transform.Position - obstacleBefore;
        // Only the reset shows in the obstacle's position; the distance handed to Move does not.
        // The same shift is then required of each feather.
        Assert.Equal(-f.World.resetDistance, shift.X, 3);
        for (int i = 0; i < feathers.Count; i++)
            Assert.Equal(before[i] + shift, feathers[i].Transform.Position);
    }

    [Fact]
    public void After_seeded_flights_no_piece_is_left_behind()
    {
        int launched = 0;
        foreach (int seed in new[] { 1, 2, 3, 4 })
        {
            var f = new FlightFixture(FlightFixture.Full(), seed, frameSeconds: 1.0 / 30.0);
            f.Launch(FlightFixture.Launch(GameLogic.BeginJumpPower(AngleType.Just, 5), 40f), AngleType.Just, 5, 5);
            var seen = new HashSet<FlyingPiece>();
            var list = new List<FlyingPiece>();
            int frames = 0;
            // At 30 frames a second this allows 300 seconds, or 9000 frames. A flight that takes
            // longer leaves the loop and fails the state check below.
            while (f.Fish.state != ZefrinState.End && frames++ < 30 * 300)
            {
                // Makes the fish fall every five seconds. The counter has already been raised by
                // the loop condition, so the first call comes at frame 150 and not at the start.
                if (frames % 150 == 0) f.Fish.Fall();
                f.Host.Step();
                list.Clear();
                f.Host.FindAll(list);
                // Pieces come and go during the flight, so they are gathered after each step. A
                // look at the end alone would miss those that have already destroyed themselves.
                seen.UnionWith(list);
            }
            Assert.Equal(ZefrinState.End, f.Fish.state);
            f.Host.StepSeconds(5);
            // Summed over the seeds, since a single flight may smash nothing. The check after the
            // loop keeps the test from passing on flights without a piece.
            launched += seen.Count;
            Assert.Empty(f.Host.FindAll<FlyingPiece>());
            // Every trigger the flight sent reached a parameter, every clip found what it animates.
            Assert.DoesNotContain(f.Host.Log.Lines, l => l.Text.Contains("Animator on", StringComparison.Ordinal) || l.Text.Contains("nothing to animate", StringComparison.Ordinal));
            // Asked of each piece ever seen, so one that merely dropped out of the search without
            // being destroyed is caught as well.
            Assert.All(seen, p => Assert.True(p.GameObject.IsDestroyed));
            // What stays under the world root is the rig and what the world still tracks.
            var root = f.World.WorldRoot;
            for (int i = 0; i < root.ChildCount; i++)
            {
                var child = root.GetChild(i).GameObject;
                // A leftover child fails with its own name as the message, which tells at once
                // what the flight left behind.
                Assert.True(f.World.SpawnedObjects.Contains(child) || child.Name is "Shadow" || child == f.Rig.Fish, child.Name);
            }
        }
        Assert.True(launched > 0, "the flights smashed or startled something");
    }
}
