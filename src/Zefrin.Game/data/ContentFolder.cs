namespace Zefrin.Game.Data;

/// <summary>
/// Finds the content root for the data layer: "content/" beside the executable (where the build puts the
/// enciphered tables), else the nearest "content/" walking up from the current directory.
/// </summary>
public static class ContentFolder
{
    public static string? Find()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(candidate)) return candidate;
        }
        return null;
    }
}
