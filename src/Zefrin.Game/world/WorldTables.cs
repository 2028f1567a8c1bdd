using Zefrin.Game.Data;
using Zefrin.Game.Play;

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
    public static WorldTables FromAuthoredJson(string contentRoot)
    {
        T[] Read<T>(string name) => JsonHelper.JsonToArray<T>(File.ReadAllText(Path.Combine(contentRoot, "Data", name + ".json")));
        return new WorldTables(Read<AreaData>(Const.AreaDataSheet), Read<LandmarkData>(Const.LandmarkDataSheet),
            Read<ObstacleGroupData>(Const.ObstacleGroupDataSheet), Read<ObstacleData>(Const.ObstacleDataSheet), Read<CoinData>(Const.CoinDataSheet));
    }
}
