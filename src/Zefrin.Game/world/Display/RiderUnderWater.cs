using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>
/// Tells the daughter's animator whether the fish is under the sea surface, rising back after it went in, so she
/// goes under with it instead of standing on the water over a hidden fish. Runs after the flight's step each frame.
/// </summary>
public sealed class RiderUnderWater : Component
{
    public Zefrin? fish;
    [AnimatorNames(typeof(RiderAnimator))]
    public Animator? rider;
    private bool under;

    protected override void LateUpdate()
    {
        if (fish == null || rider == null) return;
        bool now = fish.state == ZefrinState.Swimming;
        if (now == under) return;
        under = now;
        rider.SetBool(RiderAnimator.IsUnderWater, now);
    }
}
