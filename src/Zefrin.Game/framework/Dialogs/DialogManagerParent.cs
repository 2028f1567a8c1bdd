using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// Base of every dialog's manager component, with the common lifecycle:
/// <list type="number">
/// <item>open: the dialog's static <c>ShowDialog</c> calls <see cref="OpenThroughQueue"/> (or <see cref="OpenDirect"/>),
/// whose show action stores the dialog's typed request in the value cache under the dialog's own <c>RequestKey</c>
/// and loads the dialog's scene additively;</item>
/// <item>creation (Awake of the manager): read the request, prepare the controls, <see cref="PushBackAction"/>;</item>
/// <item>closing: the back key or <see cref="OnHide"/> (the close button) runs the back action, which is <see cref="Hide"/>;</item>
/// <item><see cref="Hide"/> fires the trigger "Hide" on <see cref="dialogAnimator"/>; when the close animation ends
/// <see cref="OnHided"/> runs, does the dialog's own final work and calls <see cref="FinishClosing"/>, which one frame
/// later frees the dialog place, runs the opener's callback and unloads the scene.</item>
/// </list>
/// The dialog place is freed with the slot this dialog was given, so a slot discarded by a reset cannot free
/// another dialog's place; the dialog's back action is removed when the dialog is destroyed.
/// </summary>
public abstract class DialogManagerParent : Engine.Objects.Component
{
    /// <summary>The open and close animation (found on this object or below when not set).</summary>
    public DialogAnimator? dialogAnimator;

    /// <summary>Set when the close animation was started.</summary>
    protected bool isHiding;

    /// <summary>The dialog place this dialog holds (null for a dialog opened outside the queue).</summary>
    protected DialogSlot? slot;

    private bool finished;

    public bool IsHiding => isHiding;

    /// <summary>The scene this dialog lives in.</summary>
    protected abstract GameScenes DialogScene { get; }

    /// <summary>
    /// Queues the dialog: when its turn comes, <paramref name="store"/> runs (arguments into the value cache) and
    /// the scene loads additively as <paramref name="type"/>. If the queue is emptied before then, <paramref name="dropped"/> runs.
    /// </summary>
    protected static void OpenThroughQueue(GameScenes scene, SceneType type, Action? store = null, bool fastest = false, Action? dropped = null)
    {
        void Show(DialogSlot s)
        {
            store?.Invoke();
            DialogManager.Queue.HandOver(scene, s);
            LoadDialogScene(scene, type);
        }
        if (fastest) DialogManager.ShowDialogFastest(Show, dropped: dropped);
        else DialogManager.ShowDialog(Show, dropped: dropped);
    }

    /// <summary>Loads the dialog's scene at once, outside the queue (it never takes or frees the dialog place).</summary>
    protected static void OpenDirect(GameScenes scene, SceneType type, Action? store = null)
    {
        store?.Invoke();
        LoadDialogScene(scene, type);
    }

    private static void LoadDialogScene(GameScenes scene, SceneType type)
    {
        // A door: the openers, as the game's design gives them, take no host.
        var services = GameServices.Running;
        if (services?.Manager<TransitionManager>() is { } transitions) transitions.LoadSceneAdditive(scene, type);
        else services?.Host.Log.Error($"No transition manager: the dialog scene {scene} was not loaded.");
    }

    protected override void Awake()
    {
        slot = this.Services().Dialogs.TakeOver(DialogScene);
        dialogAnimator ??= GetComponentInChildren<DialogAnimator>(includeInactive: true);
        if (dialogAnimator != null) dialogAnimator.HideFinished += OnHided;
    }

    /// <summary>Pushes this dialog's back action (its <see cref="Hide"/>) onto the back key's stack.</summary>
    protected void PushBackAction()
    {
        this.BackKey()?.SetAction(_ => Hide(), this);
    }

    /// <summary>Starts the close animation (once).</summary>
    public virtual void Hide()
    {
        if (isHiding) return;
        isHiding = true;
        if (dialogAnimator != null && dialogAnimator.IsActiveAndEnabled) dialogAnimator.SetTrigger(DialogAnimator.Hide);
        else this.CallWaitForOneFrame(OnHided);
    }

    /// <summary>The close button: runs this dialog's back action; pressed again (or during the close animation) it does nothing.</summary>
    public virtual void OnHide()
    {
        if (isHiding) return;
        if (this.BackKey()?.PopActionOf(this) != true) Hide();
    }

    /// <summary>Runs when the close animation has ended: the dialog's final work, then <see cref="FinishClosing"/>.</summary>
    public virtual void OnHided() => FinishClosing(ActionExtensions.EmptyAction);

    /// <summary>One frame later: frees the dialog place, runs <paramref name="callback"/>, unloads the dialog's scene. Runs once.</summary>
    protected void FinishClosing(Action callback)
    {
        if (finished) return;
        finished = true;
        this.CallWaitForOneFrame(() =>
        {
            DialogManager.HideDialog(slot);
            slot = null;
            try { callback(); }
            finally { UnloadDialogScene(); }
        });
    }

    /// <summary>Closes at once without animation (the app went to the background): drops the back action, frees the place, runs the callback, unloads.</summary>
    protected void CloseImmediately(Action callback)
    {
        if (finished) return;
        finished = true;
        this.BackKey()?.RemoveActionsOf(this);
        DialogManager.HideDialog(slot);
        slot = null;
        try { callback(); }
        finally { UnloadDialogScene(); }
    }

    private void UnloadDialogScene()
    {
        this.Manager<TransitionManager>()?.UnloadScene(DialogScene);
    }

    protected override void OnDestroy()
    {
        this.BackKey()?.RemoveActionsOf(this);
    }
}
