using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Deactivates its effect's object once the effect has played out, so it can be enabled (and played) again: each
/// enabling waits the effect's start lifetime, plus its trails' lifetime where trails are on, plus its duration
/// (game time). The interval is computed once, when the component wakes.
/// </summary>
public sealed class ParticleDisabler : Component
{
    /// <summary>Seconds from an enabling to the deactivation.</summary>
    public float interval;

    protected override void Awake()
    {
        interval = ParticleDuration.Largest(Transform,
            ps => ParticleDuration.Lifetime(ps.StartLifetime, ParticleDuration.TwoConstants.Upper)
                + (ps.Trails.Enabled ? ParticleDuration.Lifetime(ps.Trails.Lifetime, ParticleDuration.TwoConstants.Upper) : 0f)
                + ps.Duration);
    }

    protected override void OnEnable() => this.CallWaitForSeconds(interval, () => GameObject.SetActive(false));
}
