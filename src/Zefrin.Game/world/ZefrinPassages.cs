using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Game.World;

/// <summary>
/// The fish's passages between the ways it moves: into and out of the sea, a bounce on land, a dive under an
/// obstacle and a ride on a pelican, and the first contact that ends the launch.
/// </summary>
internal sealed class ZefrinPassages
{
    private readonly Zefrin fish;
    private readonly ZefrinRun run;

    /// <summary>The smallest positive single-precision step above 1 (so that the dive's steering starts next frame).</summary>
    private const float FloatEpsilon = 1.192093e-07f;

    /// <summary>Lowest sink speed that drives buoyancy, so a fish that slips under the surface always comes back up.</summary>
    private const float MinSinkSpeedForBuoyancy = 0.5f;

    /// <summary>What a pelican's object is named with: the ridden obstacle moves the nearest ancestor so named.</summary>
    private const string PelicanName = "Obstacle_bird_pelican";

    /// <summary>The obstacle that started the current dive or ride.</summary>
    private BounceableObstacle? prevHitObstacle;

    public ZefrinPassages(Zefrin fish)
    {
        this.fish = fish;
        run = fish.Run;
    }

    internal void InToSea()
    {
        fish.state = ZefrinState.Swimming;
        run.swimmingVelocity = fish.velocity;
        run.swimmingVelocity.Y = MathF.Min(run.swimmingVelocity.Y, -MinSinkSpeedForBuoyancy);
        if (run.isFall)
        {
            var v = fish.velocity;
            v.Y = -MathF.Abs(run.prevBounceVector.Y);
            run.inToSeaVelocity = run.tempVelocity = v;
        }
        else run.inToSeaVelocity = run.tempVelocity = fish.velocity;
        if (run.isFirstJump) EndFirstJump();
        fish.Raise(FlightEvent.SeaEntry);
    }

    internal void OutOfSea()
    {
        bool falling = run.isFall;
        fish.state = ZefrinState.Jumping;
        float y = fish.Position.Y;
        // Back along the path to the surface; only a rising fish has a path to go back along.
        if (fish.velocity.Y > 0f)
        {
            var offset = -fish.velocity * ((y - fish.bounceHeight) / fish.velocity.Y);
            if (MathUtil.IsFinite(offset)) fish.Motion.MoveBy(offset);
        }
        fish.velocity = run.tempVelocity;
        fish.velocity.Y = MathF.Abs(run.tempVelocity.Y);
        if (run.isFall) run.isFall = run.isFirstFall = false;
        if (!run.isObstacleHitUp)
        {
            fish.velocity = GameLogic.SeaBounceVector(fish.velocity, run.powerLevel, fish.worldManager.FlyingDistance);
            run.prevBounceVector = fish.velocity;
            fish.Contacts.BreakCombo();
        }
        fish.ApplyVelocity(false);
        fish.Raise(fish.MomentOf(FlightEvent.SeaExit) with { Falling = falling });
    }

    internal void BounceLand()
    {
        var p = fish.Position;
        if (fish.velocity.Y >= 0f)
        {
            // Below the line but not going down (set there by an obstacle): no crossing to bounce from, so the fish
            // is put back on the line and gravity takes it from there.
            fish.Motion.MoveBy(new Vector3(0f, fish.bounceHeight - p.Y, 0f));
            return;
        }
        if (fish.velocity.Length() <= Zefrin.GameEndSpeed)
        {
            fish.Endings.EndJumpLand();
            return;
        }
        bool falling = run.isFall;
        float s = (fish.bounceHeight - p.Y) / -fish.velocity.Y;
        var crossing = new Vector3(p.X - s * fish.velocity.X, fish.bounceHeight, p.Z);
        if (run.isFall)
        {
            run.isFall = run.isFirstFall = false;
            fish.velocity.Y = MathF.Abs(run.prevBounceVector.Y);
        }
        else fish.velocity.Y = -fish.velocity.Y;
        fish.velocity = GameLogic.SeaBounceVector(fish.velocity, run.powerLevel, fish.worldManager.FlyingDistance);
        run.prevBounceVector = fish.velocity;
        if (run.isFirstJump) EndFirstJump();
        fish.ApplyVelocity(false);
        fish.Raise(fish.MomentOf(FlightEvent.LandRebound) with { HitPoint = crossing, Falling = falling });
        fish.Contacts.BreakCombo();
        var target = crossing + fish.velocity * s;
        if (MathUtil.IsFinite(target)) fish.Motion.MoveBy(target - fish.Position);
        fish.Raise(fish.MomentOf(FlightEvent.LandBounce) with { HitPoint = crossing, Falling = falling });
    }

    internal void BeginDive(Vector3 hitPosition, BounceableObstacle obstacle)
    {
        fish.state = ZefrinState.Diving;
        run.inToSeaVelocity = fish.velocity;
        fish.velocity.X = MathF.Max(fish.velocity.X, fish.diveMinSpeed);
        fish.velocity.Y = -FloatEpsilon;
        fish.Motion.SetHeight(hitPosition.Y);
        run.autoDistance = 0f;
        prevHitObstacle = obstacle;
        fish.Raise(fish.MomentOf(FlightEvent.DiveStart, obstacle) with { HitPoint = hitPosition });
    }

    internal void EndDive()
    {
        bool falling = run.isFall;
        fish.state = ZefrinState.Jumping;
        if (run.isFall)
        {
            run.isFall = run.isFirstFall = false;
            fish.velocity.Y = run.prevBounceVector.Y;
        }
        else fish.velocity = run.inToSeaVelocity;
        fish.Motion.SetHeight(fish.bounceHeight);
        if (prevHitObstacle != null) fish.Contacts.BounceObstacle(prevHitObstacle);
        fish.Pacing.EaseIn(null);
        fish.Raise(fish.MomentOf(FlightEvent.DiveEnd, prevHitObstacle) with { Falling = falling });
    }

    internal void BeginPerican(BounceableObstacle obstacle)
    {
        bool falling = run.isFall;
        run.autoDistance = 0f;
        fish.state = ZefrinState.FlyingPerican;
        if (run.isFirstJump) EndFirstJump();
        float w = fish.velocity.Y;
        if (run.isFall)
        {
            w = run.prevBounceVector.Y;
            run.isFall = run.isFirstFall = false;
        }
        run.tempVelocity = new Vector3(fish.velocity.X, w, fish.velocity.Z);
        fish.velocity.Y = 0f;
        fish.Motion.PlaceAt(obstacle.Transform.Position);
        obstacle.Bounce();
        prevHitObstacle = obstacle;
        run.perican = null;
        for (var t = obstacle.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.Name.Contains(PelicanName, StringComparison.Ordinal))
            {
                run.perican = t.GameObject;
                break;
            }
        }
        fish.Raise(fish.MomentOf(FlightEvent.RideStart, obstacle) with { Falling = falling });
    }

    internal void EndPerican()
    {
        fish.velocity = run.tempVelocity;
        fish.state = ZefrinState.Jumping;
        var ridden = prevHitObstacle;
        ridden?.Animator?.SetTrigger(ObstacleLooks.End);
        run.perican = null;
        if (ridden != null) fish.Contacts.BounceObstacle(ridden);
        fish.Pacing.EaseIn(ridden);
        fish.Raise(fish.MomentOf(FlightEvent.RideEnd, ridden));
    }

    internal void EndFirstJump()
    {
        run.isFirstJump = false;
        var callback = run.firstJumpEndCallback;
        run.firstJumpEndCallback = null;
        callback?.Invoke();
        fish.Raise(FlightEvent.FirstContact);
    }
}
