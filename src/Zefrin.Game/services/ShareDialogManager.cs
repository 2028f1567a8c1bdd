using System.Numerics;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Services;

/// <summary>
/// The share dialog after a flight: the screenshot (or the default picture when none could be taken), the share
/// message with the store links, and the desktop's ways to pass it on, since a desktop has no share sheet: copy the
/// message to the clipboard, open the web post composer with the message filled in, or save the picture among the
/// player's pictures (the dialog then says where and offers to open that folder). Each may be used any number of
/// times; the dialog stays open until closed (the close button or the back key), then the opener's callback runs once.
/// </summary>
public sealed class ShareDialogManager : MainSceneDialogManager
{
    public const string ShareIOSText = "iOS: {0}";
    public const string ShareAndroidText = "Android: {1}";
    public const string ShareTagText = "#zefrin";
    /// <summary>The build's store pages, or null when it has none (or none that is valid).</summary>
    public static string? ShareURLiOS => Const.Links.ShareUrlIOS;
    public static string? ShareURLAndroid => Const.Links.ShareUrlAndroid;

    /// <summary>
    /// The share message: the player's text, the Android store line (only when the build has that store page) and the hashtag,
    /// one per line, with "{0}" and "{1}" replaced by the iOS and Android store pages (by nothing when there are
    /// none). Only those two placeholders are touched, so a stray brace in a translated text stays as it is.
    /// </summary>
    public static string ShareText(string? text)
    {
        string nl = Environment.NewLine;
        string message = (text ?? "") + (ShareURLAndroid != null ? nl + ShareAndroidText : "") + nl + ShareTagText;
        return message.Replace("{0}", ShareURLiOS ?? "", StringComparison.Ordinal)
            .Replace("{1}", ShareURLAndroid ?? "", StringComparison.Ordinal);
    }

    /// <summary>The value-cache entry of the dialog's request (what runs once it has closed); owned by this dialog.</summary>
    public static readonly CacheKey<DialogClosedRequest> RequestKey = new("ShareDialogRequest");

    /// <summary>The share message (its own id: the notification title has 3001).</summary>
    public const int ShareTextId = 3004;
    public const int TitleTextId = 3010;
    public const int CopyTextId = 3011;
    public const int PostTextId = 3012;
    public const int CopiedTextId = 3013;
    public const int CloseTextId = 9013;
    public const int SaveTextId = 3014, SavedTextId = 3015, SaveFailedTextId = 3016, OpenFolderTextId = 3017;
    public const int NothingToSaveTextId = 3018, FolderFailedTextId = 3019;

    /// <summary>Real seconds the "copied" notice stays up.</summary>
    public float copiedNoticeSeconds = 1.5f;

    /// <summary>
    /// The picture of the screenshot: it takes the screen's proportions, as tall as it was built unless that would
    /// make it wider than <see cref="maxImageWidth"/> (a landscape window), then that wide.
    /// </summary>
    public Image? shareImage;

    /// <summary>The widest the picture may be, so that it and its frame stay inside the dialog.</summary>
    public float maxImageWidth = float.PositiveInfinity;

    /// <summary>The frame around the picture, sized to it with <see cref="frameMargin"/> on every side.</summary>
    public RectTransform? shareImageFrame;

    public float frameMargin = 12f;

    /// <summary>The share message as the player will send it.</summary>
    public Text? messageText;

    /// <summary>Shown for a moment after the message was copied.</summary>
    public Text? copiedNotice;

    /// <summary>
    /// The copy, post and save buttons, side by side; the post button shows only when the build has a composer link,
    /// and the other two then close up around the middle.
    /// </summary>
    public Button? copyButton, postButton, saveButton;

    /// <summary>Where the copy and save buttons stand (either side of the middle) when there is no post button.</summary>
    public float pairOffsetX = 110f;

    /// <summary>Says where the picture went, or why it did not; stays until the next action.</summary>
    public Text? saveNotice;

    /// <summary>Shown once a picture was saved: opens the folder that holds it.</summary>
    public Engine.Objects.GameObject? openFolderButton;

    /// <summary>The close button: it moves aside to make room for the open-folder button.</summary>
    public RectTransform? closeButton;

    public float closeShiftX = -150f;

    private Action callback = ActionExtensions.EmptyAction;
    private Engine.Routines.RoutineHandle? noticeRoutine;

    /// <summary>The last save of the picture from this dialog.</summary>
    public PictureSaveResult? LastSave { get; private set; }

    /// <summary>The opener's answer for the last open-folder press (null until it answered).</summary>
    public bool? LastFolderOpened { get; private set; }

    protected override GameScenes DialogScene => GameScenes.ShareDialog;

    /// <summary>The share button may be shown: the dialog exists on every host (without a picture where none can be taken).</summary>
    public static bool IsAvailable => true;

    /// <summary>The localized share message with the store links and the hashtag.</summary>
    public string Message => ShareText(this.Play().Word(ShareTextId));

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
            () => LocalCacheManager.Save(RequestKey, new DialogClosedRequest(callback)));

    protected override void Awake()
    {
        base.Awake();
        callback = LocalCacheManager.Load(RequestKey, DialogClosedRequest.None).Closed ?? ActionExtensions.EmptyAction;
        if (shareImage != null)
        {
            shareImage.Sprite = ScreenShotManager.GetSprite();
            shareImage.PreserveAspect = true;
            var rect = shareImage.GameObject.RectTransform;
            var screen = LiveHost.ScreenSize;
            if (screen.X > 0 && screen.Y > 0)
            {
                float aspect = screen.X / screen.Y, height = rect.SizeDelta.Y;
                rect.SizeDelta = aspect * height <= maxImageWidth ? new Vector2(aspect * height, height) : new Vector2(maxImageWidth, maxImageWidth / aspect);
            }
            if (shareImageFrame != null) shareImageFrame.SizeDelta = rect.SizeDelta + new Vector2(frameMargin * 2f, frameMargin * 2f);
        }
        if (messageText != null) messageText.Value = Message;
        if (copiedNotice != null) copiedNotice.GameObject.SetActive(false);
        if (saveNotice != null) saveNotice.GameObject.SetActive(false);
        openFolderButton?.SetActive(false);
        bool canPost = Const.Links.Composer != null;
        postButton?.GameObject.SetActive(canPost);
        if (!canPost)
        {
            MoveX(copyButton, -pairOffsetX);
            MoveX(saveButton, pairOffsetX);
        }
        PushBackAction();
    }

    /// <summary>
    /// The save button: the screenshot of this flight is copied among the player's pictures, and the notice says
    /// where (or that the folder could not take it, or that there was no picture). The dialog stays open.
    /// </summary>
    public void OnSavePicture()
    {
        if (isHiding) return;
        var shots = ScreenShotManager.For(LiveHost);
        if (!shots.ExistsScreenShot)
        {
            ShowSaveNotice(this.Play().Word(NothingToSaveTextId), Palette.Coral);
            return;
        }
        var saver = PictureSaver.For(LiveHost);
        var result = saver.Save(shots.ImagePath, LiveHost.WallClock.UtcNow.ToLocalTime());
        LastSave = result;
        string home = Environment.GetEnvironmentVariable("HOME") ?? "";
        if (result.Saved)
        {
            Log.Info($"The picture was saved to {result.FilePath}.");
            ShowSaveNotice(Format(this.Play().Word(SavedTextId), PicturesFolder.Shorten(result.FilePath!, home)), Palette.Navy);
            if (openFolderButton != null && !openFolderButton.ActiveSelf)
            {
                openFolderButton.SetActive(true);
                if (closeButton != null) closeButton.AnchoredPosition += new Vector2(closeShiftX, 0);
            }
        }
        else
        {
            Log.Warning($"The picture could not be saved in {result.Folder}: {result.Problem}");
            ShowSaveNotice(Format(this.Play().Word(SaveFailedTextId), PicturesFolder.Shorten(result.Folder, home)), Palette.Coral);
        }
    }

    /// <summary>The open-folder button: the folder of the saved picture in the file manager; a failure is said on the dialog.</summary>
    public void OnOpenFolder()
    {
        if (isHiding || LastSave is not { Saved: true } save) return;
        LastFolderOpened = null;
        LiveHost.Platform.OpenFolder(save.Folder, opened =>
        {
            LastFolderOpened = opened;
            if (!opened && !IsDestroyed) ShowSaveNotice(this.Play().Word(FolderFailedTextId), Palette.Coral);
        });
    }


    private static string Format(string format, string value)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format + " " + value; }
    }

    private void ShowSaveNotice(string text, Engine.Core.Color color)
    {
        if (copiedNotice != null) copiedNotice.GameObject.SetActive(false);
        if (saveNotice == null) return;
        saveNotice.Value = text;
        saveNotice.Color = color;
        saveNotice.GameObject.SetActive(true);
    }

    /// <summary>The copy button: the message goes to the clipboard and a notice says so. The dialog stays open.</summary>
    public void OnCopy()
    {
        if (isHiding) return;
        LiveHost.Platform.Clipboard.SetText(Message);
        if (copiedNotice == null) return;
        if (saveNotice != null) saveNotice.GameObject.SetActive(false);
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

    private static void MoveX(Button? button, float x)
    {
        if (button == null) return;
        var rect = button.GameObject.RectTransform;
        rect.AnchoredPosition = new Vector2(x, rect.AnchoredPosition.Y);
    }

    public override void OnHided() => FinishClosing(callback);
}
