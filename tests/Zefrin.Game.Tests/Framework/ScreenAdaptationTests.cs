/*
 * Checks how the game fits its picture to the screen: the elongated-screen test, the drawing size
 * lowered on slow devices, the orientation and camera view, the canvas match and the safe area.
 * Pure rules are called directly with tables of sizes. The rest runs in a HeadlessHost, where a
 * scene is registered, loaded and then advanced by Step, so results appear only after enough
 * frames. Measure and Checker build those scenes, and the components they return are the very
 * objects in the scene, which lets a test read their state between steps.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Tests.Shared;

namespace Zefrin.Game.Tests.Framework;

public class ScreenAdaptationTests
{
    /// <summary>
    /// The longer side is divided by the shorter, and the ratio must be strictly above 16.1 / 9,
    /// about 1.789. So 1611 / 900 = 1.79 counts, while 1610 / 900 equals the limit and does not. A
    /// zero size must give false.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)] // 16:9
    [InlineData(1080, 2160, true)]  // 18:9
    [InlineData(1920, 1080, false)]
    [InlineData(2340, 1080, true)]  // a wide window counts the same way
    [InlineData(750, 1334, false)]
    [InlineData(900, 1611, true)]   // just past 16.1:9
    [InlineData(900, 1610, false)]  // exactly 16.1:9
    [InlineData(0, 0, false)]
    public void Elongated_screens_are_those_beyond_sixteen_point_one_to_nine(int w, int h, bool narrow) =>
        Assert.Equal(narrow, ScreenExtensions.IsNarrowScreen(new Vector2(w, h)));

    /// <summary>
    /// Starts at 1000 by 2000, records requests in order and takes on the requested size, so later
    /// reads see the lowered size as they would on a real screen.
    /// </summary>
    private sealed class FakeResolution : IRenderResolution
    {
        public Vector2 Size { get; set; } = new(1000, 2000);
        public bool IsMeasurable { get; set; } = true;
        public List<(int W, int H)> Set { get; } = new();
        public void SetResolution(int width, int height) { Set.Add((width, height)); Size = new Vector2(width, height); }
    }

    /// <summary>
    /// The frame length given here is what the rate measurement sees: 0.021 makes every Step a slow
    /// frame. The data runtime is installed on the host with the test's own folder, so saved rates
    /// do not leak between tests.
    /// </summary>
    private static (HeadlessHost Host, DataRuntime Data) NewHost(double frameSeconds, string folder)
    {
        var host = new HeadlessHost(frameSeconds: frameSeconds);
        return (host, DataRuntime.Install(host, DataRuntime.FromHost(host, folder)));
    }

    /// <summary>
    /// Runs the measured scene long enough for a verdict. At 0.021 seconds a frame, an offset of
    /// 0.5 seconds takes about 24 frames and the measurement 90 more, well inside the 200 steps.
    /// </summary>
    private static ResolutionAdjustment Measure(HeadlessHost host, FakeResolution resolution, int frames = 200)
    {
        var adjust = new ResolutionAdjustment { resolution = resolution, offsetTime = 0.5f, measurementFrameCount = 90 };
        // The factory captures one component, so loading "Measured" a second time puts the same
        // ResolutionAdjustment into the new scene.
        host.Scenes.Register("Measured", s => s.Add(new GameObject("Adjust") { Components = { adjust } }));
        host.Scenes.Register("Next", _ => { });
        host.Scenes.LoadSceneAsync("Measured");
        for (int i = 0; i < frames; i++) host.Step();
        return adjust;
    }

    [Theory]
    [InlineData(0.021, true)]  // about 47.6 frames a second
    [InlineData(0.019, false)] // about 52.6
    public void A_slow_median_lowers_the_drawing_size_when_the_scene_is_left_and_remembers_it(double frame, bool lowers)
    {
        using var folder = new TempFolder("zefrin-rate-");
        var (host, data) = NewHost(frame, folder.Path);
        var resolution = new FakeResolution();
        var adjust = Measure(host, resolution);
        Assert.Equal(lowers, adjust.downResolution);
        host.Scenes.LoadSceneAsync("Next");
        // The scene must really be left before the size is checked, because the verdict in
        // downResolution is acted on at that point. The rate 0.8 turns 1000 by 2000 into 800 by
        // 1600.
        host.Step(); host.Step();
        if (lowers)
        {
            Assert.Equal(new[] { (800, 1600) }, resolution.Set);
            Assert.Equal(0.8f, data.Storage.Load<float>(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag));
        }
        else
        {
            Assert.Empty(resolution.Set);
            Assert.False(data.Storage.Exists(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag));
        }
    }

    [Fact]
    public void A_stored_rate_is_applied_once_per_run_and_lowered_again_in_single_precision()
    {
        using var folder = new TempFolder("zefrin-rate-");
        var (host, data) = NewHost(0.021, folder.Path);
        // Has to be stored before the scene loads, since the rate is read when the first measured
        // scene starts.
        data.Storage.Save(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag, 0.8f);
        var resolution = new FakeResolution();
        Measure(host, resolution);
        Assert.Equal(new[] { (800, 1600) }, resolution.Set); // the stored 0.8, applied at the first scene
        host.Scenes.LoadSceneAsync("Next");
        host.Step(); host.Step();
        // This second lowering brings the total rate to 0.64 of the first size: 1000 becomes 640
        // and 2000 becomes 1280.
        Assert.Equal((640, 1280), resolution.Set[^1]);
        float stored = data.Storage.Load<float>(VorkaStorageFilename.Settings_Data, ResolutionAdjustment.SavedRateTag);
        // The comparison is exact. In single precision 0.8f * 0.8f rounds to about 0.64000005, one
        // step above 0.64f, so a product worked out in double and then narrowed would fail here.
        Assert.Equal(0.8f * 0.8f, stored);
        // a second measured scene in the same run does not apply the stored rate again
        resolution.Set.Clear();
        host.Scenes.LoadSceneAsync("Measured");
        // Five frames are far fewer than the 90 of a measurement, so an entry here could come only
        // from applying the stored rate again.
        for (int i = 0; i < 5; i++) host.Step();
        Assert.Empty(resolution.Set);
    }

    /// <summary>
    /// The lower limits are passed in as 500 and 1000 and do not follow the width and height of the
    /// row. A rate of 0.3 would give 300 by 600 and is lifted to 500 by 1000, while 999 * 0.8 =
    /// 799.2 becomes 799.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 0.8f, 800, 1600)]
    [InlineData(1000, 2000, 0.3f, 500, 1000)]      // never below half the first size
    [InlineData(1000, 2000, 0.000001f, 500, 1000)]
    [InlineData(999, 1999, 0.8f, 799, 1599)]       // truncated
    [InlineData(1000, 2000, float.NaN, 1000, 2000)] // a broken stored value changes nothing
    public void The_drawing_size_never_drops_below_half_the_first_size(int w, int h, float rate, int ew, int eh) =>
        Assert.Equal((ew, eh), ResolutionAdjustment.SizeFor(w, h, rate, 1000 / 2, 2000 / 2));

    /// <summary>
    /// Uses the same 0.021 frames that count as slow elsewhere, so IsMeasurable being false is the
    /// only reason no lowering is asked for.
    /// </summary>
    [Fact]
    public void Frames_in_the_background_do_not_count()
    {
        using var folder = new TempFolder("zefrin-rate-");
        var (host, _) = NewHost(0.021, folder.Path);
        var resolution = new FakeResolution { IsMeasurable = false };
        var adjust = Measure(host, resolution);
        Assert.False(adjust.downResolution);
    }

    /// <summary>
    /// A sensed value is kept when it agrees with the screen shape. Otherwise a wide screen gives
    /// LandscapeLeft and a tall one Portrait. The cast value 7 comes back unchanged on a tall
    /// screen.
    /// </summary>
    [Theory]
    [InlineData(DeviceOrientation.Portrait, 1920, 1080, DeviceOrientation.LandscapeLeft)] // the shape wins
    [InlineData(DeviceOrientation.Portrait, 1080, 1920, DeviceOrientation.Portrait)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, 1080, 1920, DeviceOrientation.PortraitUpsideDown)]
    [InlineData(DeviceOrientation.PortraitUpsideDown, 1920, 1080, DeviceOrientation.LandscapeLeft)]
    [InlineData(DeviceOrientation.LandscapeRight, 1920, 1080, DeviceOrientation.LandscapeRight)]
    [InlineData(DeviceOrientation.LandscapeRight, 1080, 1920, DeviceOrientation.Portrait)]
    [InlineData(DeviceOrientation.Unknown, 1920, 1080, DeviceOrientation.LandscapeLeft)] // a desktop: no sensor
    [InlineData(DeviceOrientation.FaceUp, 1080, 1920, DeviceOrientation.Portrait)]
    [InlineData((DeviceOrientation)7, 1080, 1920, (DeviceOrientation)7)]
    public void The_orientation_follows_the_screen_shape(DeviceOrientation sensed, int w, int h, DeviceOrientation expected) =>
        Assert.Equal(expected, DeviceOrientationChecker.OrientationFor(sensed, DeviceOrientation.Unknown, w, h, w, h, known: false));

    private static (HeadlessHost Host, DeviceOrientationChecker Checker, CanvasScaler Scaler, Camera Camera, List<string> Told) Checker(
        Vector2 screen, float[] autoMatch)
    {
        var host = new HeadlessHost();
        host.Recorder.ScreenSize = screen;
        var scaler = new CanvasScaler { MatchWidthOrHeight = 1f };
        var camera = new Camera();
        var checker = new DeviceOrientationChecker { canvasScalerArray = new[] { scaler }, autoMatchArray = autoMatch, cameraArray = new[] { camera } };
        var told = new List<string>();
        // The handlers are attached before the scene loads, so the first detection is recorded
        // too. One shared list also shows the order: the general event comes before the portrait
        // or landscape one.
        checker.OnChangeDeviceOrientation += o => told.Add("change " + o);
        checker.OnChangeToDeviceOrientationPortrait += o => told.Add("portrait " + o);
        checker.OnChangeToDeviceOrientationLandscape += o => told.Add("landscape " + o);
        host.Scenes.Register("S", s =>
        {
            s.Add(new GameObject("Canvas", ui: true) { Components = { new Canvas(), scaler } });
            s.Add(new GameObject("Camera") { Components = { camera } });
            s.Add(new GameObject("Checker") { Components = { checker } });
        });
        host.Scenes.LoadSceneAsync("S");
        host.Step(); host.Step();
        return (host, checker, scaler, camera, told);
    }

    [Fact]
    public void A_resized_window_is_an_orientation_change_and_a_window_that_stops_being_elongated_gets_its_full_view_back()
    {
        // The entry -1 makes the checker use DefaultAutoMatch, as the match assertion below shows.
        var (host, checker, scaler, camera, told) = Checker(new Vector2(1080, 2340), new[] { -1f });
        Assert.Equal(DeviceOrientation.Portrait, checker.DeviceOrientation);
        Assert.Equal(new[] { "change Portrait", "portrait Portrait" }, told);
        Assert.Equal(DeviceOrientationChecker.DefaultAutoMatch, scaler.MatchWidthOrHeight);
        // Taken as x, y, width and height, this leaves 34 of 812 parts free at the bottom and 812
        // - 34 - 734 = 44 at the top. The landscape view further down leaves 64 at either side.
        Assert.Equal(new Vector4(0, 34f / 812f, 1, 734f / 812f), camera.Viewport);

        told.Clear();
        host.Recorder.ScreenSize = new Vector2(2340, 1080);
        host.Step();
        Assert.Equal(new[] { "change LandscapeLeft", "landscape LandscapeLeft" }, told);
        Assert.Equal(new Vector4(64f / 812f, 0, 684f / 812f, 1), camera.Viewport);

        told.Clear();
        host.Recorder.ScreenSize = new Vector2(1920, 1080);
        host.Step();
        Assert.Equal(new[] { "change LandscapeLeft", "landscape LandscapeLeft" }, told); // same orientation, new size
        Assert.Equal(new Vector4(0, 0, 1, 1), camera.Viewport);
        // The scaler gets back the 1 it had before the elongated layout replaced it.
        Assert.Equal(1f, scaler.MatchWidthOrHeight);

        told.Clear();
        host.Step();
        Assert.Empty(told);
    }

    /// <summary>
    /// With one scaler and no entries, reading index 0 fails. The host logs the exception instead
    /// of passing it to the test, and the scaler keeps its starting match of 1.
    /// </summary>
    [Fact]
    public void A_short_match_list_is_an_index_error_not_a_negative_entry()
    {
        var (host, _, scaler, _, _) = Checker(new Vector2(1080, 2340), Array.Empty<float>());
        Assert.True(host.Log.Contains("IndexOutOfRangeException"));
        Assert.Equal(1f, scaler.MatchWidthOrHeight);
    }

    [Theory]
    [InlineData(1080, 2340, 0f)]
    [InlineData(1080, 1920, 1f)]
    public void The_canvas_fitter_matches_the_width_on_an_elongated_screen(int w, int h, float match)
    {
        var host = new HeadlessHost();
        host.Recorder.ScreenSize = new Vector2(w, h);
        var scaler = new CanvasScaler { MatchWidthOrHeight = 1f };
        host.Scenes.Register("S", s => s.Add(new GameObject("Canvas", ui: true) { Components = { new Canvas(), scaler, new CanvasFitter { canvasScaler = scaler } } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        Assert.Equal(match, scaler.MatchWidthOrHeight);
    }

    /// <summary>
    /// Insets are given as left, bottom, right, top. In the second row the top anchor is (2000 -
    /// 100) / 2000 = 0.95. In the third the right edge would be 100 - 80 = 20, left of the minimum
    /// at 80, so it is held at 80 and both anchors are 0.8.
    /// </summary>
    [Theory]
    [InlineData(1000, 2000, 0, 0, 0, 0, 0f, 0f, 1f, 1f)]      // a desktop window: the whole game area
    [InlineData(1000, 2000, 100, 200, 0, 100, 0.1f, 0.1f, 1f, 0.95f)]
    [InlineData(100, 100, 80, 0, 80, 0, 0.8f, 0f, 0.8f, 1f)]  // insets wider than the screen leave an empty area, not a negative one
    public void The_safe_area_is_the_game_area_less_its_inset(int w, int h, int l, int b, int r, int t, float minX, float minY, float maxX, float maxY)
    {
        var screen = new Vector2(w, h);
        var (min, max) = SafeArea.Anchors(screen, SafeArea.SafeRect(screen, new Vector4(l, b, r, t)));
        Assert.Equal(minX, min.X, 4); Assert.Equal(minY, min.Y, 4);
        Assert.Equal(maxX, max.X, 4); Assert.Equal(maxY, max.Y, 4);
    }
}
