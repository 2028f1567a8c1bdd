/*
 * Plays the share dialog on the real main scene and checks what it shows, copies, opens and calls
 * back. Most tests go through OpenThroughQueue, which makes the dialog wait behind another one
 * first, then tap buttons found by object name and read the clipboard, the recorded links and the
 * scene. The test at the result takes the player's own way instead: throw, share button, dialog,
 * then back to the result. ComposerUrl is tested alone, without a scene.
 */
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Services;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Services;

/// <summary>The share dialog on the real main scene: opened through the queue, its two ways to pass the message on, one callback per dialog.</summary>
public class ShareDialogTests
{
    /// <summary>
    /// Null while there is no share dialog, which lets a test both prove that it has not opened yet
    /// and wait until it has.
    /// </summary>
    private static ShareDialogManager? Dialog(MainSceneRun run) => run.Host.FindFirst<ShareDialogManager>();

    private static Button Named(Component dialog, string name)
    {
        var buttons = new List<Button>();
        // Inactive buttons are included because Post stays in the dialog, switched off, when no
        // links are configured.
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        // Single throws when the name is missing or used twice, so a renamed button fails here and
        // not at a later tap.
        return buttons.Single(b => b.GameObject.Name == name);
    }

    private static ShareDialogManager OpenThroughQueue(MainSceneRun run, Action callback)
    {
        DialogSlot? held = null;
        // Keeping the slot handed to this callback occupies the dialog place, so the share request
        // that follows has to queue.
        DialogManager.ShowDialog(s => held = s);
        ShareDialogManager.ShowDialog(callback);
        run.Host.StepSeconds(0.5);
        // Half a second has passed with the place taken; a dialog that ignored the queue would be
        // there by now.
        Assert.Null(Dialog(run));
        // Giving the slot back lets the waiting share dialog open, which may take up to 2 seconds.
        DialogManager.HideDialog(held);
        run.Until(() => Dialog(run) != null, "the share dialog", 2);
        // The dialog can be found as soon as it exists; this extra half second passes before a
        // caller taps or measures it.
        run.Host.StepSeconds(0.5);
        return Dialog(run)!;
    }

    [Theory]
    [InlineData("Close", 1)]
    [InlineData("Close", 3)] // pressed again while the dialog closes
    [InlineData("back", 1)]
    [InlineData("back", 3)]
    public void It_waits_for_the_dialog_place_and_closing_calls_back_once(string press, int times)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f);
        run.UntilWaiting();
        int calls = 0;
        var dialog = OpenThroughQueue(run, () => calls++);
        Assert.Equal("ShareDialog", dialog.GameObject.Name);

        for (int i = 0; i < times; i++)
        {
            // A tap needs a living button, so it is left out once the dialog is gone. Back is sent
            // every time, because a late press might otherwise reach the scene and raise the exit
            // question.
            if (press == "back") { run.Host.Back(); run.Host.Step(); }
            else if (!dialog.IsDestroyed) run.TapOn(Named(dialog, press));
            run.Host.Step();
        }
        // Lets the closing run to its end before checking that the object, its scene and the
        // dialog place are all released.
        run.Host.StepSeconds(1.5);
        Assert.True(dialog.IsDestroyed);
        Assert.False(run.Host.Scenes.IsLoaded(nameof(GameScenes.ShareDialog)));
        Assert.False(DialogManager.isShowing);
        // Three presses still give one call: the repeats during closing must not run the callback
        // again.
        Assert.Equal(1, calls);
        Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending, "no press fell through to the exit question");
    }

    [Fact]
    public void Copy_puts_the_message_on_the_clipboard_and_post_opens_the_composer_with_it_encoded()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f, links: TestLinks.Configured);
        run.UntilWaiting();
        var dialog = OpenThroughQueue(run, () => { });
        string message = dialog.Message;
        Assert.StartsWith(run.Host.FindFirst<LanguageManager>()!.GetWordUI(ShareDialogManager.ShareTextId), message, StringComparison.Ordinal);
        Assert.Contains("Android: https://play.google.com/store/apps/details?id=test.zefrin.fishing", message, StringComparison.Ordinal);
        Assert.Equal(message, dialog.messageText!.Value);
        // The notice has to start hidden, or seeing it after the tap would prove nothing.
        Assert.False(dialog.copiedNotice!.GameObject.ActiveSelf);

        run.TapOn(Named(dialog, "Copy"));
        Assert.Equal(message, run.Host.Platform.Clipboard.GetText());
        Assert.True(dialog.copiedNotice.GameObject.ActiveSelf);
        // The notice puts itself away within these two seconds, without another tap.
        run.Host.StepSeconds(2);
        Assert.False(dialog.copiedNotice.GameObject.ActiveSelf);

        run.TapOn(Named(dialog, "Post"));
        run.TapOn(Named(dialog, "Post")); // twice: the same link twice, the dialog stays
        // Escaping turns a space into %20 and a line feed into %0A, so the message, which runs
        // over several lines, stays one unbroken link.
        string expected = "https://posts.zefrin.test/compose?text=" + Uri.EscapeDataString(message);
        Assert.Equal(new[] { expected, expected }, run.Host.PlatformRecorder!.OpenedUrls);
        Assert.DoesNotContain(" ", expected, StringComparison.Ordinal);
        Assert.DoesNotContain("\n", expected, StringComparison.Ordinal);
        // Posting neither closes the dialog nor starts to close it, so the player can still copy
        // or post again.
        Assert.False(dialog.IsDestroyed);
        Assert.False(dialog.IsHiding);
    }

    [Fact]
    public void Without_configured_links_the_dialog_offers_copying_alone_and_the_text_names_no_store()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f);
        run.UntilWaiting();
        var dialog = OpenThroughQueue(run, () => { });
        // The button exists but is switched off, which is why Named has to look at inactive
        // objects too.
        Assert.False(Named(dialog, "Post").GameObject.ActiveSelf);
        // The expected place is computed from the dialog's own offset, so changing that offset in
        // the layout does not break the test.
        Assert.Equal(-dialog.pairOffsetX, Named(dialog, "Copy").GameObject.RectTransform.AnchoredPosition.X);
        string word = run.Host.FindFirst<LanguageManager>()!.GetWordUI(ShareDialogManager.ShareTextId);
        // The whole text is compared, so an extra store line would fail. The line break is the
        // platform's own.
        Assert.Equal(word + Environment.NewLine + "#zefrin", dialog.messageText!.Value);
        run.TapOn(Named(dialog, "Copy"));
        Assert.Equal(dialog.messageText.Value, run.Host.Platform.Clipboard.GetText());
    }

    /// <summary>The picture takes the window's proportions and stays with its frame inside the dialog, tall or wide.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)]
    public void The_picture_keeps_the_window_s_shape_inside_the_dialog(int w, int h)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f);
        // Set before the dialog opens, because the picture's size is worked out from the window's
        // proportions: 540x960 gives 0.5625 and 2560x1080 about 2.370.
        run.Host.Recorder.ScreenSize = new System.Numerics.Vector2(w, h);
        run.UntilWaiting();
        var dialog = OpenThroughQueue(run, () => { });
        var picture = dialog.shareImage!.GameObject.RectTransform.SizeDelta;
        Assert.Equal((float)w / h, picture.X / picture.Y, 3);
        var panel = Play.ScreenRects.ScreenRect(dialog.dialogAnimator!);
        var frame = Play.ScreenRects.ScreenRect(dialog.shareImageFrame!);
        // X is the left edge and Z the right one. A wide window is the hard case, since its
        // picture grows sideways towards the dialog's border.
        Assert.True(frame.X >= panel.X && frame.Z <= panel.Z, $"at {w}x{h} the picture's frame {frame} runs past the dialog {panel}");
    }

    [Fact]
    public void A_composer_that_does_not_open_shows_the_link_and_puts_it_on_the_clipboard()
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f, links: TestLinks.Configured);
        run.UntilWaiting();
        var dialog = OpenThroughQueue(run, () => { });
        // The recorder still notes each link it is asked to open, so the failed attempt can be
        // read back from OpenedUrls.
        run.Host.PlatformRecorder!.OpenerSucceeds = _ => false;
        var notice = run.Host.FindFirst<LinkNotice>()!;
        Assert.False(notice.IsShown);

        run.TapOn(Named(dialog, "Post"));
        run.Host.Step(2);   // the opener's answer comes back through the main-thread queue
        string link = run.Host.PlatformRecorder.OpenedUrls.Single();
        Assert.True(notice.IsShown);
        // The clipboard gets the full link, while the notice shows only its shortened form.
        Assert.Equal(link, run.Host.Platform.Clipboard.GetText());
        Assert.Contains(LinkNotice.Shorten(link), notice.Message, StringComparison.Ordinal);
        Assert.StartsWith("The link could not be opened.", notice.Message, StringComparison.Ordinal);
        Assert.False(dialog.IsDestroyed, "the share dialog stays under the notice");
        // the notice lies inside the window and leaves the dialog's title ribbon and its buttons free
        var band = Play.ScreenRects.ScreenRect(notice.panel!.GetComponent<Engine.UI.Image>()!);
        var screen = run.Host.ScreenSize;
        Assert.True(band.X >= 0 && band.Y >= 0 && band.Z <= screen.X && band.W <= screen.Y, $"the notice {band} leaves the window {screen}");
        var pieces = new List<Engine.Objects.Component>();
        dialog.GameObject.GetComponentsInChildren(pieces);
        // && binds tighter than ||, so this takes each button and, apart from those, only images
        // on an object named Ribbon. The search does not ask for inactive pieces, unlike Named.
        foreach (var piece in pieces.Where(c => c is Button || c.GameObject.Name == "Ribbon" && c is Engine.UI.Image))
        {
            var r = Play.ScreenRects.ScreenRect(piece);
            Assert.False(Play.ScreenRects.Overlap(band, r), $"the notice {band} covers {piece.GameObject.Name} {r}");
        }

        // A tap on the notice puts it away; the dialog under it is untouched.
        run.TapOn(notice.panel!.GetComponent<Button>()!);
        // The tap must reach the notice alone; had it passed through, the dialog below might have
        // begun to hide.
        Assert.False(notice.IsShown);
        Assert.False(dialog.IsHiding);

        // Once the opener works again, nothing is shown.
        run.Host.PlatformRecorder.OpenerSucceeds = _ => true;
        // The failed attempt left its link here. Clearing it first makes the last check show that
        // a successful post leaves the clipboard alone.
        run.Host.Platform.Clipboard.SetText("");
        run.TapOn(Named(dialog, "Post"));
        run.Host.Step(2);
        Assert.False(notice.IsShown);
        Assert.Equal("", run.Host.Platform.Clipboard.GetText());
    }

    /// <summary>
    /// In the accepted case the space becomes %20, &amp; becomes %26 and the braces %7B and %7D, so
    /// braces in the message are not taken for the placeholder. A link with another scheme, or an
    /// empty one, gives null.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/post?text={0}", "https://example.org/post?text=a%20b%26c%7B%7D")]
    [InlineData("http://example.org/post?text={0}", null)]
    [InlineData("javascript:alert({0})", null)]
    [InlineData("", null)]
    public void Only_an_https_composer_is_opened(string link, string? expected) =>
        Assert.Equal(expected, ShareDialogManager.ComposerUrl(link, "a b&c{}"));

    [Theory]
    [InlineData("Close")]
    [InlineData("back")]
    public void The_share_button_at_the_result_captures_then_shares_then_shows_the_result_once(string press)
    {
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, prepare: d => d.comebackBonusTimeDiff = 0f);
        run.UntilWaiting();
        run.ThrowToResult();
        var share = run.Manager.shareButton!;
        // The share button is checked and tapped only after the result has been up for half a
        // second.
        run.Host.StepSeconds(0.5);
        Assert.True(share.GameObject.ActiveInHierarchy, "the share button shows at the result");

        run.TapOn(share);
        run.Until(() => Dialog(run) != null, "the share dialog", 3);
        run.Host.StepSeconds(0.5);
        var dialog = Dialog(run)!;
        // The result dialog must not be there while the share dialog is open; it comes back only
        // after closing.
        Assert.Null(run.Dialog);
        Assert.False(share.GameObject.ActiveInHierarchy);
        // headless: nothing could be captured, so the dialog shows the default picture, never an old file
        Assert.False(ScreenShotManager.For(run.Host).ExistsScreenShot);
        Assert.Equal(ScreenShotManager.DefaultPicture, dialog.shareImage!.Sprite?.Path);
        var picture = dialog.shareImage.GameObject.RectTransform.SizeDelta;
        // The default window is 750 by 1334, so even the default picture is shown at a ratio of
        // about 0.562.
        Assert.Equal(750f / 1334f, picture.X / picture.Y, 3);
        // The frame is 24 units larger than the picture in both directions, whatever size the
        // picture has taken.
        Assert.Equal(picture + new System.Numerics.Vector2(24, 24), dialog.shareImageFrame!.SizeDelta);

        if (press == "back") { run.Host.Back(); run.Host.Step(); }
        else run.TapOn(Named(dialog, press));
        run.Until(() => run.Dialog != null, "the result dialog", 3);
        run.Host.StepSeconds(1);
        // Single fails on none as well as on two: closing has to bring the result back exactly
        // once, by either way out.
        Assert.Single(run.Host.FindAll<ResultDialogManager>());
        Assert.True(dialog.IsDestroyed);
        run.TapScene(); // a tap on the scene does not bring a second result dialog
        run.Host.StepSeconds(1);
        Assert.Single(run.Host.FindAll<ResultDialogManager>());
        Assert.Equal(GameState.Result, run.State);
    }
}
