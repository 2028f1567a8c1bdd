using System.Globalization;
using System.Text.RegularExpressions;

namespace Zefrin.Game.Data;

/// <summary>
/// Version text helpers the record needs. The framework's string helpers offer the same rules to the rest of the game.
/// </summary>
internal static partial class VersionText
{
    [GeneratedRegex("[0-9]+\\.[0-9]+\\.[0-9]+")]
    private static partial Regex VersionPattern();

    /// <summary>Three dot-separated digit groups somewhere in the text, and every part a number (so comparison cannot fail).</summary>
    public static bool IsVersion(string? text)
    {
        if (text == null || !VersionPattern().IsMatch(text)) return false;
        foreach (var part in text.Split('.'))
        {
            if (!int.TryParse(part, NumberStyles.None, CultureInfo.InvariantCulture, out _)) return false;
        }
        return true;
    }

    /// <summary>Version order: negative when <paramref name="a"/> is older; with equal shared parts the shorter one is greater.</summary>
    public static int Compare(string a, string b)
    {
        if (a == b) return 0;
        var pa = a.Split('.');
        var pb = b.Split('.');
        for (int i = 0; i < Math.Max(pa.Length, pb.Length); i++)
        {
            if (i >= pa.Length) return 1;
            if (i >= pb.Length) return -1;
            int x = int.Parse(pa[i], CultureInfo.InvariantCulture), y = int.Parse(pb[i], CultureInfo.InvariantCulture);
            if (x != y) return x - y;
        }
        return 0;
    }
}
