/*
 * Runs scenes on a headless host to pin down when scene callbacks fire and in what order. Each
 * test registers a build callback under a name, requests a load, and advances the host with Step,
 * because neither the build nor the component callbacks run until then. Components under test
 * append to a journal list shared within the test, so the assertions compare whole sequences of
 * events. The later tests use unloading, shutdown and completion handlers to check teardown and
 * the queueing of loads.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Tests.Scenes;

public class SceneLifecycleTests
{
    /// <summary>
    /// Journal has to be set in the object initializer, since Awake writes to it at once and its
    /// null! default only silences the compiler.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        public Probe? Peer;
        public string PeerSeenInAwake = "";
        protected internal override void Awake()
        {
            Journal.Add("Awake " + Id);
            // The lookup runs inside Awake itself, so the stored id shows what a search can see at
            // that moment; an empty string means it found nothing.
            PeerSeenInAwake = Host!.FindFirst<Probe>() is { } p ? p.Id : "";
        }
        protected internal override void Start() => Journal.Add("Start " + Id);
        /// <summary>
        /// The peer's state is tested from worst to best: no peer gives "-", then a destroyed
        /// component, then a destroyed object. The peer's id is written only if both are still
        /// alive.
        /// </summary>
        protected internal override void OnDestroy() =>
            Journal.Add($"OnDestroy {Id} peer={(Peer == null ? "-" : Peer.IsDestroyed ? "destroyed" : Peer.GameObject.IsDestroyed ? "object-gone" : Peer.Id)}");
    }

    [Fact]
    public void Every_awake_of_a_scene_runs_before_any_start()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        host.Scenes.Register("S", s =>
        {
            s.Add(new GameObject("a") { Components = { new Probe { Journal = journal, Id = "a" } } });
            // The second probe sits on a child of an object with no components, so the order also
            // shows that waking descends into children.
            s.Add(new GameObject("b") { Children = { new GameObject("c") { Components = { new Probe { Journal = journal, Id = "c" } } } } });
        });
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        // Waking and starting object by object would give "Awake a", "Start a", "Awake c", "Start
        // c" instead.
        Assert.Equal(new[] { "Awake a", "Awake c", "Start a", "Start c" }, journal);
    }

    [Fact]
    public void Lookups_made_in_awake_find_the_components_of_the_loading_scene_including_themselves()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Probe a = new() { Journal = journal, Id = "a" }, b = new() { Journal = journal, Id = "b" };
        var hidden = new GameObject("hidden") { Components = { new Probe { Journal = journal, Id = "hidden" } } };
        hidden.SetActive(false);
        // The inactive object is added first, so a lookup that counted inactive objects would
        // return "hidden" rather than "a".
        host.Scenes.Register("S", s => s.Add(hidden, new GameObject("a") { Components = { a } }, new GameObject("b") { Components = { b } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        Assert.Equal("a", a.PeerSeenInAwake);   // itself, before its OnEnable
        Assert.Equal("a", b.PeerSeenInAwake);
        Assert.Same(a, host.FindFirst<Probe>());

        // A component added to a live object finds itself in its own Awake too.
        var late = new Probe { Journal = journal, Id = "late" };
        // With a disabled and b's object inactive, neither can answer the lookup, which leaves the
        // late probe as the only match.
        a.Enabled = false;
        b.GameObject.SetActive(false);
        // No Step follows: adding to a scene that is already loaded runs Awake within the call,
        // which the next assertion relies on.
        host.Scenes.ActiveScene!.Add(new GameObject("late") { Components = { late } });
        Assert.Equal("late", late.PeerSeenInAwake);
    }

    [Fact]
    public void Teardown_is_two_phase_so_on_destroy_still_reaches_its_peers()
    {
        var host = new HeadlessHost();
        var journal = new List<string>();
        Probe a = new() { Journal = journal, Id = "a" }, b = new() { Journal = journal, Id = "b" };
        a.Peer = b;
        b.Peer = a;
        host.Scenes.Register("S", s => s.Add(new GameObject("a") { Components = { a } }, new GameObject("b") { Components = { b } }));
        host.Scenes.LoadSceneAsync("S");
        host.Step();
        host.Scenes.UnloadSceneAsync("S");
        host.Step();
        // If each object were destroyed fully before the next got its callback, b would report its
        // peer as "destroyed" or "object-gone". The filter drops the Awake and Start entries
        // written earlier.
        Assert.Equal(new[] { "OnDestroy a peer=b", "OnDestroy b peer=a" }, journal.Where(j => j.StartsWith("OnDestroy")));
        Assert.True(a.IsDestroyed && b.GameObject.IsDestroyed);

        // Quit tears down the persistent scene the same way.
        journal.Clear();
        // Only p gets a peer, so q would log "peer=-"; the check below therefore looks for p's
        // line alone.
        Probe p = new() { Journal = journal, Id = "p" }, q = new() { Journal = journal, Id = "q" };
        p.Peer = q;
        host.Scenes.Persistent.Add(new GameObject("p") { Components = { p } });
        host.Scenes.Persistent.Add(new GameObject("q") { Components = { q } });
        host.Shutdown();
        Assert.Contains("OnDestroy p peer=q", journal);
    }

    [Fact]
    public void Scene_loads_never_complete_inside_the_call_and_complete_in_request_order()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        host.Scenes.Register("A", s => order.Add("build A"));
        host.Scenes.Register("B", s => order.Add("build B"));
        // Additive loads leave the scenes already loaded in place, which is why three remain at
        // the end even though two share the name A.
        var a = host.Scenes.LoadSceneAsync("A", additive: true);
        var b = host.Scenes.LoadSceneAsync("B", additive: true);
        var a2 = host.Scenes.LoadSceneAsync("A", additive: true);
        a.Completed += _ => order.Add("done A");
        b.Completed += _ => order.Add("done B");
        Assert.False(a.IsDone);
        Assert.Empty(order);
        host.Step();
        // Each request is built and completed before the next one is built, all within one Step.
        // The last "build A" has no "done" after it because a2 has no Completed handler.
        Assert.Equal(new[] { "build A", "done A", "build B", "done B", "build A" }, order);
        Assert.True(a2.IsDone);
        Assert.NotEqual(a.Scene!.Handle, a2.Scene!.Handle);
        Assert.Equal(3, host.Scenes.Loaded.Count);
    }

    [Fact]
    public void A_load_requested_while_loads_complete_waits_for_the_next_frame()
    {
        var host = new HeadlessHost();
        var order = new List<string>();
        host.Scenes.Register("A", s => order.Add("build A"));
        host.Scenes.Register("B", s => order.Add("build B"));
        // The handler can be attached after the call returns because a load does not complete
        // inside it. It asks for B while the host is still finishing A, so B must not be built
        // until the second Step.
        host.Scenes.LoadSceneAsync("A").Completed += _ => host.Scenes.LoadSceneAsync("B", additive: true);
        host.Step();
        Assert.Equal(new[] { "build A" }, order);
        host.Step();
        Assert.Equal(new[] { "build A", "build B" }, order);
    }
}
