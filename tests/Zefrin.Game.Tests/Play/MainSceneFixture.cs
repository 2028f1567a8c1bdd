using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.World;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// The real game opened straight on the main scene, on a headless host over its own data folder (deleted on
/// dispose unless another run shares it). Taps are given in screen pixels; UI elements are tapped where they are.
/// </summary>
internal sealed class MainSceneRun : IDisposable
{
    /// <summary>A point in the sky above the sea, away from every button.</summary>
    public static readonly Vector2 Scene = new(375, 667);

    private readonly TempFolder? ownFolder;

    /// <summary>A fresh, empty data folder for runs that share one (the caller deletes it with <see cref="DeleteFolder"/>).</summary>
    public static string NewFolder() => new TempFolder("zefrin-play-").Path;

    public static void DeleteFolder(string folder) => TempFolder.Delete(folder);

    /// <param name="levels">Fishing rod, bait, daughter and ship levels written before the start (null keeps the record).</param>
    /// <param name="folder">A data folder shared with another run (kept on dispose); a fresh one when null.</param>
    /// <param name="prepare">Changes to the progress record before the scene reads it.</param>
    /// <param name="preferences">The backup store (the engine's file store in the folder when null).</param>
    /// <param name="startScene">The scene the game opens on (the title's flow runs first when it is the title).</param>
    /// <param name="rewardVideos">Where rewarded videos come from (the game's own clip when null).</param>
    /// <param name="settings">The text of the data folder's settings.json, written before the start (none when null).</param>
    /// <param name="backend">The ranking server, as the command line's --backend gives it (null: the settings decide).</param>
    /// <param name="reminders">Where reminders go while the game is away (nowhere when null).</param>
    /// <param name="links">The build's links in place of the shipped settings' (which have none).</param>
    /// <param name="services">Services handed to the entry for the host's record (fakes of sound, words, vibration); the game's own when null.</param>
    /// <param name="resolution">The drawing size a slow machine may lower, as a window hands it in (none when null, as headless).</param>
    /// <param name="frameSeconds">The fixed frame time (a slow machine's is longer than 1/60 s).</param>
    /// <param name="launch">Changes to the launch settings, as the command line gives them.</param>
    public MainSceneRun(int[]? levels = null, int seed = 7, string? folder = null, Action<GameData>? prepare = null,
        IDataPreferences? preferences = null, GameScenes startScene = GameScenes.Main, Game.Services.IRewardVideoProvider? rewardVideos = null,
        string? settings = null, string? backend = null, Game.Online.IReminderScheduler? reminders = null,
        GameLinks? links = null, GameServicesOptions? services = null, Engine.Rendering.IRenderResolution? resolution = null,
        double frameSeconds = 1.0 / 60.0, Func<LaunchSettings, LaunchSettings>? launch = null)
    {
        if (folder == null) ownFolder = new TempFolder("zefrin-play-");
        Folder = folder ?? ownFolder!.Path;
        if (settings != null)
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(Path.Combine(Folder, DataSettings.FileName), settings);
        }
        // Every shipped sound as a silent stub: the recording backend then shows what the game played.
        Host = new HeadlessHost(seed, frameSeconds, services: new HostOptions { DataFolder = Folder, AudioLoader = ShippedSoundStubs.Loader(), RenderResolution = resolution });
        Runtime = DataRuntime.Install(Host, new DataRuntime(new DataRuntimeOptions
        {
            DataFolder = Folder,
            ContentRoot = Host.Resources.ContentRoot,
            Preferences = preferences,
            Log = Host.Log,
            WallClock = Host.WallClock,
            AppVersion = Host.Platform.AppVersion,
        }));
        // Today's daily bonus counts as collected unless the preparation says otherwise, so the start-up chain goes
        // straight on to waiting.
        GameDataManager.GameData.lastDailyBonusTime = GameTime.ToInstant(Host.WallClock.UtcNow);
        if (levels != null) ZefrinGameEntry.ApplyLevels(levels);
        if (prepare != null)
        {
            prepare(GameDataManager.GameData);
            GameDataManager.SaveGameData();
        }
        // The runtime is ours already: the entry keeps it when it is given no folder of its own.
        var settingsOfLaunch = new LaunchSettings { StartScene = startScene == GameScenes.Title ? null : startScene.ToString(), Headless = true, Backend = backend };
        new ZefrinGameEntry { RewardVideos = rewardVideos, Reminders = reminders, ServiceOptions = services }.Start(Host, launch?.Invoke(settingsOfLaunch) ?? settingsOfLaunch);
        // The shipped settings configure no links; a test may stand in for a build that does.
        if (links != null) Const.UseLinks(links);
        Host.EndOfFrame += () =>
        {
            var s = State;
            if (History.Count == 0 || History[^1].State != s) History.Add((s, Host.Time.GameTime));
        };
    }

    /// <summary>Every state seen at the end of a frame, with the game time it was first seen at.</summary>
    public List<(GameState State, double Time)> History { get; } = new();

    /// <summary>The states seen from <paramref name="from"/> on (history index), without the times.</summary>
    public GameState[] StatesSince(int from) => History.Skip(from).Select(h => h.State).ToArray();

    /// <summary>When <paramref name="state"/> was last entered.</summary>
    public double EnteredAt(GameState state) => History.Last(h => h.State == state).Time;

    public HeadlessHost Host { get; }
    public string Folder { get; }
    public DataRuntime Runtime { get; }

    /// <summary>The host's app-wide services, as the entry built them.</summary>
    public GameServices Services => GameServices.Of(Host);

    /// <summary>The live game manager (a new one after every reload of the main scene).</summary>
    public GameManager Manager => Host.FindFirst<GameManager>() ?? throw new InvalidOperationException("no main scene is running");
    public GameManager? ManagerOrNull => Host.FindFirst<GameManager>();
    public GameState State => ManagerOrNull?.State ?? GameState.None;
    public GameData Data => Runtime.GameData.GameData;
    public PointManager Points => Manager.pointManager!;
    public Game.World.Zefrin Fish => Manager.zefrin!;
    public AngleGauge Gauge => Manager.angleGauge!;
    public Upgrade[] Upgrades => new[] { Manager.fishingRodUpgrade!, Manager.baitUpgrade!, Manager.daughterUpgrade!, Manager.shipUpgrade! };
    public ResultDialogManager? Dialog => Host.FindFirst<ResultDialogManager>();
    public string MainDataPath => Path.Combine(Folder, "Main_Data.vorka");

    /// <summary>The save warnings written to the analytics log so far ("position state").</summary>
    public List<string> SaveWarnings()
    {
        string folder = Path.Combine(Folder, "analytics");
        if (!Directory.Exists(folder)) return new List<string>();
        return Directory.EnumerateFiles(folder, "*.jsonl").SelectMany(File.ReadAllLines)
            .Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("name").GetString() == "DataSaveWarning")
            .Select(e => e.GetProperty("parameters").GetProperty("state").GetString()!)
            .ToList();
    }

    /// <summary>Steps until <paramref name="condition"/> holds; fails the test when it does not within <paramref name="seconds"/> of game time.</summary>
    public void Until(Func<bool> condition, string what, double seconds = 60)
    {
        int frames = (int)Math.Ceiling(seconds / Host.FrameSeconds);
        Assert.True(Host.RunUntil(condition, frames), $"timed out waiting for {what} (state {State})");
    }

    public void UntilState(GameState state, double seconds = 60) => Until(() => State == state, "state " + state, seconds);

    /// <summary>Waiting on the boat with the header and footer slid in.</summary>
    public void UntilWaiting()
    {
        UntilState(GameState.Waiting, 5);
        Host.StepSeconds(0.5);
    }

    public void TapScene()
    {
        Host.Tap(Scene.X, Scene.Y);
        Host.Step();
    }

    /// <summary>A tap on the middle of <paramref name="element"/>'s rectangle, where the player sees it.</summary>
    public void TapOn(Component element)
    {
        var p = ScreenCentre(element);
        Host.Tap(p.X, p.Y);
        Host.Step();
    }

    /// <summary>The middle of a UI element in screen pixels.</summary>
    public static Vector2 ScreenCentre(Component element)
    {
        var rt = element.GameObject.RectTransform;
        var b = rt.WorldBounds;
        var centre = new Vector2((b.X + b.Z) * 0.5f, (b.Y + b.W) * 0.5f);
        Canvas? canvas = null;
        for (var t = rt.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        return canvas == null ? centre : canvas.CanvasToScreen(centre);
    }

    /// <summary>From the boat to the swinging gauge: the tap on the scene, then the fishing animation or the fast start.</summary>
    public void CastToGauge()
    {
        TapScene();
        UntilState(GameState.JumpStandby, 10);
        Until(() => !Gauge.isStop, "the gauge to swing", 2);
    }

    /// <summary>Holds the needle at <paramref name="phase"/> and taps the scene to stop it.</summary>
    public void StopGaugeAt(float phase)
    {
        Gauge.gaugeSpeed = 0f;
        Gauge.gauge = phase;
        TapScene();
        Assert.Equal(GameState.Jumping, State);
    }

    /// <summary>A whole throw from the boat to the end of the flight.</summary>
    public void ThrowToResult(float phase = 0.5f)
    {
        CastToGauge();
        StopGaugeAt(phase);
        UntilState(GameState.Result, 90);
    }

    /// <summary>After the flight: the tap that brings up the result dialog.</summary>
    public ResultDialogManager OpenResultDialog()
    {
        TapScene();
        Until(() => Dialog != null, "the result dialog", 3);
        Host.StepSeconds(1);
        return Dialog!;
    }

    /// <summary>The dialog's take button (the one that credits the plain amount).</summary>
    public static Button TakeButton(ResultDialogManager dialog)
    {
        var buttons = new List<Button>();
        dialog.GameObject.GetComponentsInChildren(buttons, includeInactive: true);
        return buttons.Single(b => b.GameObject.Name == "Take");
    }

    public void Dispose()
    {
        if (!Host.IsShutDown) Host.Shutdown();
        ownFolder?.Dispose();
    }
}
