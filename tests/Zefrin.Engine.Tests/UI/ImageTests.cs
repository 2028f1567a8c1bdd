/*
 * Checks how an Image fills and fits its rectangle, first on the geometry alone and then in a
 * running scene. The fill theories call FillGeometry directly and measure the polygon it leaves in
 * a point list. The other tests put boxes on a canvas, run it in a headless host and read the draw
 * commands of the first pass. A property changed after that run is read back after one more host
 * step.
 */
using System.Numerics;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Tests.Shared;

namespace Zefrin.Engine.Tests.UI;

public class ImageTests
{
    /// <summary>
    /// Areas are shares of a unit square. A corner sweep follows the angle, not the area: Radial90
    /// at 0.25 turns 22.5 degrees and cuts a triangle with legs 1 and tan 22.5° = 0.4142, so it
    /// covers 0.2071.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, 0.25f)]
    [InlineData(FillMethod.Horizontal, 1, 0.6f, 0.6f)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, 2, 0.25f, 0.20710677f)]
    [InlineData(FillMethod.Radial180, 0, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial360, 0, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, 3, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, 0, 1f, 1f)]
    public void Fill_polygons_cover_the_expected_share_of_the_rectangle(FillMethod method, int origin, float amount, float area)
    {
        var pts = new List<Vector2>();
        FillGeometry.Compute(method, origin, true, amount, pts);
        Assert.Equal(area, FillGeometry.Area(pts), 4);
        // Turning the other way must keep the area. The list is not cleared here, so this check
        // also relies on Compute replacing the first polygon.
        FillGeometry.Compute(method, origin, false, amount, pts);
        Assert.Equal(area, FillGeometry.Area(pts), 4);
    }

    [Theory]
    // Radial 90 about the bottom-left corner: clockwise starts along the left edge, counter-clockwise along the bottom.
    [InlineData(true, 0f, 1f)]
    [InlineData(false, 1f, 0f)]
    public void Radial90_starts_from_a_flat_edge_of_its_corner(bool clockwise, float edgeX, float edgeY)
    {
        var pts = new List<Vector2>();
        FillGeometry.Compute(FillMethod.Radial90, 0, clockwise, 0.1f, pts);
        Assert.Equal(Vector2.Zero, pts[0]);
        Assert.Equal(new Vector2(edgeX, edgeY), pts[1]);
        // A tenth of 90 degrees is 9, and half of tan 9° is about 0.079.
        Assert.Equal(0.0791f, FillGeometry.Area(pts), 3);
    }

    [Fact]
    public void Filled_images_carry_their_fill_and_empty_ones_draw_nothing()
    {
        var gauge = UITestScene.Box("Gauge", new Vector2(375, 667), new Vector2(200, 100), new Image
        {
            Sprite = new Sprite("Art/UI/gauge", 200, 100),
            Type = ImageType.Filled,
            FillMethod = FillMethod.Radial90,
            FillOrigin = 3,
            FillClockwise = false,
            FillAmount = 0.475f,
        });
        var empty = UITestScene.Box("Empty", new Vector2(0, 0), new Vector2(10, 10), new Image { Type = ImageType.Filled, FillAmount = 0 });
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(gauge);
        canvas.Children.Add(empty);
        var host = UITestScene.Run(null, canvas);

        // Both images are on the canvas, so a single command shows that the one with amount 0 was
        // left out.
        var cmd = Assert.Single(host.LastDraw.GetPass(0).Commands);
        Assert.Equal(DrawKind.Sprite, cmd.Kind);
        Assert.Equal(ImageType.Filled, cmd.ImageType);
        Assert.Equal(FillMethod.Radial90, cmd.FillMethod);
        Assert.Equal(3, cmd.FillOrigin);
        Assert.False(cmd.FillClockwise);
        Assert.Equal(0.475f, cmd.FillAmount);
        Assert.Equal(new Vector2(200, 100), cmd.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), cmd.Pivot);
        Assert.Equal(new Vector2(375, 667), cmd.Transform.Translation);

        // An amount above 1 must reach the draw list as a full fill.
        gauge.GetComponent<Image>()!.FillAmount = 7f;
        host.Step();
        Assert.Equal(1f, host.LastDraw.GetPass(0).Commands[0].FillAmount);
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rectangle()
    {
        var img = new Image { Sprite = new Sprite("Art/UI/wide", 200, 100), PreserveAspect = true };
        var box = UITestScene.Box("Box", new Vector2(100, 100), new Vector2(100, 100), img);
        var canvas = UITestScene.Canvas();
        canvas.Children.Add(box);
        var host = UITestScene.Run(null, canvas);
        var cmd = host.LastDraw.GetPass(0).Commands[0];
        // Width is the tighter side: min(100 / 200, 100 / 100) = 0.5 scales the sprite to 100 ×
        // 50.
        Assert.Equal(new Vector2(100, 50), cmd.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), cmd.Pivot);
    }
}
