using BenchmarkDotNet.Attributes;
using Zefrin.Engine.Audio.Synth;
using Zefrin.Engine.Resources;

namespace Zefrin.Bench;

/// <summary>
/// How long the synthesiser takes: each music loop rendered from its definition, every shipped sound
/// loaded cold (rendering into an empty cache) and warm (read back from the cache).
/// <c>dotnet run -c Release --project bench/Zefrin.Bench -- --filter *Synth*</c>
/// </summary>
[MemoryDiagnoser]
public class SynthBenchmarks
{
    private readonly string content = FindContent();
    private SynthDefinition definition = null!;
    private string cache = null!;

    [Params("Sounds/BGM/bgm_main", "Sounds/BGM/bgm_home", "Sounds/BGM/bgm_title", "Sounds/BGM/bgm_end")]
    public string Music { get; set; } = "";

    [GlobalSetup]
    public void Setup()
    {
        definition = SynthDefinition.Parse(File.ReadAllText(Path.Combine(content, Music + ".json")), Music);
        cache = Path.Combine(Path.GetTempPath(), "zefrin-synth-bench", Guid.NewGuid().ToString("N"));
        new SynthClipLoader(content, cache).PrepareAll();
    }

    /// <summary>The repository's content folder: the benchmark runs from a generated folder deep inside bin/.</summary>
    private static string FindContent()
    {
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (Directory.Exists(Path.Combine(dir.FullName, ContentLocator.FolderName, "Sounds")))
                    return Path.Combine(dir.FullName, ContentLocator.FolderName);
        throw new DirectoryNotFoundException("No content/Sounds folder above the benchmark");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(cache, recursive: true);

    [Benchmark]
    public float[] RenderMusic() => SynthRenderer.Render(definition);

    [Benchmark]
    public int LoadEverySoundWarm()
    {
        var loader = new SynthClipLoader(content, cache);
        int samples = 0;
        foreach (var path in loader.Paths) samples += loader.Load(path)!.SampleCount;
        return samples;
    }

    [Benchmark]
    public int PrepareEverySoundCold()
    {
        string empty = Path.Combine(cache, "cold-" + Guid.NewGuid().ToString("N"));
        var loader = new SynthClipLoader(content, empty);
        loader.PrepareAll();
        Directory.Delete(empty, recursive: true);
        return loader.RenderCount;
    }
}
