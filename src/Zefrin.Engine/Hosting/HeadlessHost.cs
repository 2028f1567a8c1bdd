using System.Numerics;
using Zefrin.Engine.Input;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Hosting;

/// <summary>
/// The host for tests and headless runs: no window, a fixed frame time (1/60 s unless told), manual clocks,
/// scripted input and a recording renderer. Tests drive it frame by frame. It builds no draw list unless asked
/// (<see cref="GameHost.BuildsDrawList"/>), so a headless run spends nothing on drawing that nobody reads, and it builds
/// every scene in one go (<see cref="GameHost.BuildsScenesInSteps"/>) unless told.
/// </summary>
public sealed class HeadlessHost : GameHost
{
    /// <param name="services">
    /// Optional services (content root, data folder, preferences, audio backend and loader, platform, log); its
    /// clocks, input and renderer are replaced by the headless ones. Unless given: preferences in memory, a
    /// recording audio backend on the host's real clock, a recording platform, and a fresh data folder under the
    /// temporary folder (created only when something writes there).
    /// </param>
    /// <param name="audioOn">
    /// Makes the audio backend on the host's real clock (a silent one for a headless run), so its voices end as the
    /// frames pass; a backend handed in through <paramref name="services"/> keeps a clock of its own.
    /// </param>
    public HeadlessHost(int seed = 1, double frameSeconds = 1.0 / 60.0, DateTime? utcNow = null, TimeZoneInfo? zone = null,
        HostOptions? services = null, Func<IRealClock, Audio.IAudioBackend>? audioOn = null)
        : this(seed, frameSeconds, new ManualRealClock(), new ManualWallClock(utcNow ?? new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc), zone),
            new ScriptedInput(), new RecordingRenderBackend(), services, audioOn)
    {
    }

    private HeadlessHost(int seed, double frameSeconds, ManualRealClock real, ManualWallClock wall, ScriptedInput input,
        RecordingRenderBackend render, HostOptions? services, Func<IRealClock, Audio.IAudioBackend>? audioOn)
        : base(HeadlessOptions(seed, real, wall, input, render, audioOn is null ? services : (services ?? new HostOptions()) with { AudioBackend = audioOn(real) }))
    {
        FrameSeconds = frameSeconds;
        Real = real;
        Wall = wall;
        Script = input;
        Recorder = render;
        BuildsDrawList = false;
        BuildsScenesInSteps = false;
    }

    private static HostOptions HeadlessOptions(int seed, ManualRealClock real, ManualWallClock wall, ScriptedInput input,
        RecordingRenderBackend render, HostOptions? services)
    {
        var s = services ?? new HostOptions();
        return s with
        {
            Seed = seed,
            RealClock = real,
            WallClock = wall,
            Input = input,
            Renderer = render,
            DataFolder = s.DataFolder ?? Storage.DataFolder.Scratch("headless-host"),
            Preferences = s.Preferences ?? Storage.PreferenceStore.InMemory(),
            AudioBackend = s.AudioBackend ?? new Audio.RecordingAudioBackend(real),
            Platform = s.Platform ?? new Platform.HeadlessPlatform(),
        };
    }

    /// <summary>The recording audio backend (null when the test gave another backend).</summary>
    public Audio.RecordingAudioBackend? AudioRecorder => Audio.Backend as Audio.RecordingAudioBackend;

    /// <summary>The recording platform (null when the test gave another platform).</summary>
    public Platform.HeadlessPlatform? PlatformRecorder => Platform as Platform.HeadlessPlatform;

    /// <summary>Real seconds per frame.</summary>
    public double FrameSeconds { get; set; }

    public ManualRealClock Real { get; }
    public ManualWallClock Wall { get; }
    public ScriptedInput Script { get; }
    public RecordingRenderBackend Recorder { get; }

    /// <summary>Runs <paramref name="frames"/> frames of <see cref="FrameSeconds"/> each; the wall clock moves with them.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames && !IsShutDown; i++)
        {
            Real.Advance(FrameSeconds);
            Wall.Advance(TimeSpan.FromSeconds(FrameSeconds));
            Frame(FrameSeconds);
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real time have passed.</summary>
    public void StepSeconds(double seconds) => Step((int)Math.Ceiling(seconds / FrameSeconds - 1e-9));

    /// <summary>Runs frames until <paramref name="condition"/> holds; returns false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A tap at screen pixels (origin bottom-left) in the next frame.</summary>
    public void Tap(float x, float y) => Script.TapOnFrame(Time.FrameCount + 1, new Vector2(x, y));

    /// <summary>A tap at the current pointer position in the next frame.</summary>
    public void Tap() => Script.TapOnFrame(Time.FrameCount + 1);

    /// <summary>The back key in the next frame.</summary>
    public void Back() => Script.BackOnFrame(Time.FrameCount + 1);

    /// <summary>The last frame's draw list; only built when the host was asked to (<see cref="GameHost.BuildsDrawList"/>).</summary>
    public DrawList LastDraw => BuildsDrawList
        ? DrawList
        : throw new InvalidOperationException("This headless host builds no draw list: set BuildsDrawList = true before stepping it.");
}
