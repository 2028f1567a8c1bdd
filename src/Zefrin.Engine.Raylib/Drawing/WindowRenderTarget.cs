using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// Where a frame is drawn: straight into the window's framebuffer at its real pixel size, or, at a render scale below 1,
/// into a smaller render texture that the end of the frame shows upscaled over the whole window. It sets its own
/// projection and clip for the target's pixels every frame, so the drawing does not depend on how the window library
/// scales a high-density window. Its <see cref="Resolution"/> is the game's: a slow machine lowers the scale.
/// </summary>
public sealed class WindowRenderTarget : IDisposable
{
    private RenderTexture2D texture;
    private bool inTexture;
    private bool composed = true;

    /// <param name="scale">The render scale to start at (held to 0.5..1).</param>
    /// <param name="adjustable">Whether the game may lower it (not when it is forced for the run).</param>
    public WindowRenderTarget(float scale = 1f, bool adjustable = true)
    {
        Resolution = new WindowResolution(
            () => new Vector2(RL.GetRenderWidth(), RL.GetRenderHeight()),
            PixelsPerCoordinate,
            // frames count only while the window is in front and not minimised
            () => RL.IsWindowFocused() && !RL.IsWindowMinimized(),
            scale, adjustable);
    }

    /// <summary>The drawing size the game may lower; what the frames are drawn at.</summary>
    public WindowResolution Resolution { get; }

    /// <summary>The window's pixels, the scale and the game size of the coming frame.</summary>
    public RenderSurface Surface => Resolution.Surface;

    /// <summary>
    /// Framebuffer pixels per unit of the pointer's coordinates: the window system reports the pointer in pixels on X11
    /// and Windows, and in points (the display's density apart) on macOS.
    /// </summary>
    public static float PixelsPerCoordinate() =>
        OperatingSystem.IsMacOS() ? MathF.Max(1f, RL.GetWindowScaleDPI().X) : 1f;

    /// <summary>Reads the window's framebuffer size; the runner calls it once per frame, before the host's frame.</summary>
    public void Refresh() => Resolution.Refresh();

    /// <summary>Starts the window's frame and the target's drawing, cleared to <paramref name="clear"/>.</summary>
    public void Begin(Raylib_cs.Color clear)
    {
        RL.BeginDrawing();
        RL.ClearBackground(clear);
        composed = false;
        var surface = Surface;
        if (surface.Upscaled)
        {
            EnsureTexture((int)surface.GameSize.X, (int)surface.GameSize.Y);
            RL.BeginTextureMode(texture);
            RL.ClearBackground(clear);
            inTexture = true;
        }
        UsePixels(surface.GameSize);
    }

    /// <summary>Clips the following drawing to a rectangle of target pixels (x, y from the top), or not at all.</summary>
    public void SetClip((int X, int Y, int W, int H)? clip)
    {
        Rlgl.DrawRenderBatchActive();
        if (clip is not { } c)
        {
            Rlgl.DisableScissorTest();
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(c.X, (int)Surface.GameSize.Y - (c.Y + c.H), Math.Max(0, c.W), Math.Max(0, c.H));
    }

    /// <summary>Puts the frame into the window: the upscaled target over the whole framebuffer. Once per frame; later calls do nothing.</summary>
    public void Compose()
    {
        if (composed) return;
        composed = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        if (!inTexture) return;
        RL.EndTextureMode();
        inTexture = false;
        var fb = Surface.Framebuffer;
        UsePixels(fb);
        var size = Surface.GameSize;
        // A render texture is stored bottom-up: the source rectangle's negative height turns it the right way.
        RL.DrawTexturePro(texture.Texture, new Rectangle(0, 0, size.X, -size.Y), new Rectangle(0, 0, fb.X, fb.Y), Vector2.Zero, 0f,
            Raylib_cs.Color.White);
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Ends the frame: composes it, swaps buffers, polls window events and waits for the frame rate.</summary>
    public void End()
    {
        Compose();
        RL.EndDrawing();
    }

    /// <summary>The composed frame as the window shows it (framebuffer pixels, rows from the top); unload it after use.</summary>
    public unsafe Image ReadWindow()
    {
        Compose();
        var fb = Surface.Framebuffer;
        int w = (int)fb.X, h = (int)fb.Y;
        return new Image { Data = Rlgl.ReadScreenPixels(w, h), Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>A projection of <paramref name="pixels"/> with the origin at the top-left, over the whole bound target.</summary>
    private static void UsePixels(Vector2 pixels)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, (int)pixels.X, (int)pixels.Y);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, pixels.X, pixels.Y, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    private void EnsureTexture(int width, int height)
    {
        if (texture.Id != 0 && texture.Texture.Width == width && texture.Texture.Height == height) return;
        if (texture.Id != 0) RL.UnloadRenderTexture(texture);
        texture = RL.LoadRenderTexture(width, height);
        RL.SetTextureFilter(texture.Texture, TextureFilter.Bilinear);
    }

    public void Dispose()
    {
        if (texture.Id != 0) RL.UnloadRenderTexture(texture);
        texture = default;
    }
}
