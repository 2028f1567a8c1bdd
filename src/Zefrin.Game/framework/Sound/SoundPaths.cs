using System.Collections.Concurrent;

namespace Zefrin.Game.Framework;

/// <summary>
/// The resource path of a sound asked for by its bare name ("se_up" → "Sounds/SE/se_up"), made once per name and
/// channel for the whole process: effects are played by name many times a flight, and a new string at each would
/// be garbage. Safe from any thread (several headless hosts may run at once); a name with a '/' is a path already.
/// </summary>
public static class SoundPaths
{
    private static readonly ConcurrentDictionary<string, string> Effects = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> Voices = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string> Music = new(StringComparer.Ordinal);

    public static string Of(string name, SoundType type)
    {
        if (name.Contains('/')) return name;
        var (paths, folder) = type switch
        {
            SoundType.BGM => (Music, "Sounds/BGM/"),
            SoundType.Voice => (Voices, "Sounds/VOICE/"),
            _ => (Effects, "Sounds/SE/"),
        };
        return paths.TryGetValue(name, out var path) ? path : paths.GetOrAdd(name, folder + name);
    }
}
