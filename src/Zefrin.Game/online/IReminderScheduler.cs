namespace Zefrin.Game.Online;

/// <summary>One reminder to deliver: its kind, when (UTC), and its final words.</summary>
public sealed record ScheduledReminder(LocalNotificationManager.NotificationType Type, DateTime FireUtc, string Title, string Text);

/// <summary>
/// Where reminders go: the desktop's notification service through a small helper process, or a recording stand-in.
/// Called on the main thread when the game goes to the background or quits (<see cref="Schedule"/>, which replaces
/// whatever was scheduled) and when it comes back (<see cref="Withdraw"/>).
/// </summary>
public interface IReminderScheduler
{
    void Schedule(IReadOnlyList<ScheduledReminder> reminders);

    /// <summary>Takes back every scheduled reminder, and closes one already shown.</summary>
    void Withdraw();
}
