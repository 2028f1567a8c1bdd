namespace Zefrin.Game.Play;

/// <summary>Text ids of the main scene's own labels (their words are in the four word lists).</summary>
public static class PlayWords
{
    public const int TapToCastId = 4002;
    public const int TapToGoOnId = 4003;
    public const int BestId = 4004;
    public const int TargetId = 4005;
    /// <summary>An upgrade's level ("Lv{0}") and its last level.</summary>
    public const int LevelId = 4041, MaxLevelId = 4042;
    /// <summary>The combo label of the flight ("Combo ×{0}").</summary>
    public const int ComboId = 4040;
    public const int UpgradeRodId = 4010;
    public const int UpgradeBaitId = 4011;
    public const int UpgradeDaughterId = 4012;
    public const int UpgradeShipId = 4013;
    /// <summary>Launch labels in angle-type order: Just, Normal, Higher, Lower.</summary>
    public const int JumpTextJustId = 4020;
    /// <summary>The father held the fish too long and it got away.</summary>
    public const int GotAwayId = 4024;
    public const int ResultTitleId = 2010;
    public const int ResultTakeId = 2011;
    public const int ResultVideoId = 2012;
    public const int NewRecordId = 2013;
    public const int TutorialFreeUpgradeId = 4030;
    /// <summary>"Watch again": a throw played back (the result dialog, the records panel, the replay's end).</summary>
    public const int WatchAgainId = 4200;
}
