using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Rendering;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>
/// The animation controllers of the main scene, defined in code: the father, the daughter, the fish, the camera,
/// the sliding header and footer, the tap guide and the launch label. Poses are child objects switched by active
/// tracks (or a sprite index on one renderer); moves are keyframed curves.
/// </summary>
internal static class MainAnimations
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

    // ---- header, footer: bool IsShow slides them in and out ----

    /// <summary>Slides its rect between <paramref name="hiddenY"/> and <paramref name="shownY"/> (anchored y) on the bool "IsShow".</summary>
    public static AnimatorController Slide(float hiddenY, float shownY, float seconds = 0.3f)
    {
        static void SetY(RectTransform rt, float y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y);
        var c = new AnimatorController().Bool(SlideAnimator.IsShow);
        var layer = c.AddLayer();
        var hidden = layer.AddState("Hidden", new AnimationClip("Hidden").Float<RectTransform>("", Keys((0f, shownY), (seconds, hiddenY)), SetY));
        var shown = layer.AddState("Shown", new AnimationClip("Shown").Float<RectTransform>("", Keys((0f, hiddenY), (seconds, shownY)), SetY));
        hidden.AddTransition(shown).If(SlideAnimator.IsShow);
        shown.AddTransition(hidden).IfNot(SlideAnimator.IsShow);
        layer.DefaultState = layer.AddState("Start", new AnimationClip("Start").Float<RectTransform>("", Const(hiddenY), SetY));
        layer.DefaultState.AddTransition(shown).If(SlideAnimator.IsShow);
        layer.DefaultState.AddTransition(hidden).AfterExitTime();
        return c;
    }

    // ---- the father ----

    public static readonly string[] FatherPoses = { "Idle", "Cast", "Reel", "Success", "Fail", "PowerUp" };

    /// <summary>How long the father can hold a hooked fish before it gets away (the gauge must be stopped before).</summary>
    public const float HoldSeconds = 9f;

    /// <summary>
    /// The father. "FishingStart" plays the cast (event OnFishing as the line hits the water), the wait and the bite
    /// (event OnFishingSuccess); "FishingSuccess" holds the fish up, and after <see cref="HoldSeconds"/> it gets away
    /// (event OnJumpFailed); "Throw" flings it; "JumpFail" slumps; "PowerUp" flexes.
    /// </summary>
    public static AnimatorController Father()
    {
        var c = new AnimatorController().Trigger(FatherAnimator.FishingStart).Trigger(FatherAnimator.FishingSuccess).Trigger(FatherAnimator.JumpFail).Trigger(FatherAnimator.PowerUp).Trigger(FatherAnimator.Throw);
        var l = c.AddLayer();
        var idle = l.AddState("Idle", ShowPose(new AnimationClip("Idle") { Loop = true }, FatherPoses, "Idle", 2f)
            .ScaleY("Idle", Keys((0f, 1f), (1f, 1.02f), (2f, 1f)))
            .RotationZ("RodArm", Keys((0f, 8f), (1f, 10f), (2f, 8f))));
        var cast = l.AddState("Cast", ShowPose(new AnimationClip("Cast"), FatherPoses, "Cast", 0.9f)
            .RotationZ("RodArm", Keys((0f, 8f), (0.35f, 48f), (0.6f, -12f), (0.9f, 2f)))
            .Active("Line", Keys((0f, 0f), (0.55f, 0f), (0.56f, 1f), (0.9f, 1f)))
            .Event(0.15f, PlayVoice, "father_hup")
            .Event(0.2f, PlaySE, "se_03_cast")
            .Event(0.8f, FatherAnimator.OnFishing));
        var wait = l.AddState("Wait", ShowPose(new AnimationClip("Wait"), FatherPoses, "Idle", 0.8f)
            .RotationZ("RodArm", Keys((0f, 2f), (0.35f, 4f), (0.5f, -6f), (0.6f, 4f), (0.8f, -8f)))
            .Active("Line", Const(1f, 0.8f))
            .Event(0.75f, FatherAnimator.OnFishingSuccess));
        // Holding the fish while the gauge swings; a player who waits too long loses the catch.
        var shake = new AnimationCurve();
        for (int i = 0; i <= HoldSeconds * 5; i++) shake.AddKey(i * 0.2f, i % 2 == 0 ? 16f : 19f);
        var hold = l.AddState("Hold", ShowPose(new AnimationClip("Hold"), FatherPoses, "Reel", HoldSeconds)
            .Active("RodArm", Const(0f, HoldSeconds)).Active("RodArmBent", Const(1f, HoldSeconds)).Active("Line", Const(1f, HoldSeconds))
            .RotationZ("RodArmBent", shake)
            .Event(0f, PlaySE, "se_05_hit_fish")
            .Event(0.3f, PlayVoice, "father_oho")
            .Event(HoldSeconds, FatherAnimator.OnJumpFailed));
        var fling = l.AddState("Throw", ShowPose(new AnimationClip("Throw"), FatherPoses, "Success", 0.5f)
            .Active("RodArm", Const(1f, 0.5f)).Active("RodArmBent", Const(0f, 0.5f))
            .RotationZ("RodArm", Keys((0f, 30f), (0.18f, -28f), (0.5f, 6f)))
            .Event(0.1f, PlayVoice, "father_cheer"));
        var fail = l.AddState("Fail", ShowPose(new AnimationClip("Fail"), FatherPoses, "Fail", 1.5f)
            .RotationZ("RodArm", Keys((0f, 0f), (0.4f, -18f), (1.5f, -14f))).Active("Line", Const(0f, 1.5f))
            .Event(0.2f, PlayVoice, "father_oops"));
        var power = l.AddState("PowerUp", ShowPose(new AnimationClip("PowerUp"), FatherPoses, "PowerUp", 1.0f)
            .Scale("PowerUp", Keys((0f, 1f), (0.15f, 1.12f), (0.35f, 1f), (1f, 1f))));
        l.DefaultState = idle;
        foreach (var s in new[] { idle, fail, power })
        {
            s.AddTransition(cast).If(FatherAnimator.FishingStart);
            s.AddTransition(hold).If(FatherAnimator.FishingSuccess);
        }
        idle.AddTransition(fail).If(FatherAnimator.JumpFail);
        idle.AddTransition(power).If(FatherAnimator.PowerUp);
        cast.AddTransition(fail).If(FatherAnimator.JumpFail);
        cast.AddTransition(wait).AfterExitTime();
        wait.AddTransition(hold).If(FatherAnimator.FishingSuccess);
        wait.AddTransition(fail).If(FatherAnimator.JumpFail);
        hold.AddTransition(fail).If(FatherAnimator.JumpFail);
        hold.AddTransition(fling).If(FatherAnimator.Throw);
        fail.AddTransition(idle).AfterExitTime();
        power.AddTransition(idle).AfterExitTime();
        return c;
    }

    // ---- the daughter on the boat ----

    public static readonly string[] GirlPoses = { "Idle", "Cheer", "Sleep" };

    public static AnimatorController Girl()
    {
        var c = new AnimatorController().Bool(GirlAnimator.IsSleep).Trigger(GirlAnimator.FishingSuccess).Trigger(GirlAnimator.JumpFail).Trigger(GirlAnimator.Jump);
        var l = c.AddLayer();
        var idle = l.AddState("Idle", ShowPose(new AnimationClip("Idle") { Loop = true }, GirlPoses, "Idle", 1.6f)
            .Active("Zzz", Const(0f, 1.6f))
            .PositionY("Idle", Keys((0f, 0f), (0.8f, 0.03f), (1.6f, 0f))));
        var sleep = l.AddState("Sleep", ShowPose(new AnimationClip("Sleep") { Loop = true }, GirlPoses, "Sleep", 3f)
            .Active("Zzz", Const(1f, 3f))
            .PositionY("Zzz", Keys((0f, 0.9f), (3f, 1.3f)))
            .Alpha("Zzz", Keys((0f, 0f), (0.6f, 1f), (2.4f, 1f), (3f, 0f))));
        var cheer = l.AddState("Cheer", ShowPose(new AnimationClip("Cheer") { Loop = true }, GirlPoses, "Cheer", 0.5f)
            .Active("Zzz", Const(0f, 0.5f))
            .PositionY("Cheer", Keys((0f, 0f), (0.25f, 0.12f), (0.5f, 0f))));
        var sad = l.AddState("Sad", ShowPose(new AnimationClip("Sad"), GirlPoses, "Idle", 1.2f)
            .Active("Zzz", Const(0f, 1.2f)).PositionY("Idle", Const(-0.04f, 1.2f))
            .Event(0.5f, PlayVoice, "daughter_aww"));
        var jump = l.AddState("Jump", ShowPose(new AnimationClip("Jump"), GirlPoses, "Cheer", 0.6f)
            .PositionY("Cheer", Keys((0f, 0f), (0.3f, 0.8f), (0.6f, 0.4f)))
            .Event(0.05f, PlayVoice, "daughter_go"));
        l.DefaultState = idle;
        idle.AddTransition(sleep).If(GirlAnimator.IsSleep);
        sleep.AddTransition(idle).IfNot(GirlAnimator.IsSleep);
        foreach (var s in new[] { idle, sleep, sad })
            s.AddTransition(cheer).If(GirlAnimator.FishingSuccess);
        cheer.AddTransition(jump).If(GirlAnimator.Jump);
        cheer.AddTransition(sad).If(GirlAnimator.JumpFail);
        sad.AddTransition(idle).AfterExitTime();
        return c;
    }

    // ---- the fish: one renderer, poses by sprite index ----

    public static readonly string[] FishPoses = { "Zefrin_Hooked", "Zefrin_Fly", "Zefrin_Hit", "Zefrin_Dive", "Zefrin_Ride", "Zefrin_Tired" };

    public static AnimatorController Fish(Sprite?[] poses)
    {
        void SetPose(SpriteRenderer r, float v)
        {
            var s = poses[Math.Clamp((int)v, 0, poses.Length - 1)];
            if (s != null) r.Sprite = s;
        }
        AnimationClip Pose(string name, int index, float length, bool loop = false) =>
            new AnimationClip(name) { Loop = loop }.Float<SpriteRenderer>("", Const(index, length), SetPose);

        var c = new AnimatorController().Trigger(FishAnimator.JumpSuccess).Trigger(FishAnimator.Jump).Trigger(FishAnimator.Fall).Trigger(FishAnimator.Bounce)
            .Trigger(FishAnimator.FallBounce).Trigger(FishAnimator.Hide).Trigger(FishAnimator.JumpFail).Bool(FishAnimator.IsDiving).Int(FishAnimator.JumpState);
        var l = c.AddLayer();
        var hooked = l.AddState("Hooked", Pose("Hooked", 0, 0.3f, loop: true)
            .RotationZ("", Keys((0f, -12f), (0.15f, 12f), (0.3f, -12f))));
        var fly = l.AddState("Fly", Pose("Fly", 1, 0.5f, loop: true));
        // a tap sends it head first at the sea
        var fall = l.AddState("Fall", Pose("Fall", 3, 0.5f, loop: true).Scale("", Keys((0f, 1f), (0.12f, 0.9f), (0.25f, 1f))));
        var hit = l.AddState("Hit", Pose("Hit", 2, 0.35f).Scale("", Keys((0f, 1.25f), (0.1f, 0.85f), (0.35f, 1f))));
        // the bounce out of a fall lands harder
        var fallHit = l.AddState("FallHit", Pose("FallHit", 2, 0.45f).Scale("", Keys((0f, 1.4f), (0.12f, 0.75f), (0.45f, 1f))));
        var dive = l.AddState("Dive", Pose("Dive", 3, 0.5f, loop: true));
        // carried by a pelican: the fish's picture is off, and the ride ends in a bounce
        var ride = l.AddState("Ride", Pose("Ride", 4, 0.5f, loop: true));
        var end = l.AddState("End", Pose("End", 5, 0.5f, loop: true));
        l.DefaultState = hooked;
        hooked.AddTransition(fly).If(FishAnimator.Jump);
        hooked.AddTransition(end).If(FishAnimator.JumpFail);
        foreach (var s in new[] { fly, fall, hit, fallHit })
        {
            s.AddTransition(dive).If(FishAnimator.IsDiving);
            s.AddTransition(ride).If(FishAnimator.Hide);
            s.AddTransition(hit).If(FishAnimator.Bounce);
            s.AddTransition(fallHit).If(FishAnimator.FallBounce);
        }
        foreach (var s in new[] { fly, hit, fallHit }) s.AddTransition(fall).If(FishAnimator.Fall);
        hit.AddTransition(fly).AfterExitTime();
        fallHit.AddTransition(fly).AfterExitTime();
        dive.AddTransition(fly).IfNot(FishAnimator.IsDiving);
        ride.AddTransition(hit).If(FishAnimator.Bounce);
        ride.AddTransition(fallHit).If(FishAnimator.FallBounce);
        ride.AddTransition(dive).If(FishAnimator.IsDiving);
        return c;
    }

    // ---- the daughter on the fish's back ----

    /// <summary>
    /// The daughter riding the fish (the "Girl" object under the fish): she hops at each bounce, leans in when the
    /// fish falls, and holds her breath under water with the fish during a dive or after it went into the sea
    /// (ducked out of sight, so nothing of her shows above the waves) until she pops up with it.
    /// </summary>
    public static AnimatorController Rider()
    {
        var c = new AnimatorController().Trigger(RiderAnimator.Bounce).Trigger(RiderAnimator.FallBounce).Trigger(RiderAnimator.Fall)
            .Bool(RiderAnimator.IsDiving).Bool(RiderAnimator.IsUnderWater);
        var l = c.AddLayer();
        var ride = l.AddState("Ride", new AnimationClip("Ride") { Loop = true }
            .PositionY("", Keys((0f, 0f), (0.3f, 0.04f), (0.6f, 0f))).RotationZ("", Const(0f, 0.6f)).Scale("", Const(1f, 0.6f)));
        var hop = l.AddState("Hop", new AnimationClip("Hop")
            .PositionY("", Keys((0f, 0f), (0.12f, 0.32f), (0.3f, 0f))).RotationZ("", Keys((0f, 0f), (0.12f, 8f), (0.3f, 0f))).Scale("", Const(1f, 0.3f)));
        var bigHop = l.AddState("BigHop", new AnimationClip("BigHop")
            .PositionY("", Keys((0f, 0f), (0.15f, 0.55f), (0.4f, 0f))).RotationZ("", Keys((0f, -20f), (0.15f, 10f), (0.4f, 0f))).Scale("", Const(1f, 0.4f)));
        var lean = l.AddState("Lean", new AnimationClip("Lean") { Loop = true }
            .PositionY("", Const(-0.05f, 0.5f)).RotationZ("", Const(-22f, 0.5f)).Scale("", Const(1f, 0.5f)));
        var under = l.AddState("Under", new AnimationClip("Under") { Loop = true }
            .PositionY("", Const(-0.45f, 0.5f)).Scale("", Const(0f, 0.5f)));
        var surface = l.AddState("Surface", new AnimationClip("Surface")
            .PositionY("", Keys((0f, -0.3f), (0.2f, 0.25f), (0.4f, 0f))).Scale("", Keys((0f, 0.6f), (0.2f, 1.1f), (0.4f, 1f))).RotationZ("", Const(0f, 0.4f)));
        l.DefaultState = ride;
        foreach (var s in new[] { ride, hop, bigHop, lean, surface })
        {
            s.AddTransition(under).If(RiderAnimator.IsDiving);
            s.AddTransition(under).If(RiderAnimator.IsUnderWater);
            s.AddTransition(hop).If(RiderAnimator.Bounce);
            s.AddTransition(bigHop).If(RiderAnimator.FallBounce);
        }
        foreach (var s in new[] { ride, hop, bigHop, surface }) s.AddTransition(lean).If(RiderAnimator.Fall);
        hop.AddTransition(ride).AfterExitTime();
        bigHop.AddTransition(ride).AfterExitTime();
        surface.AddTransition(ride).AfterExitTime();
        under.AddTransition(surface).IfNot(RiderAnimator.IsDiving).IfNot(RiderAnimator.IsUnderWater);
        return c;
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

    // ---- the tap guide: pulses; "IsEnd" turns it into the result's "tap to go on" ----

    public static AnimatorController Guide()
    {
        var c = new AnimatorController().Trigger(GuideAnimator.IsEnd);
        var l = c.AddLayer();
        AnimationClip Pulse(string name) => new AnimationClip(name) { Loop = true }
            .PositionY("Hand", Keys((0f, 0f), (0.35f, -18f), (0.5f, -18f), (0.9f, 0f)))
            .Scale("Ring", Keys((0f, 0.6f), (0.45f, 0.6f), (0.9f, 1.3f)))
            .Alpha("Ring", Keys((0f, 0f), (0.45f, 0.9f), (0.9f, 0f)));
        var wait = l.AddState("Wait", Pulse("Wait").Active("Label", Const(1f, 0.9f)).Active("EndLabel", Const(0f, 0.9f)));
        var end = l.AddState("End", Pulse("End").Active("Label", Const(0f, 0.9f)).Active("EndLabel", Const(1f, 0.9f)));
        l.DefaultState = wait;
        wait.AddTransition(end).If(GuideAnimator.IsEnd);
        return c;
    }

    /// <summary>The launch label: pops in, holds, fades, then calls OnEndJumpText and switches itself off.</summary>
    public static AnimatorController JumpText()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.2f), (0.18f, 1.2f), (0.3f, 1f), (1.3f, 1f), (1.6f, 1.1f)))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.3f, 1f), (1.6f, 0f)), static (g, a) => g.Alpha = a)
            .Event(1.6f, JumpTextAnimator.OnEndJumpText));
        return c;
    }

    /// <summary>The combo label: "Show" pops it again, "Hide" shrinks it away.</summary>
    public static AnimatorController Combo()
    {
        var c = new AnimatorController().Trigger(ComboAnimator.Show).Trigger(ComboAnimator.Hide);
        var l = c.AddLayer();
        var show = l.AddState("Show", new AnimationClip("Show").Scale("", Keys((0f, 0.5f), (0.12f, 1.25f), (0.25f, 1f))));
        var hide = l.AddState("Hide", new AnimationClip("Hide").Scale("", Keys((0f, 1f), (0.25f, 0f))).Active("", Keys((0f, 1f), (0.24f, 1f), (0.25f, 0f))));
        l.DefaultState = show;
        show.AddTransition(show).If(ComboAnimator.Show);
        show.AddTransition(hide).If(ComboAnimator.Hide);
        hide.AddTransition(show).If(ComboAnimator.Show);
        return c;
    }

    /// <summary>The splash where the line meets the water: it bursts up and fades.</summary>
    public static AnimatorController Splash()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Splash", new AnimationClip("Splash")
            .Scale("", Keys((0f, 0.2f), (0.2f, 1.1f), (0.6f, 1f)))
            .Alpha("", Keys((0f, 1f), (0.4f, 1f), (0.8f, 0f))));
        return c;
    }

    /// <summary>The new-record banner: bursts in, holds with the star turning behind it, fades and switches itself off.</summary>
    public static AnimatorController NewRecordBanner()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.2f), (0.2f, 1.25f), (0.35f, 1f), (1.6f, 1f), (2.0f, 1.1f)))
            .RotationZ("Burst", Keys((0f, 0f), (2.0f, 90f)))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.6f, 1f), (2.0f, 0f)), static (g, a) => g.Alpha = a)
            .Active("", Keys((0f, 1f), (1.99f, 1f), (2.0f, 0f))));
        return c;
    }

    /// <summary>A short notice: drops in, holds, fades and switches itself off.</summary>
    public static AnimatorController Notice()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.4f), (0.18f, 1.1f), (0.3f, 1f)))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.6f, 1f), (2.0f, 0f)), static (g, a) => g.Alpha = a)
            .Active("", Keys((0f, 1f), (1.99f, 1f), (2.0f, 0f))));
        return c;
    }

    /// <summary>The bonus pop-up: pops in, rises a little, fades and switches itself off.</summary>
    public static AnimatorController BonusPopup()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Show", new AnimationClip("Show")
            .Scale("", Keys((0f, 0.3f), (0.15f, 1.15f), (0.3f, 1f)))
            .Float<RectTransform>("", Keys((0f, -395f), (1.4f, -365f)), static (rt, y) => rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.X, y))
            .Float<CanvasGroup>("", Keys((0f, 1f), (1.0f, 1f), (1.4f, 0f)), static (g, a) => g.Alpha = a)
            .Active("", Keys((0f, 1f), (1.39f, 1f), (1.4f, 0f))));
        return c;
    }

    /// <summary>A white wash over the screen that fades out and switches itself off.</summary>
    public static AnimatorController ScreenFlash()
    {
        var c = new AnimatorController();
        var l = c.AddLayer();
        l.DefaultState = l.AddState("Flash", new AnimationClip("Flash")
            .Alpha("", Keys((0f, 0.85f), (0.45f, 0f)))
            .Active("", Keys((0f, 1f), (0.44f, 1f), (0.45f, 0f))));
        return c;
    }
}
