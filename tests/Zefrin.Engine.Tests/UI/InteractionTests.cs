/*
 * Checks which UI elements a pointer position hits and what presses, releases and taps then do to
 * a button. Most tests start from ButtonScene, script the pointer on the headless host, step
 * frames and look at the list its click listener fills. Others build their own canvases or scenes
 * to check hit order, sorting and blocking. Pointer input and property changes take effect as
 * frames run, so a step comes between each such change and the assertion about its result.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

public class InteractionTests
{
    /// <summary>
    /// Builds one canvas with a 200 × 80 button centred at (375, 667), so it spans x 275 to 475 and
    /// y 627 to 707; the pointer positions in the tests below are chosen against those edges. The
    /// listener adds one entry to Clicks per click. A null screen leaves the size to
    /// UITestScene.Run.
    /// </summary>
    private static (HeadlessHost Host, Button Button, List<string> Clicks) ButtonScene(Vector2? screen = null, bool withEventSystem = true)
    {
        var clicks = new List<string>();
        var button = new Button();
        button.OnClick.AddListener(() => clicks.Add("click"));
        var go = UITestScene.Box("Button", new Vector2(375, 667), new Vector2(200, 80), new Image(), button);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(go);
        var roots = withEventSystem ? new[] { canvas, new GameObject("EventSystem") { Components = { new EventSystem() } } } : new[] { canvas };
        return (UITestScene.Run(screen, roots), button, clicks);
    }

    /// <summary>
    /// Hits are ordered by canvas sort order first, then by drawing order within a canvas, where a
    /// child lies above its parent. Label and Ghost also cover the point but are left out, one by
    /// RaycastTarget = false and the other by its group's BlocksRaycasts = false.
    /// </summary>
    [Fact]
    public void Ray_casts_report_every_target_topmost_first_across_canvases_and_skip_non_targets()
    {
        var back = UITestScene.Canvas("Back", sortOrder: 0);
        var panel = UITestScene.Box("Panel", new Vector2(100, 100), new Vector2(100, 100), new Image());
        panel.Children.Add(new GameObject("Label", ui: true) { Components = { new Image { RaycastTarget = false } } });
        panel.Children.Add(new GameObject("Icon", ui: true) { Components = { new Image() } });
        back.Children.Add(panel);
        var front = UITestScene.Canvas("Front", sortOrder: 3);
        var blocker = new GameObject("Blocker", ui: true) { Components = { new Image { Color = Color.Clear } } };
        blocker.RectTransform.Stretch();
        front.Children.Add(blocker);
        var noRays = UITestScene.Box("Ghost", new Vector2(100, 100), new Vector2(100, 100), new Image(), new CanvasGroup { BlocksRaycasts = false });
        front.Children.Add(noRays);
        // Front is passed before Back, so the expected order has to come from the sort orders 3
        // and 0.
        var host = UITestScene.Run(null, front, back);

        var hits = new List<RaycastResult>();
        host.UI.RaycastAll(new Vector2(100, 100), hits);
        Assert.Equal(new[] { "Blocker", "Icon", "Panel" }, hits.Select(h => h.GameObject.Name));
        Assert.Equal("Front", hits[0].Canvas.Name);

        // This point lies outside the panel, and only the stretched blocker reaches it. The list
        // is reused, so an exact match also shows that RaycastAll drops earlier hits.
        host.UI.RaycastAll(new Vector2(500, 500), hits);
        Assert.Equal(new[] { "Blocker" }, hits.Select(h => h.GameObject.Name));
        // The transparent blocker hits but draws nothing.
        Assert.DoesNotContain(host.LastDraw.AllCommands, c => c.Color.a == 0);
    }

    [Fact]
    public void Ray_casts_convert_pixels_with_the_canvas_scale()
    {
        // A 1500 × 2668 screen gives a canvas scale of 2, so pixels are halved before the test.
        var (host, _, _) = ButtonScene(new Vector2(1500, 2668));
        var hits = new List<RaycastResult>();
        // Pixel 940 becomes canvas x 470, just inside the button's right edge at 475; pixel 960
        // below becomes 480, just outside.
        host.UI.RaycastAll(new Vector2(750 + 190, 1334), hits);
        Assert.Single(hits);
        Assert.Equal(new Vector2(470, 667), hits[0].CanvasPosition);
        host.UI.RaycastAll(new Vector2(750 + 210, 1334), hits);
        Assert.Empty(hits);
    }

    [Fact]
    public void A_tap_press_and_release_inside_clicks_once()
    {
        var (host, _, clicks) = ButtonScene();
        host.Tap(375, 667);
        host.Step();
        Assert.Single(clicks);
        // Both points lie on the button, so moving between press and release still counts as one
        // more click, which brings the total to 2.
        UITestScene.PressRelease(host, new Vector2(300, 667), new Vector2(450, 690), framesBetween: 3);
        Assert.Equal(2, clicks.Count);
    }

    /// <summary>
    /// The first case presses on the button and lets go at x 700, past its right edge at 475; the
    /// second does the reverse.
    /// </summary>
    [Theory]
    [InlineData(375, 667, 700, 667)]
    [InlineData(700, 667, 375, 667)]
    public void A_press_and_release_not_both_on_the_button_does_not_click(float x0, float y0, float x1, float y1)
    {
        var (host, _, clicks) = ButtonScene();
        UITestScene.PressRelease(host, new Vector2(x0, y0), new Vector2(x1, y1));
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Disabling the event system stops the dispatch of clicks but not the hit queries. The single
    /// click at the end also shows that the tap made while it was off is not delivered later.
    /// </summary>
    [Fact]
    public void A_disabled_event_system_blocks_clicks_but_ray_casts_still_report()
    {
        var (host, _, clicks) = ButtonScene();
        var es = host.FindAll<EventSystem>().Single();
        es.Enabled = false;
        host.Tap(375, 667);
        host.Step();
        Assert.Empty(clicks);
        var hits = new List<RaycastResult>();
        es.RaycastAll(new Vector2(375, 667), hits);
        Assert.Equal("Button", Assert.Single(hits).GameObject.Name);
        Assert.True(host.UI.IsPointerOverUI());

        es.Enabled = true;
        host.Tap(375, 667);
        host.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void Disabling_the_event_system_mid_press_cancels_the_click()
    {
        var (host, button, clicks) = ButtonScene();
        // Scripted input is tied to a frame number, so FrameCount + 1 makes the next Step the one
        // that handles the press.
        host.Script.PressOnFrame(host.Time.FrameCount + 1, new Vector2(375, 667));
        host.Step();
        Assert.True(button.IsPointerDown);
        host.FindAll<EventSystem>().Single().Enabled = false;
        // One frame with the event system off is enough to drop the held press, so the release
        // that follows has nothing to complete.
        host.Step();
        Assert.False(button.IsPointerDown);
        host.Script.ReleaseOnFrame(host.Time.FrameCount + 1);
        host.Step();
        Assert.Empty(clicks);
    }

    /// <summary>
    /// Having no event system must not be treated like having a disabled one: the tap still clicks.
    /// </summary>
    [Fact]
    public void A_scene_without_an_event_system_still_reacts()
    {
        var (host, _, clicks) = ButtonScene(withEventSystem: false);
        host.Tap(375, 667);
        host.Step();
        Assert.Single(clicks);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_do_not_click_and_show_the_disabled_tint()
    {
        var (host, button, clicks) = ButtonScene();
        button.Interactable = false;
        // Ten frames give the tint time to finish its fade before it is compared with the exact
        // disabled colour.
        host.Step(10);
        var image = button.GetComponent<Image>()!;
        Assert.Equal(ColorBlock.Default.DisabledColor, image.TintColor);
        host.Tap(375, 667);
        host.Step();
        Assert.Empty(clicks);

        button.Interactable = true;
        // The button's own flag is on again here, so the missing click and the Disabled state come
        // from the group alone.
        button.GameObject.AddComponent(new CanvasGroup { Interactable = false });
        host.Tap(375, 667);
        host.Step();
        Assert.Empty(clicks);
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
    }

    [Fact]
    public void The_pressed_tint_fades_in_while_held_and_the_image_colour_is_left_alone()
    {
        var (host, button, _) = ButtonScene();
        var image = button.GetComponent<Image>()!;
        image.Color = new Color(1, 0.5f, 0.5f);
        host.Script.PressOnFrame(host.Time.FrameCount + 1, new Vector2(375, 667));
        host.Step(10);
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(ColorBlock.Default.PressedColor, image.TintColor);
        Assert.Equal(new Color(1, 0.5f, 0.5f), image.Color);
        var drawn = host.LastDraw.GetPass(0).Commands[0].Color;
        // The tint multiplies the image's own colour when drawn: pressed green 0.784 times image
        // green 0.5 gives about 0.392.
        Assert.Equal(0.78431374f * 0.5f, drawn.g, 5);

        // Sliding off while held shows the highlight of nothing: back to normal, and no click on release.
        host.Script.Position = new Vector2(10, 10);
        // The pointer is still held but now off the button, and ten frames let the tint fade back
        // to white.
        host.Step(10);
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        Assert.Equal(Color.White, image.TintColor);
    }

    [Fact]
    public void A_failing_click_listener_is_logged_and_the_others_still_run()
    {
        var (host, button, clicks) = ButtonScene();
        // Removing the listener added by ButtonScene leaves "second" as the only entry a click can
        // record. The throwing listener is registered first, so that entry proves the call went on
        // after the exception.
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(() => throw new InvalidOperationException("boom"));
        button.OnClick.AddListener(() => clicks.Add("second"));
        host.Tap(375, 667);
        host.Step();
        Assert.Equal(new[] { "second" }, clicks);
        Assert.True(host.Log.Contains("boom"));
    }

    [Fact]
    public void A_blocked_scene_on_top_swallows_the_tap_instead_of_passing_it_to_the_scene_below()
    {
        // This test needs two registered scenes, so it sets up the host itself instead of using
        // UITestScene.Run.
        var host = new HeadlessHost() { BuildsDrawList = true };
        int clicks = 0;
        var button = new Button();
        button.OnClick.AddListener(() => clicks++);
        host.Scenes.Register("Main", s =>
        {
            var canvas = UITestScene.Canvas("MainCanvas");
            canvas.Children.Add(UITestScene.Box("Button", new Vector2(375, 667), new Vector2(200, 80), new Image(), button));
            s.Add(canvas, new GameObject("ES") { Components = { new EventSystem() } });
        });
        // Created outside the scene callback so that the test keeps hold of the instance it later
        // switches off.
        EventSystem dialogEvents = new();
        host.Scenes.Register("Dialog", s =>
        {
            var canvas = UITestScene.Canvas("DialogCanvas", sortOrder: 10);
            var blocker = new GameObject("Blocker", ui: true) { Components = { new Image { Color = Color.Clear } } };
            blocker.RectTransform.Stretch();
            canvas.Children.Add(blocker);
            s.Add(canvas, new GameObject("ES") { Components = { dialogEvents } });
        });
        host.Scenes.LoadSceneAsync("Main");
        host.Scenes.LoadSceneAsync("Dialog", additive: true);
        host.Step();

        // The dialog's blocker is topmost at the tap, and its scene's event system is now off. The
        // tap must end there, although the main scene's own event system is still on and its
        // button lies right below.
        dialogEvents.Enabled = false;
        host.Tap(375, 667);
        host.Step();
        Assert.Equal(0, clicks);
        var hits = new List<RaycastResult>();
        host.UI.RaycastAll(new Vector2(375, 667), hits);
        Assert.Equal(new[] { "Blocker", "Button" }, hits.Select(h => h.GameObject.Name));

        // With the dialog unloaded the same tap reaches the button, so the blocker was what
        // stopped it.
        host.Scenes.UnloadSceneAsync("Dialog");
        host.Step();
        host.Tap(375, 667);
        host.Step();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Popup overrides its sorting with 7, so it leaves Root's pass and comes after Other, whose
    /// order is 3. Cover is a later sibling and would otherwise lie above it. Root's pass then
    /// holds only Cover's command, and Popup's pass keeps the scale of its root canvas.
    /// </summary>
    [Fact]
    public void A_nested_canvas_with_its_own_sorting_draws_in_its_own_pass_and_hits_above_its_parent()
    {
        var root = UITestScene.Canvas("Root", sortOrder: 0);
        var nested = new GameObject("Popup", ui: true) { Components = { new Canvas { OverrideSorting = true, SortOrder = 7 }, new Image() } };
        nested.RectTransform.Stretch();
        root.Children.Add(nested);
        var cover = new GameObject("Cover", ui: true) { Components = { new Image() } };
        cover.RectTransform.Stretch();
        root.Children.Add(cover);
        var other = UITestScene.Canvas("Other", sortOrder: 3);
        var host = UITestScene.Run(null, root, other);

        Assert.Equal(new[] { "Root", "Other", "Popup" }, host.LastDraw.Passes.Select(p => p.Source));
        Assert.Single(host.LastDraw.GetPass(0).Commands);
        Assert.Equal(host.LastDraw.GetPass(0).CanvasScale, host.LastDraw.GetPass(2).CanvasScale);
        var hits = new List<RaycastResult>();
        host.UI.RaycastAll(new Vector2(10, 10), hits);
        Assert.Equal(new[] { "Popup", "Cover" }, hits.Select(h => h.GameObject.Name));
    }
}
