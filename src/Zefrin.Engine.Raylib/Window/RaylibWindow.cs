using System.Runtime.InteropServices;
using Raylib_cs;
using Zefrin.Engine.Raylib.Art;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Window;

/// <summary>
/// The game's window: a resizable portrait window (540×960 unless told), 60 frames per second. It maps window events
/// to the host: closing runs the orderly quit (pause, then the teardown that saves), minimising pauses the app,
/// restoring resumes it.
/// </summary>
public sealed partial class RaylibWindow : IDisposable
{
    private bool pausedByMinimise;

    private RaylibWindow() { }

    /// <summary>
    /// Why no window can open here, or null when one may. The window library speaks X11 (Wayland desktops provide it
    /// through XWayland), and it crashes instead of failing when the display cannot be opened, so the display is tried
    /// first.
    /// </summary>
    public static string? WhyNoDisplay()
    {
        string? why = HoldDisplay(out var hold);
        hold?.Dispose();
        return why;
    }

    /// <summary>
    /// Tries the display and, when it opens, keeps that connection open (the <paramref name="hold"/>) until the window
    /// library has made its own. Xvfb hangs up on about one connection in four that arrives right after another client
    /// left, and the window library crashes on a refused connection instead of failing: so the check must not close its
    /// connection right before the window library connects. A refused try of the check itself is tried again.
    /// </summary>
    private static string? HoldDisplay(out X11.Hold? hold)
    {
        hold = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no X11 or Wayland display (DISPLAY and WAYLAND_DISPLAY are unset); run under a desktop, under xvfb-run, or with --headless"
                : "no X11 display (DISPLAY is unset; on Wayland the game runs through XWayland); run with XWayland, under xvfb-run, or with --headless";
        switch (X11.TryHold(display, out hold))
        {
            case false: return $"the X11 display '{display}' cannot be opened; run under a desktop, under xvfb-run, or with --headless";
            case null: return "the X11 library (libX11.so.6) is missing; install it, or run with --headless";
            default: return null;
        }
    }

    /// <summary>A direct try of the X11 display, before the window library would crash on it.</summary>
    internal static partial class X11
    {
        private const int Attempts = 5;

        /// <summary>An open connection to the display, closed on dispose.</summary>
        internal sealed class Hold : IDisposable
        {
            private IntPtr display;

            public Hold(IntPtr display) => this.display = display;

            public void Dispose()
            {
                if (display == IntPtr.Zero) return;
                XCloseDisplay(display);
                display = IntPtr.Zero;
            }
        }

        /// <summary>True with an open connection; false when the display refuses every try; null without libX11.</summary>
        public static bool? TryHold(string display, out Hold? hold)
        {
            hold = null;
            try
            {
                for (int attempt = 0; attempt < Attempts; attempt++)
                {
                    if (attempt > 0) Thread.Sleep(50 * attempt);
                    IntPtr d = XOpenDisplay(display);
                    if (d == IntPtr.Zero) continue;
                    // One round trip: the server has taken us in and is through with whoever left before.
                    XSync(d, 0);
                    hold = new Hold(d);
                    return true;
                }
                return false;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return null;
            }
        }

        [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
        private static partial IntPtr XOpenDisplay(string name);

        [LibraryImport("libX11.so.6")]
        private static partial int XCloseDisplay(IntPtr display);

        [LibraryImport("libX11.so.6")]
        private static partial int XSync(IntPtr display, int discard);
    }

    /// <summary>Opens the window; null (with the reason logged) when it cannot.</summary>
    public static RaylibWindow? Open(WindowSettings settings, Log log)
    {
        if (HoldDisplay(out var hold) is { } why)
        {
            log.Error("Cannot open a window: " + why + ".");
            return null;
        }
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // A high-density display gives the window its real pixels: the game is drawn (and its art rasterised) for them.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (settings.Multisampling) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        using (hold) RL.InitWindow(Math.Max(120, settings.Width), Math.Max(160, settings.Height), settings.Title);
        if (!RL.IsWindowReady())
        {
            log.Error("Cannot open a window: the graphics driver refused it.");
            return null;
        }
        RL.SetWindowMinSize(180, 320);
        var density = RL.GetWindowScaleDPI();
        log.Info($"The window has {RL.GetRenderWidth()}x{RL.GetRenderHeight()} pixels at {density.X:0.##}x the display's base density.");
        if (settings.Fullscreen) RL.ToggleBorderlessWindowed();
        RL.SetTargetFPS(settings.TargetFps);
        RL.SetExitKey(KeyboardKey.Null);
        return new RaylibWindow();
    }

    /// <summary>
    /// The window's icon drawn from one of our pictures at 64×64 (the task bar and the window switcher show it), with
    /// straight alpha as icons take it. Needs no window, so it runs on a worker; <see cref="SetIcon(RasterImage)"/>
    /// gives it to the window. A missing or broken picture gives null (the default icon stays). Through
    /// <paramref name="cache"/> a warm start reads the icon's pixels instead of loading the SVG library to draw them.
    /// </summary>
    public static RasterImage? DrawIcon(string? svgFile, RasterCache cache, Log log)
    {
        if (svgFile == null || !File.Exists(svgFile)) return null;
        try
        {
            var bytes = File.ReadAllBytes(svgFile);
            Resources.SvgHeader? header;
            using (var stream = new MemoryStream(bytes)) header = Resources.SvgHeader.Read(stream);
            if (header is not { } h || h.Width <= 0 || h.Height <= 0) return null;
            float scale = 64f / MathF.Max(h.Width, h.Height);
            var premultiplied = cache.Get(bytes, scale, svgFile);
            // the cache's pixels may be a read-only view of its file: the straight-alpha icon is a copy
            var raster = RasterImage.Allocate(premultiplied.Width, premultiplied.Height);
            premultiplied.Pixels.CopyTo(raster.Pixels);
            premultiplied.Release();
            var px = raster.Pixels;
            for (int i = 0; i < px.Length; i += 4)
            {
                int a = px[i + 3];
                if (a is 0 or 255) continue;
                for (int c = 0; c < 3; c++) px[i + c] = (byte)Math.Min(255, px[i + c] * 255 / a);
            }
            return raster;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"Window icon: {e.Message}");
            return null;
        }
    }

    /// <summary>Gives the window an icon made by <see cref="DrawIcon"/>. Main thread.</summary>
    public static unsafe void SetIcon(RasterImage icon)
    {
        fixed (byte* p = icon.Pixels)
        {
            var image = new Image { Data = p, Width = icon.Width, Height = icon.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetWindowIcon(image);
        }
    }

    /// <summary>The close button was pressed (or the system asked the window to close).</summary>
    public bool CloseRequested => RL.WindowShouldClose();

    public bool IsMinimized => RL.IsWindowMinimized();

    /// <summary>
    /// Keeps the host's pause state in step with the window: minimised pauses, restored resumes. Returns true while the
    /// app is in the background (the runner then skips game frames and only keeps the window alive).
    /// </summary>
    public bool SyncPause(GameHost host)
    {
        bool minimized = IsMinimized;
        if (minimized && !host.IsPaused)
        {
            pausedByMinimise = true;
            host.SetPaused(true);
        }
        else if (!minimized && pausedByMinimise)
        {
            pausedByMinimise = false;
            host.SetPaused(false);
        }
        return minimized;
    }

    /// <summary>F11 switches between the window and borderless full screen (between frames, so drawing never sees half a change).</summary>
    public static void HandleFullscreenKey()
    {
        if (RL.IsKeyPressed(KeyboardKey.F11)) RL.ToggleBorderlessWindowed();
    }

    /// <summary>
    /// Shows a message that stops the game from starting (the window's own font, wrapped to the window) until the
    /// window is closed, <paramref name="seconds"/> have passed (when given) or <paramref name="stop"/> says so.
    /// </summary>
    public void ShowMessage(string message, double? seconds, Func<bool> stop)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
        while (!RL.WindowShouldClose() && !stop() && (seconds is not { } s || started.Elapsed.TotalSeconds < s))
        {
            int w = RL.GetScreenWidth(), h = RL.GetScreenHeight();
            int size = Math.Max(14, w / 24);
            var lines = Wrap(message, w - 2 * size, size);
            RL.BeginDrawing();
            RL.ClearBackground(new Raylib_cs.Color(24, 72, 120, 255));
            int y = (h - lines.Count * (size + size / 2)) / 2;
            foreach (var line in lines)
            {
                RL.DrawText(line, size, y, size, Raylib_cs.Color.White);
                y += size + size / 2;
            }
            RL.EndDrawing();
        }
    }

    private static List<string> Wrap(string text, int width, int size)
    {
        var lines = new List<string>();
        string current = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string next = current.Length == 0 ? word : current + " " + word;
            if (current.Length > 0 && RL.MeasureText(next, size) > width)
            {
                lines.Add(current);
                current = word;
            }
            else current = next;
        }
        if (current.Length > 0) lines.Add(current);
        return lines;
    }

    /// <summary>Keeps the window responsive while the game is in the background.</summary>
    public static void IdleFrame()
    {
        RL.BeginDrawing();
        RL.EndDrawing();
        RL.WaitTime(0.05);
    }

    public void Dispose()
    {
        if (RL.IsWindowReady()) RL.CloseWindow();
    }
}
