namespace Zefrin.Engine.Platform;

/// <summary>
/// The user's language from the POSIX locale variables, in the order the C library consults them:
/// <c>LANGUAGE</c> (a colon-separated preference list), <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c>.
/// "ja_JP.UTF-8@euro" becomes "ja_JP"; the neutral "C" and "POSIX" locales are skipped.
/// </summary>
public static class LocaleReader
{
    public const string Fallback = "en";

    public static string FromEnvironment() => From(Environment.GetEnvironmentVariable);

    public static string From(Func<string, string?> variable)
    {
        var language = variable("LANGUAGE");
        if (!string.IsNullOrEmpty(language))
            foreach (var item in language.Split(':', StringSplitOptions.RemoveEmptyEntries))
                if (Clean(item) is { } first) return first;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (Clean(variable(name)) is { } found) return found;
        return Fallback;
    }

    /// <summary>"zh_TW.UTF-8" → "zh_TW"; null for empty, "C", "POSIX" or malformed values.</summary>
    public static string? Clean(string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) return null;
        var v = value.Trim();
        int cut = v.IndexOfAny(new[] { '.', '@' });
        if (cut >= 0) v = v[..cut];
        if (v.Length == 0 || v == "C" || v == "POSIX") return null;
        v = v.Replace('-', '_');
        foreach (char ch in v)
            if (!(char.IsAsciiLetterOrDigit(ch) || ch == '_')) return null;
        return v;
    }
}
