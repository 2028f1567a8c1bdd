/*
 * Drives toggles, sliders and scroll views with scripted pointer input and checks their values,
 * events and motion. Each helper builds one control on a canvas, runs it, and returns the host
 * together with the control and whatever records its changes. Tests then schedule presses, moves
 * and releases and step the host, since input takes effect only as frames run. Positions are in
 * canvas units, which equal screen pixels here, so expected values can be worked out from the
 * sizes set in the helpers.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

public class ControlTests
{
    private static (HeadlessHost Host, Toggle[] Toggles, List<string> Log) Toggles(int count, bool grouped, bool allowSwitchOff = false)
    {
        var log = new List<string>();
        var group = new ToggleGroup { AllowSwitchOff = allowSwitchOff };
        var canvas = UITestScene.Canvas();
        canvas.AddComponent(group);
        var toggles = new Toggle[count];
        for (int i = 0; i < count; i++)
        {
            // A copy per iteration is needed because the listener captures the variable; capturing
            // i would log the final count for every toggle.
            int k = i;
            var check = new Image();
            // Group is assigned before IsOn, and both before the listener is added, so the first
            // toggle of a group starts on without a log entry.
            var t = new Toggle { Graphic = check, Group = grouped ? group : null, IsOn = grouped && i == 0 };
            t.OnValueChanged.AddListener(v => log.Add($"{k}:{v}"));
            // The boxes are 100 wide with centres at x 100, 250 and 400, so a tap at one of these
            // points picks that toggle.
            var go = UITestScene.Box($"T{i}", new Vector2(100 + i * 150, 100), new Vector2(100, 100), new Image(), t);
            go.Children.Add(new GameObject("Check", ui: true) { Components = { check } });
            canvas.Children.Add(go);
            toggles[i] = t;
        }
        return (UITestScene.Run(null, canvas), toggles, log);
    }

    [Fact]
    public void Toggles_flip_on_click_and_can_be_set_without_firing()
    {
        var (host, t, log) = Toggles(1, grouped: false);
        host.Tap(100, 100);
        host.Step();
        Assert.True(t[0].IsOn);
        t[0].SetIsOnWithoutNotify(false);
        Assert.False(t[0].IsOn);
        // Turned back on silently, so the log still holds one entry and the next tap switches the
        // toggle off.
        t[0].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { "0:True" }, log);
        // Ten frames give the check mark's tint time to reach its end value before it is compared
        // exactly.
        host.Step(10);
        Assert.Equal(1f, t[0].Graphic!.TintColor.a);
        host.Tap(100, 100);
        host.Step(10);
        Assert.Equal(new[] { "0:True", "0:False" }, log);
        Assert.Equal(0f, t[0].Graphic!.TintColor.a);
    }

    [Fact]
    public void A_group_keeps_one_toggle_on_and_tells_both_changes()
    {
        var (host, t, log) = Toggles(3, grouped: true);
        // x 400 is the third toggle, 100 + 2 × 150. The toggle losing its place reports first,
        // then the one that was tapped.
        host.Tap(400, 100);
        host.Step();
        Assert.Equal(new[] { false, false, true }, t.Select(x => x.IsOn));
        Assert.Equal(new[] { "0:False", "2:True" }, log);
        // The one that is on cannot be switched off without switch-off allowed.
        host.Tap(400, 100);
        host.Step();
        Assert.True(t[2].IsOn);
        Assert.Equal(2, log.Count);
        // A silent change still enforces the group's rule: toggle 2 goes off, but neither toggle
        // reports it.
        t[1].SetIsOnWithoutNotify(true);
        Assert.Equal(new[] { false, true, false }, t.Select(x => x.IsOn));
        Assert.Equal(2, log.Count);
    }

    private static (HeadlessHost Host, Slider Slider, List<float> Values) SliderScene(bool wholeNumbers = false)
    {
        // A 400-wide slider at x 100..500, y 300; the handle slides in the slider's own area.
        var values = new List<float>();
        var area = new GameObject("Area", ui: true);
        area.RectTransform.Stretch();
        var handle = new GameObject("Handle", ui: true) { Components = { new Image() } };
        handle.RectTransform.SizeDelta = new Vector2(40, 40);
        area.Children.Add(handle);
        var fill = new GameObject("Fill", ui: true) { Components = { new Image() } };
        fill.RectTransform.Stretch();
        // The range 0 to 10 over 400 pixels makes one unit 40 pixels wide.
        var slider = new Slider { MaxValue = 10, WholeNumbers = wholeNumbers, HandleRect = handle.RectTransform, FillRect = fill.RectTransform };
        slider.OnValueChanged.AddListener(values.Add);
        var go = UITestScene.Box("Slider", new Vector2(300, 300), new Vector2(400, 40), new Image(), slider);
        go.Children.Add(fill);
        go.Children.Add(area);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(go);
        return (UITestScene.Run(null, canvas), slider, values);
    }

    [Fact]
    public void Dragging_a_slider_sets_its_value_from_the_pointer()
    {
        var (host, slider, values) = SliderScene();
        // The handle starts at x 100, so a press at 200 misses it and the value jumps to (200 -
        // 100) / 40 = 2.5. The move to 400 gives 300 / 40 = 7.5.
        UITestScene.PressRelease(host, new Vector2(200, 300), new Vector2(400, 310), framesBetween: 2);
        Assert.Equal(new[] { 2.5f, 7.5f }, values);
        Assert.Equal(7.5f, slider.Value);
        // The 40-wide handle is centred on x 400, and the fill runs from the slider's left edge to
        // that same point.
        Assert.Equal(new Vector4(380, 280, 420, 320), slider.HandleRect!.WorldBounds);
        Assert.Equal(new Vector4(100, 280, 400, 320), slider.FillRect!.WorldBounds);

        // Dragging beyond the end clamps to the maximum.
        UITestScene.PressRelease(host, new Vector2(420, 300), new Vector2(900, 300));
        Assert.Equal(10f, slider.Value);
    }

    [Fact]
    public void A_press_on_the_handle_keeps_its_offset_and_whole_numbers_round()
    {
        var (host, slider, values) = SliderScene(wholeNumbers: true);
        // Set without notifying so the list of values starts empty; the Step then moves the handle
        // to x 300 before it is pressed.
        slider.SetValueWithoutNotify(5);
        host.Step();
        // The handle is at 300; press 10 right of its centre and drag 41 further: 5 + 41/40 ≈ 6.
        UITestScene.PressRelease(host, new Vector2(310, 300), new Vector2(351, 300));
        Assert.Equal(new[] { 6f }, values);
        // Lowering the maximum below the current value clamps it at once and fires the event,
        // which adds the 4.
        slider.MaxValue = 4;
        Assert.Equal(4f, slider.Value);
        Assert.Equal(new[] { 6f, 4f }, values);
    }

    private static (HeadlessHost Host, ScrollRect Scroll, RectTransform Content) ScrollScene(MovementType movement = MovementType.Elastic)
    {
        // A 200 × 200 view at (100..300, 100..300) over a 200 × 1000 column anchored at the view's top.
        var content = new GameObject("Content", ui: true) { Components = { new Image() } };
        // Stretched across the view's width and hung from its top, the column rests at an anchored
        // y of 0. Scrolling down raises y, up to 1000 - 200 = 800 at the bottom.
        content.RectTransform.AnchorMin = new Vector2(0, 1);
        content.RectTransform.AnchorMax = new Vector2(1, 1);
        content.RectTransform.Pivot = new Vector2(0.5f, 1);
        content.RectTransform.SizeDelta = new Vector2(0, 1000);
        var scroll = new ScrollRect { Content = content.RectTransform, Horizontal = false, MovementType = movement };
        var view = UITestScene.Box("View", new Vector2(200, 200), new Vector2(200, 200), new Image(), new RectMask2D(), scroll);
        view.Children.Add(content);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(view);
        return (UITestScene.Run(null, canvas), scroll, content.RectTransform);
    }

    /// <summary>
    /// Presses, moves by one step per frame, then releases where the pointer stopped. Input is
    /// scheduled for FrameCount + 1 because that is the frame the following Step runs. The pointer
    /// travels step × frames in total, and spreading it over frames is what gives the scroll view a
    /// velocity to measure.
    /// </summary>
    private static void Drag(HeadlessHost host, Vector2 from, Vector2 step, int frames)
    {
        host.Script.PressOnFrame(host.Time.FrameCount + 1, from);
        host.Step();
        for (int i = 1; i <= frames; i++)
        {
            host.Script.Position = from + step * i;
            host.Step();
        }
        host.Script.ReleaseOnFrame(host.Time.FrameCount + 1);
        host.Step();
    }

    [Fact]
    public void A_flick_glides_on_and_the_glide_decays_to_rest()
    {
        var (host, scroll, content) = ScrollScene();
        // A normalized position of 1 means the top and 0 the bottom.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        Drag(host, new Vector2(200, 150), new Vector2(0, 10), 10);
        float afterDrag = content.AnchoredPosition.Y;
        // The drag starts once past the 10-pixel threshold, so the content follows the last 90 pixels.
        Assert.True(afterDrag >= 90, $"content moved {afterDrag}");
        float v0 = scroll.Velocity.Y;
        Assert.True(v0 > 100, $"velocity {v0}");
        host.Step(30);
        float v1 = scroll.Velocity.Y;
        // After 30 frames the glide must have lost at least half its speed yet still be moving.
        Assert.InRange(v1, 1, v0 * 0.5f);
        Assert.True(content.AnchoredPosition.Y > afterDrag);
        host.StepSeconds(6);
        // The speed has to end at exactly zero, not merely near it, so that the content's position
        // no longer changes over the ten frames below.
        Assert.Equal(0f, scroll.Velocity.Y);
        float rest = content.AnchoredPosition.Y;
        host.Step(10);
        Assert.Equal(rest, content.AnchoredPosition.Y);
    }

    [Fact]
    public void A_press_stops_the_glide()
    {
        var (host, scroll, _) = ScrollScene();
        Drag(host, new Vector2(200, 150), new Vector2(0, 10), 10);
        Assert.NotEqual(Vector2.Zero, scroll.Velocity);
        // Only a press is scheduled, with no move or release, so the stop comes from the press
        // itself.
        host.Script.PressOnFrame(host.Time.FrameCount + 1, new Vector2(200, 200));
        host.Step();
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void Pulling_past_the_top_springs_back_and_clamped_views_never_leave_their_range()
    {
        var (host, scroll, content) = ScrollScene();
        // Dragging down from the top pulls the content out of its range. The pointer travels 80,
        // and the content must follow by less than that.
        Drag(host, new Vector2(200, 250), new Vector2(0, -10), 8);
        Assert.True(content.AnchoredPosition.Y < 0, "pulled past the top");
        Assert.True(content.AnchoredPosition.Y > -80, "rubber band resists");
        host.StepSeconds(2);
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);

        var (host2, scroll2, content2) = ScrollScene(MovementType.Clamped);
        Drag(host2, new Vector2(200, 250), new Vector2(0, -10), 8);
        Assert.Equal(0f, content2.AnchoredPosition.Y);
        // The bottom of the range is the full travel of 800.
        scroll2.VerticalNormalizedPosition = 0;
        Assert.Equal(800f, content2.AnchoredPosition.Y, 3);
        // This sets the first, elastic view to halfway, which is 0.5 × 800 = 400.
        Assert.Equal(0.5f, scroll.VerticalNormalizedPosition = 0.5f);
        Assert.Equal(400f, content.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_inside_a_scroll_view_scrolls_and_does_not_click()
    {
        var (host, scroll, content) = ScrollScene();
        int clicks = 0;
        var button = new Button();
        button.OnClick.AddListener(() => clicks++);
        var go = new GameObject("Item", ui: true) { Components = { new Image(), button } };
        // The view's top edge is at y 300, so an offset of -100 centres the button on (200, 200),
        // the point the drag starts from.
        go.RectTransform.Anchor = new Vector2(0.5f, 1);
        go.RectTransform.AnchoredPosition = new Vector2(0, -100);
        content.GameObject.Children.Add(go);
        // The button joins a canvas that is already running, so a frame passes before it is
        // pressed.
        host.Step();
        Drag(host, new Vector2(200, 200), new Vector2(0, 10), 5);
        Assert.Equal(0, clicks);
        // The pointer moves 50 in all and the first 10 go to the drag threshold, which leaves room
        // above the limit of 20.
        Assert.True(content.AnchoredPosition.Y > 20);
        // Once the drag has gone to the scroll view, the button no longer counts as held.
        Assert.False(button.IsPointerDown);
        // Long enough for the glide to die out, so the check after the tap starts from a view at
        // rest.
        host.StepSeconds(6);
        host.Tap(200, 200);
        host.Step();
        Assert.True(scroll.Velocity == Vector2.Zero);
    }
}
