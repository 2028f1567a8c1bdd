using Zefrin.Engine.Core;
using Zefrin.Engine.Timing;
using Zefrin.Game.Data;

namespace Zefrin.Game.Tests.Data;

/// <summary>A temporary data folder with a runtime over it; the folder is deleted on dispose.</summary>
internal sealed class DataTestKit : IDisposable
{
    public const string Key = "TestKey-0123456!";

    public DataTestKit(IDataPreferences? preferences = null)
    {
        Folder = Path.Combine(Path.GetTempPath(), "zefrin-data-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Folder);
        Preferences = preferences ?? new MemoryPreferences();
        Clock = new ManualWallClock(new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc));
    }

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

    public void Dispose()
    {
        try { Directory.Delete(Folder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
