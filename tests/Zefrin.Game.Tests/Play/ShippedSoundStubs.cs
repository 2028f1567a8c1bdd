using Zefrin.Engine.Audio;
using Zefrin.Engine.Resources;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// Every sound the game ships (a definition under content/Sounds), as a short silent clip under its resource path,
/// so the recording backend of a headless run shows which sounds the game played, without rendering them.
/// </summary>
internal static class ShippedSoundStubs
{
    /// <summary>Long enough for a sound to overlap the next frames, short enough to end within a test.</summary>
    public const float StubSeconds = 0.25f;

    /// <summary>The resource paths of the shipped definitions ("Sounds/SE/se_up"), sorted.</summary>
    public static IReadOnlyList<string> Paths()
    {
        var root = ContentLocator.Find() ?? throw new InvalidOperationException("no content folder found");
        var sounds = Path.Combine(root, "Sounds");
        return Directory.EnumerateFiles(sounds, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.ChangeExtension(Path.GetRelativePath(root, f), null).Replace('\\', '/'))
            .OrderBy(p => p, StringComparer.Ordinal)
            .ToList();
    }

    public static DictionaryClipLoader Loader()
    {
        var loader = new DictionaryClipLoader();
        int frames = (int)(AudioClip.DefaultSampleRate * StubSeconds);
        foreach (var path in Paths()) loader.Add(new AudioClip(path, new float[frames]));
        return loader;
    }
}
