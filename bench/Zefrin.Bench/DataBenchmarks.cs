using BenchmarkDotNet.Attributes;
using Zefrin.Engine.Core;
using Zefrin.Engine.Timing;
using Zefrin.Game.Data;

namespace Zefrin.Bench;

/// <summary>
/// The progress save path (record to stored text, both copies written) and the read back, and a weighted choice
/// over a table-sized list: these run when the app goes to the background and every spawn.
/// </summary>
[MemoryDiagnoser]
public class DataBenchmarks
{
    private DataRuntime runtime = null!;
    private string stored = "";
    private List<ObstacleGroupData> rows = null!;
    private readonly RandomSource random = new(5);

    [GlobalSetup]
    public void Setup()
    {
        string folder = Path.Combine(Path.GetTempPath(), "zefrin-bench-data", Guid.NewGuid().ToString("N"));
        runtime = new DataRuntime(new DataRuntimeOptions
        {
            DataFolder = folder,
            ContentRoot = folder,
            CipherKey = "BenchKey-0123456",
            WallClock = new SystemWallClock(),
        });
        var data = runtime.GameData.GameData;
        for (int i = 0; i < 5; i++) data.missionDictionary.Add(100 + i, i);
        for (int i = 0; i < 6; i++) data.AddLandedLandmark(101 + i, 0);
        stored = runtime.GameData.GetGameDataString();
        rows = Enumerable.Range(0, 9).Select(i => new ObstacleGroupData { id = i, ratio = 1 + i % 4, obstacleId = i }).ToList();
    }

    [Benchmark]
    public string StoredText() => runtime.GameData.GetGameDataString();

    [Benchmark]
    public GameData ReadStoredText() => runtime.GameData.FromStoredText(stored);

    [Benchmark]
    public void SaveBothCopies() => runtime.GameData.SaveGameData();

    [Benchmark]
    public ObstacleGroupData? WeightedChoice() => rows.RandomChooseRatio(random);
}
