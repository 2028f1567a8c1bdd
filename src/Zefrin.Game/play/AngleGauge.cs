using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The gauge the player stops to fling the fish: a needle swinging over the dial's zones. Where it stands gives the
/// launch direction (15° to 75°) and the quality of the stop (<see cref="AngleType"/>). The tutorial drives it on a
/// scripted timeline instead (<see cref="BeginTutorialMove"/>).
/// </summary>
public class AngleGauge : Component
{
    public const string TickSound = "Sounds/SE/se_04_meter_gauge";

    public float startAngle;
    public float endAngle = 90f;
    public float gaugeSpeed = 2f;
    public float justEffectTime = 0.1f;
    public Image? gaugeLower, gaugeNormalBottom, gaugeNormalTop, gaugeJust;
    public RectTransform? pivot;
    public GameObject? justEffect;
    public float gauge;
    public bool isStop = true;

    /// <summary>Plays a one-shot sound by path; the scene wires the sound manager.</summary>
    public Action<string> playSE = static _ => { };

    /// <summary>A weak vibration pulse; the scene wires the device (and its setting, read by <see cref="isVibrationEnabled"/>).</summary>
    public Action vibrateWeak = static () => { };

    /// <summary>Whether the player allows vibration (the stored setting).</summary>
    public Func<bool> isVibrationEnabled = static () => true;

    private GaugeSwing swing;
    private RoutineHandle? flashRoutine, tutorialRoutine, freezeRoutine;
    private Color? justColor;

    /// <summary>The needle's rotation (degrees about the screen axis) for the current phase.</summary>
    public float NeedleRotation => Phase().NeedleRotation(startAngle, endAngle);

    /// <summary>Resets to the flat end and starts swinging.</summary>
    public void BeginMove()
    {
        InitializeGauge();
        isStop = false;
    }

    public void StopMove() => isStop = true;

    public AngleType GetAngleType() => Phase().AngleType;

    /// <summary>The unit launch direction (cos θ, sin θ, 0).</summary>
    public Vector3 GetJumpVector() => Phase().JumpVector;

    /// <summary>The launch angle in degrees above the horizontal.</summary>
    public float GetLaunchAngle() => Phase().LaunchAngle;

    /// <summary>The feedback of a Just stop: the Just zone flashes white, a weak pulse, the effect.</summary>
    public void Flash()
    {
        if (gaugeJust != null)
        {
            justColor ??= gaugeJust.Color;
            var restore = justColor.Value;
            gaugeJust.Color = Color.White;
            flashRoutine?.Stop();
            if (IsActiveAndEnabled) flashRoutine = this.CallWaitForSeconds(justEffectTime, () =>
            {
                gaugeJust.Color = restore;
                justColor = null;
            });
        }
        if (isVibrationEnabled()) vibrateWeak();
        justEffect?.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>
    /// The tutorial's swing: the phase runs to <paramref name="gaugeTime"/> over that many seconds, and from half a
    /// second before the end the game's time scale falls to 0 over one real second; then <paramref name="callback"/>.
    /// </summary>
    public void BeginTutorialMove(float gaugeTime, Action? callback)
    {
        InitializeGauge();
        isStop = true;
        tutorialRoutine?.Stop();
        freezeRoutine?.Stop();
        tutorialRoutine = this.CallLerp(gaugeTime, t => MoveTo(gaugeTime * t));
        var done = callback ?? ActionExtensions.EmptyAction;
        freezeRoutine = this.CallWaitForSeconds(MathF.Max(0f, gaugeTime - 0.5f), () =>
        {
            if (!IsActiveAndEnabled) return;
            freezeRoutine = this.CallLerpRealtime(1f, t => LiveHost.Time.TimeScale = 1f - t, done);
        });
    }

    protected override void Update()
    {
        if (isStop) return;
        swing.Gauge = gauge;
        if (swing.Advance(Time.DeltaTime * gaugeSpeed)) playSE(TickSound);
        gauge = swing.Gauge;
        ApplyNeedle();
    }

    private void MoveTo(float phase)
    {
        swing.Gauge = gauge;
        if (swing.MoveTo(phase)) playSE(TickSound);
        gauge = swing.Gauge;
        ApplyNeedle();
    }

    /// <summary>Phase 0, the zone fills for the sweep, the gauge shown and the needle placed.</summary>
    private void InitializeGauge()
    {
        var (lower, normalBottom, just, normalTop) = GaugeSwing.ZoneFills(endAngle);
        if (gaugeLower != null) gaugeLower.FillAmount = lower;
        if (gaugeNormalBottom != null) gaugeNormalBottom.FillAmount = normalBottom;
        if (gaugeJust != null) gaugeJust.FillAmount = just;
        if (gaugeNormalTop != null) gaugeNormalTop.FillAmount = normalTop;
        gauge = 0f;
        GameObject.SetActive(true);
        ApplyNeedle();
    }

    private GaugeSwing Phase() => new() { Gauge = gauge };

    private void ApplyNeedle()
    {
        swing.Gauge = gauge;
        if (pivot != null) pivot.LocalRotation = MathUtil.RotationZ(NeedleRotation);
    }
}
