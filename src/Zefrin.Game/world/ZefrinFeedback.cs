using System.Numerics;
using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// What shows and shakes around the fish: the splash and hit effects, the trail's corners at a contact, the device
/// pulses, the looping sounds, the camera's cues and its following of the fish, and the high-speed look. All of it
/// answers the fish: its <see cref="Zefrin.Moment"/>s, the contacts of each step, its new velocity after a bounce,
/// and the end of each step.
/// </summary>
internal sealed class ZefrinFeedback
{
    internal const string DivingLoop = "Sounds/SE/se_14_diving_loop";
    internal const string PelicanLoop = "Sounds/SE/se_22_pelican_fly_loop";

    private readonly Zefrin fish;
    private readonly ZefrinRun run;

    /// <summary>The launch's camera cues, pending until they fire or the first fall cuts them short.</summary>
    private RoutineHandle? toLimitRoutine, justBeforeBounceRoutine;

    /// <summary>The high-speed effect is shown.</summary>
    private bool isHighSpeed;

    /// <summary>Scratch list of the trails a contact corrects.</summary>
    private readonly List<ITrailReceiver> trails = new();

    public ZefrinFeedback(Zefrin fish)
    {
        this.fish = fish;
        run = fish.Run;
        fish.Moment += OnMoment;
        fish.Rebounded += ShowSpeed;
        fish.Swept += BendTrailAtContact;
        fish.Moved += FollowWithCamera;
    }

    /// <summary>
    /// What each moment of the flight shows, shakes and cues. The fish's own parts subscribe before every other
    /// listener, so this runs at the point of the fish's step where the moment happens.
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
                fish.flightServices.PlaySE("se_02_coin_get_c");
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
                Zefrin.SetActive(fish.highSpeedEffect, false);
                CameraTrigger(CameraAnimator.BeginDive);
                if (!fish.worldManager.IsLand) SpawnEffect(fish.bigSplashEffectTemplate, m.HitPoint);
                Vibrate(m.Falling ? VibrationPulse.Strong : VibrationPulse.Normal);
                fish.flightServices.PlaySELoop(DivingLoop);
                break;
            case FlightEvent.DiveEnd:
                if (m.Obstacle != null) Vibrate(VibrationPulse.Weak); // the bounce off the dive's obstacle
                CameraTrigger(CameraAnimator.EndDive);
                if (!fish.worldManager.IsLand) SpawnEffect(fish.diveEndEffectTemplate, m.Position);
                Vibrate(VibrationPulse.Weak);
                fish.flightServices.StopSELoop(DivingLoop);
                break;
            case FlightEvent.RideStart:
                Zefrin.SetActive(fish.highSpeedEffect, false);
                fish.cameraPivot?.Animator.SetBool(CameraAnimator.IsPerican, true);
                Vibrate(VibrationPulse.Normal);
                fish.flightServices.PlaySELoop(PelicanLoop);
                break;
            case FlightEvent.RideEnd:
                if (m.Obstacle != null) Vibrate(VibrationPulse.Weak); // the bounce off the pelican
                fish.cameraPivot?.Animator.SetBool(CameraAnimator.IsPerican, false);
                Vibrate(VibrationPulse.Weak);
                fish.flightServices.StopSELoop(PelicanLoop);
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

    /// <summary>
    /// After a sea exit, a land bounce or an obstacle bounce: the camera hears the new forward speed, and the
    /// high-speed effect shows from <see cref="Zefrin.highSpeedBeginSpeed"/> on until the speed drops below
    /// <see cref="Zefrin.highSpeedEndSpeed"/>.
    /// </summary>
    private void ShowSpeed()
    {
        float vx = fish.velocity.X;
        fish.cameraPivot?.Animator.SetFloat(CameraAnimator.SpeedX, vx);
        isHighSpeed = isHighSpeed ? vx >= fish.highSpeedEndSpeed : vx >= fish.highSpeedBeginSpeed;
        Zefrin.SetActive(fish.highSpeedEffect, isHighSpeed);
    }

    /// <summary>Until the first contact the camera follows the fish; then only along the sea's height.</summary>
    private void FollowWithCamera()
    {
        var p = fish.Position;
        fish.cameraPivot?.SetPosition(run.isFirstJump ? p : new Vector3(p.X, 0f, p.Z));
    }

    /// <summary>
    /// After the step's contacts: a bounce off an obstacle or a collision bends the trail where the fish now stands (a
    /// collision that ends the flight at once ends the step before this, and leaves the trail as it is).
    /// </summary>
    private void BendTrailAtContact()
    {
        if (run.hitType is HitType.Bounce or HitType.Collide) InsertTrailPosition(fish.Position, fish.FlightTime.DeltaTime * 0.5f);
    }

    private void InsertTrailPosition(Vector3 position, float time)
    {
        trails.Clear();
        fish.GameObject.GetComponentsInChildren(trails);
        foreach (var t in trails) t.InsertPosition(position, time);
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

    private void Vibrate(VibrationPulse pulse)
    {
        if (run.isVibrationable) fish.flightServices.Vibrate(pulse);
    }

    private void CameraTrigger(string trigger) => fish.cameraPivot?.Animator.SetTrigger(trigger);
}
