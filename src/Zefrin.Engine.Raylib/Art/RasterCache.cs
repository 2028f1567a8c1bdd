using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;

namespace Zefrin.Engine.Raylib.Art;

/// <summary>
/// Rasterised pictures on disk, keyed by the hash of the SVG text and the scale, so a warm start reads pixels instead
/// of drawing them. Files are raw premultiplied RGBA behind a small header that carries the pixels' own hash: an entry
/// whose header or pixels do not check out (a torn write, a flipped byte) is drawn again and overwritten, so damage
/// never shows for more than one start. Failing to write only costs the next start time. Safe to use from several
/// threads at once (the art library's workers fill it ahead of need).
/// </summary>
public sealed class RasterCache
{
    private const uint Magic = 0x5A415254; // "ZART"
    private const int FormatVersion = 2;
    private const int HashBytes = 32;

    /// <summary>Magic, width, height and the SHA-256 of the pixels, in front of the pixels.</summary>
    public const int HeaderBytes = 12 + HashBytes;

    private readonly string? folder;

    /// <param name="folder">Where entries live (e.g. "&lt;data folder&gt;/cache/art"); null keeps nothing.</param>
    public RasterCache(string? folder) => this.folder = folder;

    private int hits, misses;

    /// <summary>Whether pixels are kept on disk at all (a cache made without a folder keeps nothing).</summary>
    public bool IsStored => folder != null;

    public int Hits => Volatile.Read(ref hits);
    public int Misses => Volatile.Read(ref misses);

    /// <summary>Whether the pixels of <paramref name="svgBytes"/> at <paramref name="scale"/> are on disk already (not checked for damage).</summary>
    public bool Contains(byte[] svgBytes, float scale) => folder != null && File.Exists(Path.Combine(folder, Key(svgBytes, scale) + ".rgba"));

    /// <summary>The pixels of <paramref name="svgBytes"/> at <paramref name="scale"/>, from disk when there, else rasterised and stored.</summary>
    public RasterImage Get(byte[] svgBytes, float scale, string nameForErrors)
    {
        string? file = folder == null ? null : Path.Combine(folder, Key(svgBytes, scale) + ".rgba");
        if (file != null && TryRead(file) is { } cached)
        {
            Interlocked.Increment(ref hits);
            return cached;
        }
        Interlocked.Increment(ref misses);
        var image = SvgRasterizer.Rasterize(svgBytes, scale, nameForErrors);
        if (file != null) TryWrite(file, image);
        return image;
    }

    /// <summary>The entry name: a hash of the picture, the scale and the format.</summary>
    public static string Key(byte[] svgBytes, float scale)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(svgBytes);
        sha.AppendData(System.Text.Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"|{scale:0.####}|v{FormatVersion}")));
        return Convert.ToHexString(sha.GetHashAndReset())[..32].ToLowerInvariant();
    }

    private static RasterImage? TryRead(string file)
    {
        RasterImage? image = null;
        try
        {
            if (!File.Exists(file)) return null;
            int w, h;
            Span<byte> header = stackalloc byte[HeaderBytes];
            using (var stream = new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1))
            {
                if (stream.ReadAtLeast(header, HeaderBytes, throwOnEndOfStream: false) < HeaderBytes || BinaryPrimitives.ReadUInt32LittleEndian(header) != Magic) return null;
                w = BinaryPrimitives.ReadInt32LittleEndian(header[4..]);
                h = BinaryPrimitives.ReadInt32LittleEndian(header[8..]);
                if (w <= 0 || h <= 0 || w > SvgRasterizer.MaxSide || h > SvgRasterizer.MaxSide || stream.Length != HeaderBytes + (long)w * h * 4) return null;
            }
            // Read in place: the upload takes the pixels straight from the file's pages, and no buffer outlives it.
            image = RasterImage.Map(file, HeaderBytes, w, h);
            Span<byte> hash = stackalloc byte[HashBytes];
            SHA256.HashData(image.Pixels, hash);
            if (!hash.SequenceEqual(header.Slice(12, HashBytes))) return Drop(image);
            return image;
        }
        catch (IOException) { return Drop(image); }
        catch (UnauthorizedAccessException) { return Drop(image); }
    }

    private static RasterImage? Drop(RasterImage? image)
    {
        image?.Release();
        return null;
    }

    private static void TryWrite(string file, RasterImage image)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            // A name of this writer's own: two threads (or two processes) drawing the same picture never share a file.
            var temp = $"{file}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write))
            {
                Span<byte> header = stackalloc byte[HeaderBytes];
                BinaryPrimitives.WriteUInt32LittleEndian(header, Magic);
                BinaryPrimitives.WriteInt32LittleEndian(header[4..], image.Width);
                BinaryPrimitives.WriteInt32LittleEndian(header[8..], image.Height);
                SHA256.HashData(image.Pixels, header[12..]);
                fs.Write(header);
                fs.Write(image.Pixels);
            }
            File.Move(temp, file, overwrite: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
