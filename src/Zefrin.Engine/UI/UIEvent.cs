namespace Zefrin.Engine.UI;

/// <summary>
/// A list of listeners a control calls (a click, a value change). Listeners added or removed while it is
/// being invoked take effect from the next invocation. A failing listener is logged by the dispatcher that
/// invoked the event and the remaining listeners still run.
/// </summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();
    private Action[] snapshot = Array.Empty<Action>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Calls every listener in the order added; with a log, a failing listener is logged and the rest still run.</summary>
    public void Invoke(Core.Log? log = null)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) when (log != null) { log.Error($"UI listener failed: {e}"); }
        }
    }
}

/// <summary>A listener list with one argument (the new value of a toggle, slider or scroll view).</summary>
public sealed class UIEvent<T>
{
    private readonly List<Action<T>> listeners = new();
    private Action<T>[] snapshot = Array.Empty<Action<T>>();
    private bool changed;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        listeners.Add(listener);
        changed = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) changed = true;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        changed = true;
    }

    /// <summary>Calls every listener with <paramref name="value"/>; with a log, a failing listener is logged and the rest still run.</summary>
    public void Invoke(T value, Core.Log? log = null)
    {
        if (changed)
        {
            snapshot = listeners.ToArray();
            changed = false;
        }
        foreach (var l in snapshot)
        {
            try { l(value); }
            catch (Exception e) when (log != null) { log.Error($"UI listener failed: {e}"); }
        }
    }
}
