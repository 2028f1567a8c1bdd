namespace Zefrin.Engine.Resources;

/// <summary>
/// Finds the game's content folder: <c>content/</c> beside the program, nowhere else. A folder found by walking up
/// from wherever the program was started could be anyone's, so only the program's own folder (or one given
/// explicitly, e.g. <c>--content</c>) is trusted.
/// </summary>
public static class ContentLocator
{
    public const string FolderName = "content";

    /// <summary>The content root beside the running program as a full path, or null when there is none.</summary>
    public static string? Find() => Find(AppContext.BaseDirectory);

    /// <summary>The content root beside <paramref name="executableFolder"/>, or null.</summary>
    public static string? Find(string? executableFolder)
    {
        if (string.IsNullOrEmpty(executableFolder)) return null;
        var beside = Path.Combine(executableFolder, FolderName);
        return Directory.Exists(beside) ? Path.GetFullPath(beside) : null;
    }
}
