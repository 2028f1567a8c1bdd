namespace Zefrin.Game.Services;

/// <summary>
/// The player's Pictures folder as the desktop names it: <c>XDG_PICTURES_DIR</c> from <c>user-dirs.dirs</c> (in
/// <c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>), else <c>~/Pictures</c>. The file is only read, never run: a value is
/// "$HOME/…" or an absolute path; anything else (relative, or the home folder itself, which means "not set") falls
/// back to <c>~/Pictures</c>.
/// </summary>
public static class PicturesFolder
{
    /// <summary>The folder, from the environment lookups given (the process's own in the game).</summary>
    public static string Resolve(Func<string, string?> env)
    {
        string home = env("HOME") is { Length: > 0 } h && Path.IsPathFullyQualified(h)
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string fallback = Path.Combine(home, "Pictures");
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathFullyQualified(c) ? c : Path.Combine(home, ".config");
        string file = Path.Combine(config, "user-dirs.dirs");
        string[] lines;
        try
        {
            if (!File.Exists(file)) return fallback;
            lines = File.ReadAllLines(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return fallback;
        }
        foreach (var raw in lines)
        {
            string line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            string value = line["XDG_PICTURES_DIR=".Length..].Trim();
            if (value.Length >= 2 && value[0] == '"' && value[^1] == '"') value = value[1..^1];
            string? path = value.StartsWith("$HOME", StringComparison.Ordinal)
                ? home + value["$HOME".Length..]
                : Path.IsPathFullyQualified(value) ? value : null;
            if (path == null || path.IndexOfAny(new[] { '\0', '\n', '\r', '$', '`' }) >= 0) return fallback;
            path = Path.TrimEndingDirectorySeparator(Path.GetFullPath(path));
            return path == Path.TrimEndingDirectorySeparator(Path.GetFullPath(home)) ? fallback : path;
        }
        return fallback;
    }

    /// <summary><paramref name="path"/> with the home folder written as "~", for showing.</summary>
    public static string Shorten(string path, string? home)
    {
        if (string.IsNullOrEmpty(home)) return path;
        home = Path.TrimEndingDirectorySeparator(home);
        return path.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + path[home.Length..] : path;
    }
}
