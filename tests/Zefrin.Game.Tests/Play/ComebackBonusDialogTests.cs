/*
 * Starts the main scene with a saved time away and lets its start-up chain open the comeback bonus
 * dialog, then checks what is offered, paid and saved. Run prepares the save data, Opened waits
 * until the dialog can be used, and Press performs one way of answering it. The dialog object and
 * its scene are watched separately, because the scene may stay loaded for a while after the game
 * has returned to waiting. Tests that reopen a save share one folder between two runs and delete
 * it at the end.
 */
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.Play;

/// <summary>The comeback bonus offered by the real main scene's start-up chain for time spent away.</summary>
public class ComebackBonusDialogTests
{
    private const int StartPoints = 1000;
    /// <summary>
    /// In seconds, so one hour.
    /// </summary>
    private const float TimeAway = 3600f;

    /// <summary>
    /// The ship level is the last of the four levels and the one the bonus formula takes here.
    /// Unless a provider is passed, no reward video is available, which leaves the video button
    /// without effect.
    /// </summary>
    private static MainSceneRun Run(int shipLevel = 3, string? folder = null, Game.Services.IRewardVideoProvider? videos = null) =>
        new(levels: new[] { 2, 1, 1, shipLevel }, folder: folder, prepare: d =>
        {
            d.point = StartPoints;
            d.comebackBonusTimeDiff = TimeAway;
        }, rewardVideos: videos ?? new Services.ScriptedRewardVideos { Available = false });

    private static ComebackBonusConfirmDialogManager? Dialog(MainSceneRun run) => run.Host.FindFirst<ComebackBonusConfirmDialogManager>();

    /// <summary>
    /// Waits up to five seconds for the dialog and then another half second before checking the
    /// state, so that callers tap a dialog that has had time to open.
    /// </summary>
    private static ComebackBonusConfirmDialogManager Opened(MainSceneRun run)
    {
        run.Until(() => Dialog(run) != null, "the comeback bonus dialog", 5);
        run.Host.StepSeconds(0.5);
        Assert.Equal(GameState.Dialog, run.State);
        return Dialog(run)!;
    }

    private static bool Loaded(MainSceneRun run) => run.Host.Scenes.IsLoaded(nameof(GameScenes.ComebackBonusConfirmDialog));

    private static Button CollectButton(ComebackBonusConfirmDialogManager dialog)
    {
        var buttons = new List<Button>();
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == "Collect");
    }

    /// <summary>
    /// Any word other than "collect" and "video" means the back key. The two extra frames are fewer
    /// than the closing takes to be waited for, so a following press can reach a dialog that is
    /// still on its way out.
    /// </summary>
    private static void Press(MainSceneRun run, ComebackBonusConfirmDialogManager dialog, string press)
    {
        switch (press)
        {
            case "collect": run.TapOn(CollectButton(dialog)); break;
            case "video": run.TapOn(dialog.yesButton!); break;
            default: run.Host.Back(); run.Host.Step(); break;
        }
        run.Host.Step(2);
    }

    /// <summary>
    /// Each string in a row is one press, made in order on the same dialog. The rows with two
    /// closing presses check that the second one does not pay again.
    /// </summary>
    [Theory]
    [InlineData("collect")]
    [InlineData("back")]
    [InlineData("video", "collect")]
    [InlineData("collect", "collect")]
    [InlineData("collect", "back")]
    [InlineData("back", "collect")]
    public void The_plain_bonus_is_paid_once_and_the_time_away_starts_again(params string[] presses)
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            int bonus = GameLogic.ComebackBonus(TimeAway, 3);
            // With a bonus of zero, being paid once, twice or not at all would look the same, so
            // the amount must be clearly above it.
            Assert.True(bonus > 100);
            // The run is disposed at the end of this block, before the same folder is opened again
            // below.
            using (var run = Run(folder: folder))
            {
                var dialog = Opened(run);
                Assert.Equal(bonus, dialog.Bonus);
                Assert.Equal(NumberText.Points(GameServices.Of(run.Host).Play.Word(ComebackBonusConfirmDialogManager.BonusTextFormatId), bonus), dialog.bonusText!.Value);
                Assert.False(dialog.yesButton!.Interactable, "no video is available");
                Assert.Contains("1", dialog.timeDiffText!.Value); // one hour away

                foreach (var press in presses)
                {
                    bool video = press == "video";
                    Press(run, dialog, press);
                    if (video)
                    {
                        Assert.Equal(StartPoints, run.Points.OwnPoint);
                        Assert.True(Loaded(run), "the unresponsive video button keeps the dialog open");
                    }
                }
                run.UntilState(GameState.Waiting, 2);
                run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
                Assert.Equal(StartPoints + bonus, run.Points.OwnPoint);
                Assert.Equal(0f, run.Data.comebackBonusTimeDiff);
                Assert.False(DialogManager.isShowing);
                // Checked again a second later, so a payment that arrives late would also be
                // caught.
                run.Host.StepSeconds(1);
                Assert.Equal(StartPoints + bonus, run.Points.OwnPoint);
            }

            // the payment was saved with the reset time away
            using var again = new MainSceneRun(folder: folder);
            again.UntilWaiting();
            Assert.Equal(StartPoints + bonus, again.Points.OwnPoint);
            Assert.Equal(0f, again.Data.comebackBonusTimeDiff);
            Assert.Null(Dialog(again));
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void Going_to_the_background_closes_it_unpaid_and_it_is_offered_again_on_return()
    {
        using var run = Run();
        var first = Opened(run);
        // Unlike the back key, which pays the plain bonus, the pause closes the dialog without
        // paying and leaves the stored time as it was or longer.
        run.Host.SetPaused(true);
        run.Host.Step();
        Assert.Equal(GameState.Waiting, run.State);
        Assert.False(DialogManager.isShowing);
        run.Until(() => !Loaded(run), "the dialog scene to unload", 1);
        Assert.Equal(StartPoints, run.Points.OwnPoint);
        Assert.True(run.Data.comebackBonusTimeDiff >= TimeAway, "the time away keeps accumulating");

        // Thirty minutes are 1800 seconds, so the second offer is worked out for 3600 + 1800 =
        // 5400 seconds. The clock has to move before the resume, which is when the time is
        // counted.
        run.Host.Wall.Advance(TimeSpan.FromMinutes(30));
        run.Host.SetPaused(false);
        var again = Opened(run);
        Assert.NotSame(first, again);
        // One point of difference is accepted, because the run itself may add a little time. The
        // payment below is therefore compared with the bonus the dialog shows and not with the
        // formula.
        Assert.Equal(GameLogic.ComebackBonus(TimeAway + 1800f, 3), again.Bonus, 1f);
        run.TapOn(CollectButton(again));
        run.UntilState(GameState.Waiting, 2);
        Assert.Equal(StartPoints + again.Bonus, run.Points.OwnPoint);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(10)]
    public void The_amounts_follow_the_ship_level_and_the_offered_rate(int shipLevel)
    {
        using var run = Run(shipLevel);
        var dialog = Opened(run);
        int bonus = GameLogic.ComebackBonus(TimeAway, shipLevel);
        // The rate is not computed here but read from the cache once the dialog has opened. A
        // bonus of 500 at a rate of 3 would have to be shown as 1500 on the video offer.
        int rate = Zefrin.Game.Data.LocalCacheManager.Load(ComebackBonusConfirmDialogManager.RequestKey).Magnification;
        Assert.InRange(rate, 2, 8);
        Assert.Equal(bonus, dialog.Bonus);
        Assert.Equal(NumberText.Points(GameServices.Of(run.Host).Play.Word(ComebackBonusConfirmDialogManager.AdBonusTextFormatId), bonus * rate), dialog.adBonusText!.Value);
        Assert.Equal(NumberText.Points(GameServices.Of(run.Host).Play.Word(ComebackBonusConfirmDialogManager.MagnificationTextFormatId), rate), dialog.magnificationText!.Value);
    }
}
