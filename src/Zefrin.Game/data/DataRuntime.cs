using System.Runtime.CompilerServices;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Resources;
using Zefrin.Engine.Storage;
using Zefrin.Engine.Timing;

namespace Zefrin.Game.Data;

/// <summary>Everything a data runtime is given.</summary>
public sealed record DataRuntimeOptions
{
    /// <summary>The player's data folder (storage files, analytics, caches).</summary>
    public required string DataFolder { get; init; }

    /// <summary>The content root holding "Data/&lt;table&gt;" and "settings.json"; found next to the executable when null.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The preference store for backups; the engine's file store in the data folder when null.</summary>
    public IDataPreferences? Preferences { get; init; }

    /// <summary>The cipher key; read from the settings file when null.</summary>
    public string? CipherKey { get; init; }

    /// <summary>The running app's version.</summary>
    public string AppVersion { get; init; } = DataRuntime.AssemblyVersion;

    public Log Log { get; init; } = new();
    public IWallClock WallClock { get; init; } = new SystemWallClock();

    /// <summary>Shows a native-style alert (title, body); the game's alert dialog once the framework attaches it.</summary>
    public Action<string, string>? Alert { get; init; }

    public ISaveFailedDialogHost? SaveFailedDialogHost { get; init; }

    /// <summary>Where inquiries are kept on this machine; the data folder's <see cref="InquiryFolder"/> unless told.</summary>
    public IInquirySink? LocalInquiries { get; init; }
}

/// <summary>
/// The data layer of one host: storage, progress record, tables, analytics log and the save-failed decision.
/// Each host has its own (installed with <see cref="Install"/>, or made on first use), so parallel headless runs
/// never share files or records. The game's static entry points (<see cref="GameDataManager"/>,
/// <see cref="VorkaStorageManager"/>, <see cref="SpreadsheetDataManager"/>) reach the current host's runtime.
/// </summary>
public sealed class DataRuntime
{
    private static readonly ConditionalWeakTable<GameHost, DataRuntime> PerHost = new();

    public DataRuntime(DataRuntimeOptions options)
    {
        DataFolder = options.DataFolder;
        Directory.CreateDirectory(DataFolder);
        ContentRoot = options.ContentRoot ?? ContentLocator.Find();
        Log = options.Log;
        WallClock = options.WallClock;
        AppVersion = options.AppVersion;
        Settings = DataSettings.Read(ContentRoot, DataFolder);
        string? key = options.CipherKey ?? Settings.CipherKey;
        string? problem = TextCipher.CheckKey(key);
        if (problem != null) throw new DataSetupException(problem + " (content/settings.json, or settings.json in the data folder)");
        Cipher = new TextCipher(key!);
        cipherKey = key!;
        Func<DateTime> now = () => WallClock.UtcNow;
        Preferences = options.Preferences ?? new EnginePreferences(PreferenceStore.Open(Path.Combine(DataFolder, PreferenceStore.DefaultFileName), Log));
        Storage = new VorkaStorage(DataFolder, Preferences, now);
        foreach (var file in Enum.GetValues<VorkaStorageFilename>()) AtomicFile.RemoveStaleTemps(Storage.ToPath(file));
        var alert = options.Alert ?? ((title, body) => Log.Warning($"Alert: {title} {body}"));
        Storage.Alert = alert;
        Analytics = new AnalyticsEventLog(DataFolder, now);
        LocalInquiries = options.LocalInquiries ?? new InquiryFolder(DataFolder, Log);
        SaveFailed = new SaveFailedDialogManager(options.SaveFailedDialogHost ?? new LoggingSaveFailedDialogHost(Log), Log, now, this);
        GameData = new GameDataStore(Storage, Cipher, AppVersion, WallClock, Analytics, Log, SaveFailed);
        SaveFailed.Bind(GameData, Storage, Cipher);
        Tables = new SpreadsheetDataManager(ReadTableAsset, Cipher, Log);
    }

    private readonly string cipherKey;

    /// <summary>Whether the tables are deciphered with <paramref name="key"/> (a check made ahead of this runtime must have used it).</summary>
    internal bool UsesKey(string? key) => string.Equals(key, cipherKey, StringComparison.Ordinal);

    public string DataFolder { get; }
    public string? ContentRoot { get; }
    public string AppVersion { get; }
    public Log Log { get; }
    public IWallClock WallClock { get; }
    public TextCipher Cipher { get; }

    /// <summary>The settings file as read at start (shipped, then the data folder's override).</summary>
    public DataSettings Settings { get; }
    public IDataPreferences Preferences { get; }
    public VorkaStorage Storage { get; }
    public GameDataStore GameData { get; }
    public SpreadsheetDataManager Tables { get; }
    public AnalyticsEventLog Analytics { get; }
    public SaveFailedDialogManager SaveFailed { get; }

    /// <summary>Where the inquiries of the settings dialog and of the save-failed dialog are kept on this machine (always, with or without a server).</summary>
    public IInquirySink LocalInquiries { get; set; }

    /// <summary>Where inquiries are filed; null while no ranking server is configured to receive them.</summary>
    public IInquiryUpload? Inquiries { get; set; }

    /// <summary>The running host's runtime, made with defaults on first use.</summary>
    public static DataRuntime Current
    {
        get
        {
            var host = RunningHost.Current ?? throw new InvalidOperationException("The data layer needs a running game host.");
            return For(host);
        }
    }

    /// <summary>The runtime of <paramref name="host"/>, made with defaults on first use.</summary>
    public static DataRuntime For(GameHost host) => PerHost.GetValue(host, static h => FromHost(h));

    /// <summary>The runtime of <paramref name="host"/> when it has one; never makes one.</summary>
    public static DataRuntime? TryGet(GameHost host) => PerHost.TryGetValue(host, out var runtime) ? runtime : null;

    /// <summary>Gives <paramref name="host"/> its runtime (start-up, or a test's own folder and stores).</summary>
    public static DataRuntime Install(GameHost host, DataRuntime runtime)
    {
        PerHost.AddOrUpdate(host, runtime);
        return runtime;
    }

    /// <summary>
    /// A runtime on the host's services: its content root, app version, alert, log, wall clock and data folder
    /// (or <paramref name="dataFolder"/>), and the host's preference store when that store is kept in the same
    /// folder or no other folder is asked for, so one file never has two stores writing it. Otherwise the
    /// runtime keeps its own store in the folder.
    /// </summary>
    public static DataRuntime FromHost(GameHost host, string? dataFolder = null) => new(new DataRuntimeOptions
    {
        DataFolder = dataFolder ?? host.DataFolder,
        ContentRoot = host.Resources.ContentRoot,
        Preferences = dataFolder == null || IsIn(host.Preferences.FilePath, dataFolder) ? new EnginePreferences(host.Preferences) : null,
        AppVersion = host.Platform.AppVersion,
        Alert = (title, body) => host.Platform.ShowAlert(title, body),
        Log = host.Log,
        WallClock = host.WallClock,
    });

    private static bool IsIn(string? file, string folder) =>
        file != null && string.Equals(Path.GetDirectoryName(Path.GetFullPath(file)),
            Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), StringComparison.Ordinal);

    internal static string AssemblyVersion
    {
        get
        {
            var v = typeof(DataRuntime).Assembly.GetName().Version;
            return v == null ? "1.0.0" : $"{v.Major}.{v.Minor}.{Math.Max(0, v.Build)}";
        }
    }

    /// <summary>The enciphered text of the asset "Data/&lt;name&gt;", or null when it is missing.</summary>
    public string? ReadTableAsset(string name)
    {
        if (ContentRoot == null) return null;
        string path = Path.Combine(ContentRoot, "Data", name);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    /// <summary>
    /// The start-up check for <paramref name="host"/>: makes its runtime (which checks the key) and deciphers every
    /// shipped table. Throws <see cref="DataSetupException"/> with a message that names the cure, never the key.
    /// </summary>
    public static void CheckAtStart(GameHost host) => For(host).VerifyShippedTables();

    /// <summary>
    /// The start-up check: the key is usable (checked when the runtime was made) and every shipped table deciphers
    /// with it. Throws <see cref="DataSetupException"/> with a message naming the table and the cure.
    /// </summary>
    public void VerifyShippedTables() => VerifyTables(ContentRoot, Cipher);

    /// <summary>The check of <see cref="VerifyShippedTables"/> for any content folder and cipher; touches nothing but those files.</summary>
    internal static void VerifyTables(string? contentRoot, TextCipher cipher)
    {
        if (contentRoot == null) throw new DataSetupException("The game's content folder was not found beside the executable.");
        string folder = Path.Combine(contentRoot, "Data");
        var assets = Directory.Exists(folder)
            ? Directory.EnumerateFiles(folder).Where(f => Path.GetExtension(f).Length == 0).ToList()
            : new List<string>();
        if (assets.Count == 0) throw new DataSetupException($"No data tables were found in {folder}; build the game so that they are produced.");
        var tables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var asset in assets)
        {
            string name = Path.GetFileName(asset);
            string text;
            try { text = cipher.Decrypt(File.ReadAllText(asset)); }
            catch (CipherTextException e)
            {
                throw new DataSetupException($"The data table {name} does not decipher with the configured cipher key; " +
                    "the key in the settings file must be the one the tables were built with.", e);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new DataSetupException($"The data table {name} cannot be read: {e.Message}", e);
            }
            if (name != SpreadsheetDataManager.DownloadDateAsset) tables[name] = text;
        }
        // The shapes the game relies on, by the content lint's rules (the template list stays with the sources).
        var problems = ContentLint.Check(tables, templates: null);
        if (problems.Count > 0)
            throw new DataSetupException($"The data tables are damaged ({problems.Count} problem{(problems.Count == 1 ? "" : "s")}), first: {problems[0]} Reinstall or rebuild the game.");
    }
}
