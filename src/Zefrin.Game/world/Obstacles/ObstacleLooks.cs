using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Rendering;
using Zefrin.Game.Data;

namespace Zefrin.Game.World;

/// <summary>How an obstacle moves while it waits.</summary>
public enum IdleMotion : byte
{
    /// <summary>Rides the waves: rises and falls and tilts.</summary>
    Bob,
    /// <summary>Beats its wings (two frames) and bobs with each beat.</summary>
    Flap,
    /// <summary>Sways about its foot.</summary>
    Sway,
    /// <summary>Jiggles now and then, as if something inside moved.</summary>
    Jiggle,
    /// <summary>Stands still.</summary>
    Still,
}

/// <summary>How an obstacle leaves when it is smashed.</summary>
public enum BreakMotion : byte
{
    /// <summary>Flung up, spinning, and down into the sea.</summary>
    Fling,
    /// <summary>Knocked away forwards, tumbling.</summary>
    Tumble,
    /// <summary>Topples over about its foot.</summary>
    Topple,
}

/// <summary>The pictures and moves of one kind of creature (poses: normal, wings down, hit).</summary>
public sealed record CreatureLook(Sprite? Normal, Sprite? Hit, float BaseY, IdleMotion Idle, BreakMotion Break,
    Sprite? Down = null, float Amplitude = 0.07f, float Period = 2.4f, float Tilt = 2.5f);

/// <summary>
/// The animation controllers of the flight's obstacles, coins and landmarks, defined in code and shared by every
/// copy of a template. Each has two layers: "Idle" (the waiting motion, on the object "Body" and its "Picture")
/// and "React" (the reactions, which win over the idle layer while they play and hand back to it when they end).
/// The reactions follow the triggers the flight sets on an obstacle's animator: "Hit" (or the obstacle's own hit
/// trigger: "Ride", "Dive"), "Break", "Collide", and "End" for a ridden pelican.
/// </summary>
public static class ObstacleLooks
{
    /// <summary>The random stream every look draws from (phases, piece velocities): never the flight's streams.</summary>
    public const string RandomStream = "obstacles-look";

    public const string IdleState = "Idle";
    public const string NoneState = "None";
    public const string HitState = "Hit";
    public const string BreakState = "Break";
    public const string CollideState = "Collide";
    public const string GoneState = "Gone";

    public const string Hit = "Hit";
    public const string Break = "Break";
    public const string Collide = "Collide";

    /// <summary>Pose indices of <see cref="CreatureLook"/>.</summary>
    private const int PoseNormal = 0, PoseDown = 1, PoseHit = 2, PoseRide = 3;

    private const string Body = "Body";
    private const string Picture = "Body/Picture";

    // ---- curves ----

    internal static AnimationCurve Const(float value, float length = 1f) => AnimationCurve.Constant(0f, length, value);
    internal static AnimationCurve Smooth(params (float Time, float Value)[] keys) => AnimationCurve.SmoothKeys(keys);
    internal static AnimationCurve Lin(params (float Time, float Value)[] keys) => AnimationCurve.LinearKeys(keys);

    /// <summary>One period of a sine wave (exact slopes at eight keys), repeating past its end.</summary>
    internal static AnimationCurve Wave(float period, float centre, float amplitude, float phase = 0f)
    {
        const int n = 8;
        var keys = new Keyframe[n + 1];
        float w = 2f * MathF.PI / period;
        for (int i = 0; i <= n; i++)
        {
            float t = period * i / n;
            float a = 2f * MathF.PI * (i / (float)n + phase);
            float slope = amplitude * w * MathF.Cos(a);
            keys[i] = new Keyframe(t, centre + amplitude * MathF.Sin(a), slope, slope);
        }
        return new AnimationCurve(keys) { PostWrap = CurveWrap.Loop };
    }

    /// <summary>A straight turn of <paramref name="degrees"/> every <paramref name="period"/> seconds, repeating.</summary>
    internal static AnimationCurve Turn(float period, float degrees)
    {
        var c = AnimationCurve.Linear(0f, 0f, period, degrees);
        c.PostWrap = CurveWrap.Loop;
        return c;
    }

    /// <summary>A sprite swap driven by a float: the value picks the entry of <paramref name="poses"/>.</summary>
    internal static Action<SpriteRenderer, float> PoseSetter(Sprite?[] poses) => (r, v) =>
    {
        int i = Math.Clamp((int)(v + 0.5f), 0, poses.Length - 1);
        var s = poses[i] ?? poses[0];
        if (s != null && !ReferenceEquals(r.Sprite, s)) r.Sprite = s;
    };

    private static AnimationClip Pose(this AnimationClip clip, string path, Action<SpriteRenderer, float> setter, AnimationCurve c) =>
        clip.Float(path, c, setter);

    /// <summary>The squash of a hit: flattened and wide, springing back through a small stretch.</summary>
    private static AnimationClip Squash(this AnimationClip clip, string path, float strength = 1f)
    {
        float s = strength;
        return clip
            .ScaleX(path, Smooth((0f, 1f + 0.3f * s), (0.1f, 1f + 0.32f * s), (0.22f, 1f - 0.1f * s), (0.34f, 1f + 0.04f * s), (0.46f, 1f)))
            .ScaleY(path, Smooth((0f, 1f - 0.32f * s), (0.1f, 1f - 0.36f * s), (0.22f, 1f + 0.14f * s), (0.34f, 1f - 0.05f * s), (0.46f, 1f)));
    }

    private static AnimationClip Wobble(this AnimationClip clip, string path, float degrees) =>
        clip.RotationZ(path, Smooth((0f, 0f), (0.08f, -degrees), (0.2f, degrees * 0.8f), (0.34f, -degrees * 0.5f), (0.48f, degrees * 0.2f), (0.6f, 0f)));

    /// <summary>The break clip of a motion, for the object at <paramref name="path"/> (the picture that leaves).</summary>
    private static AnimationClip Leave(this AnimationClip clip, string path, BreakMotion motion)
    {
        switch (motion)
        {
            case BreakMotion.Fling:
                return clip.PositionX(path, Lin((0f, 0f), (1.2f, 1.8f)))
                    .PositionY(path, Smooth((0f, 0f), (0.45f, 1.6f), (1.2f, -1.6f)))
                    .RotationZ(path, Lin((0f, 0f), (1.2f, -540f)))
                    .Alpha(path, Lin((0f, 1f), (0.75f, 1f), (1.1f, 0f), (1.2f, 0f)));
            case BreakMotion.Tumble:
                return clip.PositionX(path, Lin((0f, 0f), (1.1f, 3f)))
                    .PositionY(path, Smooth((0f, 0f), (0.35f, 1.2f), (1.1f, -0.6f)))
                    .RotationZ(path, Lin((0f, 0f), (1.1f, -720f)))
                    .Alpha(path, Lin((0f, 1f), (0.6f, 1f), (1.0f, 0f), (1.1f, 0f)));
            default:
                return clip.RotationZ(path, Smooth((0f, 0f), (0.15f, 8f), (0.8f, -80f), (1.0f, -85f)))
                    .Alpha(path, Lin((0f, 1f), (0.55f, 1f), (0.95f, 0f), (1.0f, 0f)));
        }
    }

    /// <summary>The idle clip of a creature (on "Body", and the pose of "Body/Picture").</summary>
    private static AnimationClip IdleClip(CreatureLook look, Action<SpriteRenderer, float> pose)
    {
        float p = look.Period > 0f ? look.Period : 2.4f;
        var clip = new AnimationClip(IdleState) { Loop = true, Length = p };
        switch (look.Idle)
        {
            case IdleMotion.Bob:
                return clip.Pose(Picture, pose, Const(PoseNormal, p))
                    .PositionY(Body, Wave(p, look.BaseY, look.Amplitude))
                    .RotationZ(Body, Wave(p, 0f, look.Tilt, 0.25f));
            case IdleMotion.Flap:
                {
                    // Up frame, then the down stroke lifts the bird; it banks slowly over four beats.
                    var beats = AnimationCurve.StepKeys((0f, PoseNormal), (p * 0.5f, PoseDown), (p, PoseNormal));
                    beats.PostWrap = CurveWrap.Loop;
                    return new AnimationClip(IdleState) { Loop = true, Length = p * 4f }
                        .Pose(Picture, pose, beats)
                        .PositionY(Body, Wave(p, look.BaseY, look.Amplitude, 0.5f))
                        .RotationZ(Body, Wave(p * 4f, 0f, look.Tilt));
                }
            case IdleMotion.Sway:
                return clip.Pose(Picture, pose, Const(PoseNormal, p))
                    .RotationZ(Body, Wave(p, 0f, look.Tilt))
                    .PositionY(Body, Wave(p, look.BaseY, look.Amplitude, 0.25f));
            case IdleMotion.Jiggle:
                return clip.Pose(Picture, pose, Const(PoseNormal, p))
                    .RotationZ(Body, Smooth((0f, 0f), (p - 0.8f, 0f), (p - 0.6f, look.Tilt), (p - 0.4f, -look.Tilt), (p - 0.2f, look.Tilt * 0.5f), (p, 0f)));
            default:
                return clip.Pose(Picture, pose, Const(PoseNormal, p));
        }
    }

    /// <summary>
    /// A creature: idles as its look says; "Hit" swaps to the hit pose with a squash and recovers after a moment;
    /// "Collide" does the same with a shake; "Break" sends the picture away and it stays gone.
    /// </summary>
    public static AnimatorController Creature(CreatureLook look) =>
        BuildCreature(look, PoseSetter(new[] { look.Normal, look.Down ?? look.Normal, look.Hit ?? look.Normal })).Controller;

    /// <summary>A creature's controller and the parts a special kind adds its own reactions to.</summary>
    private readonly record struct CreatureParts(AnimatorController Controller, AnimatorControllerLayer React,
        AnimatorState None, AnimatorState Gone, Action<SpriteRenderer, float> Pose);

    private static CreatureParts BuildCreature(CreatureLook look, Action<SpriteRenderer, float> pose)
    {
        var c = new AnimatorController().Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState, IdleClip(look, pose));

        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        var hit = react.AddState(HitState, new AnimationClip(HitState) { Length = 1.2f }
            .Pose(Picture, pose, Const(PoseHit, 1.2f)).Squash(Picture));
        var collide = react.AddState(CollideState, new AnimationClip(CollideState) { Length = 1.2f }
            .Pose(Picture, pose, Const(PoseHit, 1.2f)).Squash(Picture, 1.2f).Wobble(Picture, 12f));
        var gone = react.AddState(GoneState, new AnimationClip(GoneState) { Loop = true }.Alpha(Picture, Const(0f)));
        var leave = react.AddState(BreakState, new AnimationClip(BreakState)
            .Pose(Picture, pose, Const(PoseHit, 1.2f)).Leave(Picture, look.Break));
        none.AddTransition(hit).If(Hit);
        none.AddTransition(collide).If(Collide);
        none.AddTransition(leave).If(Break);
        hit.AddTransition(leave).If(Break);
        hit.AddTransition(none).AfterExitTime();
        collide.AddTransition(none).AfterExitTime();
        leave.AddTransition(gone).AfterExitTime();
        return new CreatureParts(c, react, none, gone, pose);
    }

    // ---- the pelican ----

    public const string Ride = "Ride";
    public const string End = "End";
    public const string RideState = "Ride";
    public const string LeaveState = "Leave";

    /// <summary>
    /// The pelican: flaps; "Ride" shows it carrying the fish in its pouch, gliding; "End" drops the fish and the
    /// pelican flaps away upwards and fades.
    /// </summary>
    public static AnimatorController Pelican(Sprite? fly, Sprite? down, Sprite? ride)
    {
        var look = new CreatureLook(fly, fly, 0f, IdleMotion.Flap, BreakMotion.Tumble, down, Amplitude: 0.1f, Period: 0.56f, Tilt: 2f);
        var pose = PoseSetter(new[] { fly, down ?? fly, fly, ride ?? fly });
        var (c, react, none, gone, _) = BuildCreature(look, pose);
        c.Trigger(Ride).Trigger(End);
        var riding = react.AddState(RideState, new AnimationClip(RideState) { Loop = true, Length = 1.6f }
            .Pose(Picture, pose, Const(PoseRide, 1.6f))
            .PositionY(Picture, Wave(0.8f, 0f, 0.06f))
            .RotationZ(Picture, Wave(1.6f, 0f, 3f, 0.25f)));
        var flaps = new (float, float)[17];
        for (int i = 0; i <= 16; i++) flaps[i] = (i * 0.15f, i % 2 == 0 ? PoseNormal : PoseDown);
        var away = react.AddState(LeaveState, new AnimationClip(LeaveState) { Length = 2.4f }
            .Pose(Picture, pose, AnimationCurve.StepKeys(flaps))
            .PositionX(Picture, Lin((0f, 0f), (2.4f, 2.5f)))
            .PositionY(Picture, Smooth((0f, 0f), (0.4f, -0.3f), (2.4f, 3.5f)))
            .RotationZ(Picture, Smooth((0f, 0f), (0.4f, 14f), (2.4f, 10f)))
            .Alpha(Picture, Lin((0f, 1f), (1.8f, 1f), (2.4f, 0f))));
        none.AddTransition(riding).If(Ride);
        riding.AddTransition(away).If(End);
        away.AddTransition(gone).AfterExitTime();
        return c;
    }

    // ---- the vortex ----

    public const string Dive = "Dive";

    /// <summary>
    /// The whirlpool turns for ever ("Body/Picture" turns inside the flattened "Body"); "Dive" makes it gulp
    /// (swell and shrink back) as the fish goes down.
    /// </summary>
    public static AnimatorController Vortex(float flatten)
    {
        var c = new AnimatorController().Trigger(Dive).Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState, new AnimationClip(IdleState) { Loop = true, Length = 2.4f }
            .RotationZ(Picture, Turn(2.4f, 360f)));
        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        var gulp = react.AddState(Dive, new AnimationClip(Dive)
            .ScaleX(Body, Smooth((0f, 1f), (0.15f, 1.3f), (0.5f, 0.88f), (0.9f, 1f)))
            .ScaleY(Body, Smooth((0f, flatten), (0.15f, flatten * 1.4f), (0.5f, flatten * 0.9f), (0.9f, flatten))));
        foreach (var t in new[] { Dive, Hit, Break, Collide }) none.AddTransition(gulp).If(t);
        gulp.AddTransition(none).AfterExitTime();
        return c;
    }

    // ---- the sheep ----

    /// <summary>
    /// The sheep: the idle layer squashes it as it lands and stretches it as it takes off, in step with its hop
    /// (one hop every <paramref name="hopSeconds"/>), and shrinks its shadow while it is high; "Hit" makes it reel,
    /// "Break" sends it tumbling away with its shadow fading.
    /// </summary>
    public static AnimatorController Sheep(float hopSeconds)
    {
        float h = hopSeconds > 0f ? hopSeconds : 2f;
        var c = new AnimatorController().Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState, new AnimationClip(IdleState) { Loop = true, Length = h }
            .ScaleY(Picture, Smooth((0f, 0.78f), (0.06f * h, 1.12f), (0.18f * h, 1f), (0.85f * h, 1f), (0.95f * h, 1.06f), (h, 0.78f)))
            .ScaleX(Picture, Smooth((0f, 1.2f), (0.06f * h, 0.92f), (0.18f * h, 1f), (0.85f * h, 1f), (0.95f * h, 0.96f), (h, 1.2f)))
            .Scale("Shadow", Smooth((0f, 1f), (0.5f * h, 0.55f), (h, 1f)))
            .Alpha("Shadow", Smooth((0f, 0.9f), (0.5f * h, 0.45f), (h, 0.9f))));
        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        var hit = react.AddState(HitState, new AnimationClip(HitState)
            .RotationZ(Picture, Smooth((0f, 0f), (0.1f, -28f), (0.3f, 22f), (0.5f, -12f), (0.65f, 5f), (0.8f, 0f))));
        var leave = react.AddState(BreakState, new AnimationClip(BreakState).Leave(Picture, BreakMotion.Tumble)
            .Alpha("Shadow", Lin((0f, 0.9f), (0.6f, 0f), (1.1f, 0f))));
        var gone = react.AddState(GoneState, new AnimationClip(GoneState) { Loop = true }.Alpha(Picture, Const(0f)).Alpha("Shadow", Const(0f)));
        none.AddTransition(hit).If(Hit);
        none.AddTransition(hit).If(Collide);
        none.AddTransition(leave).If(Break);
        hit.AddTransition(none).AfterExitTime();
        leave.AddTransition(gone).AfterExitTime();
        return c;
    }

    // ---- the old man ----

    public const string HatlessState = "Hatless";

    /// <summary>
    /// The old man rocks in his boat; any hit shows him shouting ("Body/HitBody") while his hat ("Body/Hat", the
    /// top band of the same picture) flies off spinning and fades; he stays hatless, shaking with anger.
    /// </summary>
    public static AnimatorController OldMan(float baseY, Vector2 hatAt)
    {
        var c = new AnimatorController().Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState, new AnimationClip(IdleState) { Loop = true, Length = 2.8f }
            .RotationZ(Body, Wave(2.8f, 0f, 3f))
            .PositionY(Body, Wave(2.8f, baseY, 0.05f, 0.25f)));
        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        var hit = react.AddState(HitState, new AnimationClip(HitState) { Length = 1.8f }
            .Alpha(Picture, Const(0f, 1.8f))
            .Alpha("Body/HitBody", Const(1f, 1.8f))
            .Squash("Body/HitBody")
            .PositionX("Body/Hat", Lin((0f, hatAt.X), (1.8f, hatAt.X + 1.3f)))
            .PositionY("Body/Hat", Smooth((0f, hatAt.Y), (0.6f, hatAt.Y + 1.9f), (1.8f, hatAt.Y + 1.1f)))
            .RotationZ("Body/Hat", Lin((0f, 0f), (1.8f, 600f)))
            .Alpha("Body/Hat", Lin((0f, 1f), (1.2f, 1f), (1.8f, 0f))));
        var hatless = react.AddState(HatlessState, new AnimationClip(HatlessState) { Loop = true, Length = 0.6f }
            .Alpha(Picture, Const(0f, 0.6f))
            .Alpha("Body/HitBody", Const(1f, 0.6f))
            .Alpha("Body/Hat", Const(0f, 0.6f))
            .RotationZ("Body/HitBody", Wave(0.6f, 0f, 2f)));
        foreach (var t in new[] { Hit, Break, Collide }) none.AddTransition(hit).If(t);
        hit.AddTransition(hatless).AfterExitTime();
        return c;
    }

    // ---- the treasure box ----

    public const string OpenState = "Open";
    public const string OpenedState = "Opened";
    public const string BrokenState = "Broken";

    /// <summary>
    /// The treasure box jiggles now and then; a bounce pops it open and it stays open; a smash leaves it broken.
    /// </summary>
    public static AnimatorController TreasureBox(float baseY, Sprite? closed, Sprite? open, Sprite? broken)
    {
        var pose = PoseSetter(new[] { closed, open ?? closed, broken ?? closed });
        var look = new CreatureLook(closed, open, baseY, IdleMotion.Jiggle, BreakMotion.Topple, Period: 3f, Tilt: 5f);
        var c = new AnimatorController().Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState, IdleClip(look, pose));
        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        AnimationClip Held(string name, int index) => new AnimationClip(name) { Loop = true }
            .Pose(Picture, pose, Const(index)).RotationZ(Body, Const(0f));
        var open1 = react.AddState(OpenState, new AnimationClip(OpenState) { Length = 0.5f }
            .Pose(Picture, pose, Const(1, 0.5f)).RotationZ(Body, Const(0f, 0.5f)).Squash(Picture, 0.8f));
        var opened = react.AddState(OpenedState, Held(OpenedState, 1));
        var break1 = react.AddState(BrokenState, new AnimationClip(BrokenState) { Length = 0.5f }
            .Pose(Picture, pose, Const(2, 0.5f)).RotationZ(Body, Const(0f, 0.5f)).Squash(Picture, 1.2f));
        var brokenIdle = react.AddState(GoneState, Held(GoneState, 2));
        none.AddTransition(open1).If(Hit);
        none.AddTransition(open1).If(Collide);
        none.AddTransition(break1).If(Break);
        open1.AddTransition(opened).AfterExitTime();
        break1.AddTransition(brokenIdle).AfterExitTime();
        return c;
    }

    // ---- the rock ----

    public const string SmashedState = "Smashed";

    /// <summary>The rock stands still; smashed or run into, it vanishes (its pieces fly on their own).</summary>
    public static AnimatorController Rock()
    {
        var c = new AnimatorController().Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState);
        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        var smashed = react.AddState(SmashedState, new AnimationClip(SmashedState) { Loop = true }.Alpha(Picture, Const(0f)));
        foreach (var t in new[] { Hit, Break, Collide }) none.AddTransition(smashed).If(t);
        return c;
    }

    // ---- landmarks ----

    /// <summary>
    /// A landmark: its halo ("Bonus") glows, swells and turns slowly while it is shown, a windmill's sails
    /// ("Body/Picture/Sails") turn; "Hit" gives the landmark a small wobble.
    /// </summary>
    public static AnimatorController Landmark(bool sails)
    {
        const float loop = 12f;
        var idle = new AnimationClip(IdleState) { Loop = true, Length = loop }
            .Scale("Bonus", Wave(2f, 1f, 0.07f))
            .Alpha("Bonus", Wave(2f, 0.85f, 0.15f, 0.25f))
            .RotationZ("Bonus", Turn(loop, -360f));
        if (sails) idle.RotationZ("Body/Picture/Sails", Turn(6f, 360f));
        var c = new AnimatorController().Trigger(Hit).Trigger(Break).Trigger(Collide);
        c.AddLayer("Idle").AddState(IdleState, idle);
        var react = c.AddLayer("React");
        var none = react.AddState(NoneState);
        var hit = react.AddState(HitState, new AnimationClip(HitState)
            .ScaleY(Picture, Smooth((0f, 0.95f), (0.15f, 1.04f), (0.3f, 0.99f), (0.6f, 1f)))
            .ScaleX(Picture, Smooth((0f, 1.03f), (0.15f, 0.98f), (0.3f, 1.005f), (0.6f, 1f))));
        foreach (var t in new[] { Hit, Break, Collide }) none.AddTransition(hit).If(t);
        hit.AddTransition(none).AfterExitTime();
        return c;
    }

    // ---- coins ----

    public const string SpinState = "Spin";
    public const string PopState = "Pop";
    public const string DoneState = "Done";

    /// <summary>
    /// A coin turns once every 1.4 s (a quick turn, then it rests face on): its face narrows to the edge-on frame
    /// and widens again, mirrored on the way round, and it floats up and down.
    /// </summary>
    public static AnimatorController Coin(Sprite? face, Sprite? side, float faceHeight)
    {
        var sideSize = side == null ? Vector2.Zero : new Vector2(side.Size.X * faceHeight / side.Size.Y, faceHeight);
        void Turn(SpriteRenderer r, float phase)
        {
            float cos = MathF.Cos(phase * 2f * MathF.PI);
            var t = r.Transform;
            var s = t.LocalScale;
            if (MathF.Abs(cos) < 0.22f && side != null)
            {
                if (!ReferenceEquals(r.Sprite, side)) r.Sprite = side;
                r.Size = sideSize;
                s.X = 1f;
            }
            else
            {
                if (!ReferenceEquals(r.Sprite, face)) r.Sprite = face;
                r.Size = null;
                s.X = MathF.Abs(cos);
                r.FlipX = cos < 0f;
            }
            if (s != t.LocalScale) t.LocalScale = s;
        }
        var c = new AnimatorController();
        c.AddLayer("Idle").AddState(SpinState, new AnimationClip(SpinState) { Loop = true, Length = 1.4f }
            .Float<SpriteRenderer>("Picture", Lin((0f, 0f), (0.6f, 1f), (1.4f, 1f)), Turn)
            .PositionY("Picture", Wave(1.4f, 0f, 0.06f)));
        return c;
    }

    /// <summary>
    /// A collected coin's effect ("Pop": a copy of the coin swelling, rising and fading; "Sparkle": a star burst
    /// opening and fading), played once when the effect is shown; it then hides itself.
    /// </summary>
    public static AnimatorController CoinCollect(float sparkleScale)
    {
        float k = sparkleScale;
        var c = new AnimatorController();
        var l = c.AddLayer("Base");
        var pop = l.AddState(PopState, new AnimationClip(PopState) { Length = 0.45f }
            .Scale("Pop", Smooth((0f, 1f), (0.1f, 1.35f), (0.45f, 1.7f)))
            .PositionY("Pop", Smooth((0f, 0f), (0.45f, 0.55f)))
            .Alpha("Pop", Lin((0f, 1f), (0.12f, 1f), (0.45f, 0f)))
            .Scale("Sparkle", Smooth((0f, 0.3f * k), (0.2f, 1.1f * k), (0.45f, 1.3f * k)))
            .RotationZ("Sparkle", Lin((0f, 0f), (0.45f, 60f)))
            .Alpha("Sparkle", Lin((0f, 1f), (0.2f, 1f), (0.45f, 0f))));
        var done = l.AddState(DoneState, new AnimationClip(DoneState) { Length = 0.01f }.Active("", Const(0f, 0.01f)));
        pop.AddTransition(done).AfterExitTime();
        return c;
    }
}
