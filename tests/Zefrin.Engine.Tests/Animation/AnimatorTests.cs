/*
 * Checks the animator by running real controllers in a HeadlessHost, one frame of 1/60 s per Step
 * unless a test changes it. Fishing builds the controller that many tests use, and Live puts an
 * animator into a scene and runs its first frame. Tests then set parameters or call Play, step the
 * host, and read the state info, the animated objects and the calls noted by the small recording
 * classes. Frame counts matter: the frame run by Live already moves the clip on. The last tests
 * check curves and clip lengths without a host.
 */
using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Rendering;

namespace Zefrin.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>
    /// Notes entries and exits of the states it is attached to. In Fishing that is Cast alone, so
    /// Idle leaves no trace in Calls.
    /// </summary>
    private sealed class Counter : StateMachineBehaviour
    {
        public readonly List<string> Calls = new();
        public override void OnStateEnter(Animator animator, AnimatorStateInfo info, int layer) => Calls.Add("enter " + info.Name);
        public override void OnStateExit(Animator animator, AnimatorStateInfo info, int layer) => Calls.Add("exit " + info.Name);
    }

    /// <summary>
    /// Sits on the animator's own object and notes the events delivered there, with their
    /// parameters.
    /// </summary>
    private sealed class Receiver : Component, IAnimationEventReceiver
    {
        public readonly List<string> Got = new();
        public void OnAnimationEvent(AnimationEvent e) => Got.Add($"{e.FunctionName}:{e.StringParameter}:{e.IntParameter}");
    }

    /// <summary>
    /// Idle loops over 1 s; Cast runs once for 0.5 s, turning the child "Rod" to 90 degrees, fading
    /// the object's own sprite and raising OnFishing halfway. An empty path means the animator's
    /// own object.
    /// </summary>
    private static AnimatorController Fishing(out AnimationClip cast)
    {
        var idle = new AnimationClip("Idle") { Loop = true }
            .PositionY("", AnimationCurve.SmoothKeys((0, 0), (0.5f, 1), (1, 0)));
        cast = new AnimationClip("Cast")
            .RotationZ("Rod", AnimationCurve.Linear(0, 0, 0.5f, 90))
            .Alpha("", AnimationCurve.Linear(0, 1, 0.5f, 0))
            .Event(0.25f, "OnFishing", "line", 3);
        var c = new AnimatorController().Trigger("Cast").Bool("Happy").Float("Rate", 1);
        var layer = c.AddLayer();
        // The first state added is the one the layer starts in, so Idle must stay ahead of Cast.
        var sIdle = layer.AddState("Idle", idle);
        var sCast = layer.AddState("Cast", cast).AddBehaviour<Counter>();
        sIdle.AddTransition(sCast).If("Cast");
        // Exit time is a fraction of the clip, so 1 means after the full 0.5 s.
        sCast.AddTransition(sIdle).AfterExitTime(1f);
        return c;
    }

    /// <summary>
    /// The object carries what the Fishing clips animate: a SpriteRenderer for the alpha and a
    /// child "Rod" for the rotation. The Step completes the scene load and plays the first animator
    /// frame, so callers start 1/60 s into the default state.
    /// </summary>
    private static (HeadlessHost Host, GameObject Go, Animator Animator) Live(AnimatorController controller)
    {
        var host = new HeadlessHost();
        var animator = new Animator(controller);
        var go = new GameObject("Father")
        {
            Components = { new SpriteRenderer(), animator },
            Children = { new GameObject("Rod") },
        };
        host.Scenes.Register("A", s => s.Add(go));
        host.Scenes.LoadSceneAsync("A");
        host.Step();
        return (host, go, animator);
    }

    /// <summary>Writes down each pass it is told of, with the rod's turn the pose has at that moment.</summary>
    private sealed class Passes : StateMachineBehaviour
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Null means record without touching the rod.
        /// </summary>
        public float? PlaceRodAt;
        private static float Rod(Animator a) => a.GameObject.Transform.Find("Rod")!.LocalEulerAngles.Z;
        public override void OnStateUpdate(Animator a, AnimatorStateInfo info, int layer) => Calls.Add($"update {layer}");
        public override void OnStateMove(Animator a, AnimatorStateInfo info, int layer) => Calls.Add($"move {layer} {Rod(a):0}");
        public override void OnStateIK(Animator a, AnimatorStateInfo info, int layer)
        {
            // Noted before the rod is placed, so the entry shows the angle that the clips gave.
            Calls.Add($"ik {layer} {Rod(a):0}");
            if (PlaceRodAt is { } z) a.GameObject.Transform.Find("Rod")!.LocalEulerAngles = new Vector3(0, 0, z);
        }
    }

    [Fact]
    public void The_motion_pass_follows_the_whole_pose_and_limb_placement_only_runs_on_layers_that_ask()
    {
        var body = new Passes();
        var arm = new Passes { PlaceRodAt = 30f };
        var c = new AnimatorController();
        // The factory hands back the test's own instance, so its Calls can be read directly.
        c.AddLayer().AddState("Walk", new AnimationClip("Walk") { Loop = true }.PositionY("", AnimationCurve.Linear(0, 0, 1, 1))).AddBehaviour(() => body);
        var armLayer = c.AddLayer("Arm");
        armLayer.IKPass = true;
        // Both keys are 90, so the rod's angle does not depend on the time.
        armLayer.AddState("Swing", new AnimationClip("Swing") { Loop = true }.RotationZ("Rod", AnimationCurve.Linear(0, 90, 1, 90))).AddBehaviour(() => arm);
        var (host, go, _) = Live(c);
        // Drops what the frame inside Live recorded.
        body.Calls.Clear();
        arm.Calls.Clear();
        host.Step();
        // each step: the layers' updates, then every layer's motion pass over the finished pose, then the arm's placement
        Assert.Equal(new[] { "update 0", "move 0 90" }, body.Calls);
        // The base layer's "move 0 90" above already shows the angle set by the arm layer, so
        // motion passes wait for the poses of both layers.
        Assert.Equal(new[] { "update 1", "move 1 90", "ik 1 90" }, arm.Calls);
        // what the placement set is what is drawn this frame
        Assert.Equal(30f, go.Transform.Find("Rod")!.LocalEulerAngles.Z, 2);
        host.Step(3);
        // One step before and three now make 4 passes.
        Assert.Equal(4, body.Calls.Count(x => x.StartsWith("move")));
        Assert.DoesNotContain(body.Calls, x => x.StartsWith("ik"));
        Assert.Equal(4, arm.Calls.Count(x => x.StartsWith("ik")));
    }

    [Fact]
    public void Trigger_takes_the_transition_once_and_exit_time_returns()
    {
        var (host, go, animator) = Live(Fishing(out _));
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);

        animator.SetTrigger("Cast");
        host.Step();
        Assert.Equal("Cast", animator.GetCurrentStateInfo(0).Name);
        // The transition is taken after the frame's pose, so Cast has been entered but has not
        // advanced yet.
        Assert.Equal(0f, animator.GetCurrentStateInfo(0).NormalizedTime);
        host.Step(15);   // 0.25 s of the 0.5 s clip
        var info = animator.GetCurrentStateInfo(0);
        Assert.Equal(0.5f, info.NormalizedTime, 3);
        Assert.Equal(0.5f, info.Length);
        // Halfway through the clip the rod is at half of 90 degrees and the alpha has fallen from
        // 1 to 0.5.
        Assert.Equal(45f, go.Transform.Find("Rod")!.LocalEulerAngles.Z, 2);
        Assert.Equal(0.5f, go.GetComponent<SpriteRenderer>()!.Color.a, 2);

        // 15 + 16 = 31 frames, one more than the 30 that Cast lasts.
        host.Step(16);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.False(animator.GetBool("Cast"));   // the trigger was consumed: no second cast
        host.Step(60);
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(new[] { "enter Cast", "exit Cast" }, animator.GetBehaviour<Counter>()!.Calls);
    }

    [Fact]
    public void Clip_event_fires_once_to_the_registry_and_to_receivers()
    {
        var (host, go, animator) = Live(Fishing(out _));
        var receiver = go.AddComponent(new Receiver());
        int calls = 0;
        // Adds the event's integer, 3, so a second firing would make 6.
        animator.Events["OnFishing"] += e => calls += e.IntParameter;

        animator.Play("Cast");
        host.Step(120);   // well past the end of the non-looping clip (and back in Idle)
        Assert.Equal(3, calls);
        Assert.Equal(new[] { "OnFishing:line:3" }, receiver.Got);
    }

    [Fact]
    public void Looping_clip_fires_its_event_once_per_loop_even_across_a_long_frame()
    {
        var clip = new AnimationClip("Spin") { Loop = true, Length = 0.1f }.Event(0.05f, "Tick");
        var c = new AnimatorController();
        c.AddLayer().AddState("Spin", clip);
        var (host, _, animator) = Live(c);
        int ticks = 0;
        animator.Events["Tick"] += _ => ticks++;
        // The first frame ended at about 0.017 s, so this one runs to about 0.317 s and passes the
        // event at 0.05, 0.15 and 0.25 s.
        host.FrameSeconds = 0.3;   // three loops in one frame
        host.Step();
        Assert.Equal(3, ticks);
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void Unscaled_animators_run_at_time_scale_zero(AnimatorUpdateMode mode, float expectedY)
    {
        var clip = new AnimationClip("Rise").PositionY("", AnimationCurve.Linear(0, 0, 1, 1));
        var c = new AnimatorController();
        c.AddLayer().AddState("Rise", clip);
        var (host, go, animator) = Live(c);
        // The frame run by Live has already raised the object, so position and clip time are both
        // put back to zero.
        go.Transform.LocalPosition = Vector3.Zero;
        animator.UpdateMode = mode;
        animator.Play("Rise", 0, 0f);
        host.Time.TimeScale = 0f;
        // Two seconds of unscaled time outlast the 1 s clip, which then holds its last value, 1.
        // In Normal mode no time passes and Y stays 0.
        host.Step(120);
        Assert.Equal(expectedY, go.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Reactivation_restarts_from_the_default_state_with_default_parameters()
    {
        var (host, go, animator) = Live(Fishing(out _));
        animator.SetBool("Happy", true);
        animator.Play("Cast");
        host.Step(5);
        go.SetActive(false);
        go.SetActive(true);
        // Parameters are reset by the enabling itself, before a frame runs; the state is checked
        // after the next one.
        Assert.False(animator.GetBool("Happy"));
        host.Step();
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
    }

    [Fact]
    public void Parameters_and_a_state_set_before_the_first_enabling_survive_it()
    {
        var host = new HeadlessHost();
        var animator = new Animator(Fishing(out _));
        var go = new GameObject("Fisher") { Components = { new SpriteRenderer(), animator }, Children = { new GameObject("Rod") } };
        // Made inactive before it is placed, so that the SetActive(true) below is the animator's
        // first enabling.
        go.SetActive(false);
        host.Place(go, null);
        // set while the object is in the scene but not yet active, as a dialog does in its Awake
        animator.SetBool("Happy", true);
        animator.Play("Cast");
        go.SetActive(true);
        host.Step();
        Assert.True(animator.GetBool("Happy"));
        Assert.Equal("Cast", animator.GetCurrentStateInfo(0).Name);

        // the second enabling starts over
        go.SetActive(false);
        go.SetActive(true);
        Assert.False(animator.GetBool("Happy"));
    }

    [Fact]
    public void Curves_evaluate_linear_smooth_and_stepped_and_expose_their_keys()
    {
        var linear = AnimationCurve.LinearKeys((0, 0), (1, 10), (2, 0));
        Assert.Equal(5f, linear.Evaluate(0.5f), 4);
        Assert.Equal(5f, linear.Evaluate(1.5f), 4);
        // Outside the keys the curve holds the value of the nearest end.
        Assert.Equal(0f, linear.Evaluate(-1f));
        Assert.Equal(0f, linear.Evaluate(3f));
        Assert.Equal(10f, linear.Keys[1].Value);

        var smooth = AnimationCurve.SmoothKeys((0, 0), (1, 1));
        Assert.Equal(0.5f, smooth.Evaluate(0.5f), 4);
        // A straight line would give 0.1 here.
        Assert.True(smooth.Evaluate(0.1f) < 0.1f);   // eases in

        var step = AnimationCurve.StepKeys((0, 1), (1, 2));
        // A stepped curve holds a key's value until the next key's time and changes exactly on it.
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));
        // A curve without keys gives 0, and a NaN time gives the first key's value instead of
        // spreading NaN into the pose.
        Assert.Equal(0f, new AnimationCurve().Evaluate(1f));
        Assert.Equal(1f, step.Evaluate(float.NaN));
    }

    [Fact]
    public void Float_active_and_colour_tracks_reach_their_targets()
    {
        var clip = new AnimationClip("Flash")
            .Float<SpriteRenderer>("", AnimationCurve.Linear(0, 0.5f, 1, 1), (r, v) => r.Power = v)
            .Active("Rod", AnimationCurve.StepKeys((0, 1), (0.5f, 0)))
            .Color("", (0f, Color.White), (1f, Color.Red));
        var c = new AnimatorController();
        c.AddLayer().AddState("Flash", clip);
        var (host, go, _) = Live(c);
        // These 29 frames and the one in Live make 30.
        host.Step(29);   // 0.5 s
        var sr = go.GetComponent<SpriteRenderer>()!;
        // Halfway, power is between 0.5 and 1, and green is between white's 1 and red's 0. The
        // rod's stepped track reaches its 0 key at this very time, which turns the object off.
        Assert.Equal(0.75f, sr.Power, 2);
        Assert.Equal(0.5f, sr.Color.g, 2);
        Assert.False(go.Transform.Find("Rod")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Play_keeps_a_playing_state_unless_given_a_time_and_waits_for_the_animator_phase()
    {
        var (host, _, animator) = Live(Fishing(out _));
        animator.Play("Cast");
        Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);   // switches in the animator phase
        host.Step(10);
        float before = animator.GetCurrentStateInfo(0).NormalizedTime;
        // Without a time, playing the state that already runs changes nothing, so its time goes
        // on. With a time, as below, it starts over and its behaviour sees an exit and a new
        // entry.
        animator.Play("Cast");
        host.Step();
        Assert.True(animator.GetCurrentStateInfo(0).NormalizedTime > before);
        animator.Play("Cast", 0, 0f);
        host.Step();
        // Play switches before the frame advances, so one frame of the 0.5 s clip has passed:
        // about 0.033. A state entered by a transition is still at 0 after its first frame.
        Assert.Equal(1f / 60f / 0.5f, animator.GetCurrentStateInfo(0).NormalizedTime, 3);
        Assert.Equal(new[] { "enter Cast", "exit Cast", "enter Cast" }, animator.GetBehaviour<Counter>()!.Calls);
        // An unknown state name is logged and does not throw.
        animator.Play("NoSuchState");
        Assert.True(host.Log.Contains("no state 'NoSuchState'"));
    }

    /// <summary>
    /// Calls Play from Start, which runs before the animator's first frame.
    /// </summary>
    private sealed class Starter : Component
    {
        protected internal override void Start() => GetComponent<Animator>()!.Play("Cast");
    }

    [Fact]
    public void A_state_played_before_the_first_animator_frame_is_entered_instead_of_the_default()
    {
        var host = new HeadlessHost();
        var animator = new Animator(Fishing(out _));
        // There is no SpriteRenderer here, so Cast's alpha track has no target; the state must be
        // entered all the same.
        var go = new GameObject("Father") { Components = { animator, new Starter() }, Children = { new GameObject("Rod") } };
        host.Scenes.Register("A", s => s.Add(go));
        host.Scenes.LoadSceneAsync("A");
        host.Step();
        Assert.Equal("Cast", animator.GetCurrentStateInfo(0).Name);
        Assert.Equal(new[] { "enter Cast" }, animator.GetBehaviour<Counter>()!.Calls);
    }

    [Fact]
    public void Layers_keep_their_own_state_and_time_and_later_layers_win()
    {
        var baseClip = new AnimationClip("Walk") { Loop = true }.PositionX("", AnimationCurve.Linear(0, 0, 1, 1));
        // Holds X at 5 throughout, a value that the base clip cannot reach.
        var overClip = new AnimationClip("Hold") { Length = 2f }.PositionX("", AnimationCurve.Constant(0, 2, 5));
        var c = new AnimatorController().Bool("Hold");
        var l0 = c.AddLayer("Base");
        l0.AddState("Walk", baseClip);
        var l1 = c.AddLayer("Upper");
        // A state without a clip writes nothing, so the base layer shows through. Added first, it
        // is the layer's starting state.
        var empty = l1.AddState("Empty");
        var hold = l1.AddState("Hold", overClip);
        empty.AddTransition(hold).If("Hold");
        hold.AddTransition(empty).IfNot("Hold");
        var (host, go, animator) = Live(c);
        host.Step(29);
        Assert.Equal(0.5f, go.Transform.LocalPosition.X, 2);
        animator.SetBool("Hold", true);
        // The first step takes the transition after its pose, the second shows the new state.
        host.Step(2);
        Assert.Equal(5f, go.Transform.LocalPosition.X);
        Assert.Equal("Hold", animator.GetCurrentStateInfo(animator.GetLayerIndex("Upper")).Name);
        Assert.Equal("Walk", animator.GetCurrentStateInfo(0).Name);
        // The base layer kept its own time under the other layer: 1 + 29 + 2 = 32 frames, about
        // 0.533.
        Assert.InRange(animator.GetCurrentStateInfo(0).NormalizedTime, 0.5f, 0.55f);
        animator.SetBool("Hold", false);
        host.Step(2);   // the transition is taken after this frame's pose, so the base shows from the next
        Assert.InRange(go.Transform.LocalPosition.X, 0.5f, 0.6f);
    }

    /// <summary>
    /// The curve rises from 0 to 1 over one second. Looping takes 2.5 to 0.5 and -0.25 to 0.75.
    /// Ping-pong runs every second pass backwards, so 1.25 is on the way down at 0.75 and 2.5 is on
    /// the way up again at 0.5.
    /// </summary>
    [Theory]
    [InlineData(CurveWrap.Clamp, 2.5f, 1f)]
    [InlineData(CurveWrap.Loop, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 2.5f, 0.5f)]
    [InlineData(CurveWrap.PingPong, 1.25f, 0.75f)]
    [InlineData(CurveWrap.Loop, -0.25f, 0.75f)]
    public void Curves_continue_outside_their_keys_as_told(CurveWrap wrap, float time, float expected)
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.PreWrap = wrap;
        curve.PostWrap = wrap;
        if (wrap == CurveWrap.Clamp && time < 0) expected = 0f;
        Assert.Equal(expected, curve.Evaluate(time), 4);
    }

    [Fact]
    public void A_clip_length_follows_its_curves_and_events_after_it_was_read()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        var clip = new AnimationClip("Grow").PositionX("", curve);
        // Reading the length first matters: a value remembered here would make the later checks
        // fail.
        Assert.Equal(1f, clip.Length);
        curve.AddKey(2.5f, 3f);
        Assert.Equal(2.5f, clip.Length);
        // Replacing the keys must also shorten the clip, from 2.5 to 0.75.
        curve.Keys = new[] { new Keyframe(0, 0), new Keyframe(0.75f, 1) };
        Assert.Equal(0.75f, clip.Length);
        clip.Event(1.5f, "Late");
        Assert.Equal(1.5f, clip.Length);
        // The length is the latest end among curves and events: this curve's 4 now outlasts the
        // event at 1.5.
        clip.ScaleX("", AnimationCurve.Linear(0, 1, 4, 2));
        Assert.Equal(4f, clip.Length);
    }
}
