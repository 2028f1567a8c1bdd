using System.Globalization;

namespace Zefrin.Game.Framework;

public static partial class FloatExtentions
{
    /// <summary>
    /// A duration of <paramref name="value"/> seconds in whole units with the given suffixes (an empty suffix switches
    /// its unit off and folds it into the next smaller one). The first unit shown is plain, the following ones two
    /// digits; with <paramref name="isFull"/> the smaller units are shown even when zero.
    /// </summary>
    public static string ToTimeString(this float value, string secondsSuffix, string minutesSuffix, string hoursSuffix,
        string daysSuffix, bool isFull)
    {
        long totalMs = (long)Math.Round((double)value * 1000.0, MidpointRounding.AwayFromZero);
        long totalSeconds = totalMs / 1000;
        long days = totalSeconds / 86400;
        long hours = totalSeconds / 3600 % 24;
        long minutes = totalSeconds / 60 % 60;
        long seconds = totalSeconds % 60;
        string s = "";

        if (string.IsNullOrEmpty(daysSuffix)) hours += days * 24;
        else if (days >= 1) s = days.ToString(CultureInfo.InvariantCulture) + daysSuffix;

        if (string.IsNullOrEmpty(hoursSuffix)) minutes += hours * 60;
        else if (hours > 0 || (isFull && s.Length > 0)) s = Append(s, hours, hoursSuffix);

        if (string.IsNullOrEmpty(minutesSuffix)) seconds += minutes * 60;
        else if (minutes > 0 || (isFull && s.Length > 0)) s = Append(s, minutes, minutesSuffix);

        if (string.IsNullOrEmpty(secondsSuffix)) return s;
        if (seconds <= 0 && s.Length > 0 && !isFull) return s;
        return Append(s, seconds, secondsSuffix);
    }

    private static string Append(string s, long amount, string suffix) =>
        s.Length == 0
            ? amount.ToString(CultureInfo.InvariantCulture) + suffix
            : s + amount.ToString("00", CultureInfo.InvariantCulture) + suffix;
}
