using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>The combo label: its word with the count, with an effect that restarts from ten on.</summary>
public sealed class ComboText : Component, IComboDisplay
{
    [AnimatorNames(typeof(ComboAnimator))]
    public Animator? animator;
    public Text? text;
    public GameObject? effect;
    /// <summary>The label's word ("Combo ×{0}"); the scene sets it from the word list.</summary>
    public string word = "{0}";

    public void UpdateCombo(int comboCount)
    {
        if (GameObject.ActiveSelf) animator?.SetTrigger(ComboAnimator.Show);
        else GameObject.SetActive(true);
        if (text != null) text.Value = NumberText.Counted(word, comboCount);
        if (comboCount > 9 && effect != null)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }
    }

    public void Hide()
    {
        if (GameObject.ActiveSelf) animator?.SetTrigger(ComboAnimator.Hide);
    }
}

/// <summary>The label shown at the launch, one per quality of the gauge stop (Just, Normal, Higher, Lower).</summary>
public sealed class JumpText : Component
{
    public GameObject[] textArray = Array.Empty<GameObject>();

    public void Show(AngleType angleType)
    {
        GameObject.SetActive(true);
        int i = (int)angleType;
        if (i >= 0 && i < textArray.Length) textArray[i].SetActive(true);
    }
}

/// <summary>
/// What the game camera hangs from: the fish sets its position each frame, its animator plays the camera moves, it
/// widens the view on narrow screens and glides to the landing spot when a flight ends on a landmark.
/// </summary>
public sealed class CameraPivot : Component, IFlightCamera
{
    public float size = 6.67f;
    [AnimatorNames(typeof(CameraAnimator))]
    public Animator? animator;
    public Camera? targetCamera;
    /// <summary>Progress of the glide to a landmark; driven by the pivot's animation.</summary>
    public float toLandmarkRatio;
    public float sizeMagnification = 1f;
    /// <summary>The quick zoom cues (the punch just before a bounce); the view is as the pivot's animations set it when unset.</summary>
    public CameraZoom? zoom;
    private Vector3 fromPosition;
    private Vector3 landmarkResultPosition;
    private IAnimatorParameters? parameters;

    public IAnimatorParameters Animator => parameters ??= animator != null ? new AnimatorAdapter(animator) : new AnimatorParameters();

    protected override void Awake() => FitToScreen();

    /// <summary>
    /// On an elongated screen the view widens so that it keeps the portrait width; otherwise it keeps its height
    /// (a wider window shows more to the sides). Followed every frame, so a resized window refits at once.
    /// </summary>
    private void FitToScreen()
    {
        var screen = LiveHost.ScreenSize;
        float w = Math.Min(screen.X, screen.Y), h = Math.Max(screen.X, screen.Y);
        sizeMagnification = LiveHost.IsNarrowScreen() && screen.X < screen.Y ? h / w / 1.7786666f : 1f;
    }

    public void SetPosition(Vector3 position) => Transform.Position = position;

    public void SetLandMarkResultPosition(Vector3 position)
    {
        landmarkResultPosition = position;
        fromPosition = Transform.Position;
    }

    protected override void LateUpdate()
    {
        FitToScreen();
        float z = zoom != null && float.IsFinite(zoom.scale) && zoom.scale > 0f ? zoom.scale : 1f;
        if (targetCamera != null) targetCamera.OrthographicSize = size * sizeMagnification * z;
        if (toLandmarkRatio > 0f) Transform.Position = Vector3.Lerp(fromPosition, landmarkResultPosition, Math.Min(1f, toLandmarkRatio));
    }
}

/// <summary>A factor on the camera's view size that a second animator plays on top of the pivot's moves (1: none).</summary>
public sealed class CameraZoom : Component
{
    public float scale = 1f;
}

/// <summary>
/// Lifts the camera when the fish climbs above the upper part of the view after its first jump (the pivot itself
/// stays on the sea line then), and lets it down again smoothly as the fish comes back.
/// </summary>
public sealed class FollowHeight : Component
{
    public Transform? target;
    public CameraPivot? pivot;
    /// <summary>How far above the pivot the fish may fly before the view follows it.</summary>
    public float margin = 1.5f;
    /// <summary>How quickly the view catches up (per second).</summary>
    public float sharpness = 10f;

    protected override void LateUpdate()
    {
        if (target == null || pivot == null) return;
        float rise = target.GameObject.ActiveInHierarchy ? target.Position.Y - pivot.Transform.Position.Y - margin : 0f;
        float desired = Math.Max(0f, rise);
        var p = Transform.LocalPosition;
        float k = 1f - MathF.Exp(-sharpness * Time.UnscaledDeltaTime);
        float y = float.IsFinite(desired) ? p.Y + (desired - p.Y) * k : 0f;
        Transform.LocalPosition = new Vector3(p.X, y, p.Z);
    }
}
