/*
 * Checks that the assembled main scene works with the services and objects it was given and not
 * with global lookups. One approach hands in recording fakes and then looks for their traces, and
 * for silence on the host's own recorders. The other registers decoy singletons once the scene is
 * running, so that any later lookup through Instance would send points or distances to the decoy.
 * The remaining tests follow the progress into the handed-in store, a tap through the scene's
 * camera and the point counter across a scene reload.
 */
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The services handed to the game's entry are the ones the assembled main scene uses, not ones it looks up.</summary>
public sealed class HandedInServicesTests
{
    /// <summary>Hears everything and plays nothing.</summary>
    private sealed class HeardSound : ISound
    {
        public readonly List<string> Effects = new(), Voices = new(), Music = new(), Loops = new();

        public void PlaySE(string path, int maxCount = 0, float volume = 1f, float pitch = 1f) => Effects.Add(path);
        public void PlayVoice(string path, int maxCount = 0, float volume = 1f, float pitch = 1f) => Voices.Add(path);
        public void PlayBGM(string path, float volume = 1f, bool loop = true) => Music.Add(path);
        public void StartSELoop(string path) => Loops.Add(path);
        public void StopSELoop(string path) { }
        public void StopSELoop() { }
    }

    private sealed class FeltVibration : IVibration
    {
        public readonly List<VibrationType> Pulses = new();

        /// <summary>
        /// Reports itself as enabled, so that a caller asking first does not hold its pulses back.
        /// </summary>
        public bool IsEnabled => true;
        public void Play(VibrationType type) => Pulses.Add(type);
    }

    private sealed class MarkedWords : IWords
    {
        /// <summary>
        /// Puts the id into the text, so a test can tell from a shown word both which id was asked
        /// for and that this service answered.
        /// </summary>
        public string Word(int id) => $"<{id}>";
    }

    [Fact]
    public void A_throw_plays_its_sounds_and_pulses_through_the_handed_in_services_and_the_scene_shows_their_words()
    {
        var sound = new HeardSound();
        var vibration = new FeltVibration();
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 },
            services: new GameServicesOptions { Sound = sound, Vibration = vibration, Words = new MarkedWords() });
        Assert.Same(sound, run.Services.Sound);
        run.UntilWaiting();
        Assert.Equal(Const.SoundBGMHome, Assert.Single(sound.Music));
        Assert.Equal($"<{PointManager.PointTextFormatId}>", run.Points.pointTextFormat);

        run.ThrowToResult();

        // The whole list is compared, so the order of home, flight and end music counts and a
        // track started twice would fail.
        Assert.Equal(new[] { Const.SoundBGMHome, Const.SoundBGMMain, Const.SoundBGMEnd }, sound.Music);
        Assert.Contains("Sounds/SE/" + FlightSounds.Jump, sound.Effects);
        Assert.Contains("Sounds/SE/" + FlightSounds.Splash, sound.Effects);
        Assert.Contains(FlightSounds.FatherLaugh, sound.Voices);
        Assert.NotEmpty(vibration.Pulses);
        // The device heard none of it: the scene asked the handed-in services, not the persistent managers.
        var device = run.Host.AudioRecorder!.PlayedPaths.ToList();
        // Silence on the device is the other half of the proof: a sound sent to both places would
        // pass the checks above.
        Assert.DoesNotContain(device, p => p.Contains(FlightSounds.Jump, StringComparison.Ordinal));
        Assert.DoesNotContain(device, p => p.Contains("bgm_main", StringComparison.Ordinal));
        Assert.Empty(run.Host.PlatformRecorder!.Vibrations);
    }

    [Fact]
    public void The_progress_of_a_throw_goes_to_the_store_the_services_were_built_on()
    {
        var store = new MemoryPreferences();
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, preferences: store);
        Assert.Same(run.Runtime, run.Services.Data);
        run.UntilWaiting();
        run.ThrowToResult();
        var take = MainSceneRun.TakeButton(run.OpenResultDialog());
        run.TapOn(take);
        // The throw is credited only after the take button, so the stored copy is compared once
        // both the count and the points have arrived.
        run.Until(() => run.Data.jumpCount == 1 && run.Data.point > 0, "the credited throw", 10);

        string key = VorkaStorage.BackupKey(VorkaStorageFilename.Main_Data, GameDataStore.GameDataTag);
        Assert.True(store.HasKey(key), "the progress was backed up into the handed-in store");
        // The backup is read back through the store's own parser, so the check covers the stored
        // text and not just the presence of the key.
        var stored = run.Runtime.GameData.FromStoredText(store.GetString(key));
        Assert.Equal(run.Data.point, stored.point);
        Assert.Equal(run.Data.maxFlyingDistance, stored.maxFlyingDistance);
    }

    /// <summary>
    /// Decoys stand in as the host's remembered point counter and world: the panels, the flight and the result pay
    /// into the scene's own counter, and the result dialog shows the flight of the scene's own world.
    /// </summary>
    [Fact]
    public void The_scene_hands_its_own_counter_and_world_to_the_panels_the_flight_and_the_result()
    {
        const int start = 100_000;
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.point = start,
            rewardVideos: new Services.ScriptedRewardVideos { Available = false });
        run.UntilWaiting();
        // The decoys come in after the scene is assembled. Its parts already hold their own
        // counter and world, and only a fresh lookup would reach these.
        var decoyPoints = new PointManager();
        var decoyWorld = new WorldManager();
        run.Host.SetSingleton(typeof(PointManager), decoyPoints);
        run.Host.SetSingleton(typeof(WorldManager), decoyWorld);
        Assert.Same(decoyPoints, PointManager.Instance);

        run.TapOn(run.Upgrades[1]);
        // Upgrade 1 is power, which costs 100 at level 1, so 99900 points are left.
        int afterUpgrade = start - GameLogic.GetUpgradePowerCost(1);
        Assert.Equal(2, run.Upgrades[1].Level);
        Assert.Equal(afterUpgrade, run.Points.OwnPoint);

        run.ThrowToResult();
        // Coins picked up in flight are already in the counter at this point, so the later sum
        // adds only what the result dialog pays.
        int afterFlight = run.Points.OwnPoint;
        Assert.True(afterFlight > afterUpgrade, "the flight's coins went to the scene's counter");
        var world = run.Manager.worldManager!;
        Assert.True(world.FlyingDistance > 0f);

        var dialog = run.OpenResultDialog();
        run.Host.StepSeconds(2.5);
        string distanceWord = run.Services.Play.Word(ResultDialogManager.FlyDistanceTextFormatId);
        Assert.Equal(NumberText.Distance(distanceWord, world.FlyingDistance), dialog.flyDistanceText!.Value);
        var request = LocalCacheManager.Load(ResultDialogManager.RequestKey);
        Assert.Equal((world.FlyingDistance, world.AreaIndex), request.Flight);
        run.TapOn(MainSceneRun.TakeButton(dialog));
        run.Until(() => run.Data.jumpCount == 1, "the credited throw", 5);
        // The result pays the reward and the landmark bonus on top of the flight's coins, without
        // any ad multiplier.
        Assert.Equal(afterFlight + request.Reward + request.LandmarkBonus, run.Points.OwnPoint);

        // Both decoys must still be at zero; a payment or distance sent to them would show here.
        Assert.Equal(0, decoyPoints.OwnPoint);
        Assert.Equal(0f, decoyWorld.FlyingDistance);
    }

    [Fact]
    public void A_tap_on_the_ad_bird_is_found_through_the_scenes_own_camera_and_casts_nothing()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var camera = run.Manager.worldCamera!;
        // Turns the screen point that TapScene uses into a world position with the scene's camera,
        // so the bird lies exactly under the tap.
        var under = camera.ScreenToWorldPoint(MainSceneRun.Scene);
        var bird = new GameObject("ui_AdBird") { Components = { new Engine.Physics.CircleCollider2D { Radius = 0.5f } } };
        bird.Transform.LocalPosition = new System.Numerics.Vector3(under.X, under.Y, 0f);
        run.Host.Place(bird, null);
        // One step lets the placed bird become part of the running scene before the tap.
        run.Host.Step();

        run.TapScene();
        run.Host.StepSeconds(0.5);
        // Without the bird this tap would start a throw, so staying in Waiting shows that the bird
        // took it.
        Assert.Equal(GameState.Waiting, run.State);

        // The counter-check: the same tap with the bird gone must cast, which rules out a dead
        // spot on the screen.
        run.Host.Destroy(bird);
        run.Host.Step();
        run.TapScene();
        Assert.Equal(GameState.BeginFishing, run.State);
    }

    [Fact]
    public void The_daily_bonus_pays_into_the_main_scene_that_opened_it()
    {
        const int start = 1000;
        using var run = new MainSceneRun(levels: new[] { 3, 5, 2, 4 }, prepare: d =>
        {
            d.point = start;
            d.maxFlyingDistance = 500f;
            // A bonus that was never taken is due at once, so the scene opens the dialog by itself
            // and the test does not wait for Waiting.
            d.lastDailyBonusTime = GameTime.Never;
        });
        run.Until(() => run.Host.FindFirst<DailyBonusDialogManager>() != null, "the daily bonus dialog", 5);
        run.Host.StepSeconds(0.5);
        var dialog = run.Host.FindFirst<DailyBonusDialogManager>()!;
        var decoyPoints = new PointManager();
        // Registered while the dialog is already open, so a dialog that looked up its counter only
        // on payment would pay the decoy.
        run.Host.SetSingleton(typeof(PointManager), decoyPoints);

        run.TapOn(dialog.Nodes[0].button!);

        // The total level is the sum of the four upgrades, 3 + 5 + 2 + 4 = 14, and the first node
        // stands for day 1.
        Assert.Equal(start + GameLogic.DailyBonus(14, 1), run.Points.OwnPoint);
        Assert.Equal(0, decoyPoints.OwnPoint);
    }

    [Fact]
    public void The_point_counter_in_the_services_is_the_one_of_the_scene_in_play()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        var first = run.Points;
        Assert.Same(first, run.Services.Points);

        TransitionManager.Instance!.LoadScene(GameScenes.Main);
        // The old scene is in Waiting too, so the wait also demands a manager with a different
        // counter.
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m.pointManager, first), "the main scene again", 5);
        // The services outlive the scene, so their counter has to follow the reload; a kept
        // reference would still point to the old scene's counter.
        Assert.Same(run.Points, run.Services.Points);
        Assert.NotSame(first, run.Services.Points);
    }
}
