using System.Diagnostics;
using System.Text.Json;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// Runs the real program in a window and checks its screenshot. Needs an X11 or Wayland display (e.g. under
/// <c>xvfb-run dotnet test</c>); without one it does nothing, as on CI.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    [Fact]
    public async Task Window_run_writes_a_portrait_screenshot_of_the_title()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-window-");
        var shot = dir.File("title.png");
        var report = dir.File("report.json");
        var run = await GameProcess.RunAsync(GameProcess.Zefrin(dir, "--screenshot", shot, "--exit-after", "1", "--mute",
            "--data-dir", dir.File("data"), "--report", report, "--window", "360x640"), TimeSpan.FromSeconds(60));
        run.AssertEndedCleanly();
        var png = File.ReadAllBytes(shot);
        // PNG header: width and height, big-endian, at bytes 16..23.
        int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        Assert.Equal((360, 640), (width, height));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.True(doc.RootElement.GetProperty("firstSceneMilliseconds").ValueKind == JsonValueKind.Number);
        Assert.True(doc.RootElement.TryGetProperty("processCpuMillisecondsPerFrame", out _));
    }
}

/// <summary>
/// Fifty window starts in a row on one display. They run alone (no other test at the same time), so their load does
/// not disturb the window tests that follow real frame times.
/// </summary>
[Collection(WindowStartsCollection.Name)]
public class WindowStartTests
{
    /// <summary>
    /// Fifty window starts in a row on one display: none may crash. (A display check that closed its connection
    /// right before the window library opened its own lost about one start in five to a refused connection.)
    /// </summary>
    [Fact]
    public async Task Fifty_window_starts_in_a_row_all_open_and_end()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-starts-");
        var failures = new List<string>();
        for (int i = 0; i < 50; i++)
        {
            var start = GameProcess.Zefrin(dir, "--exit-after", "0.1", "--mute", "--data-dir", dir.File("data"), "--window", "180x320");
            using var process = Process.Start(start)!;
            var err = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEndAsync();
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            await process.WaitForExitAsync(timeout.Token);
            await output;
            if (process.ExitCode != 0) failures.Add($"start {i + 1}: exit {process.ExitCode}: {(await err).Trim()}");
        }
        Assert.True(failures.Count == 0, $"{failures.Count} of 50 starts failed:\n" + string.Join("\n", failures));
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowStartsCollection
{
    public const string Name = "Window starts";
}
