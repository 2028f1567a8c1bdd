namespace Zefrin.Engine.Audio;

/// <summary>Makes clips from resource paths ("Sounds/SE/se_up"); the game's synthesiser is one. Returns null for an unknown path.</summary>
public interface IAudioClipLoader
{
    AudioClip? Load(string path);
}

/// <summary>A loader that knows no clips (every load misses).</summary>
public sealed class NoClipLoader : IAudioClipLoader
{
    public AudioClip? Load(string path) => null;
}

/// <summary>A loader over clips registered in code (tests, generated sounds). Paths compare case-insensitively.</summary>
public sealed class DictionaryClipLoader : IAudioClipLoader
{
    private readonly Dictionary<string, AudioClip> clips = new(StringComparer.OrdinalIgnoreCase);

    public DictionaryClipLoader Add(AudioClip clip)
    {
        clips[clip.Path] = clip;
        return this;
    }

    public AudioClip? Load(string path) => clips.TryGetValue(path, out var c) ? c : null;
}
