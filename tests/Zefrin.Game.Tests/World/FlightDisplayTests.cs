/*
 * Runs the flight read-outs and two camera components on a headless host and reads back the texts,
 * bar widths and positions they produce. The first two tests share a helper that wires a FlyInfo
 * to its texts, gauges and bars, loads them as a scene and steps once before Show is called. Show
 * sets the goal text and bar widths, and ChangeFlyingDistance then moves the distance text and
 * gauge against that goal. The last two tests load small scenes of their own, because the pivot
 * takes its magnification from the screen and the follower needs time to settle.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.World;

namespace Zefrin.Game.Tests.World;

public class FlightDisplayTests
{
    private static AreaData Area(float end) => new() { endDistance = end };

    /// <summary>A flight display with a 600-wide strip of three area bars, live in a scene.</summary>
    private static (HeadlessHost Host, FlyInfo Info, Text Distance, Text Target, RectTransform[] Bars, GaugeX Best) Display(float best)
    {
        var host = new HeadlessHost();
        var distance = new Text();
        var target = new Text();
        var bestText = new Text();
        var fill = new GameObject("Fill", ui: true);
        fill.RectTransform.SizeDelta = new Vector2(600, 20);
        var bestFill = new GameObject("BestFill", ui: true);
        bestFill.RectTransform.SizeDelta = new Vector2(600, 20);
        var flyGauge = new GaugeX { gauge = fill.RectTransform };
        var bestGauge = new GaugeX { gauge = bestFill.RectTransform };
        var strip = new GameObject("Strip", ui: true);
        strip.RectTransform.SizeDelta = new Vector2(600, 20);
        var bars = new RectTransform[3];
        // The bars start 50 wide, a width Show does not produce for these areas, so a bar that
        // still measures 50 was left alone.
        for (int i = 0; i < 3; i++)
        {
            var bar = new GameObject("Bar" + i, ui: true);
            bar.RectTransform.SizeDelta = new Vector2(50, 20);
            strip.Children.Add(bar);
            bars[i] = bar.RectTransform;
        }
        var info = new FlyInfo
        {
            flyingDistanceText = distance, targetFlyingDistanceText = target, bestFlyingDistanceText = bestText,
            distanceWord = "{0} m", bestWord = "Best: {0}", targetWord = "Goal: {0}",
            flyingDistanceGauge = flyGauge, bestFlyingDistanceGauge = bestGauge, areaTransformArray = bars,
            bestDistance = () => best,
        };
        host.Scenes.Register("S", s => s.Add(new GameObject("Canvas", ui: true)
        {
            Components = { new Canvas() },
            Children =
            {
                new GameObject("Info", ui: true) { Components = { info, distance, }, Children = { fill, strip, new GameObject("T", ui: true) { Components = { target } } } },
                new GameObject("Best", ui: true) { Components = { bestGauge, bestText }, Children = { bestFill } },
                new GameObject("Fly", ui: true) { Components = { flyGauge } },
            },
        }));
        // The objects have to be live before the helper returns: the scene is loaded and one frame
        // is run, and the caller calls Show on top of that.
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        return (host, info, distance, target, bars, bestGauge);
    }

    /// <summary>
    /// A best of 0 means there is no record: the goal falls to the first area end, 500, and the
    /// best gauge is hidden. With 500 as the full scale, bar 0 fills all 600 units and bar 1 keeps
    /// its initial 50.
    /// </summary>
    [Fact]
    public void Without_a_best_distance_the_target_is_the_first_area_end_and_only_its_bar_is_set()
    {
        var (_, info, _, target, bars, best) = Display(best: 0f);
        info.Show(new[] { Area(500), Area(1500), Area(3000) });
        Assert.Equal("Goal: 500.0 m", target.Value);
        Assert.False(best.GameObject.ActiveSelf);
        Assert.Equal(600f, bars[0].Size.X, 3);
        Assert.Equal(50f, bars[1].Size.X, 3);
    }

    [Fact]
    public void A_best_beyond_every_area_targets_the_last_end_and_the_bars_split_the_strip()
    {
        var (_, info, distance, target, bars, _) = Display(best: 99999f);
        info.Show(new[] { Area(500), Area(1500), Area(3000) });
        Assert.Equal("Goal: 3,000.0 m", target.Value);
        // The last end, 3000, is the full scale here. Each width runs from the start of the strip
        // and is not a segment length: 500 / 3000 * 600 = 100, 1500 / 3000 * 600 = 300, and 600
        // for the last.
        Assert.Equal(100f, bars[0].Size.X, 3);
        Assert.Equal(300f, bars[1].Size.X, 3);
        Assert.Equal(600f, bars[2].Size.X, 3);
        info.ChangeFlyingDistance(1234.56f);
        Assert.Equal("1,234.6 m", distance.Value);
        // 5000 lies past the goal of 3000, so an unclamped ratio would be about 1.67; the gauge
        // has to stop at 1.
        info.ChangeFlyingDistance(5000f);
        Assert.Equal(1f, info.flyingDistanceGauge!.percentage, 3);
    }

    /// <summary>
    /// The ratio of height to width is measured against 1.7786666: 2340 / 1080 is about 2.167 and
    /// gives about 1.218. For 1920 / 1080 the quotient would be about 0.9995, which four decimals
    /// would tell from 1, so that row shows that the magnification does not drop below 1.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 1f)]
    [InlineData(1080, 2340, 2340f / 1080f / 1.7786666f)]
    [InlineData(1080, 1920, 1f)]
    public void A_narrow_screen_widens_the_camera(int width, int height, float magnification)
    {
        var host = new HeadlessHost();
        // The screen size is set before the scene loads, so the pivot already finds it when it
        // starts.
        host.Recorder.ScreenSize = new Vector2(width, height);
        var pivot = new CameraPivot();
        host.Scenes.Register("S", s => s.Add(new GameObject("Pivot") { Components = { pivot } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        Assert.Equal(magnification, pivot.sizeMagnification, 4);
    }

    [Fact]
    public void The_view_rises_with_a_fish_above_the_margin_and_comes_back_down()
    {
        var host = new HeadlessHost();
        var fish = new GameObject("Fish");
        var pivot = new CameraPivot();
        var follow = new FollowHeight { target = fish.Transform, pivot = pivot, margin = 1.5f };
        var followObject = new GameObject("Follow") { Components = { follow } };
        host.Scenes.Register("S", s => s.Add(new GameObject("Pivot") { Components = { pivot }, Children = { followObject } }, fish));
        host.Scenes.LoadSceneAsync("S");
        fish.Transform.LocalPosition = new Vector3(0, 20, 0);
        // The view eases towards its goal, so two seconds are run before it is compared to one
        // decimal. The goal is the fish's height less the margin, 20 - 1.5 = 18.5.
        host.StepSeconds(2);
        Assert.Equal(18.5f, followObject.Transform.LocalPosition.Y, 1);
        fish.Transform.LocalPosition = new Vector3(0, -3, 0);
        host.StepSeconds(2);
        // For a fish at -3 the same sum gives -4.5, but the view stops at 0 and does not follow
        // below its resting height.
        Assert.Equal(0f, followObject.Transform.LocalPosition.Y, 1);
    }
}
