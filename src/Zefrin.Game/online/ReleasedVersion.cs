using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>
/// The newest released version as kept in the settings file, with the ranking server that announced it: stored when
/// an announcement arrives (and when the game goes to the background), compared with the running version when the
/// main scene starts. Only a version from the server configured now counts, since its dialog cannot be closed.
/// </summary>
public static class ReleasedVersion
{
    /// <summary>Settings-file key: the released version last announced.</summary>
    public const string ReleasedVersionTag = "ReleasedVersion";
    /// <summary>Settings-file key: the ranking server that announced the released version.</summary>
    public const string ReleasedVersionSourceTag = "ReleasedVersionSource";

    /// <summary>Keeps <paramref name="remote"/> from <paramref name="source"/>; only three dot-separated integers count, and never the default.</summary>
    public static void Store(string remote, Uri? source)
    {
        if (remote == Const.DefaultAppVersion || !IsPlainVersion(remote)) return;
        var file = VorkaStorageFilename.Settings_Data;
        string from = source?.AbsoluteUri ?? "";
        if (!VorkaStorageManager.Exists(file, ReleasedVersionTag)
            || VorkaStorageManager.LoadOrDefault(file, ReleasedVersionTag, "") != remote)
            VorkaStorageManager.Save(file, ReleasedVersionTag, remote);
        if (VorkaStorageManager.LoadOrDefault(file, ReleasedVersionSourceTag, "") != from)
            VorkaStorageManager.Save(file, ReleasedVersionSourceTag, from);
    }

    /// <summary>Whether the kept version is newer than <paramref name="appVersion"/> and was announced by <paramref name="server"/> (null: no server, never).</summary>
    public static bool IsUpdateAnnounced(string appVersion, Uri? server)
    {
        var file = VorkaStorageFilename.Settings_Data;
        if (server == null || !VorkaStorageManager.Exists(file, ReleasedVersionTag)) return false;
        string from = VorkaStorageManager.LoadOrDefault(file, ReleasedVersionSourceTag, "");
        if (from != server.AbsoluteUri) return false;
        return IsUpdateReleased(appVersion, VorkaStorageManager.LoadOrDefault(file, ReleasedVersionTag, ""));
    }

    /// <summary>A newer version is out: both are three dot-separated integers and the released one is higher. Anything else is no update.</summary>
    public static bool IsUpdateReleased(string appVersion, string? released) =>
        released != null && IsPlainVersion(appVersion) && IsPlainVersion(released) && StringExtensions.CompareVersion(appVersion, released) < 0;

    private static bool IsPlainVersion(string text)
    {
        var parts = text.Split('.');
        return parts.Length == 3 && parts.All(p => p.Length > 0 && p.All(char.IsAsciiDigit) && int.TryParse(p, out _));
    }
}
