using Zefrin.Engine.Routines;
using Zefrin.Engine.Scenes;

namespace Zefrin.Game.Framework;

/// <summary>
/// Loads and unloads the game's scenes by their <see cref="GameScenes"/> name and remembers what it loaded.
/// Lives in the root scene for the whole run. All operations run as routines on this component and return at
/// once. A change of main scene requested while another runs waits for it to finish.
/// </summary>
public sealed class TransitionManager : SceneSingleton<TransitionManager>
{
    /// <summary>Every scene this manager loaded and has not unloaded, in load order (the root scene is never in it).</summary>
    public readonly List<(SceneType Type, GameScenes Scene)> loadedSceneList = new();

    private readonly Queue<GameScenes> pendingMainScenes = new();
    private RoutineHandle? changeRoutine;

    /// <summary>The scene the running change of main scene is loading, if any.</summary>
    public GameScenes? ChangingTo { get; private set; }

    /// <summary>The first scene to load when the manager starts (the title; tests may choose another or none).</summary>
    public GameScenes? FirstScene { get; set; } = GameScenes.Title;

    protected override void Awake()
    {
        if (CheckInstance()) return;
    }

    /// <summary>Lift the cover once the first scene has loaded (a scene opened directly has no flow that would).</summary>
    public bool UncoverFirstScene { get; set; }

    protected override void Start()
    {
        if (FirstScene is not { } first) return;
        LoadScene(first);
        if (UncoverFirstScene) StartRoutine(UncoverWhenLoaded());
    }

    private IEnumerator<Wait> UncoverWhenLoaded()
    {
        while (IsChanging) yield return Wait.NextFrame;
        this.Manager<TransitionEffectManager>()?.FadeIn();
    }

    /// <summary>True while a change of main scene runs or waits.</summary>
    public bool IsChanging => ChangingTo != null || pendingMainScenes.Count > 0;

    /// <summary>Replaces the main scene: unloads every <see cref="SceneType.Default"/> scene, waits a frame, loads <paramref name="scene"/> and makes it active.</summary>
    public void LoadScene(GameScenes scene)
    {
        pendingMainScenes.Enqueue(scene);
        if (changeRoutine == null || changeRoutine.IsFinished) changeRoutine = StartRoutine(ChangeScenes());
    }

    /// <summary>Loads <paramref name="scene"/> on top of what is loaded and records it when the load has finished.</summary>
    public void LoadSceneAdditive(GameScenes scene, SceneType sceneType = SceneType.Default) =>
        StartRoutine(LoadAdditive(scene, sceneType, null).GetEnumerator());

    /// <summary>Unloads <paramref name="scene"/> and, when done, forgets its first record (an unrecorded scene is only unloaded).</summary>
    public void UnloadScene(GameScenes scene) => StartRoutine(Unload(scene).GetEnumerator());

    /// <summary>Some record has this scene.</summary>
    public bool Exists(GameScenes scene) => loadedSceneList.Exists(p => p.Scene == scene);

    private IEnumerator<Wait> ChangeScenes()
    {
        while (pendingMainScenes.Count > 0)
        {
            var scene = pendingMainScenes.Dequeue();
            ChangingTo = scene;

            // 1. Reset: unload from the last record to the first, forgetting each at once; then wait in start order.
            var unloads = new List<SceneOperation>();
            for (int i = loadedSceneList.Count - 1; i >= 0; i--)
            {
                var (type, loaded) = loadedSceneList[i];
                if (type == SceneType.ManualUnloadOnly) continue;
                loadedSceneList.RemoveAt(i);
                if (RequestUnload(loaded) is { } op) unloads.Add(op);
            }
            foreach (var op in unloads)
                while (!op.IsDone) yield return Wait.NextFrame;

            // 2-3. Let what the old scenes held go (the engine's caches keep only small headers) for a frame before
            // the new scene builds. No collection is forced here: the cover is on the screen, and a full collection
            // would stop its frame; the runtime collects the old scene's objects in its own time.
            yield return Wait.NextFrame;

            // 4-5. Load the new main scene and make it the active one. Behind the closed cover it is built a piece per
            // frame (where the host builds in steps), so no frame the cover shows carries the whole build.
            var loadOp = new SceneOperation?[1];
            foreach (var w in LoadAdditive(scene, SceneType.Default, loadOp, inSteps: true)) yield return w;
            if (loadOp[0]?.Scene is { IsLoaded: true } loadedScene) LiveHost.Scenes.ActiveScene = loadedScene;
            ChangingTo = null;
        }
    }

    private IEnumerable<Wait> LoadAdditive(GameScenes scene, SceneType type, SceneOperation?[]? result, bool inSteps = false)
    {
        var name = scene.ToString();
        var scenes = LiveHost.Scenes;
        if (!scenes.IsRegistered(name))
        {
            Log.Error($"Scene '{name}' is not registered; it was not loaded.");
            yield break;
        }
        var op = inSteps ? scenes.LoadSceneInSteps(name, CoverIsClosed) : scenes.LoadSceneAsync(name, additive: true);
        if (result != null) result[0] = op;
        while (!op.IsDone) yield return Wait.NextFrame;
        loadedSceneList.Add((type, scene));
    }

    /// <summary>The transition cover hides the whole screen (a build may then wait a frame between its steps).</summary>
    private bool CoverIsClosed() => this.Manager<TransitionEffectManager>() is { IsClosed: true };

    private IEnumerable<Wait> Unload(GameScenes scene)
    {
        var op = RequestUnload(scene);
        if (op != null)
            while (!op.IsDone) yield return Wait.NextFrame;
        int i = loadedSceneList.FindIndex(p => p.Scene == scene);
        if (i >= 0) loadedSceneList.RemoveAt(i);
    }

    private SceneOperation? RequestUnload(GameScenes scene)
    {
        var name = scene.ToString();
        if (!LiveHost.Scenes.IsLoaded(name)) return null;
        return LiveHost.Scenes.UnloadSceneAsync(name);
    }
}
