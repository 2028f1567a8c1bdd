using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Resources;

/// <summary>
/// Reads assets by resource path (<c>host.Resources</c>): "Art/Characters/Father" is
/// <c>content/Art/Characters/Father.svg</c>. Paths compare case-insensitively and never leave the content root:
/// "..", rooted paths and drive letters are refused. A miss returns null and logs one line per path.
/// Sprites are cached; headless runs only read the picture's header, never rasterise it.
/// </summary>
public sealed class ResourceStore
{
    public const float PixelsPerUnit = 100f;

    private readonly Log log;
    private readonly object gate = new();
    private readonly Dictionary<string, Sprite?> sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> reportedMisses = new(StringComparer.Ordinal);
    private Dictionary<string, string>? index;

    /// <param name="contentRoot">The content folder; null for none (every load misses).</param>
    public ResourceStore(string? contentRoot, Log log)
    {
        this.log = log;
        ContentRoot = contentRoot == null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(contentRoot));
    }

    public string? ContentRoot { get; }

    /// <summary>Forgets the file index and caches (after files under the content root changed).</summary>
    public void Refresh()
    {
        lock (gate)
        {
            index = null;
            sprites.Clear();
            reportedMisses.Clear();
        }
    }

    /// <summary>The full file path of a resource with an extension ("svg", "json"), or null (no log).</summary>
    public string? ResolveFile(string path, string extension)
    {
        var key = ResourcePath.WithExtension(path, extension);
        if (key == null || ContentRoot == null) return null;
        lock (gate)
        {
            index ??= BuildIndex(ContentRoot);
            return index.TryGetValue(key, out var full) ? full : null;
        }
    }

    public bool Exists(string path, string extension) => ResolveFile(path, extension) != null;

    /// <summary>The sprite of "Art/…" (size, pivot and border from the SVG header), cached; null and a log line on a miss.</summary>
    public Sprite? LoadSprite(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (key == null) return Refuse(path);
        lock (gate)
        {
            if (sprites.TryGetValue(key, out var cached)) return cached;
        }
        Sprite? sprite = null;
        var file = ResolveFile(path, "svg");
        if (file != null)
        {
            SvgHeader? header = null;
            try
            {
                using var stream = File.OpenRead(file);
                header = SvgHeader.Read(stream);
            }
            catch (IOException e) { log.Error($"Picture '{path}' could not be read: {e.Message}"); }
            catch (UnauthorizedAccessException e) { log.Error($"Picture '{path}' could not be read: {e.Message}"); }
            if (header is { } h)
            {
                var rel = Path.GetRelativePath(ContentRoot!, file).Replace('\\', '/');
                rel = rel[..^".svg".Length];
                sprite = new Sprite(rel, h.Width, h.Height, PixelsPerUnit, h.Pivot) { Border = h.Border };
            }
            else if (file != null) log.Error($"Picture '{path}' has no usable <svg> header (width, height or viewBox).");
        }
        lock (gate)
        {
            sprites[key] = sprite;
            if (sprite == null && file == null) Miss(key, path, "picture");
        }
        return sprite;
    }

    /// <summary>The text of a resource (UTF-8), e.g. <c>LoadText("Data/Words", "json")</c>; null and a log line on a miss.</summary>
    public string? LoadText(string path, string extension) => Load(path, extension, File.ReadAllText);

    /// <summary>The bytes of a resource; null and a log line on a miss.</summary>
    public byte[]? LoadBytes(string path, string extension) => Load(path, extension, File.ReadAllBytes);

    private T? Load<T>(string path, string extension, Func<string, T> read) where T : class
    {
        var file = Resolve(path, extension);
        if (file == null) return null;
        try { return read(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Resource '{path}.{extension.TrimStart('.')}' could not be read: {e.Message}");
            return null;
        }
    }

    private string? Resolve(string path, string extension)
    {
        var key = ResourcePath.WithExtension(path, extension);
        if (key == null) { Refuse(path); return null; }
        var file = ResolveFile(path, extension);
        if (file == null)
            lock (gate) Miss(key, path, "resource");
        return file;
    }

    private Sprite? Refuse(string? path)
    {
        log.Error($"Resource path refused (it must stay inside the content folder): '{path}'");
        return null;
    }

    private void Miss(string key, string path, string what)
    {
        if (reportedMisses.Add(key))
            log.Warning(ContentRoot == null
                ? $"No content folder: {what} '{path}' not found."
                : $"{char.ToUpperInvariant(what[0])}{what[1..]} not found: '{path}'.");
    }

    private static Dictionary<string, string> BuildIndex(string root)
    {
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(root)) return map;
        var options = new EnumerationOptions { RecurseSubdirectories = true, IgnoreInaccessible = true, AttributesToSkip = FileAttributes.Hidden | FileAttributes.System | FileAttributes.ReparsePoint };
        var prefix = root + Path.DirectorySeparatorChar;
        foreach (var file in Directory.EnumerateFiles(root, "*", options))
        {
            var full = Path.GetFullPath(file);
            if (!full.StartsWith(prefix, StringComparison.Ordinal)) continue;
            var rel = full[prefix.Length..].Replace('\\', '/').ToLowerInvariant();
            map.TryAdd(rel, full);
        }
        return map;
    }
}
