using System.Numerics;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Play;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// The main scene at the window shapes players use, from tall phones' 9:19.5 to 21:9 monitors: the waiting view
/// shows the whole boat with the father and the daughter, no panel covers them (nor while casting and on the gauge),
/// and every text stays in its box while waiting, on the gauge, in flight and on the result dialog.
/// </summary>
public class WindowShapeLayoutTests
{
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 400, 700 }, { 540, 960 }, { 720, 960 }, { 1080, 2340 }, { 1920, 1080 }, { 2560, 1080 },
        // the narrowest view of all: just short of the ratio from which a tall screen is widened
        { 1080, 1931 },
    };

    private static MainSceneRun Run(int w, int h, int[] levels, float best = 0f)
    {
        var run = new MainSceneRun(levels: levels, prepare: best > 0f ? d => d.maxFlyingDistance = best : null);
        run.Host.Recorder.ScreenSize = new Vector2(w, h);
        return run;
    }

    private static void TapCentre(MainSceneRun run, int w, int h)
    {
        // the sea just below the middle, clear of the interface at every shape
        run.Host.Tap(w * 0.5f, h * 0.45f);
        run.Host.Step();
    }

    private static T Named<T>(MainSceneRun run, string name) where T : Engine.Objects.Component =>
        run.Host.FindAll<T>().First(c => c.GameObject.Name == name && c.GameObject.ActiveInHierarchy);

    private static void FamilyInViewAndUncovered(MainSceneRun run, int w, int h, string when)
    {
        var camera = run.Host.FindFirst<Camera>()!;
        var screen = new Vector4(0, 0, w, h);
        var panels = new List<(string Name, Vector4 Rect)>();
        foreach (var name in new[] { "Header", "Footer", "TutorialArrow", "Hand", "Label" })
            foreach (var image in run.Host.FindAll<Engine.UI.Graphic>().Where(g => g.GameObject.Name == name && g.GameObject.ActiveInHierarchy && g.Color.a > 0.05f))
                panels.Add((name, ScreenRects.ScreenRect(image)));
        foreach (var dial in run.Host.FindAll<RectTransform>().Where(r => r.GameObject.Name == "AngleGauge" && r.GameObject.ActiveInHierarchy))
            panels.Add(("AngleGauge", ScreenRects.ScreenRect(dial)));
        foreach (var who in new[] { "Boat", "Father", "Daughter" })
        {
            var sprite = run.Host.FindAll<SpriteRenderer>()
                .Where(s => s.Sprite != null && s.GameObject.ActiveInHierarchy && (s.GameObject.Name == who || s.Transform.Parent?.GameObject.Name == who))
                .OrderByDescending(s => s.Bounds.Size.X * s.Bounds.Size.Y).First();
            var rect = ScreenRects.ScreenRect(camera, sprite, 0.92f); // the pictures' transparent margins
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Z <= w && rect.W <= h,
                $"{when} at {w}x{h}: {who} {rect} leaves the view {screen}");
            foreach (var (name, panel) in panels)
                Assert.False(ScreenRects.Overlap(rect, panel), $"{when} at {w}x{h}: {name} {panel} covers {who} {rect}");
        }
    }

    private static void TextsInTheirBoxes(MainSceneRun run, int w, int h, string when)
    {
        foreach (var text in run.Host.FindAll<Text>().Where(t => t.GameObject.ActiveInHierarchy && t.PlainText.Trim().Length > 0))
        {
            var box = text.RectTransform.Size;
            var block = text.Layout.BlockSize;
            // a line's height is its font's leading; a quarter of the size over the box is still inside the glyphs' room
            Assert.True(block.X <= box.X + 2f && block.Y <= box.Y + text.ResolvedFontSize * 0.25f + 2f,
                $"{when} at {w}x{h}: \"{text.PlainText}\" ({text.GameObject.Name}) needs {block} in a box of {box}");
            var rect = ScreenRects.ScreenRect(text);
            Assert.True(rect.X >= -1 && rect.Z <= w + 1, $"{when} at {w}x{h}: \"{text.PlainText}\" ({text.GameObject.Name}) {rect} runs past the window's sides");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_first_visit_shows_the_family_beside_the_free_upgrade_bubble(int w, int h)
    {
        using var run = Run(w, h, new[] { 1, 1, 1, 1 });
        run.UntilState(GameState.Tutorial, 5);
        run.Host.StepSeconds(1.5);
        Assert.Contains(run.Host.FindAll<Engine.Objects.Component>(), c => c.GameObject.Name == "TutorialArrow" && c.GameObject.ActiveInHierarchy);
        FamilyInViewAndUncovered(run, w, h, "the free-upgrade hint");
        TextsInTheirBoxes(run, w, h, "the free-upgrade hint");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Waiting_gauge_flight_and_result_keep_to_the_window(int w, int h)
    {
        // a best distance of before, so the flight's bar shows it too
        using var run = Run(w, h, new[] { 2, 1, 1, 1 }, best: 420f);
        run.UntilWaiting();
        run.Host.StepSeconds(1);
        FamilyInViewAndUncovered(run, w, h, "waiting");
        TextsInTheirBoxes(run, w, h, "waiting");

        TapCentre(run, w, h);
        run.UntilState(GameState.Fishing, 5);
        FamilyInViewAndUncovered(run, w, h, "the cast");
        run.UntilState(GameState.JumpStandby, 10);
        run.Until(() => !run.Gauge.isStop, "the gauge to swing", 2);
        run.Host.StepSeconds(0.3);
        FamilyInViewAndUncovered(run, w, h, "the gauge");
        TextsInTheirBoxes(run, w, h, "the gauge");

        run.Gauge.gaugeSpeed = 0f;
        run.Gauge.gauge = 0.5f;
        TapCentre(run, w, h);
        Assert.Equal(GameState.Jumping, run.State);
        run.Host.StepSeconds(2);
        TextsInTheirBoxes(run, w, h, "the flight");
        run.Until(() => run.Host.FindFirst<Game.World.FlyInfo>() is { GameObject.ActiveInHierarchy: true }, "the distance display", 10);
        run.Host.StepSeconds(0.5);
        TextsInTheirBoxes(run, w, h, "the distance display");
        // the best and the goal labels end where the distance bar ends
        var bar = ScreenRects.ScreenRect(Named<Image>(run, "Bar"));
        var labels = run.Host.FindAll<Text>().Where(t => t.GameObject.Name is "Target" or "BestText" && t.GameObject.ActiveInHierarchy).ToList();
        Assert.Equal(2, labels.Count);
        foreach (var label in labels)
        {
            var r = ScreenRects.ScreenRect(label);
            Assert.True(r.Z <= bar.Z + 1f && r.X >= bar.X - 1f, $"the flight at {w}x{h}: {label.GameObject.Name} {r} runs past the bar {bar}");
        }

        run.UntilState(GameState.Result, 90);
        TapCentre(run, w, h);
        run.Until(() => run.Dialog != null, "the result dialog", 3);
        run.Host.StepSeconds(1);
        TextsInTheirBoxes(run, w, h, "the result dialog");
        var texts = new List<Text>();
        run.Dialog!.GameObject.GetComponentsInChildren(texts);
        foreach (var t in texts.Where(t => t.GameObject.ActiveInHierarchy && t.PlainText.Trim().Length > 0))
        {
            var r = ScreenRects.ScreenRect(t);
            Assert.True(r.X >= -1 && r.Y >= -1 && r.Z <= w + 1 && r.W <= h + 1, $"the result dialog at {w}x{h}: \"{t.PlainText}\" {r} leaves the window");
        }
    }
}
