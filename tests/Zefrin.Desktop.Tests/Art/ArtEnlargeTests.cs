using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Window;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Art;

/// <summary>
/// A picture drawn larger than its texture (scaled up on its object) is made again for the size it is drawn at, up to
/// the largest scale, both when pictures are made in the frame and on workers. Needs a display (e.g. under
/// <c>xvfb-run dotnet test</c>).
/// </summary>
[Collection(Desktop.WindowCollection.Name)]
public class ArtEnlargeTests
{
    private const string Moon = """
        <svg xmlns="http://www.w3.org/2000/svg" width="40" height="40" viewBox="0 0 40 40">
          <circle cx="20" cy="20" r="18" fill="#F4E9C8" stroke="#1B2A4A" stroke-width="2"/>
        </svg>
        """;

    [Theory]
    [InlineData(1.2f, 1f, null)] // within the margin: kept
    [InlineData(1.3f, 1f, 1.5f)]
    [InlineData(2.4f, 1f, 2.5f)]
    [InlineData(1.7f, 1f, 1.75f)]
    [InlineData(1.5f, 2f, 3f)] // already made at twice the window's scale and still drawn larger
    [InlineData(0.5f, 1f, null)]
    [InlineData(float.NaN, 1f, null)]
    public void The_enlargement_rounds_up_to_quarters_of_the_windows_scale(float drawnOverTexture, float madeAt, float? wanted) =>
        Assert.Equal(wanted, ArtLibrary.EnlargementFor(drawnOverTexture, madeAt));

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_picture_drawn_larger_is_made_again_for_that_size_up_to_the_largest_scale(bool offMainThread)
    {
        if (RaylibWindow.WhyNoDisplay() != null) return;
        using var temp = new TempFolder("zefrin-art-enlarge-");
        File.WriteAllText(Path.Combine(temp.Path, "Moon.svg"), Moon);
        var log = new Log();
        using var window = RaylibWindow.Open(new WindowSettings { Width = 180, Height = 320 }, log);
        Assert.NotNull(window);
        string? Resolve(string path) => path == "Art/Moon" ? Path.Combine(temp.Path, "Moon.svg") : null;
        using var art = new ArtLibrary(Resolve, new RasterCache(Path.Combine(temp.Path, "cache")), log) { DrawOffMainThread = offMainThread };
        art.SetScale(0.5f);

        int Width()
        {
            var until = DateTime.UtcNow.AddSeconds(20);
            while (art.Pending > 0 && DateTime.UtcNow < until)
            {
                Thread.Sleep(5);
                art.UploadFinished();
            }
            Assert.Equal(0, art.Pending);
            return art.Get("Art/Moon")!.Value.Width;
        }

        art.Get("Art/Moon");
        Assert.Equal(20, Width());
        // Drawn at 2.4 times its pixels: made at 2.5 times the window's scale; the small texture draws meanwhile.
        Assert.True(art.NeedLarger("Art/Moon", 2.4f));
        if (offMainThread) Assert.Equal(20, art.Get("Art/Moon")!.Value.Width);
        Assert.Equal(50, Width());
        Assert.Equal(0.5f * 2.5f, art.ScaleOf("Art/Moon"));
        // Now drawn at its size: nothing more to do.
        Assert.False(art.NeedLarger("Art/Moon", 0.96f));
        // Drawn far larger still: made at the largest scale and no further.
        Assert.True(art.NeedLarger("Art/Moon", 10f));
        Assert.Equal(40 * (int)ArtLibrary.MaxScale, Width());
        Assert.False(art.NeedLarger("Art/Moon", 3f));
        Assert.Equal(ArtLibrary.MaxScale, art.ScaleOf("Art/Moon"));
        // A larger window keeps the picture's enlargement over the new scale.
        art.SetScale(1f);
        Assert.Equal(ArtLibrary.MaxScale, art.ScaleOf("Art/Moon"));
        art.Get("Art/Moon");
        Assert.Equal(120, Width());
        Assert.DoesNotContain(log.Lines, l => l.Text.Contains("Moon"));
    }
}
