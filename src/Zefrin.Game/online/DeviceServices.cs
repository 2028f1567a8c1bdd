namespace Zefrin.Game.Online;

/// <summary>Reminders by local notification: none are scheduled on the desktop yet.</summary>
public static class LocalNotificationManager
{
    public static void RegisterNotification() { }
}
