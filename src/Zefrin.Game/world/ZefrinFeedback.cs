using System.Numerics;
using Zefrin.Engine.Core;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// What shows and shakes around the fish: its nose angle, its shadow over land, trails, the splash and hit
/// effects, the device pulse, and the fish's, the daughter's and the camera's animation cues.
/// </summary>
internal sealed class ZefrinFeedback
{
    private readonly Zefrin fish;

    public ZefrinFeedback(Zefrin fish)
    {
        this.fish = fish;
        fish.Happened += OnFlightEvent;
    }

    /// <summary>
    /// The fish's events this part answers by itself: the coin's chime, the pulses, splashes and loops of the sea,
    /// the dives and the rides. Runs first among the event's listeners, at the moment the fish raises it. The rest
    /// of the feedback is still called where it happens, since it needs the hit point or a choice the events do not
    /// carry (which smash shakes, whether a land bounce ends the flight).
    /// </summary>
    private void OnFlightEvent(FlightEvent e, Vector3 position)
    {
        switch (e)
        {
            case FlightEvent.Coin:
                fish.services.PlaySE("se_02_coin_get_c");
                Vibrate(VibrationPulse.Weak);
                break;
            case FlightEvent.SeaEntry:
                BounceEffect(fish.seaBounceEffectDataArray);
                Vibrate(fish.isFall ? VibrationPulse.Normal : VibrationPulse.Weak);
                break;
            case FlightEvent.SeaExit:
                Vibrate(VibrationPulse.Weak);
                BounceEffect(fish.seaBounceEffectDataArray);
                break;
            case FlightEvent.DiveStart:
                Vibrate(fish.isFall ? VibrationPulse.Strong : VibrationPulse.Normal);
                fish.services.PlaySELoop(Zefrin.DivingLoop);
                break;
            case FlightEvent.DiveEnd:
                if (!fish.worldManager.IsLand) SpawnEffect(fish.diveEndEffectTemplate, fish.Position);
                Vibrate(VibrationPulse.Weak);
                fish.services.StopSELoop(Zefrin.DivingLoop);
                break;
            case FlightEvent.RideStart:
                Vibrate(VibrationPulse.Normal);
                fish.services.PlaySELoop(Zefrin.PelicanLoop);
                break;
            case FlightEvent.RideEnd:
                Vibrate(VibrationPulse.Weak);
                fish.services.StopSELoop(Zefrin.PelicanLoop);
                break;
        }
    }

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
        c.a = MathUtil.Lerp(fish.shadowAlphaMax, fish.shadowAlphaMin, u) * fish.shadowAlpha;
        fish.shadowSprite.Color = c;
    }

    internal void OnAreaChange(bool isLand)
    {
        if (!fish.IsActiveAndEnabled) return;
        fish.StopRoutine(fish.shadowRoutine);
        var shadow = fish.shadowSprite?.GameObject;
        if (isLand)
        {
            Zefrin.SetActive(shadow, true);
            fish.shadowRoutine = fish.CallLerp(0.5f, t => fish.shadowAlpha = t);
        }
        else fish.shadowRoutine = fish.CallLerp(0.5f, t => fish.shadowAlpha = 1f - t, () => Zefrin.SetActive(shadow, false));
    }

    internal void InsertTrailPosition(Vector3 position, float time)
    {
        fish.trails.Clear();
        fish.GameObject.GetComponentsInChildren(fish.trails);
        foreach (var t in fish.trails) t.InsertPosition(position, time);
    }

    internal void BounceEffect(BounceEffectData[] table)
    {
        float speed = fish.velocity.Length();
        for (int i = table.Length - 1; i >= 0; i--)
        {
            if (table[i].Speed <= speed)
            {
                SpawnEffect(table[i].EffectTemplate, fish.Position);
                return;
            }
        }
    }

    /// <summary>Creates an effect under the world root, so a shift of the world carries it along.</summary>
    internal void SpawnEffect(string? template, Vector3 position)
    {
        if (string.IsNullOrEmpty(template)) return;
        var host = fish.FlightHost;
        if (!host.Templates.Exists(template)) return;
        host.Instantiate(template, position, Quaternion.Identity, fish.worldManager.WorldRoot);
    }

    internal void Vibrate(VibrationPulse pulse)
    {
        if (fish.isVibrationable) fish.services.Vibrate(pulse);
    }

    internal void SetBothTriggers(string trigger)
    {
        fish.animator.SetTrigger(trigger);
        fish.girlAnimator.SetTrigger(trigger);
    }

    internal void CameraTrigger(string trigger) => fish.cameraPivot?.Animator.SetTrigger(trigger);
}
