using Zefrin.Engine.Core;

namespace Zefrin.Game.Data;

/// <summary>
/// What the save-failed dialog needs from the game around it: the dialog queue, the mail composer, the inquiry
/// upload to a server and the mail's words (every inquiry is also kept in the data folder through the runtime's
/// <see cref="DataRuntime.LocalInquiries"/>). The framework provides the real one; <see cref="LoggingSaveFailedDialogHost"/> stands in.
/// </summary>
public interface ISaveFailedDialogHost
{
    /// <summary>
    /// Queues the dialog (category Other). When its turn comes, call <paramref name="opening"/> and then load the
    /// dialog scene; call <paramref name="closed"/> once the dialog has closed.
    /// </summary>
    void Queue(Action opening, Action closed);

    /// <summary>Opens the device's mail composer with a mailto URL.</summary>
    void OpenMail(string url);

    /// <summary>
    /// Queues the notice that the saved progress cannot be read and nothing is saved (the save-failed dialog with its
    /// own message); call <paramref name="closed"/> once it has closed.
    /// </summary>
    void QueueUnreadable(Action closed) => closed();

    /// <summary>Uploads an inquiry with its pass, data and the full texts of the two failures (where a server takes them).</summary>
    void UploadInquiry(string pass, string data, string mainFailure, string backupFailure);

    /// <summary>The mail subject (localized) and body (device information with the inquiry id and ranking id).</summary>
    string MailSubject();

    string MailBody(string inquiryId, string rankingObjectId);

    /// <summary>The support mail address (a setting).</summary>
    string MailAddress { get; }
}

/// <summary>Where inquiries go: the ranking server's inquiry upload, installed by the game when a server is configured.</summary>
public interface IInquiryUpload
{
    /// <summary>
    /// Files an inquiry with its pass and data, and for a save failure the full texts of both failures (both empty
    /// otherwise). Returns at once; the outcome is logged.
    /// </summary>
    void Upload(string pass, string data, string exceptionMain, string exceptionBackup);
}

/// <summary>What the mail button sent, for the caller and for tests.</summary>
public sealed record SaveFailedInquiry(string InquiryId, string? MailUrl, string Pass, string Data, string? KeptAt);

/// <summary>
/// Decides when the save-failed dialog is shown and what its mail button sends. At most one dialog is queued
/// or open at a time; further failures while it is pending are only logged.
/// </summary>
public sealed class SaveFailedDialogManager
{
    public const string ExceptionMainTag = "ExceptionMain";
    public const string ExceptionBackupTag = "ExceptionBackup";

    private readonly Log log;
    private readonly Func<DateTime> utcNow;
    private GameDataStore? store;
    private VorkaStorage? storage;
    private TextCipher? cipher;

    private readonly DataRuntime runtime;

    internal SaveFailedDialogManager(ISaveFailedDialogHost host, Log log, Func<DateTime> utcNow, DataRuntime runtime)
    {
        Host = host;
        this.log = log;
        this.utcNow = utcNow;
        this.runtime = runtime;
    }

    public ISaveFailedDialogHost Host { get; set; }

    private bool unreadableWaiting;

    /// <summary>
    /// Notes that the player must be told the saved progress cannot be read and this run saves nothing. The progress is
    /// read before any screen can show a dialog, so the main screen asks for the notice (<see cref="ShowPendingNotice"/>).
    /// </summary>
    public void ShowUnreadable()
    {
        unreadableWaiting = true;
        log.Warning("The player is told at the main screen that the progress cannot be read.");
    }

    /// <summary>Queues the notice noted by <see cref="ShowUnreadable"/>, once per run; runs when the main screen is ready.</summary>
    public void ShowPendingNotice()
    {
        if (!unreadableWaiting) return;
        unreadableWaiting = false;
        Host.QueueUnreadable(static () => { });
    }

    /// <summary>True from queuing the dialog until it has closed.</summary>
    public bool IsPending { get; private set; }

    internal void Bind(GameDataStore store, VorkaStorage storage, TextCipher cipher)
    {
        this.store = store;
        this.storage = storage;
        this.cipher = cipher;
    }

    /// <summary>Queues the dialog for two failed writes, unless one is already queued or open.</summary>
    public void ShowDialog(Exception exceptionMain, Exception exceptionBackup)
    {
        if (IsPending)
        {
            log.Warning("Saving failed again while the save-failed dialog is pending.");
            return;
        }
        IsPending = true;
        Host.Queue(
            opening: () =>
            {
                LocalCacheManager.Save(ExceptionMainTag, exceptionMain);
                LocalCacheManager.Save(ExceptionBackupTag, exceptionBackup);
            },
            closed: () => IsPending = false);
    }

    /// <summary>The dialog's mail button: opens the inquiry mail and uploads the record (and settings) with the failures.</summary>
    public SaveFailedInquiry OnOpenMailer()
    {
        var s = store ?? throw new InvalidOperationException("The save-failed dialog is not bound to a data runtime.");
        string inquiryId = Guid.NewGuid().ToString("D");
        var data = s.GameData;
        // The address is a setting: only one plain address is used, escaped, so it cannot add recipients or fields.
        string? url = GameLinks.MailUrl(Host.MailAddress, Host.MailSubject(), Host.MailBody(inquiryId, data.rankingObjectId));
        if (url != null) Host.OpenMail(url);
        else log.Warning("The build has no valid support address; the inquiry is kept without a mail.");
        data.lastPlayTime = GameTime.ToInstant(utcNow());

        string upload = s.GetGameDataString();
        try
        {
            if (storage!.Exists(VorkaStorageFilename.Settings_Data))
                upload += "," + cipher!.Encrypt(storage.LoadRawString(VorkaStorageFilename.Settings_Data));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("The settings file could not be added to the inquiry.");
        }
        string pass = inquiryId + " SFD";
        var main = LocalCacheManager.Load<Exception?>(ExceptionMainTag, null);
        var backup = LocalCacheManager.Load<Exception?>(ExceptionBackupTag, null);
        string? kept = runtime.LocalInquiries.Keep(new InquiryRecord(inquiryId, pass, upload, main?.ToString() ?? "", backup?.ToString() ?? "", utcNow()));
        Host.UploadInquiry(pass, upload, main?.ToString() ?? "", backup?.ToString() ?? "");
        return new SaveFailedInquiry(inquiryId, url, pass, upload, kept);
    }
}

/// <summary>Stands in until the framework's dialog is attached: logs, and treats the dialog as closed at once.</summary>
public sealed class LoggingSaveFailedDialogHost : ISaveFailedDialogHost
{
    private readonly Log log;

    public LoggingSaveFailedDialogHost(Log log) => this.log = log;

    public void Queue(Action opening, Action closed)
    {
        log.Error("Saving the progress failed in both places, and no save-failed dialog is attached.");
        opening();
        closed();
    }

    public void OpenMail(string url) => log.Info("Mail composer not available.");
    public void UploadInquiry(string pass, string data, string mainFailure, string backupFailure) => log.Info("Inquiry upload not available.");
    public string MailSubject() => "";
    public string MailBody(string inquiryId, string rankingObjectId) => "";
    public string MailAddress => "";
}
