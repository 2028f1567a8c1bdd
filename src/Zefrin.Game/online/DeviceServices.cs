using Zefrin.Game.Data;

namespace Zefrin.Game.Online;

/// <summary>Reminders by local notification: none are scheduled on the desktop yet.</summary>
public static class LocalNotificationManager
{
    public static void RegisterNotification() { }
}

/// <summary>
/// The remotely published app version. There is no remote-settings service, so it always answers the built-in
/// default, which the version check treats as "nothing newer released".
/// </summary>
public static class RemoteConfigManager
{
    public static string GetRemoteVersionCode() => Const.DefaultAppVersion;
}

/// <summary>The device-clock check against network time; not run yet, so it never marks the record.</summary>
public static class TimeValidator
{
    public static void CheckAbuse() { }
}
