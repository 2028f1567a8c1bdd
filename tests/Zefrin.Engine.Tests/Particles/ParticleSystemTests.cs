/*
 * Runs particle systems and a line renderer in a HeadlessHost and checks their particles and
 * drawing. Most tests configure a ParticleSystem, pass it to Live to be loaded with a camera, then
 * emit or step and read the state back through GetParticles or LastDraw. Time moves only through
 * Step, at 60 frames a second, so frame counts stand for seconds. Live itself uses up one frame,
 * which the step counts that follow allow for.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Tests.Particles;

public class ParticleSystemTests
{
    /// <summary>
    /// Builds the draw list as well, since some callers read LastDraw, and needs the camera for
    /// that. The system must be configured before the call because the step here already enables
    /// it, and plays it unless PlayOnAwake is off.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go) Live(ParticleSystem ps, int seed = 1)
    {
        var host = new HeadlessHost(seed) { BuildsDrawList = true };
        var go = new GameObject("Splash") { Components = { ps } };
        host.Scenes.Register("P", s => s.Add(new GameObject("Cam") { Components = { new Camera() } }, go));
        host.Scenes.LoadSceneAsync("P");
        host.Step();
        return (host, go);
    }

    [Fact]
    public void Plays_on_enable_emits_by_rate_and_bursts_and_ends_with_one_callback()
    {
        var ps = new ParticleSystem
        {
            Duration = 1f, Loop = false, StartLifetime = 0.5f, StartSpeed = 0f,
            StopAction = ParticleStopAction.Callback,
        };
        ps.Emission.RateOverTime = 30f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 5));
        int stopped = 0;
        ps.Stopped += _ => stopped++;
        var (host, _) = Live(ps);

        Assert.True(ps.IsPlaying);
        Assert.Equal(5, ps.ParticleCount);   // the burst at 0, and half a particle of rate
        host.Step(29);                       // 0.5 s: the burst died, 15 by rate live
        Assert.InRange(ps.ParticleCount, 14, 16);
        // Frame 61 is just past the one-second duration, so emission has ended, but particles born
        // in the last half second are still alive.
        host.Step(31);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive());
        // At frame 101, about 1.68 s, even a particle born at 1 s has outlived its 0.5 s, so the
        // system stops and the callback fires.
        host.Step(40);
        Assert.False(ps.IsAlive());
        Assert.False(ps.IsPlaying);
        Assert.Equal(1, stopped);
        // Further frames on a finished system must not raise the callback again.
        host.Step(10);
        Assert.Equal(1, stopped);
    }

    [Theory]
    [InlineData(MinMaxCurveMode.Constant)]
    [InlineData(MinMaxCurveMode.TwoConstants)]
    [InlineData(MinMaxCurveMode.Curve)]
    public void Start_lifetime_modes(MinMaxCurveMode mode)
    {
        var ps = new ParticleSystem { StartSpeed = 0f, Duration = 2f };
        // No emission by rate, so the only particles counted later are the 20 emitted by hand.
        ps.Emission.RateOverTime = 0f;
        ps.StartLifetime = mode switch
        {
            MinMaxCurveMode.Constant => 1.5f,
            MinMaxCurveMode.TwoConstants => MinMaxCurve.Between(1f, 2f),
            _ => MinMaxCurve.FromCurve(AnimationCurve.Linear(0, 1, 1, 3)),
        };
        var (host, _) = Live(ps);
        host.Step(59);   // one second into the two-second run
        ps.Emit(20);
        var buffer = new Particle[32];
        int n = ps.GetParticles(buffer);
        Assert.Equal(20, n);
        foreach (var p in buffer.AsSpan(0, n))
        {
            if (mode == MinMaxCurveMode.Constant) Assert.Equal(1.5f, p.StartLifetime);
            else if (mode == MinMaxCurveMode.Curve) Assert.Equal(2f, p.StartLifetime, 1);
            else Assert.InRange(p.StartLifetime, 1f, 2f);
        }
        // A range check alone would pass if one random value were shared by all 20, so at least
        // two lifetimes must differ.
        if (mode == MinMaxCurveMode.TwoConstants)
            Assert.True(buffer.Take(n).Select(p => p.StartLifetime).Distinct().Count() > 1);
    }

    [Fact]
    public void World_space_particles_stay_behind_a_moving_emitter_local_ones_follow_it()
    {
        var world = new ParticleSystem { SimulationSpace = ParticleSimulationSpace.World, StartSpeed = 0f, PlayOnAwake = false };
        var local = new ParticleSystem { SimulationSpace = ParticleSimulationSpace.Local, StartSpeed = 0f, PlayOnAwake = false };
        // Without a shape or start speed the particles are born exactly at the emitter, so their
        // drawn X depends on the simulation space alone.
        world.Shape.Enabled = false;
        local.Shape.Enabled = false;
        var (host, go) = Live(world);
        var other = new GameObject("Other") { Components = { local } };
        host.Scenes.ActiveScene!.Add(other);
        world.Emit(1);
        local.Emit(1);
        // Moved after emitting: the world particle keeps X 0, while the local one is drawn
        // relative to its emitter at 3.
        go.Transform.Position = new Vector3(3, 0, 0);
        other.Transform.Position = new Vector3(3, 0, 0);
        host.Step();
        // Sorted because the test does not care which system draws first.
        var cmds = host.LastDraw.AllCommands.Where(c => c.Kind == DrawKind.Rect).Select(c => c.Transform.Translation.X).OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 3f }, cmds);
    }

    [Fact]
    public void Gravity_modifier_colour_over_lifetime_and_writing_particles_back()
    {
        var ps = new ParticleSystem { StartSpeed = 0f, GravityModifier = 1f, StartLifetime = 1f, PlayOnAwake = false, StartColor = Color.Red };
        ps.Shape.Enabled = false;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Color = new Gradient((0f, Color.White), (1f, Color.White.WithAlpha(0f)));
        var (host, _) = Live(ps);
        // Set after the system is already live, so the simulation has to read the current gravity
        // while stepping. Half a second at −10 with a modifier of 1 gives a velocity of −5.
        host.Physics.Gravity = new Vector2(0, -10);
        ps.Emit(2);
        host.Step(30);
        var buffer = new Particle[4];
        Assert.Equal(2, ps.GetParticles(buffer));
        Assert.Equal(-5f, buffer[0].Velocity.Y, 1);
        // Halfway through its one-second life the gradient's alpha is 0.5. The gradient multiplies
        // the start colour, so white leaves red at 1.
        Assert.Equal(0.5f, ps.CurrentColor(buffer[0]).a, 1);
        Assert.Equal(1f, ps.CurrentColor(buffer[0]).r);

        buffer[0].RemainingLifetime = 0f;   // kill one, keep the other
        // GetParticles fills a copy, so the edit takes effect only once it is written back; the
        // count covers both particles, including the one meant to die.
        ps.SetParticles(buffer, 2);
        host.Step();
        Assert.Equal(1, ps.ParticleCount);
        // Clear empties the system at once, with no step needed.
        ps.Clear();
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Trails_keep_a_fixed_number_of_points_expire_old_ones_and_move_with_set_particles()
    {
        var ps = new ParticleSystem { StartSpeed = 5f, StartLifetime = 10f, PlayOnAwake = false, SimulationSpace = ParticleSimulationSpace.World };
        ps.Shape.Enabled = false;   // straight up from the origin
        ps.Trails.Enabled = true;
        ps.Trails.MaxPoints = 4;
        // At speed 5 the particle moves about 0.083 per frame, well over this distance, so each
        // frame can add a point and 20 frames overrun the limit of 4.
        ps.Trails.MinVertexDistance = 0.01f;
        var (host, _) = Live(ps);
        ps.Emit(1);
        host.Step(20);
        var line = Assert.Single(host.LastDraw.AllCommands, c => c.Kind == DrawKind.Line);
        Assert.Equal(4, line.PointCount);
        float headY = line.Points![0].Y;

        // The world shifts down by 100: the particle and its whole trail move together.
        var buffer = new Particle[1];
        ps.GetParticles(buffer);
        buffer[0].Position -= new Vector3(0, 100, 0);
        ps.SetParticles(buffer, 1);
        host.Step();
        line = Assert.Single(host.LastDraw.AllCommands, c => c.Kind == DrawKind.Line);
        var pts = line.Points!.Take(line.PointCount).ToArray();
        // The tolerance of 1 leaves room for the extra frame of movement and for the trail's own
        // length of about a third of a unit. A point left behind would be off by 100.
        Assert.All(pts, p => Assert.InRange(p.Y, headY - 101f, headY - 99f));

        // Points older than the trail's lifetime go: a trail of 0.05 s keeps about three frames of path.
        var shortTrail = new ParticleSystem { StartSpeed = 5f, StartLifetime = 10f, PlayOnAwake = false };
        shortTrail.Trails.Enabled = true;
        // Set well above the expected count so that age, not this limit, is what shortens the
        // trail.
        shortTrail.Trails.MaxPoints = 50;
        shortTrail.Trails.MinVertexDistance = 0.01f;
        shortTrail.Trails.Lifetime = 0.05f;
        var (host2, _) = Live(shortTrail);
        shortTrail.Emit(1);
        host2.Step(30);
        var shortLine = Assert.Single(host2.LastDraw.AllCommands, c => c.Kind == DrawKind.Line);
        Assert.InRange(shortLine.PointCount, 2, 5);
    }

    [Fact]
    public void Two_curves_draw_between_the_curves()
    {
        var ps = new ParticleSystem { PlayOnAwake = false, StartLifetime = MinMaxCurve.BetweenCurves(AnimationCurve.Constant(0, 1, 1), AnimationCurve.Constant(0, 1, 3)) };
        var (_, _) = Live(ps);
        ps.Emit(30);
        var buffer = new Particle[30];
        ps.GetParticles(buffer);
        Assert.All(buffer, p => Assert.InRange(p.StartLifetime, 1f, 3f));
        // Both curves are flat, at 1 and 3, so the time sampled makes no difference and 2 is the
        // point halfway between them.
        Assert.Equal(2f, ps.StartLifetime.Evaluate(0.5f));
    }

    [Fact]
    public void Reactivation_restarts_and_the_same_seed_gives_the_same_particles()
    {
        // Builds a fresh host and system per call with the same seed, so nothing carries over
        // between the two runs. The random start speed is what the seed has to reproduce.
        static float[] Run()
        {
            var ps = new ParticleSystem { StartSpeed = MinMaxCurve.Between(1, 5) };
            ps.Emission.RateOverTime = 60f;
            var (host, go) = Live(ps, seed: 7);
            host.Step(10);
            // Deactivating drops the live particles immediately. Activating again plays from time
            // 0, before any further step.
            go.SetActive(false);
            Assert.Equal(0, ps.ParticleCount);
            go.SetActive(true);
            Assert.True(ps.IsPlaying);
            Assert.Equal(0f, ps.PlaybackTime);
            host.Step(10);
            var buffer = new Particle[64];
            int n = ps.GetParticles(buffer);
            return buffer.Take(n).Select(p => p.Velocity.Length()).ToArray();
        }
        // Comparing the arrays checks the number of particles and their order as well as their
        // speeds.
        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void Line_renderer_draws_world_or_local_points()
    {
        var line = new LineRenderer { UseWorldSpace = false, StartWidth = 0.2f };
        var host = new HeadlessHost() { BuildsDrawList = true };
        var go = new GameObject("Line") { Components = { line } };
        go.Transform.Position = new Vector3(1, 1, 0);
        host.Scenes.Register("L", s => s.Add(new GameObject("Cam") { Components = { new Camera() } }, go));
        host.Scenes.LoadSceneAsync("L");
        // The points are local, so the object's position (1,1) is added when drawing: (0,0)
        // becomes (1,1) and (2,0) becomes (3,1).
        line.SetPositions(new[] { Vector3.Zero, new Vector3(2, 0, 0) });
        host.Step();
        var cmd = Assert.Single(host.LastDraw.AllCommands, c => c.Kind == DrawKind.Line);
        Assert.Equal(new Vector2(1, 1), cmd.Points![0]);
        Assert.Equal(new Vector2(3, 1), cmd.Points[1]);
        Assert.Equal(2, cmd.PointCount);
        // SetPosition only changes existing points. With two set, index 2 is out of range and does
        // not extend the line.
        Assert.Throws<ArgumentOutOfRangeException>(() => line.SetPosition(2, Vector3.Zero));
    }
}
