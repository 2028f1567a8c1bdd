/*
 * Checks the scrolling world mostly by calling its Move directly, without a flying fish, so
 * distances are exact multiples of the step. The early tests cover the shifts that keep
 * coordinates small, the middle ones what is spawned, where and how often, and the last ones
 * areas, the first landing and the record slowdown. Drive supplies the long spawning runs: it
 * starts a jump, moves the world in fixed steps, reports the first bounce and returns the spawns
 * in order. Tests that need real contacts launch the fish and step the host instead.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class WorldTests
{
    /// <summary>
    /// The fish is moved 3,000 units in steps of 3. The first shift comes at about x 1000 and takes
    /// 500 off, so later ones follow every 500 units: at about 1000, 1500, 2000, 2500 and 3000,
    /// which makes five.
    /// </summary>
    [Fact]
    public void The_world_recentres_every_five_hundred_units()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        var world = f.World;
        var fish = f.Fish.Transform;
        var marker = new GameObject("Marker") { Transform = { LocalPosition = new Vector3(fish.Position.X + 10f, 0f, 0f) } };
        f.Host.Place(marker, world.WorldRoot);
        int shifts = 0;
        world.Shifted += _ => shifts++;
        float start = fish.Position.X;
        // Feeding the starting x as a first step makes the flown distance begin at the fish's own
        // position, which the later comparisons rely on.
        world.Move(false, fish.Position.Y, new Vector2(start, 0f), 0f);
        for (int i = 0; i < 1000; i++)
        {
            // The test moves the fish first and then reports the same step; any shift happens
            // inside Move and pulls the fish back, so its position must be read after the call.
            fish.Position += new Vector3(3f, 0f, 0f);
            world.Move(false, fish.Position.Y, new Vector2(3f, 0f), 3f);
            Assert.InRange(fish.Position.X, 0f, 1000f);
            if (shifts > 0) Assert.InRange(fish.Position.X, 500f, 1000f);
            // Still content keeps its place in the flight: 10 units ahead of the start.
            Assert.Equal(start + 10f - world.FlyingDistance, marker.Transform.Position.X - fish.Position.X, 1);
            Assert.Equal(world.LocalPosition.X, fish.Position.X, 2);
        }
        Assert.Equal(start + 3000f, world.FlyingDistance, 1);
        Assert.Equal(5, shifts);
    }

    /// <summary>
    /// The particles have no speed and the host is not stepped between the two readings, so only
    /// the shift can change their positions. One move of 1,000 units must shift everything by 500
    /// exactly once.
    /// </summary>
    [Fact]
    public void A_shift_carries_world_space_particles_and_tells_listeners()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        var ps = new Engine.Particles.ParticleSystem
        {
            SimulationSpace = Engine.Particles.ParticleSimulationSpace.World, PlayOnAwake = false, StartSpeed = 0f, StartLifetime = 100f,
        };
        var listener = new ShiftRecorder();
        f.Host.Place(new GameObject("Splash") { Components = { ps, listener } }, f.World.WorldRoot);
        ps.Emit(150);
        var before = new Engine.Particles.Particle[150];
        Assert.Equal(150, ps.GetParticles(before));
        f.World.Move(false, 0f, new Vector2(1000f, 0f), 0f);
        var after = new Engine.Particles.Particle[150];
        Assert.Equal(150, ps.GetParticles(after));
        for (int i = 0; i < 150; i++) Assert.Equal(before[i].Position.X - 500f, after[i].Position.X, 2);
        Assert.Equal(new[] { new Vector3(-500f, 0f, 0f) }, listener.Offsets);
    }

    private sealed class ShiftRecorder : Component, IWorldShiftListener
    {
        /// <summary>
        /// Holds one entry per shift, so comparing the whole list checks both the offset and the
        /// number of calls.
        /// </summary>
        public readonly List<Vector3> Offsets = new();
        public void OnWorldShift(Vector3 offset) => Offsets.Add(offset);
    }

    /// <summary>
    /// The fish starts at 1.5 and rises 1,200 units. Passing 1000 takes 500 off, so it ends at
    /// 701.5 with the counter at 1, and 701.5 + 500 gives the true 1201.5. Descending by the same
    /// amount must bring the counter back to 0 and the fish to 1.5.
    /// </summary>
    [Fact]
    public void The_first_jump_shifts_vertically_and_undoes_it_on_the_way_down()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        var world = f.World;
        var fish = f.Fish.Transform;
        void Rise(float dy)
        {
            fish.Position += new Vector3(0f, dy, 0f);
            world.Move(true, fish.Position.Y, new Vector2(0f, dy), 0f);
        }
        // Reports the starting height as a step, so the flying position includes the 1.5 units the
        // fish already stands at.
        world.Move(true, fish.Position.Y, new Vector2(0f, fish.Position.Y), 0f);
        for (int i = 0; i < 120; i++) Rise(10f);
        Assert.Equal(1, world.ScrollLoopCounterY);
        Assert.InRange(fish.Position.Y, 500f, 1000f);
        Assert.Equal(1201.5f, world.FlyingPosition.Y, 1);
        Assert.Equal(world.FlyingPosition.Y, fish.Position.Y + world.resetDistance * world.ScrollLoopCounterY, 1);
        for (int i = 0; i < 120; i++) Rise(-10f);
        Assert.Equal(0, world.ScrollLoopCounterY);
        Assert.Equal(1.5f, fish.Position.Y, 1);
        // After the first contact vertical movement no longer counts.
        world.Move(false, 0f, new Vector2(0f, 2000f), 0f);
        Assert.Equal(0, world.ScrollLoopCounterY);
    }

    [Fact]
    public void What_spawns_during_a_vertical_shift_keeps_its_true_height()
    {
        var f = new FlightFixture(FlightFixture.Full());
        var world = f.World;
        var spawned = new List<GameObject>();
        world.Spawned += spawned.Add;
        world.BeginJump(Vector3.Zero, new Vector3(20f, 10f, 0f), -3f);
        // One upward step of 1,200 leaves the world shifted down once before anything spawns.
        world.Move(true, 1200f, new Vector2(0f, 1200f), 0f);
        Assert.Equal(1, world.ScrollLoopCounterY);
        for (int i = 0; i < 300; i++) world.Move(true, 200f, new Vector2(2f, 0f), 20f);
        Assert.Contains(spawned, g => g.GetComponent<Coin>() != null);
        foreach (var go in spawned)
        {
            // Adds the vertical shift back before comparing. With one shift, a coin meant for
            // height 5 stands at -495, and -495 + 500 gives 5 again.
            float trueHeight = go.Transform.Position.Y + world.resetDistance * world.ScrollLoopCounterY;
            if (go.GetComponent<Coin>() != null) Assert.Contains(trueHeight, new[] { 1.5f, 5f, 10f });
            else Assert.InRange(trueHeight, 0f, 14f);
        }
    }

    [Fact]
    public void A_mirrored_obstacle_still_has_a_positive_size()
    {
        var host = new Engine.Hosting.HeadlessHost();
        var sprite = new Engine.Rendering.Sprite("Art/Obstacles/Test", 300f, 100f);
        host.Templates.Register("Obstacles/Mirrored", () => new GameObject("Mirrored")
        {
            Transform = { LocalScale = new Vector3(-1f, 1f, 1f) },
            Components = { new Engine.Rendering.SpriteRenderer { Sprite = sprite } },
        });
        var manager = new ObstacleManager(host.Templates, new Engine.Core.RandomSource(1), host.Log);
        var data = new ObstacleData { id = 1, templateName = "Mirrored" };
        // A single row that may come first leaves the manager only one obstacle to choose, so Size
        // must come from the mirrored template. A size that kept the sign of the -1 scale would be
        // negative.
        manager.Initialize(FlightFixture.Area(1, false, 100f), new[] { new ObstacleGroupData { areaId = 1, obstacleId = 1, ratio = 1, isFirstable = true } }, new[] { data });
        Assert.Equal(1.5f, manager.Size, 3);
    }

    /// <summary>
    /// The second call has a valid step of 10 but a NaN height, and the distance still stays at 10,
    /// so one bad argument must discard the whole call and not just that value.
    /// </summary>
    [Fact]
    public void Move_refuses_non_finite_values()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        f.World.Move(false, 0f, new Vector2(10f, 0f), 0f);
        f.World.Move(false, float.NaN, new Vector2(10f, 0f), 0f);
        f.World.Move(false, 0f, new Vector2(float.PositiveInfinity, 0f), 0f);
        Assert.Equal(10f, f.World.FlyingDistance);
    }

    /// <summary>
    /// A record compares by value, which lets whole runs be compared as lists. Coins carry -1 for
    /// both id and group; for obstacles a negative group means that no group rule applies.
    /// </summary>
    private sealed record Spawn(float Distance, int Id, int Group, int Area, bool IsCoin, string Name);

    /// <summary>Drives the world alone (no fish flight) over <paramref name="distance"/> units in steps of 2.</summary>
    private static List<Spawn> Drive(WorldTables tables, float distance, int seed, RecordingServices? services = null)
    {
        var f = new FlightFixture(tables, seed, services: services);
        var world = f.World;
        var spawns = new List<Spawn>();
        // Subscribed before the jump begins, so spawns caused by the jump itself are recorded too.
        world.Spawned += go =>
        {
            // Things appear ahead of the fish, so the display distance is added to give the place
            // in the flight where they stand rather than where the fish was.
            float at = world.FlyingDistance + world.displayOutDistance;
            var coin = go.GetComponent<Coin>();
            if (coin != null)
            {
                spawns.Add(new Spawn(at, -1, -1, world.AreaIndexObstacle, true, go.Name));
                return;
            }
            var o = go.GetComponentInChildren<Obstacle>(includeInactive: true)!;
            var data = tables.Obstacles.First(d => d.id == o.Id);
            spawns.Add(new Spawn(at, o.Id, data.group, world.AreaIndexObstacle, false, go.Name));
        };
        var fish = f.Fish.Transform.Position;
        // A launch that comes down about 60 units out.
        world.BeginJump(fish, new Vector3(20f, 10f, 0f), -3f);
        world.Move(false, 0f, new Vector2(fish.X, 0f), 0f);
        for (float d = 0; d < distance; d += 2f)
        {
            world.Move(false, 0f, new Vector2(2f, 0f), 20f);
            // The fish's first bounce releases the first obstacle from the landing point.
            if (world.SpawnedObjects.Count > 0 && !world.IsFirstBounced) world.BounceZefrin(Vector3.Zero, Vector3.Zero, -3f);
        }
        // The run may spawn thousands of objects, so a low count at the end shows that those left
        // behind are removed.
        Assert.True(world.SpawnedObjects.Count < 40, $"{world.SpawnedObjects.Count} objects alive");
        return spawns;
    }

    [Fact]
    public void Spawning_over_a_hundred_thousand_units_never_repeats_a_neighbour_and_places_every_landmark_once()
    {
        var tables = FlightFixture.Full();
        var spawns = Drive(tables, 100_000f, seed: 7);
        var obstacles = spawns.Where(s => !s.IsCoin).ToList();
        Assert.True(obstacles.Count > 2000, obstacles.Count.ToString());
        for (int i = 1; i < obstacles.Count; i++)
        {
            var (a, b) = (obstacles[i - 1], obstacles[i]);
            Assert.NotEqual(a.Id, b.Id);
            // Obstacles without a group may follow one another as long as their ids differ.
            if (a.Group >= 0) Assert.NotEqual(a.Group, b.Group);
        }
        foreach (var lm in tables.Landmarks)
        {
            var placed = obstacles.Where(s => s.Id == lm.obstacleId).ToList();
            Assert.Single(placed);
            // Spawning is checked once per 2-unit step, so a landmark at 2600 may be recorded
            // anywhere up to 2602; the extra 0.01 absorbs float rounding.
            Assert.InRange(placed[0].Distance, lm.distance - 0.01f, lm.distance + 2.01f);
        }
        // Coins: one spacing for the whole play, chosen by their ratios 10 : 3 : 1.
        var coins = spawns.Where(s => s.IsCoin).ToList();
        // Pairs each coin with the next one to get the gaps. A spacing of 25, seen in steps of 2,
        // gives coins at 26, 50 and 76 and so gaps of 24 and 26, which is why gaps may differ by
        // one step.
        var gaps = coins.Zip(coins.Skip(1), (x, y) => y.Distance - x.Distance).ToList();
        Assert.InRange(gaps.Max() - gaps.Min(), 0f, 2.01f);
        Assert.InRange(gaps.Average(), WorldManager.CoinDistanceMin, WorldManager.CoinDistanceMax + 2f);
        double n = coins.Count;
        // The ratios sum to 14, so about 71% plain coins and 7% star coins are expected, with a
        // margin for chance.
        Assert.InRange(coins.Count(c => c.Name == "Coin_Coin") / n, 10 / 14.0 - 0.05, 10 / 14.0 + 0.05);
        Assert.InRange(coins.Count(c => c.Name == "Coin_StarCoin") / n, 1 / 14.0 - 0.03, 1 / 14.0 + 0.03);
    }

    [Fact]
    public void Obstacle_frequencies_follow_the_ratios()
    {
        // One endless sea area: every choice is the weighted draw among the rows the last obstacle leaves.
        var full = FlightFixture.Full();
        var groups = full.ObstacleGroups.Where(g => g.areaId == 1).ToList();
        // The first area is far longer than the 100,000 units driven and there are no landmarks,
        // so no area change or fixed placement disturbs the draw.
        var tables = full with
        {
            Areas = new[] { FlightFixture.Area(1, false, 1e7f), FlightFixture.Area(3, false, 2e7f) },
            Landmarks = Array.Empty<LandmarkData>(),
            ObstacleGroups = groups,
        };
        var obstacles = Drive(tables, 100_000f, seed: 3).Where(s => !s.IsCoin).ToList();
        var groupOf = full.Obstacles.ToDictionary(o => o.id, o => o.group);
        var expected = new Dictionary<int, double>();
        for (int i = 1; i < obstacles.Count; i++)
        {
            var prev = obstacles[i - 1];
            // The expected counts depend on what came before: the last id and its group are left
            // out, and each remaining row gets its share of the remaining ratios. With ratios 3
            // and 1 left, they gain 0.75 and 0.25 for that draw.
            var allowed = groups.Where(g => g.obstacleId != prev.Id && !(prev.Group >= 0 && groupOf[g.obstacleId] == prev.Group)).ToList();
            float total = allowed.Sum(g => g.ratio);
            foreach (var g in allowed) expected[g.obstacleId] = expected.GetValueOrDefault(g.obstacleId) + g.ratio / total;
        }
        foreach (var (id, e) in expected)
        {
            // The first obstacle has no predecessor and added nothing to the expected counts, so
            // it is left out here as well.
            int observed = obstacles.Skip(1).Count(o => o.Id == id);
            // The margin is 15% plus a flat 10, so an expected 100 accepts 75 to 125, while a rare
            // row is not failed for a handful of draws.
            Assert.InRange(observed, e * 0.85 - 10, e * 1.15 + 10);
        }
    }

    /// <summary>
    /// The third run uses another seed, which shows that the equality comes from the seed and not
    /// from a fixed layout.
    /// </summary>
    [Fact]
    public void Spawning_is_the_same_for_the_same_seed()
    {
        var a = Drive(FlightFixture.Full(), 20_000f, seed: 11);
        var b = Drive(FlightFixture.Full(), 20_000f, seed: 11);
        var c = Drive(FlightFixture.Full(), 20_000f, seed: 12);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Landmarks_before_the_first_landing_are_skipped_and_bonuses_shown_only_until_landed()
    {
        var services = new RecordingServices();
        // Recorded as landed before the world is built, so the placed landmark must show its bonus
        // effect switched off.
        services.AddLandedLandmark(102, 0);
        var tables = FlightFixture.Full();
        var f = new FlightFixture(tables, services: services);
        var world = f.World;
        var placed = new List<GameObject>();
        world.Spawned += go => { if (go.GetComponent<Landmark>() != null) placed.Add(go); };
        // A first landing about 1,300 units out: the landmark at 1,000 is never placed.
        world.BeginJump(Vector3.Zero, new Vector3(80f, 80f, 0f), -3f);
        // Covers 4,000 units, enough to pass the windmill at 2,600.
        for (int i = 0; i < 2000; i++) world.Move(false, 0f, new Vector2(2f, 0f), 20f);
        Assert.Equal(new[] { "Obstacle_Landmark_Windmill" }, placed.Select(p => p.Name));
        Assert.False(placed[0].GetComponent<Landmark>()!.BonusEffect!.ActiveSelf);
        Assert.Equal(2600f, placed[0].GetComponent<Landmark>()!.Distance);
        Assert.Equal(2600f, world.LastLandmarkDistance);
    }

    [Fact]
    public void The_tutorial_world_scrolls_but_spawns_nothing()
    {
        var f = new FlightFixture(FlightFixture.Full());
        // Initializes the world again with the tutorial flag set, before the jump begins.
        f.World.Initialize(true, null);
        f.World.BeginJump(Vector3.Zero, new Vector3(20f, 10f, 0f), -3f);
        for (int i = 0; i < 2000; i++) f.World.Move(false, 0f, new Vector2(2f, 0f), 20f);
        Assert.Empty(f.World.SpawnedObjects);
        // The area index has to advance, or the empty spawn list could simply mean that the world
        // never moved.
        Assert.True(f.World.AreaIndex >= 2);
    }

    [Fact]
    public void Areas_advance_and_tell_the_fish_whether_they_are_land()
    {
        // The listener is added after the fixture is built and the run covers 10,000 units, so the
        // list holds the five changes from index 1 to 5, alternating between land and sea.
        var f = new FlightFixture(FlightFixture.Full());
        var changes = new List<(int, bool)>();
        f.World.AreaChanged += (i, row) => changes.Add((i, row.isLand));
        f.World.BeginJump(Vector3.Zero, new Vector3(20f, 10f, 0f), -3f);
        for (int i = 0; i < 5000; i++) f.World.Move(false, 0f, new Vector2(2f, 0f), 20f);
        Assert.Equal(new[] { (1, true), (2, false), (3, true), (4, false), (5, true) }, changes);
        Assert.True(f.World.IsLand);
        Assert.Equal(GameLogic.AreaLevel(5, f.World.Areas), f.World.AreaLevel());
    }

    [Fact]
    public void The_first_obstacle_waits_on_the_predicted_landing_point()
    {
        var f = new FlightFixture(FlightFixture.Full());
        f.Launch(new Vector3(30f, 20f, 0f));
        Assert.True(f.Host.RunUntil(() => f.World.SpawnedObjects.Count > 0, 600));
        var first = f.World.SpawnedObjects[0];
        float landing = float.NaN;
        // The three events form one pattern, so the NaN test applies to all of them and only the
        // first contact sets the landing point.
        f.Fish.Happened += (e, p) => { if (e is FlightEvent.SeaEntry or FlightEvent.ObstacleBounce or FlightEvent.Smash && float.IsNaN(landing)) landing = p.X; };
        Assert.True(f.Host.RunUntil(() => !float.IsNaN(landing), 600));
        // The obstacle may stand up to 4 units beyond the point of contact, but not before it.
        Assert.InRange(first.Transform.Position.X - landing, 0f, 4f);
    }

    [Fact]
    public void A_new_record_freezes_once_and_the_ramp_stops_with_the_flight()
    {
        var services = new RecordingServices { MaxFlyingDistance = 30f };
        var flag = new GameObject("Flag");
        var f = new FlightFixture(FlightFixture.Empty(), services: services, configure: rig =>
        {
            rig.World.Children.Add(flag);
            rig.WorldManager.maxFlyDistanceFlag = flag;
        });
        // Hidden after the setup, so that finding it active later proves the launch showed it at
        // the record distance.
        flag.SetActive(false);
        int records = 0;
        f.World.NewRecord += () => records++;
        f.Launch(new Vector3(20f, 10f, 0f));
        Assert.True(flag.ActiveSelf);
        Assert.Equal(30f, flag.Transform.Position.X, 2);
        Assert.True(f.Host.RunUntil(() => f.World.IsNewRecord, 600));
        Assert.Contains(VibrationPulse.Strong, services.Pulses);
        // Two frames after the record, time must be almost stopped; 30 frames later it must be
        // partway back, which shows a gradual ramp and not a jump.
        f.Host.Step(2);
        Assert.True(f.Host.Time.CurrentTimeScale < 0.1f);
        f.Host.Step(30);
        Assert.InRange(f.Host.Time.CurrentTimeScale, 0.2f, 0.8f);
        Assert.True(f.World.IsNewRecordRoutineRunning);

        // The flight ends mid-ramp; the result then owns the time scale (a rewarded video sets 0).
        f.World.EndFlight();
        f.Host.Step();
        Assert.Equal(1f, f.Host.Time.CurrentTimeScale);
        // Sets the scale to 0 after the flight has ended and runs 200 frames; a ramp still running
        // would overwrite it.
        f.Host.Time.TimeScale = 0f;
        f.Host.Step(200);
        Assert.Equal(0f, f.Host.Time.CurrentTimeScale);
        Assert.Equal(1, records);
    }

    /// <summary>
    /// A best distance of 0 means there is no record to beat, so the flag stays hidden and a
    /// complete flight sets none. The second flight does beat its record of 10, so the empty pulse
    /// list can only come from the vibration setting.
    /// </summary>
    [Fact]
    public void No_record_means_no_flag_and_no_vibration_when_it_is_off()
    {
        var services = new RecordingServices { MaxFlyingDistance = 0f };
        var flag = new GameObject("Flag");
        var f = new FlightFixture(FlightFixture.Empty(), services: services, configure: rig =>
        {
            rig.World.Children.Add(flag);
            rig.WorldManager.maxFlyDistanceFlag = flag;
        });
        flag.SetActive(false);
        f.Launch(new Vector3(20f, 10f, 0f));
        Assert.False(flag.ActiveSelf);
        Assert.True(f.RunToEnd());
        Assert.False(f.World.IsNewRecord);

        var quiet = new RecordingServices { MaxFlyingDistance = 10f, IsVibrationEnabled = false };
        var flag2 = new GameObject("Flag");
        var g = new FlightFixture(FlightFixture.Empty(), services: quiet, configure: rig =>
        {
            rig.World.Children.Add(flag2);
            rig.WorldManager.maxFlyDistanceFlag = flag2;
        });
        g.Launch(new Vector3(20f, 10f, 0f));
        Assert.True(g.Host.RunUntil(() => g.World.IsNewRecord, 600));
        Assert.Empty(quiet.Pulses);
    }
}
