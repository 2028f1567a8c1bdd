using Zefrin.Engine.Core;

namespace Zefrin.Desktop.Notifications;

/// <summary>
/// The reminder helper (<c>zefrin --notify-helper</c>): a small process the game leaves behind when it goes away. It
/// holds the data folder's helper lock (one helper per folder), sleeps until each reminder of the schedule is due,
/// shows it through the desktop's notification service and notes its id for the game, and exits when every reminder
/// was shown or the schedule was withdrawn (the file is gone). A schedule replaced meanwhile is followed. Opens no
/// window and loads no tables.
/// </summary>
public sealed class NotifyHelper
{
    /// <summary>How often the schedule file is looked at again while waiting.</summary>
    public static readonly TimeSpan PollInterval = TimeSpan.FromSeconds(1);

    /// <summary>How long a new helper waits for a leaving one to let go of the lock.</summary>
    public static readonly TimeSpan LockPatience = TimeSpan.FromSeconds(5);

    private readonly ReminderFiles files;
    private readonly Func<DateTime> utcNow;
    private readonly Func<TimeSpan, CancellationToken, Task> wait;
    private readonly Func<Task<DesktopNotifications>> connect;
    private readonly Log log;
    private readonly TimeSpan lockPatience;

    public NotifyHelper(ReminderFiles files, Func<DateTime> utcNow, Func<TimeSpan, CancellationToken, Task> wait,
        Func<Task<DesktopNotifications>> connect, Log log, TimeSpan? lockPatience = null)
    {
        this.lockPatience = lockPatience ?? LockPatience;
        this.files = files;
        this.utcNow = utcNow;
        this.wait = wait;
        this.connect = connect;
        this.log = log;
    }

    /// <summary>Reminders shown by this run, in order.</summary>
    public List<(ReminderEntry Reminder, uint Id)> Shown { get; } = new();

    /// <summary>Runs until the schedule is done or withdrawn; 0 when all went well (or another helper has the folder), 1 on a bus failure.</summary>
    public async Task<int> RunAsync(CancellationToken cancel = default)
    {
        using var held = await TakeLockAsync(cancel).ConfigureAwait(false);
        if (held == null)
        {
            log.Info("Another reminder helper looks after this data folder.");
            return 0;
        }
        var delivered = new HashSet<(int, DateTime)>();
        var ids = files.ReadShown().ToList();
        DesktopNotifications? bus = null;
        try
        {
            while (!cancel.IsCancellationRequested)
            {
                var schedule = files.ReadSchedule();
                if (schedule == null) return 0;
                var next = schedule.Value.Entries.Where(e => !delivered.Contains((e.Type, e.FireUtc))).OrderBy(e => e.FireUtc).FirstOrDefault();
                if (next == null) return 0;
                var now = utcNow();
                if (now < next.FireUtc)
                {
                    var left = next.FireUtc - now;
                    await wait(left < PollInterval ? left : PollInterval, cancel).ConfigureAwait(false);
                    continue;
                }
                bus ??= await connect().ConfigureAwait(false);
                uint id = await bus.NotifyAsync(next.Title, next.Text, schedule.Value.Icon).ConfigureAwait(false);
                delivered.Add((next.Type, next.FireUtc));
                ids.Add(id);
                files.WriteShown(ids);
                Shown.Add((next, id));
                log.Info($"Reminder {next.Type} shown (notification {id}).");
            }
            return 0;
        }
        catch (Exception e) when (e is not OperationCanceledException and not OutOfMemoryException)
        {
            log.Error($"The reminder could not be shown: {e.Message}");
            return 1;
        }
        finally
        {
            bus?.Dispose();
        }
    }

    private async Task<FileStream?> TakeLockAsync(CancellationToken cancel)
    {
        Directory.CreateDirectory(files.Folder);
        var until = DateTime.UtcNow + lockPatience;
        while (true)
        {
            try
            {
                return new FileStream(files.LockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException) when (DateTime.UtcNow < until && !cancel.IsCancellationRequested)
            {
                await Task.Delay(200, cancel).ConfigureAwait(false);
            }
            catch (IOException)
            {
                return null;
            }
        }
    }

    /// <summary>The helper process's whole run: the real clock, real sleeps, the session bus, a log file in the reminders folder.</summary>
    public static int RunProcess(string dataFolder)
    {
        var files = new ReminderFiles(dataFolder);
        var log = new Log();
        Directory.CreateDirectory(files.Folder);
        string logPath = Path.Combine(files.Folder, "helper.log");
        log.Sink = line =>
        {
            try { File.AppendAllText(logPath, $"{DateTime.UtcNow:O} {Log.Format(line)}\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        };
        string? address = DesktopNotifications.SessionAddress(Environment.GetEnvironmentVariable);
        if (address == null)
        {
            log.Info("No session bus: no reminder can be shown.");
            return 0;
        }
        var helper = new NotifyHelper(files, () => DateTime.UtcNow, (d, c) => Task.Delay(d, c),
            () => DesktopNotifications.ConnectAsync(address), log);
        return helper.RunAsync().GetAwaiter().GetResult();
    }
}
