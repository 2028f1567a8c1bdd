/*
 * Checks that GameManager keeps to its state order when a catch is lost, a delayed step comes due
 * late, a save fails or the wall clock jumps. Most tests build a MainSceneRun, wait for the
 * Waiting state, bring in the disturbance and then step the host's time, reading the outcome from
 * the state, the history and the saved data. DriveTo walks a throw to a chosen state for the
 * lost-catch test. The last two tests cover the static version helpers, which need no scene.
 */
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.Tests.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The game manager where timing, storage and clocks go wrong, on the real main scene.</summary>
public class GameManagerFaultTests
{
    /// <summary>Drives a throw on <paramref name="run"/> (waiting on the boat) until <paramref name="state"/>.</summary>
    private static void DriveTo(MainSceneRun run, GameState state)
    {
        // The stages below run in game order and each returns once its state is reached, so a
        // later target passes through all the earlier ones. The run must be in Waiting on entry.
        if (state == GameState.Waiting) return;
        run.TapScene();
        if (state == GameState.BeginFishing) return;
        run.UntilState(GameState.Fishing, 5);
        if (state == GameState.Fishing) return;
        run.UntilState(GameState.JumpStandby, 5);
        // The gauge stands still at first in JumpStandby, so it has to be swinging before it can
        // be stopped.
        run.Until(() => !run.Gauge.isStop, "the gauge to swing", 2);
        if (state == GameState.JumpStandby) return;
        // Phase 0.5 is the middle of the swing, a Just launch at 45 degrees.
        run.StopGaugeAt(0.5f);
        run.Until(() => run.Fish.state != ZefrinState.Waiting, "the launch", 2); // already flying
        if (state == GameState.Jumping) return;
        run.UntilState(GameState.Result, 90);
    }

    /// <summary>
    /// Only the three states between the cast and the launch accept the loss. In the others the
    /// call must leave no trace in the history.
    /// </summary>
    [Theory]
    [InlineData(GameState.BeginFishing, true)]
    [InlineData(GameState.Fishing, true)]
    [InlineData(GameState.JumpStandby, true)]
    [InlineData(GameState.Waiting, false)]
    [InlineData(GameState.Jumping, false)]
    [InlineData(GameState.Result, false)]
    public void A_lost_catch_counts_only_while_the_fish_is_on_the_line(GameState at, bool honoured)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        DriveTo(run, at);
        Assert.Equal(at, run.State);

        // Marks the end of the history, so that only state changes after the call are looked at.
        int before = run.History.Count;
        run.Manager.OnJumpFailed();
        if (!honoured)
        {
            // A wrongly accepted loss would return to the boat after about a second, so 1.5 s is
            // long enough to show it.
            run.Host.StepSeconds(1.5);
            Assert.Empty(run.StatesSince(before));
            Assert.Equal(at, run.State);
            if (at == GameState.Jumping) run.UntilState(GameState.Result, 90); // the flight goes on as usual
            return;
        }

        Assert.Equal(GameState.JumpFailed, run.State);
        Assert.False(run.Gauge.GameObject.ActiveSelf);
        run.UntilState(GameState.Waiting, 1.2);
        // JumpFailed lasts one second of game time. The margins allow for the frame in which the
        // timer is noticed.
        Assert.InRange(run.Host.Time.GameTime - run.EnteredAt(GameState.JumpFailed), 1.0 - 0.02, 1.0 + 0.05);
        Assert.False(run.Fish.GameObject.ActiveSelf);
        Assert.Equal(ZefrinState.Waiting, run.Fish.state);

        // the father's clips go on after the loss: none of their later events may take the boat back into the fishing
        int mark = run.History.Count;
        run.Host.StepSeconds(4);
        Assert.Empty(run.StatesSince(mark));
        Assert.Equal(GameState.Waiting, run.State);
        Assert.False(run.Gauge.GameObject.ActiveSelf);

        // and the boat is ready for the next throw, which starts fast
        run.TapScene();
        // The first throw passes through BeginFishing and Fishing, while this tap leads straight
        // to JumpStandby.
        Assert.Equal(GameState.JumpStandby, run.State);
    }

    public enum Interrupt { GaugeStartAfterLoss, LaunchAfterResult, ReturnAfterDialog }

    /// <summary>
    /// Each case schedules a step, changes the state before the step is due and then waits past its
    /// time. The step has to notice that its state is over and do nothing.
    /// </summary>
    [Theory]
    [InlineData(Interrupt.GaugeStartAfterLoss)]
    [InlineData(Interrupt.LaunchAfterResult)]
    [InlineData(Interrupt.ReturnAfterDialog)]
    public void A_delayed_step_runs_only_while_the_state_that_scheduled_it_lasts(Interrupt interrupt)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.TapScene();
        run.UntilState(GameState.JumpStandby, 5);
        var m = run.Manager;
        switch (interrupt)
        {
            case Interrupt.GaugeStartAfterLoss:
                // the gauge would start 0.5 s after the catch; the catch is lost first
                run.Host.StepSeconds(0.2);
                m.OnJumpFailed();
                // This is 0.7 s after the catch, past the gauge's start, yet still inside the one
                // second of JumpFailed.
                run.Host.StepSeconds(0.5);
                Assert.Equal(GameState.JumpFailed, m.State);
                Assert.True(run.Gauge.isStop);
                Assert.False(run.Gauge.GameObject.ActiveSelf);
                run.UntilState(GameState.Waiting, 1);
                Assert.True(run.Gauge.isStop);
                break;
            case Interrupt.LaunchAfterResult:
                run.Until(() => !run.Gauge.isStop, "the gauge to swing", 1);
                run.StopGaugeAt(0.5f);
                // The launch is still pending here. With the 1.5 s after the change the wait
                // reaches 2 s, the limit DriveTo allows for a launch.
                run.Host.StepSeconds(0.5);
                m.ChangeState(GameState.Result);
                run.Host.StepSeconds(1.5);
                Assert.Equal(ZefrinState.Waiting, run.Fish.state);
                Assert.Equal(GameState.Result, m.State);
                break;
            default:
                m.OnJumpFailed();
                run.Host.StepSeconds(0.5);
                m.ChangeState(GameState.Dialog);
                run.Host.StepSeconds(1.5);
                Assert.Equal(GameState.Dialog, m.State);
                // The return to the boat hides the fish, so a fish that is still active shows that
                // the return was dropped.
                Assert.True(run.Fish.GameObject.ActiveSelf, "the return to the boat did not run");
                break;
        }
    }

    /// <summary>A save-failed dialog that cannot even be queued: the save itself throws then.</summary>
    private sealed class BrokenDialogHost : ISaveFailedDialogHost
    {
        public void Queue(Action opening, Action closed) => throw new InvalidOperationException("no dialog queue");
        public void OpenMail(string url) { }
        public void UploadInquiry(string pass, string data, string mainFailure, string backupFailure) { }
        public string MailSubject() => "";
        public string MailBody(string inquiryId, string rankingObjectId) => "";
        public string MailAddress => "";
    }

    /// <summary>
    /// When only the main file fails, the backup still holds the progress and a GameData warning is
    /// enough. When both fail, the save throws through the broken dialog host, and the manager must
    /// turn that into a warning.
    /// </summary>
    [Theory]
    [InlineData(false, "GameData MainFailed")]
    [InlineData(true, "GameManager.SaveData MainAndBackupFailed")]
    public void The_save_when_the_scene_goes_never_throws_and_a_failure_is_reported_as_a_warning(bool bothFail, string warning)
    {
        var preferences = new MemoryPreferences();
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, preferences: preferences);
        run.UntilWaiting();
        run.Runtime.SaveFailed.Host = new BrokenDialogHost();
        var first = run.Manager;
        File.Delete(run.MainDataPath);
        // A directory under the file's own name makes the main write fail. It is set up only after
        // the start, which therefore ran on working storage.
        Directory.CreateDirectory(run.MainDataPath); // where the file should go
        if (bothFail) preferences.SaveFailure = new IOException("store broken");

        TransitionManager.Instance!.LoadScene(GameScenes.Main);
        // The old manager is in Waiting as well, so the state alone would end the wait at once;
        // the reference check demands a new manager.
        run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 5);
        Assert.Contains(warning, run.SaveWarnings());
        Assert.DoesNotContain(run.Host.Log.Lines, l => l.Level >= LogLevel.Error && l.Text.Contains("OnDestroy", StringComparison.Ordinal));
        if (bothFail) Assert.Contains(run.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith("Saving the progress failed", StringComparison.Ordinal));
    }

    /// <summary>
    /// Time away counts from a full minute, or from the first second if a minute is already stored.
    /// A stored value is brought into range first: −500 becomes 0, and the 30 s away are then too
    /// short to add.
    /// </summary>
    [Theory]
    [InlineData(0f, 59.0, 0f)] // too short to count
    [InlineData(0f, 61.0, 61f)]
    [InlineData(100f, 30.0, 130f)] // once a minute is collected, every second counts
    [InlineData(100f, -3600.0, 100f)] // the clock was set back an hour
    [InlineData(0f, -86400.0, 0f)]
    [InlineData(14000f, 1000.0, 14400f)] // never above the maximum
    [InlineData(0f, 1e8, 14400f)]
    [InlineData(-500f, 30.0, 0f)] // a broken record comes back into range
    [InlineData(1e9f, 0.0, 14400f)]
    [InlineData(float.NaN, 120.0, 120f)]
    public void Time_away_is_never_negative_and_the_comeback_time_stays_in_range(float stored, double secondsAway, float expected)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 });
        run.UntilWaiting();
        run.Host.SetPaused(true);
        // The value is set during the pause, so the resume starts from exactly this number.
        run.Data.comebackBonusTimeDiff = stored;
        run.Host.Wall.Advance(TimeSpan.FromSeconds(secondsAway));
        run.Host.SetPaused(false);

        Assert.Equal(expected, run.Data.comebackBonusTimeDiff, 3);
        Assert.InRange(run.Data.comebackBonusTimeDiff, 0f, Const.MaxComebackBonusTime);
        // The time stamp follows the wall clock even when that was set back, so the next absence
        // is measured from the new time.
        Assert.Equal(GameTime.ToInstant(run.Host.Wall.UtcNow), run.Data.comebackBonusTime);
        run.Host.Step();
        // a collected minute or more is offered as the comeback bonus
        Assert.Equal(GameLogic.ComebackBonus(expected, 1) > 0 ? GameState.Dialog : GameState.Waiting, run.State);
    }

    /// <summary>
    /// A version is kept only as three plain ASCII integers that fit their type; signs, spaces,
    /// empty parts and the default version are refused.
    /// </summary>
    [Theory]
    [InlineData("1.2.3", true)]
    [InlineData("10.0.12", true)]
    [InlineData(Const.DefaultAppVersion, false)]
    [InlineData("1.2", false)]
    [InlineData("1.2.3.4", false)]
    [InlineData("1.2.x", false)]
    [InlineData("1..3", false)]
    [InlineData(" 1.2.3", false)]
    [InlineData("1.2.-3", false)]
    [InlineData("1.2.+3", false)]
    [InlineData("99999999999.0.0", false)]
    [InlineData("١.٢.٣", false)] // digits, but not ASCII ones
    [InlineData("", false)]
    public void The_remote_version_is_kept_only_when_it_is_three_integers(string remote, bool kept)
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            var host = new HeadlessHost(services: new HostOptions { DataFolder = folder });
            var file = VorkaStorageFilename.Settings_Data;
            // An older version is stored first, so a refused one can be seen to leave it
            // untouched.
            VorkaStorageManager.Save(file, ReleasedVersion.ReleasedVersionTag, "1.0.5");
            GameManager.StoreRemoteVersion(remote);
            Assert.Equal(kept ? remote : "1.0.5", VorkaStorageManager.LoadOrDefault(file, ReleasedVersion.ReleasedVersionTag, ""));
            host.Shutdown();
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// Parts are compared as numbers, not as text: 1.10.0 is above 1.9.0 although it would sort
    /// before it. If either side is not three integers, the answer is no update.
    /// </summary>
    [Theory]
    [InlineData("1.2.0", "1.2.1", true)]
    [InlineData("1.9.0", "1.10.0", true)]
    [InlineData("1.2.0", "2.0.0", true)]
    [InlineData("1.2.0", "1.2.0", false)]
    [InlineData("1.2.0", "1.1.9", false)]
    [InlineData("1.2.0", "1.2", false)] // a stored value that cannot be compared is no update
    [InlineData("1.2.0", "1.2.0.1", false)]
    [InlineData("1.2.0", "x.y.z", false)]
    [InlineData("1.2.0", "", false)]
    [InlineData("1.2.0", null, false)]
    [InlineData("dev", "1.2.3", false)]
    public void An_update_is_announced_only_for_a_higher_plain_version(string app, string? stored, bool expected) =>
        Assert.Equal(expected, GameManager.IsUpdateReleased(app, stored));
}
