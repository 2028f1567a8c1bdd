using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// A pool of components on reusable objects: <see cref="Rent"/> hands out a returned instance (activated) or a new
/// one from <see cref="CreateInstance"/>; <see cref="Return"/> deactivates it and keeps it for the next rent.
/// Instances destroyed while in the pool are skipped. Not thread-safe: the game's main thread only.
/// </summary>
public abstract class ObjectPool<T> where T : Component
{
    private readonly Stack<T> idle = new();

    /// <summary>Instances waiting to be rented.</summary>
    public int Count => idle.Count;

    /// <summary>Makes a new instance when the pool has none left.</summary>
    protected abstract T CreateInstance();

    /// <summary>Called on an instance just before it is handed out; activates its object.</summary>
    protected virtual void OnBeforeRent(T instance) => instance.GameObject.SetActive(true);

    /// <summary>Called on an instance as it comes back; deactivates its object.</summary>
    protected virtual void OnBeforeReturn(T instance) => instance.GameObject.SetActive(false);

    public T Rent()
    {
        while (idle.Count > 0)
        {
            var instance = idle.Pop();
            if (instance.IsDestroyed || instance.GameObject.IsDestroyed || instance.GameObject.IsDestroying) continue;
            OnBeforeRent(instance);
            return instance;
        }
        var created = CreateInstance();
        OnBeforeRent(created);
        return created;
    }

    public void Return(T instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        if (instance.IsDestroyed || instance.GameObject.IsDestroyed) return;
        if (idle.Contains(instance)) return;
        OnBeforeReturn(instance);
        idle.Push(instance);
    }

    /// <summary>Forgets every idle instance (their objects are left to their owner).</summary>
    public void Clear() => idle.Clear();
}
