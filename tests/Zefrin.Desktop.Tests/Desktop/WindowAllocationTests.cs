using System.Text.Json;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// The window's own count of the managed memory its main thread allocates per frame, read from the run report of the
/// program as it ships. Needs a display (e.g. under <c>xvfb-run dotnet test</c>); without one it does nothing.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowAllocationTests
{
    /// <summary>A handful of frames may allocate once (the frame-rate check's list growing while it measures).</summary>
    private const int OneOffFrames = 16;

    [Fact]
    public async Task The_main_scene_waiting_for_the_player_allocates_nothing_frame_after_frame()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-window-alloc-");
        var report = dir.File("report.json");
        var run = await GameProcess.RunAsync(GameProcess.Zefrin(dir, "--scene", "Main", "--levels", "2,1,1,1", "--exit-after", "6", "--mute",
            "--data-dir", dir.File("data"), "--report", report, "--window", "360x640"), TimeSpan.FromSeconds(90));
        run.AssertEndedCleanly();
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var root = doc.RootElement;
        Assert.Equal("Waiting", root.GetProperty("state").GetString());
        long frames = root.GetProperty("waitingFrames").GetInt64();
        long allocating = root.GetProperty("allocatingFramesWaiting").GetInt64();
        // Enough frames that an allocation in every frame could not hide among the one-off ones.
        Assert.True(frames >= 3 * OneOffFrames, $"only {frames} frames were measured waiting");
        Assert.True(allocating <= OneOffFrames,
            $"{allocating} of {frames} waiting frames allocated ({root.GetProperty("managedBytesPerFrameWaiting").GetDouble()} bytes per frame)");
        Assert.Equal(0, root.GetProperty("flightFrames").GetInt64());
        Assert.Equal(JsonValueKind.Null, root.GetProperty("managedBytesPerFrameFlight").ValueKind);
    }
}
