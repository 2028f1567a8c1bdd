/*
 * Checks PictureFile's path rule and its PNG size reading with bytes built in memory, so no
 * picture has to exist on disk. Header lays out a minimal valid start of a PNG, and the tests
 * spoil one thing at a time (signature, chunk name, a dimension, the length) so that each refusal
 * has a single cause.
 */
using System.Buffers.Binary;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Tests.Art;

/// <summary>Pictures made at run time: which sprite paths name a file, and the size read from a PNG header.</summary>
public class PictureFileTests
{
    /// <summary>
    /// Layout: eight signature bytes, the chunk length 13 in bytes 8 to 11, the chunk name at 12,
    /// the width at 16 and the height at 20. The last nine bytes stay zero.
    /// </summary>
    private static byte[] Header(int width, int height, string chunk = "IHDR", byte first = 0x89)
    {
        var bytes = new byte[33];
        new byte[] { first, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(bytes, 0);
        System.Text.Encoding.ASCII.GetBytes(chunk).CopyTo(bytes, 12);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Theory]
    [InlineData("/tmp/zefrin/ScreenShot.png", true)]
    [InlineData("/tmp/zefrin/SCREENSHOT.PNG", true)]
    [InlineData("Art/Logo/Logo", false)] // a shipped picture by resource path
    [InlineData("cache/ScreenShot.png", false)] // relative: never read from wherever the process runs
    [InlineData("/tmp/zefrin/ScreenShot.svg", false)]
    [InlineData("", false)]
    public void Only_absolute_png_paths_name_a_picture_file(string path, bool isFile) =>
        Assert.Equal(isFile, PictureFile.IsFilePath(path));

    [Fact]
    public void The_size_comes_from_the_header_and_anything_else_is_refused()
    {
        Assert.True(PictureFile.TryReadPngSize(Header(750, 1334), out int w, out int h));
        Assert.Equal((750, 1334), (w, h));
        var sprite = PictureFile.ToSprite("/tmp/ScreenShot.png", Header(300, 200))!;
        Assert.Equal(("/tmp/ScreenShot.png", 300f, 200f), (sprite.Path, sprite.WidthPixels, sprite.HeightPixels));

        Assert.False(PictureFile.TryReadPngSize(Header(750, 1334, first: 0x88), out _, out _));
        Assert.False(PictureFile.TryReadPngSize(Header(750, 1334, chunk: "IDAT"), out _, out _));
        Assert.False(PictureFile.TryReadPngSize(Header(0, 1334), out _, out _));
        Assert.False(PictureFile.TryReadPngSize(Header(-5, 1334), out _, out _));
        // Twenty bytes end right after the width, so a reader that skipped the length check would
        // run past the span for the height.
        Assert.False(PictureFile.TryReadPngSize(Header(750, 1334).AsSpan(0, 20), out _, out _));
        // The header is valid here, so the null comes from the relative path alone.
        Assert.Null(PictureFile.ToSprite("relative/ScreenShot.png", Header(300, 200)));
    }
}
