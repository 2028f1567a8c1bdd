using SkiaSharp;
using Svg.Skia;

namespace Zefrin.Engine.Raylib.Art;

/// <summary>
/// Rasterises our SVG pictures with Svg.Skia. One SVG unit is one pixel of the 750×1334 reference screen, so a picture
/// is drawn at its own size times <c>scale</c>. Needs no window.
/// </summary>
public static class SvgRasterizer
{
    /// <summary>Largest side of a rasterised picture in pixels; bigger requests are scaled down to fit.</summary>
    public const int MaxSide = 4096;

    /// <summary>Rasterises SVG text at <paramref name="scale"/> pixels per SVG unit; throws <see cref="InvalidDataException"/> when it cannot.</summary>
    public static RasterImage Rasterize(byte[] svgBytes, float scale, string nameForErrors)
    {
        using var svg = new SKSvg();
        using (var stream = new MemoryStream(svgBytes, writable: false))
        {
            try
            {
                if (svg.Load(stream) == null || svg.Picture == null)
                    throw new InvalidDataException($"{nameForErrors}: the SVG could not be read.");
            }
            catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
            {
                // The SVG library reports bad markup with its own exception types (XML errors and more).
                throw new InvalidDataException($"{nameForErrors}: the SVG could not be read: {e.Message}", e);
            }
        }
        var picture = svg.Picture;
        var bounds = picture.CullRect;
        if (bounds.Width <= 0 || bounds.Height <= 0)
            throw new InvalidDataException($"{nameForErrors}: the SVG has no size.");
        float s = scale;
        if (bounds.Width * s > MaxSide || bounds.Height * s > MaxSide) s = MaxSide / MathF.Max(bounds.Width, bounds.Height);
        int w = Math.Max(1, (int)MathF.Ceiling(bounds.Width * s - 0.01f));
        int h = Math.Max(1, (int)MathF.Ceiling(bounds.Height * s - 0.01f));
        var info = new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul);
        var image = RasterImage.Allocate(w, h);
        unsafe
        {
            fixed (byte* p = image.Pixels)
            {
                using var surface = SKSurface.Create(info, (IntPtr)p, w * 4)
                    ?? throw new InvalidDataException($"{nameForErrors}: no drawing surface of {w}×{h}.");
                var canvas = surface.Canvas;
                canvas.Clear(SKColors.Transparent);
                canvas.Scale(w / bounds.Width, h / bounds.Height);
                canvas.Translate(-bounds.Left, -bounds.Top);
                canvas.DrawPicture(picture);
                canvas.Flush();
            }
        }
        return image;
    }

    /// <summary>A rasterised picture as PNG file bytes (an icon for the desktop, which wants a file).</summary>
    public static unsafe byte[] ToPng(RasterImage image)
    {
        var info = new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Premul);
        fixed (byte* p = image.Pixels)
        {
            using var pixmap = new SKPixmap(info, (IntPtr)p, image.Width * 4);
            using var data = pixmap.Encode(SKEncodedImageFormat.Png, 100)
                ?? throw new InvalidDataException("The picture could not be encoded as PNG.");
            return data.ToArray();
        }
    }
}
