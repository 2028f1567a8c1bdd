using Zefrin.Engine.Core;
using Zefrin.Engine.Timing;
using Zefrin.Game.Data;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Data;

/// <summary>A temporary data folder with a runtime over it; the folder is deleted on dispose.</summary>
internal sealed class DataTestKit : IDisposable
{
    public const string Key = "TestKey-0123456!";

    public DataTestKit(IDataPreferences? preferences = null)
    {
        Folder = temp.Path;
        Preferences = preferences ?? new MemoryPreferences();
        Clock = new ManualWallClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
    }

    private readonly TempFolder temp = new("zefrin-data-");

    public string Folder { get; }
    public IDataPreferences Preferences { get; set; }
    public ManualWallClock Clock { get; }
    public Log Log { get; } = new();

    /// <summary>A fresh runtime over the folder, as after a restart of the game.</summary>
    public DataRuntime NewRuntime(string appVersion = "1.2.0", ISaveFailedDialogHost? dialog = null) => new(new DataRuntimeOptions
    {
        DataFolder = Folder,
        ContentRoot = Folder,
        Preferences = Preferences,
        CipherKey = Key,
        AppVersion = appVersion,
        Log = Log,
        WallClock = Clock,
        SaveFailedDialogHost = dialog,
    });

    public string MainPath => Path.Combine(Folder, "Main_Data.vorka");

    /// <summary>The analytics events written so far, as (name, state) pairs.</summary>
    public List<string> Warnings()
    {
        string folder = Path.Combine(Folder, "analytics");
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.EnumerateFiles(folder, "*.jsonl").SelectMany(File.ReadAllLines)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Select(e => e.GetProperty("name").GetString() + ":" + e.GetProperty("parameters").GetProperty("state").GetString())
            .ToList();
    }

    public void Dispose() => temp.Dispose();
}

/// <summary>A preference store in memory that can be told to fail.</summary>
internal sealed class MemoryPreferences : IDataPreferences
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>When set, every call fails with it (a broken store).</summary>
    public Exception? Failure { get; set; }

    /// <summary>When set, only <see cref="Save"/> fails with it.</summary>
    public Exception? SaveFailure { get; set; }

    /// <summary>Stands for a store whose file exists but could neither be read nor kept aside.</summary>
    public bool Unreadable { get; set; }

    bool IDataPreferences.IsUnreadable => Unreadable;

    public bool HasKey(string key) { Check(); return values.ContainsKey(key); }
    public string GetString(string key) { Check(); return values.TryGetValue(key, out var v) ? v : ""; }
    public void SetString(string key, string value) { Check(); values[key] = value; }
    public void Save() { Check(); if (SaveFailure != null) throw SaveFailure; }

    private void Check()
    {
        if (Failure != null) throw Failure;
    }
}
