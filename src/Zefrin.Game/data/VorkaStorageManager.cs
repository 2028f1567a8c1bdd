namespace Zefrin.Game.Data;

/// <summary>
/// The game's entry points to the tagged storage files of the running host (see <see cref="VorkaStorage"/>).
/// T is bool, int, float or string.
/// </summary>
public static class VorkaStorageManager
{
    // A door to the running host: the storage calls take no host; code with a host uses its services' Data.Storage.
    private static VorkaStorage Storage => DataRuntime.Current.Storage;

    public static void Save<T>(VorkaStorageFilename filename, string tag, T value) => Storage.Save(filename, tag, value);
    public static T Load<T>(VorkaStorageFilename filename, string tag) => Storage.Load<T>(filename, tag);
    public static T LoadOrDefault<T>(VorkaStorageFilename filename, string tag, T defaultValue) => Storage.LoadOrDefault(filename, tag, defaultValue);
    public static bool Exists(VorkaStorageFilename filename, string tag) => Storage.Exists(filename, tag);
    public static bool Exists(VorkaStorageFilename filename) => Storage.Exists(filename);
    public static void Remove(VorkaStorageFilename filename, string tag) => Storage.Remove(filename, tag);
    public static void Reset() => Storage.Reset();
    public static void SaveBackup(VorkaStorageFilename filename, string tag, string value) => Storage.SaveBackup(filename, tag, value);
    public static bool ExistsBackup(VorkaStorageFilename filename, string tag) => Storage.ExistsBackup(filename, tag);
    public static string LoadBackup(VorkaStorageFilename filename, string tag) => Storage.LoadBackup(filename, tag);
    public static void SaveAndBackup(VorkaStorageFilename filename, string tag, string value) => Storage.SaveAndBackup(filename, tag, value);
    public static string LoadRawString(VorkaStorageFilename filename) => Storage.LoadRawString(filename);
    public static void SaveRawString(VorkaStorageFilename filename, string text) => Storage.SaveRawString(filename, text);
    public static string ToPath(VorkaStorageFilename filename) => Storage.ToPath(filename);
    public static bool IsDiskFull(Exception exception, Func<string> getDiskFullMessage) => Storage.IsDiskFull(exception, getDiskFullMessage);
}
