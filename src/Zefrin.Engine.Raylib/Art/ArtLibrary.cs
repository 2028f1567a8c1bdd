using System.Collections.Concurrent;
using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Zefrin.Engine.Raylib.Art;

/// <summary>
/// Textures of our pictures by resource path, made on first use: the SVG under the content root is rasterised at the
/// scale the window needs (or read from the raster cache) and uploaded with mipmaps. When the window grows past the
/// scale the textures were made for, they are made again at the new scale. Main thread only (it touches GL), except
/// the drawing ahead of need that <see cref="PrefetchInBackground"/> starts: its workers only fill the raster cache,
/// and a picture the main thread wants while a worker draws it is waited for rather than drawn twice.
/// </summary>
public sealed class ArtLibrary : IDisposable
{
    private readonly Func<string, string?> resolve;
    private readonly RasterCache cache;
    private readonly Log log;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);
    // Pictures being drawn right now, by whom: a worker's entry ends when its pixels are in the cache.
    private readonly ConcurrentDictionary<string, TaskCompletionSource> drawing = new(StringComparer.OrdinalIgnoreCase);
    private readonly CancellationTokenSource stopPrefetch = new();
    private Task? prefetch;
    // Off the main thread: pictures asked for and not back yet (main thread), and what workers finished (any thread).
    private readonly HashSet<string> waiting = new(StringComparer.OrdinalIgnoreCase);
    private readonly ConcurrentQueue<Finished> finished = new();
    private readonly HashSet<string> mipmapsWanted = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="resolve">The SVG file of a resource path, or null when there is none (the resource store's lookup).</param>
    public ArtLibrary(Func<string, string?> resolve, RasterCache cache, Log log)
    {
        this.resolve = resolve;
        this.cache = cache;
        this.log = log;
    }

    /// <summary>
    /// When on, a picture's pixels are made on a worker (read from the raster cache or drawn) and its texture is
    /// uploaded by <see cref="UploadFinished"/> at the start of a later frame; until then <see cref="Get"/> gives null
    /// and the sprite is skipped, so no frame waits for a picture. The transition cover waits for
    /// <see cref="Pending"/> to reach zero, so a scene shows with its pictures. Off, pictures are made when first
    /// drawn, in that frame (tests, tools).
    /// </summary>
    public bool DrawOffMainThread { get; init; }

    /// <summary>Pictures asked for whose textures are not made yet (off-main-thread drawing only).</summary>
    public int Pending => waiting.Count;

    /// <summary>How long <see cref="UploadFinished"/> may spend uploading in one frame before it leaves the rest to the next.</summary>
    public static readonly TimeSpan UploadBudget = TimeSpan.FromMilliseconds(12);

    /// <summary>Pixels per SVG unit the textures are made at.</summary>
    public float Scale { get; private set; } = 1f;

    public RasterCache Cache => cache;

    /// <summary>The scale step for a window: rounded up to eighths, so small resizes keep the textures.</summary>
    public static float ScaleFor(float windowWidth, float windowHeight)
    {
        // the interface and the world both keep the 750×1334 reference inside the window, so the smaller ratio
        // is how many pixels one reference unit covers
        float s = MathF.Min(windowWidth / 750f, windowHeight / 1334f);
        return Math.Clamp(MathF.Ceiling(s * 8f - 0.01f) / 8f, 0.25f, 3f);
    }

    /// <summary>Makes later textures at <paramref name="scale"/>; existing ones are dropped when the scale grows.</summary>
    public void SetScale(float scale)
    {
        if (MathF.Abs(scale - Scale) < 1e-4f) return;
        if (entries.Count == 0) Scale = scale;
        else if (scale > Scale)
        {
            // Shrinking keeps the sharper textures; growing draws them again so they stay crisp.
            Scale = scale;
            Unload();
        }
    }

    /// <summary>
    /// Rasterises (or reads from the cache) every picture of <paramref name="paths"/> not yet loaded, several at once,
    /// so a frame that shows many new pictures (the first one) waits for the slowest instead of their sum.
    /// </summary>
    public void Prepare(IReadOnlyCollection<string> paths)
    {
        var wanted = paths.Where(p => !entries.ContainsKey(p) && !PictureFile.IsFilePath(p)).Distinct(StringComparer.OrdinalIgnoreCase).ToList();
        if (wanted.Count == 0) return;
        var images = new RasterImage?[wanted.Count];
        var errors = new string?[wanted.Count];
        Parallel.For(0, wanted.Count, i =>
        {
            try
            {
                AwaitWorker(wanted[i]);
                var file = resolve(wanted[i]);
                if (file == null || !File.Exists(file)) errors[i] = $"Picture '{wanted[i]}' not found under the content folder.";
                else images[i] = cache.Get(File.ReadAllBytes(file), Scale, wanted[i]);
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                errors[i] = $"Picture '{wanted[i]}' could not be drawn: {ex.Message}";
            }
        });
        for (int i = 0; i < wanted.Count; i++)
        {
            if (errors[i] is { } e) Report(wanted[i], e);
            entries[wanted[i]] = new Entry(images[i] is { } img ? UploadAndRelease(img) : null);
        }
    }

    /// <summary>
    /// Draws the pictures of <paramref name="paths"/> into the raster cache on up to <paramref name="workers"/> worker
    /// threads, at the current scale, so that the frame that first shows one reads its pixels instead of drawing
    /// them. Pictures already in the cache, or being drawn, are skipped; failures are left for the main thread to
    /// report when it wants the picture. Does nothing without a cache folder (the pixels would have nowhere to go).
    /// The returned task ends when every picture is done (or the library is disposed).
    /// </summary>
    /// <param name="paths">Resource paths ("Art/Title/Sky"), most urgent first.</param>
    public Task PrefetchInBackground(IReadOnlyList<string> paths, int workers)
    {
        if (!cache.IsStored || paths.Count == 0) return Task.CompletedTask;
        // The lookups run here: the resource store belongs to the main thread.
        var files = new List<(string Path, string File)>(paths.Count);
        foreach (var path in paths)
            if (!entries.ContainsKey(path) && !PictureFile.IsFilePath(path) && resolve(path) is { } file) files.Add((path, file));
        float scale = Scale;
        var token = stopPrefetch.Token;
        var options = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, workers), CancellationToken = token };
        var task = Task.Run(() =>
        {
            try { Parallel.ForEach(files, options, item => DrawAhead(item.Path, item.File, scale)); }
            catch (OperationCanceledException) { }
        });
        prefetch = prefetch == null ? task : Task.WhenAll(prefetch, task);
        return task;
    }

    private void DrawAhead(string path, string file, float scale)
    {
        var mine = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (!drawing.TryAdd(path, mine)) return;
        try
        {
            var bytes = File.ReadAllBytes(file);
            if (!cache.Contains(bytes, scale)) cache.Get(bytes, scale, path).Release();
        }
        catch (Exception e) when (e is not OutOfMemoryException) { }
        finally
        {
            drawing.TryRemove(path, out _);
            mine.SetResult();
        }
    }

    /// <summary>Waits for a worker drawing <paramref name="path"/> (its pixels are then in the cache).</summary>
    private void AwaitWorker(string path)
    {
        if (drawing.TryGetValue(path, out var worker)) worker.Task.Wait();
    }

    /// <summary>Whether the picture's texture has been made (or found missing) already.</summary>
    public bool IsLoaded(string path) => entries.ContainsKey(path);

    /// <summary>The texture of a picture, or null when it cannot be had (logged once per path).</summary>
    public Texture2D? Get(string path)
    {
        if (PictureFile.IsFilePath(path)) return GetFile(path);
        if (entries.TryGetValue(path, out var e)) return e.Texture;
        if (DrawOffMainThread)
        {
            if (waiting.Add(path)) StartDrawing(path);
            return null;
        }
        var texture = Load(path);
        entries[path] = new Entry(texture);
        return texture;
    }

    private void StartDrawing(string path)
    {
        float scale = Scale;
        string? file = resolve(path);
        Task.Run(() =>
        {
            try
            {
                if (file == null || !File.Exists(file))
                    finished.Enqueue(new Finished(path, scale, null, $"Picture '{path}' not found under the content folder."));
                else
                {
                    AwaitWorker(path);
                    finished.Enqueue(new Finished(path, scale, cache.Get(File.ReadAllBytes(file), scale, path), null));
                }
            }
            catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
            {
                finished.Enqueue(new Finished(path, scale, null, $"Picture '{path}' could not be drawn: {ex.Message}"));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                finished.Enqueue(new Finished(path, scale, null, $"Picture '{path}' could not be drawn: {ex.Message}"));
            }
        });
    }

    /// <summary>
    /// Uploads the textures whose pixels the workers finished (off-main-thread drawing), for up to
    /// <see cref="UploadBudget"/>; the rest wait for the next frame. Pixels made for a scale the library left are
    /// asked for again. Main thread, at the start of a frame.
    /// </summary>
    public void UploadFinished()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < UploadBudget && finished.TryDequeue(out var done))
        {
            if (done.Mipmaps)
            {
                if (entries.TryGetValue(done.Path, out var old) && old.Texture is { } oldTexture && !old.Mipmapped
                    && MathF.Abs(done.Scale - Scale) < 1e-4f && done.Image is { } chain)
                {
                    var tex = UploadAndRelease(chain, done.Levels);
                    RL.UnloadTexture(oldTexture);
                    entries[done.Path] = old with { Texture = tex, Mipmapped = true };
                    mipmapsWanted.Remove(done.Path);
                }
                else done.Image?.Release();
                // A failed chain stays wanted, so it is not tried again every frame; the plain texture keeps drawing.
                continue;
            }
            if (!waiting.Contains(done.Path))
            {
                done.Image?.Release();
                continue;
            }
            if (MathF.Abs(done.Scale - Scale) > 1e-4f)
            {
                done.Image?.Release();
                StartDrawing(done.Path);
                continue;
            }
            waiting.Remove(done.Path);
            if (done.Error is { } error) Report(done.Path, error);
            entries[done.Path] = new Entry(done.Image is { } img ? UploadAndRelease(img) : null);
        }
    }

    private Texture2D? Load(string path)
    {
        try
        {
            AwaitWorker(path);
            var file = resolve(path);
            if (file == null || !File.Exists(file))
            {
                Report(path, $"Picture '{path}' not found under the content folder.");
                return null;
            }
            var image = cache.Get(File.ReadAllBytes(file), Scale, path);
            return UploadAndRelease(image);
        }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            Report(path, $"Picture '{path}' could not be drawn: {ex.Message}");
            return null;
        }
    }

    /// <summary>
    /// The texture of a PNG file made at run time (a screenshot), read again when the file's time or size changed so
    /// a new capture under the same name shows; null while the file is missing or cannot be decoded.
    /// </summary>
    private Texture2D? GetFile(string path)
    {
        var info = new FileInfo(path);
        var stamp = info.Exists ? (info.LastWriteTimeUtc.Ticks, info.Length) : (0L, -1L);
        if (entries.TryGetValue(path, out var e) && e.Stamp == stamp) return e.Texture;
        if (e.Texture is { } old) RL.UnloadTexture(old);
        Texture2D? texture = null;
        if (info.Exists)
        {
            try { texture = UploadPng(File.ReadAllBytes(path)); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Report(path, $"Picture file '{path}' could not be read: {ex.Message}"); }
            if (texture == null) Report(path, $"Picture file '{path}' is not a picture that can be shown.");
        }
        entries[path] = new Entry(texture, Stamp: stamp);
        return texture;
    }

    /// <summary>Decodes PNG bytes into a premultiplied texture; null when they do not decode.</summary>
    private static Texture2D? UploadPng(byte[] png)
    {
        var image = RL.LoadImageFromMemory(".png", png);
        if (!RL.IsImageValid(image)) return null;
        try
        {
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageAlphaPremultiply(ref image);
            var tex = RL.LoadTextureFromImage(image);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>
    /// Gives a picture's texture mipmaps the first time it is drawn well below its own size (a zoomed-out camera),
    /// so it does not shimmer. Textures are made at the window's scale, so most are never shrunk and skip the cost.
    /// </summary>
    public void NeedMipmaps(string path)
    {
        if (!entries.TryGetValue(path, out var e) || e.Texture is not { } tex || e.Mipmapped) return;
        if (DrawOffMainThread)
        {
            // The smaller levels are made on a worker from the cached pixels; the plain texture draws until then.
            if (mipmapsWanted.Add(path)) StartMipmaps(path);
            return;
        }
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        entries[path] = e with { Texture = tex, Mipmapped = true };
    }

    private void StartMipmaps(string path)
    {
        float scale = Scale;
        string? file = resolve(path);
        if (file == null) return;
        Task.Run(() =>
        {
            try
            {
                var image = cache.Get(File.ReadAllBytes(file), scale, path);
                var (chain, levels) = Mipmaps.Chain(image);
                image.Release();
                finished.Enqueue(new Finished(path, scale, chain, null, Mipmaps: true, Levels: levels));
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                finished.Enqueue(new Finished(path, scale, null, null, Mipmaps: true));
            }
        });
    }

    /// <summary>Uploads premultiplied RGBA pixels as a texture (bilinear; mipmaps come later if needed).</summary>
    private static Texture2D UploadAndRelease(RasterImage image, int levels = 1)
    {
        try { return Upload(image, levels); }
        finally { image.Release(); }
    }

    /// <param name="levels">How many mipmap levels <paramref name="image"/>'s bytes hold, largest first (see <see cref="Mipmaps"/>).</param>
    public static unsafe Texture2D Upload(RasterImage image, int levels = 1)
    {
        fixed (byte* p = image.Bytes)
        {
            var img = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = levels,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, levels > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
            return tex;
        }
    }

    private void Report(string path, string text)
    {
        if (reported.Add(path)) log.Warning(text);
    }

    private void Unload()
    {
        mipmapsWanted.Clear();
        foreach (var e in entries.Values)
            if (e.Texture is { } t) RL.UnloadTexture(t);
        entries.Clear();
    }

    public void Dispose()
    {
        stopPrefetch.Cancel();
        try { prefetch?.Wait(); }
        catch (AggregateException) { }
        stopPrefetch.Dispose();
        Unload();
    }

    private readonly record struct Finished(string Path, float Scale, RasterImage? Image, string? Error, bool Mipmaps = false, int Levels = 1);

    /// <param name="Stamp">For picture files: the file's write time and length when it was read.</param>
    private readonly record struct Entry(Texture2D? Texture, bool Mipmapped = false, (long Ticks, long Length) Stamp = default);
}
