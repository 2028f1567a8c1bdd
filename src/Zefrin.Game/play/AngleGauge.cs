using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// The dial the player stops to fling the fish: a needle swings over coloured zones; where it stands gives the
/// launch direction (15° to 75°) and the quality of the stop. The tutorial drives it on a scripted timeline.
/// </summary>
public sealed class AngleGauge : Component
{
    public const string TickSound = "Sounds/SE/se_04_meter_gauge";

    public float startAngle;
    public float endAngle = 90f;
    public float gaugeSpeed = 2f;
    public float justEffectTime = 0.1f;
    public Image? gaugeLower, gaugeNormalBottom, gaugeNormalTop, gaugeJust;
    public Transform? pivot;
    public GameObject? justEffect;

    private GaugeSwing swing;
    private bool isStop = true;

    public float Gauge => swing.Gauge;
    public bool IsStop => isStop;

    public void BeginMove()
    {
        InitializeGauge();
        isStop = false;
    }

    public void StopMove() => isStop = true;

    public AngleType GetAngleType() => swing.AngleType;

    public Vector3 GetJumpVector() => swing.JumpVector;

    /// <summary>The "Just" feedback: the zone flashes white, a light vibration, the effect.</summary>
    public void Flash()
    {
        if (gaugeJust != null)
        {
            var remembered = gaugeJust.Color;
            gaugeJust.Color = Color.White;
            var target = gaugeJust;
            this.CallWaitForSeconds(justEffectTime, () => target.Color = remembered);
        }
        PlayServices.VibrateWeak();
        justEffect?.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>The tutorial's scripted swing: the phase runs to <paramref name="gaugeTime"/>, then time freezes and <paramref name="callback"/> runs.</summary>
    public void BeginTutorialMove(float gaugeTime, Action callback)
    {
        InitializeGauge();
        this.CallLerp(gaugeTime, t => MoveTo(gaugeTime * t));
        this.CallWaitForSeconds(gaugeTime - 0.5f, () =>
            this.CallLerpRealtime(1f, t => LiveHost.Time.TimeScale = 1f - t, callback));
    }

    private void InitializeGauge()
    {
        var (lower, bottom, just, top) = GaugeSwing.ZoneFills(endAngle);
        if (gaugeLower != null) gaugeLower.FillAmount = lower;
        if (gaugeNormalBottom != null) gaugeNormalBottom.FillAmount = bottom;
        if (gaugeJust != null) gaugeJust.FillAmount = just;
        if (gaugeNormalTop != null) gaugeNormalTop.FillAmount = top;
        swing.Gauge = 0f;
        GameObject.SetActive(true);
        ApplyNeedle();
    }

    protected override void Update()
    {
        if (isStop) return;
        if (swing.Advance(Time.DeltaTime * gaugeSpeed)) PlayServices.PlaySE(TickSound);
        ApplyNeedle();
    }

    private void MoveTo(float gauge)
    {
        if (swing.MoveTo(gauge)) PlayServices.PlaySE(TickSound);
        ApplyNeedle();
    }

    private void ApplyNeedle()
    {
        if (pivot != null) pivot.LocalRotation = MathUtil.RotationZ(swing.NeedleRotation(startAngle, endAngle));
    }
}
