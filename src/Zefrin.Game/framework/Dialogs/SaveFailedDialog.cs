using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// What the save-failed decision needs from the game: the dialog queue and scene, the mail composer, the mail's
/// words and device text. Installed on the data layer at start-up.
/// </summary>
public sealed class SaveFailedDialogHost : ISaveFailedDialogHost
{
    private readonly GameHost host;

    public SaveFailedDialogHost(GameHost host) => this.host = host;

    public void Queue(Action opening, Action closed) => SaveFailedDialogScreen.ShowDialog(opening, closed);

    public void QueueUnreadable(Action closed) => SaveFailedDialogScreen.ShowUnreadable(closed);

    public void OpenMail(string url)
    {
        LinkOpener.Open(host, url);
    }

    public void UploadInquiry(string pass, string data, string mainFailure, string backupFailure)
    {
        if (DataRuntime.For(host).Inquiries is { } inquiries) inquiries.Upload(pass, data, mainFailure, backupFailure);
        // The mail still carries the inquiry id, but support cannot look the data up without a server.
        else host.Log.Info($"Inquiry {pass} was not sent: no ranking server is configured to receive inquiries.");
    }

    private GameServices Services => GameServices.Of(host);

    /// <summary>The mail's subject in the host's words; empty when they have none.</summary>
    public string MailSubject() => Services.Words.Word(Const.MailSubjectId) is { } subject && !string.IsNullOrWhiteSpace(subject) ? subject : "";

    public string MailBody(string inquiryId, string rankingObjectId)
    {
        var services = Services;
        var language = (services.Language?.Language ?? LanguageDataType.English).ToString();
        return Const.MailBody(inquiryId, rankingObjectId, MailDeviceInfo.From(host, services.Data.GameData.GameData, language));
    }

    public string MailAddress => Const.MailAddress ?? "";
}

/// <summary>
/// The dialog that tells the player their progress could not be saved and offers the inquiry mail.
/// Opened through the queue by the data layer's save-failed decision.
/// </summary>
public sealed class SaveFailedDialogScreen : DialogManagerParent
{
    /// <summary>The value-cache entry of the dialog's request (its word, what runs once it has closed); owned by this dialog.</summary>
    public static readonly CacheKey<SaveFailedDialogRequest> RequestKey = new("SaveFailedDialogRequest");

    /// <summary>The word that tells the player the saved progress cannot be read and nothing is saved.</summary>
    public const int UnreadableMessageId = 9033;
    private Action closed = ActionExtensions.EmptyAction;

    /// <summary>The contact button; shown only when the build has a support address.</summary>
    public Engine.UI.Button? mailButton;

    protected override GameScenes DialogScene => GameScenes.SaveFailedDialog;

    public static void ShowDialog(Action opening, Action closed) =>
        OpenThroughQueue(GameScenes.SaveFailedDialog, SceneType.Default, () =>
        {
            opening();
            LocalCacheManager.Save(RequestKey, new SaveFailedDialogRequest(closed, 0));
        });

    /// <summary>The same dialog telling the player that the saved progress cannot be read, so this run saves nothing.</summary>
    public static void ShowUnreadable(Action closed) =>
        OpenThroughQueue(GameScenes.SaveFailedDialog, SceneType.Default, () =>
        {
            LocalCacheManager.Save(RequestKey, new SaveFailedDialogRequest(closed, UnreadableMessageId));
        });

    protected override void Awake()
    {
        base.Awake();
        closed = LocalCacheManager.Load(RequestKey, SaveFailedDialogRequest.None).Closed ?? ActionExtensions.EmptyAction;
        mailButton?.GameObject.SetActive(Const.MailAddress != null);
        PushBackAction();
    }

    /// <summary>The mail button: the inquiry mail with the record's upload.</summary>
    public void OnOpenMailer()
    {
        try { this.Services().Data.SaveFailed.OnOpenMailer(); }
        catch (Exception e) { Log.Error($"The inquiry could not be prepared: {e.Message}"); }
    }

    public override void OnHided() => FinishClosing(RunClosed);

    /// <summary>Releases the save-failed decision once, whether the dialog closed or was discarded with its scene.</summary>
    private void RunClosed()
    {
        var c = closed;
        closed = ActionExtensions.EmptyAction;
        c();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        RunClosed();
    }
}

/// <summary>The save-failed dialog's request: what runs once it has closed, and the word it shows (0: the save-failed message).</summary>
public sealed record SaveFailedDialogRequest(Action? Closed, int MessageId)
{
    public static readonly SaveFailedDialogRequest None = new(null, 0);
}
