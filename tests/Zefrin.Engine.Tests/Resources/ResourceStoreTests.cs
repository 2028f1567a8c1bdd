/*
 * Checks how ResourceStore finds, reads and caches content files, how it refuses paths that lead
 * outside its root, and how ContentLocator picks the content folder. The constructor builds a
 * small content tree in a temporary folder and Dispose removes it. xUnit creates a new instance of
 * the class for each test, so the files and the log are not shared between tests. The log is part
 * of what is checked, because refusals and misses both return null and differ only in what they
 * log.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Resources;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.Resources;

public sealed class ResourceStoreTests : IDisposable
{
    private readonly TempFolder temp = new("zefrin-res-");
    private readonly string dir;
    private readonly string root;
    private readonly Log log = new();

    public ResourceStoreTests()
    {
        // Field initializers run before the constructor body, so the temporary folder already
        // exists here.
        dir = temp.Path;
        root = Path.Combine(dir, "content");
        Directory.CreateDirectory(Path.Combine(root, "Art", "Fish"));
        Directory.CreateDirectory(Path.Combine(root, "Data"));
        File.WriteAllText(Path.Combine(root, "Art", "Fish", "Zefrin.svg"),
            "<?xml version=\"1.0\"?>\n<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"240\" height=\"120\" viewBox=\"0 0 240 120\" data-pivot=\"0.25 0\" data-border=\"10 20 30 40\"><rect/></svg>");
        // Gives only a viewBox, with no width, height, pivot or border, to exercise the defaults.
        File.WriteAllText(Path.Combine(root, "Art", "Box.svg"), "<svg viewBox=\"0 0 64 32\"/>");
        File.WriteAllText(Path.Combine(root, "Data", "Words.json"), "{\"hello\":1}");
        // Lies beside the content root, not in it.
        File.WriteAllText(Path.Combine(dir, "secret.json"), "outside");
    }

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Sprite_header_gives_size_pivot_and_border_case_insensitively_and_cached()
    {
        var store = new ResourceStore(root, log);
        var sprite = store.LoadSprite("art/FISH/zefrin");
        Assert.NotNull(sprite);
        // The request used different casing, but the sprite carries the path as spelled on disk,
        // without the extension.
        Assert.Equal("Art/Fish/Zefrin", sprite!.Path);
        // Size is in world units at 100 pixels each: 240 × 120 pixels become 2.4 × 1.2.
        Assert.Equal(new Vector2(2.4f, 1.2f), sprite.Size);
        Assert.Equal(new Vector2(0.25f, 0f), sprite.Pivot);
        Assert.Equal(new Vector4(10, 20, 30, 40), sprite.Border);
        // Both spellings lead to one cached object, not to two equal ones.
        Assert.Same(sprite, store.LoadSprite("Art/Fish/Zefrin"));

        var box = store.LoadSprite("Art/Box");
        // Width and height fall back to the viewBox, and the pivot falls back to the centre.
        Assert.Equal((64f, 32f), (box!.WidthPixels, box.HeightPixels));
        Assert.Equal(new Vector2(0.5f, 0.5f), box.Pivot);
        // The extension may be given with or without its leading dot.
        Assert.Equal("{\"hello\":1}", store.LoadText("data/words", "json"));
        Assert.True(store.Exists("Data/Words", ".json"));
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("Data/../../secret")]
    [InlineData("/etc/passwd")]
    [InlineData("\\\\server\\share")]
    [InlineData("C:/Windows/win")]
    [InlineData("~/secret")]
    [InlineData("")]
    public void Paths_that_leave_the_content_root_are_refused(string path)
    {
        // The root is the Data subfolder, so a single ".." already leaves it.
        var store = new ResourceStore(Path.Combine(root, "Data"), log);
        Assert.Null(store.LoadText(path, "json"));
        Assert.Null(store.LoadBytes(path, "json"));
        Assert.Null(store.LoadSprite(path));
        Assert.False(store.Exists(path, "json"));
        // A null could also mean that the file is missing; the log entry shows that the path
        // itself was rejected.
        Assert.Contains(log.Lines, l => l.Text.Contains("refused"));
    }

    [Fact]
    public void A_miss_returns_null_and_logs_once_per_path()
    {
        var store = new ResourceStore(root, log);
        Assert.Null(store.LoadSprite("Art/Nothing"));
        // Differs from the first request only in case, so it counts as the same path and adds no
        // second log line.
        Assert.Null(store.LoadSprite("art/nothing"));
        Assert.Single(log.Lines, l => l.Text.Contains("Art/Nothing", StringComparison.OrdinalIgnoreCase));
        // A store without a root answers null instead of throwing, even for a file that exists on
        // disk.
        Assert.Null(new ResourceStore(null, log).LoadText("Data/Words", "json"));
    }

    [Fact]
    public void Content_locator_trusts_only_the_folder_beside_the_executable()
    {
        // A content/ folder above where the program was started (here: the test's root) is someone else's.
        var exe = Path.Combine(dir, "bin");
        Directory.CreateDirectory(exe);
        // The tree built by the constructor has a content folder one level above bin, and it must
        // not be picked up.
        Assert.Null(ContentLocator.Find(exe));
        Directory.CreateDirectory(Path.Combine(exe, "content"));
        Assert.Equal(Path.Combine(exe, "content"), ContentLocator.Find(exe));
    }
}
