using System.Buffers.Binary;
using System.Collections.Concurrent;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Zefrin.Engine.Core;
using Zefrin.Engine.Resources;
using Zefrin.Engine.Storage;

namespace Zefrin.Engine.Audio.Synth;

/// <summary>
/// The engine's clip loader for synthesised sounds: "Sounds/SE/se_up" is read from
/// <c>content/Sounds/SE/se_up.json</c> (paths compare case-insensitively, so "Sounds/Voice/" and
/// "Sounds/VOICE/" are one folder), rendered, and its samples kept in <see cref="CacheFolder"/>
/// under the hash of the definition's bytes and the renderer's version, so the next start reads
/// them back instead of rendering. Give it to the host as <c>HostOptions.AudioLoader</c>.
/// Safe to call from several threads at once.
/// </summary>
public sealed class SynthClipLoader : IAudioClipLoader
{
    private const uint Magic = 0x444E535A; // "ZSND"
    private const int HeaderBytes = 20;
    private const int MusicFlag = 1, LoopFlag = 2;

    private readonly string contentRoot;
    private readonly Log? log;
    private readonly object indexGate = new();
    private Dictionary<string, string>? index;
    private int renderCount, cacheHitCount;
    // Sounds being rendered right now: a second load of the same sound waits for the first instead of rendering it again.
    private readonly ConcurrentDictionary<string, TaskCompletionSource> rendering = new(StringComparer.Ordinal);
    // Cache writes hold it shared; StopCaching takes it alone, so it returns only once no write is under way.
    private readonly ReaderWriterLockSlim writeGate = new();
    private bool cachingStopped;

    /// <param name="contentRoot">The folder holding <c>Sounds/</c> (see <see cref="ContentLocator"/>).</param>
    /// <param name="cacheFolder">Where rendered samples are kept; null renders every time (nothing written).</param>
    public SynthClipLoader(string contentRoot, string? cacheFolder, Log? log = null)
    {
        this.contentRoot = Path.GetFullPath(contentRoot);
        CacheFolder = cacheFolder;
        this.log = log;
    }

    /// <summary>The cache folder of a data folder: <c>&lt;data&gt;/cache/sounds</c>.</summary>
    public static string CacheFolderOf(string dataFolder) => Path.Combine(dataFolder, "cache", "sounds");

    public string? CacheFolder { get; }

    /// <summary>
    /// From now on nothing is written into the cache folder: a write under way is finished first, later renders are
    /// kept in memory only. For the end of a run, before its data folder is let go: a worker still making a sound
    /// (music asked for just before the end) must not write into a folder the next run, or a test, now owns.
    /// </summary>
    public void StopCaching()
    {
        writeGate.EnterWriteLock();
        try { cachingStopped = true; }
        finally { writeGate.ExitWriteLock(); }
    }

    /// <summary>How many loads rendered their sound (the rest came from the cache or missed).</summary>
    public int RenderCount => Volatile.Read(ref renderCount);

    /// <summary>How many loads were served from the disk cache.</summary>
    public int CacheHitCount => Volatile.Read(ref cacheHitCount);

    /// <summary>Every sound path the content holds, in the case the files are written ("Sounds/SE/se_up").</summary>
    public IReadOnlyCollection<string> Paths => Index().Values.Select(ToResourcePath).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Whether <see cref="Load(string)"/> leaves the samples to be made when something first reads them
    /// (<see cref="AudioClip.OnDemand"/>): the clip's length is known at once (from the cache file's header, or worked
    /// out from the definition), and reading, rendering and caching the samples wait until a backend plays the clip.
    /// For a host whose backend never reads samples (a silent one: no audio device, muted, headless), which then never
    /// pays for them. With a backend that plays, the frame that first plays a clip would make it, so such hosts keep
    /// this off and make their sounds ahead on workers. The work ahead (<see cref="PrepareInBackground"/>,
    /// <see cref="PrepareAll"/>) renders either way.
    /// </summary>
    public bool SamplesOnDemand { get; init; }

    /// <summary>
    /// The clip at <paramref name="path"/>, or null when no definition exists there. A definition that
    /// does not parse throws <see cref="SynthDefinitionException"/> (the audio library logs it).
    /// </summary>
    public AudioClip? Load(string path) => Load(path, SamplesOnDemand);

    private AudioClip? Load(string path, bool onDemand)
    {
        var key = ResourcePath.Normalize(path);
        if (key is null || !Index().TryGetValue(key, out var file)) return null;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (IOException) { return null; }

        string resourcePath = ToResourcePath(file);
        string? cacheFile = CacheFolder is null ? null : Path.Combine(CacheFolder, HashOf(bytes) + ".pcm");
        if (!onDemand)
        {
            var (samples, flags) = Make(key, bytes, resourcePath, cacheFile, expectedCount: null);
            return MakeClip(resourcePath, samples, flags);
        }
        var (count, shape) = CachedShape(cacheFile) ?? ShapeOf(SynthDefinition.Parse(System.Text.Encoding.UTF8.GetString(bytes), resourcePath));
        return AudioClip.OnDemand(resourcePath, count, () => Make(key, bytes, resourcePath, cacheFile, count).Samples,
            SynthRenderer.SampleRate, preferStreaming: (shape & MusicFlag) != 0);
    }

    /// <summary>
    /// The samples of one sound, read from the cache or rendered (and cached). While one thread makes a sound, another
    /// that wants the same one waits for it and then reads the cache, so a sound is never rendered twice.
    /// </summary>
    private (float[] Samples, int Flags) Make(string key, byte[] bytes, string resourcePath, string? cacheFile, int? expectedCount)
    {
        var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        while (cacheFile is not null && !rendering.TryAdd(key, mine))
        {
            // Another thread renders it (the background preparation, usually): its samples land in the cache.
            if (rendering.TryGetValue(key, out var other)) other.Task.Wait();
        }
        try { return LoadOrRender(bytes, resourcePath, cacheFile, expectedCount); }
        finally
        {
            if (cacheFile is not null)
            {
                rendering.TryRemove(key, out _);
                mine.SetResult();
            }
        }
    }

    /// <summary>The cached samples when they are there whole (and of the length a clip announced), else a render.</summary>
    private (float[] Samples, int Flags) LoadOrRender(byte[] bytes, string resourcePath, string? cacheFile, int? expectedCount)
    {
        if (cacheFile is not null && TryReadCache(cacheFile, resourcePath) is { } cached
            && (expectedCount is not { } expected || cached.Samples.Length == expected))
        {
            Interlocked.Increment(ref cacheHitCount);
            return cached;
        }

        var definition = SynthDefinition.Parse(System.Text.Encoding.UTF8.GetString(bytes), resourcePath);
        var samples = SynthRenderer.Render(definition);
        Interlocked.Increment(ref renderCount);
        int flags = FlagsOf(definition);
        if (cacheFile is not null) WriteCache(cacheFile, samples, flags);
        return (samples, flags);
    }

    private static int FlagsOf(SynthDefinition definition) =>
        (definition.Kind == SynthKind.Music ? MusicFlag : 0) | (definition.Loop ? LoopFlag : 0);

    private static (int Count, int Flags) ShapeOf(SynthDefinition definition) => (definition.SampleCount, FlagsOf(definition));

    /// <summary>The sample count and flags from a cache file's header, or null when no sound is cached whole there.</summary>
    private static (int Count, int Flags)? CachedShape(string? cacheFile)
    {
        if (cacheFile is null) return null;
        try
        {
            if (!File.Exists(cacheFile)) return null;
            using var stream = new FileStream(cacheFile, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes) return null;
            return ValidHeader(header, stream.Length);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }

    /// <summary>Count and flags of a cache file whose header is this renderer's and whose length fits it; otherwise null.</summary>
    private static (int Count, int Flags)? ValidHeader(ReadOnlySpan<byte> header, long fileLength)
    {
        uint magic = BinaryPrimitives.ReadUInt32LittleEndian(header);
        int version = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
        int sampleRate = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
        int flags = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        int count = BinaryPrimitives.ReadInt32LittleEndian(header[16..]);
        if (magic != Magic || version != SynthRenderer.Version || sampleRate != SynthRenderer.SampleRate
            || count <= 0 || fileLength != HeaderBytes + (long)count * 4)
            return null;
        return (count, flags);
    }

    /// <summary>
    /// Renders every sound not yet in the cache, several at once, so later loads are all cache hits,
    /// then removes cached renders no definition needs any more. For a loading screen or a background
    /// task at start; faulty definitions are logged and skipped.
    /// </summary>
    public void PrepareAll(CancellationToken cancel = default)
    {
        var options = new ParallelOptions { CancellationToken = cancel };
        Parallel.ForEach(Paths, options, path =>
        {
            try { Load(path, onDemand: false); }
            catch (SynthDefinitionException e) { log?.Error(e.Message); }
        });
        PruneCache();
    }

    /// <summary>
    /// Renders into the cache, on up to <paramref name="workers"/> worker threads, every sound whose samples are not
    /// there yet (effects and voices before the long music), so the game's first use of each reads its samples
    /// instead of rendering them. A load of a sound a worker is rendering waits for that render. Faulty definitions
    /// are logged from the worker (the log is thread-safe) and skipped. Nothing to do without a cache folder.
    /// </summary>
    public Task PrepareInBackground(int workers, CancellationToken cancel = default)
    {
        if (CacheFolder is null) return Task.CompletedTask;
        return Task.Run(() =>
        {
            var order = Paths.OrderBy(p => p.Contains("/BGM/", StringComparison.OrdinalIgnoreCase) ? 1 : 0).ToList();
            var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers), CancellationToken = cancel };
            try
            {
                Parallel.ForEach(order, options, path =>
                {
                    try { if (!IsCached(path)) Load(path, onDemand: false); }
                    catch (SynthDefinitionException e) { log?.Error(e.Message); }
                    catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
                });
            }
            catch (OperationCanceledException) { }
        }, cancel);
    }

    /// <summary>Whether the samples of the sound at <paramref name="path"/> are in the cache (by name; not checked for damage).</summary>
    public bool IsCached(string path)
    {
        if (CacheFolder is null || ResourcePath.Normalize(path) is not { } key || !Index().TryGetValue(key, out var file)) return false;
        try { return File.Exists(Path.Combine(CacheFolder, HashOf(File.ReadAllBytes(file)) + ".pcm")); }
        catch (IOException) { return false; }
    }

    /// <summary>Deletes cache files that belong to no current definition (older edits, older renderer versions); returns how many.</summary>
    public int PruneCache()
    {
        if (CacheFolder is null || !Directory.Exists(CacheFolder)) return 0;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in Index().Values)
        {
            try { wanted.Add(HashOf(File.ReadAllBytes(file)) + ".pcm"); }
            catch (IOException) { return 0; } // unsure what is current: keep everything
        }
        int removed = 0;
        foreach (var file in Directory.EnumerateFiles(CacheFolder))
        {
            string name = Path.GetFileName(file);
            bool ours = name.EndsWith(".pcm", StringComparison.Ordinal) || name.EndsWith(".tmp", StringComparison.Ordinal)
                || name.Contains(AtomicFile.TempMarker, StringComparison.Ordinal);
            if (!ours || wanted.Contains(name)) continue;
            try
            {
                File.Delete(file);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return removed;
    }

    // The samples are this loader's own (a render or a file just read), so the clip keeps them as they are.
    private static AudioClip MakeClip(string path, float[] samples, int flags) =>
        AudioClip.Adopt(path, samples, SynthRenderer.SampleRate, preferStreaming: (flags & MusicFlag) != 0);

    private static string HashOf(byte[] definition)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(definition);
        Span<byte> version = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(version, SynthRenderer.Version);
        sha.AppendData(version);
        return Convert.ToHexStringLower(sha.GetHashAndReset());
    }

    private string ToResourcePath(string file) =>
        Path.GetRelativePath(contentRoot, file).Replace('\\', '/')[..^".json".Length];

    private Dictionary<string, string> Index()
    {
        lock (indexGate)
        {
            if (index is not null) return index;
            index = new Dictionary<string, string>(StringComparer.Ordinal);
            string sounds = Path.Combine(contentRoot, "Sounds");
            if (Directory.Exists(sounds))
                foreach (var file in Directory.EnumerateFiles(sounds, "*.json", SearchOption.AllDirectories))
                    if (ResourcePath.Normalize(ToResourcePath(file)) is { } key) index.TryAdd(key, file);
            return index;
        }
    }

    /// <summary>
    /// Reads a cache file back, its samples straight into their own array (a music file is megabytes: no second copy
    /// of it is made); null when it is absent, short, or of another format (it is then rendered again).
    /// </summary>
    private (float[] Samples, int Flags)? TryReadCache(string file, string resourcePath)
    {
        try
        {
            if (!File.Exists(file)) return null;
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            Span<byte> header = stackalloc byte[HeaderBytes];
            if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes
                || ValidHeader(header, stream.Length) is not var (count, flags))
            {
                log?.Warning($"Sound cache file '{Path.GetFileName(file)}' is damaged; rendering '{resourcePath}' again.");
                return null;
            }
            var samples = GC.AllocateUninitializedArray<float>(count);
            var body = MemoryMarshal.AsBytes(samples.AsSpan());
            if (stream.ReadAtLeast(body, body.Length, throwOnEndOfStream: false) < body.Length) return null;
            if (!BitConverter.IsLittleEndian)
                for (int i = 0; i < samples.Length; i++) samples[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(i * 4)..]);
            return (samples, flags);
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }

    /// <summary>Writes through a temporary file and a rename (<see cref="AtomicFile"/>), so a crash or a parallel writer never leaves half a file.</summary>
    private void WriteCache(string file, float[] samples, int flags)
    {
        writeGate.EnterReadLock();
        try
        {
            if (!cachingStopped) WriteCacheFile(file, samples, flags);
        }
        finally { writeGate.ExitReadLock(); }
    }

    private void WriteCacheFile(string file, float[] samples, int flags)
    {
        try
        {
            var data = new byte[HeaderBytes + samples.Length * 4];
            var header = data.AsSpan(0, HeaderBytes);
            BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
            BinaryPrimitives.WriteInt32LittleEndian(header[4..], SynthRenderer.Version);
            BinaryPrimitives.WriteInt32LittleEndian(header[8..], SynthRenderer.SampleRate);
            BinaryPrimitives.WriteInt32LittleEndian(header[12..], flags);
            BinaryPrimitives.WriteInt32LittleEndian(header[16..], samples.Length);
            var body = data.AsSpan(HeaderBytes);
            if (BitConverter.IsLittleEndian) MemoryMarshal.AsBytes(samples.AsSpan()).CopyTo(body);
            else for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(body[(i * 4)..], samples[i]);
            AtomicFile.WriteAllBytes(file, data, durable: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log?.Warning($"Sound cache not written ({e.Message}); the sound will be rendered again next time.");
        }
    }
}
