using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Numerics;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Audio.Synth;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Input;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Audio;
using Zefrin.Engine.Raylib.Drawing;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Raylib.Window;
using Zefrin.Engine.Resources;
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

    /// <param name="startedAt">When the process started, so start-up time counts the runtime's own start too.</param>
    public GameRunner(DesktopOptions options, TextWriter stdout, TextWriter stderr, Stopwatch? startedAt = null)
    {
        wall = startedAt ?? Stopwatch.StartNew();
        this.options = options;
        this.stdout = stdout;
        this.stderr = stderr;
    }

    /// <summary>Milliseconds from the runner's start to the end of the first frame, once there was one.</summary>
    public long? FirstFrameMilliseconds { get; private set; }

    /// <summary>Milliseconds to the end of the first frame that drew the first scene (the title, or --scene) with its pictures (window runs only).</summary>
    public long? FirstSceneMilliseconds { get; private set; }

    private volatile bool stopSignalled;

    public int Run()
    {
        // Ctrl+C or a polite kill ends the run the orderly way (pause, teardown, saves) instead of dropping it.
        using var sigint = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnStopSignal);
        using var sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnStopSignal);
        string dataFolder = options.ResolveDataDir();
        try { Directory.CreateDirectory(dataFolder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"zefrin: cannot use the data folder '{dataFolder}': {e.Message}");
            return 1;
        }
        var log = new Log { Sink = WriteLine };
        string? content = ContentLocator.Find();
        if (content == null) log.Warning("No content folder was found beside the program or above the working folder; nothing will be drawn or heard.");
        int seed = options.Seed ?? (options.Headless ? 1 : Environment.TickCount);
        var launch = new LaunchSettings
        {
            DataFolder = dataFolder,
            Language = options.Language,
            Backend = options.Backend,
            StartScene = options.Scene,
            Levels = options.Levels,
            Mute = options.Mute,
            Headless = options.Headless,
        };
        var entry = GameEntries.Find(log);
        return options.Headless
            ? RunHeadless(entry, launch, log, content, dataFolder, seed)
            : RunWindow(entry, launch, log, content, dataFolder, seed);
    }

    private int RunHeadless(IGameEntry entry, LaunchSettings launch, Log log, string? content, string dataFolder, int seed)
    {
        var clock = new ManualRealClock();
        var services = new HostOptions
        {
            Log = log,
            ContentRoot = content,
            DataFolder = dataFolder,
            AudioBackend = new NullAudioBackend(clock, log, "headless run"),
            AudioLoader = ClipLoader(content, dataFolder, log),
        };
        using var fonts = new FontLibrary(content == null ? "" : Path.Combine(content, "Fonts"));
        if (!fonts.IsEmpty) services = services with { FontMetrics = new ShippedFontMetrics(fonts) };
        var host = new HeadlessHost(seed, services: services);
        foreach (var tap in options.Taps)
            host.Script.TapAt(tap.Seconds, tap.ReferencePoint ?? ReferenceScreen / 2);
        if (Start(entry, host, launch) is { } failed) return failed;
        double seconds = options.MaxSeconds ?? options.ExitAfter ?? DesktopOptions.DefaultHeadlessSeconds;
        if (options.ExitAfter is { } exitAfter) seconds = Math.Min(seconds, exitAfter);
        long frames = Math.Max(1, (long)Math.Ceiling(seconds / host.FrameSeconds - 1e-6));
        while (host.Time.FrameCount < frames && !host.QuitRequested && !host.IsShutDown && !stopSignalled)
        {
            host.Step();
            FirstFrameMilliseconds ??= wall.ElapsedMilliseconds;
        }
        return Finish(entry, host, seed);
    }

    private int RunWindow(IGameEntry entry, LaunchSettings launch, Log log, string? content, string dataFolder, int seed)
    {
        using var window = RaylibWindow.Open(new WindowSettings
        {
            Width = options.WindowWidth,
            Height = options.WindowHeight,
            Fullscreen = options.Fullscreen,
        }, log);
        if (window == null) return 1;
        var clock = new SystemRealClock();
        var store = new ResourceStore(content, log);
        RaylibWindow.SetIcon(store.ResolveFile("Art/Characters/Fish/Zefrin_Fly", "svg"), log);
        using var art = new ArtLibrary(path => store.ResolveFile(path, "svg"), new RasterCache(Path.Combine(dataFolder, "cache", "art")), log);
        using var fonts = new FontLibrary(content == null ? "" : Path.Combine(content, "Fonts"));
        if (fonts.IsEmpty) log.Warning("No font files were found under content/Fonts; texts will not be drawn.");
        using var renderer = new RaylibRenderBackend(art, fonts, log);
        var input = new RaylibInput { Area = () => renderer.Area };
        var audio = options.Mute ? new NullAudioBackend(clock, log, "--mute") : RaylibAudioBackend.Open(clock, log);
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
            AudioLoader = ClipLoader(content, dataFolder, log),
            FontMetrics = fonts.IsEmpty ? new ApproximateFontMetrics() : new ShippedFontMetrics(fonts),
        });
        if (options.Taps.Count > 0)
        {
            // Scripted taps are given on the reference screen; the window may be any size.
            var script = new ScriptedInput();
            var scale = renderer.ScreenSize / ReferenceScreen;
            foreach (var tap in options.Taps)
                script.TapAt(tap.Seconds, (tap.ReferencePoint ?? ReferenceScreen / 2) * scale);
            input.Script = script;
        }
        double? stopAt = options.Screenshot != null ? options.ExitAfter ?? DesktopOptions.DefaultScreenshotSeconds : options.ExitAfter;
        if (options.MaxSeconds is { } max) stopAt = stopAt is { } s ? Math.Min(s, max) : max;
        int exit = 0;
        host.EndOfFrame += () =>
        {
            FirstFrameMilliseconds ??= wall.ElapsedMilliseconds;
            if (FirstSceneMilliseconds == null && renderer.PicturesDrawn > 0 && host.Scenes.IsLoaded(launch.StartScene ?? TitleScene.Name))
                FirstSceneMilliseconds = wall.ElapsedMilliseconds;
            if (stopAt is { } at && host.Time.UnscaledTime >= at - 1e-6 && !host.QuitRequested)
            {
                if (options.Screenshot != null && !renderer.Capture(options.Screenshot)) exit = 1;
                host.RequestQuit();
            }
        };
        if (Start(entry, host, launch) is { } failed) return failed;
        while (!host.QuitRequested && !host.IsShutDown)
        {
            if (window.CloseRequested || stopSignalled) break;
            if (window.SyncPause(host))
            {
                RaylibWindow.IdleFrame();
                continue;
            }
            RaylibWindow.HandleFullscreenKey();
            renderer.RefreshScreenSize();
            host.Frame();
            renderer.Present();
        }
        int code = Finish(entry, host, seed);
        (audio as IDisposable)?.Dispose();
        return exit != 0 ? exit : code;
    }

    private void OnStopSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        stopSignalled = true;
    }

    /// <summary>Hands the host to the game; a start scene that does not exist is a bad option (exit 2).</summary>
    private int? Start(IGameEntry entry, GameHost host, LaunchSettings launch)
    {
        Exception? failure = null;
        try { entry.Start(host, launch); }
        catch (Exception e) { failure = e; }
        if (launch.StartScene is { } scene && !host.Scenes.IsRegistered(scene))
        {
            stderr.WriteLine($"zefrin: --scene: there is no scene named '{scene}'");
            stderr.WriteLine(CommandLine.Usage);
            host.Shutdown();
            return 2;
        }
        if (failure != null)
        {
            host.Log.Error($"The game failed to start: {failure}");
            host.Shutdown();
            return 1;
        }
        return null;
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
        if (options.Report == null) return 0;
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
            Facts = facts,
        };
        try
        {
            if (options.Report == "-") stdout.WriteLine(report.ToJson());
            else File.WriteAllText(options.Report, report.ToJson() + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"zefrin: cannot write the report '{options.Report}': {e.Message}");
            return 1;
        }
        return 0;
    }

    /// <summary>Log lines go to the runner's error stream, with the console sink's level prefixes.</summary>
    private void WriteLine(LogLine line)
    {
        string prefix = line.Level switch { LogLevel.Warning => "[warn] ", LogLevel.Error => "[error] ", _ => "[info] " };
        lock (stderr) stderr.WriteLine(prefix + line.Text);
    }

    private static IAudioClipLoader ClipLoader(string? content, string dataFolder, Log log) =>
        content == null ? new NoClipLoader() : new SynthClipLoader(content, SynthClipLoader.CacheFolderOf(dataFolder), log);
}
