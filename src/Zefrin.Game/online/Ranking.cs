using Zefrin.Game.Data;

namespace Zefrin.Game.Online;

/// <summary>
/// The online ranking. No ranking server is wired yet, so a score is never accepted (the callback hears
/// false) and the ranking window never opens; the result flow goes straight on to the result dialog.
/// </summary>
public static class RankingManager
{
    public static void SendScore(GameData gameData, Action<bool> callback) => callback(false);
}

/// <summary>The ranking window: closed until the ranking server exists.</summary>
public static class RankingDialogManager
{
    /// <summary>Whether a ranking window is open.</summary>
    public static bool ExistsInstance => false;

    public static void ShowDialog() { }

    public static void Hide() { }
}
