namespace Zefrin.Game.Play;

/// <summary>An event carrying the new point total; listeners come from the scene or are added at run time.</summary>
public sealed class UpdatePointEvent
{
    private readonly List<Action<int>> listeners = new();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<int> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
    }

    public void RemoveListener(Action<int> listener) => listeners.Remove(listener);

    /// <summary>Calls every listener in the order added; a listener added or removed during the call counts from the next one.</summary>
    public void Invoke(int point)
    {
        if (listeners.Count == 0) return;
        foreach (var l in listeners.ToArray()) l(point);
    }
}
