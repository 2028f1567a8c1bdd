using Zefrin.Engine.Core;
using Zefrin.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using Raylib_cs;

namespace Zefrin.Engine.Raylib.Art;

/// <summary>
/// Textures of our pictures by resource path, made on first use: the SVG under the content root is rasterised at the
/// scale the window needs (or read from the raster cache) and uploaded with mipmaps. When the window grows past the
/// scale the textures were made for, they are made again at the new scale. Main thread only (it touches GL).
/// </summary>
public sealed class ArtLibrary : IDisposable
{
    private readonly Func<string, string?> resolve;
    private readonly RasterCache cache;
    private readonly Log log;
    private readonly Dictionary<string, Entry> entries = new(StringComparer.OrdinalIgnoreCase);
    private readonly HashSet<string> reported = new(StringComparer.OrdinalIgnoreCase);

    /// <param name="resolve">The SVG file of a resource path, or null when there is none (the resource store's lookup).</param>
    public ArtLibrary(Func<string, string?> resolve, RasterCache cache, Log log)
    {
        this.resolve = resolve;
        this.cache = cache;
        this.log = log;
    }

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
            entries[wanted[i]] = new Entry(images[i] is { } img ? Upload(img) : null);
        }
    }

    /// <summary>Whether the picture's texture has been made (or found missing) already.</summary>
    public bool IsLoaded(string path) => entries.ContainsKey(path);

    /// <summary>The texture of a picture, or null when it cannot be had (logged once per path).</summary>
    public Texture2D? Get(string path)
    {
        if (PictureFile.IsFilePath(path)) return GetFile(path);
        if (entries.TryGetValue(path, out var e)) return e.Texture;
        var texture = Load(path);
        entries[path] = new Entry(texture);
        return texture;
    }

    private Texture2D? Load(string path)
    {
        try
        {
            var file = resolve(path);
            if (file == null || !File.Exists(file))
            {
                Report(path, $"Picture '{path}' not found under the content folder.");
                return null;
            }
            var image = cache.Get(File.ReadAllBytes(file), Scale, path);
            return Upload(image);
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
        RL.GenTextureMipmaps(ref tex);
        RL.SetTextureFilter(tex, TextureFilter.Trilinear);
        entries[path] = e with { Texture = tex, Mipmapped = true };
    }

    /// <summary>Uploads premultiplied RGBA pixels as a texture (bilinear; mipmaps come later if needed).</summary>
    public static unsafe Texture2D Upload(RasterImage image)
    {
        fixed (byte* p = image.Rgba)
        {
            var img = new Image
            {
                Data = p,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = RL.LoadTextureFromImage(img);
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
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
        foreach (var e in entries.Values)
            if (e.Texture is { } t) RL.UnloadTexture(t);
        entries.Clear();
    }

    public void Dispose() => Unload();

    /// <param name="Stamp">For picture files: the file's write time and length when it was read.</param>
    private readonly record struct Entry(Texture2D? Texture, bool Mipmapped = false, (long Ticks, long Length) Stamp = default);
}
