using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Game.World;

/// <summary>
/// How the fish and the daughter riding it look: the pose cues of the fish's and the daughter's animators at each
/// moment of the flight, which of the daughter's figures shows, the fish's sprite hidden on a pelican, and the nose
/// turned along the flight after every step.
/// </summary>
internal sealed class ZefrinPose
{
    private readonly Zefrin fish;

    public ZefrinPose(Zefrin fish)
    {
        this.fish = fish;
        fish.Moment += OnMoment;
        fish.Moved += TurnNose;
    }

    /// <summary>The nose angle for a velocity (degrees): the flight angle, turned less below a speed of 30.</summary>
    public static float NoseAngle(Vector3 v)
    {
        float theta = v.X == 0f && v.Y == 0f ? 0f : MathF.Atan2(v.Y, v.X) * MathUtil.Rad2Deg;
        float speed = v.Length();
        return speed > 30f ? theta : theta * (speed / 30f) * (speed / 30f);
    }

    private void OnMoment(FlightMoment m)
    {
        switch (m.Event)
        {
            case FlightEvent.Launch:
                fish.girlObject?.SetActive(true);
                fish.animator.SetInteger(FishAnimator.JumpState, (int)m.Angle);
                fish.animator.SetTrigger(FishAnimator.Jump);
                int angleIndex = Math.Clamp((int)m.Angle, 0, 3);
                Zefrin.SetActive(fish.girlArray.Length > angleIndex ? fish.girlArray[angleIndex] : null, true);
                break;
            case FlightEvent.Fall:
                fish.animator.SetTrigger(FishAnimator.Fall);
                fish.girlAnimator.SetTrigger(RiderAnimator.Fall);
                break;
            case FlightEvent.FirstContact:
                // From the first contact on the daughter holds on in her normal pose, whatever the launch's angle.
                ShowOnlyNormalFigure();
                break;
            case FlightEvent.SeaEntry:
            case FlightEvent.SeaExit:
                SetBothTriggers(FishAnimator.Bounce);
                break;
            case FlightEvent.LandRebound:
            case FlightEvent.ObstacleBounce:
                SetBothTriggers(m.Falling ? FishAnimator.FallBounce : FishAnimator.Bounce);
                break;
            case FlightEvent.Smash:
                if (m.Smash == SmashKind.Deflect) fish.animator.SetTrigger(FishAnimator.Bounce);
                break;
            case FlightEvent.Collide:
                if (m.Obstacle is { IsImmediateEndCollision: false }) fish.animator.SetTrigger(FishAnimator.Bounce);
                break;
            case FlightEvent.DiveStart:
            case FlightEvent.DiveEnd:
                bool diving = m.Event == FlightEvent.DiveStart;
                fish.animator.SetBool(FishAnimator.IsDiving, diving);
                fish.girlAnimator.SetBool(RiderAnimator.IsDiving, diving);
                break;
            case FlightEvent.RideStart:
                fish.animator.SetTrigger(FishAnimator.Hide);
                if (fish.zefrinSprite != null) fish.zefrinSprite.Enabled = false;
                foreach (var g in fish.girlArray) Zefrin.SetActive(g, false);
                break;
            case FlightEvent.RideEnd:
                if (fish.zefrinSprite != null) fish.zefrinSprite.Enabled = true;
                Zefrin.SetActive(NormalFigure, true);
                SetBothTriggers(FishAnimator.Bounce);
                break;
        }
    }

    private void TurnNose()
    {
        float theta = NoseAngle(fish.velocity);
        if (float.IsFinite(theta)) fish.Transform.LocalRotation = MathUtil.RotationZ(theta);
    }

    private Engine.Objects.GameObject? NormalFigure => fish.girlArray.Length > 1 ? fish.girlArray[1] : null;

    private void ShowOnlyNormalFigure()
    {
        foreach (var g in fish.girlArray) Zefrin.SetActive(g, false);
        Zefrin.SetActive(NormalFigure, true);
    }

    private void SetBothTriggers(string trigger)
    {
        fish.animator.SetTrigger(trigger);
        fish.girlAnimator.SetTrigger(trigger);
    }
}
