using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Engine.Rendering;

public enum DrawKind : byte { Sprite, Rect, Text, Line }

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType : byte { Simple, Sliced, Filled }

public enum FillMethod : byte { Horizontal, Vertical, Radial90, Radial180, Radial360 }

public enum TextAnchor : byte { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// One thing to draw: a quad of <see cref="Size"/> around <see cref="Pivot"/> placed by <see cref="Transform"/>
/// in the pass's space (world units for a camera pass, canvas units for a screen pass), or a text, or a line.
/// Drawing only reads these; they are rebuilt every frame.
/// </summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Matrix3x2 Transform;
    public Sprite? Sprite;
    public Vector2 Size;
    public Vector2 Pivot;
    public Color Color;
    /// <summary>Wash-out towards white: 0.5 draws the picture as it is, 1 draws it white.</summary>
    public float Power;
    public bool FlipX, FlipY;

    public ImageType ImageType;
    public FillMethod FillMethod;
    /// <summary>Which edge or corner the fill starts from (0..3), as the widget defines it.</summary>
    public byte FillOrigin;
    public bool FillClockwise;
    public float FillAmount;

    public string? Text;
    public string? Font;
    public float FontSize;
    public TextAnchor Alignment;
    public bool Wrap;
    public float LineSpacing;
    public Color OutlineColor;
    public float OutlineWidth;

    public Vector2[]? Points;
    public int PointCount;
    public float StartWidth, EndWidth;
    public Color EndColor;

    /// <summary>Clip rectangle in pass space (min x, min y, max x, max y); all zero means no clip.</summary>
    public Vector4 Clip;
}

public enum PassKind : byte { Camera, Screen }

/// <summary>Everything drawn by one camera, or by one screen-space canvas.</summary>
public sealed class DrawPass
{
    public PassKind Kind;
    /// <summary>Camera passes: the camera's world centre and half-height in world units.</summary>
    public Vector2 CameraCenter;
    public float OrthographicSize;
    /// <summary>Camera passes: viewport in screen fractions (x, y, width, height), origin bottom-left.</summary>
    public Vector4 Viewport = new(0, 0, 1, 1);
    public bool ClearBackground;
    public Color BackgroundColor;
    /// <summary>Screen passes: the canvas size in canvas units and its scale to pixels.</summary>
    public Vector2 CanvasSize;
    public float CanvasScale = 1f;
    public readonly List<DrawCommand> Commands = new();
    /// <summary>Who made this pass (for tests and debugging).</summary>
    public string Source = "";
}

/// <summary>The frame's drawing: passes in order (cameras by depth, then canvases by sort order).</summary>
public sealed class DrawList
{
    private readonly List<DrawPass> pool = new();
    private int used;

    public Vector2 ScreenSize { get; internal set; }

    /// <summary>The passes of this frame, in drawing order.</summary>
    public IReadOnlyList<DrawPass> Passes => pool.GetRange(0, used);

    public int PassCount => used;
    public DrawPass GetPass(int i) => pool[i];

    internal void Clear() => used = 0;

    /// <summary>A fresh pass appended to the frame (reused between frames, so no garbage).</summary>
    public DrawPass NewPass(PassKind kind, string source)
    {
        if (used == pool.Count) pool.Add(new DrawPass());
        var p = pool[used++];
        p.Kind = kind;
        p.Source = source;
        p.Commands.Clear();
        p.Viewport = new Vector4(0, 0, 1, 1);
        p.ClearBackground = false;
        p.CanvasScale = 1f;
        return p;
    }

    /// <summary>Every command of every pass (for tests).</summary>
    public IEnumerable<DrawCommand> AllCommands
    {
        get
        {
            for (int i = 0; i < used; i++)
                foreach (var c in pool[i].Commands) yield return c;
        }
    }
}

/// <summary>Turns a frame's draw list into pixels. The headless backend only keeps it.</summary>
public interface IRenderBackend
{
    /// <summary>The drawable area in pixels.</summary>
    Vector2 ScreenSize { get; }
    void Render(DrawList list);

    /// <summary>
    /// Pictures drawn in earlier frames that are still being made off the main thread (they show once made); a scene
    /// behind a cover waits for none before the cover lifts. 0 for a renderer that makes pictures when drawn.
    /// </summary>
    int PicturesPending => 0;

    /// <summary>Whether pictures are made off the main thread, so a newly drawn scene may show without some for a few frames.</summary>
    bool MakesPicturesOffMainThread => false;
}

/// <summary>A renderer for headless runs: keeps the last draw list for inspection.</summary>
public sealed class RecordingRenderBackend : IRenderBackend
{
    public RecordingRenderBackend(Vector2? screenSize = null) => ScreenSize = screenSize ?? new Vector2(750, 1334);
    public Vector2 ScreenSize { get; set; }
    public DrawList? Last { get; private set; }
    public int FramesRendered { get; private set; }

    /// <summary>Stands in for a renderer still making pictures off the main thread (tests of what waits for them).</summary>
    public int PicturesPending { get; set; }

    /// <summary>Stands in for a renderer that makes pictures off the main thread.</summary>
    public bool MakesPicturesOffMainThread { get; set; }
    public void Render(DrawList list)
    {
        Last = list;
        FramesRendered++;
    }
}
