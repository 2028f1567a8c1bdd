using System.Diagnostics;
using System.Text.Json;
using SkiaSharp;
using Zefrin.Tests.Shared;

namespace Zefrin.Desktop.Tests.Desktop;

/// <summary>The window drawn through a lowered render scale, as a slow machine (or --render-scale) draws it. Needs a display.</summary>
[Collection(WindowCollection.Name)]
public class RenderScaleWindowTests
{
    /// <summary>
    /// The cast and the stop of the gauge, on the game's clock. A window's first scene waits behind the cover until its
    /// pictures are made (at most <see cref="Zefrin.Game.Framework.TransitionCover.MaxPictureWait"/> seconds, then it
    /// slides away), and a tap on the cover is lost: on a busy machine the pictures take that long, so the cast comes
    /// after the longest wait.
    /// </summary>
    private const string ThrowTaps = "7.0,9.5";

    /// <summary>When the run saves its screenshot and ends: a few seconds into the flight.</summary>
    private const string ThrowSeconds = "12";

    /// <summary>Only bounds a hang: the game clock follows real time, slower when a busy machine's frames are long.</summary>
    private static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(5);

    [Fact]
    public async Task A_half_render_scale_fills_the_window_upscaled_and_the_scripted_throw_still_lands()
    {
        if (Engine.Raylib.Window.RaylibWindow.WhyNoDisplay() != null) return;
        using var dir = new TempFolder("zefrin-scale-");
        var shot = dir.File("half.png");
        var report = dir.File("report.json");
        var run = await GameProcess.RunAsync(GameProcess.Zefrin(dir, "--scene", "Main", "--levels", "2,1,1,1",
            "--render-scale", "0.5", "--taps", ThrowTaps, "--screenshot", shot, "--exit-after", ThrowSeconds, "--mute",
            "--data-dir", dir.File("data"), "--report", report, "--window", "360x640"), RunLimit);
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

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => d.Length > 0 && File.Exists(Path.Combine(d, tool)));

    /// <summary>
    /// A display of twice the base density, made for this test: its own virtual display whose X resources say 192 dpi,
    /// as a desktop set to 200 % does. The window then has twice the pixels it was asked for, the game draws at all of
    /// them, and the scripted throw still lands.
    /// </summary>
    [Fact]
    public async Task A_high_density_display_gives_the_window_its_real_pixels_and_the_taps_still_land()
    {
        if (!OnPath("Xvfb") || !OnPath("xrdb")) return;
        using var dir = new TempFolder("zefrin-dpi-");
        using var display = await OwnDisplay.StartAsync("1600x1600x24", dir);
        await display.MergeResourcesAsync("Xft.dpi: 192", dir);
        var shot = dir.File("dense.png");
        var report = dir.File("report.json");
        var start = display.On(GameProcess.Zefrin(dir, "--scene", "Main", "--levels", "2,1,1,1", "--taps", ThrowTaps,
            "--screenshot", shot, "--exit-after", ThrowSeconds, "--mute", "--data-dir", dir.File("data"), "--report", report, "--window", "360x640"));
        var run = await GameProcess.RunAsync(start, RunLimit);
        run.AssertEndedCleanly();
        string said = run.Said;
        Assert.Contains("The window has 720x1280 pixels at 2x", said);
        using (var bitmap = SKBitmap.Decode(shot)) Assert.Equal((720, 1280), (bitmap.Width, bitmap.Height));
        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        var distance = doc.RootElement.GetProperty("flyingDistance");
        Assert.True(distance.ValueKind == JsonValueKind.Number && distance.GetDouble() > 0, "no throw happened\n" + said);
    }
}
