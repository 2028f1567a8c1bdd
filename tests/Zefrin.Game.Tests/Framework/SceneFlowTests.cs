/*
 * Drives the transition manager and its cover through taps and direct load calls, and checks which
 * scenes are loaded, in what order they go and when the cover lifts. A scene change is not over
 * when its call returns, so tests start a host through GameFixture and wait with Until for the
 * state they need. LoadedNames takes the scenes from the host, while loadedSceneList is the
 * manager's own record with each SceneType; the two are checked against each other.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using static Zefrin.Game.Tests.Framework.GameFixture;

namespace Zefrin.Game.Tests.Framework;

public class SceneFlowTests
{
    /// <summary>
    /// IsCovered being false is not enough: the cover's Amount must also have reached 0, so the tap
    /// lands only after the fade is over. The step afterwards lets the tap be handled.
    /// </summary>
    private static void TapWhenVisible(HeadlessHost host)
    {
        Until(host, () => TransitionEffectManager.Instance is { IsCovered: false } && TransitionEffectManager.Instance.animator!.Amount == 0f,
            what: "the cover to go away");
        host.Tap(375, 667);
        host.Step();
    }

    [Fact]
    public void First_run_goes_title_opening_tutorial_under_the_cover()
    {
        var host = Start(GameScenes.Title);
        Until(host, () => LoadedNames(host).Contains("Title"), what: "the title");
        Assert.True(TransitionEffectManager.Instance!.IsCovered);
        TapWhenVisible(host);
        // The single step after the tap is already enough to close the cover again, so the player
        // does not see the scenes change.
        Assert.True(TransitionEffectManager.Instance.IsCovered);
        Until(host, () => LoadedNames(host).Contains("Opening"), what: "the opening");
        Assert.DoesNotContain("Title", LoadedNames(host));

        var story = Find<Zefrin.Game.Scenes.OpeningStory>(host)!;
        Until(host, () => story.PageIndex == 0, what: "the first page");
        // Allows two taps a page and two to spare, so an opening that never ends fails in the wait
        // below instead of looping forever.
        for (int i = 0; i < 2 * Zefrin.Game.Scenes.OpeningScene.Pages.Length + 2 && LoadedNames(host).Contains("Opening"); i++)
        {
            host.Tap(375, 667);
            host.Step(3);
        }
        Until(host, () => LoadedNames(host).Contains("Tutorial"), what: "the tutorial");
        // The TransitionManager scene stays loaded throughout but is not part of loadedSceneList,
        // which holds only the tutorial.
        Assert.Equal(new[] { "TransitionManager", "Tutorial" }, LoadedNames(host));
        Assert.Equal(new[] { (SceneType.Default, GameScenes.Tutorial) }, Transitions.loadedSceneList);
        Assert.Same(host.Scenes.Find("Tutorial"), host.Scenes.ActiveScene);
    }

    [Fact]
    public void With_progress_the_title_leads_to_main_and_enables_reminders()
    {
        int enabled = 0;
        var host = Start(GameScenes.Title, before: h =>
        {
            // Saved game data is what makes the title lead to Main instead of Opening, so it must
            // exist before the tap. The counter stands in for the real reminder call and must be
            // hit exactly once.
            GameDataManager.SaveGameData();
            TitleManager.SetEnableNotifications(h, () => enabled++);
        });
        Assert.True(GameDataManager.ExistsGameData());
        Until(host, () => LoadedNames(host).Contains("Title"), what: "the title");
        TapWhenVisible(host);
        Until(host, () => LoadedNames(host).Contains("Main"), what: "the main scene");
        Assert.Equal(1, enabled);
        Assert.DoesNotContain("Opening", LoadedNames(host));
    }

    [Fact]
    public void LoadScene_unloads_default_scenes_last_first_keeps_manual_ones_and_queues_a_second_change()
    {
        var host = Start();
        var tm = Transitions;
        tm.LoadScene(GameScenes.Main);
        Until(host, () => !tm.IsChanging);
        tm.LoadSceneAdditive(GameScenes.PauseDialog);
        tm.LoadSceneAdditive(GameScenes.ApplicationExitConfirmDialog, SceneType.ManualUnloadOnly);
        tm.LoadSceneAdditive(GameScenes.SettingsDialog);
        // Main and the three dialogs; probes can be attached only once all of them are loaded.
        Until(host, () => tm.loadedSceneList.Count == 4);
        var unloadOrder = new List<string>();
        // Each probe writes its scene's name when destroyed, which turns the unloading order into
        // a list. Title is loaded later and has no probe, so its own unloading is not recorded.
        foreach (var s in host.Scenes.Loaded.Where(s => s.Name != "TransitionManager"))
            s.RootObjects[0].AddComponent(new DestroyProbe(s.Name, unloadOrder));

        tm.LoadScene(GameScenes.Title);
        // Asked for while the first change is still running, so it has to wait its turn and not be
        // dropped.
        tm.LoadScene(GameScenes.Opening);
        Assert.True(tm.IsChanging);
        Until(host, () => !tm.IsChanging, what: "both changes");

        // Load order was Main, PauseDialog, ApplicationExitConfirmDialog, SettingsDialog;
        // unloading runs backwards and passes over the ManualUnloadOnly dialog.
        Assert.Equal(new[] { "SettingsDialog", "PauseDialog", "Main" }, unloadOrder);
        Assert.Equal(new[] { (SceneType.ManualUnloadOnly, GameScenes.ApplicationExitConfirmDialog), (SceneType.Default, GameScenes.Opening) },
            tm.loadedSceneList);
        Assert.Contains("ApplicationExitConfirmDialog", LoadedNames(host));
        Assert.DoesNotContain("Title", LoadedNames(host));
    }

    /// <summary>
    /// Loads of one scene are counted, not merged: two loads give two copies, and Exists stays true
    /// until the second unload.
    /// </summary>
    [Fact]
    public void Additive_twice_records_twice_and_each_unload_forgets_one()
    {
        var host = Start();
        var tm = Transitions;
        tm.LoadSceneAdditive(GameScenes.PauseDialog);
        tm.LoadSceneAdditive(GameScenes.PauseDialog);
        Until(host, () => tm.loadedSceneList.Count == 2);
        Assert.Equal(2, host.Scenes.Loaded.Count(s => s.Name == "PauseDialog"));
        tm.UnloadScene(GameScenes.PauseDialog);
        Until(host, () => tm.loadedSceneList.Count == 1);
        Assert.True(tm.Exists(GameScenes.PauseDialog));
        tm.UnloadScene(GameScenes.PauseDialog);
        Until(host, () => tm.loadedSceneList.Count == 0);
        Assert.False(tm.Exists(GameScenes.PauseDialog));
    }

    [Fact]
    public void With_pictures_made_off_the_main_thread_the_cover_lifts_once_they_are_made_or_after_its_longest_wait()
    {
        var host = Start();
        var fx = TransitionEffectManager.Instance!;
        host.Recorder.MakesPicturesOffMainThread = true;
        host.Recorder.PicturesPending = 2;
        bool shown = false;
        fx.FadeIn(() => shown = true);
        // Two seconds is more than a fade needs, as the next wait of one second shows, so a full
        // Amount here means the pending pictures hold the cover.
        host.StepSeconds(2);
        Assert.Equal(1f, fx.animator!.Amount);
        host.Recorder.PicturesPending = 0;
        host.StepSeconds(1);
        Assert.True(shown);

        // Pictures that never come (a stuck worker) hold the cover only so long.
        bool covered = false;
        fx.FadeOut(() => covered = true);
        host.StepSeconds(1);
        Assert.True(covered);
        host.Recorder.PicturesPending = 5;
        shown = false;
        fx.FadeIn(() => shown = true);
        // Stops half a second short of the limit, where the cover must still be full; the next 1.5
        // s pass the limit by one second, which leaves time for the fade.
        host.StepSeconds(TransitionCover.MaxPictureWait - 0.5);
        Assert.Equal(1f, fx.animator.Amount);
        host.StepSeconds(1.5);
        Assert.True(shown);
    }

    [Fact]
    public void Cover_fades_run_in_unscaled_time_and_a_fade_towards_the_current_state_calls_back_at_once()
    {
        var host = Start();
        var fx = TransitionEffectManager.Instance!;
        Assert.True(fx.IsCovered);
        bool covered = false;
        // FadeOut closes the cover and FadeIn opens it. The host starts covered, so there is
        // nothing to fade and the callback runs inside the call.
        fx.FadeOut(() => covered = true);
        Assert.True(covered);

        host.Time.TimeScale = 0;
        bool shown = false;
        fx.FadeIn(() => shown = true);
        Assert.False(shown);
        host.StepSeconds(1);
        Assert.True(shown);
        Assert.False(fx.IsCovered);
        // A fully open cover must drop out of drawing altogether, not draw a transparent pass.
        Assert.DoesNotContain(host.LastDraw.Passes, p => p.Source == "TransitionEffectManager");

        int again = 0;
        fx.FadeIn(() => again++);
        Assert.Equal(1, again);
    }

    [Fact]
    public void A_missing_scene_is_logged_and_skipped_and_the_next_change_still_runs()
    {
        var host = Start();
        var tm = Transitions;
        // This scene is not registered. Its change must still come to an end, or the queued change
        // to Main would never start and IsChanging would stay true.
        tm.LoadScene(GameScenes.DebugOption);
        tm.LoadScene(GameScenes.Main);
        Until(host, () => !tm.IsChanging);
        Assert.True(host.Log.Contains("Scene 'DebugOption' is not registered"));
        Assert.Contains("Main", LoadedNames(host));
    }

    /// <summary>
    /// Appends its scene's name to a list shared by all probes, so the list order is the order of
    /// destruction.
    /// </summary>
    private sealed class DestroyProbe(string name, List<string> order) : Zefrin.Engine.Objects.Component
    {
        protected override void OnDestroy() => order.Add(name);
    }
}

/// <summary>
/// Guards the title against taps meant for a dialog lying over it. The dialog must be present
/// before the tap, and the 60 steps afterwards give a wrongly started change time to show, either
/// as a closed cover or as a missing Title.
/// </summary>
public class TitleGuardTests
{
    [Fact]
    public void A_tap_on_an_open_dialog_does_not_leave_the_title()
    {
        var host = GameFixture.Start(GameScenes.Title);
        GameFixture.Until(host, () => TransitionEffectManager.Instance is { IsCovered: false } && TransitionEffectManager.Instance.animator!.Amount == 0f);
        ApplicationExitConfirmDialogManager.ShowDialog();
        GameFixture.Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() != null);
        host.Tap(10, 10);
        host.Step(60);
        Assert.Contains("Title", GameFixture.LoadedNames(host));
        Assert.False(TransitionEffectManager.Instance!.IsCovered);
    }
}
