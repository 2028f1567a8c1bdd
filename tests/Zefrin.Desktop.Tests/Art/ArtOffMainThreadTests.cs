using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Window;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Art;

/// <summary>
/// The window's pictures made on workers: a frame never waits for one, it shows from a later frame, a missing one is
/// reported once, and workers drawing ahead leave a warm cache. Needs a display (e.g. under <c>xvfb-run dotnet test</c>).
/// </summary>
[Collection(Desktop.WindowCollection.Name)]
public class ArtOffMainThreadTests
{
    private const string Star = """
        <svg xmlns="http://www.w3.org/2000/svg" width="64" height="48" viewBox="0 0 64 48">
          <path d="M32 2 L40 18 L62 20 L44 32 L50 46 L32 38 L14 46 L20 32 L2 20 L24 18 Z" fill="#FFC83D" stroke="#1B2A4A" stroke-width="2"/>
        </svg>
        """;

    [Fact]
    public void A_picture_shows_from_a_later_frame_and_a_missing_one_is_reported_once()
    {
        if (RaylibWindow.WhyNoDisplay() != null) return;
        using var temp = new TempFolder("zefrin-art-async-");
        string dir = temp.Path;
        File.WriteAllText(Path.Combine(dir, "Star.svg"), Star);
        var log = new Log();
        using var window = RaylibWindow.Open(new WindowSettings { Width = 180, Height = 320 }, log);
        Assert.NotNull(window);
        string? Resolve(string path) => path.StartsWith("Art/", StringComparison.Ordinal) ? Path.Combine(dir, path[4..] + ".svg") : null;
        using (var ahead = new ArtLibrary(Resolve, new RasterCache(Path.Combine(dir, "cache")), log))
        {
            // Polled, not awaited: the GL context belongs to this thread.
            var drawing = ahead.PrefetchInBackground(new[] { "Art/Star", "Art/Gone" }, workers: 2);
            SpinWait.SpinUntil(() => drawing.IsCompleted, TimeSpan.FromSeconds(30));
        }
        Assert.Single(Directory.GetFiles(Path.Combine(dir, "cache"), "*.rgba"));

        var cache = new RasterCache(Path.Combine(dir, "cache"));
        using var art = new ArtLibrary(Resolve, cache, log) { DrawOffMainThread = true };
        Assert.Null(art.Get("Art/Star"));
        Assert.Null(art.Get("Art/Gone"));
        Assert.Equal(2, art.Pending);
        var until = DateTime.UtcNow.AddSeconds(20);
        while (art.Pending > 0 && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            art.UploadFinished();
        }
        Assert.Equal(0, art.Pending);
        Assert.Equal((64, 48), (art.Get("Art/Star")!.Value.Width, art.Get("Art/Star")!.Value.Height));
        Assert.Equal((1, 0), (cache.Hits, cache.Misses));
        Assert.Null(art.Get("Art/Gone"));
        Assert.Single(log.Lines, l => l.Text.Contains("'Art/Gone' not found"));

        // Drawn small: the smaller levels come from a worker, and the texture is replaced by its mipmapped form.
        var plain = art.Get("Art/Star")!.Value.Id;
        art.NeedMipmaps("Art/Star");
        until = DateTime.UtcNow.AddSeconds(20);
        while (art.Get("Art/Star")!.Value.Mipmaps == 1 && DateTime.UtcNow < until)
        {
            Thread.Sleep(5);
            art.UploadFinished();
        }
        var mipmapped = art.Get("Art/Star")!.Value;
        Assert.Equal(7, mipmapped.Mipmaps); // 64×48 down to 1×1
        Assert.NotEqual(plain, mipmapped.Id);
    }
}
