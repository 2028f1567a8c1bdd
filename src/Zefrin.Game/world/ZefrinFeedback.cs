using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.Routines;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// What shows and shakes around the fish. The splash and hit effects, the device pulses, the looping sounds and the
/// camera's cues answer the fish's <see cref="Zefrin.Moment"/>s; the nose angle, the shadow and the trail corners
/// follow the fish's step each frame; the fish's and the daughter's pose cues are set where the motion changes.
/// </summary>
internal sealed class ZefrinFeedback
{
    private readonly Zefrin fish;
    private readonly ZefrinRun run;

    /// <summary>The launch's camera cues, pending until they fire or the first fall cuts them short.</summary>
    private RoutineHandle? toLimitRoutine, justBeforeBounceRoutine;

    public ZefrinFeedback(Zefrin fish)
    {
        this.fish = fish;
        run = fish.Run;
        fish.Moment += OnMoment;
    }

    /// <summary>
    /// What each moment of the flight shows, shakes and cues. The fish subscribes this first, so it runs before every
    /// other listener, at the point of the fish's step where the moment happens.
    /// </summary>
    private void OnMoment(FlightMoment m)
    {
        switch (m.Event)
        {
            case FlightEvent.Launch:
                if (m.Timing is { } timing) CueLaunch(timing);
                break;
            case FlightEvent.Fall:
                if (m.FirstFall)
                {
                    fish.StopRoutine(toLimitRoutine);
                    fish.StopRoutine(justBeforeBounceRoutine);
                    CueJustBeforeBounce();
                }
                break;
            case FlightEvent.Coin:
                fish.services.PlaySE("se_02_coin_get_c");
                Vibrate(VibrationPulse.Weak);
                break;
            case FlightEvent.SeaEntry:
                BounceEffect(fish.seaBounceEffectDataArray, m);
                Vibrate(m.Falling ? VibrationPulse.Normal : VibrationPulse.Weak);
                break;
            case FlightEvent.SeaExit:
                Vibrate(VibrationPulse.Weak);
                BounceEffect(fish.seaBounceEffectDataArray, m);
                break;
            case FlightEvent.LandRebound:
                Vibrate(m.Falling ? VibrationPulse.Normal : VibrationPulse.Weak);
                InsertTrailPosition(m.HitPoint, fish.FlightTime.DeltaTime * 0.5f);
                BounceEffect(fish.landBounceEffectDataArray, m);
                break;
            case FlightEvent.LandmarkHit:
                SpawnEffect(fish.landmarkHitEffectTemplate, m.HitPoint);
                break;
            case FlightEvent.ObstacleBounce:
                Vibrate(VibrationPulse.Weak);
                break;
            case FlightEvent.Smash:
                if (m.Smash == SmashKind.Deflect) Vibrate(VibrationPulse.Normal);
                break;
            case FlightEvent.Collide:
                Vibrate(VibrationPulse.Normal);
                break;
            case FlightEvent.DiveStart:
                CameraTrigger(CameraAnimator.BeginDive);
                if (!fish.worldManager.IsLand) SpawnEffect(fish.bigSplashEffectTemplate, m.HitPoint);
                Vibrate(m.Falling ? VibrationPulse.Strong : VibrationPulse.Normal);
                fish.services.PlaySELoop(Zefrin.DivingLoop);
                break;
            case FlightEvent.DiveEnd:
                if (m.Obstacle != null) Vibrate(VibrationPulse.Weak); // the bounce off the dive's obstacle
                CameraTrigger(CameraAnimator.EndDive);
                if (!fish.worldManager.IsLand) SpawnEffect(fish.diveEndEffectTemplate, m.Position);
                Vibrate(VibrationPulse.Weak);
                fish.services.StopSELoop(Zefrin.DivingLoop);
                break;
            case FlightEvent.RideStart:
                fish.cameraPivot?.Animator.SetBool(CameraAnimator.IsPerican, true);
                Vibrate(VibrationPulse.Normal);
                fish.services.PlaySELoop(Zefrin.PelicanLoop);
                break;
            case FlightEvent.RideEnd:
                if (m.Obstacle != null) Vibrate(VibrationPulse.Weak); // the bounce off the pelican
                fish.cameraPivot?.Animator.SetBool(CameraAnimator.IsPerican, false);
                Vibrate(VibrationPulse.Weak);
                fish.services.StopSELoop(Zefrin.PelicanLoop);
                break;
            case FlightEvent.EndSea:
                CameraToSea(m.Position);
                CameraTrigger(CameraAnimator.Result);
                SpawnEffect(fish.seaEndJumpEffectTemplate, m.Position);
                break;
            case FlightEvent.EndLand:
                Vibrate(m.Falling ? VibrationPulse.Normal : VibrationPulse.Weak);
                CameraToSea(m.Position);
                CameraTrigger(CameraAnimator.Result);
                break;
            case FlightEvent.EndImmediate:
                CameraToSea(m.Position);
                CameraTrigger(CameraAnimator.ImmediateEnd);
                break;
            case FlightEvent.EndLandmark:
                Vibrate(VibrationPulse.Strong);
                fish.cameraPivot?.SetLandMarkResultPosition(m.Position);
                CameraTrigger(CameraAnimator.LandmarkResult);
                break;
        }
    }

    /// <summary>
    /// The camera's cues of a launch: a fast jump counts down to the top of its climb ("ToLimit" 3, 2 or 1 s before,
    /// or at once when the top is at most a second away), a slow one plays its slow-jump look; both zoom in just
    /// before the expected first contact.
    /// </summary>
    private void CueLaunch(LaunchTiming timing)
    {
        if (timing.IsFast)
        {
            float a = timing.ClimbSeconds;
            if (a > 3f) toLimitRoutine = fish.CallWaitForSeconds(a - 3f, () => CameraTrigger(CameraAnimator.ToLimit3s));
            else if (a > 2f) toLimitRoutine = fish.CallWaitForSeconds(a - 2f, () => CameraTrigger(CameraAnimator.ToLimit2s));
            else if (a > 1f) toLimitRoutine = fish.CallWaitForSeconds(a - 1f, () => CameraTrigger(CameraAnimator.ToLimit1s));
            else CameraTrigger(CameraAnimator.ToLimit1s);
        }
        else fish.cameraPivot?.Animator.SetBool(CameraAnimator.IsSlowJump, true);
        justBeforeBounceRoutine = fish.CallWaitForSeconds(timing.ContactSeconds - 0.16666667f, CueJustBeforeBounce);
    }

    private void CueJustBeforeBounce()
    {
        CameraTrigger(CameraAnimator.JustBeforeBounce);
        fish.scaleAnimator.SetTrigger(CameraZoomAnimator.JustBeforeBounce);
    }

    /// <summary>At the end of a flight the camera stays on the sea's height under where the fish came down.</summary>
    private void CameraToSea(Vector3 position) => fish.cameraPivot?.SetPosition(new Vector3(position.X, 0f, position.Z));

    internal void UpdateOrientation()
    {
        float theta = Zefrin.NoseAngle(fish.velocity);
        if (float.IsFinite(theta)) fish.Transform.LocalRotation = MathUtil.RotationZ(theta);
    }

    internal void UpdateShadow()
    {
        if (fish.shadowSprite == null || !fish.shadowSprite.GameObject.ActiveInHierarchy) return;
        var st = fish.shadowSprite.Transform;
        var sp = st.Position;
        sp.X = fish.Position.X;
        st.Position = sp;
        float u = MathUtil.InverseLerp(fish.shadowHeightMin, fish.shadowHeightMax, fish.Position.Y);
        var c = fish.shadowSprite.Color;
        c.a = MathUtil.Lerp(fish.shadowAlphaMax, fish.shadowAlphaMin, u) * run.shadowAlpha;
        fish.shadowSprite.Color = c;
    }

    internal void OnAreaChange(bool isLand)
    {
        if (!fish.IsActiveAndEnabled) return;
        fish.StopRoutine(run.shadowRoutine);
        var shadow = fish.shadowSprite?.GameObject;
        if (isLand)
        {
            Zefrin.SetActive(shadow, true);
            run.shadowRoutine = fish.CallLerp(0.5f, t => run.shadowAlpha = t);
        }
        else run.shadowRoutine = fish.CallLerp(0.5f, t => run.shadowAlpha = 1f - t, () => Zefrin.SetActive(shadow, false));
    }

    internal void InsertTrailPosition(Vector3 position, float time)
    {
        run.trails.Clear();
        fish.GameObject.GetComponentsInChildren(run.trails);
        foreach (var t in run.trails) t.InsertPosition(position, time);
    }

    /// <summary>The splash of a table for the moment's speed: the last row at or below it, at the fish.</summary>
    private void BounceEffect(BounceEffectData[] table, in FlightMoment m)
    {
        for (int i = table.Length - 1; i >= 0; i--)
        {
            if (table[i].Speed <= m.Speed)
            {
                SpawnEffect(table[i].EffectTemplate, m.Position);
                return;
            }
        }
    }

    /// <summary>Creates an effect under the world root, so a shift of the world carries it along.</summary>
    private void SpawnEffect(string? template, Vector3 position)
    {
        if (string.IsNullOrEmpty(template)) return;
        var host = fish.FlightHost;
        if (!host.Templates.Exists(template)) return;
        // A copy from the world's pool (an ended one, put back as built), placed as host.Instantiate places one.
        var go = fish.worldManager.SpawnPool.Take(template);
        if (go == null) return;
        var t = go.Transform;
        t.LocalPosition = position;
        t.LocalRotation = Quaternion.Identity;
        t.SetParent(fish.worldManager.WorldRoot, worldPositionStays: false);
        t.Position = position;
        t.Rotation = Quaternion.Identity;
    }

    internal void Vibrate(VibrationPulse pulse)
    {
        if (run.isVibrationable) fish.services.Vibrate(pulse);
    }

    internal void SetBothTriggers(string trigger)
    {
        fish.animator.SetTrigger(trigger);
        fish.girlAnimator.SetTrigger(trigger);
    }

    private void CameraTrigger(string trigger) => fish.cameraPivot?.Animator.SetTrigger(trigger);
}
