/*
 * Pins down the engine's frame lifecycle through small probe components run in a HeadlessHost.
 * Each test registers a scene "S", asks for it with LoadSceneAsync and then calls Step, which is
 * where the load takes effect and the callbacks run. The probes keep what happened to them in
 * public fields, and the asserts read those once the stepping is done.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;

namespace Zefrin.Engine.Tests.Hosting;

public class FrameOrderTests
{
    private sealed class Recorder : Component, IAnimated
    {
        public readonly List<string> Calls = new();
        protected internal override void Awake() => Calls.Add("Awake");
        protected internal override void OnEnable() => Calls.Add("OnEnable");
        protected internal override void Start()
        {
            Calls.Add("Start");
            StartRoutine(Routine());
        }
        protected internal override void Update() => Calls.Add("Update");
        protected internal override void LateUpdate() => Calls.Add("LateUpdate");
        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
        public void Animate(float scaledDelta, float unscaledDelta) => Calls.Add("Animate");

        /// <summary>
        /// Yields before it records, so the frame that starts it adds no "Routine" entry and the
        /// next frame adds one. The yield also keeps the endless loop from hanging the frame.
        /// </summary>
        private IEnumerator<Wait> Routine()
        {
            while (true)
            {
                yield return Wait.NextFrame;
                Calls.Add("Routine");
            }
        }
    }

    [Fact]
    public void One_frame_runs_update_routines_animators_late_update_in_that_order()
    {
        var host = new HeadlessHost();
        var rec = new Recorder();
        host.Scenes.Register("S", s => s.Add(new GameObject("a") { Components = { rec } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        Assert.Equal(new[] { "Awake", "OnEnable", "Start", "Update", "Animate", "LateUpdate" }, rec.Calls);
        // Emptied so that the second frame is compared alone: Awake, OnEnable and Start must not
        // come again, and the routine resumes between Update and Animate.
        rec.Calls.Clear();
        host.Step();
        Assert.Equal(new[] { "Update", "Routine", "Animate", "LateUpdate" }, rec.Calls);
    }
}

public class LookupTests
{
    private sealed class Finder : Component
    {
        public Peer? Found;
        protected internal override void Awake() => Found = Host!.FindFirst<Peer>();
    }

    private sealed class Peer : Component { }

    [Fact]
    public void A_lookup_in_Awake_finds_a_peer_of_the_loading_scene_that_is_not_awake_yet()
    {
        var host = new HeadlessHost();
        var finder = new Finder();
        var peer = new Peer();
        // The finder's object is added ahead of the peer's, so the lookup runs while the peer
        // still waits for its own Awake.
        host.Scenes.Register("S", s => s.Add(new GameObject("a") { Components = { finder } }, new GameObject("b") { Components = { peer } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        Assert.Same(peer, finder.Found);
    }
}

public class AwakeRoutineTests
{
    private sealed class Scheduler : Component
    {
        public int Ran;
        protected internal override void Awake() => StartRoutine(Body());

        private IEnumerator<Wait> Body()
        {
            yield return Wait.NextFrame;
            Ran++;
        }
    }

    [Fact]
    public void A_routine_started_in_Awake_runs_but_one_on_an_inactive_object_does_not()
    {
        var host = new HeadlessHost();
        var live = new Scheduler();
        var hidden = new GameObject("hidden");
        // Deactivated before the component is added and the scene loads, so Awake never runs, no
        // routine starts and the stage stays Created.
        hidden.SetActive(false);
        var idle = new Scheduler();
        hidden.AddComponent(idle);
        host.Scenes.Register("S", s => s.Add(new GameObject("a") { Components = { live } }, hidden));
        host.Scenes.LoadSceneAsync("S");
        // One step loads the scene and the next resumes the routine; the third shows that a
        // finished body does not run again, so Ran stays 1.
        host.Step(3);
        Assert.Equal(1, live.Ran);
        Assert.Equal(0, idle.Ran);
        Assert.Equal(LifeStage.Created, idle.Stage);
    }
}
