using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// The dialog that asks whether to quit; the back key's fallback when nothing else handles it. Opened through
/// the queue and kept over changes of main scene (<see cref="SceneType.ManualUnloadOnly"/>). A second back key
/// press closes it. Requests while one is open or waiting are ignored.
/// </summary>
public sealed class ApplicationExitConfirmDialogManager : DialogManagerParent
{
    protected override GameScenes DialogScene => GameScenes.ApplicationExitConfirmDialog;

    /// <summary>True from the request until the dialog has closed.</summary>
    // A door to the running host: the back key's fallback ShowDialog() takes no host.
    public static bool IsOpenOrPending => DialogManager.Queue.IsOpenOrPending(GameScenes.ApplicationExitConfirmDialog);

    public static void ShowDialog()
    {
        var dialogs = DialogManager.Queue;
        if (dialogs.IsOpenOrPending(GameScenes.ApplicationExitConfirmDialog)) return;
        dialogs.SetOpenOrPending(GameScenes.ApplicationExitConfirmDialog, true);
        // A request still waiting when the queue is reset (a change of main scene) is gone: the next back key asks again.
        OpenThroughQueue(GameScenes.ApplicationExitConfirmDialog, SceneType.ManualUnloadOnly,
            dropped: () => dialogs.SetOpenOrPending(GameScenes.ApplicationExitConfirmDialog, false));
    }

    protected override void Awake()
    {
        base.Awake();
        PushBackAction();
    }

    /// <summary>The confirm button: quits the app at once.</summary>
    public void OnExit() => LiveHost.RequestQuit();

    public override void OnHided() => FinishClosing(Gone);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Gone();
    }

    private void Gone()
    {
        if (Host is { } host) GameServices.Of(host).Dialogs.SetOpenOrPending(GameScenes.ApplicationExitConfirmDialog, false);
    }
}

/// <summary>
/// The small dialog offering the game's account on a messaging app. Opened directly (outside the queue) from the
/// settings dialog and kept over changes of main scene; closes at once when the app goes to the background
/// (as it does when the link opens the messaging app).
/// </summary>
public sealed class LineDialogManager : DialogManagerParent
{
    protected override GameScenes DialogScene => GameScenes.LineDialog;

    /// <summary>The link to open; the build's messaging-app address (https only; null when the build has none).</summary>
    public static Func<string?> LineUrl { get; set; } = () => Const.LineURL;

    public static void ShowDialog() => OpenDirect(GameScenes.LineDialog, SceneType.ManualUnloadOnly);

    protected override void Awake()
    {
        base.Awake();
        PushBackAction();
    }

    /// <summary>Opens the messaging-app link in the system browser or app.</summary>
    public void OnOpenLine()
    {
        if (GameLinks.WebLink(LineUrl()) is { } url) LinkOpener.Open(LiveHost, url);
        else Log.Warning("The messaging-app link is not an https address; nothing was opened.");
    }

    public override void OnHided() => FinishClosing(ActionExtensions.EmptyAction);

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) CloseImmediately(ActionExtensions.EmptyAction);
    }
}
