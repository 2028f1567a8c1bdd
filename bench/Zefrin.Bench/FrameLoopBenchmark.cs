/*
 * Builds a generated scene in a headless host and measures the engine's frame loop and its circle
 * casts against it. BuildWorld registers the scene, requests its load and steps until start-up is
 * over; Setup keeps the resulting host for both benchmarks. Frame advances that shared host, so
 * its state carries over between invocations, while CircleCasts only queries the physics. The
 * program's --alloc switch reuses BuildWorld to count allocated bytes without BenchmarkDotNet.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;

namespace Zefrin.Bench;

/// <summary>A component with the usual per-frame work: it moves its object and sometimes waits in a routine.</summary>
public sealed class Drifter : Component
{
    private float phase;

    protected internal override void Start() => StartRoutine(Pulse());

    protected internal override void Update()
    {
        phase += Time.DeltaTime;
        // X and Z keep their place in the spawn grid, but Y is replaced by the sine, so objects
        // from all rows end up between -1 and 1.
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X, MathF.Sin(phase), p.Z);
    }

    private IEnumerator<Wait> Pulse()
    {
        // Runs for the object's lifetime, flipping the scale every half second: 1 becomes 1.1, and
        // as 1.1 is above 1 the next turn restores 1.
        while (true)
        {
            yield return Wait.Seconds(0.5);
            Transform.LocalScale = Transform.LocalScale.X > 1f ? Vector3.One : new Vector3(1.1f);
        }
    }
}

/// <summary>
/// One frame of the loop over 1,000 objects, each with an updating component, a sprite and a collider, a tenth
/// of them animated, ten with particle splashes and ten with lines, under one camera. The steady-state frame
/// must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class FrameLoopBenchmark
{
    private HeadlessHost host = null!;

    public static HeadlessHost BuildWorld(int objects = 1000)
    {
        var host = new HeadlessHost(seed: 3);
        var sprite = new Sprite("Art/Bench/dot", 32, 32);
        var bob = new AnimationClip("Bob") { Loop = true }.RotationZ("", AnimationCurve.SmoothKeys((0, -5), (0.5f, 5), (1, -5)));
        var controller = new AnimatorController().Trigger("Jump");
        var layer = controller.AddLayer();
        var idle = layer.AddState("Idle", bob);
        var jump = layer.AddState("Jump", bob);
        idle.AddTransition(jump).If("Jump");
        jump.AddTransition(idle).AfterExitTime(1f);
        host.Scenes.Register("Bench", scene =>
        {
            scene.Add(new GameObject("Camera") { Components = { new Camera { OrthographicSize = 10 } } });
            for (int i = 0; i < objects; i++)
            {
                var go = new GameObject("Object" + i)
                {
                    Components = { new Drifter(), new SpriteRenderer { Sprite = sprite }, new CircleCollider2D { Radius = 0.2f } },
                };
                if (i % 10 == 0) go.AddComponent(new Animator(controller));
                // The remainders 0 and 50 keep splashes and lines on different objects; both are
                // multiples of ten, so these objects carry an Animator too.
                if (i % 100 == 0) go.AddComponent(Splash());
                if (i % 100 == 50) go.AddComponent(new LineRenderer()).SetPositions(new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitY });
                // Forty columns, X from -20 to 19; integer division gives the row, so object 999
                // starts at (19, 12).
                go.Transform.LocalPosition = new Vector3(i % 40 - 20, i / 40 - 12, 0);
                scene.Add(go);
            }
        });
        host.Scenes.LoadSceneAsync("Bench");
        host.Step(120);   // past loading, Start, first routine waits and list growth
        return host;
    }

    private static ParticleSystem Splash()
    {
        var ps = new ParticleSystem { StartLifetime = MinMaxCurve.Between(0.5f, 1f), StartSpeed = 3f, GravityModifier = 1f, MaxParticles = 64 };
        ps.Emission.RateOverTime = 30f;
        ps.Emission.Bursts.Add(new ParticleBurst(0f, 10, Cycles: 3, Interval: 0.5f));
        ps.ColorOverLifetime.Enabled = true;
        ps.Trails.Enabled = true;
        return ps;
    }

    [GlobalSetup]
    public void Setup() => host = BuildWorld();

    [Benchmark(Description = "one frame, 1,000 objects")]
    public void Frame() => host.Step();

    [Benchmark(Description = "100 circle casts, 1,000 colliders")]
    public float CircleCasts()
    {
        float sum = 0;
        // Casts start left of the grid at X -25 and reach X 25, with Y rising from -10 to 9.8.
        // Returning the sum keeps the results in use, and one invocation covers all 100 casts.
        for (int i = 0; i < 100; i++)
            sum += host.Physics.CircleCast(new Vector2(-25, i * 0.2f - 10), 0.1f, Vector2.UnitX, 50f).Distance;
        return sum;
    }
}
