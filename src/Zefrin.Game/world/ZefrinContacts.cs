/*
 * Sweeps the path of one flight step for obstacles and coins, and turns what it meets into a new
 * velocity, a combo count and raised moments. StepFlight calls CollisionTest before it moves the
 * fish, while the fish is jumping or swimming. A bounceable obstacle goes through HitObstacle to
 * ChooseOutcome and then to a bounce, a smash or a collision; breakable obstacles and coins have
 * handlers of their own. The velocities behind these choices live in the ZefrinRun shared with the
 * fish's other parts. A hit can end the flight, so the caller has to check the state again
 * afterwards.
 */
using System.Numerics;
using Zefrin.Engine.Core;

namespace Zefrin.Game.World;

/// <summary>
/// What the fish's flight meets: the sweep for obstacles and coins each step, the choice between bouncing,
/// smashing and colliding, the new velocity of each, and the combo those bounces build.
/// </summary>
internal sealed class ZefrinContacts
{
    private readonly Zefrin fish;
    private readonly ZefrinRun run;

    /// <summary>The layer mask the sweep tests against.</summary>
    private readonly int collisionLayer = WorldLayers.ObstaclesMask;

    /// <summary>Obstacle bounces since the combo was last broken.</summary>
    private int comboCounter;

    public ZefrinContacts(Zefrin fish)
    {
        this.fish = fish;
        run = fish.Run;
    }

    /// <summary>
    /// Casts the fish's circle along the distance it is about to travel, so a fast fish can't skip
    /// a thin obstacle between two frames. At speed 40 and dt 0.02 the cast is 0.8 units long. At
    /// most one object is handled per step.
    /// </summary>
    internal void CollisionTest(float dt)
    {
        var physics = fish.FlightHost.Physics;
        var pivot = fish.PivotPosition;
        var origin = new Vector2(pivot.X, pivot.Y);
        var dir = new Vector2(fish.velocity.X, fish.velocity.Y);
        float distance = dir.Length() * dt;
        var hit = physics.CircleCast(origin, fish.collisionRadius, dir, distance, collisionLayer);
        // A hit of whatever kind ends the test here, so the overlap below runs only when the cast
        // found nothing.
        if (hit.Collider != null)
        {
            var go = hit.Collider.GameObject;
            var hitPoint = new Vector3(hit.Point, 0f);
            var bounceable = go.GetComponent<BounceableObstacle>();
            if (bounceable != null) { HitObstacle(hitPoint, bounceable); return; }
            var breakable = go.GetComponent<BreakObstacle>();
            if (breakable != null) { HitBreakObstacle(hitPoint, breakable); return; }
            var coin = go.GetComponent<Coin>();
            if (coin != null) HitCoin(coin);
            return;
        }
        // Catches a dive obstacle that the circle already overlaps although the cast reported no
        // hit. With no cast point to use, the fish's own position serves as the hit point.
        var overlap = physics.OverlapCircle(origin, fish.collisionRadius, collisionLayer);
        var dive = overlap?.GameObject.GetComponent<BounceableObstacle>();
        if (dive != null && dive.IsDive) HitObstacle(fish.Position, dive);
    }

    /// <summary>What a hit on a bounceable obstacle comes to (<see cref="ChooseOutcome"/>).</summary>
    internal enum Outcome { Ignore, Bounce, Smash, Collide }

    /// <summary>Chooses what a hit on a bounceable obstacle does, then does it.</summary>
    internal void HitObstacle(Vector3 hitPosition, BounceableObstacle obstacle)
    {
        if (!obstacle.IsHittable) return;
        // A swimming fish passes obstacles that are not on land.
        if (!obstacle.IsLand && fish.state == ZefrinState.Swimming) return;

        switch (ChooseOutcome(obstacle))
        {
            case Outcome.Smash:
                // On land a smash deflects the fish through BreakObstacle; elsewhere the obstacle
                // shatters and the velocity stays as it is.
                if (obstacle.IsLand) BreakObstacle(hitPosition, obstacle);
                else
                {
                    obstacle.Break();
                    fish.Raise(fish.MomentOf(FlightEvent.Smash, obstacle) with { HitPoint = hitPosition, Smash = SmashKind.Shatter });
                }
                break;
            case Outcome.Collide:
                CollisionObstacle(hitPosition, obstacle);
                break;
            case Outcome.Bounce:
                BounceOn(hitPosition, obstacle);
                break;
        }
    }

    /// <summary>
    /// Picks the outcome from direction, speed and obstacle type without changing anything. A fish
    /// that the player made fall and that is moving down bounces whatever the type, so that test
    /// has to come before the switch.
    /// </summary>
    internal Outcome ChooseOutcome(BounceableObstacle obstacle)
    {
        bool down = fish.velocity.Y < 0f;
        // Judged on run.prevBounceVector, which Jump and BounceObstacle set, not on the current
        // velocity, so speed gained while dropping does not count. The comparison is strict: with
        // collisionSpeed 5, a vector of (3, 4) has length 5 and is not fast.
        bool fast = run.prevBounceVector.Length() > fish.collisionSpeed;
        if (run.isFall && down) return Outcome.Bounce;
        Outcome collidable = !fast ? Outcome.Collide : down ? Outcome.Bounce : Outcome.Smash;
        switch (obstacle.ObstacleType)
        {
            case ObstacleType.Sunfish:
                return down ? Outcome.Bounce : fast ? Outcome.Smash : Outcome.Bounce;
            case ObstacleType.OldMan:
            case ObstacleType.PalmTree:
                return obstacle.IsCollidable ? collidable : Outcome.Bounce;
            case ObstacleType.Perican:
                if (down) return Outcome.Bounce;
                // Only a level or rising fish gets here, and the flatter its path the likelier the
                // bounce. With the default limit of 5 degrees, velocity (20, 1) gives about 2.9
                // and bounces, while (20, 5) gives about 14 and smashes.
                float angle = MathF.Abs(MathF.Atan2(fish.velocity.Y, fish.velocity.X) * MathUtil.Rad2Deg);
                return angle < fish.pericanBounceableAngle ? Outcome.Bounce : Outcome.Smash;
            case ObstacleType.TreasureBox:
                return Outcome.Bounce;
            default:
                if (obstacle.IsCollidable) return collidable;
                if (down) return Outcome.Bounce;
                // A fish rising into a dive obstacle goes through it untouched.
                return obstacle.IsDive ? Outcome.Ignore : Outcome.Smash;
        }
    }

    /// <summary>
    /// Carries out a bounce, with three early exits that skip the combo and the bounce velocity: a
    /// pelican starts a ride, a landmark hit during a fall ends the flight, and a dive obstacle
    /// starts a dive.
    /// </summary>
    internal void BounceOn(Vector3 hitPosition, BounceableObstacle obstacle)
    {
        if (obstacle.IsPerican)
        {
            fish.Passages.BeginPerican(obstacle);
            return;
        }
        // Kept now because run.isFall is cleared further down, before the bounce moment that
        // reports it is raised.
        bool falling = run.isFall;
        if (obstacle.IsLandmark) fish.Raise(fish.MomentOf(FlightEvent.LandmarkHit, obstacle) with { HitPoint = hitPosition });
        if (obstacle.IsLandmark && run.isFall)
        {
            // Must come before the ending, which puts the result marker at the fish's position.
            fish.Motion.PlaceAt(hitPosition);
            fish.Endings.EndJumpLandmark(obstacle);
            return;
        }

        // Stand the fish off so its collision centre is one unit from the hit point, along the line through it.
        var pivot = fish.PivotPosition;
        var away = new Vector2(pivot.X - hitPosition.X, pivot.Y - hitPosition.Y);
        float length = away.Length();
        // A pivot exactly on the hit point has no direction, and dividing by zero would spoil the
        // position, so the fish then stays put. Otherwise, with the hit at (10, 0) and the pivot
        // at (13, 4), the target is (10.6, 0.8) and the move is (-2.4, -3.2).
        if (length > 0f && float.IsFinite(length))
        {
            var target = new Vector2(hitPosition.X, hitPosition.Y) + away / length;
            fish.Motion.MoveBy(new Vector3(target.X - pivot.X, target.Y - pivot.Y, 0f));
        }

        if (run.isFirstJump) fish.Passages.EndFirstJump();
        obstacle.Bounce();
        if (obstacle.IsDive)
        {
            fish.Passages.BeginDive(hitPosition, obstacle);
            return;
        }
        // Brings back the vertical speed of the last bounce, so a drop does not feed the next one:
        // hitting at -30 after leaving at 12 starts again from 12.
        fish.velocity.Y = run.prevBounceVector.Y;
        if (run.isFall) run.isFall = run.isFirstFall = false;
        run.hitType = HitType.Bounce;
        BounceObstacle(obstacle);
        fish.Raise(fish.MomentOf(FlightEvent.ObstacleBounce, obstacle) with { HitPoint = hitPosition, Falling = falling });
    }

    /// <summary>Decides what a hit on an obstacle that can only break does.</summary>
    internal void HitBreakObstacle(Vector3 hitPosition, BreakObstacle obstacle)
    {
        // Land obstacles deflect the fish, or collide with it when they are collidable and its
        // last bounce speed is at most collisionSpeed. Others shatter without changing its
        // velocity, and are passed while swimming.
        if (obstacle.IsLand)
        {
            if (obstacle.IsCollidable && run.prevBounceVector.Length() <= fish.collisionSpeed) CollisionObstacle(hitPosition, obstacle);
            else BreakObstacle(hitPosition, obstacle);
        }
        else if (fish.state != ZefrinState.Swimming)
        {
            obstacle.Break();
            fish.Raise(fish.MomentOf(FlightEvent.Smash, obstacle) with { HitPoint = hitPosition, Smash = SmashKind.Shatter });
        }
    }

    /// <summary>
    /// Computes the velocity after a bounce. The combo is counted first because the formula takes
    /// the new count, and the vertical part is made upward before it goes in. The result is stored
    /// in the run before ApplyVelocity tells the looks and the world.
    /// </summary>
    internal void BounceObstacle(BounceableObstacle obstacle)
    {
        AddCombo();
        if (fish.state == ZefrinState.Swimming) fish.velocity = run.inToSeaVelocity;
        fish.velocity.Y = MathF.Abs(fish.velocity.Y);
        fish.velocity = GameLogic.ObstacleBounceVector(fish.velocity, obstacle, comboCounter, run.bounceLevel, fish.worldManager.FlyingDistance);
        run.prevBounceVector = run.tempVelocity = fish.velocity;
        run.isObstacleHitUp = true;
        fish.ApplyVelocity(true);
        if (obstacle.ObstacleType != ObstacleType.None) fish.flightServices.AddMissionCount((int)obstacle.ObstacleType);
        fish.flightServices.AddMissionCount(FlightMissionCategory.HitAll);
        if (obstacle.HasBonus) fish.flightServices.AddBonusPoint(GameLogic.BonusObstacle(fish.worldManager.AreaLevel()));
    }

    /// <summary>
    /// Smashes through with a deflected velocity. run.prevBounceVector is left alone, so later
    /// speed checks still go by the last bounce. A swimming fish starts from run.inToSeaVelocity
    /// instead of its current velocity.
    /// </summary>
    internal void BreakObstacle(Vector3 hitPosition, Obstacle obstacle)
    {
        if (obstacle.IsLandmark) fish.Raise(fish.MomentOf(FlightEvent.LandmarkHit, obstacle) with { HitPoint = hitPosition });
        obstacle.Break();
        if (fish.state == ZefrinState.Swimming) fish.velocity = run.inToSeaVelocity;
        fish.velocity = run.tempVelocity = GameLogic.BreakObstacleVector(fish.velocity, obstacle, run.powerLevel, fish.worldManager.FlyingDistance);
        fish.Raise(fish.MomentOf(FlightEvent.Smash, obstacle) with { HitPoint = hitPosition, Smash = SmashKind.Deflect });
    }

    /// <summary>
    /// Either ends the flight at once or slows to the same formula as a smash. The moments are
    /// raised before the velocity changes, so they report the speed at impact.
    /// </summary>
    internal void CollisionObstacle(Vector3 hitPosition, Obstacle obstacle)
    {
        run.hitType = HitType.Collide;
        obstacle.Collition();
        if (obstacle.IsLandmark) fish.Raise(fish.MomentOf(FlightEvent.LandmarkHit, obstacle) with { HitPoint = hitPosition });
        fish.Raise(fish.MomentOf(FlightEvent.Collide, obstacle) with { HitPoint = hitPosition });
        if (obstacle.IsImmediateEndCollision)
        {
            fish.Endings.ImmediateEnd();
            return;
        }
        if (fish.state == ZefrinState.Swimming) fish.velocity = run.inToSeaVelocity;
        fish.velocity = run.tempVelocity = GameLogic.BreakObstacleVector(fish.velocity, obstacle, run.powerLevel, fish.worldManager.FlyingDistance);
    }

    /// <summary>
    /// The hittable check keeps a coin that can no longer be hit from paying its point.
    /// </summary>
    internal void HitCoin(Coin coin)
    {
        if (!coin.IsHittable) return;
        coin.Hit();
        fish.flightServices.AddPoint(1);
        fish.Raise(FlightEvent.Coin);
    }

    private static readonly string[] ComboSounds = Enumerable.Range(1, 10)
        .Select(i => "se_10_hit_object_good_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>The hit sound of the n-th consecutive obstacle bounce (the numbering stops at 10).</summary>
    public static string ComboSoundName(int combo) => ComboSounds[Math.Clamp(combo, 1, 10) - 1];

    /// <summary>Obstacle bounces since the combo was last broken.</summary>
    internal int ComboCounter => comboCounter;

    /// <summary>
    /// The first bounce only starts a combo. The second adds 2 to the total to make up for it and
    /// later ones add 1, so three bounces in a row total 3.
    /// </summary>
    internal void AddCombo()
    {
        comboCounter++;
        if (comboCounter > 1)
        {
            fish.comboText?.UpdateCombo(comboCounter);
            fish.flightServices.AddMissionCount(FlightMissionCategory.TotalCombo, comboCounter == 2 ? 2 : 1);
            fish.flightServices.ReplaceMaxMissionCount(FlightMissionCategory.ContinuousCombo, comboCounter);
        }
        fish.flightServices.PlaySE(ComboSoundName(comboCounter));
        fish.RaiseComboChanged(comboCounter);
    }

    /// <summary>
    /// The display is hidden every time, but listeners hear of a 0 only if there was a combo to
    /// break.
    /// </summary>
    internal void BreakCombo()
    {
        bool changed = comboCounter != 0;
        comboCounter = 0;
        fish.comboText?.Hide();
        if (changed) fish.RaiseComboChanged(0);
    }
}
