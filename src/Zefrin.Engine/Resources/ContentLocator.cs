namespace Zefrin.Engine.Resources;

/// <summary>
/// Finds the content root: the <c>content/</c> folder beside the executable (copied there at build), else the
/// nearest <c>content/</c> found walking up from the current directory.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The content root as a full path, or null when there is none.</summary>
    public static string? Find() => Find(AppContext.BaseDirectory, Environment.CurrentDirectory);

    /// <summary>The same search from given folders (for tests).</summary>
    public static string? Find(string? executableFolder, string? currentFolder)
    {
        if (!string.IsNullOrEmpty(executableFolder))
        {
            var beside = Path.Combine(executableFolder, FolderName);
            if (Directory.Exists(beside)) return Path.GetFullPath(beside);
        }
        for (var dir = string.IsNullOrEmpty(currentFolder) ? null : new DirectoryInfo(currentFolder); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, FolderName);
            if (Directory.Exists(candidate)) return Path.GetFullPath(candidate);
        }
        return null;
    }
}
