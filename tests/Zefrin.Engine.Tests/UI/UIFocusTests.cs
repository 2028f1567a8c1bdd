/*
 * Runs a small headless scene of buttons with scripted gamepad input, and checks where the focus
 * lands and which button a submit presses. Build lays out the canvases, wires each button to a
 * shared click log and starts the host. The tests then move with Navigate and Submit, which each
 * queue one input and step the host, and read back the focused name, the button scales and the
 * log.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Input;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

/// <summary>The gamepad's focus among the buttons that can be pressed now, and its submit key.</summary>
public class UIFocusTests
{
    /// <summary>
    /// Build sets Host last, so Navigate, Submit and Focused can be used only once Build has
    /// returned.
    /// </summary>
    private sealed class Scene
    {
        public HeadlessHost Host { get; set; } = null!;
        public List<string> ClickLog { get; } = new();
        public Dictionary<string, Button> Buttons { get; } = new();
        public GameObject? Dialog { get; set; }

        public void Navigate(NavigateDirection d)
        {
            // Input is scripted by frame number, so it must be queued for the coming frame before
            // the step that plays it: at frame 5 it is queued for frame 6.
            Host.Script.NavigateOnFrame(Host.Time.FrameCount + 1, d);
            Host.Step();
        }

        public void Submit()
        {
            Host.Script.SubmitOnFrame(Host.Time.FrameCount + 1);
            Host.Step();
        }

        /// <summary>
        /// Null while nothing has the focus.
        /// </summary>
        public string? Focused => Host.UI.Focus.Focused?.GameObject.Name;
    }

    /// <summary>A screen with a row of three buttons, and optionally a dialog above it (a backdrop and two buttons side by side).</summary>
    private static Scene Build(bool dialog)
    {
        var scene = new Scene();
        var clicks = scene.ClickLog;
        GameObject Make(string name, Vector2 at, bool interactable = true)
        {
            var b = new Button { Interactable = interactable };
            // Each button logs its own name, the switched-off one included, so a press that lands
            // on the wrong button shows up in the exact comparisons of the log.
            b.OnClick.AddListener(() => clicks.Add(name));
            var go = UITestScene.Box(name, at, new Vector2(160, 90), new Image(), b);
            scene.Buttons[name] = b;
            return go;
        }
        var screen = UITestScene.Canvas("Screen", sortOrder: 0);
        // Larger y is higher: A, B and Off share the row at 1100, and C at 300 lies straight below
        // B with the same x of 375.
        screen.Children.Add(Make("A", new Vector2(150, 1100)));
        screen.Children.Add(Make("B", new Vector2(375, 1100)));
        screen.Children.Add(Make("Off", new Vector2(600, 1100), interactable: false));
        screen.Children.Add(Make("C", new Vector2(375, 300)));
        var roots = new List<GameObject> { screen, new GameObject("EventSystem") { Components = { new EventSystem() } } };
        if (dialog)
        {
            var top = UITestScene.Canvas("Dialog", sortOrder: 10);
            // The backdrop is stretched over the dialog's canvas, whose sort order of 10 puts it
            // above the screen's 0, so it covers the screen's buttons.
            var backdrop = new GameObject("Backdrop", ui: true) { Components = { new Image { Color = new Color(0, 0, 0, 0.5f) } } };
            backdrop.RectTransform.Stretch();
            top.Children.Add(backdrop);
            top.Children.Add(Make("Yes", new Vector2(250, 600)));
            top.Children.Add(Make("No", new Vector2(500, 600)));
            roots.Add(top);
            scene.Dialog = top;
        }
        scene.Host = UITestScene.Run(null, roots.ToArray());
        return scene;
    }

    [Fact]
    public void The_d_pad_walks_the_buttons_that_respond_in_reading_order_and_by_direction()
    {
        var s = Build(dialog: false);
        Assert.Null(s.Focused);
        s.Navigate(NavigateDirection.Down);
        Assert.Equal("A", s.Focused); // nothing focused yet: the first control in reading order
        Assert.Equal(UIFocus.FocusScale, s.Buttons["A"].Transform.LocalScale.X, 3);
        s.Navigate(NavigateDirection.Right);
        Assert.Equal("B", s.Focused);
        Assert.Equal(1f, s.Buttons["A"].Transform.LocalScale.X, 3); // back to its size
        s.Navigate(NavigateDirection.Right);
        Assert.Equal("B", s.Focused); // the switched-off button is skipped; nothing further right
        s.Navigate(NavigateDirection.Down);
        Assert.Equal("C", s.Focused);
        s.Submit();
        Assert.Equal(new[] { "C" }, s.ClickLog);
    }

    [Fact]
    public void A_dialog_keeps_the_focus_to_itself_and_submit_presses_the_focused_button()
    {
        var s = Build(dialog: true);
        s.Navigate(NavigateDirection.Up);
        Assert.Equal("Yes", s.Focused);
        // A and B lie higher, at 1100 against 600, so Up would have somewhere to go if the
        // screen's buttons still counted.
        s.Navigate(NavigateDirection.Up);
        Assert.Equal("Yes", s.Focused); // the screen below the backdrop cannot be reached
        s.Navigate(NavigateDirection.Right);
        Assert.Equal("No", s.Focused);
        s.Submit();
        Assert.Equal(new[] { "No" }, s.ClickLog);
    }

    [Fact]
    public void Submit_without_a_focus_taps_the_middle_of_the_screen_and_a_real_press_clears_the_focus()
    {
        var s = Build(dialog: false);
        var taps = new List<Vector2>();
        // Samples the pointer at the end of every frame in which it is down, so a press held for
        // two frames would add two entries and fail the comparison with a single tap.
        s.Host.EndOfFrame += () => { if (s.Host.Input.PointerDown) taps.Add(s.Host.Input.PointerPosition); };
        s.Submit();
        Assert.Equal(new[] { s.Host.Input.ScreenSize * 0.5f }, taps);
        Assert.Empty(s.ClickLog);

        s.Navigate(NavigateDirection.Down);
        Assert.Equal("A", s.Focused);
        // The tap hits B while A has the focus, so the log must hold B alone: the press goes to
        // what is under the pointer.
        s.Host.Tap(375, 1100);
        s.Host.Step();
        Assert.Null(s.Focused);
        Assert.Equal(1f, s.Buttons["A"].Transform.LocalScale.X, 3);
        Assert.Equal(new[] { "B" }, s.ClickLog);
    }
}
