using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The animation controllers of the main scene, defined in code, one file per part of the scene: the family on the
/// boat (MainAnimations.Family.cs), the fish and its rider (MainAnimations.Fish.cs), the camera (here) and the
/// canvas's pieces (MainAnimations.Ui.cs). Poses are child objects switched by active tracks (or a sprite index on
/// one renderer); moves are keyframed curves.
/// </summary>
internal static partial class MainAnimations
{
    private static AnimationCurve Const(float value, float length = 0.01f) => AnimationCurve.Constant(0f, length, value);

    // Clip events heard by the AnimationEventReceiver on the father's and the daughter's objects.
    private const string PlaySE = nameof(Framework.AnimationEventReceiver.OnPlaySE);
    private const string PlayVoice = nameof(Framework.AnimationEventReceiver.OnPlayVoice);

    /// <summary>A curve through the given (time, value) keys, flat at each key.</summary>
    internal static AnimationCurve Keys(params (float Time, float Value)[] keys)
    {
        var c = new AnimationCurve();
        foreach (var (t, v) in keys) c.AddKey(t, v);
        return c;
    }

    /// <summary>Shows exactly one of <paramref name="poses"/> (child object names) for the whole clip.</summary>
    private static AnimationClip ShowPose(AnimationClip clip, string[] poses, string shown, float length)
    {
        foreach (var p in poses) clip.Active(p, Const(p == shown ? 1f : 0f, length));
        return clip;
    }

    // ---- the camera pivot ----

    /// <summary>
    /// The camera's moves: it frames the boat while waiting, leans in for the cast, pulls back for the launch and
    /// then frames the flight (the fish keeps the pivot on itself); it closes in at the result and glides to a landmark.
    /// The camera is "Follow/Camera" under the pivot; the pivot's <c>size</c> is the view's half-height.
    /// </summary>
    public static AnimatorController Camera()
    {
        static void Size(CameraPivot p, float v) => p.size = v;
        static void Ratio(CameraPivot p, float v) => p.toLandmarkRatio = v;
        AnimationClip Frame(string name, float seconds, (float X, float Y, float Size) from, (float X, float Y, float Size) to, bool loop = false) =>
            new AnimationClip(name) { Loop = loop }
                .PositionX("Follow/Camera", Keys((0f, from.X), (seconds, to.X)))
                .PositionY("Follow/Camera", Keys((0f, from.Y), (seconds, to.Y)))
                .Float<CameraPivot>("", Keys((0f, from.Size), (seconds, to.Size)), Size);

        // On the boat every framing keeps the whole boat (x −4.25..0.55) with the father and the daughter in the
        // narrowest view there is, 1.118 × Size wide (a portrait window just short of the narrow ratio; narrower ones
        // are widened to keep the portrait width). The left edge stays at about −4.3: waiting also takes in the rod
        // tip, the cast leans in on the family and the line, the hold frames the hooked fish beside the bow.
        var boat = (X: -0.55f, Y: -0.6f, Size: 6.67f);
        var cast = (X: -0.95f, Y: -1.0f, Size: 6.0f);
        var hold = (X: -0.65f, Y: -0.6f, Size: 6.5f);
        var flight = (X: 2.2f, Y: 0.6f, Size: 6.67f);
        var wide = (X: 3.0f, Y: 1.4f, Size: 7.6f);
        var close = (X: 0.4f, Y: -0.6f, Size: 5.4f);

        var apex = (X: 3.4f, Y: 2.4f, Size: 8.6f);
        var dive = (X: 1.6f, Y: -1.8f, Size: 6.0f);
        var fast = (X: 3.0f, Y: 0.9f, Size: 7.4f);

        var c = new AnimatorController()
            .Trigger(CameraAnimator.FishingStart).Trigger(CameraAnimator.FishingSuccess).Trigger(CameraAnimator.Jump).Trigger(CameraAnimator.JumpFail)
            .Trigger(CameraAnimator.ToLimit1s).Trigger(CameraAnimator.ToLimit2s).Trigger(CameraAnimator.ToLimit3s).Trigger(CameraAnimator.JustBeforeBounce)
            .Trigger(CameraAnimator.BeginDive).Trigger(CameraAnimator.EndDive).Trigger(CameraAnimator.Result).Trigger(CameraAnimator.ImmediateEnd).Trigger(CameraAnimator.LandmarkResult)
            .Bool(CameraAnimator.IsSlowJump).Bool(CameraAnimator.IsPerican).Float(CameraAnimator.SpeedX);
        var l = c.AddLayer();
        var idle = l.AddState("Boat", Frame("Boat", 0.01f, boat, boat));
        var fishing = l.AddState("FishingStart", Frame("FishingStart", 0.8f, boat, cast));
        var success = l.AddState("FishingSuccess", Frame("FishingSuccess", 0.5f, cast, hold));
        var fastSuccess = l.AddState("FastSuccess", Frame("FastSuccess", 0.5f, boat, hold));
        var jump = l.AddState("Jump", Frame("Jump", 0.9f, hold, flight));
        var flying = l.AddState("Flight", Frame("Flight", 0.01f, flight, flight));
        var slow = l.AddState("Wide", Frame("Wide", 0.6f, flight, wide));
        var back = l.AddState("Back", Frame("Back", 0.6f, wide, flight));
        // the count-down to the top of a long first jump: the view pulls back over the last seconds before it,
        // then holds the wide view until, just before the fish comes down, it drops back onto the flight
        var toLimit = new[] { 1, 2, 3 }.Select(n => l.AddState("ToLimit" + n + "s", Frame("ToLimit" + n + "s", n, flight, apex))).ToArray();
        var atLimit = l.AddState("AtLimit", Frame("AtLimit", 0.01f, apex, apex));
        var beforeBounce = l.AddState("JustBeforeBounce", Frame("JustBeforeBounce", 0.2f, apex, flight));
        // under water the view follows the fish down and comes back up with it
        var diving = l.AddState("Dive", Frame("Dive", 0.35f, flight, dive));
        var surfacing = l.AddState("Surface", Frame("Surface", 0.45f, dive, flight));
        // at high speed the view leads further ahead and takes in more
        var speeding = l.AddState("Fast", Frame("Fast", 0.8f, flight, fast));
        var slowing = l.AddState("Slowing", Frame("Slowing", 0.8f, fast, flight));
        var result = l.AddState("Result", Frame("Result", 0.8f, flight, close));
        var landmark = l.AddState("LandmarkResult", Frame("LandmarkResult", 1.2f, flight, close)
            .Float<CameraPivot>("", Keys((0f, 0.001f), (1.2f, 1f)), Ratio));
        var fail = l.AddState("JumpFail", Frame("JumpFail", 0.6f, hold, boat));
        l.DefaultState = idle;
        idle.AddTransition(fishing).If(CameraAnimator.FishingStart);
        idle.AddTransition(fastSuccess).If(CameraAnimator.FishingSuccess);
        fishing.AddTransition(success).If(CameraAnimator.FishingSuccess);
        fishing.AddTransition(fail).If(CameraAnimator.JumpFail);
        foreach (var s in new[] { success, fastSuccess })
        {
            s.AddTransition(jump).If(CameraAnimator.Jump);
            s.AddTransition(fail).If(CameraAnimator.JumpFail);
        }
        var flightStates = new List<AnimatorState> { jump, flying, slow, back, atLimit, beforeBounce, diving, surfacing, speeding, slowing };
        flightStates.AddRange(toLimit);
        foreach (var s in flightStates)
        {
            s.AddTransition(result).If(CameraAnimator.Result);
            s.AddTransition(result).If(CameraAnimator.ImmediateEnd);
            s.AddTransition(landmark).If(CameraAnimator.LandmarkResult);
            if (s != diving) s.AddTransition(diving).If(CameraAnimator.BeginDive);
        }
        string[] toLimitCues = { CameraAnimator.ToLimit1s, CameraAnimator.ToLimit2s, CameraAnimator.ToLimit3s };
        foreach (var s in new[] { jump, flying })
            for (int n = 0; n < 3; n++) s.AddTransition(toLimit[n]).If(toLimitCues[n]);
        foreach (var s in toLimit)
        {
            s.AddTransition(beforeBounce).If(CameraAnimator.JustBeforeBounce);
            s.AddTransition(atLimit).AfterExitTime();
        }
        atLimit.AddTransition(beforeBounce).If(CameraAnimator.JustBeforeBounce);
        beforeBounce.AddTransition(flying).AfterExitTime();
        jump.AddTransition(flying).AfterExitTime();
        diving.AddTransition(surfacing).If(CameraAnimator.EndDive);
        surfacing.AddTransition(flying).AfterExitTime();
        flying.AddTransition(slow).If(CameraAnimator.IsPerican);
        flying.AddTransition(slow).If(CameraAnimator.IsSlowJump);
        flying.AddTransition(speeding).Greater(CameraAnimator.SpeedX, FastSpeedX);
        speeding.AddTransition(slow).If(CameraAnimator.IsPerican);
        speeding.AddTransition(slowing).Less(CameraAnimator.SpeedX, FastSpeedX * 0.8f);
        slowing.AddTransition(flying).AfterExitTime();
        slow.AddTransition(back).IfNot(CameraAnimator.IsPerican);
        back.AddTransition(flying).AfterExitTime();
        fail.AddTransition(idle).AfterExitTime();
        return c;
    }

    /// <summary>From this speed on (units per second ahead) the camera takes its fast framing.</summary>
    public const float FastSpeedX = 45f;

    /// <summary>The zoom cue on the camera (<see cref="CameraZoom"/>): "JustBeforeBounce" punches in and eases back.</summary>
    public static AnimatorController CameraZoom()
    {
        static void Scale(World.CameraZoom z, float v) => z.scale = v;
        var c = new AnimatorController().Trigger(CameraZoomAnimator.JustBeforeBounce);
        var l = c.AddLayer();
        var rest = l.AddState("Rest", new AnimationClip("Rest").Float<World.CameraZoom>("", Const(1f), Scale));
        var punch = l.AddState("Punch", new AnimationClip("Punch").Float<World.CameraZoom>("", Keys((0f, 1f), (0.16f, 0.82f), (0.3f, 0.86f), (0.8f, 1f)), Scale));
        l.DefaultState = rest;
        rest.AddTransition(punch).If(CameraZoomAnimator.JustBeforeBounce);
        punch.AddTransition(punch).If(CameraZoomAnimator.JustBeforeBounce);
        punch.AddTransition(rest).AfterExitTime();
        return c;
    }
}
