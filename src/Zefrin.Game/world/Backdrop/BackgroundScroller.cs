using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// One parallax layer of the flight's backdrop: three copies of a tile side by side that follow a share
/// (<see cref="ScrollScale"/>) of the fish's horizontal movement, drift on their own at <see cref="Speed"/> units
/// per second (towards -x when positive), and wrap by whole tiles so the copies always cover the camera: after
/// the other per-frame work the layer's x is kept between the camera's x less one tile and the camera's x, from
/// whichever side it left that span.
/// </summary>
public sealed class BackgroundScroller : Component
{
    /// <summary>The camera's object; the layer wraps around its x.</summary>
    public Transform? cameraTransform;

    public float speed = 1f;
    public float scrollScale = 1f;

    /// <summary>Width of one picture in world units.</summary>
    public float sizeX = 11.36f;

    /// <summary>Pictures per tile (one copy of the layer's template is this many pictures wide).</summary>
    public int count = 2;

    private float diff;
    private float localPositionX;
    private bool refused;

    public float Speed
    {
        get => speed;
        set => speed = value;
    }

    public float ScrollScale
    {
        get => scrollScale;
        set => scrollScale = value;
    }

    /// <summary>The tile width (<see cref="sizeX"/> × <see cref="count"/>); 0 when that is refused.</summary>
    public float TotalSizeX => diff;

    /// <summary>The layer's own x (local to its parent).</summary>
    public float LocalPositionX => localPositionX;

    /// <summary>Whether the layer wraps (its tile width is above 0).</summary>
    public bool IsWrapping => diff > 0f;

    protected override void Awake()
    {
        localPositionX = Transform.LocalPosition.X;
        SetTile(sizeX, count);
    }

    /// <summary>Changes the tile; a width that is not above 0 (or not finite) is refused and the layer stops wrapping.</summary>
    public void SetTile(float pictureWidth, int picturesPerTile)
    {
        sizeX = pictureWidth;
        count = picturesPerTile;
        float d = pictureWidth * picturesPerTile;
        if (d > 0f && float.IsFinite(d))
        {
            diff = d;
            refused = false;
            return;
        }
        diff = 0f;
        if (!refused) Host?.Log.Error($"Background layer '{GameObject?.Name}': tile width {pictureWidth} × {picturesPerTile} is not above 0; the layer will not wrap.");
        refused = true;
    }

    /// <summary>The fish moved <paramref name="velocityX"/> units: the layer follows its share.</summary>
    public void Scroll(float velocityX)
    {
        if (float.IsFinite(velocityX)) localPositionX += scrollScale * velocityX;
    }

    /// <summary>The world shifted back by <paramref name="resetDistance"/>.</summary>
    public void ResetPosition(float resetDistance)
    {
        if (!float.IsFinite(resetDistance)) return;
        localPositionX -= resetDistance;
        ApplyX();
    }

    protected override void LateUpdate() => Drift(Time.DeltaTime);

    /// <summary>The per-frame drift and wrap (the frame's late update).</summary>
    internal void Drift(float dt)
    {
        if (float.IsFinite(dt)) localPositionX -= dt * speed;
        Wrap();
        ApplyX();
    }

    private void Wrap()
    {
        if (diff <= 0f) return;
        float c = CameraX();
        if (!float.IsFinite(localPositionX)) localPositionX = c;
        float low = c - diff;
        if (localPositionX < low)
        {
            // Whole tiles at once, so a long jump costs no more than a short one.
            // Rounding can leave it a hair outside; the span's edge is then as good as a whole tile.
            localPositionX += MathF.Ceiling((low - localPositionX) / diff) * diff;
            localPositionX = Math.Clamp(localPositionX, low, c);
        }
        else if (localPositionX > c)
        {
            localPositionX -= MathF.Ceiling((localPositionX - c) / diff) * diff;
            localPositionX = Math.Clamp(localPositionX, low, c);
        }
    }

    /// <summary>The camera's x in the layer's parent space (its own x when there is no camera).</summary>
    private float CameraX()
    {
        if (cameraTransform == null || cameraTransform.IsDestroyed) return localPositionX;
        var world = cameraTransform.Position;
        var parent = Transform.Parent;
        return parent == null ? world.X : parent.InverseTransformPoint(world).X;
    }

    private void ApplyX()
    {
        var p = Transform.LocalPosition;
        p.X = localPositionX;
        Transform.LocalPosition = p;
    }
}
