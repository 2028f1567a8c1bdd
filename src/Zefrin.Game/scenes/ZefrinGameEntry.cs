using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The game's entry for the runner: gives the host its data layer in the runner's data folder, applies the
/// command-line language, and runs the start-up (persistent managers, root scene, title). A start scene given on
/// the command line opens directly in place of the title.
/// </summary>
public sealed class ZefrinGameEntry : IGameEntry
{
    public void Start(GameHost host, LaunchSettings launch)
    {
        if (!string.IsNullOrEmpty(launch.DataFolder))
        {
            try
            {
                DataRuntime.Install(host, new DataRuntime(new DataRuntimeOptions
                {
                    DataFolder = launch.DataFolder,
                    ContentRoot = host.Resources.ContentRoot,
                    Log = host.Log,
                    WallClock = host.WallClock,
                    AppVersion = host.Platform.AppVersion,
                }));
            }
            catch (DataSetupException e)
            {
                // The screens still come up (without words, settings or progress) and the log says why.
                host.Log.Error($"The data layer could not start: {e.Message}");
            }
        }
        LanguageManager.SetCommandLineLanguage(host, launch.Language);
        GameScenes? first = GameScenes.Title;
        if (launch.StartScene is { } name)
        {
            if (Enum.TryParse<GameScenes>(name, ignoreCase: false, out var scene) && scene != GameScenes.TransitionManager) first = scene;
            else first = null;
        }
        FrameworkScenes.Register(host);
        GameStartup.Start(host, new StartupOptions { FirstScene = first });
        if (first == null && launch.StartScene is { } other && host.Scenes.IsRegistered(other)) host.Scenes.LoadSceneAsync(other, additive: true);
    }

    public RunFacts Facts(GameHost host) => new()
    {
        State = host.Scenes.ActiveScene?.Name,
        MaxFlyingDistance = GameDataManager.IsLoaded ? GameDataManager.GameData.maxFlyingDistance : null,
        Point = GameDataManager.IsLoaded ? GameDataManager.GameData.point : null,
        JumpCount = GameDataManager.IsLoaded ? GameDataManager.GameData.jumpCount : null,
        FishingRodLevel = GameDataManager.IsLoaded ? GameDataManager.GameData.fishingRodLevel : null,
        BaitLevel = GameDataManager.IsLoaded ? GameDataManager.GameData.powerLevel : null,
        DaughterLevel = GameDataManager.IsLoaded ? GameDataManager.GameData.bounceLevel : null,
        ShipLevel = GameDataManager.IsLoaded ? GameDataManager.GameData.comebackBonusLevel : null,
    };
}
