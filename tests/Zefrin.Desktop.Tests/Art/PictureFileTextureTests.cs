using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Window;
using RL = Raylib_cs.Raylib;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Art;

/// <summary>
/// Pictures made at run time (the screenshot) drawn from their file: a new file under the same name shows, a missing
/// one draws nothing. Needs a display (e.g. under <c>xvfb-run dotnet test</c>); without one it does nothing, as on CI.
/// </summary>
[Collection(Desktop.WindowCollection.Name)]
public class PictureFileTextureTests
{
    [Fact]
    public void A_picture_file_is_read_again_when_it_changes()
    {
        if (RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-picture-file-");
        var log = new Log();
        using var window = RaylibWindow.Open(new WindowSettings { Width = 180, Height = 320 }, log);
        Assert.NotNull(window);
        using var art = new ArtLibrary(_ => null, new RasterCache(null), log);
        string file = dir.File("ScreenShot.png");
        void Write(int w, int h)
        {
            var image = RL.GenImageColor(w, h, new Raylib_cs.Color(30, 120, 200, 255));
            Assert.True(RL.ExportImage(image, file));
            RL.UnloadImage(image);
        }

        Assert.Null(art.Get(file));
        Write(40, 70);
        Assert.Equal((40, 70), (art.Get(file)!.Value.Width, art.Get(file)!.Value.Height));
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddSeconds(-5));
        Write(60, 30); // the next capture under the same name
        Assert.Equal((60, 30), (art.Get(file)!.Value.Width, art.Get(file)!.Value.Height));
        File.WriteAllBytes(file, new byte[] { 1, 2, 3 });
        Assert.Null(art.Get(file));
        File.Delete(file);
        Assert.Null(art.Get(file));
    }
}
