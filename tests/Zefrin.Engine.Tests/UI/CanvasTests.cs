/*
 * Checks canvas scaling, rectangle layout, draw order, clipping and sorting on small scenes run
 * without a window. Most tests build objects, hang them under a canvas from the shared scene
 * helper, run it, and then read either the world bounds or the draw commands of the last frame.
 * Later changes to the tree need another Step before they show in layout or drawing. Coordinates
 * start at the bottom left with y upwards, and runs given no screen size use a 750 × 1334 canvas
 * at scale 1.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

public class CanvasTests
{
    /// <summary>
    /// The width ratio and the height ratio are blended by multiplying powers, not by averaging.
    /// For 375 × 1334 against 750 × 1334 the ratios are 0.5 and 1, and a match of 0.5 gives √(0.5 ×
    /// 1) ≈ 0.7071, where a plain average would give 0.75. A match of 0 uses the width alone, so
    /// 1080 / 750 = 1.44 whatever the height.
    /// </summary>
    [Theory]
    [InlineData(750, 1334, 0f, 1f)]
    [InlineData(1500, 2668, 0f, 2f)]
    [InlineData(1080, 1920, 0f, 1.44f)]
    [InlineData(1080, 2400, 0f, 1.44f)]
    [InlineData(1080, 2400, 1f, 1.7991004f)]
    [InlineData(375, 1334, 0.5f, 0.70710677f)]
    [InlineData(1334, 750, 0f, 1.7786666f)]
    [InlineData(1334, 750, 1f, 0.5622189f)]
    public void Scaler_matches_width_or_height_geometrically(float w, float h, float match, float expected)
    {
        Assert.Equal(expected, CanvasScaler.ComputeScale(new Vector2(w, h), new Vector2(750, 1334), match), 4);
    }

    [Theory]
    [InlineData(1080, 1920, 0f)]
    [InlineData(1080, 2400, 0.8214286f)]
    [InlineData(600, 800, 1f)]
    public void Canvas_size_is_screen_over_scale_and_the_pass_says_so(float w, float h, float match)
    {
        var canvas = UITestScene.Canvas(match: match);
        var host = UITestScene.Run(new Vector2(w, h), canvas);
        var c = canvas.GetComponent<Canvas>()!;
        float scale = CanvasScaler.ComputeScale(new Vector2(w, h), new Vector2(750, 1334), match);
        Assert.Equal(scale, c.ScaleFactor, 5);
        // On a 1080 × 1920 screen with match 0 the scale is 1.44, so the canvas measures 750 ×
        // 1333.33 units.
        Assert.Equal(w / scale, c.Size.X, 3);
        Assert.Equal(h / scale, c.Size.Y, 3);
        var pass = host.LastDraw.GetPass(0);
        Assert.Equal(PassKind.Screen, pass.Kind);
        Assert.Equal(c.Size, pass.CanvasSize);
        Assert.Equal(scale, pass.CanvasScale, 5);
        // The canvas origin is its bottom-left corner: its centre lies at half its size.
        Assert.Equal(c.Size / 2, new Vector2(canvas.Transform.Position.X, canvas.Transform.Position.Y));
        // Screen points convert to canvas units by dividing by the same scale, so the middle of
        // the screen lands on the middle of the canvas.
        Assert.Equal(new Vector2(w, h) / 2 / scale, c.ScreenToCanvas(new Vector2(w, h) / 2));
    }

    /// <summary>
    /// The size delta is added to the span between the anchors. In the fourth row the anchors cover
    /// the whole 750 × 1334 canvas, so (-20, -40) leaves 730 × 1294 centred in it: x 10 to 740, y
    /// 20 to 1314. In the fifth row the anchors meet at the top edge, so 120 is the full height,
    /// and the top pivot with an offset of -10 gives y 1204 to 1324.
    /// </summary>
    [Theory]
    // anchorMin, anchorMax, pivot, sizeDelta, anchoredPosition → expected world bounds (min x, min y, max x, max y)
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 100f, 50f, 10f, 20f, 10f, 20f, 110f, 70f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 100f, 50f, 0f, 0f, 650f, 1284f, 750f, 1334f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 100f, 100f, 0f, 0f, 325f, 617f, 425f, 717f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, -20f, -40f, 0f, 0f, 10f, 20f, 740f, 1314f)]
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, 120f, 0f, -10f, 0f, 1204f, 750f, 1324f)]
    public void Anchors_pivot_and_size_place_the_rectangle(float aminX, float aminY, float amaxX, float amaxY, float px, float py,
        float sdx, float sdy, float apx, float apy, float x0, float y0, float x1, float y1)
    {
        var box = new GameObject("Box", ui: true);
        var rt = box.RectTransform;
        rt.AnchorMin = new Vector2(aminX, aminY);
        rt.AnchorMax = new Vector2(amaxX, amaxY);
        rt.Pivot = new Vector2(px, py);
        rt.SizeDelta = new Vector2(sdx, sdy);
        rt.AnchoredPosition = new Vector2(apx, apy);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(box);
        UITestScene.Run(null, canvas);
        var b = rt.WorldBounds;
        Assert.Equal(new Vector4(x0, y0, x1, y1), b);
    }

    [Fact]
    public void A_child_keeps_its_distance_from_its_anchors_when_the_parent_resizes_and_after_moving_by_local_position()
    {
        var parent = UITestScene.Box("Parent", new Vector2(200, 200), new Vector2(200, 100));
        var child = new GameObject("Child", ui: true);
        // The parent spans x 100 to 300 and y 150 to 250, so its top-right corner is (300, 250).
        // An offset of -5 on both axes puts the child's own top-right corner at (295, 245).
        child.RectTransform.Anchor = new Vector2(1, 1);
        child.RectTransform.Pivot = new Vector2(1, 1);
        child.RectTransform.SizeDelta = new Vector2(20, 20);
        child.RectTransform.AnchoredPosition = new Vector2(-5, -5);
        parent.Children.Add(child);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(parent);
        var host = UITestScene.Run(null, canvas);

        Assert.Equal(new Vector4(275, 225, 295, 245), child.RectTransform.WorldBounds);
        // Moving by local position is written back to the anchored position at once, with no Step
        // between, so layout will not undo the move.
        child.Transform.LocalPosition += new Vector3(-10, 0, 0);
        Assert.Equal(new Vector2(-15, -5), child.RectTransform.AnchoredPosition);
        // The parent widens about its centre to x 50 to 350, so the child's right edge becomes 350
        // - 15 = 335.
        parent.RectTransform.SizeDelta = new Vector2(300, 100);
        host.Step();
        Assert.Equal(new Vector4(315, 225, 335, 245), child.RectTransform.WorldBounds);
    }

    [Fact]
    public void Drawing_walks_siblings_in_order_skips_inactive_and_multiplies_group_alpha()
    {
        var a = UITestScene.Box("A", new Vector2(100, 100), new Vector2(50, 50), new Image());
        // The group's alpha applies to its own object and to its children: B draws at 0.5, and B1
        // at 0.5 × 0.5 = 0.25.
        var b = UITestScene.Box("B", new Vector2(100, 100), new Vector2(50, 50), new Image(), new CanvasGroup { Alpha = 0.5f });
        var b1 = UITestScene.Box("B1", new Vector2(10, 10), new Vector2(5, 5), new Image { Color = new Core.Color(1, 0, 0, 0.5f) });
        b.Children.Add(b1);
        var hidden = UITestScene.Box("Hidden", new Vector2(0, 0), new Vector2(5, 5), new Image());
        hidden.SetActive(false);
        var transparent = UITestScene.Box("Clear", new Vector2(0, 0), new Vector2(5, 5), new Image { Color = Core.Color.Clear });
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(a);
        canvas.Children.Add(b);
        canvas.Children.Add(hidden);
        canvas.Children.Add(transparent);
        var host = UITestScene.Run(null, canvas);

        var cmds = host.LastDraw.GetPass(0).Commands;
        // Only A, B and B1 produce commands; the inactive box and the one with zero alpha add
        // none.
        Assert.Equal(3, cmds.Count);
        Assert.Equal(1f, cmds[0].Color.a);
        Assert.Equal(0.5f, cmds[1].Color.a);
        Assert.Equal(0.25f, cmds[2].Color.a);
        Assert.All(cmds, c => Assert.Equal(DrawKind.Rect, c.Kind));

        // Sibling order is draw order, so once B is first its 0.5 alpha heads the list.
        b.Transform.SetAsFirstSibling();
        host.Step();
        Assert.Equal(0.5f, host.LastDraw.GetPass(0).Commands[0].Color.a);
    }

    [Fact]
    public void Rect_masks_clip_their_subtree_and_nest_by_intersection()
    {
        var outer = UITestScene.Box("Outer", new Vector2(100, 100), new Vector2(100, 100), new Image(), new RectMask2D());
        var inner = new GameObject("Inner", ui: true) { Components = { new Image(), new RectMask2D() } };
        // Anchored to the outer box's top-right corner at (150, 150), the inner box spans 100 to
        // 200 on both axes and sticks out of the outer box, which spans 50 to 150.
        inner.RectTransform.Anchor = new Vector2(1, 1);
        inner.RectTransform.SizeDelta = new Vector2(100, 100);
        var pic = new GameObject("Pic", ui: true) { Components = { new Image() } };
        inner.Children.Add(pic);
        outer.Children.Add(inner);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(outer);
        var host = UITestScene.Run(null, canvas);

        var cmds = host.LastDraw.GetPass(0).Commands;
        // A mask does not clip the image on its own object, so the outer image has no clip,
        // written as a zero vector. The inner image is clipped by the outer mask only, and the
        // picture by the overlap of both, 100 to 150.
        Assert.Equal(Vector4.Zero, cmds[0].Clip);
        Assert.Equal(new Vector4(50, 50, 150, 150), cmds[1].Clip);
        Assert.Equal(new Vector4(100, 100, 150, 150), cmds[2].Clip);

        // A mask clips ray casts too: the picture's part outside the outer mask is not hit.
        var hits = new List<RaycastResult>();
        // This point lies within the inner box but outside the outer mask, so it hits nothing. The
        // next one lies in the overlap and hits all three, front-most first.
        host.UI.RaycastAll(new Vector2(175, 175), hits);
        Assert.Empty(hits);
        host.UI.RaycastAll(new Vector2(125, 125), hits);
        Assert.Equal(new[] { "Pic", "Inner", "Outer" }, hits.Select(h => h.GameObject.Name));
    }

    [Fact]
    public void Canvases_draw_by_sort_order_in_their_own_passes()
    {
        // The canvas with the higher order is passed first, so the result cannot come from the
        // order of adding.
        var top = UITestScene.Canvas("Top", sortOrder: 5);
        var bottom = UITestScene.Canvas("Bottom", sortOrder: -1);
        var host = UITestScene.Run(null, top, bottom);
        Assert.Equal("Bottom", host.LastDraw.GetPass(0).Source);
        Assert.Equal("Top", host.LastDraw.GetPass(1).Source);
    }
}
