/*
 * Tests scenes that are built in pieces spread over several frames, so that loading needn't fill
 * one frame. RegisterThreePieces registers an iterator, Pieces, that adds one object per step, and
 * a shared journal records the frame of each piece and the life-cycle calls of the Probe on it.
 * LoadSceneInSteps takes a condition: while it holds, one piece is built per frame, and once it
 * fails the rest follows at once. A scene goes live only as a whole, after its last piece. Frame
 * numbers in the expected values start at 1, with the host's first Step.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;

namespace Zefrin.Engine.Tests.Scenes;

public class SceneBuildStepTests
{
    /// <summary>
    /// Writes its life-cycle calls into the shared journal. Journal has no usable default and must
    /// be set in the initializer, before the object can wake.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Journal = null!;
        public string Id = "";
        protected internal override void Awake() => Journal.Add("Awake " + Id);
        protected internal override void Start() => Journal.Add("Start " + Id);
        protected internal override void Update() => Journal.Add("Update " + Id);
    }

    /// <summary>A scene of three pieces, one root object each, that notes in the journal when each piece was built.</summary>
    private static void RegisterThreePieces(HeadlessHost host, List<string> journal, string name = "S", int failAt = -1)
    {
        // Registration only stores the function; nothing is built until a load asks for it.
        host.Scenes.RegisterInSteps(name, scene => Pieces(scene, journal, failAt));
    }

    /// <summary>
    /// As an iterator this runs lazily: each advance builds one root object and pauses at the
    /// yield, so the frame number noted is that of the piece itself. With failAt set, the exception
    /// comes when that piece is asked for, leaving the earlier ones in the scene.
    /// </summary>
    private static IEnumerable<string> Pieces(Scene scene, List<string> journal, int failAt)
    {
        for (int i = 0; i < 3; i++)
        {
            if (i == failAt) throw new InvalidOperationException("piece " + i + " cannot be built");
            string id = scene.Name + i;
            journal.Add($"build {id} frame {scene.Host.Time.FrameCount}");
            scene.Add(new GameObject(id) { Components = { new Probe { Journal = journal, Id = id } } });
            // The yielded text names the finished piece and is what StepBuilt passes on.
            yield return "piece" + i;
        }
    }

    [Fact]
    public void A_build_in_steps_runs_one_piece_per_frame_and_nothing_of_it_lives_until_the_last()
    {
        var host = new HeadlessHost { BuildsScenesInSteps = true };
        var journal = new List<string>();
        RegisterThreePieces(host, journal);
        var steps = new List<string>();
        host.Scenes.StepBuilt += (scene, step) => steps.Add($"{scene.Name}.{step} live={scene.IsLive} loaded={host.Scenes.IsLoaded(scene.Name)}");
        // A condition that stays true keeps the build at its slowest, one piece per frame.
        var op = host.Scenes.LoadSceneInSteps("S", () => true);
        host.Step(3);
        Assert.False(op.IsDone);
        Assert.True(host.Scenes.IsBuilding);
        // Three probes exist by now, but lookups through the host don't see a scene that is still
        // being built.
        Assert.Null(host.FindFirst<Probe>());
        Assert.Equal(new[] { "build S0 frame 1", "build S1 frame 2", "build S2 frame 3" }, journal);
        // The fourth frame builds nothing; it brings the finished scene to life.
        host.Step();
        Assert.True(op.IsDone);
        Assert.False(host.Scenes.IsBuilding);
        Assert.Same(op.Scene, host.Scenes.Find("S"));
        Assert.Equal(new[]
        {
            "build S0 frame 1", "build S1 frame 2", "build S2 frame 3",
            // the scene goes live in the frame after its last piece, all its Awakes before any Start, as a scene built at once
            "Awake S0", "Awake S1", "Awake S2", "Start S0", "Start S1", "Start S2", "Update S0", "Update S1", "Update S2",
        }, journal);
        // StepBuilt fires after each piece, the last included, and at each of those moments the
        // scene is neither live nor loaded.
        Assert.Equal(new[]
        {
            "S.piece0 live=False loaded=False", "S.piece1 live=False loaded=False", "S.piece2 live=False loaded=False",
        }, steps);
    }

    [Theory]
    // the host does not build in steps (a headless run as shipped): every piece in the first frame
    [InlineData(false, 99, new[] { 1, 1, 1 })]
    // the condition ends after the first piece: the rest at once, in the same frame
    [InlineData(true, 1, new[] { 1, 1, 1 })]
    // it ends after the second piece
    [InlineData(true, 2, new[] { 1, 2, 2 })]
    public void A_build_that_may_not_wait_finishes_in_the_frame_it_is_in(bool inSteps, int piecesWhileItHolds, int[] frames)
    {
        var host = new HeadlessHost { BuildsScenesInSteps = inSteps };
        var journal = new List<string>();
        RegisterThreePieces(host, journal);
        int built = 0;
        host.Scenes.StepBuilt += (_, _) => built++;
        // The condition reads the counter that StepBuilt raises, so it changes in the middle of a
        // frame. With a limit of 2, frame 1 builds piece 0 and stops, as 1 < 2; frame 2 builds
        // piece 1, the condition fails, and piece 2 follows at once: frames 1, 2, 2.
        var op = host.Scenes.LoadSceneInSteps("S", () => built < piecesWhileItHolds);
        Assert.True(host.RunUntil(() => op.IsDone, 10));
        Assert.Equal(frames.Select((f, i) => $"build S{i} frame {f}"), journal.Where(j => j.StartsWith("build")));
        // When the build is hurried, the scene goes live in the same frame as its last piece and
        // not one frame later.
        Assert.Equal(frames[^1], host.Time.FrameCount);
    }

    [Fact]
    public void The_condition_is_asked_again_before_a_piece_in_a_later_frame()
    {
        var host = new HeadlessHost { BuildsScenesInSteps = true };
        var journal = new List<string>();
        RegisterThreePieces(host, journal);
        bool holds = true;
        // The lambda captures the variable, not its value, so the change below is seen at the next
        // question.
        var op = host.Scenes.LoadSceneInSteps("S", () => holds);
        host.Step();
        holds = false; // ended between two frames (the cover began to lift)
        host.Step();
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "build S0 frame 1", "build S1 frame 2", "build S2 frame 2" }, journal.Where(j => j.StartsWith("build")));
    }

    [Fact]
    public void Requests_made_after_a_build_in_steps_wait_for_it_in_their_order()
    {
        var host = new HeadlessHost { BuildsScenesInSteps = true };
        var journal = new List<string>();
        RegisterThreePieces(host, journal, "A");
        RegisterThreePieces(host, journal, "B");
        host.Scenes.Register("Old", s => s.Add(new GameObject("old")));
        // Loaded and stepped first, so that there is a scene to unload while A is being built.
        host.Scenes.LoadSceneAsync("Old", additive: true);
        host.Step();
        var a = host.Scenes.LoadSceneInSteps("A", () => true);
        var unload = host.Scenes.UnloadSceneAsync("Old");
        var b = host.Scenes.LoadSceneAsync("B", additive: true);
        var done = new List<string>();
        // Completed handlers are attached before the next Step, so no completion can be missed.
        foreach (var op in new[] { a, unload, b }) op.Completed += o => done.Add($"{(o.IsLoad ? "load" : "unload")} {o.SceneName} frame {host.Time.FrameCount}");
        host.Step(3);
        // The unload was requested before A's first piece, yet after three frames it is still held
        // back behind the build.
        Assert.True(host.Scenes.IsLoaded("Old"));
        host.Step();
        // A's pieces in frames 2-4, live in 5; then, in that frame, the requests behind it (B was not asked for in steps)
        Assert.Equal(new[] { "load A frame 5", "unload Old frame 5", "load B frame 5" }, done);
        Assert.Equal(new[] { "A", "B" }, host.Scenes.Loaded.Select(s => s.Name));
    }

    [Fact]
    public void A_piece_that_fails_is_logged_and_the_scene_goes_live_with_what_was_built()
    {
        var host = new HeadlessHost { BuildsScenesInSteps = true };
        var journal = new List<string>();
        // Piece 0 is built in frame 1 and the failure comes in frame 2.
        RegisterThreePieces(host, journal, failAt: 1);
        var op = host.Scenes.LoadSceneInSteps("S", () => true);
        host.Step(2);
        // The failure ends the build: piece 2 isn't attempted, and the scene goes live in that
        // same frame. The operation counts as done, and the error is found only in the log.
        Assert.True(op.IsDone);
        Assert.Equal(new[] { "S0" }, op.Scene!.RootObjects.Select(r => r.Name));
        Assert.Contains("Awake S0", journal);
        Assert.True(host.Log.Contains("piece 1 cannot be built"));
    }

    [Fact]
    public void Objects_made_between_pieces_without_a_parent_go_to_the_scene_that_was_active()
    {
        var host = new HeadlessHost { BuildsScenesInSteps = true };
        var journal = new List<string>();
        host.Scenes.Register("Home", s => s.Add(new GameObject("home")));
        host.Scenes.LoadSceneAsync("Home");
        host.Step();
        var home = host.Scenes.ActiveScene;
        RegisterThreePieces(host, journal);
        var op = host.Scenes.LoadSceneInSteps("S", () => true);
        // One frame is enough to be in the middle of the build, with one piece done and two to
        // come.
        host.Step();
        Assert.Same(home, host.Scenes.ActiveScene);
        // With no parent given, the object goes to the active scene, which is still Home because
        // the new scene isn't live.
        var made = host.Place(new GameObject("made meanwhile"), null);
        Assert.Same(home, made.Scene);
        // Two frames for the remaining pieces and one for going live.
        host.Step(3);
        Assert.True(op.IsDone);
        // The new scene must contain only what its own pieces added.
        Assert.DoesNotContain(op.Scene!.RootObjects, r => r.Name == "made meanwhile");
    }
}
