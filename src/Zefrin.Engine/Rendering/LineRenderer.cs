using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Rendering;

/// <summary>
/// A polyline through N points, its width and colour blending from the first point to the last; the points are
/// world positions (<see cref="UseWorldSpace"/>) or positions in this object's local space.
/// </summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] positions = Array.Empty<Vector3>();
    private Vector2[] drawn = Array.Empty<Vector2>();
    private int positionCount;

    public float StartWidth { get; set; } = 0.1f;
    public float EndWidth { get; set; } = 0.1f;
    public float WidthMultiplier { get; set; } = 1f;
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = Color.White;
    public bool UseWorldSpace { get; set; } = true;
    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    /// <summary>How many points are drawn; growing keeps the old points and adds points at the origin.</summary>
    public int PositionCount
    {
        get => positionCount;
        set
        {
            int n = Math.Max(0, value);
            if (n > positions.Length) Array.Resize(ref positions, Math.Max(n, positions.Length * 2));
            for (int i = positionCount; i < n; i++) positions[i] = Vector3.Zero;
            positionCount = n;
        }
    }

    public void SetPosition(int index, Vector3 position)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {positionCount} points");
        positions[index] = position;
    }

    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)positionCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"the line has {positionCount} points");
        return positions[index];
    }

    /// <summary>Replaces every point (the count becomes the span's length).</summary>
    /// <summary>Makes room for <paramref name="count"/> points at once, so a line that grows to that many allocates no more.</summary>
    public void Reserve(int count)
    {
        if (count > positions.Length) Array.Resize(ref positions, count);
    }

    public void SetPositions(ReadOnlySpan<Vector3> points)
    {
        PositionCount = points.Length;
        points.CopyTo(positions);
    }

    /// <summary>Copies the points into <paramref name="buffer"/>; returns how many.</summary>
    public int GetPositions(Span<Vector3> buffer)
    {
        int n = Math.Min(buffer.Length, positionCount);
        positions.AsSpan(0, n).CopyTo(buffer);
        return n;
    }

    private Vector2 WorldPoint(int i)
    {
        var p = UseWorldSpace ? positions[i] : Transform.TransformPoint(positions[i]);
        return new Vector2(p.X, p.Y);
    }

    protected internal override void Emit(DrawPass pass)
    {
        if (positionCount < 2 || (StartColor.a <= 0f && EndColor.a <= 0f)) return;
        int n = positionCount + (Loop ? 1 : 0);
        if (drawn.Length < n) drawn = new Vector2[Math.Max(n, drawn.Length * 2)];
        for (int i = 0; i < positionCount; i++) drawn[i] = WorldPoint(i);
        if (Loop) drawn[positionCount] = drawn[0];
        pass.Commands.Add(new DrawCommand
        {
            Kind = DrawKind.Line,
            Transform = Matrix3x2.Identity,
            Points = drawn,
            PointCount = n,
            StartWidth = StartWidth * WidthMultiplier,
            EndWidth = EndWidth * WidthMultiplier,
            Color = StartColor,
            EndColor = EndColor,
            Power = 0.5f,
        });
    }

    public override (Vector2 Center, Vector2 Size) Bounds
    {
        get
        {
            if (positionCount == 0)
            {
                var o = Transform.Position;
                return (new Vector2(o.X, o.Y), Vector2.Zero);
            }
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (int i = 0; i < positionCount; i++)
            {
                var p = WorldPoint(i);
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return ((min + max) * 0.5f, max - min);
        }
    }
}
