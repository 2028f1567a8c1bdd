/*
 * Drives game effects frame by frame in a headless host and checks the results as positions, ages,
 * intervals and active flags. The tests share no state: they build a host, or a backdrop fixture
 * that carries one, place objects in it, step it, then read the components back. Small static
 * helpers assemble the recurring setups, and the configuration goes in before the object is
 * placed, because some values, such as the particle intervals, are read straight after placing.
 * Time moves only through the host's steps, so waits are given in frames or game seconds and real
 * time plays no part.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

/// <summary>
/// Two orders matter in these tests: StoredPoints runs from oldest to newest, while the line
/// renderer receives the points from newest to oldest. Comparisons between the two therefore
/// reverse one of them.
/// </summary>
public class TrailTests
{
    /// <summary>
    /// Builds a placed trail with both limits set: time bounds the age of the points and length
    /// bounds the drawn line. The line renderer is handed over through lineRendererArray as well as
    /// added as a component, so the tests can read back what the trail wrote. No frame has run yet
    /// on return.
    /// </summary>
    private static (HeadlessHost host, GameObject go, LimitTrailRenderer trail, LineRenderer line) Trail(float time = 1f, float length = 10f)
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var line = new LineRenderer();
        var trail = new LimitTrailRenderer { time = time, length = length, lineRendererArray = new[] { line } };
        var go = new GameObject("Trail") { Components = { trail, line } };
        host.Place(go, null);
        return (host, go, trail, line);
    }

    /// <summary>
    /// Sizes the buffer from PositionCount, so the array holds exactly the points now set on the
    /// line; index 0 is the newest.
    /// </summary>
    private static Vector3[] Drawn(LineRenderer line)
    {
        var buffer = new Vector3[line.PositionCount];
        line.GetPositions(buffer);
        return buffer;
    }

    [Fact]
    public void The_first_frame_draws_one_point_and_enabling_starts_afresh()
    {
        var (host, go, _, line) = Trail();
        host.Step();
        Assert.Equal(1, line.PositionCount);
        go.Transform.Position = new Vector3(3f, 0f, 0f);
        host.Step();
        Assert.Equal(2, line.PositionCount);

        // The object jumps from 3 to 50 while switched off. A single point at 50 after the next
        // step proves that enabling dropped the old points, since otherwise the line would stretch
        // back to 3.
        go.SetActive(false);
        go.Transform.Position = new Vector3(50f, 0f, 0f);
        go.SetActive(true);
        host.Step();
        Assert.Equal(new[] { new Vector3(50f, 0f, 0f) }, Drawn(line));
    }

    [Fact]
    public void Points_age_with_game_time_and_are_pruned_to_one_older_than_the_limit()
    {
        var (host, go, trail, _) = Trail(time: 0.5f, length: 1000f);
        // Runs 120 frames of 1/60 s, which is 2 s against a limit of 0.5 s, so pruning has long
        // been at work. The length of 1000 keeps the distance limit out of the way.
        for (int i = 0; i < 120; i++)
        {
            go.Transform.Position += Vector3.UnitX;
            host.Step();
        }
        // Ages 0, 1/60, … : at most the oldest kept point is older than the limit.
        Assert.True(trail.StoredPoints[1].Age <= 0.5f);
        // Ages 0 to 30/60 make 31 points, and one older point may stay, which gives 32. The lower
        // bound of 30 leaves room for rounding in the summed ages.
        Assert.True(trail.StoredPoints.Count(p => p.Age > 0.5f) <= 1);
        Assert.InRange(trail.StoredPoints.Count, 30, 32);

        // With time frozen, a step still adds a point but ages none, so ten steps add exactly ten.
        // The last eleven have age 0: those ten and the newest one from before the freeze.
        host.Time.TimeScale = 0f;
        int before = trail.StoredPoints.Count;
        host.Step(10);
        Assert.Equal(before + 10, trail.StoredPoints.Count);
        Assert.All(trail.StoredPoints.TakeLast(11), p => Assert.Equal(0f, p.Age));
        host.Time.TimeScale = 1f;
        // 40 frames are about 0.67 s, longer than the 0.5 s limit, so the points piled up during
        // the freeze must have aged out.
        host.Step(40);
        Assert.True(trail.StoredPoints.Count <= 32);
    }

    [Fact]
    public void Two_far_apart_newest_points_are_both_drawn()
    {
        // The gap of 30 is far beyond the length limit of 1, yet the second point must stay at its
        // full distance: the cut by length does not apply when there are just two points.
        var (host, go, _, line) = Trail(length: 1f);
        host.Step();
        go.Transform.Position = new Vector3(30f, 0f, 0f);
        host.Step();
        Assert.Equal(new[] { new Vector3(30f, 0f, 0f), Vector3.Zero }, Drawn(line));
    }

    [Fact]
    public void An_inserted_corner_lies_between_the_frames_points_with_its_starting_age()
    {
        var (host, go, trail, _) = Trail();
        host.Step();
        // The corner is inserted between two frames, so it must land after the first frame's point
        // and before the one the next step adds. That step also ages it once, hence 0.25 + 1/60
        // below.
        trail.InsertPosition(new Vector3(0.5f, -1f, 0f), 0.25f);
        go.Transform.Position = Vector3.UnitX;
        host.Step();
        var p = trail.StoredPoints;
        Assert.Equal(3, p.Count);
        Assert.Equal(new Vector3(0.5f, -1f, 0f), p[1].Position);
        Assert.Equal(0.25f + 1f / 60f, p[1].Age, 1e-5f);
        Assert.Equal(Vector3.UnitX, p[2].Position);
    }

    [Fact]
    public void A_world_shift_moves_every_point_and_the_shape_stays()
    {
        var (host, go, trail, line) = Trail();
        for (int i = 0; i < 5; i++)
        {
            go.Transform.Position += new Vector3(1f, 0.5f, 0f);
            host.Step();
        }
        // Positions are taken relative to the object, so a shift that moves the points and the
        // object alike leaves these values unchanged.
        var before = Drawn(line).Select(q => q - go.Transform.Position).ToArray();
        var shift = new Vector3(-500f, 0f, 0f);
        // The test plays the part of the world shift: it moves the object itself and then tells
        // the trail by the same vector. Leaving out either half would make the relative positions
        // differ by 500.
        go.Transform.Position += shift;
        ((IWorldShiftListener)trail).OnWorldShift(shift);
        host.Step();
        // The step after the shift adds a point at the unmoved object, so the newest point is
        // skipped to line the others up with the earlier five. The tolerance covers float rounding
        // at around -500.
        var after = Drawn(line).Skip(1).Select(q => q - go.Transform.Position).ToArray();
        Assert.Equal(before.Length, after.Length);
        for (int i = 0; i < before.Length; i++) Assert.True(Vector3.Distance(before[i], after[i]) < 1e-3f);
    }

    /// <summary>
    /// The ring behind the trail keeps its points in order while its start wraps round its store and while it grows
    /// with a wrapped start: a flight prunes at the old end every frame, and a burst of bounce corners grows it.
    /// </summary>
    [Fact]
    public void The_stored_points_keep_their_order_across_the_rings_wrap_and_growth()
    {
        // Starts with room for 4, so the nine adds of step 0 already force growth. The plain list
        // beside it goes through the same operations and serves as the model for order and
        // content.
        var ring = new TrailPointRing(4);
        var expected = new List<(float Age, Vector3 Position)>();
        // A fixed seed repeats the same removals on each run, so a failure can be reproduced.
        var random = new Random(5);
        for (int step = 0; step < 400; step++)
        {
            // bursts of adds (growth) between stretches of one in, one out (the wrap)
            int adds = step % 50 == 0 ? 9 : 1;
            for (int a = 0; a < adds; a++)
            {
                var point = ((float)step, new Vector3(step, a, 0f));
                ring.Add(point.Item1, point.Item2);
                expected.Add(point);
            }
            // Next excludes its upper bound, so this removes 1 or 2 points, and none while 6 or
            // fewer are held. The count thus hovers near 6 between bursts while the start keeps
            // moving round the store.
            int removes = expected.Count > 6 ? random.Next(1, 3) : 0;
            for (int r = 0; r < removes; r++)
            {
                ring.RemoveOldest();
                expected.RemoveAt(0);
            }
            // Ages are changed in place through At, and the comparison below fails if the change
            // does not reach the ring's own store. The model list gets the same 0.5 added.
            if (step % 7 == 0) for (int i = 0; i < ring.Count; i++) ring.At(i).Age += 0.5f;
            if (step % 7 == 0) expected = expected.Select(e => (e.Age + 0.5f, e.Position)).ToList();
            Assert.Equal(expected, ring.ToList());
        }
        Assert.Equal(expected[^1], ring[ring.Count - 1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => ring[ring.Count]);
    }

    [Fact]
    public void A_long_flight_draws_the_newest_points_first_and_stores_about_a_second_of_them()
    {
        // The length of 1000 is not reached by the last second of flight, so age alone limits the
        // trail and the drawn points must equal the stored ones reversed.
        var (host, go, trail, line) = Trail(time: 1f, length: 1000f);
        for (int i = 0; i < 600; i++)
        {
            go.Transform.Position = new Vector3(i, MathF.Sin(i * 0.1f), 0f);
            if (i % 40 == 0) trail.InsertPosition(new Vector3(i - 0.5f, -1f, 0f), 0.001f);
            host.Step();
        }
        var stored = trail.StoredPoints.Select(p => p.Position).Reverse().ToArray();
        Assert.Equal(stored, Drawn(line));
        Assert.Equal(stored, trail.DrawnPoints);
        // One second gives about 61 frame points and one older, plus any corner inserted in that
        // time. Corners come 40 frames apart, so the range stays narrow although 600 frames were
        // flown.
        Assert.InRange(stored.Length, 60, 64);
        Assert.Equal(go.Transform.Position, Drawn(line)[0]);
    }

    /// <summary>
    /// The cut of the last point: its factor stays within 0..1 (the point never leaves the last segment), and with
    /// a zero denominator the point is kept as it is.
    /// </summary>
    [Theory]
    // Straight steps of 3 after a long jump: the walked length passes the limit, the last point folds onto p(n-2).
    [InlineData(new float[] { 0, 3, 6, 9, 12 }, 4f)]
    // A zig-zag: squared sums grow fast, the cut lands inside the last segment.
    [InlineData(new float[] { 0, 2, 4, 6, 8, 10 }, 5f)]
    // Points stacked on one spot: √S − T is 0 and nothing is cut.
    [InlineData(new float[] { 5, 5, 5, 5 }, 0.5f)]
    public void TheLastPointIsCutWithinItsSegment(float[] xs, float length)
    {
        var (host, go, trail, line) = Trail(length: length);
        foreach (var x in xs)
        {
            // The height is x % 4, which bends the path: x of 0, 2, 4, 6 gives heights 0, 2, 0, 2,
            // the zig-zag of the second case.
            go.Transform.Position = new Vector3(x, x % 4f, 0f);
            host.Step();
        }
        var drawn = Drawn(line);
        // At least two points are needed, since the segment check below reads index n - 2.
        Assert.True(drawn.Length >= 2);
        Assert.All(drawn, q => Assert.True(MathUtil.IsFinite(q)));
        int n = drawn.Length;
        // The last drawn point lies on the segment between the stored points it was cut from.
        var stored = trail.StoredPoints.Reverse().Select(s => s.Position).ToArray();
        // Reversing the stored points makes their indices match the drawn ones, so a and b are the
        // uncut ends of the last drawn segment.
        var a = stored[n - 2];
        var b = stored[n - 1];
        var cut = drawn[n - 1];
        // The cut point may be no farther from either end than the segment is long. With stacked
        // points the length is 0, so the cut must coincide with them to within 1e-4.
        float seg = Vector3.Distance(a, b);
        Assert.True(Vector3.Distance(a, cut) <= seg + 1e-4f && Vector3.Distance(cut, b) <= seg + 1e-4f, $"{cut} is off {a}–{b}");
    }
}

public class ParticleLifetimeTests
{
    /// <summary>
    /// Emission is set to 0 and looping is off, so the end of the effect has to come from the
    /// configured lifetime and duration. The end components join before the object is placed, while
    /// the system is already there for them to find.
    /// </summary>
    private static GameObject Effect(MinMaxCurve lifetime, float duration, params Component[] components)
    {
        var ps = new ParticleSystem { StartLifetime = lifetime, Duration = duration, Loop = false };
        ps.Emission.RateOverTime = 0f;
        var go = new GameObject("Effect") { Components = { ps } };
        foreach (var c in components) go.AddComponent(c);
        return go;
    }

    /// <summary>The worked cases: lifetime 1 with a duration of 2, and a lifetime of two constants set 3 and 2.</summary>
    [Theory]
    [InlineData(1f, 1f, 2f, 1f, 3f)]
    [InlineData(3f, 2f, 2f, 3f, 4f)]
    public void Each_end_component_counts_its_own_estimate(float min, float max, float duration, float destroyAfter, float disableAfter)
    {
        // With lifetime 1 and duration 2, the destroyer and the receiver wait 1 s and the disabler
        // 2 + 1 = 3 s. With constants 3 and 2, the first two wait 3 s, while the disabler adds the
        // second constant to the duration: 2 + 2 = 4 s.
        var curve = min == max ? MinMaxCurve.FromConstant(min) : MinMaxCurve.Between(min, max);
        var host = new HeadlessHost() { BuildsDrawList = true };
        var destroyed = Effect(curve, duration, new ParticleDestroyer());
        var disabled = Effect(curve, duration, new ParticleDisabler());
        var receiver = new ParticleEventReceiver();
        var ended = Effect(curve, duration, receiver);
        // Starts at -1 so that an event that never fires fails the timing check below.
        double endedAt = -1;
        receiver.OnEnd += () => endedAt = host.Time.GameTime;
        host.Place(destroyed, null);
        host.Place(disabled, null);
        host.Place(ended, null);
        double start = host.Time.GameTime;

        // Both intervals are read before any step, so they must be worked out when the object is
        // placed.
        Assert.Equal(disableAfter, disabled.GetComponent<ParticleDisabler>()!.interval, 0.001f);
        Assert.Equal(destroyAfter, receiver.Interval, 0.001f);
        host.StepSeconds(destroyAfter + 0.05);
        Assert.True(destroyed.IsDestroyed);
        Assert.True(disabled.ActiveSelf);
        Assert.Equal(destroyAfter, endedAt - start, 0.05);
        host.StepSeconds(disableAfter - destroyAfter);
        Assert.False(disabled.ActiveSelf);
    }

    [Fact]
    public void A_curve_counts_its_largest_key_and_no_system_counts_zero()
    {
        // The largest key, 1.5, times the multiplier 2 gives 3 s. The system sits on a child, so
        // the receiver has to look below its own object.
        var curve = MinMaxCurve.FromCurve(new AnimationCurve(new Keyframe(0f, 0.2f), new Keyframe(1f, 1.5f)), 2f);
        var host = new HeadlessHost() { BuildsDrawList = true };
        var withCurve = new ParticleEventReceiver();
        var child = new GameObject("Child") { Components = { new ParticleSystem { StartLifetime = curve } } };
        host.Place(new GameObject("Root") { Components = { withCurve }, Children = { child } }, null);
        var empty = new ParticleEventReceiver();
        int fired = 0;
        empty.OnEnd += () => fired++;
        host.Place(new GameObject("Empty") { Components = { empty } }, null);
        Assert.Equal(3f, withCurve.Interval, 0.001f);
        Assert.Equal(0f, empty.Interval);
        // An interval of 0 does not suppress the event: it fires once on the first step.
        host.Step();
        Assert.Equal(1, fired);
    }

    /// <summary>The switch-off waits out the trails too, and a lifetime between two curves counts the larger curve's top.</summary>
    [Theory]
    [InlineData("trails", 3.5f, 1f)]
    [InlineData("two curves", 4.5f, 2.5f)]
    public void The_disabler_counts_trails_and_two_curves(string kind, float disableAfter, float otherEndsAfter)
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        GameObject Make(Component end)
        {
            var go = kind == "trails"
                ? Effect(1f, 2f, end)
                : Effect(MinMaxCurve.BetweenCurves(AnimationCurve.Constant(0f, 1f, 0.5f), AnimationCurve.LinearKeys((0f, 1f), (1f, 2.5f))), 2f, end);
            var ps = go.GetComponent<ParticleSystem>()!;
            // Trails are set up before the object is placed, in time for the interval to count
            // them. The disabler then waits 2 + 1 + 0.5 = 3.5 s; with two curves it waits 2 + 2.5
            // = 4.5 s. The receiver leaves out duration and trails and waits 1 s or 2.5 s.
            if (kind == "trails")
            {
                ps.Trails.Enabled = true;
                ps.Trails.Lifetime = 0.5f;
            }
            return go;
        }
        var disabled = Make(new ParticleDisabler());
        var receiver = new ParticleEventReceiver();
        var ended = Make(receiver);
        host.Place(disabled, null);
        host.Place(ended, null);
        Assert.Equal(disableAfter, disabled.GetComponent<ParticleDisabler>()!.interval, 0.001f);
        Assert.Equal(otherEndsAfter, receiver.Interval, 0.001f);
        host.StepSeconds(disableAfter - 0.1);
        Assert.True(disabled.ActiveSelf);
        host.StepSeconds(0.2);
        Assert.False(disabled.ActiveSelf);
    }

    [Fact]
    public void The_end_event_comes_only_for_an_enabling_that_lasted_the_interval()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var receiver = new ParticleEventReceiver();
        int fired = 0;
        receiver.OnEnd += () => fired++;
        var go = Effect(1f, 1f, receiver);
        host.Place(go, null);
        host.StepSeconds(0.5);
        go.SetActive(false);
        go.SetActive(true);
        // 1.2 s have passed in total, beyond the interval of 1 s, but just 0.7 s since the second
        // enabling. The next 0.4 s bring that to 1.1 s, so the event fires once.
        host.StepSeconds(0.7);
        Assert.Equal(0, fired);
        host.StepSeconds(0.4);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void The_destroyer_calls_its_callback_before_it_destroys()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var destroyer = new ParticleDestroyer();
        // Starts false, so the test also fails when the callback is never called.
        bool aliveAtCallback = false;
        var go = Effect(0.2f, 0.1f, destroyer);
        destroyer.SetCallback(() => aliveAtCallback = !go.IsDestroyed);
        host.Place(go, null);
        host.StepSeconds(0.5);
        Assert.True(aliveAtCallback);
        Assert.True(go.IsDestroyed);
    }
}

public class EffectTemplateTests
{
    /// <summary>Every effect the fish spawns ends by itself, under the world root, carried by world shifts.</summary>
    [Fact]
    public void Every_fish_effect_ends_by_itself()
    {
        var f = new BackdropFixture();
        var root = f.World.WorldRoot;
        var spawned = new List<GameObject>();
        // Two templates are left out because they do not end by destroying themselves: the ripple
        // returns to a pool and the record burst switches itself off, as other tests here check.
        foreach (var path in EffectTemplates.Paths.Where(p => p != EffectTemplates.TouchRipple && p != EffectTemplates.NewRecord))
            spawned.Add(f.Host.Instantiate(path, new Vector3(3f, -3f, 0f), Quaternion.Identity, root)!);
        f.Host.Step(3);
        Assert.Contains(f.Host.LastDraw.AllCommands, d => d.Sprite?.Path == "Art/Effects/Droplet");
        Assert.Contains(f.Host.LastDraw.AllCommands, d => d.Sprite?.Path == "Art/Effects/Splash");
        f.Host.StepSeconds(2.5);
        Assert.All(spawned, go => Assert.True(go.IsDestroyed, go.Name));
    }

    [Fact]
    public void The_new_record_burst_plays_through_the_freeze_and_switches_itself_off_each_time()
    {
        var f = new BackdropFixture();
        var record = f.World.newRecordEffect!;
        Assert.NotNull(record);
        Assert.False(record.ActiveSelf);
        Assert.Same(f.World.WorldRoot, record.Transform.Parent);
        for (int round = 0; round < 2; round++)
        {
            // The burst is enabled and time frozen with no step between, so its first ten frames
            // all run at scale 0. Stars in the draw list show that it does not wait for game time.
            // The second round proves that a burst that has switched itself off can be played
            // again.
            record.SetActive(true);
            f.Host.Time.TimeScale = 0f;
            f.Host.Step(10);
            Assert.Contains(f.Host.LastDraw.AllCommands, d => d.Sprite?.Path == "Art/UI/Star");
            f.Host.Time.TimeScale = 1f;
            f.Host.StepSeconds(1.8);
            Assert.False(record.ActiveSelf);
        }
    }

    [Fact]
    public void A_splash_under_the_world_moves_with_a_shift()
    {
        var f = new BackdropFixture();
        var splash = f.Host.Instantiate(EffectTemplates.SeaBounceBig, new Vector3(990f, -3f, 0f), Quaternion.Identity, f.World.WorldRoot)!;
        f.Host.Step(2);
        var ps = splash.GetComponentInChildren<ParticleSystem>()!;
        var before = ps.Bounds.Center;
        // No step follows the move, so the bounds must follow the transform at once, without
        // waiting for the next simulation.
        splash.Transform.LocalPosition += new Vector3(-500f, 0f, 0f);
        Assert.Equal(before.X - 500f, ps.Bounds.Center.X, 0.01f);
    }

    [Fact]
    public void The_bounce_tables_choose_by_rising_speed()
    {
        foreach (var table in new[] { EffectTemplates.SeaBounceTable(), EffectTemplates.LandBounceTable() })
        {
            Assert.Equal(0f, table[0].Speed);
            // Zip pairs each entry with its successor, so speeds must rise strictly and two equal
            // ones fail. Together with the first entry at 0, this leaves no negative speed in the
            // table.
            Assert.True(table.Zip(table.Skip(1), (a, b) => a.Speed < b.Speed).All(x => x));
        }
    }
}

public class TouchEffectTests
{
    private static (BackdropFixture f, TouchEffectManager touch) Fixture()
    {
        var f = new BackdropFixture();
        return (f, f.Backdrop.TouchEffects);
    }

    /// <summary>
    /// Counts active children, because a pooled ripple stays under the manager as an inactive child
    /// and would otherwise be counted too.
    /// </summary>
    private static int Ripples(TouchEffectManager touch) =>
        Enumerable.Range(0, touch.Transform.ChildCount).Count(i => touch.Transform.GetChild(i).GameObject.ActiveSelf);

    [Fact]
    public void A_ripple_appears_at_the_touch_and_goes_back_to_the_pool()
    {
        var (f, touch) = Fixture();
        f.Camera.Transform.Position = new Vector3(100f, 0f, 0f);
        f.Host.Step();
        // This tap falls on the centre of the view, so the ripple is expected at the camera's own
        // position, x 100 and y 0.
        f.Host.Tap(375f, 667f);
        f.Host.Step();
        Assert.Equal(1, Ripples(touch));
        f.Host.Step();
        Assert.Contains(f.Host.LastDraw.AllCommands, d => d.Sprite?.Path == "Art/Effects/TouchRipple");
        var ripple = touch.Transform.GetChild(0);
        Assert.Equal(100f, ripple.Position.X, 0.01f);
        Assert.Equal(0f, ripple.Position.Y, 0.01f);
        // It stays under the finger while the view moves on.
        f.Camera.Transform.Position += new Vector3(5f, 0f, 0f);
        Assert.Equal(105f, ripple.Position.X, 0.01f);

        f.Host.StepSeconds(0.6);
        Assert.Equal(0, Ripples(touch));
        Assert.Equal(1, touch.Pool!.Count);

        // The next touch reuses the pooled copy.
        f.Host.Tap(100f, 100f);
        f.Host.Step();
        // One child in total and an empty pool show that the waiting copy was taken out again and
        // no second one was made.
        Assert.Equal(1, touch.Transform.ChildCount);
        Assert.Equal(1, Ripples(touch));
        Assert.Equal(0, touch.Pool.Count);
        touch.AllDestroyEffects();
        f.Host.Step();
        Assert.Equal(0, touch.Transform.ChildCount);
    }

    [Fact]
    public void A_touch_on_the_share_button_shows_no_ripple()
    {
        var (f, touch) = Fixture();
        var canvas = new GameObject("Canvas", ui: true) { Components = { new Canvas() } };
        var share = new GameObject(TouchEffectManager.ShareButtonName, ui: true) { Components = { new Image() } };
        var other = new GameObject("settingsButton", ui: true) { Components = { new Image() } };
        canvas.Children.Add(share);
        canvas.Children.Add(other);
        // Both buttons are images of the same size and differ in name and place. A ripple over the
        // second one shows that the name decides, not the mere presence of UI under the finger.
        foreach (var (go, x) in new[] { (share, 175f), (other, 575f) })
        {
            go.RectTransform.Anchor = Vector2.Zero;
            go.RectTransform.SizeDelta = new Vector2(200f, 200f);
            go.RectTransform.AnchoredPosition = new Vector2(x, 667f);
        }
        f.Host.Place(canvas, null);
        f.Host.Place(new GameObject("Events") { Components = { new EventSystem() } }, null);
        f.Host.Step();

        f.Host.Tap(175f, 667f);
        f.Host.Step();
        Assert.Equal(0, Ripples(touch));
        f.Host.Tap(575f, 667f);
        f.Host.Step();
        Assert.Equal(1, Ripples(touch));
    }

    [Theory]
    [InlineData(-1f, 0f, 40f)]
    [InlineData(-20f, -15f, 0f)]
    [InlineData(3f, 3f, -40f)]
    public void The_deepest_camera_above_minus_ten_is_used(float depthA, float depthB, float expectedX)
    {
        var (f, touch) = Fixture();
        // The fixture's camera (at x 0) stays the main one; two more cameras take part in the choice.
        f.Camera.Depth = -30f;
        // The tap is at the centre, so the ripple's x tells which camera was used. Depths -1 and 0
        // choose B at 40; -20 and -15 are both below -10, so the main camera at 0 is used; equal
        // depths of 3 choose A, which was placed first.
        f.Host.Place(new GameObject("A") { Transform = { Position = new Vector3(-40f, 0f, 0f) }, Components = { new Camera { Depth = depthA } } }, null);
        f.Host.Place(new GameObject("B") { Transform = { Position = new Vector3(40f, 0f, 0f) }, Components = { new Camera { Depth = depthB } } }, null);
        f.Host.Step();
        f.Host.Tap(375f, 667f);
        f.Host.Step();
        Assert.Equal(expectedX, touch.Transform.GetChild(0).Position.X, 0.01f);
    }
}

public class SpriteColorChangerTests
{
    [Fact]
    public void A_new_fade_stops_the_last_where_it_stands_and_skips_destroyed_sprites()
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        var changer = new SpriteColorChanger();
        var own = new SpriteRenderer();
        var a = new SpriteRenderer();
        var b = new SpriteRenderer();
        var bObject = new GameObject("B") { Components = { b } };
        host.Place(new GameObject("Root") { Components = { changer, own }, Children = { new GameObject("A") { Components = { a } }, bObject } }, null);
        host.Step();

        bool firstDone = false;
        changer.ChangeColorFade(Color.Black, 1f, () => firstDone = true);
        host.StepSeconds(0.5);
        // B is destroyed halfway through the fade, so both the running fade and the later colour
        // changes have to cope with a renderer that is gone.
        host.Destroy(bObject);
        float mid = a.Color.r;
        Assert.InRange(mid, 0.4f, 0.6f);

        changer.ChangeColorFade(new Color(1f, 0f, 0f, 1f), 1f);
        // By now 1.6 s have passed since the first fade began, more than its full second. Its
        // callback must still not have run, because the second fade replaced it.
        host.StepSeconds(1.1);
        Assert.False(firstDone);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), a.Color);
        // The renderer on the changer's own object stays white: the colour goes to sprites on
        // child objects.
        Assert.Equal(Color.White, own.Color);

        // The direct change takes effect without a step, unlike the fade, which needs frames to
        // advance.
        changer.ChangeColor(Color.Black);
        Assert.Equal(Color.Black, a.Color);
        Assert.Equal(Color.White, own.Color);
    }
}
