using Zefrin.Engine.Core;
using Zefrin.Engine.Resources;

namespace Zefrin.Engine.Audio;

/// <summary>
/// The host's audio (<c>host.Audio</c>): the backend sounds go to, and clips by resource path made by a
/// pluggable <see cref="IAudioClipLoader"/> and cached. Paths compare case-insensitively and may not leave the
/// content root; a miss returns null and logs one line per path.
/// </summary>
public sealed class AudioLibrary
{
    private readonly Dictionary<string, AudioClip?> cache = new(StringComparer.Ordinal);
    private readonly Log log;

    public AudioLibrary(IAudioBackend backend, IAudioClipLoader loader, Log log)
    {
        Backend = backend;
        Loader = loader;
        this.log = log;
    }

    public IAudioBackend Backend { get; }
    public IAudioClipLoader Loader { get; }

    /// <summary>True while the app is in the background (all sound suspended).</summary>
    public bool IsSuspended => Backend.IsSuspended;

    /// <summary>The clip at <paramref name="path"/> ("Sounds/SE/se_up"), loaded once; null and a log line on a miss.</summary>
    public AudioClip? Load(string path)
    {
        var key = ResourcePath.Normalize(path);
        if (key == null)
        {
            log.Error($"Sound path refused (it must stay inside the content folder): '{path}'");
            return null;
        }
        if (cache.TryGetValue(key, out var cached)) return cached;
        AudioClip? clip = null;
        try { clip = Loader.Load(path.Replace('\\', '/').Trim('/')); }
        catch (Exception e) { log.Error($"Sound '{path}' failed to load: {e.Message}"); }
        if (clip == null) log.Warning($"Sound not found: '{path}'.");
        cache[key] = clip;
        return clip;
    }

    /// <summary>Forgets cached clips (and misses).</summary>
    public void ClearCache() => cache.Clear();

    internal void Suspend(bool suspended) => Backend.Suspend(suspended);
}
