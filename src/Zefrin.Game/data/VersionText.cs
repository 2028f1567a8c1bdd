using System.Globalization;

namespace Zefrin.Game.Data;

/// <summary>The version checks the progress record needs on top of the framework's version helpers.</summary>
internal static class VersionText
{
    /// <summary>
    /// A version text that the version order can compare without failing: it holds three dot-separated digit
    /// groups and every dot-separated part is a number.
    /// </summary>
    public static bool IsComparableVersion(string? text)
    {
        if (!text.IsVersion()) return false;
        foreach (var part in text!.Split('.'))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        }
        return true;
    }

    /// <summary>Whether two versions are the same version (texts that are no version compare as texts).</summary>
    public static bool Same(string a, string b) =>
        IsComparableVersion(a) && IsComparableVersion(b) ? a.CompareVersion(b) == 0 : string.Equals(a, b, StringComparison.Ordinal);
}
