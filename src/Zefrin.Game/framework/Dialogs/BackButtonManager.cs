using Zefrin.Engine.Objects;

namespace Zefrin.Game.Framework;

/// <summary>
/// The back key (Escape): a stack of back actions, the innermost screen on top, and a fallback run when the stack
/// is empty (the exit confirmation). Lives on the persistent object for the whole run.
/// Entries may name the component that owns them: an entry whose owner is destroyed is skipped, and a dialog
/// removes its own entry when it is destroyed, so a dialog that vanished never swallows a later press. While the main
/// scene is being changed (the cover is closed and the next scene is not whole yet) the key is ignored.
/// </summary>
public sealed class BackButtonManager : SceneSingleton<BackButtonManager>
{
    private sealed record Entry(Action<bool> Action, Component? Owner);

    private readonly List<Entry> backActionStack = new();

    /// <summary>Back key handled at all.</summary>
    public bool isEnable = true;

    /// <summary>Run when the back key is pressed and the stack is empty.</summary>
    public Action genericBackAction = ActionExtensions.EmptyAction;

    /// <summary>Live entries on the stack.</summary>
    public int Count
    {
        get
        {
            Prune();
            return backActionStack.Count;
        }
    }

    protected override void Awake()
    {
        if (CheckInstance()) return;
    }

    public void SetAction(Action action, Component? owner = null) => SetAction(_ => action(), owner);

    /// <summary>Pushes a back action that receives whether the back key (true) or the dialog's own button (false) closed it.</summary>
    public void SetAction(Action<bool> action, Component? owner = null) => backActionStack.Add(new Entry(action, owner));

    /// <summary>Pops the top action and runs it with false (closed by the dialog's own button).</summary>
    public void PopAction() => PopAndRun(false);

    /// <summary>Pops the topmost entry owned by <paramref name="owner"/> and runs it with false; false when it has none.</summary>
    public bool PopActionOf(Component owner)
    {
        for (int i = backActionStack.Count - 1; i >= 0; i--)
        {
            if (!ReferenceEquals(backActionStack[i].Owner, owner)) continue;
            var e = backActionStack[i];
            backActionStack.RemoveAt(i);
            Run(e, false);
            return true;
        }
        return false;
    }

    /// <summary>Pops the top action without running it.</summary>
    public void DestroyOneAction()
    {
        Prune();
        if (backActionStack.Count > 0) backActionStack.RemoveAt(backActionStack.Count - 1);
    }

    /// <summary>Removes every entry owned by <paramref name="owner"/> without running it.</summary>
    public void RemoveActionsOf(Component owner) => backActionStack.RemoveAll(e => ReferenceEquals(e.Owner, owner));

    public void DestroyAllAction() => backActionStack.Clear();

    public void SetGenericAction(Action action) => genericBackAction = action ?? ActionExtensions.EmptyAction;

    public void SetEnable() => isEnable = true;

    public void SetDisable() => isEnable = false;

    protected override void Update()
    {
        // While the main scene changes behind the cover there is no screen to go back from: the key does nothing.
        if (!isEnable || !Input.BackDown || this.Manager<TransitionManager>() is { IsChanging: true }) return;
        Prune();
        if (backActionStack.Count == 0)
        {
            try { genericBackAction(); }
            catch (Exception e) { Log.Error($"Back action failed: {e}"); }
            return;
        }
        PopAndRun(true);
    }

    private void PopAndRun(bool isPressedBackButton)
    {
        Prune();
        if (backActionStack.Count == 0) return;
        var e = backActionStack[^1];
        backActionStack.RemoveAt(backActionStack.Count - 1);
        Run(e, isPressedBackButton);
    }

    private void Run(Entry e, bool isPressedBackButton)
    {
        try { e.Action(isPressedBackButton); }
        catch (Exception ex) { Log.Error($"Back action failed: {ex}"); }
    }

    private void Prune() => backActionStack.RemoveAll(static e => e.Owner is { IsDestroyed: true });
}
