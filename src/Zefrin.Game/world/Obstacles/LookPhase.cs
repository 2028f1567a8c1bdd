using Zefrin.Engine.Animation;

namespace Zefrin.Game.World;

/// <summary>
/// Starts its object's idle loop at a seeded random point, so neighbouring birds, fish and coins do not move in
/// step. Sits after the <see cref="Animator"/> on the same object: it runs once the animator has reset itself.
/// </summary>
public sealed class LookPhase : Engine.Objects.Component, Engine.Objects.IReusable
{
    public string stateName = ObstacleLooks.IdleState;

    /// <summary>The phase (0..1 of the idle loop) drawn when the object was last shown.</summary>
    public float Phase { get; private set; }

    void Engine.Objects.IReusable.KeepForReuse() { }

    void Engine.Objects.IReusable.Reuse() => Phase = 0f;

    protected override void OnEnable()
    {
        var animator = GameObject.GetComponent<Animator>();
        if (animator == null) return;
        Phase = LiveHost.Random.Get(ObstacleLooks.RandomStream).Value;
        animator.Play(stateName, 0, Phase);
    }
}
