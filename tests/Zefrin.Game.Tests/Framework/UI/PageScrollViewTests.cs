/*
 * Drives a paged scroll view through scripted drags, button presses and direct jumps, then checks
 * where the content rests and which page events were raised. Build lays out the view, its content
 * and two buttons, and returns them in one record with a list that collects every page event. Drag
 * plays a press, moves and a release one frame at a time. Tests must step the host afterwards,
 * because settling on a page takes time.
 */
using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using static Zefrin.Game.Tests.Framework.UI.UITestHost;
using static Zefrin.Tests.Shared.UITestScene;

namespace Zefrin.Game.Tests.Framework.UI;

public class PageScrollViewTests
{
    /// <summary>
    /// Distance between page starts: a 280-wide cell plus 20 of spacing.
    /// </summary>
    private const float Page = 300f;

    private sealed record View(HeadlessHost Host, PageScrollView Pager, RectTransform Content, Button Next, Button Prev, List<int> Changes)
    {
        /// <summary>
        /// Grows more negative with later pages: page 1 rests at -300 and page 2 at -600.
        /// </summary>
        public float X => Content.AnchoredPosition.X;
    }

    /// <summary>A 300-wide view at (100..400, 100..300) over <paramref name="pages"/> pages of 280 + 20 spacing, with back / forward buttons.</summary>
    private static View Build(int pages)
    {
        var content = new GameObject("Content", ui: true) { Components = { new GridLayoutGroup { CellSize = new Vector2(280, 200), Spacing = new Vector2(20, 0) } } };
        content.RectTransform.Anchor = new Vector2(0f, 0.5f);
        content.RectTransform.Pivot = new Vector2(0f, 0.5f);
        // At least one page wide even with no pages, so the content never has zero width.
        content.RectTransform.SizeDelta = new Vector2(Math.Max(1, pages) * Page, 200);
        for (int i = 0; i < pages; i++) content.Children.Add(new GameObject("Page" + i, ui: true) { Components = { new Image() } });
        // Unrestricted movement lets a drag carry the content past its ends, so returning to a
        // real page is left to the pager.
        var scroll = new ScrollRect { Content = content.RectTransform, Vertical = false, MovementType = MovementType.Unrestricted };
        var next = new Button();
        var prev = new Button();
        var pager = new PageScrollView { nextButton = next, prevButton = prev };
        var view = Box("View", new Vector2(250, 200), new Vector2(300, 200), new Image(), scroll, pager);
        view.Children.Add(content);
        var changes = new List<int>();
        pager.OnPageChanged.AddListener(changes.Add);
        var host = Run(view, Box("Next", new Vector2(600, 600), new Vector2(100, 100), new Image(), next),
            Box("Prev", new Vector2(600, 800), new Vector2(100, 100), new Image(), prev));
        return new View(host, pager, content.RectTransform, next, prev, changes);
    }

    /// <summary>Presses at x, moves by each step (one frame each), releases, then lets a second of real time pass.</summary>
    private static void Drag(View v, float x, params float[] steps)
    {
        var host = v.Host;
        // Input is scheduled for the coming frame, so the Step right after it is the one that sees
        // the press.
        host.Script.PressOnFrame(host.Time.FrameCount + 1, new Vector2(x, 200));
        host.Step();
        foreach (var s in steps)
        {
            x += s;
            host.Script.Position = new Vector2(x, 200);
            host.Step();
        }
        // The release takes a single step; the slide to a page runs in the frames the caller steps
        // afterwards.
        host.Script.ReleaseOnFrame(host.Time.FrameCount + 1);
        host.Step();
    }

    [Fact]
    public void With_no_pages_nothing_throws_and_the_page_stays_zero()
    {
        var v = Build(0);
        v.Pager.ImmediateChangePage(3);
        v.Next.Press();
        v.Prev.Press();
        Drag(v, 300, -40, -40, -40);
        v.Host.StepSeconds(1);
        // Without pages even a negative index clamps to 0, the same value the two index fields
        // keep after the jump, presses and drag above.
        Assert.Equal(0, v.Pager.ClampPage(-2));
        Assert.Equal(0, v.Pager.prevPageIndex);
        Assert.Equal(0, v.Pager.prevPageIndexLate);
    }

    /// <summary>
    /// The long drags close with a -1 step so the finger is almost still on release and distance
    /// alone picks the page. The flick moves only 34 of 300, which by distance would be page 0, but
    /// it is still moving at 10 per frame when released.
    /// </summary>
    [Theory]
    [InlineData(new[] { -100f, -100f, -150f, -1f }, 1)]        // ends nearer page 1 (x = -351 → 1.17)
    [InlineData(new[] { -100f, -100f, -100f, -100f, -160f, -1f }, 2)] // x = -561 → 1.87
    [InlineData(new[] { -500f, -500f, -500f, -1f }, 2)]        // past the last page: the last page
    [InlineData(new[] { -12f, -12f, -10f }, 1)]                // a flick on page 0 turns one page
    [InlineData(new[] { -12f, -12f, -1f }, 0)]                 // too slow a finish for a flick: back to page 0
    public void A_drag_settles_on_the_nearest_page(float[] steps, int expected)
    {
        var v = Build(3);
        Drag(v, 380, steps);
        v.Host.StepSeconds(1.5);
        Assert.Equal(-Page * expected, v.X, 3);
        Assert.Equal(expected, v.Pager.prevPageIndexLate);
        Assert.Equal(new[] { expected }, v.Changes); // every settled slide tells its page, the same one too
    }

    [Fact]
    public void The_buttons_turn_one_page_in_duration_and_the_event_comes_once_at_the_end()
    {
        var v = Build(3);
        Assert.False(v.Prev.GameObject.ActiveSelf);
        v.Next.Press();
        // The index takes the new page as soon as the button is pressed, while the event waits for
        // the slide to end.
        Assert.Equal(1, v.Pager.prevPageIndex);
        v.Host.StepSeconds(0.15);
        Assert.Empty(v.Changes);
        // At 0.15 s the content is strictly between the two pages; by 0.25 s it has arrived.
        // Together the checks bracket the slide's duration.
        Assert.InRange(v.X, -Page + 1, -1);
        v.Host.StepSeconds(0.1);
        Assert.Equal(-Page, v.X, 3);
        Assert.Equal(new[] { 1 }, v.Changes);
        Assert.True(v.Prev.GameObject.ActiveSelf);

        v.Next.Press();
        v.Host.StepSeconds(0.5);
        Assert.False(v.Next.GameObject.ActiveSelf);
        v.Next.Press(); // already on the last page: nothing moves, nothing is raised
        v.Host.StepSeconds(0.5);
        Assert.Equal(new[] { 1, 2 }, v.Changes);
    }

    [Fact]
    public void ImmediateChangePage_places_the_content_at_once_without_an_event()
    {
        var v = Build(3);
        v.Pager.ImmediateChangePage(2);
        // Read without stepping a frame, so the jump itself must place the content at -600 and
        // update the buttons.
        Assert.Equal(-2 * Page, v.X);
        Assert.Equal(2, v.Pager.prevPageIndexLate);
        Assert.False(v.Next.GameObject.ActiveSelf);
        Assert.True(v.Prev.GameObject.ActiveSelf);
        // Gives a delayed event time to show up before the list is checked for being empty.
        v.Host.StepSeconds(0.5);
        Assert.Empty(v.Changes);
    }
}
