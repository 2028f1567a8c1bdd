namespace Zefrin.Engine.Storage;

/// <summary>Where the game keeps its files: <c>$XDG_DATA_HOME/zefrin</c>, else <c>~/.local/share/zefrin</c> (overridable with <c>--data-dir</c>).</summary>
public static class DataFolder
{
    public const string AppFolderName = "zefrin";

    /// <summary>The default data folder from the environment (not created).</summary>
    public static string Default() => Default(Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule from given values; a relative <c>XDG_DATA_HOME</c> is ignored, as the XDG rules say.</summary>
    public static string Default(string? xdgDataHome, string? home)
    {
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, AppFolderName);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", AppFolderName);
    }
}
