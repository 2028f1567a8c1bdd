/*
 * Exercises SynthClipLoader against real JSON definitions and a real cache folder on disk. Each
 * test loads clips by path, then reads RenderCount, CacheHitCount and the files in the cache to
 * tell whether a sound was rendered or read back. A second loader over the same two folders stands
 * in for a later run, since it shares nothing with the first except what is on disk. The later
 * tests set SamplesOnDemand, where loading yields a clip's length at once and its samples are made
 * only when read.
 */
using Zefrin.Engine.Audio.Synth;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>
/// xUnit builds a new instance for each test case, so each one starts with its own folder, three
/// fresh definitions and no cached renders.
/// </summary>
public sealed class SynthClipLoaderTests : IDisposable
{
    /// <summary>
    /// With sustain 0 the sound is over after attack plus decay, about 0.1 s, which keeps renders
    /// quick. Tests swap the "A5" text for another note to get a definition with different samples.
    /// </summary>
    private const string Blip = """{ "kind": "effect", "layers": [ { "wave": "sine", "note": "A5", "adsr": [0.001, 0.1, 0, 0] } ] }""";
    /// <summary>
    /// One bar of four beats at 120 beats per minute lasts 4 × 0.5 = 2 s, the length the streaming
    /// test expects.
    /// </summary>
    private const string Tune = """
        { "kind": "music", "tempo": 120, "bars": 1,
          "instruments": { "i": { "layers": [ { "wave": "triangle", "adsr": [0.001, 0.2, 0, 0.05] } ] } },
          "tracks": [ { "instrument": "i", "steps": 1, "pattern": "C4 E4 G4 C5" } ] }
        """;

    private readonly TempFolder temp = new("zefrin-synth-");
    private readonly string root;
    private string Content => Path.Combine(root, "content");
    private string Cache => SynthClipLoader.CacheFolderOf(Path.Combine(root, "data"));

    /// <summary>
    /// Puts one sound in each of three folders, so a full preparation renders exactly 3; the counts
    /// in the tests below rest on that number.
    /// </summary>
    public SynthClipLoaderTests()
    {
        root = temp.Path;
        Write("Sounds/SE/se_blip", Blip);
        Write("Sounds/VOICE/hello", Blip.Replace("A5", "C5"));
        Write("Sounds/BGM/bgm_tune", Tune);
    }

    public void Dispose() => temp.Dispose();

    /// <summary>
    /// Takes a path in the form the loader is asked for, without extension. Writing to an existing
    /// path overwrites it, which is how tests edit a definition.
    /// </summary>
    private void Write(string path, string json)
    {
        string file = Path.Combine(Content, path + ".json");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, json);
    }

    [Fact]
    public void A_warm_start_reads_the_cache_instead_of_rendering()
    {
        var cold = new SynthClipLoader(Content, Cache);
        var first = cold.Load("Sounds/SE/se_blip")!;
        Assert.Equal(1, cold.RenderCount);
        Assert.Single(Directory.GetFiles(Cache, "*.pcm"));

        // A new loader has its own counters at zero, so 0 renders and 1 hit can only come from the
        // file the first loader left.
        var warm = new SynthClipLoader(Content, Cache);
        var second = warm.Load("Sounds/SE/se_blip")!;
        Assert.Equal(0, warm.RenderCount);
        Assert.Equal(1, warm.CacheHitCount);
        Assert.Equal(first.Samples.ToArray(), second.Samples.ToArray());
        Assert.Equal("Sounds/SE/se_blip", second.Path);
        Assert.Equal("se_blip", second.Name);
        Assert.Equal(SynthRenderer.SampleRate, second.SampleRate);
    }

    [Fact]
    public async Task Sounds_rendered_ahead_on_workers_are_read_back_and_a_sound_is_never_rendered_twice()
    {
        var loader = new SynthClipLoader(Content, Cache);
        // Loads of one sound from many threads at once (the workers and the main thread) render it once.
        Parallel.For(0, 8, _ => Assert.NotNull(loader.Load("Sounds/SE/se_blip")));
        Assert.Equal(1, loader.RenderCount);

        // The blip is already cached, so the workers add only the other two sounds and the total
        // goes from 1 to 3.
        await loader.PrepareInBackground(workers: 2);
        Assert.Equal(3, loader.RenderCount);
        Assert.All(loader.Paths, p => Assert.True(loader.IsCached(p), p));
        // Taken as a baseline rather than a fixed number, because the parallel loads above may
        // already have counted as hits.
        var hits = loader.CacheHitCount;
        Assert.NotNull(loader.Load("Sounds/BGM/bgm_tune"));
        Assert.Equal((3, hits + 1), (loader.RenderCount, loader.CacheHitCount));
    }

    /// <summary>The end of a run: sounds still made afterwards (a worker's music) play, but the data folder gets nothing more.</summary>
    [Fact]
    public void Once_caching_stops_sounds_are_still_made_but_nothing_is_written()
    {
        var loader = new SynthClipLoader(Content, Cache);
        Assert.NotNull(loader.Load("Sounds/SE/se_blip"));
        loader.StopCaching();
        Assert.NotNull(loader.Load("Sounds/BGM/bgm_tune"));
        Assert.NotNull(loader.Load("Sounds/VOICE/hello"));
        Assert.Equal(3, loader.RenderCount);
        // Lists all files, not just *.pcm, so a leftover of any other kind would fail too. The one
        // file is the blip cached before the stop.
        Assert.Single(Directory.GetFiles(Cache));
        Assert.NotNull(loader.Load("Sounds/SE/se_blip")); // what was cached before is still read
        Assert.Equal(1, loader.CacheHitCount);
    }

    /// <summary>
    /// The old render is still in the cache when the second loader starts, so one render there
    /// proves that a cached file is matched to the definition's content and not to its path alone.
    /// </summary>
    [Fact]
    public void An_edited_definition_is_rendered_again()
    {
        var loader = new SynthClipLoader(Content, Cache);
        var before = loader.Load("Sounds/SE/se_blip")!.Samples.ToArray();
        Write("Sounds/SE/se_blip", Blip.Replace("A5", "E5"));
        var after = new SynthClipLoader(Content, Cache);
        Assert.NotEqual(before, after.Load("Sounds/SE/se_blip")!.Samples.ToArray());
        Assert.Equal(1, after.RenderCount);
    }

    [Fact]
    public void A_damaged_cache_file_is_replaced()
    {
        new SynthClipLoader(Content, Cache).Load("Sounds/SE/se_blip");
        string file = Directory.GetFiles(Cache, "*.pcm").Single();
        // Keeps the first 100 bytes, so the file still begins like a good one but most of its
        // samples are gone.
        File.WriteAllBytes(file, File.ReadAllBytes(file)[..100]);

        var loader = new SynthClipLoader(Content, Cache);
        var clip = loader.Load("Sounds/SE/se_blip")!;
        Assert.Equal(1, loader.RenderCount);
        // A cache file is a 20-byte header followed by 4 bytes per sample. The full length under
        // the same file name shows that the damaged file was overwritten.
        Assert.Equal(clip.SampleCount * 4 + 20, new FileInfo(file).Length);
    }

    /// <summary>
    /// The clip carries the spelling found on disk, not the one asked for. The null cache folder
    /// also shows that a loader works with no cache at all.
    /// </summary>
    [Theory]
    [InlineData("Sounds/VOICE/hello", "Sounds/VOICE/hello")]
    [InlineData("Sounds/Voice/hello", "Sounds/VOICE/hello")]
    [InlineData("sounds/se/SE_BLIP", "Sounds/SE/se_blip")]
    public void Paths_compare_case_insensitively(string asked, string found) =>
        Assert.Equal(found, new SynthClipLoader(Content, null).Load(asked)!.Path);

    /// <summary>
    /// The "../content/" case leads back to a definition that does exist, so its null comes from
    /// refusing the path and not from a missing file. "Sounds/SE" is a folder, not a sound.
    /// </summary>
    [Theory]
    [InlineData("Sounds/SE/se_missing")]
    [InlineData("Sounds/SE")]
    [InlineData("../content/Sounds/SE/se_blip")]
    [InlineData("")]
    public void Unknown_or_escaping_paths_miss(string path) => Assert.Null(new SynthClipLoader(Content, Cache).Load(path));

    [Fact]
    public void Music_is_marked_for_streaming_and_effects_are_not()
    {
        var loader = new SynthClipLoader(Content, Cache);
        Assert.True(loader.Load("Sounds/BGM/bgm_tune")!.PreferStreaming);
        Assert.False(loader.Load("Sounds/SE/se_blip")!.PreferStreaming);
        Assert.True(new SynthClipLoader(Content, Cache).Load("Sounds/BGM/bgm_tune")!.PreferStreaming); // kept in the cache file too
        Assert.Equal(2.0f, loader.Load("Sounds/BGM/bgm_tune")!.Length, 3);
    }

    /// <summary>
    /// A sine layer needs a pitch, and this one has neither "freq" nor "note". A direct load
    /// throws, whereas an unknown path gives null.
    /// </summary>
    [Fact]
    public void A_faulty_definition_reports_its_path()
    {
        Write("Sounds/SE/se_bad", """{ "kind": "effect", "layers": [ { "wave": "sine" } ] }""");
        var error = Assert.Throws<SynthDefinitionException>(() => new SynthClipLoader(Content, Cache).Load("Sounds/SE/se_bad"));
        Assert.StartsWith("Sounds/SE/se_bad: ", error.Message);
    }

    [Fact]
    public void Prepare_all_fills_the_cache_and_skips_faulty_definitions()
    {
        // Preparing everything logs this fault and carries on, so the three good definitions still
        // get rendered.
        Write("Sounds/SE/se_bad", "{ not json");
        var log = new Zefrin.Engine.Core.Log();
        var loader = new SynthClipLoader(Content, Cache, log);
        loader.PrepareAll();
        Assert.Equal(3, loader.RenderCount);
        Assert.Contains(log.Lines, l => l.Text.StartsWith("Sounds/SE/se_bad: not valid JSON"));

        var warm = new SynthClipLoader(Content, Cache);
        foreach (var path in new[] { "Sounds/SE/se_blip", "Sounds/VOICE/hello", "Sounds/BGM/bgm_tune" }) warm.Load(path);
        Assert.Equal(0, warm.RenderCount);
    }

    /// <summary>
    /// Only the edited sound is rendered again. The count would be 4 if its old render stayed
    /// behind, and the foreign notes.txt must survive the clean-up.
    /// </summary>
    [Fact]
    public void Preparing_after_an_edit_removes_the_stale_render()
    {
        new SynthClipLoader(Content, Cache).PrepareAll();
        Assert.Equal(3, Directory.GetFiles(Cache).Length);
        Write("Sounds/SE/se_blip", Blip.Replace("A5", "E5"));
        File.WriteAllText(Path.Combine(Cache, "notes.txt"), "not ours");

        var loader = new SynthClipLoader(Content, Cache);
        loader.PrepareAll();
        Assert.Equal(1, loader.RenderCount);
        Assert.Equal(3, Directory.GetFiles(Cache, "*.pcm").Length);
        Assert.True(File.Exists(Path.Combine(Cache, "notes.txt")));
    }

    [Fact]
    public void The_hosts_audio_library_loads_through_it()
    {
        var log = new Zefrin.Engine.Core.Log();
        var library = new Zefrin.Engine.Audio.AudioLibrary(new Zefrin.Engine.Audio.RecordingAudioBackend(), new SynthClipLoader(Content, Cache), log);
        Assert.NotNull(library.Load("Sounds/SE/se_blip"));
        Assert.Null(library.Load("Sounds/SE/se_none"));
    }

    [Theory]
    [InlineData("Sounds/SE/se_blip", false)]
    [InlineData("Sounds/SE/se_blip", true)]
    [InlineData("Sounds/BGM/bgm_tune", false)]
    [InlineData("Sounds/BGM/bgm_tune", true)]
    public void A_clip_made_on_demand_knows_its_length_at_once_and_makes_its_samples_only_when_read(string path, bool cachedBefore)
    {
        // The reference clip is rendered without a cache folder, so it leaves no file that would
        // upset the counts below.
        var made = new SynthClipLoader(Content, null).Load(path)!;
        if (cachedBefore) new SynthClipLoader(Content, Cache).PrepareAll();

        var loader = new SynthClipLoader(Content, Cache) { SamplesOnDemand = true };
        var clip = loader.Load(path)!;
        Assert.False(clip.HasSamples);
        Assert.Equal((made.Path, made.SampleCount, made.SampleRate, made.Length, made.PreferStreaming),
            (clip.Path, clip.SampleCount, clip.SampleRate, clip.Length, clip.PreferStreaming));
        Assert.Equal((0, 0), (loader.RenderCount, loader.CacheHitCount));
        // The folder may not exist before anything is cached, and GetFiles would throw then, hence
        // the Exists check.
        Assert.Equal(cachedBefore ? 3 : 0, Directory.Exists(Cache) ? Directory.GetFiles(Cache, "*.pcm").Length : 0);

        Assert.Equal(made.Samples.ToArray(), clip.Samples.ToArray());
        Assert.True(clip.HasSamples);
        // The pairs are (renders, hits): reading the samples costs one cache read if they were
        // prepared before, otherwise one render.
        Assert.Equal(cachedBefore ? (0, 1) : (1, 0), (loader.RenderCount, loader.CacheHitCount));
        Assert.True(loader.IsCached(path)); // a render made on demand is cached like any other
    }

    /// <summary>
    /// Checks for the same array instance, not just equal values: all eight threads must receive
    /// the result of the single render.
    /// </summary>
    [Fact]
    public void Samples_read_on_many_threads_at_once_are_made_once()
    {
        var loader = new SynthClipLoader(Content, Cache) { SamplesOnDemand = true };
        var clip = loader.Load("Sounds/BGM/bgm_tune")!;
        var seen = new float[8][];
        Parallel.For(0, 8, i => seen[i] = clip.MakeSamples());
        Assert.Equal(1, loader.RenderCount);
        Assert.All(seen, s => Assert.Same(seen[0], s));
    }

    /// <summary>
    /// Preparing ahead must do the real work despite SamplesOnDemand, or the cache would stay empty
    /// and the first read of each sound would pay for its render.
    /// </summary>
    [Fact]
    public async Task Work_ahead_renders_into_the_cache_even_for_a_loader_that_makes_samples_on_demand()
    {
        var loader = new SynthClipLoader(Content, Cache) { SamplesOnDemand = true };
        await loader.PrepareInBackground(workers: 2);
        Assert.Equal(3, loader.RenderCount);
        Assert.All(loader.Paths, p => Assert.True(loader.IsCached(p), p));
    }

    [Fact]
    public void A_damaged_cache_file_behind_a_clip_made_on_demand_is_rendered_again_at_its_real_length()
    {
        new SynthClipLoader(Content, Cache).Load("Sounds/SE/se_blip");
        string file = Directory.GetFiles(Cache, "*.pcm").Single();
        var whole = File.ReadAllBytes(file);
        // Cuts 8 bytes, two samples of 4 bytes each, and leaves the header whole, so the damage
        // shows only when the samples are compared with the promised count.
        File.WriteAllBytes(file, whole[..(whole.Length - 8)]); // the header promises two samples more than there are

        var loader = new SynthClipLoader(Content, Cache) { SamplesOnDemand = true };
        var clip = loader.Load("Sounds/SE/se_blip")!;
        Assert.Equal((whole.Length - 20) / 4, clip.SampleCount);
        Assert.Equal(clip.SampleCount, clip.Samples.Length);
        Assert.Equal(1, loader.RenderCount);
        // Rendering is deterministic, so the repaired file matches the undamaged one byte for
        // byte.
        Assert.Equal(whole, File.ReadAllBytes(file));
    }

    [Fact]
    public void A_silent_backend_plays_a_clip_made_on_demand_for_its_length_without_making_it()
    {
        var backend = new Zefrin.Engine.Audio.RecordingAudioBackend();
        var library = new Zefrin.Engine.Audio.AudioLibrary(backend, new SynthClipLoader(Content, Cache) { SamplesOnDemand = true }, new Zefrin.Engine.Core.Log());
        var clip = library.Load("Sounds/SE/se_blip")!;
        var voice = backend.Play(clip, 1f, 1f, loop: false);
        var clock = (Zefrin.Engine.Timing.ManualRealClock)backend.Clock;
        // The clock moves only by hand: at 0.9 of the length the voice still plays, and at 0.9 +
        // 0.2 = 1.1 it has ended. The length alone decides this, so the samples are still unmade
        // at the end.
        clock.Advance(clip.Length * 0.9);
        Assert.True(backend.IsPlaying(voice));
        clock.Advance(clip.Length * 0.2);
        Assert.False(backend.IsPlaying(voice));
        Assert.Equal(new[] { "Sounds/SE/se_blip" }, backend.PlayedPaths);
        Assert.False(clip.HasSamples);
    }
}
