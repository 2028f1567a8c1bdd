namespace Zefrin.Desktop.Tests;

/// <summary>The repository's folders, found by walking up from the test's folder to the solution file.</summary>
internal static class RepoPaths
{
    public static string Root { get; } = FindRoot();

    public static string Content => Path.Combine(Root, "content");

    private static string FindRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Zefrin.slnx) was not found above " + AppContext.BaseDirectory);
    }
}
