using System.Globalization;

namespace Zefrin.Game.Framework;

/// <summary>The visible texts of the language in force, by their ids; the persistent <see cref="LanguageManager"/> unless a test hands in its own.</summary>
public interface IWords
{
    /// <summary>The text of <paramref name="id"/>; a single space when the word list has none.</summary>
    string Word(int id);

    /// <summary>
    /// A duration of <paramref name="value"/> seconds written with this word list's unit suffixes (the words
    /// <see cref="LanguageManager.SecondsSuffixStringId"/> to <see cref="LanguageManager.DaysSuffixStringId"/>); a unit
    /// whose flag is off is folded into the next smaller one.
    /// </summary>
    string ToLocalizedTimeString(float value, bool useSeconds, bool useMinutes, bool useHours, bool useDays, bool isFull) =>
        value.ToTimeString(useSeconds ? Word(LanguageManager.SecondsSuffixStringId) : "",
            useMinutes ? Word(LanguageManager.MinutesSuffixStringId) : "", useHours ? Word(LanguageManager.HoursSuffixStringId) : "",
            useDays ? Word(LanguageManager.DaysSuffixStringId) : "", isFull);
}

/// <summary>The words of a scene run without the persistent language manager: every text is a single space, as a missing word is shown.</summary>
public sealed class NoWords : IWords
{
    public static readonly NoWords Instance = new();

    public string Word(int id) => " ";

    /// <summary>With no unit words a duration shows as its whole minutes.</summary>
    public string ToLocalizedTimeString(float value, bool useSeconds, bool useMinutes, bool useHours, bool useDays, bool isFull) =>
        ((int)Math.Max(0f, value / 60f)).ToString(CultureInfo.InvariantCulture);
}
