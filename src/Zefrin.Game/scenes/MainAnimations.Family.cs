/*
 * Builds the animation state machines of the two figures on the boat, the father and the daughter.
 * Each method declares the cues its machine hears, adds one clip per state, picks the resting
 * state and wires the transitions. The father's clips raise events for the cast, the bite and the
 * lost fish, but an event does not itself change state: Hold, Throw and Fail start only when their
 * trigger is set. The two machines are not linked, so each needs its own cues.
 */
using Zefrin.Engine.Animation;
using Zefrin.Game.Play;

namespace Zefrin.Game.Scenes;

/// <summary>The father's and the daughter's moves on the boat.</summary>
internal static partial class MainAnimations
{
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
        // The two Line keys 0.01 seconds apart make the line appear at once, at 0.56, while the
        // rod whips from 48 to -12 degrees.
        var cast = l.AddState("Cast", ShowPose(new AnimationClip("Cast"), FatherPoses, "Cast", 0.9f)
            .RotationZ("RodArm", Keys((0f, 8f), (0.35f, 48f), (0.6f, -12f), (0.9f, 2f)))
            .Active("Line", Keys((0f, 0f), (0.55f, 0f), (0.56f, 1f), (0.9f, 1f)))
            .Event(0.15f, PlayVoice, "father_hup")
            .Event(0.2f, PlaySE, "se_03_cast")
            .Event(0.8f, FatherAnimator.OnFishing));
        // The bite is announced at 0.75, but no exit-time transition leaves Wait: it lasts until
        // FishingSuccess or JumpFail is triggered.
        var wait = l.AddState("Wait", ShowPose(new AnimationClip("Wait"), FatherPoses, "Idle", 0.8f)
            .RotationZ("RodArm", Keys((0f, 2f), (0.35f, 4f), (0.5f, -6f), (0.6f, 4f), (0.8f, -8f)))
            .Active("Line", Const(1f, 0.8f))
            .Event(0.75f, FatherAnimator.OnFishingSuccess));
        // Holding the fish while the gauge swings; a player who waits too long loses the catch.
        var shake = new AnimationCurve();
        // The 5 and the 0.2 belong together: 9 seconds give i = 0 to 45, so 46 keys run from 16
        // degrees at 0 to 19 at 9 seconds. Change only one of them and the shake no longer ends
        // with the clip.
        for (int i = 0; i <= HoldSeconds * 5; i++) shake.AddKey(i * 0.2f, i % 2 == 0 ? 16f : 19f);
        // The bent rod replaces the straight one for the whole clip. The loss event sits at its
        // very end, so HoldSeconds sets pose, shake and loss together.
        var hold = l.AddState("Hold", ShowPose(new AnimationClip("Hold"), FatherPoses, "Reel", HoldSeconds)
            .Active("RodArm", Const(0f, HoldSeconds)).Active("RodArmBent", Const(1f, HoldSeconds)).Active("Line", Const(1f, HoldSeconds))
            .RotationZ("RodArmBent", shake)
            .Event(0f, PlaySE, "se_05_hit_fish")
            .Event(0.3f, PlayVoice, "father_oho")
            .Event(HoldSeconds, FatherAnimator.OnJumpFailed));
        // Swaps the rods back, undoing Hold, the only state that leads here.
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
        // A new cast can cut short Fail or PowerUp. FishingSuccess here skips Cast and Wait and
        // goes straight to Hold.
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

    /// <summary>
    /// The daughter cheers in a loop from the bite until Jump or JumpFail decides the throw. No
    /// transition leaves Jump, and its last key holds her at 0.4, above her resting height.
    /// </summary>
    public static AnimatorController Girl()
    {
        var c = new AnimatorController().Bool(GirlAnimator.IsSleep).Trigger(GirlAnimator.FishingSuccess).Trigger(GirlAnimator.JumpFail).Trigger(GirlAnimator.Jump);
        var l = c.AddLayer();
        // Idle and Cheer can both follow Sleep, so both switch Zzz off; Jump need not, being
        // entered only from Cheer.
        var idle = l.AddState("Idle", ShowPose(new AnimationClip("Idle") { Loop = true }, GirlPoses, "Idle", 1.6f)
            .Active("Zzz", Const(0f, 1.6f))
            .PositionY("Idle", Keys((0f, 0f), (0.8f, 0.03f), (1.6f, 0f))));
        // Zzz is fully transparent at both ends of the loop, which hides its drop from 1.3 back to
        // 0.9.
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
        // A bite wakes her even while IsSleep is true; if it still is when Sad has led back to
        // Idle, she falls asleep again.
        foreach (var s in new[] { idle, sleep, sad })
            s.AddTransition(cheer).If(GirlAnimator.FishingSuccess);
        cheer.AddTransition(jump).If(GirlAnimator.Jump);
        cheer.AddTransition(sad).If(GirlAnimator.JumpFail);
        sad.AddTransition(idle).AfterExitTime();
        return c;
    }
}
