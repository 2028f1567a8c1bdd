using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;
using Zefrin.Game.World;

namespace Zefrin.Game;

/// <summary>
/// The game's entry: checks the shipped data, registers the game's scenes and templates, applies the launch
/// settings (language, upgrade levels, a scene to open directly) and runs the framework's start-up. Also answers the
/// runner's end-of-run report.
/// </summary>
public sealed class ZefrinGame : IGameEntry
{
    public void Start(GameHost host, LaunchSettings launch)
    {
        DataRuntime.CheckAtStart(host);
        RegisterScenes(host);
        LanguageManager.SetCommandLineLanguage(host, launch.Language);
        if (launch.Levels is { Count: 4 } levels) ApplyLevels(levels);

        GameScenes? first = GameScenes.Title;
        if (launch.StartScene != null)
        {
            if (!Enum.TryParse<GameScenes>(launch.StartScene, ignoreCase: false, out var named))
                throw new ArgumentException($"There is no scene named '{launch.StartScene}'.");
            first = named;
        }
        // (--mute is the runner's: it hands the host a silent audio backend.)
        GameStartup.Start(host, new StartupOptions { FirstScene = first });
    }

    /// <summary>The game's own scenes; the framework registers its scenes (title, opening, dialogs) at start-up.</summary>
    public static void RegisterScenes(GameHost host)
    {
        ObstacleTemplates.Register(host);
        MainScene.Register(host);
        ResultDialogScene.Register(host);
        // The guided first throws are not in the game yet: a first run goes from the opening straight to the main
        // scene, whose first visit already leads the player to the free fishing-rod upgrade.
        host.Scenes.Register(nameof(GameScenes.Tutorial), _ =>
        {
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
        });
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

    public RunFacts Facts(GameHost host)
    {
        var manager = host.FindFirst<GameManager>();
        var world = host.FindFirst<WorldManager>();
        var points = host.FindFirst<PointManager>();
        GameData? data = null;
        try { data = GameDataManager.GameData; }
        catch (Exception) { /* a report never fails because the record could not be read */ }
        return new RunFacts
        {
            State = manager?.State.ToString(),
            FlyingDistance = world?.FlyingDistance,
            MaxFlyingDistance = data?.maxFlyingDistance,
            Point = points?.OwnPoint ?? data?.point,
            JumpCount = data?.jumpCount,
            FishingRodLevel = manager?.fishingRodUpgrade?.Level ?? data?.fishingRodLevel,
            BaitLevel = manager?.baitUpgrade?.Level ?? data?.powerLevel,
            DaughterLevel = manager?.daughterUpgrade?.Level ?? data?.bounceLevel,
            ShipLevel = manager?.shipUpgrade?.Level ?? data?.comebackBonusLevel,
        };
    }
}
