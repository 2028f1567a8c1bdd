using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>The window drawn through a lowered render scale, as a slow machine (or --render-scale) draws it. Needs a display.</summary>
[Collection(WindowCollection.Name)]
public class RenderScaleWindowTests
{
    [Fact]
    public async Task A_half_render_scale_fills_the_window_upscaled_and_the_scripted_throw_still_lands()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        var dir = Path.Combine(Path.GetTempPath(), "zefrin-scale-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "half.png");
            var report = Path.Combine(dir, "report.json");
            var run = await GameProcess.RunAsync(GameProcess.Zefrin("--scene", "Main", "--levels", "2,1,1,1",
                "--render-scale", "0.5", "--taps", "3.0,5.5", "--screenshot", shot, "--exit-after", "9", "--mute",
                "--data-dir", Path.Combine(dir, "data"), "--report", report, "--window", "360x640"), TimeSpan.FromSeconds(90));
            run.AssertEndedCleanly();
            string said = run.Said;
            // the taps were given on the reference screen (late enough for a window whose pictures are still being made):
            // mapped onto the half-size picture they cast and stop the gauge
            using (var doc = JsonDocument.Parse(File.ReadAllText(report)))
            {
                var distance = doc.RootElement.GetProperty("flyingDistance");
                Assert.True(distance.ValueKind == JsonValueKind.Number && distance.GetDouble() > 0, "no throw happened\n" + said);
            }
            using var bitmap = SKBitmap.Decode(shot);
            Assert.Equal((360, 640), (bitmap.Width, bitmap.Height));
            // the upscaled picture covers the whole window: no corner shows the clear colour behind it
            var clear = new SKColor(0x1B, 0x2A, 0x4A);
            foreach (var (x, y) in new[] { (2, 2), (357, 2), (2, 637), (357, 637), (300, 500), (180, 320) })
            {
                var c = bitmap.GetPixel(x, y);
                Assert.False(Math.Abs(c.Red - clear.Red) + Math.Abs(c.Green - clear.Green) + Math.Abs(c.Blue - clear.Blue) < 12,
                    $"({x}, {y}) shows the clear colour {c}");
            }
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// A display of twice the base density, made for this test: its own virtual display (a free number) whose X
    /// resources say 192 dpi, as a desktop set to 200 % does. The window then has twice the pixels it was asked for,
    /// the game draws at all of them, and the scripted throw still lands.
    /// </summary>
    [Fact]
    public async Task A_high_density_display_gives_the_window_its_real_pixels_and_the_taps_still_land()
    {
        if (!OnPath("xvfb-run") || !OnPath("xrdb")) return;
        var dir = Path.Combine(Path.GetTempPath(), "zefrin-dpi-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var shot = Path.Combine(dir, "dense.png");
            var report = Path.Combine(dir, "report.json");
            string game = string.Join(" ", new[] { "dotnet", Path.Combine(AppContext.BaseDirectory, "zefrin.dll"), "--scene", "Main", "--levels", "2,1,1,1",
                "--taps", "3.0,5.5", "--screenshot", shot, "--exit-after", "9", "--mute", "--data-dir", Path.Combine(dir, "data"), "--report", report,
                "--window", "360x640" }.Select(a => "'" + a + "'"));
            var start = new ProcessStartInfo("xvfb-run")
            {
                // -noreset: the resources must outlive xrdb's connection
                ArgumentList = { "-a", "-s", "-noreset -screen 0 1600x1600x24", "sh", "-c", "echo 'Xft.dpi: 192' | xrdb -nocpp -merge && exec " + game },
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            var run = await GameProcess.RunAsync(start, TimeSpan.FromSeconds(90));
            run.AssertEndedCleanly();
            string said = run.Said;
            Assert.Contains("The window has 720x1280 pixels at 2x", said);
            using (var bitmap = SKBitmap.Decode(shot)) Assert.Equal((720, 1280), (bitmap.Width, bitmap.Height));
            using var doc = JsonDocument.Parse(File.ReadAllText(report));
            var distance = doc.RootElement.GetProperty("flyingDistance");
            Assert.True(distance.ValueKind == JsonValueKind.Number && distance.GetDouble() > 0, "no throw happened\n" + said);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }
}
