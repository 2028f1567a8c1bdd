namespace Zefrin.Game.Services;

/// <summary>
/// Rewarded videos. The desktop game has no ad network, so no video is ever available: video buttons stay
/// unresponsive and a request answers false at once, which every caller treats as "no reward".
/// </summary>
public static class AdManager
{
    public const string AdTypeResultBonus = "resultBonus";
    public const string AdTypeComebackBonus = "comebackBonus";
    public const string AdTypeUpgrade = "upgrade";

    public static bool IsLoadedRewardVideo() => false;

    /// <summary>Calls <paramref name="callback"/> exactly once: true when a video was watched to its reward.</summary>
    public static void ShowRewardVideo(Action<bool> callback) => callback(false);
}
