using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Tests.Hosting;

/// <summary>
/// Who gets which frame call, in which order, when components change each other in the middle of a walk: the
/// frame visits components in creation order and checks each one as it reaches it.
/// </summary>
public class FrameWalkTests
{
    private sealed class Log
    {
        public readonly List<string> Calls = new();
    }

    private class Probe : Component, IAnimated
    {
        public Log Into = null!;
        public string Tag = "";
        public Action<Probe>? OnUpdate, OnAnimate;
        protected internal override void Start() => Into.Calls.Add(Tag + ".Start");
        protected internal override void Update()
        {
            Into.Calls.Add(Tag + ".Update");
            OnUpdate?.Invoke(this);
        }
        protected internal override void LateUpdate() => Into.Calls.Add(Tag + ".LateUpdate");
        protected internal override void FixedUpdate() => Into.Calls.Add(Tag + ".FixedUpdate");
        public void Animate(float scaledDelta, float unscaledDelta)
        {
            Into.Calls.Add(Tag + ".Animate");
            OnAnimate?.Invoke(this);
        }
    }

    /// <summary>Updates only through a base class's override.</summary>
    private class Inherits : Probe { }

    /// <summary>Hides the callback instead of overriding it: the frame never called such a method.</summary>
    private sealed class Hides : Component
    {
        public int Calls;
        public new void Update() => Calls++;
    }

    private static (HeadlessHost host, Probe a, Probe b, Probe c) Three(Log log)
    {
        var host = new HeadlessHost();
        host.Time.FixedDeltaTime = 1f / 61f;   // one fixed step in each of the first frames
        var a = new Probe { Into = log, Tag = "a" };
        var b = new Inherits { Into = log, Tag = "b" };
        var c = new Probe { Into = log, Tag = "c" };
        host.Scenes.Register("S", s => s.Add(new GameObject("a") { Components = { a } }, new GameObject("b") { Components = { b } },
            new GameObject("c") { Components = { c } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step(2);
        return (host, a, b, c);
    }

    public static TheoryData<string, string, string[]> Changes => new()
    {
        // b, behind the walker, is disabled before it is reached: no calls of its own this frame.
        { "disable b", "a", new[] { "a.Update", "c.Update", "a.Animate", "c.Animate", "a.LateUpdate", "c.LateUpdate" } },
        // a, already passed, is disabled: it had its Update, nothing after.
        { "disable a", "c", new[] { "a.Update", "b.Update", "c.Update", "b.Animate", "c.Animate", "b.LateUpdate", "c.LateUpdate" } },
        // c re-enabled by a before the walk reaches it: updated in this same walk.
        { "enable c", "a", new[] { "a.Update", "b.Update", "c.Update", "a.Animate", "b.Animate", "c.Animate", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" } },
        // a re-enabled by c after the walk passed it: no Update this frame, the later phases have it.
        { "enable a", "c", new[] { "b.Update", "c.Update", "a.Animate", "b.Animate", "c.Animate", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" } },
        // b destroyed at once by a: gone from every later walk.
        { "destroy b", "a", new[] { "a.Update", "c.Update", "a.Animate", "c.Animate", "a.LateUpdate", "c.LateUpdate" } },
        // a new component added by b: awake and enabled now, so animated already; Start and Update only next frame.
        { "add d", "b", new[] { "a.Update", "b.Update", "c.Update", "a.Animate", "b.Animate", "c.Animate", "d.Animate", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate" } },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_made_in_an_update_is_seen_as_a_walk_in_creation_order_would_see_it(string change, string by, string[] expected)
    {
        var log = new Log();
        var (host, a, b, c) = Three(log);
        var all = new Dictionary<string, Probe> { ["a"] = a, ["b"] = b, ["c"] = c };
        if (change == "enable c") c.Enabled = false;
        if (change == "enable a") a.Enabled = false;
        Probe? added = null;
        all[by].OnUpdate = _ =>
        {
            switch (change)
            {
                case "disable b": b.Enabled = false; break;
                case "disable a": a.Enabled = false; break;
                case "enable c": c.Enabled = true; break;
                case "enable a": a.Enabled = true; break;
                case "destroy b": host.DestroyImmediate(b); break;
                case "add d": added = b.GameObject.AddComponent(new Probe { Into = log, Tag = "d" }); break;
            }
            all[by].OnUpdate = null;
        };
        host.Time.FixedDeltaTime = 0f;
        log.Calls.Clear();
        host.Step();
        Assert.Equal(expected, log.Calls);
        if (added != null)
        {
            log.Calls.Clear();
            host.Step();
            Assert.Equal(new[] { "d.Start", "a.Update", "b.Update", "c.Update", "d.Update" }, log.Calls.Take(5));
        }
    }

    [Fact]
    public void Every_callback_reaches_overrides_from_a_base_class_in_creation_order_and_never_a_hiding_method()
    {
        var log = new Log();
        var (host, _, _, _) = Three(log);
        var hides = new Hides();
        host.Scenes.ActiveScene!.Add(new GameObject("h") { Components = { hides } });
        log.Calls.Clear();
        host.Step();
        Assert.Equal(new[]
        {
            "a.FixedUpdate", "b.FixedUpdate", "c.FixedUpdate", "a.Update", "b.Update", "c.Update",
            "a.Animate", "b.Animate", "c.Animate", "a.LateUpdate", "b.LateUpdate", "c.LateUpdate",
        }, log.Calls);
        Assert.Equal(0, hides.Calls);
    }

    [Fact]
    public void A_component_enabled_by_an_animation_is_animated_from_the_next_frame()
    {
        var log = new Log();
        var (host, a, _, c) = Three(log);
        host.Time.FixedDeltaTime = 0f;
        c.Enabled = false;
        a.OnAnimate = _ =>
        {
            c.Enabled = true;
            a.OnAnimate = null;
        };
        log.Calls.Clear();
        host.Step();
        Assert.DoesNotContain("c.Animate", log.Calls);
        Assert.Contains("c.LateUpdate", log.Calls);
        log.Calls.Clear();
        host.Step();
        Assert.Contains("c.Animate", log.Calls);
    }

    [Fact]
    public void A_pause_broadcast_from_inside_an_update_reaches_new_components_but_gives_them_no_calls_this_frame()
    {
        var log = new Log();
        var (host, a, b, _) = Three(log);
        host.Time.FixedDeltaTime = 0f;
        a.OnUpdate = _ =>
        {
            b.GameObject.AddComponent(new Probe { Into = log, Tag = "d" });
            host.SetPaused(true);
            a.OnUpdate = null;
        };
        log.Calls.Clear();
        host.Step();
        Assert.DoesNotContain(log.Calls, call => call.StartsWith("d.", StringComparison.Ordinal) && call != "d.Animate");
        log.Calls.Clear();
        host.Step();
        Assert.Contains("d.Start", log.Calls);
    }
}

/// <summary>The drawing order of renderers: sorting layer, then sorting order, then creation; kept when nothing changes.</summary>
public class DrawOrderTests
{
    private sealed class Named : Renderer
    {
        protected internal override void Emit(DrawPass pass) =>
            pass.Commands.Add(new DrawCommand { Kind = DrawKind.Rect, Text = Name });

        public override (Vector2 Center, Vector2 Size) Bounds => (Vector2.Zero, Vector2.One);
    }

    private static string Drawn(HeadlessHost host) =>
        string.Join(" ", host.LastDraw.Passes.Where(p => p.Kind == PassKind.Camera).SelectMany(p => p.Commands).Select(c => c.Text));

    [Fact]
    public void Renderers_draw_by_layer_order_and_creation_and_sort_again_when_any_of_these_change()
    {
        var host = new HeadlessHost { BuildsDrawList = true };
        host.SortingLayers.Define("Back", "Default", "Front");
        var r = new Dictionary<string, Named>();
        GameObject Make(string name, string layer, int order)
        {
            var n = new Named { SortingLayer = layer, SortingOrder = order };
            r[name] = n;
            return new GameObject(name) { Components = { n } };
        }
        host.Scenes.Register("S", s => s.Add(new GameObject("cam") { Components = { new Camera() } },
            Make("f", "Front", 0), Make("d2", "Default", 2), Make("b", "Back", 5), Make("d1", "Default", 1),
            Make("u", "Unknown", 1), Make("d1b", "Default", 1)));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        // An unknown layer sorts as Default; equal layer and order keep creation order.
        Assert.Equal("b d1 u d1b d2 f", Drawn(host));

        r["b"].SortingOrder = 0;
        r["b"].SortingLayer = "Front";
        host.Step();
        Assert.Equal("d1 u d1b d2 f b", Drawn(host));

        r["d1"].Enabled = false;
        r["d2"].SortingOrder = -1;
        host.Step();
        Assert.Equal("d2 u d1b f b", Drawn(host));

        r["d1"].Enabled = true;
        host.SortingLayers.Define("Front", "Default");
        host.Step();
        Assert.Equal("f b d2 d1 u d1b", Drawn(host));

        host.Step();
        Assert.Equal("f b d2 d1 u d1b", Drawn(host));
    }
}
