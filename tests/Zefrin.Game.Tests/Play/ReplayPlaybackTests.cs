using Zefrin.Engine.Core;
using Zefrin.Game.Data;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// Throws of the shipped main scene recorded and played back: a session of seeded throws with random taps at
/// varying frame times (as a window gives them), each played back in the same session and compared bit for bit.
/// </summary>
public class ReplayPlaybackTests
{
    /// <summary>A session of the real main scene whose frames take varying real times, with a player who taps at random.</summary>
    private sealed class Session : IDisposable
    {
        private readonly Random random;

        public Session(int seed, int[] levels, float best)
        {
            random = new Random(seed);
            // A best of 1000 keeps the review request (asked when a throw first passes 1000) out of the way, and puts
            // the best-distance flag, with its new-record moment, where some throws reach it.
            Run = new MainSceneRun(levels: levels, seed: seed, prepare: d => d.maxFlyingDistance = best);
        }

        public MainSceneRun Run { get; }

        /// <summary>Runs just before a replay is asked for.</summary>
        public Action? Watching { get; set; }

        /// <summary>One frame of a varying length: mostly around 1/60 s, now and then a stall longer than the frame cap.</summary>
        public void Step()
        {
            double r = random.NextDouble();
            Run.Host.FrameSeconds = r < 0.02 ? 0.05 + random.NextDouble() * 0.4 : (0.5 + random.NextDouble()) / 60.0;
            Run.Host.Step();
        }

        public void Until(Func<bool> condition, string what, int frames = 20_000)
        {
            for (int i = 0; i < frames && !condition(); i++)
            {
                // A dialog of the start-up chain (a bonus piled up while the throws went on) is closed the player's way.
                if (i % 600 == 599 && Run.State == GameState.Dialog) Run.Host.Back();
                Step();
            }
            Assert.True(condition(), $"timed out waiting for {what} (state {Run.State})");
        }

        public void TapScene() => Run.Host.Tap(MainSceneRun.Scene.X, MainSceneRun.Scene.Y);

        /// <summary>A throw with random timing: a while on the boat, the cast, the gauge stopped at a random moment, random dive taps.</summary>
        public ThrowReplay Throw()
        {
            Until(() => Run.State == GameState.Waiting, "waiting on the boat");
            int idle = random.Next(1, 120);
            for (int i = 0; i < idle; i++) Step();
            TapScene();
            Until(() => Run.State == GameState.JumpStandby, "the gauge");
            Until(() => !Run.Gauge.isStop, "the gauge to swing");
            int swing = random.Next(0, 90);
            for (int i = 0; i < swing; i++) Step();
            TapScene();
            Until(() => Run.State == GameState.Jumping, "the launch");
            double tapChance = random.NextDouble() * 0.03;
            Until(() =>
            {
                if (Run.State == GameState.Jumping && random.NextDouble() < tapChance) TapScene();
                return Run.State == GameState.Result;
            }, "the end of the flight");
            var recorded = Run.Manager.RecordedThrow;
            Assert.NotNull(recorded);
            return recorded!;
        }

        /// <summary>From the result: the dialog, its take button, the reload.</summary>
        public void TakeAndGoOn()
        {
            var first = Run.Manager;
            TapScene();
            Until(() => Run.Dialog != null, "the result dialog");
            for (int i = 0; i < 60; i++) Step();
            var take = MainSceneRun.ScreenCentre(MainSceneRun.TakeButton(Run.Dialog!));
            Run.Host.Tap(take.X, take.Y);
            Until(() => Run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the next main scene");
        }

        /// <summary>Plays <paramref name="replay"/> back from the boat (paced as a window paces it, at a random speed, or one recorded frame per frame).</summary>
        public ReplayPlayback Watch(ThrowReplay replay, bool paced)
        {
            Until(() => Run.State == GameState.Waiting, "waiting on the boat");
            var before = Run.Manager;
            Watching?.Invoke();
            Assert.True(paced ? ReplayPlayback.Watch(Run.Host, replay) : WatchUnpaced(replay));
            Until(() => Run.ManagerOrNull is { Replay: not null } m && !ReferenceEquals(m, before), "the replay's scene");
            var playback = Run.Manager.Replay!;
            Until(() =>
            {
                if (paced && random.NextDouble() < 0.01) playback.SetSpeed(ReplayPlayback.Speeds[random.Next(3)]);
                return playback.IsFinished;
            }, "the end of the replay");
            return playback;
        }

        private bool WatchUnpaced(ThrowReplay replay)
        {
            if (!ReplayPlayback.Request(Run.Host, replay, paced: false)) return false;
            Game.Framework.TransitionManager.Instance!.LoadScene(Game.Framework.GameScenes.Main);
            return true;
        }

        public void Dispose() => Run.Dispose();
    }

    private static (int, int, int, int, int, int, int, int) Bits(ThrowOutcome o) =>
        (BitConverter.SingleToInt32Bits(o.Distance), o.Coins, o.BestCombo, o.End, BitConverter.SingleToInt32Bits(o.FinalX),
            BitConverter.SingleToInt32Bits(o.FinalY), o.Points, o.Frames);

    [Fact]
    public void Fifty_seeded_throws_with_random_taps_at_varying_frame_times_play_back_to_the_last_bit()
    {
        using var session = new Session(seed: 2024, levels: new[] { 3, 2, 2, 1 }, best: 1000f);
        var recorded = new List<(ThrowReplay Replay, GameState State)>();
        for (int i = 0; i < 50; i++)
        {
            var replay = session.Throw();
            recorded.Add((replay, session.Run.State));
            // What the live scene shows is what the recording says it ended with.
            Assert.Equal(session.Run.Manager.worldManager!.FlyingDistance, replay.Outcome.Distance);
            Assert.Equal(session.Run.Manager.BestCombo, replay.Outcome.BestCombo);
            session.TakeAndGoOn();
        }
        Assert.Contains(recorded, r => r.Replay.TapFrames.Length > 2);
        Assert.Contains(recorded, r => r.Replay.Outcome.Coins > 0);
        Assert.Contains(recorded, r => r.Replay.FrameSeconds.Distinct().Count() > 10);

        for (int i = 0; i < recorded.Count; i++)
        {
            var (replay, state) = recorded[i];
            var playback = session.Watch(replay, paced: i % 2 == 1);
            Assert.True(playback.Outcome.HasValue, $"throw {i} did not come to an end");
            Assert.Equal(Bits(replay.Outcome), Bits(playback.Outcome!.Value));
            Assert.Equal(state, session.Run.State);
            playback.Exit();
        }
    }

    [Fact]
    public void A_played_back_throw_changes_no_progress_and_gives_the_random_streams_back()
    {
        using var session = new Session(seed: 5, levels: new[] { 2, 1, 1, 1 }, best: 300f);
        var replay = session.Throw();
        session.TakeAndGoOn();
        var run = session.Run;
        var data = run.Data;
        var before = (data.point, data.jumpCount, data.maxFlyingDistance, data.fishingRodLevel, data.abuser,
            string.Join(",", data.landedLandmarkList), string.Join(",", data.missionDictionary.Select(m => $"{m.Key}={m.Value}")), data.clearedMissionCount);
        RandomStreamsSnapshot? streams = null;
        session.Watching = () => streams = run.Host.Random.Capture();
        var playback = session.Watch(replay, paced: true);
        Assert.Equal(Bits(replay.Outcome), Bits(playback.Outcome!.Value));
        // at the end of the replay the scene stands still: no result dialog, nothing credited
        for (int i = 0; i < 240; i++) session.Step();
        Assert.Null(run.Dialog);
        playback.Exit();
        var after = run.Host.Random.Capture();
        session.Until(() => run.ManagerOrNull is { Replay: null, State: GameState.Waiting }, "the main scene after the replay");

        Assert.Equal(before, (data.point, data.jumpCount, data.maxFlyingDistance, data.fishingRodLevel, data.abuser,
            string.Join(",", data.landedLandmarkList), string.Join(",", data.missionDictionary.Select(m => $"{m.Key}={m.Value}")), data.clearedMissionCount));
        // the game draws on from where it was when the replay was asked for
        Assert.NotNull(streams);
        Assert.Equal(streams!.Seed, after.Seed);
        Assert.Equal(streams.Streams, after.Streams.Where(s => streams.Streams.Any(b => b.Key == s.Key)));
        Assert.Null(run.Host.Pacer);
    }

    [Fact]
    public void Every_throw_of_the_shipped_scene_is_kept_with_the_best_and_the_last_twenty()
    {
        using var session = new Session(seed: 9, levels: new[] { 2, 1, 1, 1 }, best: 0f);
        var store = new ReplayStore(session.Run.Folder, new Log());
        var first = session.Throw();
        Assert.Equal(new[] { store.Latest! }, store.Throws());
        var kept = ReplayFile.Read(File.ReadAllBytes(store.Latest!));
        Assert.Equal(Bits(first.Outcome), Bits(kept.Outcome));
        Assert.Equal(first.TapFrames, kept.TapFrames);
        Assert.Equal(Bits(first.Outcome), Bits(store.ReadBest()!.Outcome));
        Assert.InRange(new FileInfo(store.Latest!).Length, 100, 64 * 1024);
    }

    [Fact]
    public void Watch_again_on_the_result_dialog_takes_the_reward_and_plays_the_throw_back()
    {
        using var session = new Session(seed: 3, levels: new[] { 2, 1, 1, 1 }, best: 0f);
        var run = session.Run;
        var replay = session.Throw();
        int pointsBefore = run.Data.point;
        var first = run.Manager;
        session.TapScene();
        session.Until(() => run.Dialog != null, "the result dialog");
        for (int i = 0; i < 60; i++) session.Step();
        var dialog = run.Dialog!;
        Assert.True(dialog.watchAgainButton!.GameObject.ActiveInHierarchy);
        var at = MainSceneRun.ScreenCentre(dialog.watchAgainButton);
        run.Host.Tap(at.X, at.Y);
        session.Until(() => run.ManagerOrNull is { Replay: not null } m && !ReferenceEquals(m, first), "the replay");
        // the plain amount was taken on the way, and the throw counted once
        Assert.Equal(1, run.Data.jumpCount);
        Assert.True(run.Data.point > pointsBefore, "the reward was not credited");
        var playback = run.Manager.Replay!;
        session.Until(() => run.Host.FindFirst<ReplayControls>() != null, "the replay's controls");
        var controls = run.Host.FindFirst<ReplayControls>()!;
        var twice = MainSceneRun.ScreenCentre(controls.speedButtons[1]!);
        run.Host.Tap(twice.X, twice.Y);
        session.Step();
        Assert.Equal(2, playback.Speed);
        session.Until(() => playback.IsFinished, "the end of the replay");
        Assert.Equal(Bits(replay.Outcome), Bits(playback.Outcome!.Value));
        Assert.Equal(1, run.Data.jumpCount);

        // Back leaves for a fresh main scene of the player's
        session.Step();
        var back = MainSceneRun.ScreenCentre(controls.backButton!);
        run.Host.Tap(back.X, back.Y);
        session.Until(() => run.ManagerOrNull is { Replay: null, State: GameState.Waiting }, "the main scene after the replay");
        Assert.Null(run.Host.FindFirst<ReplayControls>());
        Assert.Null(run.Host.Pacer);
    }

    [Fact]
    public void The_back_key_leaves_a_replay_at_any_moment()
    {
        using var session = new Session(seed: 4, levels: new[] { 2, 1, 1, 1 }, best: 0f);
        var run = session.Run;
        var replay = session.Throw();
        session.TakeAndGoOn();
        session.Until(() => run.State == GameState.Waiting, "waiting");
        Assert.True(ReplayPlayback.Watch(run.Host, replay));
        session.Until(() => run.ManagerOrNull?.Replay is { } p && p.FramesPlayed > replay.FrameCount / 2, "the middle of the replay");
        run.Host.Back();
        session.Until(() => run.ManagerOrNull is { Replay: null, State: GameState.Waiting }, "the main scene after the replay");
        Assert.Null(run.Host.Pacer);
        Assert.Equal(1f, run.Host.Time.TimeScale);
    }

    [Fact]
    public void The_records_panel_plays_the_best_throw_back()
    {
        using var session = new Session(seed: 6, levels: new[] { 2, 1, 1, 1 }, best: 0f);
        var run = session.Run;
        var recorded = new List<ThrowReplay>();
        for (int i = 0; i < 3; i++)
        {
            recorded.Add(session.Throw());
            session.TakeAndGoOn();
        }
        var best = recorded.MaxBy(r => r.Outcome.Distance)!;
        session.Until(() => run.State == GameState.Waiting, "waiting");
        for (int i = 0; i < 30; i++) session.Step();
        run.TapOn(run.Manager.settingsButton!);
        session.Until(() => run.Host.FindFirst<Game.Online.SettingsDialogManager>() != null, "the settings dialog");
        for (int i = 0; i < 60; i++) session.Step();
        var settings = run.Host.FindFirst<Game.Online.SettingsDialogManager>()!;
        var panel = settings.recordsPanel!;
        var buttons = new List<Engine.UI.Button>();
        settings.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        run.TapOn(buttons.Single(b => b.GameObject.Name == "Records"));
        session.Until(() => panel.IsShown, "the records panel");
        Assert.True(panel.watchBestObject!.ActiveInHierarchy);
        run.TapOn(panel.watchBestObject.GetComponent<Engine.UI.Button>()!);
        session.Until(() => run.ManagerOrNull?.Replay != null, "the replay");
        var playback = run.Manager.Replay!;
        session.Until(() => playback.IsFinished, "the end of the replay");
        Assert.Equal(Bits(best.Outcome), Bits(playback.Outcome!.Value));
    }

    /// <summary>The best throw, then a weaker one: its ghost flies ahead at the same flight time, and its marker goes up when passed.</summary>
    [Fact]
    public void The_ghost_of_the_best_throw_flies_along_at_the_same_flight_time()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, seed: 7);
        run.UntilWaiting();
        run.ThrowToResult(phase: 0.5f);
        var best = run.Manager.RecordedThrow!;
        run.TapOn(MainSceneRun.TakeButton(run.OpenResultDialog()));
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting, RecordedThrow: null }, "the next throw", 10);

        var ghost = run.Manager.ghost!;
        Assert.True(ghost.HasPath);
        Assert.Equal(best.Outcome.Distance, ghost.BestDistance);
        var body = ghost.body!;
        Assert.False(body.Enabled);
        run.CastToGauge();
        run.StopGaugeAt(0.8f);
        run.Until(() => run.Fish.IsFlying, "the launch", 5);
        run.Host.Step();
        Assert.True(body.Enabled);
        Assert.True(body.Color.a is > 0f and < 1f, "the ghost is not translucent");
        // the launch frame is second 0 of the flight; one frame has passed since
        double flight = run.Host.Time.DeltaTime;
        bool ahead = false;
        while (run.State != GameState.Result && flight < 120)
        {
            run.Host.Step();
            flight += run.Host.Time.DeltaTime;
            var world = run.Manager.worldManager!;
            // where the best was after the same seconds of flight, read off its recorded path
            // where the best was after the same seconds of flight: between the two recorded points around that moment
            var (from, to) = PathAround(best.Path, (float)flight);
            Assert.InRange(ghost.Distance, Math.Min(from.Distance, to.Distance) - 1e-3f, Math.Max(from.Distance, to.Distance) + 1e-3f);
            float y = ghost.Transform.Position.Y + world.resetDistance * world.ScrollLoopCounterY;
            Assert.InRange(y, Math.Min(from.Height, to.Height) - 1e-3f, Math.Max(from.Height, to.Height) + 1e-3f);
            Assert.Equal(run.Fish.Transform.Position.X + ghost.Distance - world.FlyingDistance, ghost.Transform.Position.X, 0.01f);
            ahead |= ghost.Distance > world.FlyingDistance + 1f;
            Assert.Equal(world.FlyingDistance >= ghost.BestDistance, ghost.MarkerShown);
        }
        Assert.True(ahead, "the ghost never flew ahead of the weaker throw");
    }

    private static (PathSample, PathSample) PathAround(PathSample[] path, float seconds)
    {
        int i = 0;
        while (i + 1 < path.Length && path[i + 1].Seconds <= seconds) i++;
        return (path[i], path[Math.Min(i + 1, path.Length - 1)]);
    }

    [Fact]
    public void The_ghost_stays_away_when_the_setting_is_off_and_in_a_replay()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, seed: 7);
        run.UntilWaiting();
        run.ThrowToResult();
        var best = run.Manager.RecordedThrow!;
        VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.GhostTag, false);
        run.TapOn(MainSceneRun.TakeButton(run.OpenResultDialog()));
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting, RecordedThrow: null }, "the next throw", 10);
        Assert.False(run.Manager.ghost!.HasPath);

        VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, Const.GhostTag, true);
        Assert.True(ReplayPlayback.Watch(run.Host, best));
        run.Until(() => run.ManagerOrNull?.Replay != null, "the replay", 10);
        Assert.False(run.Manager.ghost!.HasPath);
    }
}
