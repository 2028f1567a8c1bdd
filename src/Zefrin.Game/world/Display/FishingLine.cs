using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Game.World;

/// <summary>
/// The fishing line from the rod tip: to the fish while it hangs on the line, else down to the bobber on the water.
/// Hidden once the fish flies (its object is switched off by the father's animation or the launch).
/// </summary>
public sealed class FishingLine : Component
{
    public Transform? tip;
    public Transform? fish;
    public Transform? bobber;
    public LineRenderer? line;

    /// <summary>Set at the launch: the line snaps back and stays hidden.</summary>
    public bool released;

    protected override void LateUpdate()
    {
        if (line == null || tip == null) return;
        bool toFish = fish != null && fish.GameObject.ActiveInHierarchy && !released;
        bool toBobber = !toFish && !released && bobber != null;
        line.Enabled = toFish || toBobber;
        if (bobber != null) bobber.GameObject.SetActive(toBobber);
        if (!line.Enabled) return;
        var from = tip.Position;
        var to = toFish ? fish!.Position + new Vector3(0f, 0.45f, 0f) : bobber!.Position;
        line.PositionCount = 2;
        line.SetPosition(0, from);
        line.SetPosition(1, to);
    }
}

/// <summary>
/// A strip picture repeated side by side around a camera, drifting at a fraction of the camera's motion (parallax);
/// used for the sea's wave bands. The copies wrap both ways, so any camera position is covered.
/// </summary>
public sealed class RepeatingStrip : Component
{
    public Camera? view;
    public Sprite? sprite;
    public float parallax = 1f;
    public float y;
    public string sortingLayer = "Default";
    public int sortingOrder;
    public float drift;

    private readonly List<Transform> copies = new();
    private float offset;

    protected override void Start()
    {
        if (sprite == null) return;
        int n = 4;
        for (int i = 0; i < n; i++)
        {
            var go = new GameObject("Copy" + i)
            {
                Components = { new SpriteRenderer { Sprite = sprite, SortingLayer = sortingLayer, SortingOrder = sortingOrder } },
            };
            go.Transform.SetParent(Transform, worldPositionStays: false);
            copies.Add(go.Transform);
        }
        Place();
    }

    protected override void LateUpdate()
    {
        offset += drift * Time.DeltaTime;
        Place();
    }

    private void Place()
    {
        if (sprite == null || view == null || copies.Count == 0) return;
        float w = sprite.Size.X;
        if (w <= 0) return;
        float camX = view.Transform.Position.X;
        // The pattern moves with the camera by (1 − parallax): far strips seem to move slowly.
        float shift = camX * (1f - parallax) + offset;
        float start = MathF.Floor((camX - shift) / w) * w + shift - w;
        for (int i = 0; i < copies.Count; i++)
            copies[i].Position = new Vector3(start + (i + 0.5f) * w, y, 0f);
    }
}

/// <summary>Keeps its object at the camera's position (a sky picture that fills the view whatever the camera does).</summary>
public sealed class FollowCamera : Component
{
    public Camera? view;
    public Vector2 offset;
    public bool followY = true;

    protected override void LateUpdate()
    {
        if (view == null) return;
        var c = view.Transform.Position;
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X + offset.X, followY ? c.Y + offset.Y : p.Y, p.Z);
        float scale = view.OrthographicSize / 6.67f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
