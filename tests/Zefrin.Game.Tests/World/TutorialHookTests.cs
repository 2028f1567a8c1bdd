/*
 * Replaces the rig's fish with a subclass that calls the base step and bounce handling and then
 * records what it saw. The test flies that fish to its end and checks that the hooks ran, that the
 * flight ended once and that the world spawned nothing.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class TutorialHookTests
{
    /// <summary>A fish the way the tutorial extends it: it says so, hears every bounce and adds to the step.</summary>
    private sealed class LessonFish : Game.World.Zefrin
    {
        public readonly List<bool> Bounces = new();
        public int Steps;
        /// <summary>
        /// Starts as NaN so that the final finite check passes only if a step after the first jump
        /// has stored a real fall time.
        /// </summary>
        public float LastFallTime = float.NaN;

        public override bool IsTutorial => true;

        protected override void StepFlight()
        {
            base.StepFlight();
            if (!IsFirstJump) LastFallTime = GetFallTime();
            Steps++;
        }

        protected override void UpdateVelocity(bool isObstacle)
        {
            base.UpdateVelocity(isObstacle);
            Bounces.Add(isObstacle);
        }
    }

    [Fact]
    public void The_tutorial_fish_extends_the_step_and_hears_every_bounce_while_its_world_spawns_nothing()
    {
        var host = new HeadlessHost();
        var services = new RecordingServices();
        var rig = FlightRig.Create(host, FlightFixture.Full(), services);
        var original = rig.Zefrin;
        // The new fish takes over the collider pivot and services before the old one is destroyed,
        // and the world is placed only afterwards, with the replacement already attached.
        var fish = new LessonFish { worldManager = rig.WorldManager, flightServices = services, colliderPivot = original.colliderPivot };
        host.DestroyImmediate(original);
        rig.Fish.AddComponent(fish);
        host.Place(rig.World, null);
        host.Step();
        int ends = 0;
        fish.Jump(AngleType.Normal, 1, 1, new Vector3(25f, 15f, 0f), null, (_, _) => ends++);
        Assert.True(host.RunUntil(() => fish.state == ZefrinState.End, 60 * 300));
        Assert.Equal(1, ends);
        Assert.Empty(rig.WorldManager.SpawnedObjects);
        Assert.NotEmpty(fish.Bounces);
        // Every bounce must arrive with the obstacle flag false, since nothing was spawned to hit.
        Assert.All(fish.Bounces, Assert.False);
        Assert.True(fish.Steps > 60);
        Assert.True(float.IsFinite(fish.LastFallTime));
        // The tutorial's world is never told about bounces: the first obstacle is the lesson's own.
        Assert.False(rig.WorldManager.IsFirstBounced);
    }
}
