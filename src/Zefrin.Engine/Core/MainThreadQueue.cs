using System.Collections.Concurrent;

namespace Zefrin.Engine.Core;

/// <summary>
/// The only door from worker threads into the game: work posted here runs on the main thread,
/// once per frame, at the start of the frame.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    /// <summary>Any thread: queue <paramref name="action"/> for the next drain.</summary>
    public void Post(Action action) => pending.Enqueue(action);

    public int Count => pending.Count;

    /// <summary>Main thread: runs what was queued before this call; work posted meanwhile waits a frame.</summary>
    internal void Drain(Log log)
    {
        int n = pending.Count;
        for (int i = 0; i < n && pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { log.Error($"Main-thread work failed: {e}"); }
        }
    }
}
