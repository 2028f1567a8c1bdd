using Zefrin.Engine.Animation;
using Zefrin.Game.Play;
using Zefrin.Game.World;

namespace Zefrin.Game.Scenes;

internal static partial class MainAnimations
{
    // ---- the camera pivot ----

    /// <summary>From this speed on (units per second ahead) the camera takes its fast framing.</summary>
    public const float FastSpeedX = 45f;

    /// <summary>
    /// The camera's moves: it frames the boat while waiting, leans in for the cast, pulls back for the launch and
    /// then frames the flight (the fish keeps the pivot on itself); it closes in at the result and glides to a landmark.
    /// The camera is "Follow/Camera" under the pivot; the pivot's <c>size</c> is the view's half-height.
    /// </summary>
    public static AnimatorController Camera()
    {
        var c = CameraCues();
        var s = new CameraStates(c.AddLayer());
        CastFromTheBoat(s);
        EndsOfTheFlight(s);
        ToTheTopOfTheJump(s);
        IntoTheFlight(s);
        UnderWater(s);
        SlowFlight(s);
        FastFlight(s);
        return c;
    }

    /// <summary>What the camera hears: the throw's steps, the flight's moments and its speed.</summary>
    private static AnimatorController CameraCues() => new AnimatorController()
        .Trigger(CameraAnimator.FishingStart).Trigger(CameraAnimator.FishingSuccess).Trigger(CameraAnimator.Jump).Trigger(CameraAnimator.JumpFail)
        .Trigger(CameraAnimator.ToLimit1s).Trigger(CameraAnimator.ToLimit2s).Trigger(CameraAnimator.ToLimit3s).Trigger(CameraAnimator.JustBeforeBounce)
        .Trigger(CameraAnimator.BeginDive).Trigger(CameraAnimator.EndDive).Trigger(CameraAnimator.Result).Trigger(CameraAnimator.ImmediateEnd).Trigger(CameraAnimator.LandmarkResult)
        .Bool(CameraAnimator.IsSlowJump).Bool(CameraAnimator.IsPerican).Float(CameraAnimator.SpeedX);

    /// <summary>Where the camera stands under the pivot (x, y) and how much it takes in (the view's half-height).</summary>
    private readonly record struct Framing(float X, float Y, float Size)
    {
        // On the boat every framing keeps the whole boat (x −4.25..0.55) with the father and the daughter in the
        // narrowest view there is, 1.118 × Size wide (a portrait window just short of the narrow ratio; narrower ones
        // are widened to keep the portrait width). The left edge stays at about −4.3.

        /// <summary>Waiting: the boat and the rod tip.</summary>
        public static readonly Framing Boat = new(-0.55f, -0.6f, 6.67f);
        /// <summary>The cast: leaning in on the family and the line.</summary>
        public static readonly Framing Cast = new(-0.95f, -1.0f, 6.0f);
        /// <summary>The bite: the hooked fish beside the bow.</summary>
        public static readonly Framing Hold = new(-0.65f, -0.6f, 6.5f);
        /// <summary>In the air, ahead of the fish.</summary>
        public static readonly Framing Flight = new(2.2f, 0.6f, 6.67f);
        /// <summary>A slow stretch (a slow jump, a ride on a pelican): more of the sky.</summary>
        public static readonly Framing Wide = new(3.0f, 1.4f, 7.6f);
        /// <summary>The result: close on where the fish came to rest.</summary>
        public static readonly Framing Close = new(0.4f, -0.6f, 5.4f);
        /// <summary>The top of a long first jump, pulled far back.</summary>
        public static readonly Framing Apex = new(3.4f, 2.4f, 8.6f);
        /// <summary>Under water, following the fish down.</summary>
        public static readonly Framing Dive = new(1.6f, -1.8f, 6.0f);
        /// <summary>At high speed, leading further ahead.</summary>
        public static readonly Framing Fast = new(3.0f, 0.9f, 7.4f);
    }

    /// <summary>The camera's states, each a framing held or a move from one framing to another, added to the layer in this order.</summary>
    private sealed class CameraStates
    {
        public readonly AnimatorState Boat, FishingStart, FishingSuccess, FastSuccess, Jump, Flight, Wide, Back;
        /// <summary>The count-down to the top of a long first jump: the view pulls back over the last 1, 2 or 3 seconds before it.</summary>
        public readonly AnimatorState[] ToLimit;
        public readonly AnimatorState AtLimit, JustBeforeBounce, Dive, Surface, Fast, Slowing, Result, LandmarkResult, JumpFail;

        public CameraStates(AnimatorControllerLayer layer)
        {
            AnimatorState Move(string name, float seconds, Framing from, Framing to) => layer.AddState(name, FramingClip(name, seconds, from, to));
            AnimatorState Hold(string name, Framing framing) => Move(name, 0.01f, framing, framing);

            Boat = Hold("Boat", Framing.Boat);
            FishingStart = Move("FishingStart", 0.8f, Framing.Boat, Framing.Cast);
            FishingSuccess = Move("FishingSuccess", 0.5f, Framing.Cast, Framing.Hold);
            FastSuccess = Move("FastSuccess", 0.5f, Framing.Boat, Framing.Hold);
            Jump = Move("Jump", 0.9f, Framing.Hold, Framing.Flight);
            Flight = Hold("Flight", Framing.Flight);
            Wide = Move("Wide", 0.6f, Framing.Flight, Framing.Wide);
            Back = Move("Back", 0.6f, Framing.Wide, Framing.Flight);
            ToLimit = new[] { 1, 2, 3 }.Select(n => Move("ToLimit" + n + "s", n, Framing.Flight, Framing.Apex)).ToArray();
            AtLimit = Hold("AtLimit", Framing.Apex);
            JustBeforeBounce = Move("JustBeforeBounce", 0.2f, Framing.Apex, Framing.Flight);
            Dive = Move("Dive", 0.35f, Framing.Flight, Framing.Dive);
            Surface = Move("Surface", 0.45f, Framing.Dive, Framing.Flight);
            Fast = Move("Fast", 0.8f, Framing.Flight, Framing.Fast);
            Slowing = Move("Slowing", 0.8f, Framing.Fast, Framing.Flight);
            Result = Move("Result", 0.8f, Framing.Flight, Framing.Close);
            // the glide to a landmark also carries the pivot from the fish to the landmark
            LandmarkResult = layer.AddState("LandmarkResult", FramingClip("LandmarkResult", 1.2f, Framing.Flight, Framing.Close)
                .Float<CameraPivot>("", Keys((0f, 0.001f), (1.2f, 1f)), SetToLandmarkRatio));
            JumpFail = Move("JumpFail", 0.6f, Framing.Hold, Framing.Boat);
            layer.DefaultState = Boat;
        }

        /// <summary>The states of a fish in the air or under water, from which the flight can end.</summary>
        public IEnumerable<AnimatorState> InFlight => new[] { Jump, Flight, Wide, Back, AtLimit, JustBeforeBounce, Dive, Surface, Fast, Slowing }.Concat(ToLimit);
    }

    /// <summary>A move of the camera from one framing to another over <paramref name="seconds"/>.</summary>
    private static AnimationClip FramingClip(string name, float seconds, Framing from, Framing to) =>
        new AnimationClip(name)
            .PositionX("Follow/Camera", Keys((0f, from.X), (seconds, to.X)))
            .PositionY("Follow/Camera", Keys((0f, from.Y), (seconds, to.Y)))
            .Float<CameraPivot>("", Keys((0f, from.Size), (seconds, to.Size)), SetSize);

    private static void SetSize(CameraPivot pivot, float size) => pivot.size = size;

    private static void SetToLandmarkRatio(CameraPivot pivot, float ratio) => pivot.toLandmarkRatio = ratio;

    /// <summary>The cast leans in, the bite frames the hooked fish (at once after a fast cast), the launch follows; a lost catch goes back to the boat.</summary>
    private static void CastFromTheBoat(CameraStates s)
    {
        s.Boat.AddTransition(s.FishingStart).If(CameraAnimator.FishingStart);
        s.Boat.AddTransition(s.FastSuccess).If(CameraAnimator.FishingSuccess);
        s.FishingStart.AddTransition(s.FishingSuccess).If(CameraAnimator.FishingSuccess);
        s.FishingStart.AddTransition(s.JumpFail).If(CameraAnimator.JumpFail);
        foreach (var hooked in new[] { s.FishingSuccess, s.FastSuccess })
        {
            hooked.AddTransition(s.Jump).If(CameraAnimator.Jump);
            hooked.AddTransition(s.JumpFail).If(CameraAnimator.JumpFail);
        }
        s.JumpFail.AddTransition(s.Boat).AfterExitTime();
    }

    /// <summary>From anywhere in the flight: the result closes in, a landmark's end glides there, a dive follows the fish down.</summary>
    private static void EndsOfTheFlight(CameraStates s)
    {
        foreach (var state in s.InFlight)
        {
            state.AddTransition(s.Result).If(CameraAnimator.Result);
            state.AddTransition(s.Result).If(CameraAnimator.ImmediateEnd);
            state.AddTransition(s.LandmarkResult).If(CameraAnimator.LandmarkResult);
            if (state != s.Dive) state.AddTransition(s.Dive).If(CameraAnimator.BeginDive);
        }
    }

    /// <summary>
    /// The count-down to the top of a long first jump: the view pulls back over its last seconds, holds the wide view,
    /// and just before the fish comes down drops back onto the flight.
    /// </summary>
    private static void ToTheTopOfTheJump(CameraStates s)
    {
        string[] cues = { CameraAnimator.ToLimit1s, CameraAnimator.ToLimit2s, CameraAnimator.ToLimit3s };
        foreach (var rising in new[] { s.Jump, s.Flight })
            for (int n = 0; n < cues.Length; n++) rising.AddTransition(s.ToLimit[n]).If(cues[n]);
        foreach (var countDown in s.ToLimit)
        {
            countDown.AddTransition(s.JustBeforeBounce).If(CameraAnimator.JustBeforeBounce);
            countDown.AddTransition(s.AtLimit).AfterExitTime();
        }
        s.AtLimit.AddTransition(s.JustBeforeBounce).If(CameraAnimator.JustBeforeBounce);
        s.JustBeforeBounce.AddTransition(s.Flight).AfterExitTime();
    }

    /// <summary>The launch's pull-back ends in the flight's framing.</summary>
    private static void IntoTheFlight(CameraStates s) => s.Jump.AddTransition(s.Flight).AfterExitTime();

    /// <summary>Under water the view follows the fish down and comes back up with it.</summary>
    private static void UnderWater(CameraStates s)
    {
        s.Dive.AddTransition(s.Surface).If(CameraAnimator.EndDive);
        s.Surface.AddTransition(s.Flight).AfterExitTime();
    }

    /// <summary>A slow stretch (a slow jump, a ride on a pelican) takes in more of the sky until it is over.</summary>
    private static void SlowFlight(CameraStates s)
    {
        s.Flight.AddTransition(s.Wide).If(CameraAnimator.IsPerican);
        s.Flight.AddTransition(s.Wide).If(CameraAnimator.IsSlowJump);
        s.Wide.AddTransition(s.Back).IfNot(CameraAnimator.IsPerican);
        s.Back.AddTransition(s.Flight).AfterExitTime();
    }

    /// <summary>At high speed the view leads further ahead and takes in more; a pelican's ride widens it at once.</summary>
    private static void FastFlight(CameraStates s)
    {
        s.Flight.AddTransition(s.Fast).Greater(CameraAnimator.SpeedX, FastSpeedX);
        s.Fast.AddTransition(s.Wide).If(CameraAnimator.IsPerican);
        s.Fast.AddTransition(s.Slowing).Less(CameraAnimator.SpeedX, FastSpeedX * 0.8f);
        s.Slowing.AddTransition(s.Flight).AfterExitTime();
    }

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
