using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Game.World;

/// <summary>
/// The fish's motion in each state, one step at a time: gravity (or the quicker fall) in the air, buoyancy under the
/// sea, the dive's steering and the ride's run, each handing over to the passage that ends it; and the moves that
/// place the fish outside its step.
/// </summary>
internal sealed class ZefrinMotion
{
    /// <summary>Lowest forward speed counted in a dive or a ride, so both always reach their length.</summary>
    private const float MinAutoSpeed = 1f;

    private readonly Zefrin fish;
    private readonly ZefrinRun run;

    public ZefrinMotion(Zefrin fish)
    {
        this.fish = fish;
        run = fish.Run;
    }

    /// <summary>
    /// This step's change of the vertical speed in the fish's state, after the step's move (from height
    /// <paramref name="y0"/>), and the passage to the next state where this one ends.
    /// </summary>
    internal void VerticalMotion(float dt, float y0)
    {
        float y = fish.Position.Y;
        float g = fish.Gravity;
        switch (fish.state)
        {
            case ZefrinState.Jumping:
                if (y < fish.bounceHeight)
                {
                    if (fish.worldManager.IsLand) fish.Passages.BounceLand();
                    else if ((!run.isObstacleHitUp && y0 >= fish.bounceHeight) || fish.velocity.Y <= 0f)
                    {
                        // Crossing the surface enters the sea; so does a fish left below it without upward speed
                        // (a flat obstacle throw under the surface would otherwise glide on forever).
                        run.isObstacleHitUp = false;
                        fish.Passages.InToSea();
                        fish.velocity.Y -= dt * run.swimmingVelocity.Y * fish.floatingPower;
                    }
                }
                else
                {
                    float vy = fish.velocity.Y;
                    float vyNew = vy + dt * (run.isFall ? fish.FallGravity : g);
                    // vy ≥ 0, not > 0: a flat throw (vy = 0, the palm tree late in a flight) must clear the flag too.
                    if (vy >= 0f && vyNew <= 0f) run.isObstacleHitUp = false;
                    fish.velocity.Y = vyNew;
                }
                break;

            case ZefrinState.Swimming:
                if (y < fish.bounceHeight) fish.velocity.Y -= dt * run.swimmingVelocity.Y * fish.floatingPower;
                else
                {
                    fish.Passages.OutOfSea();
                    if (fish.velocity.Length() <= Zefrin.GameEndSpeed) fish.Endings.EndJumpSea();
                    else fish.velocity.Y += dt * g;
                }
                break;

            case ZefrinState.Diving:
                if (run.autoDistance < fish.diveLength)
                {
                    if (fish.velocity.Y < 0f) fish.velocity.Y = y <= fish.diveHeight ? 0f : (fish.diveHeight - y) * 8f;
                    run.autoDistance += dt * MathF.Max(fish.velocity.X, MinAutoSpeed);
                }
                else if (fish.velocity.Y <= 0f) fish.velocity.Y = 1f;
                else if (y < fish.bounceHeight) fish.velocity.Y = (y - fish.diveHeight) * 5f;
                else fish.Passages.EndDive();
                break;

            case ZefrinState.FlyingPerican:
                if (run.autoDistance < fish.pericanLength) run.autoDistance += dt * MathF.Max(fish.velocity.X, MinAutoSpeed);
                else fish.Passages.EndPerican();
                break;
        }
    }

    /// <summary>Moves the fish by <paramref name="offset"/> and tells the world.</summary>
    internal void MoveBy(Vector3 offset)
    {
        if (!MathUtil.IsFinite(offset)) return;
        fish.Transform.Position = fish.Position + offset;
        fish.worldManager.Move(run.isFirstJump, fish.Position.Y, new Vector2(offset.X, offset.Y), fish.velocity.X);
    }

    /// <summary>Moves the fish to <paramref name="target"/>'s x and y and tells the world.</summary>
    internal void PlaceAt(Vector3 target)
    {
        var p = fish.Position;
        MoveBy(new Vector3(target.X - p.X, target.Y - p.Y, 0f));
    }

    /// <summary>Sets the fish's height without telling the world (dive start and end, flight end).</summary>
    internal void SetHeight(float y)
    {
        var p = fish.Position;
        p.Y = y;
        fish.Transform.Position = p;
    }
}
