using System.Globalization;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Online;

/// <summary>
/// The two reminders of the background: about a day after the player last came back, the next daily bonus; at the
/// moment the time-away bonus is full, its amount. Scheduled each time the game goes to the background (or quits)
/// with progress, withdrawn each time it comes back. Disabled until the play flow or the title enables it, so a
/// player without progress never gets reminders; the "LocalNotification" setting turns them off. One per host, on
/// the persistent object, over the scheduler it is given.
/// </summary>
public sealed class LocalNotificationManager : SceneSingleton<LocalNotificationManager>
{
    /// <summary>Settings-file key: reminders are on.</summary>
    public const string LocalNotificationTag = "LocalNotification";

    public static readonly int NotificationTitleStringId = 3001;
    public static readonly int NotificationComebackBonusMaxStringId = 3002;
    public static readonly int NotificationRecall1StringId = 3003;
    public static readonly string ChannelId = "vorka-zefrin-notification";
    public const int OneDayInterval = 86400;
    public const int Delay = 5;

    /// <summary>The two reminders: the next daily bonus, and the full time-away bonus.</summary>
    public enum NotificationType
    {
        Recall1 = 1,
        ComebackBonusMax = 2,
    }

    private readonly IReminderScheduler scheduler;

    /// <summary>When the player last came back (UTC).</summary>
    public DateTime beginTime;

    public bool isEnable;
    public bool isPause;

    /// <summary>The play flow's total upgrade level and ship level while a main scene runs; null otherwise (the record's are used).</summary>
    public Func<(int TotalLevel, int ShipLevel)?> playLevels = static () => null;

    public LocalNotificationManager(IReminderScheduler scheduler) =>
        this.scheduler = scheduler ?? throw new ArgumentNullException(nameof(scheduler));

    /// <summary>The reminders handed to the scheduler last (empty after a withdrawal).</summary>
    public IReadOnlyList<ScheduledReminder> LastScheduled { get; private set; } = Array.Empty<ScheduledReminder>();

    /// <summary>Seconds from now to the daily reminder: a day after the last return, less the delay.</summary>
    public int FirstDayInterval => OneDayInterval - (int)Math.Truncate((Now - beginTime).TotalSeconds) - Delay;

    private DateTime Now => LiveHost.WallClock.UtcNow;

    /// <summary>The play flow enables reminders (the player has progress now).</summary>
    public static void RegisterNotification()
    {
        if (ExistsInstance) Instance!.isEnable = true;
    }

    /// <summary>The title enables reminders on its way to the main scene and withdraws any left from before.</summary>
    public void Enable()
    {
        isEnable = true;
        Withdraw();
    }

    protected override void Awake()
    {
        if (CheckInstance()) return;
        beginTime = Now;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!ProgressExists()) return;
        if (paused)
        {
            isPause = true;
            SetNotification();
        }
        else if (isPause)
        {
            isPause = false;
            beginTime = Now;
            if (isEnable) Withdraw();
        }
    }

    private bool ProgressExists()
    {
        try { return GameDataManager.ExistsGameData(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Warning($"Whether progress exists could not be told: {e.Message}");
            return false;
        }
    }

    /// <summary>Going to the background: the two reminders, each only when it has something to say.</summary>
    public void SetNotification()
    {
        if (!isEnable || !GameDataManager.IsLoaded) return;
        if (!VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, LocalNotificationTag, true)) return;
        var data = GameDataManager.GameData;
        var words = this.Services().Words;
        string Word(int id) => words.Word(id);
        string title = Word(NotificationTitleStringId);
        var levels = playLevels();
        var now = Now;
        var reminders = new List<ScheduledReminder>();

        int totalLevel = levels?.TotalLevel ?? data.fishingRodLevel + data.bounceLevel + data.powerLevel + data.comebackBonusLevel;
        int day = PositiveModulo(data.dailyBonusCount, Const.DailyBonusCount) + 1;
        int daily = GameLogic.DailyBonus(totalLevel, day);
        reminders.Add(new ScheduledReminder(NotificationType.Recall1, now.AddSeconds(FirstDayInterval), title,
            Format(Word(NotificationRecall1StringId), daily)));

        double seconds = Const.MaxComebackBonusTime - data.comebackBonusTimeDiff;
        if (seconds > 0)
        {
            int level = levels?.ShipLevel ?? data.comebackBonusLevel;
            int bonus = GameLogic.ComebackBonus(Const.MaxComebackBonusTime, level);
            reminders.Add(new ScheduledReminder(NotificationType.ComebackBonusMax, now.AddSeconds(Math.Truncate(seconds)), title,
                Format(Word(NotificationComebackBonusMaxStringId), bonus)));
        }
        LastScheduled = reminders;
        scheduler.Schedule(reminders);
    }

    private void Withdraw()
    {
        LastScheduled = Array.Empty<ScheduledReminder>();
        scheduler.Withdraw();
    }

    private static int PositiveModulo(int value, int by) => ((value % by) + by) % by;

    private static string Format(string format, int value)
    {
        try { return string.Format(CultureInfo.InvariantCulture, format, value); }
        catch (FormatException) { return format; }
    }
}

/// <summary>A scheduler that keeps nothing: hosts without a notification service.</summary>
public sealed class NoReminders : IReminderScheduler
{
    public void Schedule(IReadOnlyList<ScheduledReminder> reminders) { }
    public void Withdraw() { }
}
