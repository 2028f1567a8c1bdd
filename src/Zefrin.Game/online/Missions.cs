using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

/// <summary>What a mission counts. The values are stored in the progress record and the mission table.</summary>
public enum MissionCategory
{
    HitAnimal = 1,
    HitSunfish = 2,
    HitOldMan = 3,
    HitBird = 4,
    HitLittle = 5,
    HitPerican = 6,
    TotalCombo = 20,
    ContinuousCombo = 21,
    JustAngle = 22,
    TotalFlyDistance = 23,
    FlyDistance = 24,
    HitAll = 25,
}

/// <summary>The localized words of a mission: its name in the list and its line on the completion banner.</summary>
public static class MissionCategoryExtension
{
    /// <summary>A mission's name is the word of this id plus its category; {0} receives the target.</summary>
    public const int MissionNameTextDefaultId = 5000;

    /// <summary>A mission's completion line is the word of this id plus its category; {0} receives the target.</summary>
    public const int MissionNotificationNameTextDefaultId = 5100;

    public static string ToMissionName(this MissionCategory category, int norma) =>
        Word(MissionNameTextDefaultId + (int)category, norma);

    public static string ToMissionNotificationName(this MissionCategory category, int norma) =>
        Word(MissionNotificationNameTextDefaultId + (int)category, norma);

    private static string Word(int id, int norma) =>
        LanguageManager.ExistsInstance ? LanguageManager.Instance!.GetWordUI(id, norma) : " ";
}
