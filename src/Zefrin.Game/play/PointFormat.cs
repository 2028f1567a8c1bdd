using System.Globalization;

namespace Zefrin.Game.Play;

/// <summary>Fills a localized amount format ("{0} pt", "{0:N0}") without ever throwing on a broken translation.</summary>
internal static class PointFormat
{
    public static string Apply(string? format, int amount)
    {
        if (string.IsNullOrEmpty(format)) return amount.ToString(CultureInfo.InvariantCulture);
        try { return string.Format(CultureInfo.InvariantCulture, format, amount); }
        catch (FormatException) { return format.Replace("{0}", amount.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal); }
    }
}
