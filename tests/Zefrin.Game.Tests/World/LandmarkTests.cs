/*
 * Checks what happens when the fish comes down on a landmark: a falling fish ends its flight
 * there, any other bounces. A shared helper sets up the same approach for both cases, so the fall
 * state is what decides the outcome. The services object is passed in because it carries the
 * record of landed landmarks from one flight to the next.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class LandmarkTests
{
    private static (FlightFixture f, GameObject landmark) FishAboveLandmark(RecordingServices services, bool falling)
    {
        var f = new FlightFixture(FlightFixture.Empty(), services: services);
        f.Launch(new Vector3(20f, 20f, 0f));
        f.Host.Step(5);
        if (falling) f.Fish.Fall();
        // Set after Fall, so the falling and the non-falling fish meet the landmark with equal
        // velocity.
        f.Fish.velocity = new Vector3(20f, -10f, 0f);
        var landmark = f.Host.Instantiate("Obstacles/Landmark_Castle", Vector3.Zero, Quaternion.Identity, f.World.WorldRoot)!;
        landmark.GetComponent<Landmark>()!.Distance = 1234f;
        // The id goes on all obstacles under the landmark, inactive ones too, so it is 103
        // whichever of them is hit. The landing record depends on it.
        foreach (var o in All<Obstacle>(landmark)) o.Id = 103;
        var c = landmark.GetComponentInChildren<Collider2D>()!.Bounds;
        var p = f.Fish.Transform.Position;
        // The fish just above the landmark's top, coming down.
        landmark.Transform.Position += new Vector3(p.X - c.Center.X, p.Y - c.Max.Y - 0.5f, 0f);
        return (f, landmark);
    }

    [Fact]
    public void Falling_onto_a_landmark_ends_there_and_pays_only_the_first_time()
    {
        var services = new RecordingServices();
        var (first, landmark) = FishAboveLandmark(services, falling: true);
        first.Host.Step();
        Assert.Equal(ZefrinState.End, first.Fish.state);
        Assert.Equal(1, first.Ends);
        Assert.Equal((true, true), first.EndArgs);
        Assert.Equal(1234f, first.Fish.LandedLandmarkDistance);
        Assert.False(landmark.GetComponent<Landmark>()!.BonusEffect!.ActiveSelf);
        Assert.Contains(VibrationPulse.Strong, services.Pulses);

        // A new world with the same services: the first landing on 103 is already on record, so
        // the end still reports a landmark but no longer a first one.
        var (second, _) = FishAboveLandmark(services, falling: true);
        second.Host.Step();
        Assert.Equal((true, false), second.EndArgs);
    }

    [Fact]
    public void Reaching_a_landmark_without_falling_is_a_bounce()
    {
        var (f, _) = FishAboveLandmark(new RecordingServices(), falling: false);
        f.Host.Step();
        Assert.Equal(ZefrinState.Jumping, f.Fish.state);
        // The hit type confirms a real contact; without it, a fish that missed the landmark would
        // also still be jumping with no end counted.
        Assert.Equal(HitType.Bounce, f.Fish.Run.hitType);
        Assert.Equal(0, f.Ends);
    }

    private static List<T> All<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list, includeInactive: true);
        return list;
    }
}
