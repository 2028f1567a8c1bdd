using System.Numerics;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.Framework;

/// <summary>
/// The open and close animation of a dialog's frame, in unscaled time (dialogs animate while the game is paused):
/// the frame pops in when enabled, and on the trigger "Hide" shrinks away and raises <see cref="HideFinished"/>
/// once, where the dialog's <c>OnHided</c> runs. Drives an optional <see cref="DialogSizeScaler"/> and a
/// colour alpha callback for the backdrop. The pop of opening and the one of closing each have a sound.
/// </summary>
public sealed class DialogAnimator : Component, IAnimated
{
    private enum Phase { Idle, Opening, Closing, Closed }

    private Phase phase = Phase.Idle;
    private float t;

    /// <summary>The trigger that closes the dialog.</summary>
    public const string Hide = "Hide";

    public const string DefaultOpenSound = "Sounds/SE/se_25_dialog_open";
    public const string DefaultCloseSound = "Sounds/SE/se_26_dialog_close";

    public float OpenSeconds { get; set; } = 0.25f;

    /// <summary>Played as the frame pops in (none when empty).</summary>
    public string OpenSound { get; set; } = DefaultOpenSound;

    /// <summary>Played as the close animation starts (none when empty).</summary>
    public string CloseSound { get; set; } = DefaultCloseSound;
    public float CloseSeconds { get; set; } = 0.2f;

    /// <summary>The frame whose scale is animated (this object when not set).</summary>
    public Transform? Frame { get; set; }

    /// <summary>Receives the backdrop level 0..1 while the dialog opens and closes.</summary>
    public Action<float> Backdrop { get; set; } = ActionExtensions.EmptyActionFloat;

    /// <summary>Raised once when the close animation has ended.</summary>
    public event Action? HideFinished;

    public bool IsClosing => phase == Phase.Closing;

    protected override void OnEnable()
    {
        if (phase == Phase.Idle)
        {
            phase = Phase.Opening;
            t = 0;
            Apply(0);
            Play(OpenSound);
        }
    }

    /// <summary>Fires a trigger; "Hide" starts the close animation.</summary>
    public void SetTrigger(string name)
    {
        if (name != Hide || phase is Phase.Closing or Phase.Closed) return;
        phase = Phase.Closing;
        t = 0;
        Play(CloseSound);
    }

    private void Play(string path)
    {
        if (!string.IsNullOrEmpty(path) && Host is { } host) GameServices.Of(host).Sound.PlaySE(path, 1, 1f, 1f);
    }

    void IAnimated.Animate(float scaledDelta, float unscaledDelta)
    {
        switch (phase)
        {
            case Phase.Opening:
                t += OpenSeconds > 0 ? unscaledDelta / OpenSeconds : 1f;
                if (t >= 1f) { t = 1f; phase = Phase.Idle; }
                Apply(EaseOutBack(t));
                Backdrop(Math.Min(1f, t));
                break;
            case Phase.Closing:
                t += CloseSeconds > 0 ? unscaledDelta / CloseSeconds : 1f;
                float p = Math.Min(1f, t);
                Apply(1f - FloatExtentions.EaseInQuad(p));
                Backdrop(1f - p);
                if (t >= 1f)
                {
                    phase = Phase.Closed;
                    HideFinished?.Invoke();
                }
                break;
        }
    }

    private void Apply(float scale)
    {
        var target = Frame ?? Transform;
        float s = Math.Max(0.001f, scale);
        if (target.GameObject.GetComponent<DialogSizeScaler>() is { } scaler)
        {
            scaler.width = s;
            scaler.height = s;
        }
        else
        {
            target.LocalScale = new Vector3(s, s, 1f);
        }
    }

    private static float EaseOutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float x = t - 1f;
        return 1f + c3 * x * x * x + c1 * x * x;
    }
}

/// <summary>
/// Stretches a dialog's frame by two factors animated by the dialog's animation; the frame's size is remembered
/// when the component wakes and set to remembered width × <see cref="width"/> and height × <see cref="height"/>
/// after every frame's updates.
/// </summary>
public sealed class DialogSizeScaler : Component
{
    public float width = 1f;
    public float height = 1f;
    public Vector2 sizeDelta;

    protected override void Awake()
    {
        if (Transform is Engine.UI.RectTransform rt) sizeDelta = rt.SizeDelta;
    }

    protected override void LateUpdate()
    {
        if (Transform is Engine.UI.RectTransform rt) rt.SizeDelta = new Vector2(sizeDelta.X * width, sizeDelta.Y * height);
    }
}

/// <summary>Marks the yes/no button row of a dialog scene.</summary>
public sealed class DialogYesNo : Component
{
}
