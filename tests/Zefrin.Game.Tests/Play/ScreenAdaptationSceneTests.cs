/*
 * Runs the shipped main scene on a headless host with a fake window that records the drawing sizes
 * it is asked for. Each test starts a MainSceneRun, waits until the boat is ready, steps time and
 * then looks at three traces: the downResolution flag, the recorded requests and the rate kept in
 * the settings storage. Where a rate has to be read from storage, the test makes its own data
 * folder and deletes it in a finally block. The safe area tests turn an element's bounds into
 * screen pixels and compare its edges with the insets.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;

namespace Zefrin.Game.Tests.Play;

/// <summary>The screen adaptation as the shipped scenes carry it: the drawing size of a slow machine, the safe area.</summary>
public class ScreenAdaptationSceneTests
{
    /// <summary>
    /// Takes the place of the real window. A test sets what the game may measure or adjust, and
    /// reads the requests back from Set in the order they came.
    /// </summary>
    private sealed class WindowStandIn : IRenderResolution
    {
        public Vector2 Size { get; set; } = new(1000, 2000);
        public bool IsMeasurable { get; set; } = true;
        public float Scale { get; set; } = 1f;
        public bool IsAdjustable { get; set; } = true;
        public List<(int W, int H)> Set { get; } = new();
        /// <summary>
        /// The request is recorded and also changes Size, as a real window would, so later reads
        /// see the new size. A repeated request adds a second entry even at the same size, which
        /// lets the tests prove that a rate was applied once.
        /// </summary>
        public void SetResolution(int width, int height) { Set.Add((width, height)); Size = new Vector2(width, height); }
    }

    [Fact]
    public void A_slow_main_scene_draws_smaller_when_left_and_a_later_run_starts_smaller_from_the_title()
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            var slow = new WindowStandIn();
            // 0.025 seconds a frame is 40 frames a second, slow enough here for the measurement to
            // ask for a smaller size.
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, resolution: slow, frameSeconds: 0.025))
            {
                run.UntilWaiting();
                var adjust = run.Host.FindFirst<ResolutionAdjustment>()!;
                Assert.Same(slow, adjust.resolution);
                // The flag is only the decision. The size itself changes when the scene is left,
                // which the next check and the reload below show separately.
                run.Until(() => adjust.downResolution, "the measurement", 10);
                Assert.Empty(slow.Set); // nothing changes while the scene runs
                run.ThrowToResult();
                run.OpenResultDialog();
                run.TapOn(MainSceneRun.TakeButton(run.Dialog!));
                // The old scene's manager can still satisfy the first two conditions right after
                // the tap; the recorded request is what shows that the scene was really left.
                run.Until(() => run.ManagerOrNull != null && run.Manager != null && slow.Set.Count > 0, "the reloaded main scene", 10);
                // 1000 × 2000 at the rate 0.8 gives 800 × 1600. The single entry also shows that
                // the reload did not apply the rate twice.
                Assert.Equal(new[] { (800, 1600) }, slow.Set);
                Assert.Equal(0.8f, run.Runtime.Storage.Load<float>(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag));
            }

            // the next start: fast frames; the title applies the stored rate once, on the way to the main scene
            var next = new WindowStandIn();
            // Uses the same folder, so the 0.8 saved by the first run is found again, while the
            // fresh window starts at 1000 × 2000.
            using (var run = new MainSceneRun(folder: folder, startScene: GameScenes.Title, resolution: next))
            {
                run.Until(() => run.Host.Scenes.IsLoaded(nameof(GameScenes.Title)), "the title", 5);
                run.Host.StepSeconds(2);
                Assert.Empty(next.Set);
                run.TapScene();
                run.Until(() => run.ManagerOrNull != null, "the main scene", 10);
                run.UntilWaiting();
                run.Host.StepSeconds(4);
                // After four more seconds in the main scene there is still one entry: the stored
                // rate was applied on the way in and not once more on arrival.
                Assert.Equal(new[] { (800, 1600) }, next.Set);
                Assert.False(run.Host.FindFirst<ResolutionAdjustment>()!.downResolution);
            }
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void A_drawing_size_fixed_for_the_run_is_neither_measured_nor_changed()
    {
        string folder = MainSceneRun.NewFolder();
        try
        {
            var forced = new WindowStandIn { IsAdjustable = false, Scale = 0.5f, Size = new Vector2(500, 1000) };
            // A rate of 0.8 is stored beforehand, and the frames are as slow as in the first test.
            // Both reasons to change the size are present, so only IsAdjustable can hold it back.
            using (var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, folder: folder, resolution: forced, frameSeconds: 0.025,
                prepare: _ => Zefrin.Game.Data.VorkaStorageManager.Save(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag, 0.8f)))
            {
                run.UntilWaiting();
                run.Host.StepSeconds(6);
                Assert.False(run.Host.FindFirst<ResolutionAdjustment>()!.downResolution);
                // Shutting down before the check lets anything done on leaving the scene happen
                // first; the stored rate must still be 0.8 for a later run.
                run.Host.Shutdown();
                Assert.Equal(0.8f, run.Runtime.Storage.Load<float>(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag));
            }
            Assert.Empty(forced.Set);
        }
        finally
        {
            MainSceneRun.DeleteFolder(folder);
        }
    }

    [Fact]
    public void The_safe_inset_counts_window_pixels_at_a_lowered_drawing_size()
    {
        // drawn at half the window's pixels: 90 window pixels at the top are 45 of the game's
        var lowered = new WindowStandIn { Scale = 0.5f, Size = new Vector2(540, 960), IsMeasurable = false };
        // The inset's order is left, bottom, right, top: 60 window pixels at the bottom and 90 at
        // the top.
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, resolution: lowered, launch: ls => ls with { SafeAreaInset = new Vector4(0, 60, 0, 90) });
        run.Host.Recorder.ScreenSize = new Vector2(540, 960);
        run.UntilWaiting();
        var rect = ScreenRect(Named(run, "SafeArea"));
        // 60 × 0.5 = 30 from the bottom; the top edge then stands at 960 − 45 = 915.
        Assert.Equal(30f, rect.Y, 1);
        Assert.Equal(960f - 45f, rect.W, 1);
    }

    [Fact]
    public void A_window_in_the_background_measures_nothing_in_the_main_scene()
    {
        // The frames are as slow as in the first test, so IsMeasurable alone keeps the flag down.
        var behind = new WindowStandIn { IsMeasurable = false };
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, resolution: behind, frameSeconds: 0.025);
        run.UntilWaiting();
        run.Host.StepSeconds(6);
        Assert.False(run.Host.FindFirst<ResolutionAdjustment>()!.downResolution);
        run.Host.Shutdown();
        Assert.Empty(behind.Set);
    }

    /// <summary>An element's rectangle in screen pixels (left, bottom, right, top).</summary>
    private static Vector4 ScreenRect(GameObject go)
    {
        var b = go.RectTransform!.WorldBounds;
        Canvas? canvas = null;
        // The walk does not stop at the first canvas, so the outermost one above the element gives
        // the conversion. An element without a canvas above it fails at the next step.
        for (var t = go.Transform.Parent; t != null; t = t.Parent)
            if (t.GameObject.GetComponent<Canvas>() is { } c) canvas = c;
        var min = canvas!.CanvasToScreen(new Vector2(b.X, b.Y));
        var max = canvas.CanvasToScreen(new Vector2(b.Z, b.W));
        return new Vector4(min.X, min.Y, max.X, max.Y);
    }

    private static GameObject Named(MainSceneRun run, string name)
    {
        var all = new List<SafeArea>();
        run.Host.FindFirst<GameManager>()!.GameObject.Scene!.FindRoot("MainCanvas")!.GetComponentsInChildren(all);
        // Single fails on a missing name as well as on a duplicate, so a test cannot measure the
        // wrong area.
        return all.Single(r => r.GameObject.Name == name).GameObject;
    }

    [Theory]
    // settings file, command line → the safe area's left, bottom, right, top inset in pixels
    [InlineData(null, null, 0, 0, 0, 0)]
    [InlineData("{\"safeAreaInset\": [0, 60, 0, 90]}", null, 0, 60, 0, 90)]
    [InlineData("{\"safeAreaInset\": [0, 60, 0, 90]}", "40,0,40,0", 40, 0, 40, 0)] // the command line wins
    [InlineData("{\"safeAreaInset\": [0, -60, 0, 90]}", null, 0, 0, 0, 0)]       // a malformed setting is ignored
    [InlineData("{\"safeAreaInset\": \"top\"}", null, 0, 0, 0, 0)]
    public void The_main_screens_bars_keep_to_the_safe_area_of_the_setting(string? settings, string? option, int l, int b, int r, int t)
    {
        // Without an option the inset stays null, which leaves the choice to the settings text.
        // "40,0,40,0" becomes 40 on the left and right.
        Vector4? inset = option == null ? null : new Vector4(option.Split(',').Select(float.Parse).ToArray());
        using var run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, settings: settings, launch: ls => ls with { SafeAreaInset = inset });
        run.Host.Recorder.ScreenSize = new Vector2(1080, 1920);
        run.UntilWaiting();
        var screen = run.Host.ScreenSize;
        foreach (var name in new[] { "SafeArea", "FlightSafeArea" })
        {
            var rect = ScreenRect(Named(run, name));
            Assert.Equal(l, rect.X, 1);
            Assert.Equal(b, rect.Y, 1);
            Assert.Equal(screen.X - r, rect.Z, 1);
            Assert.Equal(screen.Y - t, rect.W, 1);
        }
        // the header's top edge and the footer's bottom edge follow it
        var header = ScreenRect(run.Manager.headerAnimator!.GameObject);
        var footer = ScreenRect(run.Manager.footerAnimator!.GameObject);
        // The half pixel allows for rounding. With t = 90 on a screen 1920 high, the header's top
        // must lie at or below 1830.5 and, by the last check, above 1800.
        Assert.True(header.W <= screen.Y - t + 0.5f, $"header top {header.W}");
        Assert.True(footer.Y >= b - 0.5f, $"footer bottom {footer.Y}");
        if (t > 0) Assert.True(header.W > screen.Y - t - 30, "the header sits at the safe area's top, not lower");
    }
}
