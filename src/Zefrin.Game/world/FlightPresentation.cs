using System.Numerics;

namespace Zefrin.Game.World;

/// <summary>The camera pivot that follows the fish (its controller receives the flight's camera cues).</summary>
public interface IFlightCamera
{
    IAnimatorParameters Animator { get; }
    void SetPosition(Vector3 position);
    void SetLandMarkResultPosition(Vector3 position);
}

/// <summary>The combo counter shown during the flight.</summary>
public interface IComboDisplay
{
    void UpdateCombo(int combo);
    void Hide();
}

/// <summary>
/// Anything under the world root that keeps world-space positions of its own (trails, particles): told when the
/// world shifts, so it moves with everything else.
/// </summary>
public interface IWorldShiftListener
{
    void OnWorldShift(Vector3 offset);
}

/// <summary>A trail behind the fish; the fish inserts a point at each hit so the trail shows the corner.</summary>
public interface ITrailReceiver
{
    void InsertPosition(Vector3 position, float time);
}
