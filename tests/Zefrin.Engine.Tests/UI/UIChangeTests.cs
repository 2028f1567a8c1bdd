/*
 * Counts layout reads and hit tests to show when the UI does its work again and when it leaves it
 * out. Probe does the counting, and Changer applies a change inside a frame's update, where game
 * code would make it. Each test first steps until the scene is settled, notes a counter, steps
 * again to see it unchanged, or goes straight to the change, and then checks the counters or the
 * rectangles. Within a frame, pointer dispatch comes before the update and layout after it.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

/// <summary>
/// The UI lays out and ray casts again only when something it reads changed, and then in the same frame: a label's
/// new text places its row before the frame ends, an element moved under a still pointer is entered.
/// </summary>
public class UIChangeTests
{
    /// <summary>An image that counts how often the layout asks its preferred size and a ray cast tests it.</summary>
    private sealed class Probe : Image, IPointerEnterHandler, IPointerExitHandler
    {
        /// <summary>
        /// These only go up, so tests compare them with a value noted earlier, not with zero, where
        /// the first layout has already read the probe.
        /// </summary>
        public int Reads, Casts, Enters, Exits;
        public override Vector2 PreferredSize
        {
            // The fixed size makes the counter the only thing that varies between reads.
            get
            {
                Reads++;
                return new Vector2(50, 40);
            }
        }
        public override bool HitTest(Vector2 canvasPoint)
        {
            // Counts the test whether or not the point hits, so a miss also shows that a ray cast
            // ran.
            Casts++;
            return base.HitTest(canvasPoint);
        }
        public void OnPointerEnter(PointerEventData e) => Enters++;
        public void OnPointerExit(PointerEventData e) => Exits++;
    }

    /// <summary>
    /// Runs one action in its next Update. The slot is emptied before the call, so the action runs
    /// once and may itself set another for a later frame.
    /// </summary>
    private sealed class Changer : Component
    {
        public Action? Next;
        protected internal override void Update()
        {
            var act = Next;
            Next = null;
            act?.Invoke();
        }
    }

    /// <summary>
    /// Handles to the parts of the scene that tests change or measure; BuildRow fills them before
    /// returning.
    /// </summary>
    private sealed class Row
    {
        public HeadlessHost Host = null!;
        public Text Label = null!;
        public Probe Probe = null!;
        public HorizontalLayoutGroup Group = null!;
        public Changer Changer = null!;
    }

    /// <summary>A row (label, then probe) whose group sizes its children from their preferred widths; the pointer rests off it.</summary>
    private static Row BuildRow()
    {
        var r = new Row
        {
            Label = new Text { Value = "ab", FontSize = 30 },
            Probe = new Probe(),
            Group = new HorizontalLayoutGroup { ChildControlWidth = true, ChildControlHeight = true, Spacing = 10 },
            Changer = new Changer(),
        };
        var canvas = UITestScene.Canvas();
        // The row spans x 75 to 675 around y 667, so the pointer at (10, 10) stays off it and
        // causes no enter events.
        var row = UITestScene.Box("row", new Vector2(375, 667), new Vector2(600, 40), r.Group);
        row.Children.Add(new GameObject("label", ui: true) { Components = { r.Label } });
        row.Children.Add(new GameObject("probe", ui: true) { Components = { r.Probe } });
        canvas.Children.Add(row);
        r.Host = UITestScene.Run(null, canvas, new GameObject("changer") { Components = { r.Changer } });
        r.Host.Script.Position = new Vector2(10, 10);
        // Lets the first layout and ray cast finish, so that counts noted afterwards are a steady
        // baseline.
        r.Host.Step(3);
        return r;
    }

    private static Vector4 Bounds(Component c) => c.GameObject.RectTransform.WorldBounds;

    [Fact]
    public void A_label_changed_in_an_update_places_its_row_again_before_the_frame_ends()
    {
        var r = BuildRow();
        float before = Bounds(r.Label).Z - Bounds(r.Label).X;
        r.Changer.Next = () => r.Label.Value = "a much longer label";
        r.Host.Step();
        var label = Bounds(r.Label);
        // The margin of 50 rules out a width that merely shifted a little; the next check ties it
        // to the new text's preferred width.
        Assert.True(label.Z - label.X > before + 50, $"the label kept its width {label.Z - label.X}");
        Assert.Equal(r.Label.PreferredWidth, label.Z - label.X, 3);
        // The probe must follow in the same frame, one spacing of 10 after the label's new right
        // edge.
        Assert.Equal(label.Z + 10, Bounds(r.Probe).X, 3);
    }

    /// <summary>
    /// Each name must match a case in the switch below. A name without one would change nothing,
    /// and its run would fail on the read count.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "label text", "label font size", "probe preferred width", "label hidden", "label moved", "row spacing",
        "screen size", "child added", "sibling order",
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_change_the_layout_reads_lays_the_row_out_again_in_the_same_frame(string change)
    {
        var r = BuildRow();
        var labelAt = r.Label.GameObject.RectTransform.AnchoredPosition;
        int reads = r.Probe.Reads;
        r.Host.Step(3);
        Assert.Equal(reads, r.Probe.Reads);   // nothing changed: no layout asked the probe anything

        // The change happens in the update of the next frame, so the single Step below has to
        // contain both the change and the new layout.
        r.Changer.Next = () =>
        {
            switch (change)
            {
                case "label text": r.Label.Value = "abc"; break;
                case "label font size": r.Label.FontSize = 40; break;
                case "probe preferred width": r.Probe.GameObject.AddComponent(new LayoutElement { PreferredWidth = 90 }); break;
                case "label hidden": r.Label.GameObject.SetActive(false); break;
                case "label moved": r.Label.GameObject.RectTransform.AnchoredPosition += new Vector2(33, 0); break;
                case "row spacing": r.Group.Spacing = 20; break;
                case "screen size": r.Host.Recorder.ScreenSize = new Vector2(800, 1400); break;
                case "child added": r.Group.GameObject.Children.Add(new GameObject("more", ui: true) { Components = { new Text { Value = "x" } } }); break;
                case "sibling order": r.Probe.Transform.SetAsFirstSibling(); break;
            }
        };
        r.Host.Step();
        Assert.True(r.Probe.Reads > reads, "the layout did not run again");
        // The group owns the label's position, so the new layout undoes the shift of 33.
        if (change == "label moved") Assert.Equal(labelAt, r.Label.GameObject.RectTransform.AnchoredPosition);
        // The added element's width of 90 wins over the 50 the probe itself reports.
        if (change == "probe preferred width") Assert.Equal(90, Bounds(r.Probe).Z - Bounds(r.Probe).X, 3);
        if (change == "sibling order") Assert.True(Bounds(r.Probe).X < Bounds(r.Label).X);
    }

    [Fact]
    public void An_element_moved_under_a_still_pointer_is_entered_and_one_scaled_away_is_left()
    {
        var probe = new Probe();
        var changer = new Changer();
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(UITestScene.Box("probe", new Vector2(100, 100), new Vector2(80, 80), probe));
        var host = UITestScene.Run(null, canvas, new GameObject("changer") { Components = { changer } });
        // The probe covers 60 to 140 on both axes, so this point is outside it until it is moved
        // to (400, 400), where it reaches 440.
        host.Script.Position = new Vector2(430, 400);
        host.Step(2);
        int casts = probe.Casts;
        host.Step(3);
        Assert.Equal(casts, probe.Casts);   // the same pointer over the same UI: no new ray cast
        Assert.Equal(0, probe.Enters);

        changer.Next = () => probe.GameObject.RectTransform.AnchoredPosition = new Vector2(400, 400);
        // Two frames are needed: the first moves the probe after its dispatch has run, and the
        // second sees it under the pointer.
        host.Step(2);
        Assert.Equal(1, probe.Enters);

        // At a hundredth of its size the probe reaches only 0.4 from its centre, while the pointer
        // is 30 away.
        changer.Next = () => probe.Transform.LocalScale = new Vector3(0.01f, 0.01f, 1);
        host.Step();
        Assert.Equal(0, probe.Exits);   // the dispatch of this frame came before the update
        host.Step();
        Assert.Equal(1, probe.Exits);

        // One pixel is enough to call for a new cast, even though the pointer stays off the
        // shrunken probe.
        host.Script.Position = new Vector2(431, 400);
        casts = probe.Casts;
        host.Step();
        Assert.True(probe.Casts > casts, "a moved pointer was not cast again");
    }
}
