using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Tells when its effect has ended: every enabling waits the longest start lifetime of the effect's systems (game
/// time) and then raises <see cref="OnEnd"/>. Disabling the object drops the pending wait, so the event only comes
/// for an enabling that lasted the whole interval. The interval is computed once, when the component wakes.
/// </summary>
public sealed class ParticleEventReceiver : Component
{
    private float interval;
    private RoutineHandle? routine;

    /// <summary>Raised when the effect has ended.</summary>
    public event Action? OnEnd;

    /// <summary>The estimated duration of the effect in seconds.</summary>
    public float Interval => interval;

    protected override void Awake()
    {
        interval = ParticleDuration.Largest(Transform, ps => ParticleDuration.Lifetime(ps.StartLifetime, ParticleDuration.TwoConstants.Larger));
    }

    protected override void OnEnable() => routine = this.CallWaitForSeconds(interval, () =>
    {
        routine = null;
        OnEnd?.Invoke();
    });

    protected override void OnDisable()
    {
        this.SafeStopRoutine(routine);
        routine = null;
    }
}
