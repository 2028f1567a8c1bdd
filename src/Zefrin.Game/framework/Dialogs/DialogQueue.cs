namespace Zefrin.Game.Framework;

/// <summary>
/// The dialogs of one host, kept in its <see cref="GameServices"/>: the queue that lets one dialog hold the screen at
/// a time (its door for code without a host is <see cref="DialogManager"/>), the places handed to dialogs whose
/// scenes are still loading, and the dialogs that are open or on their way. It outlives scene changes.
/// </summary>
public sealed class DialogQueue
{
    internal bool isShowing;
    internal readonly List<DialogManager.ShowActionData> callbackList = new();
    internal DialogSlot? current;
    private long nextSlot = 1;
    private readonly Dictionary<GameScenes, Queue<DialogSlot>> loading = new();
    private readonly HashSet<GameScenes> openOrPending = new();

    /// <summary>A dialog obtained the screen through the queue and has not released it.</summary>
    public bool IsShowing => isShowing;

    /// <summary>The slot of the dialog that holds the screen, or null when the queue is free.</summary>
    public DialogSlot? CurrentSlot => current;

    /// <summary>A dialog is waiting (the one on the screen does not count).</summary>
    public bool ExistsDialog => callbackList.Count > 0;

    internal DialogSlot Grant() => current = new DialogSlot(nextSlot++);

    /// <summary>Keeps <paramref name="slot"/> for the dialog of <paramref name="scene"/>, whose scene loads next.</summary>
    internal void HandOver(GameScenes scene, DialogSlot slot)
    {
        if (!loading.TryGetValue(scene, out var q)) loading[scene] = q = new Queue<DialogSlot>();
        q.Enqueue(slot);
    }

    /// <summary>The slot kept for the dialog of <paramref name="scene"/> as it wakes; null for one opened outside the queue.</summary>
    internal DialogSlot? TakeOver(GameScenes scene) =>
        loading.TryGetValue(scene, out var q) && q.Count > 0 ? q.Dequeue() : null;

    /// <summary>Whether the dialog of <paramref name="scene"/> was asked for and has not gone yet.</summary>
    public bool IsOpenOrPending(GameScenes scene) => openOrPending.Contains(scene);

    internal void SetOpenOrPending(GameScenes scene, bool value)
    {
        if (value) openOrPending.Add(scene);
        else openOrPending.Remove(scene);
    }
}
