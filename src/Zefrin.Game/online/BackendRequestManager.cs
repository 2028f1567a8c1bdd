using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The game's only door to the ranking server: each operation starts one request on a worker and returns at once;
/// the answer comes back through the host's main-thread queue, and the callback runs there only while this manager
/// (and the receiver, when one is named) still lives. Failures never reach the game as exceptions: they become the
/// result values each operation names, or the failure callback. Without a configured server nothing is sent and every
/// operation answers as a failure at the next frame.
/// Lives on the persistent object for the whole run.
/// </summary>
public sealed class BackendRequestManager : SceneSingleton<BackendRequestManager>
{
    /// <summary>The most records a ranking page asks for.</summary>
    public const int RankingPageSize = 5;

    private BackendClient? client;
    private RankingWriteToken? tokens;

    /// <summary>Whether a ranking server is configured.</summary>
    public bool IsConfigured => client != null;

    /// <summary>The configured server, or null.</summary>
    public Uri? BaseAddress => client?.BaseAddress;

    /// <summary>Requests sent to the server since the start (main thread).</summary>
    public int RequestsSent { get; private set; }

    /// <summary>Requests whose answer has not been handed back yet (main thread).</summary>
    public int PendingRequests { get; private set; }

    /// <summary>The live manager when one exists, without the missing-instance log line.</summary>
    public static BackendRequestManager? Current => ExistsInstance ? Instance : null;

    /// <summary>
    /// Points the manager at <paramref name="baseAddress"/> (null: no server), keeping the write token in
    /// <paramref name="dataFolder"/>. <paramref name="handler"/> replaces the sockets handler (tests).
    /// </summary>
    public void Configure(Uri? baseAddress, string dataFolder, HttpMessageHandler? handler = null)
    {
        client?.Dispose();
        client = baseAddress == null ? null : new BackendClient(baseAddress, handler);
        tokens = new RankingWriteToken(dataFolder);
    }

    protected override void Awake() => CheckInstance();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        client?.Dispose();
        client = null;
    }

    // ---- ranking ----

    /// <summary>
    /// Uploads a best distance. With an empty <paramref name="objectId"/> a new record is created with
    /// <paramref name="name"/> and <paramref name="abuser"/> (a score of 0 or less is not stored), its write token is
    /// kept, and <paramref name="callback"/> hears (new id, <paramref name="abuser"/>), or ("", 0) after a failure.
    /// Otherwise the existing record is updated (the mark only when above 0) and <paramref name="callback"/> hears
    /// (<paramref name="objectId"/>, the mark the server holds); after a failure only <paramref name="failed"/> runs.
    /// </summary>
    public void BackendSendRankingScore(float score, string objectId, string name, int abuser, Action<string, int> callback,
        Action? failed = null, Component? receiver = null)
    {
        float? sent = score > 0 && float.IsFinite(score) ? score : null;
        var store = tokens;
        if (string.IsNullOrEmpty(objectId))
        {
            Run("the new ranking record", async c =>
                {
                    var (record, token) = await c.CreateHighScoreAsync(name ?? "", sent, abuser).ConfigureAwait(false);
                    store?.Save(record.ObjectId, token);
                    return record.ObjectId;
                },
                id => callback(id, abuser),
                () => callback("", 0), receiver);
            return;
        }
        Run("the ranking score", async c =>
            {
                string token = store?.Load(objectId) ?? throw new BackendException("No write token is kept for the player's ranking record.");
                return await c.UpdateHighScoreAsync(objectId, token, sent, abuser > 0 ? abuser : null).ConfigureAwait(false);
            },
            record => callback(objectId, record.Abuser),
            failed ?? ActionExtensions.EmptyAction, receiver);
    }

    /// <summary>Sends a new display name for the record <paramref name="objectId"/>; no callback.</summary>
    public void BackendUpdateRankingName(string objectId, string name)
    {
        var store = tokens;
        Run("the ranking name", async c =>
            {
                string token = store?.Load(objectId) ?? throw new BackendException("No write token is kept for the player's ranking record.");
                return await c.UpdateNameAsync(objectId, token, name ?? "").ConfigureAwait(false);
            },
            static _ => { }, ActionExtensions.EmptyAction, null);
    }

    /// <summary>Counts the records with a score above <paramref name="score"/> (all with <paramref name="abuser"/> 1, else those with that mark); 0 after a failure.</summary>
    public void BackendGetRankingCountViaScore(float score, int abuser, Action<int> callback, Component? receiver = null) =>
        Run("the ranking count", c => c.CountAboveAsync(score, abuser), callback, () => callback(0), receiver);

    /// <summary>Counts the records with any score (the same filter).</summary>
    public void BackendGetRankingCount(int abuser, Action<int> callback, Component? receiver = null) =>
        BackendGetRankingCountViaScore(0f, abuser, callback, receiver);

    /// <summary>Up to five records by score, highest first, after <paramref name="skipCount"/>; after a failure only <paramref name="failed"/> runs.</summary>
    public void BackendGetRankingViaSkipCount(int skipCount, int abuser, Action<IReadOnlyList<HighScoreRecord>> callback,
        Action? failed = null, Component? receiver = null) =>
        Run("the ranking page", c => c.PageAsync(Math.Max(0, skipCount), RankingPageSize, abuser), callback,
            failed ?? ActionExtensions.EmptyAction, receiver);

    // ---- inquiries and settings ----

    /// <summary>Files an inquiry with its pass and data; <paramref name="done"/> hears whether the server took it.</summary>
    public void BackendInquiryDataUpload(string pass, string data, Action<bool>? done = null) =>
        Upload(pass, data, null, null, done);

    /// <summary>Files a save-failure inquiry with the full texts of both failures.</summary>
    public void BackendInquiryDataUpload(string pass, string data, string exceptionMain, string exceptionBackup, Action<bool>? done = null) =>
        Upload(pass, data, exceptionMain ?? "", exceptionBackup ?? "", done);

    private void Upload(string pass, string data, string? main, string? backup, Action<bool>? done) =>
        Run("the inquiry", c => c.CreateInquiryAsync(pass, data ?? "", main, backup),
            _ => done?.Invoke(true), () => done?.Invoke(false), null);

    /// <summary>The newest released desktop version the server announces ("" when none); after a failure only <paramref name="failed"/> runs.</summary>
    public void BackendGetDesktopVersion(Action<string> callback, Action? failed = null, Component? receiver = null) =>
        Run("the released version", c => c.DesktopVersionAsync(), callback, failed ?? ActionExtensions.EmptyAction, receiver);

    // ---- the one way requests run ----

    /// <summary>
    /// Runs <paramref name="work"/> on a worker; its outcome is posted to the main thread, where
    /// <paramref name="succeeded"/> or <paramref name="failed"/> runs if this manager and <paramref name="receiver"/>
    /// still live. The worker touches nothing of the game.
    /// </summary>
    private void Run<T>(string what, Func<BackendClient, Task<T>> work, Action<T> succeeded, Action failed, Component? receiver)
    {
        var host = LiveHost;
        var c = client;
        PendingRequests++;
        if (c == null)
        {
            host.MainThread.Post(() =>
            {
                PendingRequests--;
                if (!IsDestroyed && receiver is not { IsDestroyed: true }) failed();
            });
            return;
        }
        RequestsSent++;
        _ = Task.Run(async () =>
        {
            T result = default!;
            Exception? error = null;
            try { result = await work(c).ConfigureAwait(false); }
            catch (Exception e) { error = e; }
            host.MainThread.Post(() =>
            {
                PendingRequests--;
                if (error != null) host.Log.Warning($"The ranking server request for {what} failed: {error.Message}");
                if (IsDestroyed || receiver is { IsDestroyed: true }) return;
                if (error != null) failed();
                else succeeded(result);
            });
        });
    }
}
