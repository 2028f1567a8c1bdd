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
}
