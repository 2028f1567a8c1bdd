/*
 * Gives the framework tests a started game and helpers to step it and look into it. Start
 * registers the dialog scenes on a new headless host, runs GameStartup and steps two frames before
 * handing the host over. SampleDialogManager is the dialog built by the registered ResultDialog
 * scene, so the queue has something real to open, and its callback travels from ShowDialog to
 * Awake through the value cache.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Scenes;
using Zefrin.Game.Framework;
using Zefrin.Game.Scenes;

namespace Zefrin.Game.Tests.Framework;

/// <summary>A dialog for tests, living in the "ResultDialog" scene, with a callback through the value cache.</summary>
internal sealed class SampleDialogManager : DialogManagerParent
{
    public static readonly Zefrin.Game.Data.CacheKey<DialogClosedRequest> RequestKey = new("SampleDialogRequest");
    public static readonly List<string> Events = new();
    private Action callback = ActionExtensions.EmptyAction;

    protected override GameScenes DialogScene => GameScenes.ResultDialog;

    /// <summary>
    /// The request is saved by an action given to the queue, not during this call. Saved at once, a
    /// second ShowDialog would overwrite the first callback under the shared key before it was
    /// read.
    /// </summary>
    public static void ShowDialog(Action callback, bool fastest = false) =>
        OpenThroughQueue(GameScenes.ResultDialog, SceneType.Default, () => Zefrin.Game.Data.LocalCacheManager.Save(RequestKey, new DialogClosedRequest(callback)), fastest);

    protected override void Awake()
    {
        base.Awake();
        // A request without a callback falls back to the empty action, so closing needs no null
        // check.
        callback = Zefrin.Game.Data.LocalCacheManager.Load(RequestKey, DialogClosedRequest.None).Closed ?? ActionExtensions.EmptyAction;
        PushBackAction();
    }

    public override void OnHided() => FinishClosing(callback);
}

internal static class GameFixture
{
    /// <summary>A started game on a fresh headless host; the root loads <paramref name="first"/> (none when null).</summary>
    public static HeadlessHost Start(GameScenes? first = null, Action<GameHost>? before = null)
    {
        var host = new HeadlessHost() { BuildsDrawList = true };
        // Runs before any scene is registered or loaded, so a test can prepare the host first.
        before?.Invoke(host);
        host.Scenes.Register(nameof(GameScenes.ResultDialog), scene =>
        {
            // The same animator is both the object's component and the manager's field; with two
            // instances the manager would drive one that is not in the scene.
            var animator = new DialogAnimator();
            scene.Add(new GameObject("SampleDialog") { Components = { animator, new SampleDialogManager { dialogAnimator = animator } } });
        });
        // Bare objects without a dialog component: these scenes can be loaded, but nothing in them
        // reacts.
        foreach (var name in new[] { nameof(GameScenes.PauseDialog), nameof(GameScenes.SettingsDialog) })
            host.Scenes.Register(name, scene => scene.Add(new GameObject(name)));
        FrameworkScenes.Register(GameServices.Of(host));
        GameStartup.Start(host, new StartupOptions { FirstScene = first });
        host.Step(2);
        return host;
    }

    /// <summary>
    /// Usable only after Start, as there is no instance to return before a game has been started.
    /// </summary>
    public static TransitionManager Transitions => TransitionManager.Instance!;

    public static IEnumerable<string> LoadedNames(GameHost host) => host.Scenes.Loaded.Select(s => s.Name);

    /// <summary>Steps until <paramref name="condition"/> holds, failing the test when it does not within <paramref name="frames"/>.</summary>
    public static void Until(HeadlessHost host, Func<bool> condition, int frames = 600, string what = "condition")
    {
        Assert.True(host.RunUntil(condition, frames), $"timed out waiting for {what}");
    }

    public static T? Find<T>(GameHost host) where T : class => host.FindFirst<T>();
}
