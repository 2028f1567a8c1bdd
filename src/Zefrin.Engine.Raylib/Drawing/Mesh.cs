using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Raylib.Drawing;

/// <summary>One corner of a triangle: position in window pixels (origin top-left, y down), texture coordinate, premultiplied colour.</summary>
public struct Vertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public uint Rgba;

    public Vertex(Vector2 position, Vector2 uv, uint rgba)
    {
        Position = position;
        Uv = uv;
        Rgba = rgba;
    }

    public readonly byte R => (byte)(Rgba >> 24);
    public readonly byte G => (byte)(Rgba >> 16);
    public readonly byte B => (byte)(Rgba >> 8);
    public readonly byte A => (byte)Rgba;

    /// <summary>A colour clamped to 0..1 and premultiplied by its alpha, packed as RGBA bytes (drawing blends premultiplied).</summary>
    public static uint Pack(Color c)
    {
        float a = Math.Clamp(c.a, 0f, 1f);
        static uint B(float v) => (uint)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return (B(c.r * a) << 24) | (B(c.g * a) << 16) | (B(c.b * a) << 8) | B(a);
    }
}

/// <summary>
/// A growing list of triangles sharing one texture, filled by <see cref="ShapeBuilder"/> and drawn by the window
/// backend. Kept apart from the window so the shapes can be checked without one.
/// </summary>
public sealed class Mesh
{
    private Vertex[] vertices = new Vertex[1024];

    public int Count { get; private set; }
    public ReadOnlySpan<Vertex> Vertices => vertices.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Triangle(in Vertex a, in Vertex b, in Vertex c)
    {
        if (Count + 3 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        vertices[Count++] = a;
        vertices[Count++] = b;
        vertices[Count++] = c;
    }

    /// <summary>Two triangles a-b-c and a-c-d.</summary>
    public void Quad(in Vertex a, in Vertex b, in Vertex c, in Vertex d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>Total area covered by the triangles, in square pixels (for tests).</summary>
    public float Area()
    {
        float sum = 0;
        for (int i = 0; i + 2 < Count; i += 3)
        {
            var a = vertices[i].Position; var b = vertices[i + 1].Position; var c = vertices[i + 2].Position;
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) * 0.5f;
        }
        return sum;
    }
}
