using System.Globalization;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The shared online ranking: uploads the player's best distance, keeps the player's ranking identity in the progress
/// record (the write token lives apart, see <see cref="RankingWriteToken"/>), fetches the five places around the
/// player's own and caches them until the next upload or the return from the background. Without a configured
/// ranking server it is unavailable: nothing is sent and the window never opens.
/// Lives on the persistent object for the whole run; all of it runs on the main thread.
/// </summary>
public sealed class RankingManager : SceneSingleton<RankingManager>
{
    /// <summary>The start of a name drawn for a player who has none.</summary>
    public const string NamePrefix = "PLAYER_";

    private bool isNeedUpdate = true;
    private bool isGetCanceled;
    private IReadOnlyList<RankingData> cacheList = Array.Empty<RankingData>();
    private bool isPause;
    private int uploadsPending;
    private bool creating;
    private (Action<IReadOnlyList<RankingData>> Rows, Action Failed)? waitingForUpload;

    /// <summary>The live manager when one exists, without the missing-instance log line.</summary>
    public static RankingManager? Current => ExistsInstance ? Instance : null;

    /// <summary>The ranking can be used: the manager exists and a ranking server is configured.</summary>
    public static bool IsAvailable => Current != null && BackendRequestManager.Current is { IsConfigured: true };

    /// <summary>Whether an upload started by <see cref="SendScore"/> still waits for its answer.</summary>
    public bool IsUploading => uploadsPending > 0;

    /// <summary>The rows the next window shows without asking the server; empty until the first fetch.</summary>
    public IReadOnlyList<RankingData> CachedRows => cacheList;

    /// <summary>Whether the next <see cref="GetRanking"/> asks the server.</summary>
    public bool NeedsUpdate => isNeedUpdate;

    protected override void Awake() => CheckInstance();

    private static BackendRequestManager? Backend => BackendRequestManager.Current is { IsConfigured: true } b ? b : null;

    /// <summary>
    /// Uploads the best distance of <paramref name="gameData"/>. The first upload counts the ranked records, draws a
    /// name when the player has none ("PLAYER_" + four digits + the place the player would take) and creates the
    /// record; later uploads update it. <paramref name="callback"/> runs when the answer arrived, except after a failed
    /// update. Changes the record in memory only. Without a server nothing happens.
    /// </summary>
    public void SendScore(GameData gameData, Action callback)
    {
        var backend = Backend;
        if (backend == null) return;
        callback ??= ActionExtensions.EmptyAction;
        bool first = string.IsNullOrEmpty(gameData.rankingObjectId);
        // While the record is being created a second creation would leave the player two records; the next throw
        // updates the one that is made.
        if (first && creating) return;
        uploadsPending++;
        if (first)
        {
            creating = true;
            backend.BackendGetRankingCount(0, count =>
            {
                if (string.IsNullOrEmpty(gameData.rankingName)) gameData.rankingName = DrawName(count);
                backend.BackendSendRankingScore(gameData.maxFlyingDistance, "", gameData.rankingName, gameData.abuser, (id, _) =>
                {
                    gameData.rankingObjectId = id;
                    creating = false;
                    isNeedUpdate = true;
                    UploadAnswered();
                    callback();
                }, receiver: this);
            }, this);
            return;
        }
        backend.BackendSendRankingScore(gameData.maxFlyingDistance, gameData.rankingObjectId, gameData.rankingName, gameData.abuser,
            (_, abuser) =>
            {
                isNeedUpdate = true;
                // The server only ever raises the mark; neither does the game lower it.
                gameData.abuser = Math.Max(gameData.abuser, abuser);
                UploadAnswered();
                callback();
            },
            failed: UploadAnswered, receiver: this);
    }

    /// <summary>"PLAYER_" + a drawn number of four digits + the place after <paramref name="count"/> ranked players.</summary>
    private string DrawName(int count) =>
        NamePrefix + LiveHost.Random.Shared.Range(0, 10000).ToString("D4", CultureInfo.InvariantCulture)
        + (count + 1).ToString(CultureInfo.InvariantCulture);

    /// <summary>Sends the record's display name (no screen asks for it yet).</summary>
    public void UpdateName(GameData gameData)
    {
        if (Backend is { } backend && !string.IsNullOrEmpty(gameData.rankingObjectId))
            backend.BackendUpdateRankingName(gameData.rankingObjectId, gameData.rankingName);
    }

    /// <summary>
    /// Delivers the five places around the player's own: from the cache when nothing changed since the last fetch,
    /// else from the server once an upload in flight has been answered. <paramref name="failed"/> runs when the page
    /// could not be fetched. Neither runs after <see cref="CancelGetRanking"/>.
    /// </summary>
    public void GetRanking(Action<IReadOnlyList<RankingData>> callback, Action? failed = null)
    {
        isGetCanceled = false;
        failed ??= ActionExtensions.EmptyAction;
        if (uploadsPending > 0)
        {
            waitingForUpload = (callback, failed);
            return;
        }
        Fetch(callback, failed);
    }

    /// <summary>The window that asked is gone: a fetch still fills the cache but calls nobody.</summary>
    public void CancelGetRanking()
    {
        isGetCanceled = true;
        waitingForUpload = null;
    }

    private void UploadAnswered()
    {
        if (uploadsPending > 0) uploadsPending--;
        if (uploadsPending > 0 || waitingForUpload is not { } waiting) return;
        waitingForUpload = null;
        Fetch(waiting.Rows, waiting.Failed);
    }

    private void Fetch(Action<IReadOnlyList<RankingData>> callback, Action failed)
    {
        if (!isNeedUpdate)
        {
            callback(cacheList);
            return;
        }
        var backend = Backend;
        if (backend == null)
        {
            failed();
            return;
        }
        var data = GameDataManager.GameData;
        float score = data.maxFlyingDistance;
        int abuser = data.abuser;
        string mine = data.rankingObjectId;
        backend.BackendGetRankingCountViaScore(score, abuser, ahead =>
        {
            int skip = Math.Max(0, ahead - 2);
            backend.BackendGetRankingViaSkipCount(skip, abuser, records =>
            {
                var rows = new List<RankingData>(records.Count);
                for (int i = 0; i < records.Count; i++)
                {
                    var r = records[i];
                    rows.Add(new RankingData(mine.Length > 0 && r.ObjectId == mine, skip + 1 + i, r.Score ?? 0f, r.Name));
                }
                cacheList = rows;
                if (!isGetCanceled) callback(rows);
                isNeedUpdate = false;
            }, () =>
            {
                if (!isGetCanceled) failed();
            }, this);
        }, this);
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) isPause = true;
        else if (isPause)
        {
            isPause = false;
            isNeedUpdate = true;
        }
    }
}
