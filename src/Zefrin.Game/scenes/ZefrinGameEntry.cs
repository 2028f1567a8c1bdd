using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The game's entry for the runner: gives the host its data layer in the runner's data folder and checks the shipped
/// tables, builds the host's app-wide services (<see cref="GameServices"/>) and hands them to every scene builder as it
/// registers the game's scenes and templates, applies the launch settings (language, upgrade levels, a scene
/// to open directly in place of the title) and runs the start-up (persistent managers, root scene, title).
/// Also answers the runner's end-of-run report.
/// </summary>
public sealed class ZefrinGameEntry : IGameEntry
{
    /// <summary>Where rewarded videos come from; the game's own clip when null (tests hand in a scripted one).</summary>
    public Services.IRewardVideoProvider? RewardVideos { get; init; }

    /// <summary>Where reminders go while the game is away; none when null (the desktop runner hands in the session bus's).</summary>
    public IReminderScheduler? Reminders { get; set; }

    /// <summary>Services handed in for the host's record (tests hand in fakes); the game's own where null.</summary>
    public GameServicesOptions? ServiceOptions { get; init; }

    /// <summary>The check of the shipped tables, begun before the host existed (the window runner begins it as the window opens).</summary>
    public ShippedTablesCheck? TablesCheckedAhead { get; set; }

    public void Start(GameHost host, LaunchSettings launch)
    {
        // A data layer handed in is the host's; else it shares the host's preference store (one writer for the file)
        // and alerts through the platform. The static managers and the services then read the same one.
        if (ServiceOptions?.Data is { } given) DataRuntime.Install(host, given);
        else if (!string.IsNullOrEmpty(launch.DataFolder)) DataRuntime.Install(host, DataRuntime.FromHost(host, launch.DataFolder));
        if (TablesCheckedAhead is { } ahead && ahead.Covers(DataRuntime.For(host))) ahead.Wait();
        else DataRuntime.CheckAtStart(host);
        var services = GameServices.Install(new GameServices(host, (ServiceOptions ?? new GameServicesOptions()) with
        {
            Data = DataRuntime.For(host),
        }));
        Services.AnalyticsManager.Initialize(host);
        // The build's store, social and share links ("links" of the settings files; none where absent).
        Const.UseLinks(GameLinks.FromSettings(host.Resources.ContentRoot, services.Data.DataFolder));
        LanguageManager.SetCommandLineLanguage(host, launch.Language);
        if (launch.Levels is { Count: 4 } levels) ApplyLevels(levels);
        var settings = DataRuntime.For(host).Settings;
        foreach (var ignored in settings.IgnoredSettings) host.Log.Warning(ignored + ".");
        // the part of the window an overlay covers: the command line's, else the settings file's (none by default)
        SafeArea.UseInset(host, launch.SafeAreaInset ?? settings.SafeAreaInset);

        GameScenes? first = GameScenes.Title;
        if (launch.StartScene is { } name)
        {
            if (Enum.TryParse<GameScenes>(name, ignoreCase: false, out var scene) && scene != GameScenes.TransitionManager) first = scene;
            else first = null;
        }
        RegisterScenes(services);
        if (launch.Replay is { } replayFile)
        {
            // The runner has checked the file; one that went bad since is refused here the same way.
            var replay = ReplayFile.TryRead(replayFile, out string problem) ?? throw new InvalidOperationException(problem);
            if (!ReplayPlayback.Request(host, replay, paced: !launch.Headless)) throw new InvalidOperationException("the replay '" + replayFile + "' cannot be played by this version of the game");
            first = GameScenes.Main;
        }
        TitleManager.SetEnableNotifications(host, () => services.Manager<LocalNotificationManager>()?.Enable());
        GameStartup.Start(host, new StartupOptions
        {
            FirstScene = first,
            // A scene opened directly has no title or opening flow to lift the cover.
            UncoverFirstScene = first is not (GameScenes.Title or GameScenes.Opening or null),
            AddManagers = go => AddManagers(services, go, launch),
        });
        if (first == null && launch.StartScene is { } other && host.Scenes.IsRegistered(other)) host.Scenes.LoadSceneAsync(other, additive: true);
    }

    /// <summary>
    /// The app-wide managers of the game on the persistent object: missions, the ranking server's door (pointed at
    /// the command line's server, else the settings file's), the ranking, the released version and the clock check.
    /// </summary>
    private void AddManagers(GameServices services, GameObject go, LaunchSettings launch)
    {
        var host = services.Host;
        var runtime = services.Data;
        var settings = runtime.Settings;
        string? text = launch.Backend ?? settings.Backend;
        var address = BackendAddress.Parse(text, out string? problem);
        if (problem != null) host.Log.Warning($"The ranking server setting is ignored: {problem}.");
        if (address == null) host.Log.Info("No ranking server is configured: the ranking stays closed and nothing is sent.");
        var backend = new BackendRequestManager();
        backend.Configure(address, runtime.DataFolder);
        runtime.Inquiries = address == null ? null : new BackendInquiryUpload(host);
        go.AddComponent(new MissionManager
        {
            scenePoints = () => services.Points is { } points ? points.AddPoint : null,
        });
        go.AddComponent(new Services.AttributionManager());
        go.AddComponent(new LocalNotificationManager(Reminders ?? new NoReminders())
        {
            playLevels = () => host.FindFirst<GameManager>() is { } m ? (m.TotalLevel, m.ShipLevel) : null,
        });
        go.AddComponent(new Services.AdManager(RewardVideos ?? new Services.RewardClipProvider(host, (_, clip) => RewardClipScene.Build(services, clip)), settings.AdAppKey));
        go.AddComponent(backend);
        go.AddComponent(new RankingManager());
        go.AddComponent(new RemoteConfigManager());
        go.AddComponent(new TimeValidator { timeServers = settings.TimeServers, boundaryMinutes = settings.BoundaryMinutes });
    }

    /// <summary>
    /// The game's scenes and templates, each builder handed the host's <paramref name="services"/>; the framework
    /// registers the rest (title, opening, dialogs) without replacing these.
    /// </summary>
    public static void RegisterScenes(GameServices services)
    {
        var host = services.Host;
        ObstacleTemplates.Register(host);
        MainScene.Register(services);
        ResultDialogScene.Register(services);
        SettingsDialogScene.Register(services);
        DailyBonusDialogScene.Register(services);
        ComebackBonusConfirmDialogScene.Register(services);
        PauseDialogScene.Register(services);
        ReplayControlsScene.Register(services);
        ReviewRequestDialogScene.Register(services);
        MissionDialogScene.Register(services);
        MissionNotificationScene.Register(services);
        ShareDialogScene.Register(services);
        RankingDialogScene.Register(services);
        VersionUpDialogScene.Register(services);
        TutorialScene.Register(services);
        TutorialFallDialogScene.Register(services);
        FrameworkScenes.Register(services);
    }

    /// <summary>Writes the four upgrade levels (fishing rod, bait, daughter, ship) into the progress record and saves it.</summary>
    public static void ApplyLevels(IReadOnlyList<int> levels)
    {
        var data = GameDataManager.GameData;
        data.fishingRodLevel = Math.Clamp(levels[0], 1, Const.UpgradeLevelLimitFishingRod);
        data.powerLevel = Math.Clamp(levels[1], 1, Const.UpgradeLevelLimitPower);
        data.bounceLevel = Math.Clamp(levels[2], 1, Const.UpgradeLevelLimitBounce);
        data.comebackBonusLevel = Math.Clamp(levels[3], 1, Const.UpgradeLevelLimitComebackBonus);
        GameDataManager.SaveGameData();
    }

    public bool LastSaveFailed(GameHost host) => DataRuntime.TryGet(host) is { } runtime && runtime.GameData.LastSaveFailed;

    public void EmergencySave(GameHost host)
    {
        if (DataRuntime.TryGet(host) is not { } runtime) return;
        if (!runtime.GameData.TrySaveFromAnotherThread(TimeSpan.FromSeconds(1)))
            host.Log.Error("The last save did not happen: the game was busy saving.");
    }

    public FramePhase Phase(GameHost host) => host.GetSingleton(typeof(GameManager)) is GameManager manager
        ? manager.State switch
        {
            GameState.Waiting => FramePhase.Waiting,
            GameState.Jumping => FramePhase.Flight,
            _ => FramePhase.Other,
        }
        : FramePhase.Other;

    public RunFacts Facts(GameHost host)
    {
        var manager = host.FindFirst<GameManager>();
        var world = host.FindFirst<WorldManager>();
        var points = host.FindFirst<PointManager>();
        var data = GameDataManager.IsLoaded ? GameDataManager.GameData : null;
        return new RunFacts
        {
            State = manager?.State.ToString() ?? host.Scenes.ActiveScene?.Name,
            Values =
            [
                new("flyingDistance", world?.FlyingDistance),
                new("maxFlyingDistance", data?.maxFlyingDistance),
                new("point", points?.OwnPoint ?? data?.point),
                new("jumpCount", data?.jumpCount),
                new("fishingRodLevel", manager?.fishingRodUpgrade?.Level ?? data?.fishingRodLevel),
                new("baitLevel", manager?.baitUpgrade?.Level ?? data?.powerLevel),
                new("daughterLevel", manager?.daughterUpgrade?.Level ?? data?.bounceLevel),
                new("shipLevel", manager?.shipUpgrade?.Level ?? data?.comebackBonusLevel),
                .. ReplayFacts(manager?.Replay),
            ],
        };
    }

    /// <summary>What a played-back throw adds to the report: how it came out, and whether that is how it was recorded.</summary>
    private static RunFact[] ReplayFacts(ReplayPlayback? replay)
    {
        if (replay == null) return Array.Empty<RunFact>();
        var o = replay.Outcome;
        return
        [
            new("replayFinished", replay.IsFinished && o != null ? 1 : 0),
            new("replayMatchesRecording", replay.MatchesRecording ? 1 : 0),
            new("replayFrames", replay.FramesPlayed),
            new("coins", o?.Coins),
            new("bestCombo", o?.BestCombo),
            new("recordedFlyingDistance", replay.Replay.Outcome.Distance),
        ];
    }
}
