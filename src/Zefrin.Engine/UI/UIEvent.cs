namespace Zefrin.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a click, a value change). Listeners added or removed while it is
/// being invoked take effect from the next invocation. A failing listener is logged by the dispatcher that
/// invoked the event and the remaining listeners still run.
/// </summary>
public sealed class UIEvent
{
    private readonly ListenerList<Action> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener);

    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order added; with a log, a failing listener is logged and the rest still run.</summary>
    public void Invoke(Core.Log? log = null)
    {
        foreach (var l in listeners.Snapshot())
        {
            try { l(); }
            catch (Exception e) when (log != null) { log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A listener list with one argument (the new value of a toggle, slider or scroll view).</summary>
public sealed class UIEvent<T>
{
    private readonly ListenerList<Action<T>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener with <paramref name="value"/>; with a log, a failing listener is logged and the rest still run.</summary>
    public void Invoke(T value, Core.Log? log = null)
    {
        foreach (var l in listeners.Snapshot())
        {
            try { l(value); }
            catch (Exception e) when (log != null) { log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>
/// The listeners of one event and the copy an invocation walks: the copy is taken again only after a change,
/// so invoking allocates nothing and changes made by a listener wait for the next invocation.
/// </summary>
internal sealed class ListenerList<TListener> where TListener : Delegate
{
    private readonly List<TListener> listeners = new();
    private TListener[] snapshot = Array.Empty<TListener>();
    private bool changed;

    public int Count => listeners.Count;

    public void Add(TListener listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void Remove(TListener listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void Clear()
    {
        listeners.Clear();
        changed = true;
    }

    public TListener[] Snapshot()
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        return snapshot;
    }
}
