using System.Numerics;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Shows a small effect wherever the player touches the scene: at each press of the primary pointer, a copy of
/// <see cref="effectTemplate"/> appears at the touched world point as a child of this object (except on the share
/// button, the control named <see cref="ShareButtonName"/>, or inside it, so the shared screenshot shows no ripple). The copies come from a pool and
/// go back to it when their <see cref="PooledEffect"/> ends them. One manager per scene.
/// </summary>
public sealed class TouchEffectManager : SceneSingleton<TouchEffectManager>
{
    /// <summary>The name of the share button's object; a press on it (or on its icon) shows no effect.</summary>
    public const string ShareButtonName = "ShareButton";

    /// <summary>The template path of the effect shown at each touch.</summary>
    public string effectTemplate = EffectTemplates.TouchRipple;

    /// <summary>The game camera; the first camera found when unset.</summary>
    public Camera? mainCamera;

    private readonly List<RaycastResult> raycastResults = new();
    private readonly List<Camera> cameras = new();
    private SimpleObjectPool<PooledEffect>? pool;

    /// <summary>The effects' pool (made on the first touch).</summary>
    internal SimpleObjectPool<PooledEffect>? Pool => pool;

    protected override void Awake()
    {
        CheckInstance();
    }

    protected override void Update()
    {
        if (!Input.PointerDown) return;
        var camera = ChooseCamera();
        if (camera == null) return;
        var screen = Input.PointerPosition;
        if (LiveHost.FindFirst<EventSystem>() != null)
        {
            // What the press hit as the UI saw it this frame: a share button that its own click has already
            // switched off (before this update) is no longer under the pointer, but it was pressed.
            if (LiveHost.UI.Pointer.CurrentRaycast is { } pressed && IsShareButton(pressed.GameObject)) return;
            LiveHost.UI.RaycastAll(screen, raycastResults);
            foreach (var hit in raycastResults)
                if (IsShareButton(hit.GameObject)) return;
        }
        var world = camera.ScreenToWorldPoint(screen);
        world.Z = 0f;
        InstantiateEffect(world, Transform);
    }

    private static bool IsShareButton(GameObject? go)
    {
        for (var t = go?.Transform; t != null; t = t.Parent)
            if (t.Name == ShareButtonName) return true;
        return false;
    }

    /// <summary>Destroys every effect copy below this object and forgets the pooled ones.</summary>
    public void AllDestroyEffects()
    {
        string name = TemplateName;
        for (int i = Transform.ChildCount - 1; i >= 0; i--)
        {
            var child = Transform.GetChild(i).GameObject;
            if (child.Name.Contains(name, StringComparison.Ordinal)) LiveHost.Destroy(child);
        }
        pool?.Clear();
    }

    /// <summary>The main camera, unless another camera is deeper than every camera before it (above -10).</summary>
    private Camera? ChooseCamera()
    {
        cameras.Clear();
        LiveHost.FindAll(cameras);
        var main = mainCamera is { IsActiveAndEnabled: true } ? mainCamera : cameras.Count > 0 ? cameras[0] : null;
        if (cameras.Count <= 1) return main;
        float max = -10f;
        var chosen = main;
        foreach (var c in cameras)
        {
            if (c.Depth > max)
            {
                max = c.Depth;
                chosen = c;
            }
        }
        return chosen;
    }

    private string TemplateName
    {
        get
        {
            int slash = effectTemplate.LastIndexOf('/');
            return slash >= 0 ? effectTemplate[(slash + 1)..] : effectTemplate;
        }
    }

    private void InstantiateEffect(Vector3 position, Transform parent)
    {
        if (!LiveHost.Templates.Exists(effectTemplate)) return;
        pool ??= new SimpleObjectPool<PooledEffect>(effectTemplate, parent);
        var effect = pool.Rent();
        effect.Pool = pool;
        // Renting enabled the copy, which restarted its particles; they are first emitted in this frame's late
        // update, so placing it now puts all of them at the touched point.
        effect.Transform.Position = position;
        effect.Transform.Rotation = Quaternion.Identity;
    }
}
