using System.Numerics;

namespace Zefrin.Game.World;

/// <summary>
/// One moment of a flight with what its listeners need to show, sound and shake it. Raised by the fish at the point
/// of its step where the moment happens, so a listener sees the world exactly as the fish does then.
/// </summary>
public readonly record struct FlightMoment(FlightEvent Event, Vector3 Position)
{
    /// <summary>The obstacle the moment is about (a bounce, smash, collision, dive or ride, a landmark hit), or null.</summary>
    public Obstacle? Obstacle { get; init; }

    /// <summary>Where the fish touched what the moment is about: the hit point of an obstacle, the crossing of the
    /// ground line; the fish's position when there is no such point.</summary>
    public Vector3 HitPoint { get; init; }

    /// <summary>True when the fish came into this moment falling from a tap (the fall may already be over by now).</summary>
    public bool Falling { get; init; }

    /// <summary>The fish's speed at the moment.</summary>
    public float Speed { get; init; }

    /// <summary>For <see cref="FlightEvent.Smash"/>: whether the fish was deflected by it.</summary>
    public SmashKind Smash { get; init; }

    /// <summary>For <see cref="FlightEvent.Fall"/>: the first fall of the first jump, which cuts the launch's cues short.</summary>
    public bool FirstFall { get; init; }

    /// <summary>For <see cref="FlightEvent.Launch"/>: the angle the gauge stopped at, which picks the launch's pose.</summary>
    public AngleType Angle { get; init; }

    /// <summary>For <see cref="FlightEvent.Launch"/>: how the jump will play, for the camera's cues.</summary>
    public LaunchTiming? Timing { get; init; }
}

/// <summary>What a smash did to the flight.</summary>
public enum SmashKind
{
    None = 0,
    /// <summary>A sea obstacle broke as the fish passed; the flight goes on unchanged.</summary>
    Shatter = 1,
    /// <summary>The fish broke through a land obstacle and was deflected by it.</summary>
    Deflect = 2,
}

/// <summary>
/// How a launch will play, in played seconds. A fast jump has its climb (<see cref="ClimbSeconds"/>, at most half the
/// longest jump); a slow one starts sped up and eases to normal speed. <see cref="ContactSeconds"/> is when the first
/// contact is expected.
/// </summary>
public readonly record struct LaunchTiming(bool IsFast, float ClimbSeconds, float ContactSeconds);
