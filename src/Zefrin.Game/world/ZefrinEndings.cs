/*
 * Finishes a flight in one of four ways, each of which hides the fish, raises its own end moment
 * and then goes through EndJump. EndJump sets the End state, stops the loops and the world, and
 * hands the result to the callback given to Jump. The moment is raised before the state changes,
 * so its listeners do not yet see End.
 */
using Zefrin.Engine.Objects;

namespace Zefrin.Game.World;

/// <summary>The ends of a flight: at sea, on land, at once, on a landmark; each places the result and hands it to the play flow.</summary>
internal sealed class ZefrinEndings
{
    private readonly Zefrin fish;
    private readonly ZefrinRun run;

    public ZefrinEndings(Zefrin fish)
    {
        this.fish = fish;
        run = fish.Run;
    }

    /// <summary>
    /// The height is set before the marker is placed, because PlaceResult copies the fish's
    /// position; swapped, the marker would stand at the old height.
    /// </summary>
    internal void EndJumpSea()
    {
        fish.GameObject.SetActive(false);
        fish.Motion.SetHeight(fish.bounceHeight);
        PlaceResult(fish.resultSeaTransform);
        fish.Raise(FlightEvent.EndSea);
        EndJump(false, false);
    }

    internal void EndJumpLand()
    {
        fish.GameObject.SetActive(false);
        fish.Motion.SetHeight(fish.bounceHeight);
        PlaceResult(fish.resultLandTransform);
        fish.Raise(FlightEvent.EndLand);
        EndJump(false, false);
    }

    /// <summary>
    /// Shows no result marker, unlike the other endings.
    /// </summary>
    internal void ImmediateEnd()
    {
        fish.GameObject.SetActive(false);
        fish.Motion.SetHeight(fish.bounceHeight);
        fish.Raise(FlightEvent.EndImmediate);
        EndJump(false, false);
    }

    /// <summary>
    /// Keeps the height at which the fish was placed. A landing counts as first once per obstacle
    /// id and world loop, so the same landmark counts again on the next loop.
    /// </summary>
    internal void EndJumpLandmark(Obstacle obstacle)
    {
        fish.GameObject.SetActive(false);
        PlaceResult(fish.resultLandmarkTransform);
        var landmark = obstacle.GetComponentInParent<Landmark>();
        fish.LandedLandmarkDistance = landmark?.Distance ?? fish.worldManager.FlyingDistance;
        bool isFirstLandmark = false;
        if (!fish.flightServices.ExistsLandedLandmark(obstacle.Id, fish.worldManager.LoopCount))
        {
            if (landmark?.BonusEffect is { IsDestroyed: false } bonus) bonus.SetActive(false);
            fish.flightServices.AddLandedLandmark(obstacle.Id, fish.worldManager.LoopCount);
            isFirstLandmark = true;
        }
        fish.Raise(FlightEvent.EndLandmark);
        EndJump(true, isFirstLandmark);
    }

    internal void EndJump(bool isLandmark, bool isFirstLandmark)
    {
        fish.state = ZefrinState.End;
        fish.comboText?.Hide();
        fish.flightServices.StopSELoop(ZefrinFeedback.DivingLoop);
        fish.flightServices.StopSELoop(ZefrinFeedback.PelicanLoop);
        fish.worldManager.EndFlight();
        var callback = run.jumpEndCallback;
        // Cleared before the call, so the callback can't run twice, even if it leads back here.
        run.jumpEndCallback = null;
        callback?.Invoke(isLandmark, isFirstLandmark);
    }

    internal void PlaceResult(GameObject? marker)
    {
        if (marker == null || marker.IsDestroyed) return;
        marker.Transform.Position = fish.Position;
        marker.SetActive(true);
    }
}
