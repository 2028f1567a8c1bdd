/*
 * Walks GameFlightServices through the game's data runtime, settings storage and point manager,
 * and checks that each call arrives there. The runtime is installed and the point manager placed
 * and stepped before the services are used. One test covers it in sequence, so later steps run on
 * the state left by earlier ones.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class GameFlightServicesTests
{
    [Fact]
    public void The_game_services_reach_the_record_the_settings_and_the_points()
    {
        using var kit = new DataTestKit();
        var host = new HeadlessHost();
        var runtime = DataRuntime.Install(host, kit.NewRuntime());
        var points = new PointManager();
        host.Place(new GameObject("Points") { Components = { points } }, null);
        host.Step();
        var pulses = new List<VibrationPulse>();
        // A list takes the place of the device's vibration, so the pulses can be compared.
        var services = new GameFlightServices { vibrate = pulses.Add, pointManager = points };

        Assert.True(services.IsVibrationEnabled);
        // The setting is written past the services, so the same instance must read it anew to
        // answer false now.
        runtime.Storage.Save(VorkaStorageFilename.Settings_Data, Const.VibrationTag, false);
        Assert.False(services.IsVibrationEnabled);

        GameDataManager.GameData.maxFlyingDistance = 1234f;
        Assert.Equal(1234f, services.MaxFlyingDistance);
        Assert.False(services.ExistsLandedLandmark(101, 0));
        services.AddLandedLandmark(101, 0);
        Assert.True(GameDataManager.GameData.ExistsLandedLandmark(101, 0));

        services.AddPoint(3);
        services.AddBonusPoint(200);
        // Ordinary and bonus points go to one total: 3 + 200 = 203.
        Assert.Equal(203, points.OwnPoint);
        services.Vibrate(VibrationPulse.Strong);
        Assert.Equal(new[] { VibrationPulse.Strong }, pulses);
    }
}
