using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Destroys its effect's object once the particles have had time to die out: when the component first starts it
/// waits the longest start lifetime of the effect's systems (game time), calls <see cref="SetCallback"/>'s callback,
/// and destroys the object. Enabling the object again later does not arm it again.
/// </summary>
public sealed class ParticleDestroyer : Component
{
    private Action callback = ActionExtensions.EmptyAction;

    /// <summary>The estimated lifetime, known once the component has started.</summary>
    public float Interval { get; private set; }

    public void SetCallback(Action callback) => this.callback = callback ?? ActionExtensions.EmptyAction;

    protected override void Start()
    {
        Interval = ParticleDuration.Largest(Transform, ps => ParticleDuration.Lifetime(ps.StartLifetime, ParticleDuration.TwoConstants.Larger));
        this.CallWaitForSeconds(Interval, () =>
        {
            callback();
            Host?.Destroy(GameObject);
        });
    }
}
