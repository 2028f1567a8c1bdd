/*
 * Drives the share screenshot frame by frame and records in which order callbacks, draws and
 * captures happen. A test asks for a capture through the static ScreenShotManager, runs some
 * frames so that the request can play out, then reads the result from the event list, the data
 * folder and GetSprite. WindowHost supplies a renderer that can capture, with an outcome chosen by
 * the bytes it is given, while the HeadlessHost test covers a host that captures nothing. Requests
 * have to come after the host is built and before the frames that serve them.
 */
using System.Buffers.Binary;
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Platform;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Storage;
using Zefrin.Engine.Timing;
using Zefrin.Game.Services;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Services;

/// <summary>The capture of the shared screenshot: when it happens in the frame, what is left on disk, what is shown.</summary>
public class ScreenShotManagerTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so no case sees a picture left
    /// by another; Dispose runs after each one.
    /// </summary>
    private readonly TempFolder temp = new("zefrin-share-");
    /// <summary>The data folder, not made until a test makes it.</summary>
    private readonly string folder;

    public ScreenShotManagerTests() => folder = temp.File("data");

    public void Dispose() => temp.Dispose();

    /// <summary>The first bytes of a PNG of the given size: enough for its header to be read.</summary>
    internal static byte[] PngHeader(int width, int height)
    {
        // A PNG opens with 8 signature bytes and then the IHDR chunk: 4 for its length, 4 for its
        // type, 13 of data and 4 for a checksum, 33 in all. The checksum stays zero here.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(bytes, 0);
        // PNG stores its numbers big-endian. The width starts at 16, right after 8 + 4 + 4 bytes,
        // and the height follows at 20.
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        return bytes;
    }

    /// <summary>A window-like renderer that "saves" the frame by writing the bytes it is given, and logs the order of events.</summary>
    private sealed class CapturingRenderer(List<string> events, byte[]? written) : IRenderBackend, IScreenCapture
    {
        public Vector2 ScreenSize => new(750, 1334);
        public void Render(DrawList list) => events.Add("draw");

        public bool Capture(string path)
        {
            // Logged before the outcome is known, so a capture that fails is counted too.
            events.Add("capture");
            // Null bytes stand for a capture that fails: nothing is written and the caller is told
            // false.
            if (written == null) return false;
            File.WriteAllBytes(path, written);
            return true;
        }
    }

    /// <summary>
    /// The renderer writes to the same list as the test's own callbacks, which gives one sequence
    /// to compare.
    /// </summary>
    private GameHost WindowHost(List<string> events, byte[]? written) => new(new HostOptions
    {
        Renderer = new CapturingRenderer(events, written),
        RealClock = new ManualRealClock(),
        DataFolder = folder,
        Preferences = PreferenceStore.InMemory(),
        Platform = new HeadlessPlatform(),
    });

    private static void Frames(GameHost host, int n)
    {
        for (int i = 0; i < n; i++) host.Frame(1.0 / 60.0);
    }

    private string ImageFile => Path.Combine(folder, "ScreenShot.png");

    /// <summary>
    /// The leftover is 10 by 10, a size no test expects, so it cannot pass for the new capture.
    /// </summary>
    private void LeaveOldScreenShot()
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(ImageFile, PngHeader(10, 10));
    }

    [Fact]
    public void Without_a_capture_the_old_file_goes_the_callback_runs_once_and_the_default_picture_shows()
    {
        LeaveOldScreenShot();
        var host = new HeadlessHost(services: new HostOptions { DataFolder = folder });
        var calls = new List<string>();
        ScreenShotManager.CaptureScreenShot(() => calls.Add("before"), () => calls.Add("after"), ok => calls.Add("done " + ok));
        host.Step(10);

        Assert.Equal(new[] { "before", "after", "done False" }, calls);
        Assert.False(File.Exists(ImageFile), "a screenshot left from an earlier share is not passed off as this one");
        var manager = ScreenShotManager.For(host);
        Assert.False(manager.ExistsScreenShot);
        Assert.Equal(folder + "/ScreenShot.png", manager.ImagePath);
        Assert.Equal(ScreenShotManager.DefaultPicture, ScreenShotManager.GetSprite()?.Path);
    }

    [Fact]
    public void The_frame_is_saved_after_it_is_drawn_and_the_file_becomes_the_picture()
    {
        LeaveOldScreenShot();
        var events = new List<string>();
        var host = WindowHost(events, PngHeader(375, 667));
        int callbacks = 0;
        ScreenShotManager.CaptureScreenShot(() => events.Add("before"), () => events.Add("after"), () => callbacks++);
        Frames(host, 5);

        // the old file is gone a frame before the capture; the frame captured is the one drawn after "before"
        int before = events.IndexOf("before");
        // Frames drawn before the first callback are skipped, so their number does not matter.
        // "after" has to come between the capture and the next draw.
        Assert.Equal(new[] { "before", "draw", "capture", "after", "draw" }, events.Skip(before).Take(5));
        Assert.Equal(1, callbacks);
        var manager = ScreenShotManager.For(host);
        Assert.True(manager.ExistsScreenShot);
        var sprite = ScreenShotManager.GetSprite()!;
        // The sprite carries a full path, so the expected one is normalised with GetFullPath
        // before comparing.
        Assert.Equal(Path.GetFullPath(ImageFile), sprite.Path);
        Assert.True(PictureFile.IsFilePath(sprite.Path));
        Assert.Equal((375f, 667f), (sprite.WidthPixels, sprite.HeightPixels));
    }

    [Theory]
    [InlineData(false)] // the capture reports failure
    [InlineData(true)] // it "succeeds" but leaves bytes that are not a picture
    public void A_failed_or_unreadable_capture_shows_the_default_picture(bool writesGarbage)
    {
        var events = new List<string>();
        var host = WindowHost(events, writesGarbage ? new byte[] { 1, 2, 3 } : null);
        // Starts as null so that a callback that never runs fails the comparison below.
        bool? result = null;
        ScreenShotManager.CaptureScreenShot(() => { }, () => { }, ok => result = ok);
        Frames(host, 5);

        // The callback reports what the capture returned, not whether the picture can be read:
        // three garbage bytes give true, and yet the default picture shows.
        Assert.Equal(writesGarbage, result);
        Assert.Single(events, e => e == "capture");
        Assert.Equal(ScreenShotManager.DefaultPicture, ScreenShotManager.GetSprite()?.Path);
    }

    [Fact]
    public void A_second_request_during_a_capture_follows_it()
    {
        var events = new List<string>();
        var host = WindowHost(events, PngHeader(20, 20));
        var done = new List<int>();
        ScreenShotManager.CaptureScreenShot(() => { }, () => { }, () => done.Add(1));
        Frames(host, 1);
        ScreenShotManager.CaptureScreenShot(() => { }, () => { }, () => done.Add(2));
        Frames(host, 10);

        Assert.Equal(new[] { 1, 2 }, done);
        // Two captures prove that the second request is neither dropped nor answered with the
        // first one's picture.
        Assert.Equal(2, events.Count(e => e == "capture"));
    }
}
