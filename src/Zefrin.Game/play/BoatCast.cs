using System.Numerics;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The steps of a cast that are the same in every play scene, from the line going out to the fish flung from the
/// gauge. The scene's state machine decides when each step comes and what else its own states switch.
/// </summary>
internal static class BoatCast
{
    /// <summary>The cast goes out: the header leaves, the camera and the father cast, the splash shows, the tap guide goes.</summary>
    public static void CastOff(IBoatStage stage)
    {
        stage.Header?.SetBool(SlideAnimator.IsShow, false);
        stage.Camera?.SetTrigger(CameraAnimator.FishingStart);
        stage.Father?.SetTrigger(FatherAnimator.FishingStart);
        SetActive(stage.Splash, true);
        SetActive(stage.Guide, false);
    }

    /// <summary>A bite: the camera, the father and the daughter take the catch, and the fish is there.</summary>
    public static void Bite(IBoatStage stage)
    {
        stage.Camera?.SetTrigger(CameraAnimator.FishingSuccess);
        stage.Father?.SetTrigger(FatherAnimator.FishingSuccess);
        stage.Girl?.SetTrigger(GirlAnimator.FishingSuccess);
        stage.Fish?.GameObject.SetActive(true);
    }

    /// <summary>
    /// The tap on the gauge: the camera and the daughter swing, the needle stops and gives the throw's angle (flashing
    /// on a Just), the fish leaves the line and the points show. Without a gauge the angle is <paramref name="withoutGauge"/>.
    /// </summary>
    public static AngleType Strike(IBoatStage stage, AngleType withoutGauge)
    {
        stage.Camera?.SetTrigger(CameraAnimator.Jump);
        stage.Girl?.SetTrigger(GirlAnimator.Jump);
        stage.Gauge?.StopMove();
        var angle = stage.Gauge?.GetAngleType() ?? withoutGauge;
        if (angle == AngleType.Just) stage.Gauge?.Flash();
        stage.Fish?.JumpSuccess();
        stage.Points?.Show();
        return angle;
    }

    /// <summary>
    /// The fling, a second after the strike: a Just flashes the screen (and counts for the missions when
    /// <paramref name="countsForMissions"/>), the launch label names the angle, the gauge and the daughter leave. Gives
    /// the fish's starting velocity for the fishing rod's <paramref name="rodLevel"/>.
    /// </summary>
    public static Vector3 Fling(IBoatStage stage, AngleType angle, int rodLevel, bool countsForMissions)
    {
        if (angle == AngleType.Just)
        {
            if (countsForMissions) MissionManager.AddMissionCount(MissionCategory.JustAngle);
            stage.Flash?.SetActive(true);
        }
        stage.LaunchLabel?.Show(angle);
        stage.Gauge?.Hide();
        SetActive(stage.Girl, false);
        var direction = stage.Gauge?.GetJumpVector() ?? new Vector3(0.7071f, 0.7071f, 0f);
        return direction * GameLogic.BeginJumpPower(angle, rodLevel);
    }

    private static void SetActive(Engine.Objects.Component? c, bool active) => c?.GameObject.SetActive(active);
}
