/*
 * Runs one dialog at a time through the same sequence: another request occupies the dialog place,
 * the tested dialog queues behind it, the place is released, and the dialog is then closed in one
 * particular way. Calls tallies the callbacks handed over by Open, and its Summary is compared
 * with the expected text of the row. Open and Find pick the dialog by the same key and must stay
 * in step, since both treat an unknown key as the review dialog.
 */
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// The main scene's four small dialogs opened straight through the queue: each waits for the dialog place, and each
/// way of closing it calls exactly one of its callbacks exactly once.
/// </summary>
public class BonusDialogQueueTests
{
    private sealed class Calls
    {
        public readonly Dictionary<string, int> counts = new();
        /// <summary>
        /// The returned action adds one to its name's tally, starting from zero when the name is
        /// new, so a callback fired twice shows as 2 and is not hidden.
        /// </summary>
        public Action Count(string name) => () => counts[name] = counts.GetValueOrDefault(name) + 1;
        /// <summary>
        /// Sorted by name so the text does not depend on call order: a restart followed by a
        /// callback reads "callback=1,restart=1". With no calls it is the empty string.
        /// </summary>
        public string Summary => string.Join(",", counts.Where(c => c.Value > 0).OrderBy(c => c.Key).Select(c => $"{c.Key}={c.Value}"));
    }

    private static void Open(string dialog, Calls calls)
    {
        switch (dialog)
        {
            case "daily": DailyBonusDialogManager.ShowDialog(calls.Count("callback"), calls.Count("immediate")); break;
            case "comeback": ComebackBonusConfirmDialogManager.ShowDialog(2, 3, calls.Count("yes"), calls.Count("no"), calls.Count("immediate")); break;
            case "pause": PauseDialogManager.ShowDialog(calls.Count("restart"), calls.Count("callback")); break;
            default: ReviewRequestDialogManager.ShowDialog(calls.Count("callback")); break;
        }
    }

    /// <summary>
    /// Null means that no such dialog exists yet, which is how the test sees that the request is
    /// still waiting.
    /// </summary>
    private static DialogManagerParent? Find(MainSceneRun run, string dialog) => dialog switch
    {
        "daily" => run.Host.FindFirst<DailyBonusDialogManager>(),
        "comeback" => run.Host.FindFirst<ComebackBonusConfirmDialogManager>(),
        "pause" => run.Host.FindFirst<PauseDialogManager>(),
        _ => run.Host.FindFirst<ReviewRequestDialogManager>(),
    };

    private static Button Named(Component dialog, string name)
    {
        var buttons = new List<Button>();
        // Inactive buttons are searched too, so a button that is currently hidden is still found.
        // Single then throws if the name is missing or occurs twice.
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == name);
    }

    [Theory]
    [InlineData("daily", "back", "callback=1")]
    [InlineData("daily", "background", "immediate=1")]
    [InlineData("comeback", "Collect", "no=1")]
    [InlineData("comeback", "back", "no=1")]
    [InlineData("comeback", "Video", "")] // no video is available: the button does nothing, the back key then takes the plain bonus
    [InlineData("comeback", "background", "immediate=1")]
    [InlineData("pause", "Resume", "callback=1")]
    [InlineData("pause", "back", "callback=1")]
    [InlineData("pause", "Restart", "restart=1")]
    [InlineData("review", "Yes", "callback=1")]
    [InlineData("review", "No", "callback=1")]
    [InlineData("review", "back", "callback=1")]
    public void It_waits_for_the_dialog_place_and_one_way_out_calls_one_callback_once(string dialog, string press, string expected)
    {
        // With no time away the start-up chain has no comeback bonus of its own to offer, so the
        // dialog found later is the one opened by this test.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f,
            rewardVideos: new Services.ScriptedRewardVideos { Available = false });
        run.UntilWaiting();
        DialogSlot? held = null;
        // This request takes the dialog place and keeps its slot; nothing else can open until that
        // slot is given back through HideDialog.
        DialogManager.ShowDialog(s => held = s);
        var calls = new Calls();
        Open(dialog, calls);
        run.Host.StepSeconds(0.5);
        Assert.Null(Find(run, dialog));
        Assert.True(DialogManager.ExistsDialog);

        DialogManager.HideDialog(held);
        run.Until(() => Find(run, dialog) != null, dialog + " to open", 2);
        run.Host.StepSeconds(0.5);
        var manager = Find(run, dialog)!;
        // ExistsDialog was true while the request waited and is false now that its dialog is open,
        // so it cannot be used to ask whether a dialog is on screen.
        Assert.False(DialogManager.ExistsDialog);

        // The first round closes the dialog and the later two must add nothing to the tally. For
        // the video button all three rounds must leave it open.
        for (int i = 0; i < 3; i++) // the same way out, pressed again while the dialog closes
        {
            switch (press)
            {
                case "back": run.Host.Back(); run.Host.Step(); break;
                // A frame runs between pausing and resuming so that the game gets to react to the
                // pause.
                case "background": run.Host.SetPaused(true); run.Host.Step(); run.Host.SetPaused(false); break;
                // The dialog may already be destroyed in a later round, and then there is no
                // button left to look up.
                default: if (!manager.IsDestroyed) run.TapOn(Named(manager, press)); break;
            }
            run.Host.Step();
        }
        run.Host.StepSeconds(1.5);
        // Three presses without a video must leave the tally empty and the dialog alive. The back
        // key then closes it, so the expectation changes from the empty text to "no=1" for the
        // common check below.
        if (press == "Video")
        {
            Assert.Equal("", calls.Summary);
            Assert.False(manager.IsDestroyed);
            run.Host.Back();
            run.Host.StepSeconds(1);
            expected = "no=1";
        }
        // Restart is judged by its tally alone; the checks that the dialog has gone apply to the
        // other ways out.
        if (press != "Restart")
        {
            Assert.True(manager.IsDestroyed, "the dialog has gone");
            Assert.False(DialogManager.isShowing);
        }
        Assert.Equal(expected, calls.Summary);
        Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending, "no press fell through to the exit question");
    }
}
