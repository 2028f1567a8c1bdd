using System.Text;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;
using Zefrin.Game.Play;
using Zefrin.Game.Scenes;

namespace Zefrin.Game.Tests.Play;

/// <summary>
/// The change from the title to the main scene as a window makes it: the main scene is built a piece per frame behind
/// the closed transition cover, and nothing of it plays, draws or hears input before it is whole.
/// </summary>
public class MainSceneBuildStepTests
{
    private sealed record Piece(long Frame, string Scene, string Step, bool CoverClosed, bool MainLoaded, bool ManagerFound, bool BackKeyOpenedAnything);

    /// <summary>The game from the title, its scenes built in steps; every piece of a build is noted as it is built.</summary>
    private sealed class SteppedRun : IDisposable
    {
        public readonly MainSceneRun Run;
        public readonly List<Piece> Pieces = new();

        public SteppedRun(bool inSteps = true, Action<SteppedRun, Scene, string>? onPiece = null)
        {
            Run = new MainSceneRun(levels: new[] { 2, 1, 1, 1 }, startScene: GameScenes.Title);
            Run.Host.BuildsScenesInSteps = inSteps;
            Run.Host.Scenes.StepBuilt += (scene, step) =>
            {
                Pieces.Add(new Piece(Run.Host.Time.FrameCount, scene.Name, step, Cover?.IsClosed == true, Run.Host.Scenes.IsLoaded(nameof(GameScenes.Main)),
                    Run.ManagerOrNull != null, ApplicationExitConfirmDialogManager.IsOpenOrPending));
                onPiece?.Invoke(this, scene, step);
            };
        }

        public TransitionEffectManager? Cover => Run.Host.FindFirst<TransitionEffectManager>();

        /// <summary>From the title's tap to the main scene waiting on the boat.</summary>
        public void TitleToMain()
        {
            Run.Until(() => Run.Host.Scenes.IsLoaded(nameof(GameScenes.Title)), "the title", 5);
            Run.Host.StepSeconds(1);
            Run.TapScene();
            Run.UntilWaiting();
        }

        public IEnumerable<Piece> Main => Pieces.Where(p => p.Scene == nameof(GameScenes.Main));

        public void Dispose() => Run.Dispose();
    }

    [Fact]
    public void Title_to_main_builds_the_scene_a_piece_per_frame_behind_the_closed_cover()
    {
        using var stepped = new SteppedRun();
        stepped.TitleToMain();
        var main = stepped.Main.ToList();
        Assert.Equal(new[] { MainScene.Steps.Tables, MainScene.Steps.World, MainScene.Steps.Ui, MainScene.Steps.Managers, MainScene.Steps.Backdrop },
            main.Select(p => p.Step));
        // one piece per frame, in frames that follow each other
        Assert.Equal(Enumerable.Range(0, main.Count).Select(i => main[0].Frame + i), main.Select(p => p.Frame));
        Assert.All(main, p =>
        {
            Assert.True(p.CoverClosed, $"the cover was not closed over the piece '{p.Step}'");
            Assert.False(p.MainLoaded, $"the main scene counted as loaded at the piece '{p.Step}'");
            Assert.False(p.ManagerFound, $"the game manager was alive at the piece '{p.Step}'");
        });
        // once whole, the scene is up and the cover has gone
        Assert.Equal(GameState.Waiting, stepped.Run.State);
        Assert.False(stepped.Cover!.IsCovered);
    }

    [Fact]
    public void The_first_run_builds_the_tutorial_a_piece_per_frame_behind_the_closed_cover()
    {
        using var run = new TutorialRun();
        run.Host.BuildsScenesInSteps = true;
        var pieces = new List<(long Frame, string Step, bool CoverClosed, bool Live)>();
        run.Host.Scenes.StepBuilt += (scene, step) =>
        {
            if (scene.Name == nameof(GameScenes.Tutorial))
                pieces.Add((run.Host.Time.FrameCount, step, run.Host.FindFirst<TransitionEffectManager>()?.IsClosed == true, run.Manager != null));
        };
        run.ThroughTitleAndOpening();
        Assert.Equal(new[] { MainScene.Steps.Tables, MainScene.Steps.World, MainScene.Steps.Ui, MainScene.Steps.Managers, MainScene.Steps.Backdrop },
            pieces.Select(p => p.Step));
        Assert.Equal(Enumerable.Range(0, pieces.Count).Select(i => pieces[0].Frame + i), pieces.Select(p => p.Frame));
        Assert.All(pieces, p => Assert.True(p.CoverClosed && !p.Live, $"the piece '{p.Step}' was built with the cover open or the tutorial alive"));
        Assert.Equal(TutorialGameState.Waiting, run.State);
    }

    [Fact]
    public void A_headless_run_as_shipped_builds_the_main_scene_in_one_frame()
    {
        using var run = new SteppedRun(inSteps: false);
        run.TitleToMain();
        Assert.Equal(5, run.Main.Count());
        Assert.Single(run.Main.Select(p => p.Frame).Distinct());
    }

    [Theory]
    [InlineData("tap")]
    [InlineData("back")]
    [InlineData("tap and back")]
    public void Input_during_the_build_reaches_nothing_and_the_scene_comes_up_whole(string input)
    {
        using var stepped = new SteppedRun(onPiece: (r, scene, step) =>
        {
            if (scene.Name != nameof(GameScenes.Main) || step != MainScene.Steps.World) return;
            // in the frame of the next piece: a tap where the sea will be, and the back key
            if (input.Contains("tap")) r.Run.Host.Tap(MainSceneRun.Scene.X, MainSceneRun.Scene.Y);
            if (input.Contains("back")) r.Run.Host.Back();
        });
        stepped.TitleToMain();
        var after = stepped.Main.SkipWhile(p => p.Step != MainScene.Steps.Ui).ToList();
        Assert.NotEmpty(after);
        Assert.All(after, p => Assert.False(p.BackKeyOpenedAnything, $"the back key asked to quit at the piece '{p.Step}'"));
        Assert.False(ApplicationExitConfirmDialogManager.IsOpenOrPending);
        Assert.False(stepped.Run.Host.Scenes.IsLoaded(nameof(GameScenes.ApplicationExitConfirmDialog)));
        Assert.False(stepped.Run.Host.IsShutDown);
        // the tap did not cast: the scene went from its opening straight to waiting on the boat
        Assert.DoesNotContain(stepped.Run.History, h => h.State is GameState.Fishing or GameState.JumpStandby);
        Assert.Equal(GameState.Waiting, stepped.Run.State);

        // and the back key works again once the scene is up
        stepped.Run.Host.Back();
        stepped.Run.Host.Step(2);
        Assert.True(ApplicationExitConfirmDialogManager.IsOpenOrPending);
    }

    [Fact]
    public void The_scene_built_in_steps_is_the_scene_built_in_one_go()
    {
        string Built(bool inSteps)
        {
            using var run = new SteppedRun(inSteps);
            run.TitleToMain();
            return Tree(run.Run.Host.Scenes.Find(nameof(GameScenes.Main))!);
        }
        string inOneGo = Built(false), inSteps = Built(true);
        Assert.True(inOneGo.Length > 1000, "the main scene's tree was not read");
        Assert.Equal(inOneGo, inSteps);
    }

    /// <summary>The scene's objects with their components, whether each is shown, and the pictures they draw.</summary>
    private static string Tree(Scene scene)
    {
        var text = new StringBuilder();
        void Walk(GameObject go, int depth)
        {
            text.Append(' ', depth * 2).Append(go.Name).Append(go.ActiveSelf ? "" : " (hidden)").Append(':');
            foreach (var c in go.Components)
            {
                text.Append(' ').Append(c.GetType().Name);
                if (!c.Enabled) text.Append("(off)");
                if (c is Engine.Rendering.SpriteRenderer { Sprite: { } sprite }) text.Append('[').Append(sprite.Path).Append(']');
            }
            text.AppendLine();
            foreach (var child in go.Children) Walk(child, depth + 1);
        }
        foreach (var root in scene.RootObjects) Walk(root, 0);
        return text.ToString();
    }
}
