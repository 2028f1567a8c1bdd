namespace Zefrin.Engine.Storage;

/// <summary>
/// Where an application keeps its files by the XDG rules: <c>$XDG_DATA_HOME/NAME</c>, else
/// <c>~/.local/share/NAME</c>. The executable gives the name.
/// </summary>
public static class DataFolder
{
    /// <summary>The default data folder of the application named <paramref name="appFolderName"/>, from the environment (not created).</summary>
    public static string Default(string appFolderName) => Default(appFolderName, Environment.GetEnvironmentVariable("XDG_DATA_HOME"),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));

    /// <summary>The same rule from given values; a relative <c>XDG_DATA_HOME</c> is ignored, as the XDG rules say.</summary>
    public static string Default(string appFolderName, string? xdgDataHome, string? home)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appFolderName);
        if (!string.IsNullOrWhiteSpace(xdgDataHome) && Path.IsPathRooted(xdgDataHome))
            return Path.Combine(xdgDataHome, appFolderName);
        if (string.IsNullOrWhiteSpace(home)) home = Path.GetTempPath();
        return Path.Combine(home, ".local", "share", appFolderName);
    }

    /// <summary>A fresh folder under the system's temporary folder, for a host that was given none (not created).</summary>
    public static string Scratch(string kind) => Path.Combine(Path.GetTempPath(), kind, Guid.NewGuid().ToString("N"));
}
