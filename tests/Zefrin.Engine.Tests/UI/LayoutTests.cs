/*
 * Checks where layout groups, layout elements and size fitters place and size their children. Each
 * test builds a panel or column on a canvas, runs the scene so that layout happens, and compares
 * canvas rectangles worked out by hand. Arrange does this for a fixed 300 × 400 panel; tests that
 * need extra components or a second layout build their own tree. The canvas y axis points up, so
 * items stacked downwards have falling y values.
 */
using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// The size given here holds only along axes the group does not control; a controlling group or
    /// a grid replaces it.
    /// </summary>
    private static GameObject Item(string name, float w, float h)
    {
        var go = new GameObject(name, ui: true) { Components = { new Image() } };
        go.RectTransform.SizeDelta = new Vector2(w, h);
        return go;
    }

    /// <summary>A 300 × 400 group whose top-left corner is at canvas (100, 500), with three items.</summary>
    private static GameObject[] Arrange(Component group, params (float W, float H)[] sizes)
    {
        // Centred at (250, 300), the panel spans x 100 to 400 and y 100 to 500.
        var panel = UITestScene.Box("Panel", new Vector2(250, 300), new Vector2(300, 400), group);
        var items = sizes.Select((s, i) => Item($"I{i}", s.W, s.H)).ToArray();
        foreach (var it in items) panel.Children.Add(it);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(panel);
        UITestScene.Run(null, canvas);
        return items;
    }

    /// <summary>
    /// The four values are left, bottom, right and top.
    /// </summary>
    private static Vector4 B(GameObject go) => go.RectTransform.WorldBounds;

    [Fact]
    public void A_vertical_group_stacks_from_the_top_with_padding_spacing_and_alignment()
    {
        var items = Arrange(new VerticalLayoutGroup { Padding = new Padding(10, 10, 20, 0), Spacing = 5, ChildAlignment = TextAnchor.UpperCenter },
            (100, 50), (200, 30), (50, 50));
        // The top padding of 20 puts the first top edge at 480, and equal side paddings keep the
        // centre at x 250. Each next top is the last bottom less 5: 430 − 5 = 425, then 395 − 5 =
        // 390.
        Assert.Equal(new Vector4(200, 430, 300, 480), B(items[0]));
        Assert.Equal(new Vector4(150, 395, 350, 425), B(items[1]));
        Assert.Equal(new Vector4(225, 340, 275, 390), B(items[2]));
    }

    [Fact]
    public void A_horizontal_group_controlling_and_expanding_shares_the_spare_width()
    {
        var group = new HorizontalLayoutGroup
        {
            Spacing = 10, ChildControlWidth = true, ChildControlHeight = true, ChildForceExpandWidth = true, ChildForceExpandHeight = true,
        };
        var items = Arrange(group, (40, 40), (40, 40));
        // No preferred sizes: each takes half of 300 − 10, and the full height.
        Assert.Equal(new Vector4(100, 100, 245, 500), B(items[0]));
        // The second starts after the gap, at 245 + 10, and ends at the panel's right edge.
        Assert.Equal(new Vector4(255, 100, 400, 500), B(items[1]));
    }

    /// <summary>
    /// Only height is controlled, so the items take heights 70 and 30 from their elements but keep
    /// their width of 10. Skip stands between A and B in child order, yet B begins right where A
    /// ends, at y 430.
    /// </summary>
    [Fact]
    public void Layout_elements_give_preferred_sizes_and_can_opt_out()
    {
        var group = new VerticalLayoutGroup { ChildControlHeight = true };
        var panel = UITestScene.Box("Panel", new Vector2(250, 300), new Vector2(300, 400), group);
        var a = Item("A", 10, 10);
        a.AddComponent(new LayoutElement { PreferredHeight = 70 });
        var skip = Item("Skip", 10, 10);
        skip.AddComponent(new LayoutElement { IgnoreLayout = true });
        var b = Item("B", 10, 10);
        b.AddComponent(new LayoutElement { PreferredHeight = 30 });
        panel.Children.Add(a);
        panel.Children.Add(skip);
        panel.Children.Add(b);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(panel);
        UITestScene.Run(null, canvas);
        Assert.Equal(new Vector4(100, 430, 110, 500), B(a));
        Assert.Equal(new Vector4(100, 400, 110, 430), B(b));
        // The ignored item keeps its own placement, centred in the panel at (250, 300).
        Assert.Equal(new Vector4(245, 295, 255, 305), B(skip));
    }

    /// <summary>
    /// The start corner is that of the block of cells, not of the panel. The 2 × 2 block is 210
    /// wide and high and stays at the panel's upper left, so with LowerRight the first cell has its
    /// lower-left point at (210, 290).
    /// </summary>
    [Theory]
    [InlineData(GridCorner.UpperLeft, GridAxis.Horizontal, 100f, 400f, 210f, 400f, 100f, 290f)]
    [InlineData(GridCorner.UpperLeft, GridAxis.Vertical, 100f, 400f, 100f, 290f, 210f, 400f)]
    [InlineData(GridCorner.LowerRight, GridAxis.Horizontal, 210f, 290f, 100f, 290f, 210f, 400f)]
    public void A_grid_fills_cells_from_its_start_corner_along_its_start_axis(GridCorner corner, GridAxis axis,
        float x0, float y0, float x1, float y1, float x2, float y2)
    {
        var grid = new GridLayoutGroup { CellSize = new Vector2(100, 100), Spacing = new Vector2(10, 10), StartCorner = corner, StartAxis = axis };
        // The panel's height has room for three rows (3 × 100 + 2 × 10 = 320), so the row count is
        // held at 2 to send the third item to a second column.
        if (axis == GridAxis.Vertical) { grid.Constraint = GridConstraint.FixedRowCount; grid.ConstraintCount = 2; }
        var items = Arrange(grid, (1, 1), (1, 1), (1, 1));
        // Two columns fit in 300 (2 × 100 + 10); three items make two rows.
        Assert.Equal(new Vector2(x0, y0), new Vector2(B(items[0]).X, B(items[0]).Y));
        Assert.Equal(new Vector2(x1, y1), new Vector2(B(items[1]).X, B(items[1]).Y));
        Assert.Equal(new Vector2(x2, y2), new Vector2(B(items[2]).X, B(items[2]).Y));
        // The items ask for 1 × 1, so this size can only come from the cell size.
        Assert.All(items, i => Assert.Equal(new Vector2(100, 100), i.RectTransform.Size));
    }

    [Fact]
    public void A_size_fitter_grows_a_column_to_its_children_and_a_label_to_its_text()
    {
        var content = new GameObject("Content", ui: true)
        {
            Components = { new VerticalLayoutGroup { Spacing = 10, Padding = new Padding(Top: 5, Bottom: 5) }, new ContentSizeFitter { VerticalFit = FitMode.PreferredSize } },
        };
        content.RectTransform.Anchor = new Vector2(0, 1);
        content.RectTransform.Pivot = new Vector2(0, 1);
        for (int i = 0; i < 4; i++) content.Children.Add(Item($"Row{i}", 100, 50));
        var label = new GameObject("Label", ui: true)
        {
            Components = { new Text { Value = "abcd", FontSize = 20 }, new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize } },
        };
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(content);
        canvas.Children.Add(label);
        var host = UITestScene.Run(null, canvas);
        Assert.Equal(5 + 4 * 50 + 3 * 10 + 5, content.RectTransform.Size.Y);
        // Four Latin letters at size 20 are 11 wide each, 44 in all.
        Assert.Equal(44f, label.RectTransform.Size.X, 3);

        // Adding a row after the first layout must grow the column on the next frame, from 240 to
        // 300.
        content.Children.Add(Item("Row4", 100, 50));
        host.Step();
        Assert.Equal(5 + 5 * 50 + 4 * 10 + 5, content.RectTransform.Size.Y);
    }
}
