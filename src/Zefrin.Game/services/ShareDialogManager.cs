using System.Numerics;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Services;

/// <summary>
/// The share dialog after a flight: the screenshot (or the default picture when none could be taken), the share
/// message with the store links, and the desktop's ways to pass it on, since a desktop has no share sheet: copy the
/// message to the clipboard, or open the web post composer with the message filled in. Both may be used any number
/// of times; the dialog stays open until closed (the close button or the back key), then the opener's callback runs
/// once.
/// </summary>
public sealed class ShareDialogManager : MainSceneDialogManager
{
    public const string CallbackTag = "ShareDialogCallback";

    /// <summary>The share message (its own id: the notification title has 3001).</summary>
    public const int ShareTextId = 3004;
    public const int TitleTextId = 3010;
    public const int CopyTextId = 3011;
    public const int PostTextId = 3012;
    public const int CopiedTextId = 3013;
    public const int CloseTextId = 9013;

    /// <summary>Real seconds the "copied" notice stays up.</summary>
    public float copiedNoticeSeconds = 1.5f;

    /// <summary>The picture of the screenshot: it keeps its height and takes the screen's proportions.</summary>
    public Image? shareImage;

    /// <summary>The frame around the picture, sized to it with <see cref="frameMargin"/> on every side.</summary>
    public RectTransform? shareImageFrame;

    public float frameMargin = 12f;

    /// <summary>The share message as the player will send it.</summary>
    public Text? messageText;

    /// <summary>Shown for a moment after the message was copied.</summary>
    public Text? copiedNotice;

    /// <summary>The copy and post buttons; the post button shows only when the build has a composer link, the copy button then takes the middle.</summary>
    public Button? copyButton, postButton;

    private Action callback = ActionExtensions.EmptyAction;
    private Engine.Routines.RoutineHandle? noticeRoutine;

    protected override GameScenes DialogScene => GameScenes.ShareDialog;

    /// <summary>The share button may be shown: the dialog exists on every host (without a picture where none can be taken).</summary>
    public static bool IsAvailable => true;

    /// <summary>The localized share message with the store links and the hashtag.</summary>
    public static string Message => Const.ShareText(PlayServices.Word(ShareTextId));

    /// <summary>
    /// The web address that opens the post composer with <paramref name="message"/>: the build's composer link with
    /// "{0}" replaced by the URL-encoded message. Null unless the link is an https address.
    /// </summary>
    public static string? ComposerUrl(string composerLink, string message)
    {
        if (string.IsNullOrWhiteSpace(composerLink)
            || !Uri.TryCreate(composerLink.Replace("{0}", "", StringComparison.Ordinal), UriKind.Absolute, out var uri)
            || uri.Scheme != Uri.UriSchemeHttps)
            return null;
        return composerLink.Replace("{0}", Uri.EscapeDataString(message ?? ""), StringComparison.Ordinal);
    }

    /// <summary>Queues the dialog; <paramref name="callback"/> runs once after it has closed.</summary>
    public static void ShowDialog(Action callback) =>
        OpenThroughQueue(GameScenes.ShareDialog, SceneType.Default,
            () => LocalCacheManager.Save(CallbackTag, callback ?? ActionExtensions.EmptyAction));

    protected override void Awake()
    {
        base.Awake();
        callback = LocalCacheManager.Load<Action?>(CallbackTag, null) ?? ActionExtensions.EmptyAction;
        if (shareImage != null)
        {
            shareImage.Sprite = ScreenShotManager.GetSprite();
            shareImage.PreserveAspect = true;
            var rect = shareImage.GameObject.RectTransform;
            var screen = LiveHost.ScreenSize;
            if (screen.X > 0 && screen.Y > 0) rect.SizeDelta = new Vector2(screen.X / screen.Y * rect.SizeDelta.Y, rect.SizeDelta.Y);
            if (shareImageFrame != null) shareImageFrame.SizeDelta = rect.SizeDelta + new Vector2(frameMargin * 2f, frameMargin * 2f);
        }
        if (messageText != null) messageText.Value = Message;
        if (copiedNotice != null) copiedNotice.GameObject.SetActive(false);
        bool canPost = Const.Links.Composer != null;
        postButton?.GameObject.SetActive(canPost);
        if (!canPost && copyButton != null)
        {
            var rect = copyButton.GameObject.RectTransform;
            rect.AnchoredPosition = new Vector2(0f, rect.AnchoredPosition.Y);
        }
        PushBackAction();
    }

    /// <summary>The copy button: the message goes to the clipboard and a notice says so. The dialog stays open.</summary>
    public void OnCopy()
    {
        if (isHiding) return;
        LiveHost.Platform.Clipboard.SetText(Message);
        if (copiedNotice == null) return;
        this.SafeStopRoutine(noticeRoutine);
        copiedNotice.GameObject.SetActive(true);
        noticeRoutine = this.CallWaitForRealTimeSeconds(copiedNoticeSeconds, () => copiedNotice.GameObject.SetActive(false));
    }

    /// <summary>The post button: opens the web post composer with the message. The dialog stays open.</summary>
    public void OnShare()
    {
        if (isHiding) return;
        string? link = Const.Links.Composer;
        string? url = link == null ? null : ComposerUrl(link, Message);
        if (url == null) Log.Warning("The build has no post composer link (https); nothing was opened.");
        else LinkOpener.Open(LiveHost, url);
    }

    public override void OnHided() => FinishClosing(callback);
}
