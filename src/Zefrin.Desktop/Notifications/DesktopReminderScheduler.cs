using System.Diagnostics;
using System.Reflection;
using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Game.Online;

namespace Zefrin.Desktop.Notifications;

/// <summary>
/// Reminders of the desktop game: the notification service has no scheduled delivery and the game is usually closed
/// when a reminder is due, so going away writes the schedule (UTC fire times, final words, the icon) to the data
/// folder and starts the detached helper (<c>zefrin --notify-helper</c>) that delivers it; coming back deletes the
/// schedule (the helper sees it and exits) and closes a reminder already shown. Without a session bus (a bare
/// server) nothing is scheduled, and one log line says so.
/// </summary>
public sealed class DesktopReminderScheduler : IReminderScheduler
{
    /// <summary>The picture the icon is rasterised from, and its size in pixels.</summary>
    public const string IconArt = "Art/Characters/Fish/Zefrin_Fly.svg";
    public const int IconSide = 128;

    private readonly ReminderFiles files;
    private readonly string dataFolder;
    private readonly string? contentRoot;
    private readonly Log log;
    private readonly Func<string, string?> env;
    private readonly Action<string> startHelper;
    private bool toldNoBus;

    /// <param name="startHelper">Starts the helper for a data folder (a detached process of this program unless a test runs one itself).</param>
    public DesktopReminderScheduler(string dataFolder, string? contentRoot, Log log, Func<string, string?>? env = null, Action<string>? startHelper = null)
    {
        this.dataFolder = dataFolder;
        this.contentRoot = contentRoot;
        this.log = log;
        this.env = env ?? Environment.GetEnvironmentVariable;
        this.startHelper = startHelper ?? StartHelperProcess;
        files = new ReminderFiles(dataFolder);
    }

    public ReminderFiles Files => files;

    public void Schedule(IReadOnlyList<ScheduledReminder> reminders)
    {
        if (DesktopNotifications.SessionAddress(env) == null)
        {
            if (!toldNoBus) log.Info("No session bus: reminders are not scheduled.");
            toldNoBus = true;
            return;
        }
        if (reminders.Count == 0)
        {
            files.DeleteSchedule();
            return;
        }
        try
        {
            files.WriteSchedule(reminders.Select(r => new ReminderEntry((int)r.Type, r.FireUtc, r.Title, r.Text)).ToList(), EnsureIcon());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The reminders could not be written: {e.Message}");
            return;
        }
        startHelper(dataFolder);
    }

    public void Withdraw()
    {
        files.DeleteSchedule();
        var shown = files.ReadShown();
        files.DeleteShown();
        string? address = DesktopNotifications.SessionAddress(env);
        if (shown.Count == 0 || address == null) return;
        // Closing goes over the bus off the main thread; the game does not wait for it.
        _ = Task.Run(async () =>
        {
            try
            {
                using var bus = await DesktopNotifications.ConnectAsync(address).ConfigureAwait(false);
                foreach (var id in shown) await bus.CloseAsync(id).ConfigureAwait(false);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                log.Warning($"A reminder already shown could not be closed: {e.Message}");
            }
        });
        ClosingStarted?.Invoke(shown);
    }

    /// <summary>Raised when a withdrawal starts closing reminders already shown (tests wait on the bus for them).</summary>
    public event Action<IReadOnlyList<uint>>? ClosingStarted;

    /// <summary>The icon file, rasterised from the game's art once; null when it cannot be made.</summary>
    private string? EnsureIcon()
    {
        if (File.Exists(files.IconPath)) return files.IconPath;
        if (contentRoot == null) return null;
        try
        {
            var svg = File.ReadAllBytes(Path.Combine(contentRoot, IconArt));
            var probe = SvgRasterizer.Rasterize(svg, 1f, IconArt);
            float scale = IconSide / (float)Math.Max(probe.Width, probe.Height);
            var png = SvgRasterizer.ToPng(SvgRasterizer.Rasterize(svg, scale, IconArt));
            Zefrin.Engine.Storage.AtomicFile.WriteAllBytes(files.IconPath, png, durable: false);
            return files.IconPath;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Warning($"The reminder icon could not be made: {e.Message}");
            return null;
        }
    }

    /// <summary>Starts <c>zefrin --notify-helper --data-dir DIR</c> on its own: it outlives the game and prints nothing.</summary>
    private void StartHelperProcess(string folder)
    {
        string? self = Environment.ProcessPath;
        if (self == null)
        {
            log.Warning("The reminder helper could not be started: the program's path is unknown.");
            return;
        }
        var start = new ProcessStartInfo(self)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            CreateNoWindow = true,
        };
        // Run through the dotnet host, the entry assembly comes first.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet" && Assembly.GetEntryAssembly()?.Location is { Length: > 0 } entry)
            start.ArgumentList.Add(entry);
        start.ArgumentList.Add("--notify-helper");
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(folder);
        try
        {
            var process = Process.Start(start);
            if (process == null)
            {
                log.Warning("The reminder helper did not start.");
                return;
            }
            process.StandardInput.Close();
            process.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Warning($"The reminder helper could not be started: {e.Message}");
        }
    }
}
