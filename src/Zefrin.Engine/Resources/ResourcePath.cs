namespace Zefrin.Engine.Resources;

/// <summary>
/// Resource paths: relative to the content root, '/'-separated, without extension, compared case-insensitively.
/// Paths that could leave the content root ("..", rooted paths, drive letters, NUL) are refused.
/// </summary>
public static class ResourcePath
{
    /// <summary>The canonical key of a path ("art/fish/zefrin"), or null when the path is refused.</summary>
    public static string? Normalize(string? path)
    {
        if (string.IsNullOrWhiteSpace(path)) return null;
        if (path.Contains('\0') || path.Contains(':')) return null;
        var p = path.Replace('\\', '/');
        if (p.StartsWith('/') || p.StartsWith('~') || Path.IsPathRooted(p)) return null;
        var parts = p.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var part in parts)
            if (part == ".." || part == "." || part.Trim().Length == 0) return null;
        return string.Join('/', parts).ToLowerInvariant();
    }

    /// <summary>The normalised key with an extension ("png", ".json" or "" for none).</summary>
    public static string? WithExtension(string? path, string extension)
    {
        var key = Normalize(path);
        if (key == null) return null;
        var ext = extension.TrimStart('.').ToLowerInvariant();
        if (ext.Contains('/') || ext.Contains('\\') || ext.Contains("..")) return null;
        return ext.Length == 0 ? key : key + "." + ext;
    }
}
