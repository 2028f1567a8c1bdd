/*
 * Gives the sound tests their paths, parsed definitions and rendered samples from the repository's
 * content folder. A path such as "Sounds/SE/se_up" is the key throughout: Paths lists them, Load
 * parses the JSON behind one, and Render turns that definition into samples and caches them.
 */
using Zefrin.Engine.Audio.Synth;

namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>The shipped sound definitions, found by walking up from the test's folder to the repository's <c>content/</c>.</summary>
internal static class SoundContent
{
    public static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        // Looks for content/Sounds but returns content itself, because the resource paths already
        // begin with "Sounds/".
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content", "Sounds");
            if (Directory.Exists(candidate)) return Path.Combine(dir.FullName, "content");
        }
        throw new DirectoryNotFoundException("No content/Sounds folder above " + AppContext.BaseDirectory);
    }

    /// <summary>Every definition as its resource path ("Sounds/SE/se_up"), sorted.</summary>
    public static IEnumerable<string> Paths() =>
        Directory.EnumerateFiles(Path.Combine(Root, "Sounds"), "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(Root, f).Replace('\\', '/')[..^".json".Length])
            .Order(StringComparer.Ordinal);

    public static string FileOf(string path) => Path.Combine(Root, path + ".json");

    public static SynthDefinition Load(string path) => SynthDefinition.Parse(File.ReadAllText(FileOf(path)), path);

    /// <summary>
    /// Callers receive the cached array itself, not a copy, so anyone who wants to change samples
    /// must clone them first.
    /// </summary>
    private static readonly Dictionary<string, float[]> Rendered = new();

    /// <summary>The samples of a shipped sound, rendered once per test run.</summary>
    public static float[] Render(string path)
    {
        // The lock is held while rendering, so tests running in parallel neither render a sound
        // twice nor alter the dictionary at the same time.
        lock (Rendered)
        {
            if (!Rendered.TryGetValue(path, out var samples))
                Rendered[path] = samples = SynthRenderer.Render(Load(path));
            return samples;
        }
    }

    public static TheoryData<string> All()
    {
        var data = new TheoryData<string>();
        foreach (var path in Paths()) data.Add(path);
        return data;
    }
}
