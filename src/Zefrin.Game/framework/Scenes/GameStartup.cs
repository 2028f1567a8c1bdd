using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>What the start-up is told: the first scene after the root, whether it lifts the cover, extra app-wide managers.</summary>
public sealed record StartupOptions
{
    /// <summary>The scene the root loads first (the title; null loads nothing, for tests).</summary>
    public GameScenes? FirstScene { get; init; } = GameScenes.Title;

    /// <summary>Lift the cover once the first scene has loaded (for a scene opened directly, without the title's flow).</summary>
    public bool UncoverFirstScene { get; init; }

    /// <summary>Adds further app-wide managers to the persistent object (ads, backend, notifications...).</summary>
    public Action<GameObject>? AddManagers { get; init; }
}

/// <summary>
/// The app's start: creates the persistent "DontDestroyObject" with the app-wide managers (back key, sound,
/// language), makes the exit confirmation the back key's fallback and loads the root scene
/// <see cref="GameScenes.TransitionManager"/>, which loads the title. The scenes are registered before, by the
/// game's entry (<c>ZefrinGameEntry.RegisterScenes</c>, which ends with the framework's own scenes).
/// </summary>
public static class GameStartup
{
    public const string DontDestroyObjectPath = "DontDestroyObject";

    internal sealed class State
    {
        public StartupOptions options = new();
        public GameObject? persistent;
    }

    /// <summary>Runs the whole start-up on <paramref name="host"/>; the root scene loads at the next frame.</summary>
    public static GameObject Start(GameHost host, StartupOptions? options = null)
    {
        var state = HostState<State>.For(host);
        state.options = options ?? new StartupOptions();
        var persistent = InitializeAppSettings(host);
        host.Scenes.LoadSceneAsync(nameof(GameScenes.TransitionManager));
        return persistent;
    }

    /// <summary>The options given to <see cref="Start"/> on this host.</summary>
    public static StartupOptions Options(GameHost host) => HostState<State>.For(host).options;

    /// <summary>Once, before the first scene: the persistent object and its managers, the back key's fallback, 60 frames per second.</summary>
    public static GameObject InitializeAppSettings(GameHost host)
    {
        var state = HostState<State>.For(host);
        if (state.persistent is { IsDestroyed: false } existing) return existing;
        if (!host.Templates.Exists(DontDestroyObjectPath))
            host.Templates.Register(DontDestroyObjectPath, () => BuildPersistent(HostState<State>.For(host).options));
        var go = host.Templates.Build(DontDestroyObjectPath)!;
        host.Scenes.Persistent.Add(go);
        state.persistent = go;
        if (go.GetComponent<BackButtonManager>() is { } back) back.SetGenericAction(ApplicationExitConfirmDialogManager.ShowDialog);
        if (go.GetComponent<SoundManager>() is { } sound) sound.LoadMusicInBackground = host is not HeadlessHost;
        try { Data.DataRuntime.For(host).SaveFailed.Host = new SaveFailedDialogHost(host); }
        catch (Data.DataSetupException e) { host.Log.Error($"The save-failed dialog is not attached: {e.Message}"); }
        return go;
    }

    private static GameObject BuildPersistent(StartupOptions options)
    {
        var go = new GameObject(DontDestroyObjectPath)
        {
            Components = { new BackButtonManager(), new SoundManager(), new LanguageManager() },
        };
        options.AddManagers?.Invoke(go);
        return go;
    }

    /// <summary>Registers <paramref name="builder"/> for <paramref name="scene"/> unless another part registered one already.</summary>
    public static void RegisterIfMissing(GameHost host, GameScenes scene, Action<Scene> builder)
    {
        if (!host.Scenes.IsRegistered(scene.ToString())) host.Scenes.Register(scene.ToString(), builder);
    }
}
