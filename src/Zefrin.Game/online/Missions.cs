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

    /// <summary>The mission's name in the list, in <paramref name="words"/>, for the target <paramref name="norma"/>.</summary>
    public static string ToMissionName(this MissionCategory category, IWords words, int norma) =>
        Word(words, MissionNameTextDefaultId + (int)category, norma);

    /// <summary>The mission's line on the completion banner, in <paramref name="words"/>, for the target <paramref name="norma"/>.</summary>
    public static string ToMissionNotificationName(this MissionCategory category, IWords words, int norma) =>
        Word(words, MissionNotificationNameTextDefaultId + (int)category, norma);

    private static string Word(IWords words, int id, int norma) => NumberText.Counted(words.Word(id), norma);
}
