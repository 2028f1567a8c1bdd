namespace Zefrin.Desktop;

/// <summary>Finds the content folder: beside the executable (copied there at build), else the nearest one above the working directory.</summary>
public static class ContentFolder
{
    public static string? Find()
    {
        var beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
        {
            var c = Path.Combine(dir.FullName, "content");
            if (Directory.Exists(c)) return c;
        }
        return null;
    }
}
