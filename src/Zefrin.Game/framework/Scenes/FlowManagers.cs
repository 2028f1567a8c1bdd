using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Drives the title screen: uncovers it two frames after it was created; <see cref="OnTransition"/> (a tap once the
/// screen is visible) covers it and goes on to the main scene when progress exists, else to the opening.
/// </summary>
public sealed class TitleManager : Engine.Objects.Component
{
    private bool leaving;
    private bool visible;

    private sealed class Hooks
    {
        public Action enableNotifications = ActionExtensions.EmptyAction;
    }

    /// <summary>What the title calls on <paramref name="host"/> on its way to the main scene when progress exists (reminders are enabled there).</summary>
    public static void SetEnableNotifications(Engine.Hosting.GameHost host, Action action) =>
        HostState<Hooks>.For(host).enableNotifications = action ?? ActionExtensions.EmptyAction;

    /// <summary>Whether a tap anywhere leaves the title (the title's look may bind its own button instead).</summary>
    public bool TapAnywhere { get; set; } = true;

    /// <summary>The chime of the tap that starts the game.</summary>
    public const string StartSound = "Sounds/SE/se_34_start";

    protected override void Start() =>
        this.CallWaitForFrame(2, () =>
        {
            if (this.Manager<TransitionEffectManager>() is { } cover) cover.FadeIn(() => visible = true);
            else visible = true;
        });

    protected override void Update()
    {
        if (TapAnywhere && visible && Input.PointerDown && !DialogManager.isShowing) OnTransition();
    }

    /// <summary>The title is done: cover the screen, then load the next scene. Only the first call counts.</summary>
    public void OnTransition()
    {
        if (leaving) return;
        leaving = true;
        var host = LiveHost;
        GameServices.Of(host).Sound.PlaySE(StartSound, 1, 1f, 1f);
        SceneFlow.CoverThen(host, () =>
        {
            if (SceneFlow.ProgressExists(host))
            {
                HostState<Hooks>.For(host).enableNotifications();
                SceneFlow.Load(host, GameScenes.Main);
            }
            else
            {
                SceneFlow.Load(host, GameScenes.Opening);
            }
        });
    }
}

/// <summary>
/// Drives the opening story: starts its music, uncovers the screen two frames after it was created;
/// <see cref="OnTransition"/> (the story's end) covers it and goes on to the main scene when progress exists,
/// else to the tutorial.
/// </summary>
public sealed class OpeningManager : Engine.Objects.Component
{
    private sealed class ReplayRequest
    {
        public bool asked;
    }

    /// <summary>The settings' replay button: the next opening is a replay, which the back key closes.</summary>
    public static void AskReplay(Engine.Hosting.GameHost host) => HostState<ReplayRequest>.For(host).asked = true;

    private bool leaving;

    /// <summary>True once the screen is uncovered.</summary>
    public bool IsVisible { get; private set; }

    protected override void Start()
    {
        // a replay asked for from the settings: the back key closes it (back to the game) rather than asking to quit
        var replay = HostState<ReplayRequest>.For(LiveHost);
        if (replay.asked)
        {
            replay.asked = false;
            this.BackKey()?.SetAction(OnTransition, this);
        }
        this.Services().Sound.PlayBGM(Const.SoundBGMEnd);
        this.CallWaitForFrame(2, () =>
        {
            if (this.Manager<TransitionEffectManager>() is { } cover) cover.FadeIn(() => IsVisible = true);
            else IsVisible = true;
        });
    }

    public void OnTransition()
    {
        if (leaving) return;
        leaving = true;
        var host = LiveHost;
        SceneFlow.CoverThen(host, () => SceneFlow.Load(host, SceneFlow.ProgressExists(host) ? GameScenes.Main : GameScenes.Tutorial));
    }
}

/// <summary>The two steps every change of main screen takes: cover the screen, then replace the main scene.</summary>
public static class SceneFlow
{
    public static void CoverThen(Engine.Hosting.GameHost host, Action then)
    {
        if (GameServices.Of(host).Manager<TransitionEffectManager>() is { } cover) cover.FadeOut(then);
        else then();
    }

    /// <summary>Lifts the cover from the new scene, then runs <paramref name="then"/> (at once without a cover).</summary>
    public static void UncoverThen(Engine.Hosting.GameHost host, Action then)
    {
        if (GameServices.Of(host).Manager<TransitionEffectManager>() is { } cover) cover.FadeIn(then);
        else then();
    }

    /// <summary>Whether saved progress exists; a file that cannot even be read counts as progress (loading recovers from it).</summary>
    public static bool ProgressExists(Engine.Hosting.GameHost host)
    {
        try { return GameServices.Of(host).Data.GameData.ExistsGameData(); }
        catch (Exception e)
        {
            host.Log.Error($"Whether progress exists could not be told: {e.Message}");
            return true;
        }
    }

    public static void Load(Engine.Hosting.GameHost host, GameScenes scene)
    {
        GameServices.Of(host).Manager<TransitionManager>()?.LoadScene(scene);
    }
}
