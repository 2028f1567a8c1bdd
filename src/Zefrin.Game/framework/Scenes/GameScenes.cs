namespace Zefrin.Game.Framework;

/// <summary>The game's scenes; the scene loaded for a value is the one named exactly as the enumerator.</summary>
public enum GameScenes
{
    TransitionManager = 0,
    Title = 1,
    Opening = 2,
    Tutorial = 3,
    TutorialFallDialog = 4,
    Main = 5,
    ResultDialog = 6,
    ComebackBonusConfirmDialog = 7,
    SettingsDialog = 8,
    LineDialog = 9,
    PauseDialog = 10,
    ShareDialog = 11,
    DailyBonusDialog = 12,
    MissionDialog = 13,
    ReviewRequestDialog = 14,
    RankingDialog = 15,
    SaveFailedDialog = 17,
    VersionUpDialog = 18,
    ApplicationExitConfirmDialog = 19,
    DebugOption = 20,
    ReplayControls = 21,
}

/// <summary>Whether a loaded scene goes with the main scene (<see cref="Default"/>) or stays until unloaded by its own code.</summary>
public enum SceneType
{
    Default = 0,
    ManualUnloadOnly = 1,
}
