using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Online;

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
        LanguageManager.ExistsInstance ? NumberText.Counted(LanguageManager.Instance!.GetWordUI(id), norma) : " ";
}
