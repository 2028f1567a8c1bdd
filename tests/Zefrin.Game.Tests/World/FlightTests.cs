/*
 * Flies the fish over open sea or land and checks the timing, speed and end of the flight against
 * numbers worked out by hand. A typical test builds a fixture, listens to Happened or the recorded
 * camera cues, launches, and then runs the host until a condition holds or a frame budget is
 * spent. Times are taken from the host's game clock, so they do not depend on the machine's speed.
 * Event handlers copy velocity and position at the moment of the event, because the flight changes
 * them again right afterwards. WithCamera adds a recording camera for the tests about cues and
 * time scale.
 */
using System.Numerics;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class FlightTests
{
    /// <summary>
    /// The camera is made inside configure, while the fixture is still being constructed and its
    /// host cannot be reached yet. Its clock therefore goes through a holder that is filled
    /// afterwards. A cue sent during the constructor's own frame would find the holder empty and
    /// throw.
    /// </summary>
    private static (FlightFixture f, RecordingCamera cam) WithCamera(bool land = false, double frameSeconds = 1.0 / 60.0, Vector3? start = null,
        Action<FlightRig>? configure = null)
    {
        RecordingCamera? cam = null;
        HeadlessHostRef? hostRef = new();
        var f = new FlightFixture(FlightFixture.Empty(land), frameSeconds: frameSeconds, start: start, configure: rig =>
        {
            cam = new RecordingCamera(() => hostRef.Host!.Time.GameTime);
            rig.Zefrin.cameraPivot = cam;
            configure?.Invoke(rig);
        });
        hostRef.Host = f.Host;
        return (f, cam!);
    }

    private sealed class HeadlessHostRef
    {
        public Engine.Hosting.HeadlessHost? Host;
    }

    [Fact]
    public void A_long_jump_is_played_in_seven_seconds()
    {
        var (f, cam) = WithCamera();
        double t0 = f.Host.Time.GameTime;
        double? contact = null;
        // The ??= keeps the first sea entry, so later entries cannot overwrite the time that is
        // checked.
        f.Fish.Happened += (e, _) => { if (e == FlightEvent.SeaEntry) contact ??= f.Host.Time.GameTime - t0; };
        // a = 60 / 9.81 ≈ 6.1 s to the top: 12 s of flight unless compressed.
        f.Launch(new Vector3(40f, 60f, 0f));
        // The scale is still 1 directly after launch; the flight is sped up later on, not from the
        // start.
        Assert.Equal(1f, f.Fish.localTimeScale);
        Assert.True(f.Host.RunUntil(() => contact != null, 60 * 20));
        Assert.InRange(contact!.Value, 6.9, 7.3);
        // The cue uses a = 3.5: "ToLimit3s" after 0.5 s, "JustBeforeBounce" 1/6 s before the seventh second.
        Assert.InRange(cam.TimeOf("ToLimit3s")!.Value - t0, 0.49, 0.53);
        // The expected time is 7 - 1/6 ≈ 6.833 s. A cue can fire just at a frame, so the late side
        // of the window leaves 0.03 s, almost two frames of 1/60 s.
        Assert.InRange(cam.TimeOf("JustBeforeBounce")!.Value - t0, 7 - 1 / 6.0 - 0.01, 7 - 1 / 6.0 + 0.03);
        Assert.Equal(1, f.FirstContacts);
    }

    /// <summary>
    /// The top is 5 / 9.81 ≈ 0.51 s away, so the one-second cue is already there when Launch
    /// returns, before a frame has run.
    /// </summary>
    [Fact]
    public void A_short_fast_jump_cues_at_once_and_is_not_compressed()
    {
        var (f, cam) = WithCamera();
        f.Launch(new Vector3(30f, 5f, 0f));
        Assert.Contains(cam.Cues, c => c.cue == "ToLimit1s");
        f.Host.Step(30);
        Assert.Equal(1f, f.Fish.localTimeScale);
    }

    [Fact]
    public void A_slow_jump_starts_fast_and_eases_to_normal()
    {
        // The launch speed is √(20² + 20²), about 28.3, so a minimum of 1000 makes sure that this
        // jump counts as slow.
        var (f, cam) = WithCamera(configure: rig => rig.Zefrin.jumpCameraAnimationMinSpeed = 1000f);
        f.Launch(new Vector3(20f, 20f, 0f));
        Assert.True(((AnimatorParameters)cam.Animator).GetBool("IsSlowJump"));
        Assert.Equal(2f, f.Fish.localTimeScale);
        f.Host.Step(30);
        // The scale eases from 2 to 1 over about a second: near 1.5 after 30 frames, and exactly 1
        // after 62, which leaves two frames to spare.
        Assert.InRange(f.Fish.localTimeScale, 1.4f, 1.6f);
        f.Host.Step(32);
        Assert.Equal(1f, f.Fish.localTimeScale);
        Assert.DoesNotContain(cam.Cues, c => c.cue.StartsWith("ToLimit", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(30.0)]
    [InlineData(60.0)]
    [InlineData(144.0)]
    public void The_sea_round_trip_is_the_same_at_any_frame_rate(double fps)
    {
        var f = new FlightFixture(FlightFixture.Empty(), frameSeconds: 1.0 / fps);
        Vector3 entry = default, exit = default;
        double entryTime = 0, exitTime = 0;
        float exitX = 0, exitY = 0, exitDistance = 0;
        // Records the first entry and the first exit. A zero velocity serves as the mark for not
        // yet seen, which works because the fish is moving at both events.
        f.Fish.Happened += (e, p) =>
        {
            if (e == FlightEvent.SeaEntry && entry == default) { entry = f.Fish.velocity; entryTime = f.Host.Time.GameTime; }
            if (e == FlightEvent.SeaExit && exit == default)
            {
                exit = f.Fish.velocity; exitTime = f.Host.Time.GameTime; exitX = p.X; exitY = p.Y; exitDistance = f.World.FlyingDistance;
            }
        };
        f.Launch(new Vector3(20f, 10f, 0f), powerLevel: 5);
        // The budget scales with the rate, so it is ten seconds of play at 30, 60 and 144 frames a
        // second alike. The time tolerance below likewise counts 1.5 frames, 0.05 s at 30.
        Assert.True(f.Host.RunUntil(() => exit != default, (int)(fps * 10)));

        // Under water only buoyancy acts: the fish comes back up half a second later, at the surface, with the
        // entry speed turned upwards and worn by the sea bounce.
        Assert.InRange(exitTime - entryTime, 0.5 - 1.5 / fps, 0.5 + 1.5 / fps);
        Assert.Equal(f.Fish.bounceHeight, exitY, 3);
        // The entry velocity points down, so its Y is turned upwards before the wear is applied.
        // Power level 5 must match the launch, and the distance is the one saved at the exit,
        // because it has to be the value the bounce itself used.
        var expected = GameLogic.SeaBounceVector(new Vector3(entry.X, MathF.Abs(entry.Y), 0f), 5, exitDistance);
        Assert.Equal(expected.X, exit.X, 3);
        Assert.InRange(exit.Y, expected.Y - 0.2f, expected.Y + 0.2f);
        // Flight time to the sea: (10 + √(100 + 2·9.81·4.5)) / 9.81 ≈ 2.4 s at 20 units/s, then half a second under water.
        Assert.InRange(exitX, 58f, 60f);
        Assert.Equal(ZefrinState.Jumping, f.Fish.state);
        Assert.Equal(1, f.FirstContacts);
    }

    [Fact]
    public void A_land_bounce_reflects_wears_and_stands_on_the_line()
    {
        var f = new FlightFixture(FlightFixture.Empty(land: true));
        Vector3 before = default, after = default;
        float y = 0;
        f.Fish.Happened += (e, p) => { if (e == FlightEvent.LandBounce && after == default) { after = f.Fish.velocity; y = p.Y; } };
        f.Launch(new Vector3(20f, 10f, 0f), powerLevel: 3);
        // The condition is tested after each frame, so before ends up as the velocity one frame
        // ahead of the bounce.
        Assert.True(f.Host.RunUntil(() =>
        {
            if (after == default) before = f.Fish.velocity;
            return after != default;
        }, 600));
        Assert.True(y >= f.Fish.bounceHeight);
        // The frame of the bounce adds one more step of gravity, -9.81 / 60 ≈ -0.16, before it
        // reflects, so that step is added to the saved velocity and the sum is negated.
        var expected = GameLogic.SeaBounceVector(new Vector3(before.X, -(before.Y + (-9.81f / 60f)), 0f), 3, f.World.FlyingDistance);
        Assert.Equal(expected.X, after.X, 2);
        Assert.InRange(after.Y, expected.Y - 0.3f, expected.Y + 0.3f);
        Assert.Equal(1, f.FirstContacts);
        Assert.True(f.RunToEnd());
        // (false, false) is also the field's initial value; it is the count of one end below that
        // proves the callback ran.
        Assert.Equal((false, false), f.EndArgs);
        Assert.Equal(1, f.Ends);
        Assert.False(f.Fish.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_slow_landing_on_the_first_jump_ends_without_the_first_contact_callback()
    {
        // Starting low, with no upward speed and just 1 unit a second forwards, the fish lands
        // within the 60 frames and is too slow to bounce.
        var f = new FlightFixture(FlightFixture.Empty(land: true), start: new Vector3(0f, -2.95f, 0f));
        f.Launch(new Vector3(1f, 0f, 0f));
        Assert.True(f.RunToEnd(60));
        Assert.Equal(0, f.FirstContacts);
        Assert.Equal(1, f.Ends);
    }

    [Fact]
    public void Fall_works_only_in_the_air_and_once_per_bounce()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        f.Launch(new Vector3(20f, 30f, 0f));
        f.Host.Step(10);
        f.Fish.Fall();
        Assert.True(f.Fish.Run.isFall);
        var fallingGravity = f.Fish.velocity.Y;
        f.Host.Step();
        // Falling pulls five times as hard as normal flight: one frame takes 5 * 9.81 / 60 ≈ 0.82
        // off the vertical speed.
        Assert.InRange(fallingGravity - f.Fish.velocity.Y, 5 * 9.81f / 60f - 0.01f, 5 * 9.81f / 60f + 0.01f);
        Assert.True(f.Host.RunUntil(() => f.Fish.state == ZefrinState.Swimming, 600));
        // The flag is cleared by hand so that the second call is refused for being under water and
        // not because the fish is already falling.
        f.Fish.Run.isFall = false;
        f.Fish.Fall();
        Assert.False(f.Fish.Run.isFall);
    }

    [Fact]
    public void A_long_fall_is_played_in_four_seconds()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        // A weak pull makes the fall last about 20 s unscaled, so playing it in four seconds needs
        // roughly five times normal speed.
        f.Fish.fallGravity = -2f;
        f.Launch(new Vector3(20f, 20f, 0f));
        f.Host.Step(5);
        f.Fish.Fall();
        // The clock starts at the fall and not at the launch, so the five frames of rising are not
        // counted.
        double t0 = f.Host.Time.GameTime;
        Assert.True(f.Host.RunUntil(() => f.Fish.state == ZefrinState.Swimming, 60 * 20));
        // Uncompressed the fall would take about 20 / 2 + √(2·(1.5 + 3.3 + 100)/2) ≈ 20 s.
        Assert.InRange(f.Host.Time.GameTime - t0, 3.8, 4.4);
    }

    [Fact]
    public void The_nose_turns_less_when_slow()
    {
        // Both directions point 45° up. At a speed of about 56.6 the nose shows the full angle,
        // and at 15 a quarter of it, 11.25°. A zero velocity has no direction and must give 0.
        Assert.Equal(45f, Game.World.ZefrinPose.NoseAngle(new Vector3(40f, 40f, 0f)), 3);
        Assert.Equal(45f / 4f, Game.World.ZefrinPose.NoseAngle(new Vector3(15f / MathF.Sqrt(2f), 15f / MathF.Sqrt(2f), 0f)), 3);
        Assert.Equal(0f, Game.World.ZefrinPose.NoseAngle(Vector3.Zero));
    }

    [Fact]
    public void High_speed_has_hysteresis()
    {
        var f = new FlightFixture(FlightFixture.Empty(land: true));
        var effect = f.Fish.highSpeedEffect!;
        f.Launch(new Vector3(60f, 2f, 0f), powerLevel: 100);
        Assert.True(f.Host.RunUntil(() => effect.ActiveSelf, 600));
        // The effect comes on at a horizontal speed of 35 and goes off below 25; in between it
        // keeps its state, so a speed hovering near one limit does not make it flicker.
        Assert.True(f.Fish.velocity.X >= 35f);
        // Once on, it stays on until the horizontal speed drops below 25.
        Assert.True(f.Host.RunUntil(() => !effect.ActiveSelf || f.Fish.state == ZefrinState.End, 6000));
        Assert.True(f.Fish.velocity.X < 25f || f.Fish.state == ZefrinState.End);
    }

    [Fact]
    public void Effects_are_spawned_under_the_world_root_so_they_shift_with_it()
    {
        // The second bounce entry names a template that is not registered, so this flight is meant
        // to use the first one. Registration may follow construction, as the template is not
        // needed until a splash is spawned.
        var f = new FlightFixture(FlightFixture.Empty(), configure: rig =>
        {
            rig.Zefrin.seaEndJumpEffectTemplate = "Effects/Test";
            rig.Zefrin.seaBounceEffectDataArray = new[] { new BounceEffectData(0f, "Effects/Test"), new BounceEffectData(1000f, "Effects/Never") };
        });
        f.Host.Templates.Register("Effects/Test", () => new Engine.Objects.GameObject("TestEffect"));
        f.Launch(new Vector3(10f, 2f, 0f));
        Assert.True(f.RunToEnd(60 * 60));
        var root = f.World.WorldRoot;
        int effects = 0;
        // Looks at direct children of the world root, so an effect parented anywhere else would
        // not be counted.
        for (int i = 0; i < root.ChildCount; i++) if (root.GetChild(i).Name == "TestEffect") effects++;
        // Two splashes per sea round trip, then the end effect.
        Assert.True(effects >= 3, effects.ToString());
    }

    [Fact]
    public void A_non_finite_launch_is_refused_and_the_flight_still_ends()
    {
        var f = new FlightFixture(FlightFixture.Empty());
        // Not-a-number survives any sum it enters, so one such component would spoil position and
        // distance for good. The flight must still reach its end within 600 frames, with a finite
        // distance.
        f.Launch(new Vector3(float.NaN, 3f, 0f));
        Assert.True(f.RunToEnd(600));
        Assert.True(float.IsFinite(f.World.FlyingDistance));
    }
}
