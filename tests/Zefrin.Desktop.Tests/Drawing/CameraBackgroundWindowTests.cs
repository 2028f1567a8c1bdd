using System.Numerics;
using SkiaSharp;
using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Drawing;
using Zefrin.Engine.Raylib.Text;
using Zefrin.Engine.Raylib.Window;
using Zefrin.Engine.Rendering;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Drawing;

/// <summary>
/// A camera's background covers its own viewport and nothing else, over whatever earlier passes drew there, at the
/// window's full pixels and through a lowered render scale. Needs a display (e.g. under <c>xvfb-run dotnet test</c>);
/// without one it does nothing, as on CI.
/// </summary>
[Collection(Desktop.WindowCollection.Name)]
public class CameraBackgroundWindowTests
{
    private static readonly Color Red = new(0.8f, 0.1f, 0.1f, 1f);
    private static readonly Color Blue = new(0.1f, 0.2f, 0.9f, 0.5f); // a background's own alpha never shows through
    private static readonly Color Green = new(0.1f, 0.8f, 0.2f, 1f);

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0.5f, false)]
    [InlineData(1f, true)]
    [InlineData(0.5f, true)]
    public void A_camera_background_fills_its_viewport_over_earlier_drawing_and_leaves_the_rest(float renderScale, bool wholeWindow)
    {
        if (RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-camera-background-");
        var log = new Log();
        using var window = RaylibWindow.Open(new WindowSettings { Width = 200, Height = 320 }, log);
        Assert.NotNull(window);
        using var art = new ArtLibrary(_ => null, new RasterCache(null), log);
        using var fonts = new FontLibrary(Path.Combine(RepoPaths.Content, "Fonts"));
        using var backend = new RaylibRenderBackend(art, fonts, log, new WindowRenderTarget(renderScale, adjustable: false));

        var list = new DrawList();
        // The whole window red, with a green band across it: drawn before the second camera clears its half.
        var first = list.NewPass(PassKind.Camera, "first");
        first.OrthographicSize = 1f;
        first.ClearBackground = true;
        first.BackgroundColor = Red;
        first.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Rect, Transform = Matrix3x2.Identity, Size = new Vector2(100f, 0.5f), Pivot = new Vector2(0.5f, 0.5f),
            Color = Green, FillAmount = 1f,
        });
        // The right half of the window (or all of it), its background blue.
        var second = list.NewPass(PassKind.Camera, "second");
        second.OrthographicSize = 1f;
        if (!wholeWindow) second.Viewport = new Vector4(0.5f, 0f, 0.5f, 1f);
        second.ClearBackground = true;
        second.BackgroundColor = Blue;

        backend.RefreshScreenSize();
        backend.Render(list);
        string shot = dir.File("frame.png");
        Assert.True(backend.Capture(shot));
        backend.Present();

        using var bitmap = SKBitmap.Decode(shot);
        Assert.Equal((200, 320), (bitmap.Width, bitmap.Height));
        var cases = new (int X, int Y, Color Expected, string Where)[]
        {
            (20, 20, wholeWindow ? Blue : Red, "left, above the band"),
            (60, 160, wholeWindow ? Blue : Green, "left, on the band"),
            (80, 300, wholeWindow ? Blue : Red, "left, below the band"),
            (120, 20, Blue, "right, above the band"),
            (140, 160, Blue, "right, where the band was"),
            (190, 300, Blue, "right, bottom corner"),
        };
        foreach (var (x, y, expected, where) in cases)
        {
            var c = bitmap.GetPixel(x, y);
            int distance = Math.Abs(c.Red - (int)MathF.Round(expected.r * 255)) + Math.Abs(c.Green - (int)MathF.Round(expected.g * 255))
                + Math.Abs(c.Blue - (int)MathF.Round(expected.b * 255));
            Assert.True(distance <= 3, $"{where} ({x}, {y}) at render scale {renderScale}{(wholeWindow ? ", the second camera over the whole window" : "")}: {c}");
        }
    }
}
