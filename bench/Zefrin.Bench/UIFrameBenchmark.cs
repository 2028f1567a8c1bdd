/*
 * Measures a headless frame of a UI scene whose layout, masking and pointer handling are all
 * populated. BuildScreen assembles the object tree inside the scene callback, requests the load,
 * places the pointer and steps the host until start-up is over. Setup stores that host, and Frame
 * then advances it one step per invocation, so successive measurements continue the same running
 * screen.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Bench;

/// <summary>
/// One frame of a busy screen: a scroll view of 100 rows (picture, label with colour markup, button) in a
/// vertical layout under a mask, a filled gauge, and the pointer hovering over a row, so that layout, ray
/// casting, dispatch and drawing all run. The steady-state frame must allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class UIFrameBenchmark
{
    private HeadlessHost host = null!;

    public static HeadlessHost BuildScreen(int rows = 100)
    {
        var host = new HeadlessHost(seed: 5);
        host.Scenes.Register("UIBench", scene =>
        {
            var content = new GameObject("Content", ui: true)
            {
                Components = { new VerticalLayoutGroup { Spacing = 8 }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
            };
            // The X anchors 0 and 1 span the parent's width. Anchors and pivot share Y = 1, so
            // that edge stays put when the fitter changes the height to suit the rows.
            content.RectTransform.AnchorMin = new Vector2(0, 1);
            content.RectTransform.AnchorMax = new Vector2(1, 1);
            content.RectTransform.Pivot = new Vector2(0.5f, 1);
            for (int i = 0; i < rows; i++)
            {
                var row = new GameObject("Row" + i, ui: true) { Components = { new Image(), new Button() } };
                // At the default count, 100 rows of 90 plus 99 gaps of 8 come to 9,792 units, far
                // more than a screenful, so the mask has rows to cut off.
                row.RectTransform.SizeDelta = new Vector2(600, 90);
                row.Children.Add(new GameObject("Label", ui: true)
                {
                    Components = { new Text { Value = $"Row {i} <color=#ffcc00ff>{i * 100}</color> 点", FontSize = 30, Alignment = TextAnchor.MiddleLeft } },
                });
                content.Children.Add(row);
            }
            // The scroll view needs the content's RectTransform, so the content is built first; it
            // must also be added as a child below to belong to the view's tree.
            var view = new GameObject("View", ui: true) { Components = { new Image(), new RectMask2D(), new ScrollRect { Content = content.RectTransform, Horizontal = false } } };
            view.RectTransform.Stretch();
            view.Children.Add(content);
            var gauge = new GameObject("Gauge", ui: true)
            {
                Components = { new Image { Type = ImageType.Filled, FillMethod = FillMethod.Radial90, FillAmount = 0.4f, Color = Color.Red } },
            };
            scene.Add(new GameObject("Canvas", ui: true)
            {
                Components = { new Canvas(), new CanvasScaler() },
                Children = { view, gauge },
            });
            scene.Add(new GameObject("EventSystem") { Components = { new EventSystem() } });
        });
        host.Scenes.LoadSceneAsync("UIBench");
        // Set before the warm-up steps and left unchanged, so the pointer has already settled in
        // place when measuring begins.
        host.Script.Position = new Vector2(375, 1200);
        host.Step(120);
        return host;
    }

    [GlobalSetup]
    public void Setup() => host = BuildScreen();

    [Benchmark(Description = "one frame, 100-row scroll view")]
    public void Frame() => host.Step();
}
