/*
 * Pauses and resumes a headless game and checks which reminders it hands to its scheduler. A
 * recording scheduler is passed to each run: a pause may hand it a list of reminders, a return may
 * ask it to withdraw them, and the tests read what it noted. Reminders must first be enabled, by
 * the title scene or by a direct call to RegisterNotification, and a progress record must exist.
 * Fire times are compared as offsets from the host's wall clock at the moment of the pause.
 */
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Tests.Play;

namespace Zefrin.Game.Tests.Online;

/// <summary>The reminders the real game leaves when it goes away, on the host's manual wall clock.</summary>
public class ReminderTests
{
    /// <summary>
    /// Keeps one entry per Schedule call, so Assert.Single on the outer list proves that a pause
    /// handed over its reminders in a single call; how many reminders are inside is checked
    /// separately.
    /// </summary>
    private sealed class RecordingReminders : IReminderScheduler
    {
        public List<IReadOnlyList<ScheduledReminder>> Scheduled { get; } = new();
        public int Withdrawals { get; private set; }
        public void Schedule(IReadOnlyList<ScheduledReminder> reminders) => Scheduled.Add(reminders);
        public void Withdraw() => Withdrawals++;
    }

    private static string Word(int id) => LanguageManager.Instance!.GetWordUI(id);

    /// <param name="expected">Per reminder: its type, seconds from the trip to the background, and the bonus in its text.</param>
    [Theory]
    [InlineData(0f, true, "Recall1:86385:500", "ComebackBonusMax:14400:1160")]
    [InlineData(3600f, true, "Recall1:86385:500", "ComebackBonusMax:10800:1160")]
    [InlineData(14400f, true, "Recall1:86385:500")]
    [InlineData(3600f, false)]
    public void Going_away_ten_seconds_after_a_return_schedules_the_daily_and_the_comeback_reminder(float timeAway, bool setting, params string[] expected)
    {
        var reminders = new RecordingReminders();
        using var run = new MainSceneRun(levels: new[] { 1, 1, 1, 1 }, prepare: d =>
        {
            d.dailyBonusCount = 0;
            // The comeback reminder fires when the time away reaches 14400 seconds: with 3600
            // already on the record, 10800 remain, and with 14400 nothing remains, so that row
            // expects the daily reminder alone.
            d.comebackBonusTimeDiff = timeAway;
        }, reminders: reminders);
        run.Host.StepSeconds(1);
        // Written just for the off case; the other rows store nothing here and so rely on the
        // setting counting as on.
        if (!setting) VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, LocalNotificationManager.LocalNotificationTag, false);
        LocalNotificationManager.RegisterNotification();

        // away and back: the return withdraws and starts the day again
        run.Host.SetPaused(true);
        run.Host.SetPaused(false);
        Assert.Equal(1, reminders.Withdrawals);
        // Drops whatever the first trip scheduled, so that the assertions below see the second
        // trip alone.
        reminders.Scheduled.Clear();
        // keep the time-away the record had: the trip above credited nothing (the main scene adds it on its own chain)
        run.Data.comebackBonusTimeDiff = timeAway;

        run.Host.Wall.Advance(TimeSpan.FromSeconds(10));
        // Taken before the pause, as the zero point for the expected seconds.
        var away = run.Host.WallClock.UtcNow;
        run.Host.SetPaused(true);

        if (!setting)
        {
            Assert.Empty(reminders.Scheduled);
        }
        else
        {
            var got = Assert.Single(reminders.Scheduled);
            // The bonus in this string comes from the test's own Bonus method, so the comparison
            // proves type and time; the amount the game worked out is checked through the text
            // below.
            Assert.Equal(expected, got.Select(r => $"{r.Type}:{(r.FireUtc - away).TotalSeconds:0}:{Bonus(r.Type)}"));
            foreach (var r in got)
            {
                Assert.Equal(Word(LocalNotificationManager.NotificationTitleStringId), r.Title);
                int id = r.Type == LocalNotificationManager.NotificationType.Recall1
                    ? LocalNotificationManager.NotificationRecall1StringId
                    : LocalNotificationManager.NotificationComebackBonusMaxStringId;
                Assert.Equal(string.Format(Word(id), Bonus(r.Type)), r.Text);
            }
        }
        run.Host.SetPaused(false);
        Assert.Equal(2, reminders.Withdrawals); // a return withdraws, with or without the setting
    }

    /// <summary>
    /// Fixed amounts that the InlineData rows repeat: a change to the game's bonuses at this
    /// progress has to be made in both places.
    /// </summary>
    private static int Bonus(LocalNotificationManager.NotificationType type) =>
        type == LocalNotificationManager.NotificationType.Recall1 ? 500 : 1160;

    [Fact]
    public void Without_progress_or_before_the_game_enabled_them_nothing_is_scheduled()
    {
        var reminders = new RecordingReminders();
        // The block disposes this run before the second one is built, so the check for game data
        // below is made with just the fresh run alive.
        using (var run = new MainSceneRun(levels: new[] { 1, 1, 1, 1 }, reminders: reminders))
        {
            run.Host.StepSeconds(1);
            run.Host.SetPaused(true); // progress exists, but neither the title nor the play flow enabled reminders
            run.Host.SetPaused(false);
            Assert.Empty(reminders.Scheduled);
            Assert.Equal(0, reminders.Withdrawals);
        }
        var none = new RecordingReminders();
        // No levels are given, so no progress record exists; reminders are enabled here, which
        // leaves the missing record as the reason for the empty list.
        using var fresh = new MainSceneRun(reminders: none);
        fresh.Host.StepSeconds(1);
        LocalNotificationManager.RegisterNotification();
        Assert.False(GameDataManager.ExistsGameData());
        fresh.Host.SetPaused(true);
        Assert.Empty(none.Scheduled);
    }

    [Fact]
    public void The_title_enables_reminders_of_its_own_host_on_the_way_to_the_main_scene()
    {
        var reminders = new RecordingReminders();
        // A second host that stays alive beside the tested one: if the enabled flag were shared
        // between hosts, its manager would be switched on too and the check on it below would
        // fail.
        using var other = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, reminders: new RecordingReminders());
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, startScene: GameScenes.Title, reminders: reminders);
        run.Until(() => run.Host.Scenes.IsLoaded(nameof(GameScenes.Title)), "the title", 5);
        run.Host.StepSeconds(2);
        run.TapScene();
        run.Until(() => run.ManagerOrNull != null, "the main scene", 10);
        Assert.Equal(1, reminders.Withdrawals); // enabling withdraws what an earlier run left
        Assert.True(run.Host.FindFirst<LocalNotificationManager>()!.isEnable);
        Assert.False(other.Host.FindFirst<LocalNotificationManager>()!.isEnable);
        run.Host.SetPaused(true);
        Assert.Single(reminders.Scheduled);
    }
}
