using Zefrin.Engine.Core;
using Zefrin.Engine.Storage;
using Zefrin.Engine.Timing;
using static Zefrin.Game.Data.GameDataManager;

namespace Zefrin.Game.Data;

/// <summary>
/// The progress record of one data runtime: loads it on first use from the main file, falls back to the backup
/// in the preference store, creates a new one when neither is usable, and writes it to both. Every failure is
/// absorbed into load states and analytics warnings; loading always yields a usable record.
/// </summary>
public sealed class GameDataStore
{
    /// <summary>Storage key of the progress record (and of its backup in the preferences).</summary>
    public const string GameDataTag = "GameData";
    private const VorkaStorageFilename MainFile = VorkaStorageFilename.Main_Data;

    private readonly VorkaStorage storage;
    private readonly TextCipher cipher;
    private readonly AnalyticsEventLog analytics;
    private readonly Log log;
    private readonly IWallClock clock;
    private GameData? dataCache;
    private bool keepMainFileBeforeSave;
    private string? unreadableBackupText;
    private bool backupWasRead;

    internal GameDataStore(VorkaStorage storage, TextCipher cipher, string appVersion, IWallClock clock,
        AnalyticsEventLog analytics, Log log, SaveFailedDialogManager saveFailed)
    {
        this.storage = storage;
        this.cipher = cipher;
        AppVersion = appVersion;
        this.clock = clock;
        this.analytics = analytics;
        this.log = log;
        SaveFailed = saveFailed;
    }

    public string AppVersion { get; }
    public SaveFailedDialogManager SaveFailed { get; }

    /// <summary>Shows the disk-full alert's body text; the game sets it to its localized word.</summary>
    public Func<string> DiskFullMessage { get; set; } = static () => "";

    /// <summary>The current record, loaded on first access.</summary>
    public GameData GameData => dataCache ??= Kept(LoadGameData());

    public bool IsLoaded => dataCache != null;

    /// <summary>
    /// Whether progress exists: the main file holds the record, the main file exists but is damaged (progress
    /// was there), or the backup exists. Never throws.
    /// </summary>
    public bool ExistsGameData()
    {
        try
        {
            if (storage.Exists(MainFile, GameDataTag)) return true;
        }
        catch (Exception e) when (IsRecoverable(e))
        {
            log.Warning("The main progress file cannot be read; treating progress as present.");
            return true;
        }
        try { return storage.ExistsBackup(MainFile, GameDataTag); }
        catch (Exception e) when (IsRecoverable(e)) { return false; }
    }

    // ---- stored text ----

    /// <summary>The stored text of <paramref name="data"/> (calls <see cref="GameData.PreSerialize"/>).</summary>
    public string ToStoredText(GameData data)
    {
        // The document cannot carry control characters back (its reader refuses them): they are dropped on the way in.
        data.lastPlayedVersion = GameData.StripControl(data.lastPlayedVersion ?? "");
        data.rankingObjectId = GameData.StripControl(data.rankingObjectId ?? "");
        data.rankingName = GameData.StripControl(data.rankingName ?? "");
        if (data.landedLandmarkList != null)
            for (int i = 0; i < data.landedLandmarkList.Count; i++) data.landedLandmarkList[i] = GameData.StripControl(data.landedLandmarkList[i] ?? "");
        data.PreSerialize();
        return cipher.Encrypt(Shorten(GameDataXml.ToXml(data)));
    }

    /// <summary>A record read from a stored text, collections rebuilt and damaged values repaired.</summary>
    public GameData FromStoredText(string stored)
    {
        var data = GameDataXml.FromXml(Lengthen(cipher.Decrypt(stored)));
        data.PreDeserialize();
        var repaired = data.Normalize(clock.UtcNow);
        if (repaired.Count > 0) log.Warning("The progress record held values out of range, repaired: " + string.Join("; ", repaired));
        return data;
    }

    internal static string Shorten(string xml) =>
        xml.Replace("KeyValueOfintint", "KVOii", StringComparison.Ordinal)
           .Replace("KeyValueOfintlong", "KVOil", StringComparison.Ordinal)
           .Replace("KeyValueOfintInfiniteFloat", "KVOiIF", StringComparison.Ordinal);

    internal static string Lengthen(string xml) =>
        xml.Replace("KVOii", "KeyValueOfintint", StringComparison.Ordinal)
           .Replace("KVOil", "KeyValueOfintlong", StringComparison.Ordinal)
           .Replace("KVOiIF", "KeyValueOfintInfiniteFloat", StringComparison.Ordinal);

    public string GetGameDataString() => ToStoredText(GameData);

    /// <summary>Replaces the current record by one read from <paramref name="dataString"/>; false (record unchanged) when unreadable.</summary>
    public bool OverWriteGameData(string dataString)
    {
        try
        {
            dataCache = Kept(FromStoredText(dataString));
            return true;
        }
        catch (Exception e) when (IsRecoverable(e))
        {
            return false;
        }
    }

    // ---- load ----

    /// <summary>The record as this store keeps it: counting its days on the runtime's clock.</summary>
    private GameData Kept(GameData data)
    {
        data.Clock = clock;
        return data;
    }

    /// <summary>A new record with the running app's version.</summary>
    public GameData CreateData()
    {
        var data = new GameData(clock.UtcNow) { lastPlayedVersion = AppVersion };
        data.PreDeserialize();
        return data;
    }

    private GameData LoadGameData()
    {
        var mainState = LoadState.ExistsClashed;
        GameData? main = null;
        try
        {
            if (!storage.Exists(MainFile, GameDataTag)) mainState = LoadState.NoFile;
            else
            {
                mainState = LoadState.DeserializeFailed;
                main = FromStoredText(storage.Load<string>(MainFile, GameDataTag));
                mainState = LoadState.Succeeded;
            }
        }
        catch (Exception e) when (IsRecoverable(e))
        {
            log.Warning($"The main progress copy is unusable ({mainState}): {e.GetType().Name}");
            if (mainState == LoadState.DeserializeFailed) keepMainFileBeforeSave = true;
        }

        backupWasRead = false;
        var backup = LoadGameDataBackup(mainState);
        GameData chosen;
        if (mainState != LoadState.Succeeded) chosen = backup;
        else if (backupWasRead && main!.IsPartial != backup.IsPartial)
        {
            // A copy with missing members reads them as zero, so its jump count proves nothing: the complete copy wins.
            chosen = main.IsPartial ? backup : main;
            log.Warning($"The {(main.IsPartial ? "main" : "backup")} progress copy lacks members; the complete {(main.IsPartial ? "backup" : "main")} copy is used.");
            if (chosen == backup && main.jumpCount < backup.jumpCount) Warn(LoadState.Old);
        }
        else if (main!.jumpCount < backup.jumpCount)
        {
            Warn(LoadState.Old);
            chosen = backup;
        }
        else chosen = main;

        SavingRefused = SavingRefusedBecause();
        if (SavingRefused != null)
        {
            log.Error($"The saved progress cannot be read and is left untouched ({SavingRefused}); nothing is saved in this run.");
            SaveFailed.ShowUnreadable();
        }
        chosen.PreDeserialize();
        chosen.Normalize(clock.UtcNow);
        if (!VersionText.Same(AppVersion, chosen.lastPlayedVersion)) chosen.lastPlayedVersion = AppVersion;
        return chosen;
    }

    private GameData LoadGameDataBackup(LoadState mainState)
    {
        var backupState = LoadState.ExistsClashed;
        string? text = null;
        try
        {
            if (!storage.ExistsBackup(MainFile, GameDataTag))
            {
                // No backup to fall back on: a damaged main copy is still worth a warning.
                if (mainState is LoadState.ExistsClashed or LoadState.DeserializeFailed) Warn(mainState, LoadState.NoFile);
                return CreateData();
            }
            backupState = LoadState.DeserializeFailed;
            text = storage.LoadBackup(MainFile, GameDataTag);
            var record = FromStoredText(text);
            backupWasRead = true;
            if (mainState != LoadState.Succeeded)
            {
                Warn(mainState);
                Warn(mainState, LoadState.Succeeded);
            }
            return record;
        }
        catch (Exception e) when (IsRecoverable(e))
        {
            log.Warning($"The backup progress copy is unusable ({backupState}): {e.GetType().Name}");
            if (text != null) unreadableBackupText = text;
            if (mainState != LoadState.Succeeded) Warn(mainState, backupState);
            return CreateData();
        }
    }

    /// <summary>Why saving is refused in this run (a progress file that could neither be read nor kept aside), or null.</summary>
    public string? SavingRefused { get; private set; }

    private string? SavingRefusedBecause()
    {
        try
        {
            if (storage.IsUnkept(MainFile)) return storage.ToPath(MainFile);
        }
        catch (Exception e) when (IsRecoverable(e)) { return storage.ToPath(MainFile); }
        return storage.Preferences.IsUnreadable ? "the preference store" : null;
    }

    private void Warn(params LoadState[] states) => analytics.DataLoadWarning(log, states);

    // ---- save ----

    /// <summary>
    /// Writes the current record to the main file and the backup. Failures are reported (analytics, the
    /// disk-full alert, the save-failed dialog when both fail) and never passed on; the record is unchanged.
    /// </summary>
    public void SaveGameData() => SaveGameData(fromAnotherThread: false);

    /// <summary>Whether the most recent save stored the record nowhere (both writes failed, or saving was refused).</summary>
    public bool LastSaveFailed { get; private set; }

    /// <summary>
    /// A last save from another thread than the game's, when the run is ended by force. Gives up (false) when the
    /// game's own save does not finish within <paramref name="wait"/>; shows no dialog.
    /// </summary>
    public bool TrySaveFromAnotherThread(TimeSpan wait)
    {
        if (dataCache == null) return true;
        if (!Monitor.TryEnter(saveGate, wait)) return false;
        try
        {
            SaveGameData(fromAnotherThread: true);
            return !LastSaveFailed;
        }
        finally { Monitor.Exit(saveGate); }
    }

    private readonly object saveGate = new();

    private void SaveGameData(bool fromAnotherThread)
    {
        lock (saveGate) SaveLocked(fromAnotherThread);
    }

    private void SaveLocked(bool fromAnotherThread)
    {
        var data = GameData;
        if (SavingRefused != null)
        {
            LastSaveFailed = true;
            log.Warning("The progress is not saved: the stored copy could not be read and is left as it is.");
            return;
        }
        string text = ToStoredText(data);
        KeepUnreadableCopies();

        Exception? mainFailure = null, backupFailure = null;
        try { storage.Save(MainFile, GameDataTag, text); }
        catch (Exception e) when (IsRecoverable(e)) { mainFailure = e; }
        try { storage.SaveBackup(MainFile, GameDataTag, text); }
        catch (Exception e) when (IsRecoverable(e)) { backupFailure = e; }

        LastSaveFailed = mainFailure != null && backupFailure != null;
        if (mainFailure == null && backupFailure == null) return;
        if (fromAnotherThread)
        {
            log.Error($"The last save failed: {mainFailure?.Message ?? "main copy saved"}; {backupFailure?.Message ?? "backup saved"}");
            return;
        }
        var diskFull = VorkaStorage.IsDiskFullFailure(mainFailure) ? mainFailure : VorkaStorage.IsDiskFullFailure(backupFailure) ? backupFailure : null;
        if (diskFull != null) storage.IsDiskFull(diskFull, DiskFullMessage);

        if (mainFailure != null && backupFailure != null)
        {
            analytics.DataSaveWarning(GameDataTag, SaveState.MainAndBackupFailed);
            SaveFailed.ShowDialog(mainFailure, backupFailure);
        }
        else if (mainFailure != null) analytics.DataSaveWarning(GameDataTag, SaveState.MainFailed);
        else analytics.DataSaveWarning(GameDataTag, SaveState.BackupFailed);
    }

    /// <summary>Before the first overwrite, keeps what could not be read so that nothing is silently lost.</summary>
    private void KeepUnreadableCopies()
    {
        if (keepMainFileBeforeSave)
        {
            keepMainFileBeforeSave = false;
            storage.PreserveCorrupt(storage.ToPath(MainFile));
        }
        if (unreadableBackupText != null)
        {
            string path = Path.Combine(storage.DataFolder, $"{MainFile}.backup.corrupt-{clock.UtcNow.Ticks}");
            try { AtomicFile.WriteAllText(path, unreadableBackupText); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            unreadableBackupText = null;
        }
    }

    internal static bool IsRecoverable(Exception e) => e is not (OutOfMemoryException or StackOverflowException);
}
