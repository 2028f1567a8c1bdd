using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Audio.Synth;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Input;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Audio;
using Zefrin.Engine.Raylib.Drawing;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Raylib.Window;
using Zefrin.Engine.Resources;
using Zefrin.Engine.Storage;
using Zefrin.Engine.Timing;
using Zefrin.Engine.UI;
using Zefrin.Game.Scenes;

namespace Zefrin.Desktop;

/// <summary>
/// Runs the game from parsed options: headless (fixed 1/60 s frames as fast as possible) or in a raylib window,
/// with scripted taps, time limits, a screenshot and the exit report.
/// </summary>
public sealed class GameRunner
{
    /// <summary>The reference screen that scripted tap positions are given in.</summary>
    public static readonly Vector2 ReferenceScreen = new(750, 1334);

    private readonly DesktopOptions options;
    private readonly TextWriter stdout;
    private readonly TextWriter stderr;
    private readonly Stopwatch wall;
    private readonly long beforeStart;

    /// <summary>Milliseconds since the process started (the runtime's start before the runner included).</summary>
    private long SinceProcessStart => beforeStart + wall.ElapsedMilliseconds;
    private readonly IGameEntry? entry;

    /// <param name="startedAt">When the process started, so start-up time counts the runtime's own start too.</param>
    /// <param name="entry">The game to run; the one in the game's assembly when null.</param>
    /// <param name="startedBeforeMainMilliseconds">How long the process ran before <paramref name="startedAt"/> began (the runtime's start).</param>
    public GameRunner(DesktopOptions options, TextWriter stdout, TextWriter stderr, Stopwatch? startedAt = null, IGameEntry? entry = null,
        long startedBeforeMainMilliseconds = 0)
    {
        this.entry = entry;
        beforeStart = Math.Max(0, startedBeforeMainMilliseconds);
        wall = startedAt ?? Stopwatch.StartNew();
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>Milliseconds from the process start to the end of the first frame, once there was one.</summary>
    public long? FirstFrameMilliseconds { get; private set; }

    /// <summary>Milliseconds to the end of the first frame that drew the first scene (the title, or --scene) with its pictures (window runs only).</summary>
    public long? FirstSceneMilliseconds { get; private set; }

    /// <summary>Seconds a screenshot may wait past its time for pictures still being made.</summary>
    private const double ScreenshotPictureWait = 5;

    /// <summary>The window run's frame costs (null headless and before the loop starts).</summary>
    private FrameTimings? timings;

    private volatile bool stopSignalled;
    /// <summary>The frames of the throw given with --replay.</summary>
    private int? replayFrames;
    private readonly object abortGate = new();
    private bool aborting;
    private Timer? watchdog;
    private IGameEntry? runningEntry;
    private GameHost? runningHost;
    private DataFolderLock? folderLock;
    /// <summary>The run's sound maker, whose cache is in the data folder (null without content).</summary>
    private SynthClipLoader? sounds;

    /// <summary>How long an orderly stop may take after the first stop signal before the process is ended by force.</summary>
    public static readonly TimeSpan StopWatchdog = TimeSpan.FromSeconds(5);

    /// <summary>The file in the data folder that keeps the full story of a failed start.</summary>
    public const string StartFailureLogName = "start-failure.log";

    public int Run()
    {
        // Ctrl+C or a polite kill ends the run the orderly way (pause, teardown, saves) instead of dropping it; a
        // second signal, or a stop that has not happened within StopWatchdog, ends it by force after a last save.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        try
        {
            return RunGuarded();
        }
        finally
        {
            lock (abortGate) { watchdog?.Dispose(); watchdog = null; }
            // a worker still making a sound writes no more into the folder once it is let go
            sounds?.StopCaching();
            folderLock?.Dispose();
        }
    }

    private int RunGuarded()
    {
        string dataFolder = options.ResolveDataDir();
        string? content;
        if (options.ContentDir is { } given)
        {
            content = Path.GetFullPath(given);
            if (!Directory.Exists(content))
            {
                stderr.WriteLine($"zefrin: the content folder '{content}' (--content) does not exist");
                return 1;
            }
        }
        else
        {
            content = ContentLocator.Find();
            if (content == null)
            {
                stderr.WriteLine($"zefrin: the game's content folder was not found beside the program ({Path.Combine(AppContext.BaseDirectory, ContentLocator.FolderName)}); reinstall the game or give one with --content DIR");
                return 1;
            }
        }
        if (options.Replay is { } replayFile)
        {
            replayFrames = Zefrin.Game.Data.ReplayFile.TryRead(Path.GetFullPath(replayFile), out string problem)?.FrameCount;
            if (replayFrames == null)
            {
                stderr.WriteLine($"zefrin: --replay: {problem}");
                return 2;
            }
        }
        var log = new Log { Sink = WriteLine };
        int seed = options.Seed ?? (options.Headless ? 1 : Environment.TickCount);
        var launch = new LaunchSettings
        {
            DataFolder = dataFolder,
            Language = options.Language,
            Backend = options.Backend,
            StartScene = options.Scene ?? (options.Shots != null ? "Main" : null),
            Levels = options.Levels,
            Mute = options.Mute,
            Headless = options.Headless,
            Replay = options.Replay is { } r ? Path.GetFullPath(r) : null,
            SafeAreaInset = options.SafeInset,
        };
        var entry = this.entry ?? GameEntries.Find(log);
        // The start-up check of the tables (a few hundred milliseconds) runs on a worker meanwhile: while the window
        // opens, or while a headless host is made; the entry waits for its outcome.
        if (entry is Zefrin.Game.Scenes.ZefrinGameEntry checking && checking.TablesCheckedAhead == null)
            checking.TablesCheckedAhead = Zefrin.Game.Data.ShippedTablesCheck.StartAhead(content, dataFolder);
        return options.Headless
            ? RunHeadless(entry, launch, log, content, dataFolder, seed)
            : RunWindow(entry, launch, log, content, dataFolder, seed);
    }

    /// <summary>
    /// Makes the data folder (only now that it is about to be used) and claims it for this run. Null when it may be
    /// used; otherwise the one line that says why not (the caller exits with 1).
    /// </summary>
    private string? ClaimDataFolder(string dataFolder)
    {
        try
        {
            Directory.CreateDirectory(dataFolder);
            folderLock = DataFolderLock.TryAcquire(dataFolder, DesktopOptions.LockFileName, out int holder);
            if (folderLock == null)
                return $"zefrin: the data folder '{dataFolder}' is in use by another Zefrin (process {holder}); close that one first, or give this one its own --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"zefrin: cannot use the data folder '{dataFolder}': {e.Message}";
        }
    }

    private int RunHeadless(IGameEntry entry, LaunchSettings launch, Log log, string? content, string dataFolder, int seed)
    {
        if (ClaimDataFolder(dataFolder) is { } refused)
        {
            stderr.WriteLine(refused);
            return 1;
        }
        var services = new HostOptions
        {
            Log = log,
            ContentRoot = content,
            DataFolder = dataFolder,
            AudioLoader = ClipLoader(content, dataFolder, log, silent: true),
        };
        using var fonts = new FontLibrary(content == null ? "" : Path.Combine(content, "Fonts"));
        foreach (var problem in fonts.Problems) log.Warning(problem);
        if (!fonts.IsEmpty) services = services with { FontMetrics = new ShippedFontMetrics(fonts) };
        // Silent, on the host's clock: a sound lasts its length of the run's time, and what waits for it goes on.
        var host = new HeadlessHost(seed, services: services, audioOn: clock => new NullAudioBackend(clock, log, "headless run"));
        foreach (var tap in options.Taps)
            host.Script.TapAt(tap.Seconds, tap.ReferencePoint ?? ReferenceScreen / 2);
        if (Start(entry, host, launch) is { } failed) return failed;
        runningEntry = entry;
        runningHost = host;
        double seconds = options.MaxSeconds ?? options.ExitAfter ?? DesktopOptions.DefaultHeadlessSeconds;
        if (options.ExitAfter is { } exitAfter) seconds = Math.Min(seconds, exitAfter);
        long frames = Math.Max(1, (long)Math.Ceiling(seconds / host.FrameSeconds - 1e-6));
        // A played-back throw ends the run when it is over (or after --max-seconds, whichever comes first).
        // (a minute for the scene to open and the throw to end, should it come out longer than recorded)
        if (replayFrames is { } recorded && options.MaxSeconds == null && options.ExitAfter == null) frames = recorded + 3600L;
        while (host.Time.FrameCount < frames && !host.QuitRequested && !host.IsShutDown && !stopSignalled)
        {
            host.Step();
            FirstFrameMilliseconds ??= SinceProcessStart;
            if (options.Replay != null && host.FindFirst<Zefrin.Game.Play.GameManager>()?.Replay is { IsFinished: true }) break;
        }
        return Finish(entry, host, seed);
    }

    private int RunWindow(IGameEntry entry, LaunchSettings launch, Log log, string? content, string dataFolder, int seed)
    {
        // While the window opens, a worker runs the text path once on fonts of its own (see WarmUpTextPath).
        string fontsFolder = content == null ? "" : Path.Combine(content, "Fonts");
        _ = Task.Run(() =>
        {
            try
            {
                using var own = new FontLibrary(fontsFolder);
                RaylibRenderBackend.WarmUpTextPath(own);
            }
            catch (Exception e) when (e is not OutOfMemoryException) { log.Info($"The text path was not run ahead: {e.Message}"); }
        });
        using var window = RaylibWindow.Open(new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
            Multisampling = options.Multisampling,
        }, log);
        if (window == null) return 1;
        if (ClaimDataFolder(dataFolder) is { } refused)
        {
            stderr.WriteLine(refused);
            string message = refused["zefrin: ".Length..];
            window.ShowMessage(char.ToUpperInvariant(message[0]) + message[1..], options.ExitAfter, () => stopSignalled);
            return 1;
        }
        var clock = new SystemRealClock();
        var store = new ResourceStore(content, log);
        // The icon, the pictures and the sounds are drawn and rendered on workers while the first frames show.
        string? iconFile = store.ResolveFile("Art/Characters/Fish/Zefrin_Fly", "svg");
        var rasterCache = new RasterCache(Path.Combine(dataFolder, "cache", "art"));
        Task<RasterImage?>? icon = Task.Run(() => RaylibWindow.DrawIcon(iconFile, rasterCache, log));
        using var art = new ArtLibrary(path => store.ResolveFile(path, "svg"), rasterCache, log)
        {
            DrawOffMainThread = true,
        };
        using var fonts = new FontLibrary(content == null ? "" : Path.Combine(content, "Fonts"));
        foreach (var problem in fonts.Problems) log.Warning(problem);
        if (fonts.IsEmpty) log.Warning("No font files were found under content/Fonts; texts will not be drawn.");
        // A forced render scale (--render-scale) holds for the run: the game's own adjustment then leaves it alone.
        using var renderer = new RaylibRenderBackend(art, fonts, log, new WindowRenderTarget(options.RenderScale ?? 1f,
            // a given scale stays; so does the layout tour's (it measures the game at one size)
            adjustable: options.RenderScale == null && options.Shots == null));
        var input = new RaylibInput { Surface = () => renderer.Target.Surface };
        var audio = options.Mute ? new NullAudioBackend(clock, log, "--mute") : RaylibAudioBackend.Open(clock, log);
        var clips = ClipLoader(content, dataFolder, log, silent: audio is NullAudioBackend);
        var host = new GameHost(new HostOptions
        {
            Log = log,
            Seed = seed,
            RealClock = clock,
            Input = input,
            Renderer = renderer,
            ContentRoot = content,
            DataFolder = dataFolder,
            AudioBackend = audio,
            AudioLoader = clips,
            FontMetrics = fonts.IsEmpty ? new ApproximateFontMetrics() : new ShippedFontMetrics(fonts),
            Platform = new DesktopPlatform(log) { Clipboard = new RaylibClipboard() },
            RenderResolution = renderer.Target.Resolution,
        });
        GamepadRumble.Attach(host.Platform);
        if (options.Taps.Count > 0 || options.Shots != null)
        {
            // Scripted taps are given on the reference screen; the window may be any size, and its size may change.
            var script = new ScriptedInput();
            foreach (var tap in options.Taps)
                script.TapAt(tap.Seconds, tap.ReferencePoint ?? ReferenceScreen / 2);
            input.Script = script;
            input.ScriptScreen = ReferenceScreen;
        }
        LayoutTour? tour = null;
        if (options.Shots != null)
        {
            var script = input.Script!;
            // the tour taps in the game's pixels; the script's positions are on the reference screen
            tour = new LayoutTour(host, Path.GetFullPath(options.Shots), renderer.Capture,
                p => script.TapOnFrame(host.Time.FrameCount, p / host.ScreenSize * ReferenceScreen));
            host.EndOfFrame += tour.Frame;
        }
        double? stopAt = options.Screenshot != null ? options.ExitAfter ?? DesktopOptions.DefaultScreenshotSeconds : options.ExitAfter;
        if (options.MaxSeconds is { } max) stopAt = stopAt is { } s ? Math.Min(s, max) : max;
        int exit = 0;
        host.EndOfFrame += () =>
        {
            FirstFrameMilliseconds ??= SinceProcessStart;
            if (FirstSceneMilliseconds == null && renderer.PicturesDrawn > 0 && renderer.PicturesPending == 0 && host.Scenes.IsLoaded(launch.StartScene ?? TitleScene.Name))
                FirstSceneMilliseconds = SinceProcessStart;
            // A screenshot waits (a few seconds at most) for pictures still being made, so it shows what a player sees.
            if (stopAt is { } at && host.Time.UnscaledTime >= at - 1e-6 && !host.QuitRequested
                && (options.Screenshot == null || renderer.PicturesPending == 0 || host.Time.UnscaledTime >= at + ScreenshotPictureWait))
            {
                if (options.Screenshot != null && !renderer.Capture(options.Screenshot)) exit = 1;
                host.RequestQuit();
            }
        };
        // The window game leaves its reminders with the session bus's notification service when it goes away.
        if (entry is Zefrin.Game.Scenes.ZefrinGameEntry game && game.Reminders == null)
            game.Reminders = new Notifications.DesktopReminderScheduler(dataFolder, content, log);
        if (Start(entry, host, launch) is { } failed) return failed;
        runningEntry = entry;
        runningHost = host;
        var ahead = WorkAhead.Start(art, clips, content);
        timings = new FrameTimings();
        double lastFrameAt = clock.Seconds;
        while (!host.QuitRequested && !host.IsShutDown)
        {
            if (window.CloseRequested || stopSignalled) break;
            if (window.SyncPause(host))
            {
                RaylibWindow.IdleFrame();
                continue;
            }
            RaylibWindow.HandleFullscreenKey();
            if (icon is { IsCompleted: true })
            {
                if (icon.Result is { } picture) RaylibWindow.SetIcon(picture);
                icon = null;
            }
            renderer.RefreshScreenSize();
            timings.BeginFrame();
            if (tour == null) host.Frame();
            else
            {
                // the tour may run the game faster than real time (the real seconds it is handed are scaled)
                double now = clock.Seconds;
                host.Frame(Math.Max(0, now - lastFrameAt) * tour.Speed);
                lastFrameAt = now;
            }
            timings.EndFrame(host.Scenes.ActiveScene?.Name, renderer.Batches, renderer.PicturesDrawn, entry.Phase(host));
            renderer.Present();
        }
        ahead.Stop();
        int code = Finish(entry, host, seed);
        (audio as IDisposable)?.Dispose();
        if (tour != null && !tour.Done)
        {
            stderr.WriteLine($"zefrin: --shots: {tour.Failure ?? "the run ended before the tour was through"}");
            exit = 1;
        }
        return exit != 0 ? exit : code;
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        int code = 128 + (context.Signal == PosixSignal.SIGINT ? 2 : 15);
        lock (abortGate)
        {
            if (!stopSignalled)
            {
                stopSignalled = true;
                watchdog = new Timer(_ => EndByForce($"the game did not stop within {StopWatchdog.TotalSeconds:0} s", code), null, StopWatchdog, Timeout.InfiniteTimeSpan);
                return;
            }
        }
        EndByForce("a second stop signal", code);
    }

    /// <summary>
    /// Ends a run whose frame is stuck: one last attempt to save the progress (from this thread, giving up if the
    /// game holds the save), then the process ends with <paramref name="code"/>.
    /// </summary>
    private void EndByForce(string why, int code)
    {
        lock (abortGate)
        {
            if (aborting) return;
            aborting = true;
        }
        lock (stderr) stderr.WriteLine($"zefrin: ending by force after {why}; saving the progress one last time");
        try
        {
            if (runningEntry != null && runningHost != null) runningEntry.EmergencySave(runningHost);
        }
        catch (Exception e)
        {
            lock (stderr) stderr.WriteLine($"zefrin: the last save failed: {e.Message}");
        }
        stderr.Flush();
        folderLock?.Dispose();
        Environment.Exit(code);
    }

    /// <summary>
    /// Hands the host to the game. A start that fails is told in one line (exit 1), with the full story in the data
    /// folder's start-failure log; only when the game did start does an unknown --scene count as a bad option (exit 2).
    /// </summary>
    private int? Start(IGameEntry entry, GameHost host, LaunchSettings launch)
    {
        Exception? failure = null;
        try { entry.Start(host, launch); }
        catch (Exception e) { failure = e; }
        if (failure != null)
        {
            string where = WriteStartFailure(launch.DataFolder, failure);
            stderr.WriteLine($"zefrin: the game could not start: {OneLine(StartFailureMessage(failure))}{where}");
            try { host.Shutdown(); } catch (Exception) { /* the start already failed; its story is in the log */ }
            return 1;
        }
        if (launch.StartScene is { } scene && !host.Scenes.IsRegistered(scene))
        {
            stderr.WriteLine($"zefrin: --scene: there is no scene named '{scene}'");
            stderr.WriteLine(CommandLine.Usage);
            host.Shutdown();
            return 2;
        }
        return null;
    }

    /// <summary>The cause a player can act on: the data layer's own message, else the innermost failure's.</summary>
    private static string StartFailureMessage(Exception failure)
    {
        for (var e = failure; e != null; e = e.InnerException)
            if (e.GetType().Name == "DataSetupException") return e.Message;
        var inner = failure;
        while (inner is System.Reflection.TargetInvocationException or TypeInitializationException && inner.InnerException != null) inner = inner.InnerException;
        return inner.Message.Length > 0 ? inner.Message : inner.GetType().Name;
    }

    private static string OneLine(string text) => string.Join(" ", text.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries));

    /// <summary>Writes the failure with its stack trace to the data folder's log; returns " (details in …)" or "".</summary>
    private static string WriteStartFailure(string dataFolder, Exception failure)
    {
        if (string.IsNullOrEmpty(dataFolder) || !Directory.Exists(dataFolder)) return "";
        string path = Path.Combine(dataFolder, StartFailureLogName);
        try
        {
            File.WriteAllText(path, $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss}Z the game could not start\n{failure}\n");
            return $" (details in {path})";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    private int Finish(IGameEntry entry, GameHost host, int seed)
    {
        RunFacts facts;
        try { facts = entry.Facts(host); }
        catch (Exception e)
        {
            host.Log.Error($"The game could not report on the run: {e.Message}");
            facts = new RunFacts();
        }
        string? scene = host.Scenes.ActiveScene?.Name;
        long frames = host.Time.FrameCount;
        double gameSeconds = host.Time.GameTime;
        host.Shutdown();
        bool saveFailed;
        try { saveFailed = entry.LastSaveFailed(host); }
        catch (Exception) { saveFailed = false; }
        int code = 0;
        if (saveFailed)
        {
            stderr.WriteLine("zefrin: the progress could not be saved at the end of the run; see the log above");
            code = DesktopOptions.SaveFailedExitCode;
        }
        if (options.Report == null) return code;
        var report = new RunReport
        {
            State = facts.State,
            Scene = scene,
            Frames = frames,
            GameSeconds = gameSeconds,
            WallMilliseconds = wall.ElapsedMilliseconds,
            Seed = seed,
            FirstFrameMilliseconds = FirstFrameMilliseconds,
            FirstSceneMilliseconds = FirstSceneMilliseconds,
            Timings = timings,
            Facts = facts,
        };
        try
        {
            if (options.Report == "-") stdout.WriteLine(report.ToJson());
            else File.WriteAllText(options.Report, report.ToJson() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            stderr.WriteLine($"zefrin: cannot write the report '{options.Report}': {e.Message}");
            return code != 0 ? code : 1;
        }
        return code;
    }

    /// <summary>Log lines go to the runner's error stream, with the console sink's level prefixes.</summary>
    private void WriteLine(LogLine line)
    {
        string prefix = line.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        lock (stderr) stderr.WriteLine(prefix + line.Text);
    }

    /// <summary>
    /// The synthesised sounds of the content. A silent backend (headless, muted, no audio device) never reads a clip's
    /// samples, so its clips are made on demand and it pays for none; a playing one gets them made at load, and the
    /// window's work ahead has most of them rendered into the cache before then.
    /// </summary>
    private IAudioClipLoader ClipLoader(string? content, string dataFolder, Log log, bool silent)
    {
        if (content == null) return new NoClipLoader();
        sounds = new SynthClipLoader(content, SynthClipLoader.CacheFolderOf(dataFolder), log) { SamplesOnDemand = silent };
        return sounds;
    }
}
