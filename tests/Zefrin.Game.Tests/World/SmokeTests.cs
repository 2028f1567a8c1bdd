/*
 * Flies one fish from launch to its end over the full tables and checks that it ended exactly
 * once, passed 100 units and logged nothing at error level or above.
 */
using System.Numerics;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class SmokeTests
{
    [Fact]
    public void A_flight_ends()
    {
        var f = new FlightFixture(FlightFixture.Full());
        f.Launch(FlightFixture.Launch(50f, 40f));
        bool ended = f.RunToEnd();
        Assert.True(ended, $"state {f.Fish.state} at {f.World.FlyingDistance} v {f.Fish.velocity}");
        Assert.Equal(1, f.Ends);
        Assert.True(f.World.FlyingDistance > 100f, f.World.FlyingDistance.ToString());
        Assert.DoesNotContain(f.Host.Log.Lines, e => e.Level >= Engine.Core.LogLevel.Error);
    }
}
