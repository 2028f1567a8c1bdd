/*
 * Drives the dialog queue, the back-key actions and the dialog scenes of a started game. Requests
 * go to DialogManager, which lets one dialog hold the place while the others wait; OnHide plays
 * the close animation, and a frame later the closed callback runs and the place is freed. Dialogs
 * also register a back action, so several tests check BackButtonManager's count beside the queue.
 * Scenes load and close over several frames, so the tests step the host until a condition holds
 * instead of checking at once.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Game.Framework;
using static Zefrin.Game.Tests.Framework.GameFixture;

namespace Zefrin.Game.Tests.Framework;

public class DialogTests
{
    /// <summary>
    /// Null while no sample dialog is loaded, which is how the tests wait for one to open or go
    /// away.
    /// </summary>
    private static SampleDialogManager? Open(HeadlessHost host) => host.FindFirst<SampleDialogManager>();

    [Fact]
    public void The_queue_opens_the_second_dialog_one_frame_after_the_first_has_closed()
    {
        var host = Start();
        var order = new List<string>();
        SampleDialogManager.ShowDialog(() => order.Add("A closed"));
        SampleDialogManager.ShowDialog(() => order.Add("B closed"));
        // Both requests were made before any frame passed; the queue already counts as showing
        // although no dialog scene has been waited for yet.
        Assert.True(DialogManager.isShowing);
        Assert.True(DialogManager.ExistsDialog);
        Until(host, () => Open(host) != null, what: "dialog A");
        var a = Open(host)!;
        // B uses the same scene as A, so a single loaded ResultDialog shows that B is still
        // waiting.
        Assert.Single(host.Scenes.Loaded, s => s.Name == "ResultDialog");

        // -1 means the animation has not finished; Start has already stepped the host, so a real
        // frame number is above zero.
        long hidedFrame = -1;
        a.dialogAnimator!.HideFinished += () => hidedFrame = host.Time.FrameCount;
        a.OnHide();
        Until(host, () => hidedFrame > 0, what: "A's close animation");
        // The callback must not run in the frame in which the animation ends, only in the next
        // one.
        Assert.Empty(order);
        host.Step();
        Assert.Equal(new[] { "A closed" }, order);
        Assert.Equal(hidedFrame + 1, host.Time.FrameCount);
        Assert.False(DialogManager.ExistsDialog);
        // A and B have the same type, so only a different reference proves that the second dialog
        // has opened.
        Until(host, () => Open(host) is { } b && !ReferenceEquals(b, a), what: "dialog B");
        Open(host)!.OnHide();
        Until(host, () => order.Count == 2);
        Assert.False(DialogManager.isShowing);
    }

    [Fact]
    public void ShowDialogFastest_jumps_the_queue()
    {
        Start();
        var opened = new List<string>();
        // Here the action is what opens the dialog, not what follows its closing. Four actions run
        // with only three hides, so the first needs no hide and each hide starts the next.
        DialogManager.ShowDialog(() => opened.Add("on screen"));
        DialogManager.ShowDialog(() => opened.Add("first waiting"));
        DialogManager.ShowDialog(() => opened.Add("second waiting"));
        // Goes ahead of both waiting requests but does not replace the dialog already on screen.
        DialogManager.ShowDialogFastest(() => opened.Add("fastest"));
        DialogManager.HideDialog();
        DialogManager.HideDialog();
        DialogManager.HideDialog();
        Assert.Equal(new[] { "on screen", "fastest", "first waiting", "second waiting" }, opened);
        Assert.True(DialogManager.isShowing);
        DialogManager.HideDialog();
        Assert.False(DialogManager.isShowing);
        // One hide more than there were dialogs has to be harmless and leave the queue idle.
        DialogManager.HideDialog();
        Assert.False(DialogManager.isShowing);
    }

    [Fact]
    public void Escape_on_an_empty_stack_shows_the_exit_confirmation_and_escape_again_closes_it()
    {
        var host = Start();
        host.Back();
        Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() != null, what: "the exit confirmation");
        Assert.True(Transitions.Exists(GameScenes.ApplicationExitConfirmDialog));
        host.Back();
        // The second press comes before any frame has passed, so it meets a confirmation that is
        // still closing. It must neither quit nor ask again.
        host.Back();
        Until(host, () => !Transitions.Exists(GameScenes.ApplicationExitConfirmDialog), what: "the confirmation to close");
        Assert.False(DialogManager.isShowing);
        Assert.Equal(0, BackButtonManager.Instance!.Count);
        Assert.False(host.QuitRequested);
        // Thirty more frames give a wrongly queued second confirmation time to appear.
        host.Step(30);
        Assert.Null(host.FindFirst<ApplicationExitConfirmDialogManager>());
    }

    [Fact]
    public void The_exit_button_quits()
    {
        var host = Start();
        ApplicationExitConfirmDialogManager.ShowDialog();
        // Asking again before the first has opened must not load a second confirmation scene.
        ApplicationExitConfirmDialogManager.ShowDialog();
        Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() != null);
        Assert.Single(host.Scenes.Loaded, s => s.Name == "ApplicationExitConfirmDialog");
        host.FindFirst<ApplicationExitConfirmDialogManager>()!.OnExit();
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void On_hide_pressed_twice_closes_once_and_the_back_key_then_acts_on_the_screen_below()
    {
        var host = Start();
        int closed = 0, below = 0;
        BackButtonManager.Instance!.SetAction(() => below++);
        SampleDialogManager.ShowDialog(() => closed++);
        Until(host, () => Open(host) != null);
        var dialog = Open(host)!;
        // One action belongs to the screen below and one to the dialog, which adds its own when it
        // opens.
        Assert.Equal(2, BackButtonManager.Instance.Count);
        dialog.OnHide();
        dialog.OnHide();
        // The first OnHide removes the dialog's action at once, before the animation ends. The
        // second must not remove the action of the screen below, or the count would be 0.
        Assert.Equal(1, BackButtonManager.Instance.Count);
        host.Back();
        host.Step();
        Assert.Equal(1, below);
        Until(host, () => closed > 0);
        // Leaves time for a second closed callback, which the repeated OnHide must not cause.
        host.Step(30);
        Assert.Equal(1, closed);
    }

    [Fact]
    public void A_destroyed_dialogs_back_action_never_swallows_the_next_escape()
    {
        var host = Start();
        SampleDialogManager.ShowDialog(ActionExtensions.EmptyAction);
        Until(host, () => Open(host) != null);
        // The main scene changes under the open dialog (a restart from the pause dialog).
        DialogManager.ResetAll();
        Transitions.LoadScene(GameScenes.Main);
        Until(host, () => Open(host) == null && !Transitions.IsChanging);
        // OnHide was not called on this dialog, so its back action has to go when the scene does.
        // Left behind, it would take the next back key and no confirmation would open.
        Assert.Equal(0, BackButtonManager.Instance!.Count);
        host.Back();
        Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() != null, what: "the exit confirmation");
    }

    [Fact]
    public void An_exit_question_dropped_by_reset_all_is_asked_again_by_the_next_back_key()
    {
        var host = Start();
        SampleDialogManager.ShowDialog(ActionExtensions.EmptyAction);
        Until(host, () => Open(host) != null);
        ApplicationExitConfirmDialogManager.ShowDialog();   // waits behind the open dialog
        Assert.True(ApplicationExitConfirmDialogManager.IsOpenOrPending);
        DialogManager.ResetAll();
        // Dropping the queue must clear the pending state too; if it stayed true, the question
        // would look already asked and the next back key would show nothing.
        Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending);
        Transitions.LoadScene(GameScenes.Main);
        Until(host, () => Open(host) == null && !Transitions.IsChanging);
        host.Back();
        Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() != null, what: "the exit confirmation");
    }

    [Fact]
    public void A_stale_slot_after_reset_all_cannot_free_another_dialogs_place()
    {
        var host = Start();
        ApplicationExitConfirmDialogManager.ShowDialog();
        Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() != null);
        var exit = host.FindFirst<ApplicationExitConfirmDialogManager>()!;
        // Takes the queue's place away from the confirmation while its scene stays on screen, so
        // it now holds an outdated slot.
        DialogManager.ResetAll();
        SampleDialogManager.ShowDialog(ActionExtensions.EmptyAction);
        var holder = DialogManager.CurrentSlot;
        Assert.NotNull(holder);
        exit.OnHide();
        Until(host, () => host.FindFirst<ApplicationExitConfirmDialogManager>() == null, what: "the confirmation to close");
        Assert.True(DialogManager.isShowing);
        // The late close must give back only its own slot: the sample dialog that took the place
        // afterwards still holds it.
        Assert.Same(holder, DialogManager.CurrentSlot);
        // Hiding with a slot that does not hold the place reports false and frees nothing.
        Assert.False(DialogManager.HideDialog(new DialogSlot(-1)));
    }

    [Fact]
    public void Back_actions_receive_who_closed_them_and_failures_are_swallowed()
    {
        var host = Start();
        var back = BackButtonManager.Instance!;
        var seen = new List<bool>();
        back.SetAction(seen.Add);
        // Registered last, so the back key runs it first; its exception has to end up in the log
        // and not in the test.
        back.SetAction(_ => throw new InvalidOperationException("boom"));
        host.Back();
        host.Step();
        Assert.True(host.Log.Contains("Back action failed"));
        // The failed action is already off the stack, so this reaches the recorder and passes
        // false, meaning closed by code. The back key passes true.
        back.PopAction();
        Assert.Equal(new[] { false }, seen);
        // The stack is empty now; popping or destroying once more must do nothing.
        back.PopAction();
        back.DestroyOneAction();
        back.SetAction(seen.Add);
        // While disabled, the back key runs nothing but keeps the action, which then runs after
        // SetEnable.
        back.SetDisable();
        host.Back();
        host.Step();
        Assert.Equal(new[] { false }, seen);
        back.SetEnable();
        host.Back();
        host.Step();
        Assert.Equal(new[] { false, true }, seen);
    }

    [Fact]
    public void The_messaging_dialog_stays_out_of_the_queue_and_closes_at_once_in_the_background()
    {
        var host = Start();
        Zefrin.Game.Data.Const.UseLinks(Tests.Play.TestLinks.Configured);
        LineDialogManager.ShowDialog();
        Until(host, () => host.FindFirst<LineDialogManager>() != null);
        // The dialog is on screen, yet the queue is idle, because it is opened outside
        // DialogManager.
        Assert.False(DialogManager.isShowing);
        var line = host.FindFirst<LineDialogManager>()!;
        line.OnOpenLine();
        Assert.Equal(new[] { "https://chat.zefrin.test/zefrin" }, ((Zefrin.Engine.Platform.HeadlessPlatform)host.Platform).OpenedUrls);
        // Pausing and resuming stands for a trip to the background; the dialog must unload without
        // any call to OnHide.
        host.SetPaused(true);
        host.SetPaused(false);
        Until(host, () => !Transitions.Exists(GameScenes.LineDialog), what: "the dialog to unload");
        Assert.Equal(0, BackButtonManager.Instance!.Count);
    }
}

/// <summary>
/// Follows one save-failed dialog from queue to close: the opened callback runs once it shows, the
/// mail button opens a mail address and leaves one JSON file in the inquiry folder, and the closed
/// callback runs once.
/// </summary>
public class SaveFailedDialogTests
{
    [Fact]
    public void The_save_failed_dialog_queues_opens_the_mail_and_releases_its_decision_once()
    {
        var host = GameFixture.Start();
        Zefrin.Game.Data.Const.UseLinks(Tests.Play.TestLinks.Configured);
        int opened = 0, closed = 0;
        var dialogHost = new SaveFailedDialogHost(host);
        // Start must already have given the data runtime a host of this type; the test queues
        // through an instance of its own.
        Assert.Same(typeof(SaveFailedDialogHost), Zefrin.Game.Data.DataRuntime.For(host).SaveFailed.Host.GetType());
        dialogHost.Queue(() => opened++, () => closed++);
        GameFixture.Until(host, () => host.FindFirst<SaveFailedDialogScreen>() != null, what: "the save-failed dialog");
        Assert.Equal(1, opened);
        var screen = host.FindFirst<SaveFailedDialogScreen>()!;
        Assert.True(screen.mailButton!.GameObject.ActiveSelf);
        screen.OnOpenMailer();
        var platform = (Zefrin.Engine.Platform.HeadlessPlatform)host.Platform;
        Assert.Single(platform.OpenedUrls, u => u.StartsWith("mailto:support@zefrin.test?subject=", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(Path.Combine(Zefrin.Game.Data.DataRuntime.For(host).DataFolder, Zefrin.Game.Data.InquiryFolder.FolderName), "*.json"));
        screen.OnHide();
        GameFixture.Until(host, () => host.FindFirst<SaveFailedDialogScreen>() == null && !GameFixture.Transitions.Exists(GameScenes.SaveFailedDialog));
        // Further frames would reveal a closed callback that runs twice.
        host.Step(5);
        Assert.Equal(1, closed);
        Assert.False(DialogManager.isShowing);
    }
}
