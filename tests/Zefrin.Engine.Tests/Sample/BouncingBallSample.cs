/*
 * Runs physics, animation, particles, audio and drawing together in one playable scene, and tests
 * that they stay in step. Register describes the scene; loading it creates the ball, whose Update
 * moves it with a circle cast. On each bounce it sets the animator's trigger, emits particles and
 * plays the sound. SquashController turns that trigger into a squash of the child "Body" and an
 * event halfway through. The test counts those events and the sounds played and compares both with
 * the ball's own bounce count.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Particles;
using Zefrin.Engine.Physics;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Tests.Sample;

/// <summary>
/// The engine in one small scene: a ball falls under the world's gravity, finds the floor with a circle cast,
/// bounces (losing a little speed), squashes through its animator, splashes particles and plays a sound.
/// </summary>
public static class BouncingBallSample
{
    /// <summary>
    /// The path is the key: the ball's AudioSource asks for the same string, and the test's loader
    /// must hold this clip under it.
    /// </summary>
    public static readonly AudioClip Boing = new("Sounds/SE/boing", new float[4410]);

    public sealed class Ball : Component
    {
        public Vector2 Velocity;
        public int Bounces;
        public float Radius = 0.5f;

        /// <summary>
        /// Velocity is updated before the position, so the cast covers the distance the ball is
        /// about to move in this frame.
        /// </summary>
        protected internal override void Update()
        {
            var physics = LiveHost.Physics;
            float dt = Time.DeltaTime;
            Velocity += physics.Gravity * dt;
            var p = new Vector2(Transform.Position.X, Transform.Position.Y);
            float travel = Velocity.Length() * dt;
            // A cast that starts touching reports distance 0 with no real normal, so the ball casts a hair
            // smaller than it is and leaves each bounce a hair above the surface.
            const float skin = 0.01f;
            var hit = physics.CircleCast(p, Radius - skin, Velocity, travel, LayerMask.GetMask("Default"));
            // The last condition demands movement into the surface. Without it a ball already on
            // its way up could be reflected back down.
            if (hit && hit.Distance > 0f && Vector2.Dot(Velocity, hit.Normal) < 0f)
            {
                // On the floor, whose top is at −4.5, the smaller circle stops with its centre at
                // −4.01; adding the skin gives −4.0, exactly one radius above. The rest of the
                // frame's travel is dropped.
                p = hit.Centroid + hit.Normal * skin;
                // Reflection turns the part along the normal and the factor shrinks both parts:
                // (1, −5) becomes (0.8, 4).
                Velocity = Vector2.Reflect(Velocity, hit.Normal) * 0.8f;
                Bounces++;
                // The three components are fetched from the ball's own object and must be present
                // there, or the first bounce throws.
                GetComponent<Animator>()!.SetTrigger("Bounce");
                GetComponent<ParticleSystem>()!.Emit(8);
                GetComponent<AudioSource>()!.Play();
            }
            else p += Velocity * dt;
            Transform.Position = new Vector3(p, 0f);
        }
    }

    public static AnimatorController SquashController()
    {
        // Animates the child called "Body", not the ball itself, so the collision radius is
        // untouched. Height goes from 1 to 0.6 at 0.1 s and back to 1 at 0.2 s, with the event at
        // the flattest point.
        var squash = new AnimationClip("Squash")
            .ScaleY("Body", AnimationCurve.SmoothKeys((0, 1), (0.1f, 0.6f), (0.2f, 1)))
            .Event(0.1f, "OnSquashed");
        var controller = new AnimatorController().Trigger("Bounce");
        var layer = controller.AddLayer();
        var idle = layer.AddState("Idle");
        var hit = layer.AddState("Squash", squash);
        idle.AddTransition(hit).If("Bounce");
        // Covers a bounce that comes while the controller isn't in Idle.
        layer.AddAnyStateTransition(hit).If("Bounce");
        // No trigger leads back; the state returns once the clip has played through.
        hit.AddTransition(idle).AfterExitTime(1f);
        return controller;
    }

    /// <summary>Registers the scene "Bounce": a camera, a floor and the ball.</summary>
    public static void Register(GameHost host)
    {
        // The callback runs when the scene is loaded, so the audio loader must know the clip by
        // then.
        host.Scenes.Register("Bounce", scene =>
        {
            scene.Add(new GameObject("Camera") { Components = { new Camera { OrthographicSize = 6 } } });
            var floor = new GameObject("Floor") { Components = { new BoxCollider2D { Size = new Vector2(20, 1) } } };
            // The box is 1 high, which puts the floor's surface at y = −4.5.
            floor.Transform.LocalPosition = new Vector3(0, -5, 0);
            var ball = new GameObject("Ball")
            {
                Components =
                {
                    new Ball { Velocity = new Vector2(1, 0) },
                    new Animator(SquashController()),
                    new ParticleSystem { PlayOnAwake = false, StartLifetime = 0.4f, StartSpeed = 2f, GravityModifier = 0.5f },
                    new AudioSource { Clip = host.Audio.Load("Sounds/SE/boing") },
                },
                Children = { new GameObject("Body") { Components = { new SpriteRenderer { Sprite = new Sprite("Art/Sample/ball", 100, 100) } } } },
            };
            ball.Transform.LocalPosition = new Vector3(0, 3, 0);
            scene.Add(floor, ball);
        });
    }
}

public class BouncingBallSampleTests
{
    [Fact]
    public void The_ball_bounces_on_the_floor_squashes_splashes_and_sounds_each_time()
    {
        // The draw list has to be switched on for LastDraw to be filled below.
        var host = new HeadlessHost(services: new HostOptions { AudioLoader = new DictionaryClipLoader().Add(BouncingBallSample.Boing) }) { BuildsDrawList = true };
        BouncingBallSample.Register(host);
        host.Scenes.LoadSceneAsync("Bounce");
        host.Step();
        var ball = host.FindFirst<BouncingBallSample.Ball>()!;
        int squashed = 0;
        // Subscribing must wait for the Step above, since the ball doesn't exist before it.
        ball.GetComponent<Animator>()!.Events["OnSquashed"] += _ => squashed++;
        float lowest = float.MaxValue;
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            lowest = MathF.Min(lowest, ball.Transform.Position.Y);
        }

        Assert.InRange(ball.Bounces, 2, 20);
        // A resting ball has its centre at −4.5 + 0.5 = −4.0; the 0.02 allows for rounding and the
        // skin.
        Assert.True(lowest >= -4.0f - 0.02f, $"the ball sank into the floor: {lowest}");
        Assert.Equal(ball.Bounces, host.AudioRecorder!.PlayedPaths.Count());
        // The event comes 0.1 s after the bounce, so the last squash may still be on its way when
        // the loop ends.
        Assert.InRange(squashed, ball.Bounces - 1, ball.Bounces);
        Assert.Contains(host.LastDraw.AllCommands, c => c.Kind == DrawKind.Sprite && c.Sprite!.Path == "Art/Sample/ball");
    }
}
