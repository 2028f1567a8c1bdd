/*
 * Checks the moments a flight reports on contact, with their obstacle, hit point and smash kind,
 * and the vibration that follows from them. A helper launches a fish over an empty world and then
 * forces its position and velocity, so that one further frame brings about the contact under test.
 * Obstacles are placed by their collider's bounds, and those bounds are kept from before the step
 * because a hit hides the obstacle. The land bounce test flies a whole arc instead, since it is
 * about the order of two moments around the bounce line.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Physics;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

/// <summary>What the fish's moments carry, and what its feedback makes of them.</summary>
public class FlightMomentTests
{
    private const string HitMarker = "Test/HitMarker";

    /// <summary>
    /// Launch is needed to put the fish in flight; position, velocity and previous bounce vector
    /// are then overwritten so that each case starts from exact numbers. The listener is added
    /// last, which keeps moments raised by the launch itself out of the list.
    /// </summary>
    private static (FlightFixture f, List<FlightMoment> moments) Flying(Vector3 at, Vector3 v, bool land = false)
    {
        var f = new FlightFixture(FlightFixture.Empty(land));
        f.Host.Templates.Register(HitMarker, () => new GameObject("HitMarker"));
        f.Fish.landmarkHitEffectTemplate = HitMarker;
        f.Launch(v);
        f.Fish.Transform.Position = at;
        f.Fish.velocity = v;
        f.Fish.Run.prevBounceVector = v;
        var moments = new List<FlightMoment>();
        f.Fish.Moment += moments.Add;
        return (f, moments);
    }

    private static GameObject PlaceAhead(FlightFixture f, string path, float ahead = 1.2f)
    {
        var go = f.Host.Instantiate(path, Vector3.Zero, Quaternion.Identity, f.World.WorldRoot)!;
        var c = go.GetComponentInChildren<Collider2D>()!.Bounds;
        var fish = f.Fish.Transform.Position;
        // Shifts the root by the gap between collider centre and target, not to the target itself,
        // because the collider may sit away from the root. Afterwards the centre is level with the
        // fish and the given distance ahead of it.
        go.Transform.Position += new Vector3(fish.X + ahead - c.Center.X, fish.Y - c.Center.Y, 0f);
        return go;
    }

    /// <summary>The point lies on the obstacle's collider (looked at before the hit, which hides the obstacle).</summary>
    private static void OnBounds(Bounds2D b, Vector3 point)
    {
        Assert.InRange(point.X, b.Min.X - 0.01f, b.Max.X + 0.01f);
        Assert.InRange(point.Y, b.Min.Y - 0.01f, b.Max.Y + 0.01f);
    }

    /// <summary>
    /// The columns are template path, land or sea, vertical speed, collision speed, expected
    /// moment, expected smash kind and expected pulses. The two rock rows share one velocity and
    /// differ just in the collision speed, 0 or 1000, while the fish moves at √(30² + 10²), about
    /// 31.6.
    /// </summary>
    public static TheoryData<string, bool, float, float, FlightEvent, SmashKind, VibrationPulse[]> Contacts => new()
    {
        // a rising fish breaks a sunfish at sea and flies on: no deflection, no pulse
        { "Obstacles/Sunfish", false, 10f, 0f, FlightEvent.Smash, SmashKind.Shatter, Array.Empty<VibrationPulse>() },
        // a fast fish breaks through a rock on land and is deflected
        { "Obstacles/Rock", true, 10f, 0f, FlightEvent.Smash, SmashKind.Deflect, new[] { VibrationPulse.Normal } },
        // a slow one runs into it
        { "Obstacles/Rock", true, 10f, 1000f, FlightEvent.Collide, SmashKind.None, new[] { VibrationPulse.Normal } },
        // coming down on a sunfish is a bounce
        { "Obstacles/Sunfish", false, -10f, 0f, FlightEvent.ObstacleBounce, SmashKind.None, new[] { VibrationPulse.Weak } },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_carries_its_obstacle_hit_point_and_kind_and_shakes_by_them(
        string path, bool land, float vy, float collisionSpeed, FlightEvent expected, SmashKind smash, VibrationPulse[] pulses)
    {
        var (f, moments) = Flying(new Vector3(0f, 5f, 0f), new Vector3(30f, vy, 0f), land);
        f.Fish.collisionSpeed = collisionSpeed;
        var obstacle = PlaceAhead(f, path);
        // Read before the step, while the obstacle is still active and has not reacted.
        var bounds = obstacle.GetComponentInChildren<Collider2D>()!.Bounds;
        // Drops whatever was recorded up to here, so the pulses compared below come from this one
        // frame.
        f.Services.Pulses.Clear();
        f.Host.Step();

        // Requires exactly one moment of the expected kind. Others may come in the same frame,
        // such as the first contact, and do not fail the test.
        var m = Assert.Single(moments, x => x.Event == expected);
        // The hit has deactivated the obstacle by now, so the search has to include inactive
        // objects.
        Assert.Same(obstacle.GetComponentInChildren<Obstacle>(includeInactive: true), m.Obstacle);
        OnBounds(bounds, m.HitPoint);
        Assert.Equal(smash, m.Smash);
        Assert.Equal(pulses, f.Services.Pulses);
    }

    [Theory]
    [InlineData(true, FlightEvent.EndLandmark, VibrationPulse.Strong)]
    [InlineData(false, FlightEvent.ObstacleBounce, VibrationPulse.Weak)]
    public void A_landmark_hit_comes_first_with_its_hit_point_and_the_effect_stands_there(bool falling, FlightEvent then, VibrationPulse pulse)
    {
        var (f, moments) = Flying(new Vector3(0f, 5f, 0f), new Vector3(20f, -10f, 0f));
        // The flag is set directly and Fall is not called, so both cases meet the landmark with
        // the same velocity.
        if (falling) f.Fish.Run.isFall = true;
        // the landmark's top just below the fish coming down
        var landmark = f.Host.Instantiate("Obstacles/Landmark_Castle", Vector3.Zero, Quaternion.Identity, f.World.WorldRoot)!;
        var c = landmark.GetComponentInChildren<Collider2D>()!.Bounds;
        var p = f.Fish.Transform.Position;
        // Puts the top of the collider half a unit under the fish and centres it below, so a fish
        // moving down at 10 comes onto it from above.
        landmark.Transform.Position += new Vector3(p.X - c.Center.X, p.Y - c.Max.Y - 0.5f, 0f);
        var bounds = landmark.GetComponentInChildren<Collider2D>()!.Bounds;
        f.Services.Pulses.Clear();
        f.Host.Step();

        var events = moments.Select(m => m.Event).Where(e => e is not FlightEvent.FirstContact).ToList();
        Assert.Equal(new[] { FlightEvent.LandmarkHit, then }, events);
        // Taken from the unfiltered list, so the landmark hit has to come before the first contact
        // as well, not just before the bounce or the end.
        var hit = moments[0];
        OnBounds(bounds, hit.HitPoint);
        Assert.True(hit.Obstacle!.IsLandmark);
        // The effect is looked up under the world root, which also shows where it was parented.
        // Its depth is not compared.
        var marker = f.World.WorldRoot.Find("HitMarker");
        Assert.NotNull(marker);
        Assert.Equal(hit.HitPoint.X, marker!.Position.X, 3);
        Assert.Equal(hit.HitPoint.Y, marker.Position.Y, 3);
        Assert.Equal(new[] { pulse }, f.Services.Pulses);
    }

    [Theory]
    [InlineData(false, VibrationPulse.Weak)]
    [InlineData(true, VibrationPulse.Normal)]
    public void A_land_bounce_turns_on_the_line_before_it_is_set_back_above_it(bool falling, VibrationPulse pulse)
    {
        var f = new FlightFixture(FlightFixture.Empty(land: true));
        var moments = new List<FlightMoment>();
        f.Fish.Moment += moments.Add;
        f.Launch(new Vector3(20f, 10f, 0f));
        // Half a second into the jump the fish still rises at about 10 - 9.81 / 2 ≈ 5.1, so it is
        // in the air when Fall is called.
        f.Host.Step(30);
        if (falling) f.Fish.Fall();
        Assert.True(f.Host.RunUntil(() => moments.Any(m => m.Event == FlightEvent.LandBounce), 600));

        int rebound = moments.FindIndex(m => m.Event == FlightEvent.LandRebound);
        // The two moments must be neighbours in the list, with nothing reported between the turn
        // and the bounce.
        Assert.Equal(FlightEvent.LandBounce, moments[rebound + 1].Event);
        var m = moments[rebound];
        Assert.Equal(falling, m.Falling);
        // The hit point lies on the bounce line while the fish's own position has already passed
        // below it; the next moment finds the fish lifted back.
        Assert.Equal(f.Fish.bounceHeight, m.HitPoint.Y, 4);
        Assert.True(m.Position.Y < f.Fish.bounceHeight, "the rebound comes while the fish is still below the line");
        Assert.True(moments[rebound + 1].Position.Y >= f.Fish.bounceHeight);
        Assert.Equal(pulse, f.Services.Pulses[0]);
    }
}
