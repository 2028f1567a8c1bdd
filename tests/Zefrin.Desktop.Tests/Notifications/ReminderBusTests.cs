/*
 * Joins the game, the reminder scheduler and the helper through one data folder and one bus. Game
 * starts a headless host with a scheduler from Scheduler, which runs NotifyHelper as a task in
 * this process instead of starting a program. Pausing the host writes the schedule and starts the
 * helper; resuming withdraws it. A test moves time by setting InProcessHelper.Now and then polls
 * the fake service's queues, since the helper works on another thread. The last test runs the real
 * program as a separate process instead.
 */
using System.Diagnostics;
using Zefrin.Desktop.Notifications;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Game.Scenes;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Notifications;

/// <summary>
/// Reminders end to end on a private session bus with a fake notification service: the real game schedules them
/// when it goes away, the helper shows them on a manual clock, a return withdraws them. Needs dbus-daemon (CI's
/// script installs it); without it the tests do nothing.
/// </summary>
public sealed class ReminderBusTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder,
    /// removed with everything in it afterwards.
    /// </summary>
    private readonly TempFolder temp = new("zefrin-reminders-");
    /// <summary>The game's data folder, not made until the game makes it.</summary>
    private readonly string folder;

    public ReminderBusTests() => folder = temp.File("data");

    public void Dispose() => temp.Dispose();

    /// <summary>The game on the main scene over the folder, with levels 1,1,1,1, day 1 of the daily bonus and an hour away credited.</summary>
    private HeadlessHost Game(DesktopReminderScheduler scheduler)
    {
        var host = new HeadlessHost(1, services: new HostOptions { DataFolder = folder });
        // The data runtime is installed before the static GameData is touched, and the fields are
        // set before Start, so the game opens with these values.
        DataRuntime.Install(host, DataRuntime.FromHost(host));
        var data = GameDataManager.GameData;
        data.lastDailyBonusTime = GameTime.ToInstant(host.WallClock.UtcNow);
        data.dailyBonusCount = 0;
        data.comebackBonusTimeDiff = 3600f;
        ZefrinGameEntry.ApplyLevels(new[] { 1, 1, 1, 1 });
        new ZefrinGameEntry { Reminders = scheduler }.Start(host, new LaunchSettings { StartScene = "Main", Headless = true, Language = "en" });
        host.StepSeconds(1);
        LocalNotificationManager.RegisterNotification();
        return host;
    }

    /// <summary>
    /// Shared between a test and the helper tasks it causes. Now has to be set before the host is
    /// paused, because the helper may read it at once and its default is the year 1. Run and Helper
    /// hold only the latest start, so a test that needs an earlier task must keep its own
    /// reference.
    /// </summary>
    private sealed class InProcessHelper
    {
        public DateTime Now;
        public Task<int>? Run;
        public NotifyHelper? Helper;
        public Log Log { get; } = new();
    }

    /// <summary>
    /// Only the bus variable is answered and every other one reads as null; a null address
    /// therefore stands for a session without a bus.
    /// </summary>
    private static DesktopReminderScheduler Scheduler(string folder, string? busAddress, Log log, InProcessHelper helper) =>
        new(folder, Engine.Resources.ContentLocator.Find(), log, env: k => k == "DBUS_SESSION_BUS_ADDRESS" ? busAddress : null, startHelper: f =>
        {
            // The clock is a closure over helper.Now, so a change is seen at the helper's next
            // look. The delay ignores the interval asked for and waits 5 ms, which lets hours of
            // reminder time pass in a moment.
            var h = new NotifyHelper(new ReminderFiles(f), () => helper.Now, (_, c) => Task.Delay(5, c),
                () => DesktopNotifications.ConnectAsync(busAddress!), helper.Log, TimeSpan.Zero);
            helper.Helper = h;
            helper.Run = Task.Run(() => h.RunAsync());
        });

    /// <summary>
    /// Gives false after 20 seconds instead of throwing, so the caller's assertion can report its
    /// own message.
    /// </summary>
    private static bool Eventually(Func<bool> condition) => SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(20));

    [Fact]
    public async Task Going_away_schedules_the_helper_shows_each_reminder_when_due_and_a_return_closes_them()
    {
        using var bus = PrivateBus.Start();
        if (bus == null) return;
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        var helper = new InProcessHelper();
        var log = new Log();
        var host = Game(Scheduler(folder, bus.Address, log, helper));
        try
        {
            // away and back (the return withdraws and starts the day again), then away 10 s later
            helper.Now = host.WallClock.UtcNow;
            // The helper is started within this call, which is why Run can be read on the next
            // line.
            host.SetPaused(true);
            var withdrawn = helper.Run!;
            host.SetPaused(false);
            // With its schedule withdrawn the helper has to end by itself, with exit code 0.
            Assert.Equal(0, await withdrawn.WaitAsync(TimeSpan.FromSeconds(20)));
            // The same hour as in Game, so the second absence starts with that credit whatever the
            // return did to it.
            DataRuntime.For(host).GameData.GameData.comebackBonusTimeDiff = 3600f;
            host.Wall.Advance(TimeSpan.FromSeconds(10));
            var away = host.WallClock.UtcNow;
            helper.Now = away;
            host.SetPaused(true);
            // The second absence must start a new helper; the first has already ended.
            Assert.NotSame(withdrawn, helper.Run);
            var files = new ReminderFiles(folder);
            Assert.True(File.Exists(files.SchedulePath));
            // 300 ms leaves room for dozens of 5 ms rounds, so a reminder shown too early would be
            // in the queue by now.
            await Task.Delay(300);
            Assert.Empty(service.Notified); // nothing is due yet

            // The time-away reminder is due three hours after leaving, 10,800 s. One second
            // earlier must show nothing.
            helper.Now = away.AddSeconds(10_799);
            await Task.Delay(300);
            Assert.Empty(service.Notified);
            helper.Now = away.AddSeconds(10_800);
            Assert.True(Eventually(() => service.Notified.Count == 1), "the time-away reminder");
            var comeback = service.Notified.Single();
            Assert.Equal("Zefrin", comeback.AppName);
            Assert.Equal("Zefrin", comeback.Title);
            Assert.Contains("1160", comeback.Text);
            Assert.Equal(files.IconPath, comeback.Icon);
            // The icon path must lead to a real file when the reminder is shown; the four bytes
            // are the start of the PNG signature.
            var png = File.ReadAllBytes(comeback.Icon);
            Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);

            // 15 s short of a day after this leaving: the bonus day is counted from an earlier
            // moment, before the clock was moved on by 10 s.
            helper.Now = away.AddSeconds(86_385);
            Assert.True(Eventually(() => service.Notified.Count == 2), "the daily reminder: " + helper.Run!.Status + " " + string.Join(" | ", helper.Log.Lines.Select(l => l.Text)));
            Assert.Contains("500", service.Notified.Last().Text);
            Assert.Equal(0, await helper.Run!.WaitAsync(TimeSpan.FromSeconds(20))); // everything shown: the helper is done

            // The helper has ended by now, so the return itself must close the reminders, and
            // their ids have to outlive the helper.
            host.SetPaused(false);
            var ids = service.Notified.Select(n => n.Id).ToArray();
            Assert.True(Eventually(() => service.Closed.Count == 2), "both reminders closed: " + string.Join(" | ", log.Lines.Select(l => l.Text)));
            // Both sides are sorted because the order of closing does not matter.
            Assert.Equal(ids.Order(), service.Closed.Order());
            Assert.False(File.Exists(files.SchedulePath));
        }
        finally
        {
            // Runs after a failed assertion too, so the host is shut down either way.
            host.Shutdown();
        }
    }

    [Fact]
    public async Task A_return_before_anything_is_due_makes_the_helper_leave_and_a_second_helper_leaves_the_folder_to_the_first()
    {
        using var bus = PrivateBus.Start();
        if (bus == null) return;
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        var helper = new InProcessHelper();
        var host = Game(Scheduler(folder, bus.Address, new Log(), helper));
        try
        {
            helper.Now = host.WallClock.UtcNow;
            host.SetPaused(true);
            var first = helper.Run!;
            await Task.Delay(300);
            // Nothing is due, yet the helper has to stay and wait.
            Assert.False(first.IsCompleted);

            var secondLog = new Log();
            // Built like the first one and on the same folder, but with its own log, so the
            // message below can only come from this helper.
            var second = new NotifyHelper(new ReminderFiles(folder), () => helper.Now, (_, c) => Task.Delay(5, c),
                () => DesktopNotifications.ConnectAsync(bus.Address), secondLog, TimeSpan.Zero);
            // Finding the folder taken is a normal end: the second helper returns 0 while the
            // first keeps running.
            Assert.Equal(0, await second.RunAsync().WaitAsync(TimeSpan.FromSeconds(20)));
            Assert.True(secondLog.Contains("Another reminder helper"));
            Assert.False(first.IsCompleted);

            host.SetPaused(false);
            Assert.Equal(0, await first.WaitAsync(TimeSpan.FromSeconds(20)));
            // The reminders were withdrawn before they were shown, so there is also no id to
            // close.
            Assert.Empty(service.Notified);
            Assert.Empty(service.Closed);
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public void Without_a_session_bus_nothing_is_scheduled_and_one_line_says_so()
    {
        var log = new Log();
        var helper = new InProcessHelper();
        var host = Game(Scheduler(folder, null, log, helper));
        try
        {
            // Two absences with a return between them: the message about the missing bus must
            // still appear once, not once per absence.
            host.SetPaused(true);
            host.SetPaused(false);
            host.SetPaused(true);
            // Run is set only by the scheduler's start callback, so null proves that no helper was
            // started.
            Assert.Null(helper.Run);
            Assert.False(File.Exists(new ReminderFiles(folder).SchedulePath));
            Assert.Single(log.Lines, l => l.Text.Contains("No session bus"));
        }
        finally
        {
            host.Shutdown();
        }
    }

    [Fact]
    public async Task The_notify_helper_mode_of_the_program_shows_what_is_due_and_exits()
    {
        using var bus = PrivateBus.Start();
        if (bus == null) return;
        using var service = await FakeNotificationService.StartAsync(bus.Address);
        var files = new ReminderFiles(folder);
        // A separate process runs on the real clock, so the entry is made a minute overdue: it is
        // shown at once and nothing is left to wait for.
        files.WriteSchedule(new[] { new ReminderEntry(1, DateTime.UtcNow.AddMinutes(-1), "Zefrin", "Today's bonus is waiting") }, null);
        var start = new ProcessStartInfo("dotnet")
        {
            ArgumentList = { Path.Combine(AppContext.BaseDirectory, "zefrin.dll"), "--notify-helper", "--data-dir", folder },
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The child finds its bus through this variable; without it the reminder could go to the
        // desktop's own session.
        start.Environment["DBUS_SESSION_BUS_ADDRESS"] = bus.Address;
        // The helper mode has to work without a display.
        start.Environment.Remove("DISPLAY");
        using var process = Process.Start(start)!;
        // Both streams end only when the process closes them, so the output is complete before the
        // exit code is checked.
        string output = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(60_000), "the helper did not end");
        Assert.Equal(0, process.ExitCode);
        Assert.Equal("", output); // the helper prints nothing: it runs detached
        Assert.Equal("Today's bonus is waiting", Assert.Single(service.Notified).Text);
        // The shown id must be left in the folder, where a later return of the game can find it
        // and close the reminder.
        Assert.Equal(service.Notified.Single().Id, Assert.Single(files.ReadShown()));
    }
}
