namespace Zefrin.Game.Tests.Architecture;

/// <summary>The checked-out repository the tests run from.</summary>
internal static class Repository
{
    /// <summary>The folder holding Zefrin.slnx, found above the test's output folder.</summary>
    public static string Root()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Zefrin.slnx"))) return dir.FullName;
        throw new InvalidOperationException("The repository root (Zefrin.slnx) is not above the test's folder.");
    }
}
