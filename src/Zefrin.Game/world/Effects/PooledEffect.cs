using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// An effect that goes back to its pool when it ends: its <see cref="ParticleEventReceiver"/> (on the same object)
/// reports the end, and the effect returns itself; without a pool it destroys its object.
/// </summary>
public sealed class PooledEffect : Component
{
    private ParticleEventReceiver? receiver;

    /// <summary>The pool the effect returns to; set by whoever rents it.</summary>
    public ObjectPool<PooledEffect>? Pool { get; set; }

    protected override void Awake()
    {
        receiver = GetComponent<ParticleEventReceiver>();
        if (receiver != null) receiver.OnEnd += End;
        else Log.Warning($"PooledEffect on '{Name}' has no ParticleEventReceiver; it will never end by itself.");
    }

    protected override void OnDestroy()
    {
        if (receiver != null) receiver.OnEnd -= End;
    }

    private void End()
    {
        if (Pool != null) Pool.Return(this);
        else Host?.Destroy(GameObject);
    }
}
