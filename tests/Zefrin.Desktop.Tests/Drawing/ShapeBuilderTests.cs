/*
 * Checks the geometry that ShapeBuilder makes from draw commands, on the CPU alone and without
 * opening a window. PassToPixels turns a camera or screen pass into a matrix to window pixels with
 * y down; Image and Line then add triangles to a Mesh through such a matrix. The tests read back
 * the vertex count, the covered area and single vertices, so some of them depend on the order in
 * which vertices are added. Most image tests pass a plain flip or the identity as the matrix,
 * which keeps expected numbers in the command's own units.
 */
using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Raylib.Drawing;
using Zefrin.Engine.Rendering;

namespace Zefrin.Desktop.Tests.Drawing;

public class ShapeBuilderTests
{
    /// <summary>
    /// Window size in pixels for the pass tests; the expected pixel values are worked out from it.
    /// </summary>
    private static readonly Vector2 Screen = new(540, 960);

    /// <summary>
    /// The viewport is x, y, width, height as fractions of the window with y from the bottom;
    /// leaving it out means the whole window.
    /// </summary>
    private static DrawPass CameraPass(Vector2 centre, float size, Vector4? viewport = null) =>
        new() { Kind = PassKind.Camera, CameraCenter = centre, OrthographicSize = size, Viewport = viewport ?? new Vector4(0, 0, 1, 1) };

    [Theory]
    // world point → window pixel (origin top-left, y down)
    [InlineData(0f, 0f, 270f, 480f)]
    [InlineData(0f, 5f, 270f, 0f)]
    [InlineData(0f, -5f, 270f, 960f)]
    [InlineData(2.8125f, 0f, 540f, 480f)]
    public void Camera_pass_shows_its_centre_in_the_middle_with_y_up(float wx, float wy, float px, float py)
    {
        // Size 5 is half the visible height, so 960 pixels show 10 units at 96 pixels each. The
        // right edge is then 270 / 96 = 2.8125 units from the centre.
        var m = ShapeBuilder.PassToPixels(CameraPass(Vector2.Zero, 5f), Screen);
        var p = Vector2.Transform(new Vector2(wx, wy), m);
        Assert.Equal(px, p.X, 3);
        Assert.Equal(py, p.Y, 3);
    }

    [Fact]
    public void Camera_pass_follows_its_centre_and_viewport()
    {
        // Lower half of the window, camera looking at (10, 2).
        var m = ShapeBuilder.PassToPixels(CameraPass(new Vector2(10, 2), 1f, new Vector4(0, 0, 1, 0.5f)), Screen);
        // The lower half spans y 480 to 960, so its centre is at 720. Half its height shows 1
        // unit, which makes 240 pixels per unit and puts (10, 3) at 720 - 240 = 480, the
        // viewport's top edge.
        var p = Vector2.Transform(new Vector2(10, 2), m);
        Assert.Equal(new Vector2(270, 720), p);
        var top = Vector2.Transform(new Vector2(10, 3), m);
        Assert.Equal(480f, top.Y, 3);
    }

    [Fact]
    public void Screen_pass_scales_canvas_units_from_the_bottom_left()
    {
        // 750 * 0.72 = 540, but 1333.33 * 0.72 = 959.998, so the top corner lands a few
        // thousandths of a pixel away from 0.
        var pass = new DrawPass { Kind = PassKind.Screen, CanvasSize = new Vector2(750, 1333.33f), CanvasScale = 0.72f };
        var m = ShapeBuilder.PassToPixels(pass, Screen);
        var origin = Vector2.Transform(Vector2.Zero, m);
        var corner = Vector2.Transform(new Vector2(750, 1333.33f), m);
        Assert.Equal(0f, origin.X, 2);
        Assert.Equal(960f, origin.Y, 2);
        Assert.Equal(540f, corner.X, 2);
        Assert.Equal(0f, corner.Y, 1);
    }

    /// <summary>
    /// A white 100 by 100 sprite with its pivot at the bottom left, so it covers 0 to 100 on both
    /// axes; tests change only the fields they are about.
    /// </summary>
    private static DrawCommand Image(ImageType type = ImageType.Simple, Vector2? size = null) => new()
    {
        Kind = DrawKind.Sprite,
        Transform = Matrix3x2.Identity,
        Size = size ?? new Vector2(100, 100),
        Pivot = Vector2.Zero,
        Color = Color.White,
        Power = 0.5f,
        ImageType = type,
        FillAmount = 1,
    };

    // A pass matrix that only flips y, so areas and positions stay in units.
    private static readonly Matrix3x2 Flip = new(1, 0, 0, -1, 0, 100);

    [Fact]
    public void Sprite_quad_is_placed_by_pivot_rotation_and_scale()
    {
        var cmd = Image(size: new Vector2(2, 1));
        cmd.Pivot = new Vector2(0.5f, 0.5f);
        // Vector2.Transform multiplies row vectors, so the product applies from left to right:
        // scale, then rotation, then translation. In another order the offset (10, 20) would
        // itself be scaled or turned.
        cmd.Transform = Matrix3x2.CreateScale(3) * Matrix3x2.CreateRotation(MathF.PI / 2) * Matrix3x2.CreateTranslation(10, 20);
        var mesh = new Mesh();
        ShapeBuilder.Image(mesh, cmd, Matrix3x2.Identity, new Vector4(0, 0, 1, 1), Vector4.Zero, Vector4.Zero);
        Assert.Equal(6, mesh.Count);
        // The area is 2 * 1 grown by 3 on both sides, 2 * 9 = 18; rotation leaves it alone.
        Assert.Equal(18f, mesh.Area(), 3);
        // The bottom-left corner (-1, -0.5) scaled by 3 and turned a quarter counter-clockwise.
        var first = mesh.Vertices[0];
        // (-1, -0.5) scales to (-3, -1.5), turns to (1.5, -3) and moves to (11.5, 17). Its v is 1
        // because texture v runs downwards.
        Assert.Equal(11.5f, first.Position.X, 3);
        Assert.Equal(17f, first.Position.Y, 3);
        Assert.Equal(new Vector2(0, 1), first.Uv);
    }

    [Fact]
    public void Flip_mirrors_the_texture_not_the_quad()
    {
        var cmd = Image();
        cmd.FlipX = true;
        var mesh = new Mesh();
        ShapeBuilder.Image(mesh, cmd, Flip, new Vector4(0, 0, 1, 1), Vector4.Zero, Vector4.Zero);
        // Unflipped, this bottom-left vertex would have u 0. Only u changes; the position stays at
        // (0, 0), which Flip maps to (0, 100).
        Assert.Equal(new Vector2(1, 1), mesh.Vertices[0].Uv);
        Assert.Equal(new Vector2(0, 100), mesh.Vertices[0].Position);
    }

    /// <summary>
    /// The areas are shares of 100 * 100 = 10000. The radial rows stop at a corner or at the middle
    /// of an edge, where a share of the angle is the same share of a square's area; an amount
    /// between those points would need its own expected area.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.3f, 3000f)]
    [InlineData(FillMethod.Horizontal, 1, 0.3f, 3000f)]
    [InlineData(FillMethod.Vertical, 0, 0.75f, 7500f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial90, 2, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 5000f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, 1250f)]
    [InlineData(FillMethod.Radial360, 3, 0.625f, 6250f)]
    [InlineData(FillMethod.Radial360, 1, 1f, 10000f)]
    [InlineData(FillMethod.Radial90, 1, 0f, 0f)]
    public void Filled_image_covers_its_share_of_the_rectangle(FillMethod method, int origin, float amount, float area)
    {
        // Direction changes which part is covered but not how much, so both must give the same
        // area.
        foreach (bool clockwise in new[] { true, false })
        {
            var cmd = Image(ImageType.Filled);
            cmd.FillMethod = method;
            cmd.FillOrigin = (byte)origin;
            cmd.FillClockwise = clockwise;
            cmd.FillAmount = amount;
            var mesh = new Mesh();
            ShapeBuilder.Image(mesh, cmd, Flip, new Vector4(0, 0, 1, 1), Vector4.Zero, Vector4.Zero);
            Assert.Equal(area, mesh.Area(), 1);
        }
    }

    [Theory]
    // Radial90 from the bottom-left corner: clockwise starts at the left edge (the upper-left half fills first),
    // counter-clockwise at the bottom edge.
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Radial90_direction_decides_which_half_fills_first(bool clockwise, bool upperLeft)
    {
        var cmd = Image(ImageType.Filled);
        cmd.FillMethod = FillMethod.Radial90;
        cmd.FillOrigin = 0;
        cmd.FillClockwise = clockwise;
        // Below 0.5 the wedge stays on one side of the diagonal, so its vertices lean clearly to
        // one half.
        cmd.FillAmount = 0.4f;
        var mesh = new Mesh();
        ShapeBuilder.Image(mesh, cmd, Matrix3x2.Identity, new Vector4(0, 0, 1, 1), Vector4.Zero, Vector4.Zero);
        // This is the mean of the triangle vertices, repeated ones included, not the true
        // centroid; it is enough to tell the side of the diagonal y = x.
        var centroid = Vector2.Zero;
        foreach (var v in mesh.Vertices) centroid += v.Position;
        centroid /= mesh.Count;
        Assert.Equal(upperLeft, centroid.Y > centroid.X);
    }

    [Fact]
    public void Sliced_image_keeps_its_corners_when_stretched()
    {
        var cmd = Image(ImageType.Sliced, new Vector2(300, 200));
        var mesh = new Mesh();
        // Borders are given with left first and bottom second, in units and then as fractions of
        // the texture; the corner checked below is 10 wide and 20 high.
        ShapeBuilder.Image(mesh, cmd, Flip, new Vector4(0, 0, 1, 1), new Vector4(10, 20, 30, 40), new Vector4(0.1f, 0.2f, 0.3f, 0.4f));
        // Three columns by three rows make nine quads of two triangles each.
        Assert.Equal(9 * 6, mesh.Count);
        Assert.Equal(300f * 200f, mesh.Area(), 1);
        // The bottom-left corner piece is exactly the border's size and shows the border's part of the picture.
        var v = mesh.Vertices;
        // Vertex 1 is the corner piece's bottom right and vertex 2 its top right. Flip puts height
        // 20 at 100 - 20 = 80, and v is 1 - 0.2 = 0.8.
        AssertNear(new Vector2(10, 100), v[1].Position);
        AssertNear(new Vector2(0.1f, 1f), v[1].Uv);
        AssertNear(new Vector2(10, 80), v[2].Position);
        AssertNear(new Vector2(0.1f, 0.8f), v[2].Uv);
    }

    /// <summary>
    /// Compares each axis to three decimals, because Vector2 equality is exact and would fail on
    /// float rounding.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual)
    {
        Assert.Equal(expected.X, actual.X, 3);
        Assert.Equal(expected.Y, actual.Y, 3);
    }

    [Fact]
    public void Sliced_borders_shrink_together_when_the_rectangle_is_smaller()
    {
        var cmd = Image(ImageType.Sliced, new Vector2(40, 40));
        var mesh = new Mesh();
        // The two borders on each axis ask for 80 units where there are 40. Kept at full size they
        // would overlap and the area would exceed 1600.
        ShapeBuilder.Image(mesh, cmd, Flip, new Vector4(0, 0, 1, 1), new Vector4(40, 40, 40, 40), new Vector4(0.3f, 0.3f, 0.3f, 0.3f));
        Assert.Equal(1600f, mesh.Area(), 1);
        foreach (var vertex in mesh.Vertices)
        {
            Assert.InRange(vertex.Position.X, 0f, 40f);
            Assert.InRange(vertex.Position.Y, 60f, 100f);
        }
    }

    [Fact]
    public void Line_is_a_strip_whose_width_and_colour_run_from_start_to_end()
    {
        var cmd = new DrawCommand
        {
            Kind = DrawKind.Line,
            Transform = Matrix3x2.Identity,
            Points = new[] { new Vector2(0, 0), new Vector2(10, 0), new Vector2(20, 0) },
            PointCount = 3,
            StartWidth = 2,
            EndWidth = 4,
            Color = Color.White,
            EndColor = new Color(1, 1, 1, 0),
        };
        var mesh = new Mesh();
        ShapeBuilder.Line(mesh, cmd, Matrix3x2.Identity);
        Assert.Equal(2 * 6, mesh.Count);
        // Two trapezoids: widths 2→3 and 3→4 over 10 units each.
        Assert.Equal(25f + 35f, mesh.Area(), 2);
        Assert.Equal(255, mesh.Vertices[0].A);
        // The last vertex but one lies at the line's end, where EndColor has alpha 0.
        Assert.Equal(0, mesh.Vertices[^2].A);
    }

    [Fact]
    public void Clip_rectangle_maps_to_window_pixels()
    {
        var m = ShapeBuilder.PassToPixels(new DrawPass { Kind = PassKind.Screen, CanvasScale = 0.5f }, Screen);
        // The clip is min x, min y, max x, max y in canvas units. Halved it spans x 50 to 150 and
        // y 100 to 300 from the bottom, so its top is at 960 - 300 = 660.
        var (x, y, w, h) = ShapeBuilder.ClipToPixels(new Vector4(100, 200, 300, 600), m);
        Assert.Equal((50, 660, 100, 200), (x, y, w, h));
    }

    [Fact]
    public void Colours_are_packed_premultiplied()
    {
        // Colour is multiplied by alpha before packing: red 0.5 gives 0x80, green 0.25 gives 0x40,
        // blue stays 0 and alpha is 0x80. Values above 1 must be clamped, as the next check shows.
        uint c = Vertex.Pack(new Color(1f, 0.5f, 0f, 0.5f));
        Assert.Equal(0x80400080u, c);
        Assert.Equal(0xFFFFFFFFu, Vertex.Pack(new Color(2f, 2f, 2f, 3f)));
    }
}
