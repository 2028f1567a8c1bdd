using Zefrin.Engine.Objects;
using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// Ends its effect once the particles have had time to die out: when the component starts it waits the longest
/// start lifetime of the effect's systems (game time, counted from the frame after its start, as a routine started
/// then would), calls <see cref="SetCallback"/>'s callback, and gives its object back to the world's spawn pool (which
/// destroys an object that is not one of its copies). A copy taken from the pool again starts, and waits, anew.
/// </summary>
public sealed class ParticleDestroyer : Component, IReusable
{
    private Action callback = ActionExtensions.EmptyAction;
    private int framesSinceStart = -1;
    private double endAt;

    /// <summary>The estimated lifetime, known once the component has started.</summary>
    public float Interval { get; private set; }

    public void SetCallback(Action callback) => this.callback = callback ?? ActionExtensions.EmptyAction;

    void IReusable.KeepForReuse() { }

    void IReusable.Reuse()
    {
        callback = ActionExtensions.EmptyAction;
        framesSinceStart = -1;
        endAt = 0;
        Interval = 0f;
    }

    protected override void Start()
    {
        Interval = ParticleDuration.Largest(Transform, ps => ParticleDuration.Lifetime(ps.StartLifetime, ParticleDuration.TwoConstants.Larger));
        framesSinceStart = 0;
    }

    protected override void Update()
    {
        if (framesSinceStart < 0) return;
        if (++framesSinceStart == 2) endAt = Time.GameTime + Interval;
        if (framesSinceStart < 2 || Time.GameTime < endAt) return;
        framesSinceStart = -1;
        callback();
        var host = LiveHost;
        if (SpawnPoolKeeper.Find(host) is { } pool) pool.Give(GameObject);
        else host.Destroy(GameObject);
    }
}
