using Zefrin.Game.Framework;

namespace Zefrin.Game.World;

/// <summary>
/// What the flight asks of the rest of the game: sounds and voices, vibration, points, missions and the landed-landmark record.
/// The main scene hands in its managers; <see cref="FlightServices"/> is the stand-alone version (headless runs,
/// tests) that keeps the landmark record in memory and plays nothing.
/// </summary>
public interface IFlightServices
{
    /// <summary>One-shot sound effect by name (e.g. "se_02_coin_get_c").</summary>
    void PlaySE(string name);

    /// <summary>Starts a looping sound by path.</summary>
    void PlaySELoop(string path);

    /// <summary>Stops a looping sound by path.</summary>
    void StopSELoop(string path);

    /// <summary>One voice by path ("Sounds/VOICE/daughter_go").</summary>
    void PlayVoice(string path);

    /// <summary>One vibration pulse; the caller has already consulted the vibration setting.</summary>
    void Vibrate(VibrationPulse pulse);

    /// <summary>Whether the player allows vibration (the stored setting, default true).</summary>
    bool IsVibrationEnabled { get; }

    void AddPoint(int points);
    void AddBonusPoint(int points);

    /// <summary>Counts <paramref name="value"/> for the mission category with that number.</summary>
    void AddMissionCount(int category, int value = 1);

    /// <summary>Raises the mission category's best value to <paramref name="value"/>.</summary>
    void ReplaceMaxMissionCount(int category, int value);

    /// <summary>The best distance flown so far (0 when none).</summary>
    float MaxFlyingDistance { get; }

    bool ExistsLandedLandmark(int obstacleId, int loopCount);
    void AddLandedLandmark(int obstacleId, int loopCount);
}

/// <summary>Mission category numbers the flight counts (the mission table's categories).</summary>
public static class FlightMissionCategory
{
    public const int TotalCombo = 20;
    public const int ContinuousCombo = 21;
    public const int HitAll = 25;
}

/// <summary>A self-contained <see cref="IFlightServices"/>: remembers landed landmarks and points, plays nothing.</summary>
public class FlightServices : IFlightServices
{
    private readonly HashSet<(int, int)> landed = new();

    public bool IsVibrationEnabled { get; set; } = true;
    public float MaxFlyingDistance { get; set; }
    public int Points { get; private set; }
    public int BonusPoints { get; private set; }

    public virtual void PlaySE(string name) { }
    public virtual void PlaySELoop(string path) { }
    public virtual void StopSELoop(string path) { }
    public virtual void PlayVoice(string path) { }
    public virtual void Vibrate(VibrationPulse pulse) { }
    public virtual void AddPoint(int points) => Points += points;
    public virtual void AddBonusPoint(int points) => BonusPoints += points;
    public virtual void AddMissionCount(int category, int value = 1) { }
    public virtual void ReplaceMaxMissionCount(int category, int value) { }
    public virtual bool ExistsLandedLandmark(int obstacleId, int loopCount) => landed.Contains((obstacleId, loopCount));
    public virtual void AddLandedLandmark(int obstacleId, int loopCount) => landed.Add((obstacleId, loopCount));
}
