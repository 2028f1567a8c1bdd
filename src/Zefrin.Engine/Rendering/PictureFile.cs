using System.Buffers.Binary;

namespace Zefrin.Engine.Rendering;

/// <summary>
/// Pictures made at run time (a screenshot) rather than shipped under the content folder: a PNG file named by its
/// absolute path. A <see cref="Sprite"/> whose <see cref="Sprite.Path"/> is such a file is drawn by the desktop
/// backend from the file itself, read again whenever the file changes; headless runs only need its size, read here
/// from the PNG header.
/// </summary>
public static class PictureFile
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Whether a sprite path names a PNG file outside the content folder (an absolute path ending in ".png").</summary>
    public static bool IsFilePath(string? spritePath) =>
        !string.IsNullOrEmpty(spritePath) && Path.IsPathFullyQualified(spritePath)
        && spritePath.EndsWith(".png", StringComparison.OrdinalIgnoreCase);

    /// <summary>The width and height of PNG bytes, from the signature and the IHDR chunk; false when they are not a PNG.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> png, out int width, out int height)
    {
        width = height = 0;
        // signature, chunk length, "IHDR", width, height
        if (png.Length < 24 || !png[..8].SequenceEqual(Signature) || !png.Slice(12, 4).SequenceEqual("IHDR"u8)) return false;
        int w = BinaryPrimitives.ReadInt32BigEndian(png.Slice(16, 4));
        int h = BinaryPrimitives.ReadInt32BigEndian(png.Slice(20, 4));
        if (w <= 0 || h <= 0) return false;
        width = w;
        height = h;
        return true;
    }

    /// <summary>
    /// A sprite drawing the PNG bytes <paramref name="png"/> that are stored at <paramref name="fullPath"/> (read by the
    /// caller, who checks them); null when the path is not an absolute PNG path or the bytes are not a PNG.
    /// </summary>
    public static Sprite? ToSprite(string fullPath, ReadOnlySpan<byte> png, float pixelsPerUnit = 100f)
    {
        if (!IsFilePath(fullPath) || !TryReadPngSize(png, out int w, out int h)) return null;
        return new Sprite(fullPath, w, h, pixelsPerUnit);
    }
}
