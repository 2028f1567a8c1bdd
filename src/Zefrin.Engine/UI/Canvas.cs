using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.UI;

/// <summary>
/// A screen-space UI canvas: the root of a tree of UI objects (built with <c>ui: true</c>), drawn after every
/// camera in <see cref="ScreenLayer.SortOrder"/> as one screen pass.
///
/// A root canvas covers the whole screen. Its size in canvas units is the screen size divided by the scale
/// of its <see cref="CanvasScaler"/> (the reference 750 × 1334 portrait when none is present), and canvas
/// coordinates have their origin at the bottom-left, y up: the world position of any element below it is its
/// position in canvas units. A canvas nested in another one draws inline with its parent unless it
/// <see cref="OverrideSorting"/>, in which case it makes its own pass with its own sort order.
///
/// Drawing walks the tree in sibling order (children after parents), skipping inactive objects and disabled
/// graphics, multiplying <see cref="CanvasGroup"/> alphas and clipping to <see cref="RectMask2D"/> rectangles.
/// </summary>
public sealed class Canvas : ScreenLayer
{
    private static readonly Vector2 DefaultReference = new(750, 1334);

    /// <summary>A nested canvas with this set draws in its own pass at its own <see cref="ScreenLayer.SortOrder"/>.</summary>
    public bool OverrideSorting { get; set => SetUI(ref field, value); }

    /// <summary>False keeps this canvas out of UI ray casts (it still draws).</summary>
    public bool Raycasting { get; set => SetUI(ref field, value); } = true;

    public RectTransform RectTransform => GameObject.RectTransform;

    /// <summary>The outermost canvas above this one (itself when it is a root).</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t != null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) root = c;
            return root;
        }
    }

    public bool IsRootCanvas => ReferenceEquals(RootCanvas, this);

    /// <summary>Whether this canvas makes its own draw pass and ray cast layer.</summary>
    internal bool IsLayer => IsRootCanvas || OverrideSorting;

    /// <summary>The screen size in pixels this canvas adapts to.</summary>
    public Vector2 ScreenSize => Host?.ScreenSize ?? DefaultReference;

    /// <summary>Pixels per canvas unit (the root canvas's scaler decides).</summary>
    public float ScaleFactor
    {
        get
        {
            var root = RootCanvas;
            var scaler = root.GetComponent<CanvasScaler>();
            return scaler != null ? scaler.ComputeScale(root.ScreenSize)
                : CanvasScaler.ComputeScale(root.ScreenSize, DefaultReference, 0f);
        }
    }

    /// <summary>The root canvas's size in canvas units (screen size ÷ scale).</summary>
    public Vector2 Size
    {
        get
        {
            var root = RootCanvas;
            return root.ScreenSize / root.ScaleFactor;
        }
    }

    /// <summary>Screen pixels (origin bottom-left) to canvas units (origin bottom-left).</summary>
    public Vector2 ScreenToCanvas(Vector2 screenPixels) => screenPixels / ScaleFactor;

    /// <summary>Canvas units to screen pixels.</summary>
    public Vector2 CanvasToScreen(Vector2 canvasPoint) => canvasPoint * ScaleFactor;

    /// <summary>
    /// A screen rectangle in pixels (x, y, width, height; y from the bottom) as anchors over the canvas
    /// (min x, min y, max x, max y), e.g. to stretch a panel over the safe area.
    /// </summary>
    public Vector4 ScreenRectToAnchors(Vector4 pixelRect)
    {
        var s = RootCanvas.ScreenSize;
        if (s.X <= 0 || s.Y <= 0) return new Vector4(0, 0, 1, 1);
        return new Vector4(pixelRect.X / s.X, pixelRect.Y / s.Y, (pixelRect.X + pixelRect.Z) / s.X, (pixelRect.Y + pixelRect.W) / s.Y);
    }

    protected internal override void Awake() => UpdateLayout();

    /// <summary>
    /// Fits a root canvas's rectangle to the screen and runs the layout of its tree (fitters, then layout
    /// groups). The UI phase runs it before dispatching the pointer and again before drawing, whenever the UI changed
    /// since the last layout; call it after building UI when positions must be read at once.
    /// </summary>
    public void UpdateLayout()
    {
        var rt = RectTransform;
        if (IsRootCanvas)
        {
            var size = Size;
            rt.RootSize = size;
            if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.One || rt.SizeDelta != Vector2.Zero
                || rt.Pivot != new Vector2(0.5f, 0.5f))
            {
                rt.Pivot = new Vector2(0.5f, 0.5f);
                rt.Stretch();
            }
            var centre = size * 0.5f;
            if (rt.AnchoredPosition != centre) rt.AnchoredPosition = centre;
            if (rt.LocalRotation != Quaternion.Identity) rt.LocalRotation = Quaternion.Identity;
            if (rt.LocalScale != Vector3.One) rt.LocalScale = Vector3.One;
        }
        LayoutPass.Run(rt);
    }

    protected internal override void EmitScreen(DrawList list)
    {
        if (!IsLayer) return;
        var pass = list.NewPass(PassKind.Screen, Name);
        var root = RootCanvas;
        pass.CanvasSize = root.Size;
        pass.CanvasScale = root.ScaleFactor;
        Draw(GameObject, 1f, default, false, pass, isTop: true);
    }

    private static void Draw(GameObject go, float alpha, Vector4 clip, bool clipped, DrawPass pass, bool isTop)
    {
        if (!go.ActiveSelf) return;
        var comps = UIWalk.Components(go);
        if (!isTop && HasOwnPass(comps)) return;
        foreach (var c in comps)
            if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        var (childClip, childClipped) = ClipForChildren(go, comps, clip, clipped);
        foreach (var c in comps)
            if (c is Graphic { IsActiveAndEnabled: true } graphic)
                graphic.EmitInto(pass, alpha, clip, clipped);
        foreach (var child in go.Transform.ChildrenInternal)
            Draw(child.GameObject, alpha, childClip, childClipped, pass, false);
    }

    /// <summary>Appends every ray-cast target under <paramref name="canvasPoint"/> to <paramref name="hits"/>, in draw order.</summary>
    internal void CollectHits(Vector2 canvasPoint, Vector2 screenPoint, List<RaycastResult> hits)
    {
        if (!Raycasting) return;
        Collect(GameObject, canvasPoint, screenPoint, hits, default, false, true, true);
    }

    private void Collect(GameObject go, Vector2 p, Vector2 screen, List<RaycastResult> hits, Vector4 clip, bool clipped, bool blocks, bool isTop)
    {
        if (!go.ActiveSelf) return;
        var comps = UIWalk.Components(go);
        if (!isTop && HasOwnPass(comps)) return;
        foreach (var c in comps)
            if (c is CanvasGroup { IsActiveAndEnabled: true } g)
                blocks = g.IgnoreParentGroups ? g.BlocksRaycasts : blocks && g.BlocksRaycasts;
        var (childClip, childClipped) = ClipForChildren(go, comps, clip, clipped);
        if (blocks && (!clipped || Inside(clip, p)))
            foreach (var c in comps)
                if (c is Graphic { IsActiveAndEnabled: true, RaycastTarget: true } graphic && graphic.HitTest(p))
                    hits.Add(new RaycastResult(graphic, this, screen, p));
        foreach (var child in go.Transform.ChildrenInternal)
            Collect(child.GameObject, p, screen, hits, childClip, childClipped, blocks, false);
    }

    /// <summary>A nested canvas that sorts itself is drawn and hit in its own pass, not in the walk of the canvas above.</summary>
    private static bool HasOwnPass(List<Component> comps)
    {
        foreach (var c in comps)
            if (c is Canvas { OverrideSorting: true, IsActiveAndEnabled: true }) return true;
        return false;
    }

    /// <summary>The clip the children inherit: the object's masks intersected with the clip it got.</summary>
    private static (Vector4 Clip, bool Clipped) ClipForChildren(GameObject go, List<Component> comps, Vector4 clip, bool clipped)
    {
        foreach (var c in comps)
        {
            if (c is RectMask2D { IsActiveAndEnabled: true } && go.Transform is RectTransform rt)
            {
                var b = rt.WorldBounds;
                clip = clipped ? Intersect(clip, b) : b;
                clipped = true;
            }
        }
        return (clip, clipped);
    }

    private static bool Inside(Vector4 r, Vector2 p) => p.X >= r.X && p.Y >= r.Y && p.X <= r.Z && p.Y <= r.W;

    internal static Vector4 Intersect(Vector4 a, Vector4 b) =>
        new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y), MathF.Min(a.Z, b.Z), MathF.Min(a.W, b.W));
}
