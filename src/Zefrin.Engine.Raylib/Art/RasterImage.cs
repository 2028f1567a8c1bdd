using System.IO.MemoryMappedFiles;

namespace Zefrin.Engine.Raylib.Art;

/// <summary>
/// Pixels of a rasterised picture: premultiplied RGBA bytes, top row first, held only until they are uploaded. They
/// live either in an array of their own (a picture just drawn, a mipmap chain) or in a read-only view of a raster
/// cache file, which the GL upload reads in place: <see cref="Release"/> then unmaps the file, so the process keeps
/// no copy of a texture's pixels and no pool of large buffers after the pictures are up. Pixels read from the cache
/// are read-only: whoever changes pixels makes an image of its own (<see cref="Allocate"/>) first.
/// </summary>
public sealed unsafe class RasterImage
{
    private byte[]? array;
    private MemoryMappedFile? map;
    private MemoryMappedViewAccessor? view;
    private byte* mapped;
    private readonly int length;

    /// <param name="rgba">At least <paramref name="width"/> × <paramref name="height"/> × 4 bytes; the image keeps the array.</param>
    public RasterImage(int width, int height, byte[] rgba)
    {
        if ((long)width * height * 4 > rgba.Length) throw new ArgumentException("The buffer is smaller than the pixels.", nameof(rgba));
        Width = width;
        Height = height;
        array = rgba;
        length = rgba.Length;
    }

    private RasterImage(int width, int height, MemoryMappedFile map, MemoryMappedViewAccessor view, byte* pixels)
    {
        Width = width;
        Height = height;
        this.map = map;
        this.view = view;
        mapped = pixels;
        length = width * height * 4;
    }

    /// <summary>A picture in a new array of <paramref name="bytes"/> (the pixels when not given), not cleared.</summary>
    public static RasterImage Allocate(int width, int height, long bytes = 0) =>
        new(width, height, GC.AllocateUninitializedArray<byte>(checked((int)Math.Max(bytes, (long)width * height * 4))));

    /// <summary>
    /// The pixels stored in <paramref name="file"/> from <paramref name="offset"/> on, read in place through a
    /// read-only mapping of the file. Throws <see cref="IOException"/> when the file is shorter.
    /// </summary>
    public static RasterImage Map(string file, long offset, int width, int height)
    {
        long bytes = (long)width * height * 4;
        var map = MemoryMappedFile.CreateFromFile(file, FileMode.Open, null, 0, MemoryMappedFileAccess.Read);
        MemoryMappedViewAccessor? view = null;
        try
        {
            view = map.CreateViewAccessor(0, offset + bytes, MemoryMappedFileAccess.Read);
            byte* start = null;
            view.SafeMemoryMappedViewHandle.AcquirePointer(ref start);
            return new RasterImage(width, height, map, view, start + view.PointerOffset + offset);
        }
        catch
        {
            view?.Dispose();
            map.Dispose();
            throw;
        }
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Exactly the pixels.</summary>
    public Span<byte> Pixels => Bytes[..(Width * Height * 4)];

    /// <summary>The whole buffer (at least <see cref="Width"/> × <see cref="Height"/> × 4 bytes; a mipmap chain holds its smaller levels after the pixels).</summary>
    public Span<byte> Bytes
    {
        get
        {
            if (array != null) return array;
            if (mapped == null) throw new ObjectDisposedException(nameof(RasterImage), "The picture's pixels were released.");
            return new Span<byte>(mapped, length);
        }
    }

    /// <summary>Lets the pixels go (unmaps a cache file); they may not be used after. Calling it again does nothing.</summary>
    public void Release()
    {
        array = null;
        if (view != null)
        {
            mapped = null;
            view.SafeMemoryMappedViewHandle.ReleasePointer();
            view.Dispose();
            map!.Dispose();
            view = null;
            map = null;
        }
    }
}
