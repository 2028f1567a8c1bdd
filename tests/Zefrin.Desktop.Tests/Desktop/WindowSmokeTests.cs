using System.Diagnostics;
using System.Text.Json;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>
/// Runs the real program in a window and checks its screenshot. Needs an X11 or Wayland display (e.g. under
/// <c>xvfb-run dotnet test</c>); without one it does nothing, as on CI.
/// </summary>
[Collection(WindowCollection.Name)]
public class WindowSmokeTests
{
    [Fact]
    public void Window_run_writes_a_portrait_screenshot_of_the_title()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        var dir = Path.Combine(Path.GetTempPath(), "zefrin-window-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "title.png");
            var report = Path.Combine(dir, "report.json");
            var start = new ProcessStartInfo("dotnet")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "zefrin.dll"), "--screenshot", shot, "--exit-after", "1", "--mute",
                    "--data-dir", Path.Combine(dir, "data"), "--report", report, "--window", "360x640" },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            using var process = Process.Start(start)!;
            Assert.True(process.WaitForExit(60_000), "the window run did not end");
            Assert.Equal(0, process.ExitCode);
            var png = File.ReadAllBytes(shot);
            // PNG header: width and height, big-endian, at bytes 16..23.
            int width = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
            int height = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            Assert.Equal((360, 640), (width, height));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            Assert.True(doc.RootElement.GetProperty("firstSceneMilliseconds").ValueKind == JsonValueKind.Number);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
