using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>The data tables the world spawns from, in table order.</summary>
public sealed record WorldTables(
    IReadOnlyList<AreaData> Areas,
    IReadOnlyList<LandmarkData> Landmarks,
    IReadOnlyList<ObstacleGroupData> ObstacleGroups,
    IReadOnlyList<ObstacleData> Obstacles,
    IReadOnlyList<CoinData> Coins)
{
    /// <summary>The tables as the game ships them, through the table loader.</summary>
    public static WorldTables FromSpreadsheet(SpreadsheetDataManager tables) => new(
        tables.GetBaseDataList<AreaData>(Const.AreaDataSheet),
        tables.GetBaseDataList<LandmarkData>(Const.LandmarkDataSheet),
        tables.GetBaseDataList<ObstacleGroupData>(Const.ObstacleGroupDataSheet),
        tables.GetBaseDataList<ObstacleData>(Const.ObstacleDataSheet),
        tables.GetBaseDataList<CoinData>(Const.CoinDataSheet));

    /// <summary>
    /// The tables as authored (plain JSON in the content folder's "Data/", before they are enciphered): for tools,
    /// benchmarks and headless checks that run without the game's data layer.
    /// </summary>
    /// <summary>
    /// The nearest "content" folder that holds the authored tables, walking up from the executable and from the
    /// current folder (the copy beside a build's executable holds only the enciphered ones); null when none does.
    /// </summary>
    public static string? FindAuthoredContentRoot()
    {
        foreach (var start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "Data", Const.AreaDataSheet + ".json"))) return candidate;
            }
        }
        return null;
    }

    public static WorldTables FromAuthoredJson(string contentRoot)
    {
        T[] Read<T>(string name) => JsonHelper.JsonToArray<T>(File.ReadAllText(Path.Combine(contentRoot, "Data", name + ".json")));
        return new WorldTables(Read<AreaData>(Const.AreaDataSheet), Read<LandmarkData>(Const.LandmarkDataSheet),
            Read<ObstacleGroupData>(Const.ObstacleGroupDataSheet), Read<ObstacleData>(Const.ObstacleDataSheet), Read<CoinData>(Const.CoinDataSheet));
    }
}
