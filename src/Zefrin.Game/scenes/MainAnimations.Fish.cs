using Zefrin.Engine.Animation;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

/// <summary>The fish on the line and in flight, the daughter on its back, the splash of the cast.</summary>
internal static partial class MainAnimations
{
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
}
