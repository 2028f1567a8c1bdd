using System.Numerics;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Raylib.Drawing;

namespace Zefrin.Desktop.Tests.Drawing;

public class RenderSurfaceTests
{
    [Theory]
    // framebuffer, pixels per pointer unit, scale → game size, upscaled
    [InlineData(540, 960, 1f, 1f, 540, 960, false)]
    [InlineData(540, 960, 1f, 0.5f, 270, 480, true)]
    [InlineData(540, 960, 1f, 0.8f, 432, 768, true)]
    [InlineData(1080, 1920, 1f, 1f, 1080, 1920, false)]  // a 2x display on X11: the framebuffer is the real pixels
    [InlineData(1080, 1920, 2f, 0.64f, 691, 1229, true)] // a 2x display that counts the pointer in points
    [InlineData(540, 960, 1f, 0.3f, 270, 480, true)]     // never below half the window's pixels
    [InlineData(540, 960, 1f, 2f, 540, 960, false)]
    [InlineData(540, 960, 1f, float.NaN, 540, 960, false)]
    public void The_game_is_drawn_at_the_framebuffer_times_the_render_scale(int fw, int fh, float ppc, float scale, int gw, int gh, bool upscaled)
    {
        var s = new RenderSurface(new Vector2(fw, fh), ppc, scale);
        Assert.Equal(new Vector2(gw, gh), s.GameSize);
        Assert.Equal(upscaled, s.Upscaled);
    }

    [Theory]
    // framebuffer, pixels per pointer unit, scale, pointer (window, y down) → game point (y up)
    [InlineData(540, 960, 1f, 1f, 0, 0, 0, 960)]
    [InlineData(540, 960, 1f, 1f, 100, 900, 100, 60)]
    [InlineData(540, 960, 1f, 0.5f, 0, 0, 0, 480)]
    [InlineData(540, 960, 1f, 0.5f, 270, 480, 135, 240)]
    [InlineData(540, 960, 1f, 0.5f, 540, 960, 270, 0)]
    [InlineData(1080, 1920, 1f, 1f, 540, 960, 540, 960)]   // X11 2x: the pointer is in pixels already
    [InlineData(1080, 1920, 2f, 1f, 270, 480, 540, 960)]   // points: twice as many pixels
    [InlineData(1080, 1920, 2f, 0.5f, 270, 480, 270, 480)]
    [InlineData(1080, 1920, 2f, 0.5f, 540, 960, 540, 0)] // the bottom-right corner
    public void The_pointer_lands_on_the_game_pixel_drawn_under_it(int fw, int fh, float ppc, float scale, float px, float py, float gx, float gy)
    {
        var s = new RenderSurface(new Vector2(fw, fh), ppc, scale);
        var g = s.ToGame(new Vector2(px, py));
        Assert.Equal(gx, g.X, 3);
        Assert.Equal(gy, g.Y, 3);
    }

    [Fact]
    public void Only_a_pointer_on_the_picture_counts_as_on_it()
    {
        var points = new RenderSurface(new Vector2(1080, 1920), 2f, 0.5f);
        Assert.True(points.Contains(new Vector2(0, 0)));
        Assert.True(points.Contains(new Vector2(539, 959)));
        Assert.False(points.Contains(new Vector2(540, 100)));
        Assert.False(points.Contains(new Vector2(-1, 100)));
    }

    [Theory]
    [InlineData(800, 1600, 0.8f)]
    [InlineData(800, 2000, 0.8f)]  // the smaller ratio: no side drawn larger than asked
    [InlineData(640, 1280, 0.64f)]
    [InlineData(100, 100, 0.5f)]   // never below half
    [InlineData(2000, 4000, 1f)]
    public void A_requested_size_becomes_a_scale_of_the_framebuffer(int w, int h, float scale)
    {
        var s = new RenderSurface(new Vector2(1000, 2000), 1f, 1f);
        Assert.Equal(scale, s.ScaleFor(w, h), 4);
    }

    [Fact]
    public void The_window_resolution_lowers_from_the_next_frame_and_keeps_its_scale_over_a_resize()
    {
        var fb = new Vector2(1000, 2000);
        var r = new WindowResolution(() => fb, () => 1f, () => true);
        Assert.Equal(new Vector2(1000, 2000), r.Size);
        // as the game asks after a slow measurement: 80 % of the size now
        r.SetResolution(800, 1600);
        Assert.Equal(new Vector2(1000, 2000), r.Size);
        r.Refresh();
        Assert.Equal(new Vector2(800, 1600), r.Size);
        // and again: 64 % of the window
        r.SetResolution(640, 1280);
        r.Refresh();
        Assert.Equal(0.64f, r.Surface.Scale, 4);
        // a resized window keeps the scale, not the old pixel count
        fb = new Vector2(2000, 1000);
        r.Refresh();
        Assert.Equal(new Vector2(1280, 640), r.Size);
    }

    [Fact]
    public void A_scale_forced_for_the_run_is_not_lowered_and_reports_its_pixels_per_window_pixel()
    {
        var r = new WindowResolution(() => new Vector2(1000, 2000), () => 1f, () => true, scale: 0.5f, adjustable: false);
        Assert.False(((Engine.Rendering.IRenderResolution)r).IsAdjustable);
        r.SetResolution(400, 800);
        r.Refresh();
        Assert.Equal(new Vector2(500, 1000), r.Size);
        Assert.Equal(0.5f, ((Engine.Rendering.IRenderResolution)r).Scale);
        Assert.Equal(1f, ((Engine.Rendering.IRenderResolution)new WindowResolution(() => new Vector2(1000, 2000), () => 1f, () => true)).Scale);
    }

    [Fact]
    public void Art_is_rasterised_for_the_real_pixels_of_a_high_density_window()
    {
        // the same 540x960 window on a 1x and a 2x display (X11 gives the 2x window twice the pixels)
        var plain = new RenderSurface(new Vector2(540, 960), 1f, 1f);
        var dense = new RenderSurface(new Vector2(1080, 1920), 1f, 1f);
        float a = ArtLibrary.ScaleFor(plain.GameSize.X, plain.GameSize.Y), b = ArtLibrary.ScaleFor(dense.GameSize.X, dense.GameSize.Y);
        Assert.Equal(0.75f, a);
        Assert.Equal(1.5f, b);
        // at a lowered scale the pictures are made smaller too: that is where the time goes
        var lowered = new RenderSurface(new Vector2(1080, 1920), 1f, 0.5f);
        Assert.Equal(a, ArtLibrary.ScaleFor(lowered.GameSize.X, lowered.GameSize.Y));
    }
}
