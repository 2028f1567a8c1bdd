using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>The ghost fish of a player's throw: it flies the best recorded throw's path while the "Ghost" setting is on.</summary>
internal static class GhostOfTheBest
{
    /// <summary>Whether the ghost of the best throw flies along (the "Ghost" setting, on unless switched off).</summary>
    public static bool IsOn => VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, Const.GhostTag, true);

    /// <summary>Gives <paramref name="ghost"/> the best recorded throw's path, if the setting is on and there is a readable one.</summary>
    public static void Follow(GhostFish? ghost, GameHost host)
    {
        if (ghost == null) return;
        try
        {
            if (!IsOn) return;
            if (new ReplayStore(DataRuntime.For(host).DataFolder, host.Log).ReadBest() is { Path.Length: > 1 } best) ghost.Follow(best.Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            host.Log.Warning($"The ghost of the best throw stays away: {e.Message}");
        }
    }
}
