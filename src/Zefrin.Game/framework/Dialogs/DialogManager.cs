namespace Zefrin.Game.Framework;

/// <summary>The kind of a queued dialog; every caller passes <see cref="Other"/> and it is never consulted.</summary>
public enum DialogCategory
{
    Other = 0,
}

/// <summary>
/// The screen's one dialog place, held by a single dialog at a time; handed out by <see cref="DialogManager"/>.
/// A dialog frees the place with its own slot, so a slot discarded by <see cref="DialogManager.ResetAll"/>
/// can no longer free a place that another dialog holds by then.
/// </summary>
public sealed class DialogSlot
{
    internal DialogSlot(long number) => Number = number;

    public long Number { get; }

    public override string ToString() => $"dialog slot {Number}";
}

/// <summary>
/// The queue that lets only one dialog be on the screen at a time and shows the others in turn. Its state is the
/// running host's <see cref="DialogQueue"/> (app-wide: it survives scene changes).
/// </summary>
public static class DialogManager
{
    /// <summary>A waiting dialog: the action that opens it, its category, and what to do if it is dropped unopened.</summary>
    public sealed class ShowActionData
    {
        public ShowActionData(Action<DialogSlot> showAction, DialogCategory category, Action? dropped = null)
        {
            this.showAction = showAction;
            this.category = category;
            this.dropped = dropped;
        }

        public readonly Action<DialogSlot> showAction;
        public readonly DialogCategory category;

        /// <summary>Runs when the queue is emptied before this dialog's turn (so its opener can forget the request).</summary>
        public readonly Action? dropped;

        public void DoShowAction(DialogSlot slot) => showAction(slot);
    }

    private static readonly DialogQueue NoHost = new();

    /// <summary>
    /// The dialogs of the host whose frame is running (a queue of its own for code run without a host). A door: the
    /// queue's calls, as the game's design gives them, take no host.
    /// </summary>
    internal static DialogQueue Queue => GameServices.Running?.Dialogs ?? NoHost;

    /// <summary>A dialog obtained the screen through the queue and has not released it.</summary>
    #pragma warning disable IDE1006 // IDE1006: the game's own name for this member, used as written across the game.
    public static bool isShowing => Queue.IsShowing;
    #pragma warning restore IDE1006

    /// <summary>The slot of the dialog that holds the screen, or null when the queue is free.</summary>
    public static DialogSlot? CurrentSlot => Queue.CurrentSlot;

    /// <summary>A dialog is waiting (the one on the screen does not count).</summary>
    public static bool ExistsDialog => Queue.ExistsDialog;

    /// <summary>Opens at once when the queue is free, else waits at the end of the queue.</summary>
    public static void ShowDialog(Action showAction, DialogCategory category = DialogCategory.Other) =>
        ShowDialog(_ => showAction(), category);

    /// <summary>
    /// As <see cref="ShowDialog(Action, DialogCategory)"/>; the show action receives the slot it must free with, and
    /// <paramref name="dropped"/> runs instead if the queue is emptied while the dialog waits.
    /// </summary>
    public static void ShowDialog(Action<DialogSlot> showAction, DialogCategory category = DialogCategory.Other, Action? dropped = null) =>
        Show(showAction, category, front: false, dropped);

    /// <summary>Opens at once when the queue is free, else waits at the front of the queue (it opens next).</summary>
    public static void ShowDialogFastest(Action showAction, DialogCategory category = DialogCategory.Other) =>
        ShowDialogFastest(_ => showAction(), category);

    public static void ShowDialogFastest(Action<DialogSlot> showAction, DialogCategory category = DialogCategory.Other, Action? dropped = null) =>
        Show(showAction, category, front: true, dropped);

    private static void Show(Action<DialogSlot> showAction, DialogCategory category, bool front, Action? dropped)
    {
        var s = Queue;
        if (s.isShowing)
        {
            var data = new ShowActionData(showAction, category, dropped);
            if (front) s.callbackList.Insert(0, data);
            else s.callbackList.Add(data);
            return;
        }
        s.isShowing = true;
        showAction(s.Grant());
    }

    /// <summary>
    /// The dialog on the screen has finished closing: the next waiting dialog opens (the queue stays busy), or the
    /// queue becomes free. Prefer <see cref="HideDialog(DialogSlot?)"/> with the dialog's own slot.
    /// </summary>
    public static void HideDialog()
    {
        var s = Queue;
        if (s.callbackList.Count > 0)
        {
            var next = s.callbackList[0];
            s.callbackList.RemoveAt(0);
            next.DoShowAction(s.Grant());
            return;
        }
        s.isShowing = false;
        s.current = null;
    }

    /// <summary>Frees the place only when <paramref name="slot"/> still holds it; a stale slot (after <see cref="ResetAll"/>) does nothing.</summary>
    public static bool HideDialog(DialogSlot? slot)
    {
        var s = Queue;
        if (slot == null || !ReferenceEquals(slot, s.current)) return false;
        HideDialog();
        return true;
    }

    /// <summary>
    /// Empties the queue and frees the place (before a change of main scene that abandons open dialogs); each waiting
    /// dialog's dropped action runs.
    /// </summary>
    public static void ResetAll()
    {
        var s = Queue;
        DropWaiting(s);
        s.isShowing = false;
        s.current = null;
    }

    /// <summary>Empties the queue only; each waiting dialog's dropped action runs.</summary>
    public static void RemoveAllCallback() => DropWaiting(Queue);

    private static void DropWaiting(DialogQueue s)
    {
        if (s.callbackList.Count == 0) return;
        var waiting = s.callbackList.ToArray();
        s.callbackList.Clear();
        foreach (var data in waiting) data.dropped?.Invoke();
    }
}
