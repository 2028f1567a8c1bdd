using Zefrin.Engine.Core;

namespace Zefrin.Game.Data;

/// <summary>
/// Everything one throw needs to happen again exactly, from the cast to the end of the flight: the random streams at
/// the cast, the four levels and the record values the flight reads, every frame's real seconds and time scale, the
/// frames with a tap on the scene, and what the flight saw of the view's width. With it travel the fish's path (for
/// the ghost, which follows it without playing the throw) and the outcome the recording ended with.
/// </summary>
public sealed class ThrowReplay
{
    /// <summary>The game version that recorded the throw; a throw plays back exactly only in the version that recorded it.</summary>
    public string GameVersion { get; init; } = "";

    public DateTime RecordedUtc { get; init; }

    /// <summary>Fishing rod, bait, daughter and ship levels of the throw.</summary>
    public int[] Levels { get; init; } = { 1, 1, 1, 1 };

    /// <summary>The best distance before the throw (where the best-distance flag stood).</summary>
    public float MaxFlyingDistance { get; init; }

    /// <summary>The landed-landmark keys of the record before the throw.</summary>
    public string[] LandedLandmarks { get; init; } = Array.Empty<string>();

    /// <summary>The short cast of the later throws of a session (true) or the full fishing animation (false).</summary>
    public bool FastCast { get; init; }

    /// <summary>The world's coin spacing, drawn when the scene started.</summary>
    public float CoinSpacing { get; init; }

    /// <summary>The point total shown when the throw began.</summary>
    public int StartPoint { get; init; }

    /// <summary>The random streams at the cast.</summary>
    public RandomStreamsSnapshot Streams { get; init; } = new(0, Array.Empty<KeyValuePair<string, RandomState>>());

    /// <summary>Real seconds of each frame from the cast on (the cast's own frame first), as the frame clock took them.</summary>
    public float[] FrameSeconds { get; init; } = Array.Empty<float>();

    /// <summary>The time scale of each frame (the same length as <see cref="FrameSeconds"/>).</summary>
    public float[] TimeScales { get; init; } = Array.Empty<float>();

    /// <summary>The frames (counted from the cast, ascending) in which the player tapped the scene.</summary>
    public int[] TapFrames { get; init; } = Array.Empty<int>();

    /// <summary>Each widening of the view's reach the flight made: the how-many-th look at the view, and the new reach.</summary>
    public ReachStep[] ViewReach { get; init; } = Array.Empty<ReachStep>();

    /// <summary>The fish's flight, sampled from the launch: seconds of flight, distance flown and height.</summary>
    public PathSample[] Path { get; init; } = Array.Empty<PathSample>();

    public ThrowOutcome Outcome { get; init; }

    /// <summary>Frames of the throw.</summary>
    public int FrameCount => FrameSeconds.Length;
}

/// <summary>One widening of the view's reach during a flight (see <see cref="ThrowReplay.ViewReach"/>).</summary>
public readonly record struct ReachStep(int Look, float Reach);

/// <summary>One point of the fish's path: seconds since the launch, distance flown, height above the sea's zero.</summary>
public readonly record struct PathSample(float Seconds, float Distance, float Height);

/// <summary>
/// How a throw ended: its distance, coins taken, best combo, the kind of ending (the flight event's number), where the
/// fish came to rest, the points it earned in flight and how many frames it took. Compared bit for bit.
/// </summary>
public readonly record struct ThrowOutcome(float Distance, int Coins, int BestCombo, int End, float FinalX, float FinalY, int Points, int Frames);
