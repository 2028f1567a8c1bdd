namespace Zefrin.Game.Data;

/// <summary>
/// The game's entry points to the progress record of the running host (see <see cref="GameDataStore"/>):
/// <c>GameDataManager.GameData</c> is the one record every part of the game changes in place.
/// </summary>
public static class GameDataManager
{
    /// <summary>How far reading one stored copy got.</summary>
    public enum LoadState
    {
        NoFile = 0,
        ExistsClashed = 1,
        DeserializeFailed = 2,
        Old = 3,
        Succeeded = 4,
    }

    // A door to the running host: GameDataManager.GameData and SaveGameData() take no host; code with a host uses its services' Data.GameData.
    private static GameDataStore Store => DataRuntime.Current.GameData;

    /// <summary>The current record; the first access loads it.</summary>
    public static GameData GameData => Store.GameData;

    public static bool IsLoaded => Store.IsLoaded;

    public static bool ExistsGameData() => Store.ExistsGameData();

    public static void SaveGameData() => Store.SaveGameData();

    /// <summary>Tells the player, once per run, about progress that could not be read (the main screen calls it when it is ready).</summary>
    public static void ShowPendingNotice() => Store.SaveFailed.ShowPendingNotice();

    public static string GetGameDataString() => Store.GetGameDataString();

    public static bool OverWriteGameData(string dataString) => Store.OverWriteGameData(dataString);

    public static GameData CreateData() => Store.CreateData();
}
