using System.Numerics;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;

namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>
/// Turns draw commands into triangles in window pixels (origin top-left, y down): plain, 9-sliced and filled
/// images, and lines. Pure maths, so every shape is testable without a window.
/// </summary>
public static class ShapeBuilder
{
    /// <summary>
    /// The matrix from a pass's space to window pixels. Camera passes: world units, y up, the camera's centre in the
    /// middle of its viewport and its orthographic size as half the viewport's height. Screen passes: canvas units
    /// from the canvas's bottom-left, scaled by the pass's canvas scale and centred in the window.
    /// </summary>
    public static Matrix3x2 PassToPixels(DrawPass pass, Vector2 screen)
    {
        if (pass.Kind == PassKind.Camera)
        {
            var (vx, vy, vw, vh) = ViewportPixels(pass, screen);
            float s = pass.OrthographicSize > 0 ? vh / (2f * pass.OrthographicSize) : 1f;
            float ox = vx + vw * 0.5f - pass.CameraCenter.X * s;
            float oy = screen.Y - (vy + vh * 0.5f) + pass.CameraCenter.Y * s;
            return new Matrix3x2(s, 0, 0, -s, ox, oy);
        }
        float k = pass.CanvasScale > 0 ? pass.CanvasScale : 1f;
        float cx = pass.CanvasSize.X > 0 ? (screen.X - pass.CanvasSize.X * k) * 0.5f : 0f;
        float cy = pass.CanvasSize.Y > 0 ? (screen.Y - pass.CanvasSize.Y * k) * 0.5f : 0f;
        return new Matrix3x2(k, 0, 0, -k, cx, screen.Y - cy);
    }

    /// <summary>A camera pass's viewport in pixels: left, bottom (from the window's bottom), width, height.</summary>
    public static (float X, float Y, float W, float H) ViewportPixels(DrawPass pass, Vector2 screen) =>
        (pass.Viewport.X * screen.X, pass.Viewport.Y * screen.Y, pass.Viewport.Z * screen.X, pass.Viewport.W * screen.Y);

    /// <summary>A clip rectangle of pass space (min x, min y, max x, max y) as a pixel rectangle (x, y from the top, w, h).</summary>
    public static (int X, int Y, int W, int H) ClipToPixels(Vector4 clip, Matrix3x2 toPixels)
    {
        var a = Vector2.Transform(new Vector2(clip.X, clip.Y), toPixels);
        var b = Vector2.Transform(new Vector2(clip.Z, clip.W), toPixels);
        var c = Vector2.Transform(new Vector2(clip.X, clip.W), toPixels);
        var d = Vector2.Transform(new Vector2(clip.Z, clip.Y), toPixels);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)), maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        int x = (int)MathF.Floor(minX), y = (int)MathF.Floor(minY);
        return (x, y, Math.Max(0, (int)MathF.Ceiling(maxX) - x), Math.Max(0, (int)MathF.Ceiling(maxY) - y));
    }

    /// <summary>
    /// An image quad of <c>cmd.Size</c> around <c>cmd.Pivot</c>, placed by <c>cmd.Transform</c> then <paramref name="toPixels"/>.
    /// <paramref name="uv"/> is the picture's rectangle in its texture (left, top, right, bottom);
    /// <paramref name="border"/> the 9-slice border in pass units (left, bottom, right, top) and
    /// <paramref name="borderUv"/> the same border as fractions of the picture.
    /// </summary>
    public static void Image(Mesh mesh, in DrawCommand cmd, Matrix3x2 toPixels, Vector4 uv, Vector4 border, Vector4 borderUv)
    {
        var m = cmd.Transform * toPixels;
        uint rgba = Vertex.Pack(cmd.Color);
        var size = cmd.Size;
        var min = -cmd.Pivot * size;
        var frame = new Frame(m, min, size, uv, cmd.FlipX, cmd.FlipY, rgba);
        bool sliced = cmd.ImageType == ImageType.Sliced && border != Vector4.Zero;
        switch (cmd.ImageType)
        {
            case ImageType.Filled:
                Filled(mesh, frame, cmd.FillMethod, cmd.FillOrigin, cmd.FillClockwise, Math.Clamp(cmd.FillAmount, 0f, 1f));
                break;
            case ImageType.Sliced when sliced:
                Sliced(mesh, frame, border, borderUv);
                break;
            default:
                frame.Rect(mesh, 0, 0, 1, 1);
                break;
        }
    }

    private static void Sliced(Mesh mesh, in Frame f, Vector4 border, Vector4 borderUv)
    {
        // Borders larger than the rectangle shrink together so the corners meet instead of overlapping.
        float sx = border.X + border.Z > f.Size.X && border.X + border.Z > 0 ? MathF.Abs(f.Size.X) / (border.X + border.Z) : 1f;
        float sy = border.Y + border.W > f.Size.Y && border.Y + border.W > 0 ? MathF.Abs(f.Size.Y) / (border.Y + border.W) : 1f;
        float w = f.Size.X, h = f.Size.Y;
        Span<float> xs = stackalloc float[] { 0, border.X * sx / w, 1 - border.Z * sx / w, 1 };
        Span<float> ys = stackalloc float[] { 0, border.Y * sy / h, 1 - border.W * sy / h, 1 };
        Span<float> us = stackalloc float[] { 0, borderUv.X, 1 - borderUv.Z, 1 };
        Span<float> vs = stackalloc float[] { 0, borderUv.Y, 1 - borderUv.W, 1 };
        for (int j = 0; j < 3; j++)
            for (int i = 0; i < 3; i++)
            {
                if (xs[i + 1] <= xs[i] || ys[j + 1] <= ys[j]) continue;
                f.Quad(mesh, xs[i], ys[j], xs[i + 1], ys[j + 1], us[i], vs[j], us[i + 1], vs[j + 1]);
            }
    }

    [ThreadStatic] private static List<Vector2>? fillPoints;

    /// <summary>
    /// The visible part of a filled image: the UI's own fill polygon (so what is drawn is what the pointer hits),
    /// a fan around its first point in fractions of the rectangle.
    /// </summary>
    private static void Filled(Mesh mesh, in Frame f, FillMethod method, byte origin, bool clockwise, float amount)
    {
        var points = fillPoints ??= new List<Vector2>(16);
        FillGeometry.Compute(method, origin, clockwise, amount, points);
        for (int i = 1; i + 1 < points.Count; i++) f.Tri(mesh, points[0], points[i], points[i + 1]);
    }

    /// <summary>
    /// A line through <c>cmd.Points</c> (pass units, placed by <c>cmd.Transform</c>), its width and colour
    /// going from the start values to the end values along its length.
    /// </summary>
    public static void Line(Mesh mesh, in DrawCommand cmd, Matrix3x2 toPixels)
    {
        var pts = cmd.Points;
        int n = Math.Min(cmd.PointCount > 0 ? cmd.PointCount : pts?.Length ?? 0, pts?.Length ?? 0);
        if (pts == null || n < 2) return;
        var m = cmd.Transform * toPixels;
        // Widths are in pass units; the pass matrix's scale turns them into pixels.
        float unit = MathF.Sqrt(MathF.Abs(m.GetDeterminant()));
        float total = 0;
        for (int i = 1; i < n; i++) total += Vector2.Distance(pts[i - 1], pts[i]);
        float along = 0;
        Vector2 prevL = default, prevR = default;
        uint prevC = 0;
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector2.Distance(pts[i - 1], pts[i]);
            float t = total > 0 ? along / total : 0;
            var p = Vector2.Transform(pts[i], m);
            // Direction: the average of the neighbouring segments, so joints do not crack.
            var a = Vector2.Transform(pts[Math.Max(0, i - 1)], m);
            var b = Vector2.Transform(pts[Math.Min(n - 1, i + 1)], m);
            var dir = b - a;
            if (dir.LengthSquared() < 1e-10f) dir = new Vector2(1, 0);
            dir = Vector2.Normalize(dir);
            var normal = new Vector2(-dir.Y, dir.X);
            float w = (cmd.StartWidth + (cmd.EndWidth - cmd.StartWidth) * t) * unit * 0.5f;
            uint col = Vertex.Pack(Zefrin.Engine.Core.Color.Lerp(cmd.Color, cmd.EndColor, t));
            var l = p + normal * w;
            var r = p - normal * w;
            if (i > 0)
                mesh.Quad(new Vertex(prevL, new(0.5f, 0.5f), prevC), new Vertex(l, new(0.5f, 0.5f), col),
                    new Vertex(r, new(0.5f, 0.5f), col), new Vertex(prevR, new(0.5f, 0.5f), prevC));
            prevL = l;
            prevR = r;
            prevC = col;
        }
    }

    /// <summary>The rectangle of an image in pixels and texture space, addressed by fractions of the rectangle.</summary>
    private readonly struct Frame
    {
        private readonly Matrix3x2 m;
        private readonly Vector2 min;
        private readonly Vector4 uv;
        private readonly bool flipX, flipY;
        private readonly uint rgba;

        public Frame(Matrix3x2 m, Vector2 min, Vector2 size, Vector4 uv, bool flipX, bool flipY, uint rgba)
        {
            this.m = m;
            this.min = min;
            Size = size;
            this.uv = uv;
            this.flipX = flipX;
            this.flipY = flipY;
            this.rgba = rgba;
        }

        public Vector2 Size { get; }

        /// <summary>The vertex at fraction (fx, fy) of the rectangle (from its bottom-left) showing picture fraction (u, v) (from its bottom-left).</summary>
        private Vertex At(float fx, float fy, float u, float v)
        {
            var p = Vector2.Transform(min + new Vector2(fx, fy) * Size, m);
            if (flipX) u = 1 - u;
            if (flipY) v = 1 - v;
            // Textures keep their top row first.
            var t = new Vector2(uv.X + (uv.Z - uv.X) * u, uv.W + (uv.Y - uv.W) * v);
            return new Vertex(p, t, rgba);
        }

        public void Quad(Mesh mesh, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1) =>
            mesh.Quad(At(x0, y0, u0, v0), At(x1, y0, u1, v0), At(x1, y1, u1, v1), At(x0, y1, u0, v1));

        /// <summary>Part of the rectangle with the matching part of the picture.</summary>
        public void Rect(Mesh mesh, float x0, float y0, float x1, float y1) => Quad(mesh, x0, y0, x1, y1, x0, y0, x1, y1);

        public void Tri(Mesh mesh, Vector2 a, Vector2 b, Vector2 c) =>
            mesh.Triangle(At(a.X, a.Y, a.X, a.Y), At(b.X, b.Y, b.X, b.Y), At(c.X, c.Y, c.X, c.Y));
    }
}
