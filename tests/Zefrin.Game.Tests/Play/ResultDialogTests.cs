/*
 * Plays whole throws in the real main scene and checks what the result dialog pays, saves and
 * shows. The two crediting tests use one save folder for two runs in turn: the first throws, gets
 * its credit and is disposed, then a second run on the same folder shows what reached the disk.
 * Their expected total is the balance read at the result, with the flight's coins already in it,
 * plus the reward. The last test leaves points aside and recomputes the film's position from the
 * area table.
 */
using System.Globalization;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The end of a whole flight in the real main scene: the result, the dialog, the one credit and the save.</summary>
public class ResultDialogTests
{
    /// <summary>
    /// Given only to the first run of a folder. The second run gets no prepared points, so a
    /// matching balance there must come from the save.
    /// </summary>
    private const int StartPoints = 1000;

    /// <summary>
    /// Each row is a series of presses on one dialog. With "take", "take" the first press pays and
    /// the second must add nothing. The "video" row needs further presses, because that press pays
    /// nothing and leaves the dialog waiting.
    /// </summary>
    [Theory]
    [InlineData("take", "take")]
    [InlineData("take", "back")]
    [InlineData("back", "take")]
    [InlineData("back", "back")]
    [InlineData("video", "back", "take")]
    [InlineData("yes", "back", "take")] // the video path itself: no video is available, so it pays the plain amount
    public void The_dialog_credits_exactly_once_whatever_is_pressed_then_the_reloaded_scene_and_the_record_hold_it(params string[] presses)
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            // Declared outside the inner using because the second run compares its loaded data
            // with them after the first run is disposed.
            int expectedPoints;
            float distance;
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, prepare: d => d.point = StartPoints,
                rewardVideos: new Services.ScriptedRewardVideos { Available = false }))
            {
                run.UntilWaiting();
                run.ThrowToResult();
                // The reload brings a new manager, so comparing references with this one tells the
                // old scene from the reloaded one, even when both report the same state.
                var first = run.Manager;
                distance = first.worldManager!.FlyingDistance;
                int before = run.Points.OwnPoint; // the coins of the flight are in already
                Assert.True(before >= StartPoints);
                // Landing alone does not count the throw; the count rises together with the
                // credit.
                Assert.Equal(0, run.Data.jumpCount);
                run.Host.StepSeconds(1);
                Assert.Null(run.Dialog); // it waits for the tap

                var dialog = run.OpenResultDialog();
                // The amounts come from the cached request under the dialog's key, and the reward
                // is then checked against the distance formula, so the expected total does not
                // rest on the dialog's own text.
                int reward = LocalCacheManager.Load(ResultDialogManager.RequestKey).Reward;
                int landmark = LocalCacheManager.Load(ResultDialogManager.RequestKey).LandmarkBonus;
                Assert.Equal(GameLogic.DistanceToReward(distance), reward);
                Assert.Equal(NumberText.Points(GameServices.Of(run.Host).Play.Word(ResultDialogManager.RewardTextFormatId), reward + landmark), dialog.rewardText!.Value);
                Assert.False(dialog.showAdButton!.Interactable, "no video is available");
                // With 1040 points at the result, a reward of 30 and a landmark bonus of 5, every
                // later check expects 1075, however many presses follow.
                expectedPoints = before + reward + landmark;

                foreach (var press in presses)
                {
                    int pointsBefore = run.Points.OwnPoint;
                    switch (press)
                    {
                        case "take": run.TapOn(MainSceneRun.TakeButton(dialog)); break;
                        case "video": run.TapOn(dialog.showAdButton); break;
                        // Called directly because the video button is not interactable here, so a
                        // tap cannot reach this path.
                        case "yes": dialog.OnYes(); break;
                        default: run.Host.Back(); run.Host.Step(); break;
                    }
                    run.Host.Step(3);
                    if (press == "video")
                    {
                        Assert.Equal(pointsBefore, run.Points.OwnPoint);
                        Assert.Equal(0, run.Data.jumpCount);
                    }
                    else if (ReferenceEquals(run.ManagerOrNull, first))
                    {
                        // Checked after each press while the first scene is still there. The
                        // expected value stays the same from press to press, so a second credit
                        // fails at the press that caused it. Once the scene is gone, the checks
                        // after the loop take over.
                        Assert.Equal(expectedPoints, run.Points.OwnPoint);
                        Assert.Equal(1, run.Data.jumpCount);
                    }
                }

                run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 5);
                Assert.DoesNotContain(nameof(GameScenes.ResultDialog), run.Host.Scenes.Loaded.Select(s => s.Name));
                // A Back press meant for the result dialog must not open the exit question as
                // well.
                Assert.DoesNotContain(nameof(GameScenes.ApplicationExitConfirmDialog), run.Host.Scenes.Loaded.Select(s => s.Name));
                Assert.Equal(expectedPoints, run.Points.OwnPoint);
                Assert.Equal(1, run.Data.jumpCount);
                // Gives a late credit one more second to show itself after the reload.
                run.Host.StepSeconds(1);
                Assert.Equal(expectedPoints, run.Points.OwnPoint);

                // The back key still asks whether to quit: a press while the dialog closed did not use it up.
                Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending);
                run.Host.Back();
                run.Until(() => run.Host.FindFirst<ApplicationExitConfirmDialogManager>() != null, "the exit question", 3);
                run.Host.StepSeconds(0.5);
                run.Host.Back();
                // Waits for the showing flag as well as the dialog object, so that the next tap
                // meets a scene with no dialog over it.
                run.Until(() => run.Host.FindFirst<ApplicationExitConfirmDialogManager>() == null && !DialogManager.isShowing, "the exit question to close", 3);

                // the next throw of the run starts fast
                run.TapScene();
                Assert.Equal(GameState.JumpStandby, run.State);
            }

            // a new start on the same folder resumes from what the reload saved
            using var again = new MainSceneRun(folder: folder);
            again.UntilWaiting();
            Assert.Equal(expectedPoints, again.Points.OwnPoint);
            Assert.Equal(1, again.Data.jumpCount);
            // The only flight on this folder is also its record, and the comparison is exact, so
            // the saved distance must come back unchanged.
            Assert.Equal(distance, again.Data.maxFlyingDistance);
            // No levels are passed to this run, so these come from the save too.
            Assert.Equal(new[] { 2, 1, 1, 1 }, again.Upgrades.Select(u => u.Level));
        }
        finally
        {
            // Both runs are scoped inside the try and are disposed before this, so nothing of
            // theirs still uses the folder when it is deleted, even after a failed assertion.
            MainSceneRun.DeleteFolder(folder);
        }
    }

    /// <summary>
    /// The flag says whether the dialog was already open when the interruption came, since the
    /// credit must not depend on the player having tapped for it.
    /// </summary>
    [Theory]
    [InlineData(false, "quit")]
    [InlineData(true, "quit")]
    [InlineData(false, "background")]
    [InlineData(true, "background")]
    [InlineData(true, "background twice")]
    public void A_finished_flight_is_credited_once_when_the_game_quits_or_goes_to_the_background_at_the_result(bool dialogOpen, string how)
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            int expectedPoints;
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, prepare: d => d.point = StartPoints))
            {
                run.UntilWaiting();
                run.ThrowToResult();
                run.Host.StepSeconds(1);
                int before = run.Points.OwnPoint;
                if (dialogOpen) run.OpenResultDialog();
                // A short flight of a level-2 rod passes no landmark: its points are the distance's alone.
                int reward = GameLogic.DistanceToReward(run.Manager.worldManager!.FlyingDistance);
                // Backs up the assumption of a reward without landmark bonus, in the rows where an
                // open dialog has left a request to read.
                if (dialogOpen) Assert.Equal(0, LocalCacheManager.Load(ResultDialogManager.RequestKey).LandmarkBonus);
                expectedPoints = before + reward;

                if (how == "quit")
                {
                    run.Host.Shutdown();   // closing the window: pause, then the teardown that saves
                }
                else
                {
                    int times = how == "background twice" ? 2 : 1;
                    for (int i = 0; i < times; i++)
                    {
                        run.Host.SetPaused(true);
                        // Read straight after the pause with no frame stepped, so the credit must
                        // be made within the pause itself. On a second round the total is
                        // unchanged.
                        Assert.Equal(expectedPoints, run.Points.OwnPoint);
                        Assert.Equal(1, run.Data.jumpCount);
                        run.Host.SetPaused(false);
                        run.Host.StepSeconds(1);
                    }
                    // Back in the game the dialog still takes its answer, and nothing is added a second time.
                    var dialog = run.Dialog ?? run.OpenResultDialog();
                    run.TapOn(MainSceneRun.TakeButton(dialog));
                    run.Host.Step(3);
                    Assert.Equal(expectedPoints, run.Points.OwnPoint);
                    Assert.Equal(1, run.Data.jumpCount);
                    // Taken three frames after the press, so the old scene must still be up at
                    // this point for the wait below to notice the new one.
                    var first = run.Manager;
                    run.Until(() => run.ManagerOrNull is { State: GameState.Waiting } m && !ReferenceEquals(m, first), "the main scene again", 5);
                    Assert.Equal(expectedPoints, run.Points.OwnPoint);
                    Assert.Equal(1, run.Data.jumpCount);
                }
            }

            using var again = new MainSceneRun(folder: folder);
            again.UntilWaiting();
            Assert.Equal(expectedPoints, again.Points.OwnPoint);
            Assert.Equal(1, again.Data.jumpCount);
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Theory]
    [InlineData(2, 0.2f)] // ends in the first area
    [InlineData(2, 0.5f)] // the second
    [InlineData(100, 0.5f)] // the last
    public void The_film_scrolls_to_where_the_flight_ended_then_the_distance_counts_up(int rod, float phase)
    {
        using var run = new MainSceneRun(levels: new[] { rod, 1, 1, 1 });
        run.UntilWaiting();
        run.ThrowToResult(phase);
        var world = run.Manager.worldManager!;
        float d = world.FlyingDistance;
        int k = world.AreaIndex;
        var areas = SpreadsheetDataManager.Instance.GetBaseDataList<AreaData>(Const.AreaDataSheet);
        int n = areas.Count;
        Assert.True(d < areas[^1].endDistance, "the flight stays on the table");
        Assert.InRange(k, 0, n - 1);
        // An area includes its start but not its end: with ends at 100 and 300, a distance of
        // exactly 100 lies in area 1.
        Assert.True(d >= (k == 0 ? 0f : areas[k - 1].endDistance) && d < areas[k].endDistance, $"{d} lies in area {k}");

        var dialog = run.OpenResultDialog();
        // Long enough for both the scroll and the count to finish, as only their final values are
        // compared.
        run.Host.StepSeconds(2.5);
        float lo = k == 0 ? 0f : areas[k - 1].endDistance;
        float hi = areas[k].endDistance;
        // in the last area the film stops at the middle of its picture
        float p = k == n - 1 ? Math.Min(d, (areas[n - 2].endDistance + hi) * 0.5f) : d;
        // Each area fills one picture of the film. With a size of 200 and an area 1 from 100 to
        // 300, a flight of 150 gives 200 + 200 * 0.25 = 250, and the pivot stands at -250. The cap
        // for the last area reads the one before it, so the table needs at least two.
        float x = dialog.filmSize * k + dialog.filmSize * Math.Clamp((p - lo) / (hi - lo), 0f, 1f);
        Assert.Equal(-x, dialog.filmPivot!.AnchoredPosition.X, 1);
        // Follows from the cap: three areas of size 200 allow at most 500, half of the last
        // picture.
        Assert.True(x <= dialog.filmSize * (n - 0.5f) + 0.01f);
        Assert.Equal(d.ToString("#,0.0", CultureInfo.InvariantCulture) + " m", dialog.flyDistanceText!.Value);
    }
}
