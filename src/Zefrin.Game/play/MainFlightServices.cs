/*
 * Passes the flight's requests on to the sound manager, the device, the point manager, the
 * missions and the progress record. The only state held here is the reference to the point
 * manager. Sound, vibration and point calls do nothing when their target is missing, so a flight
 * can run without them.
 */
using Zefrin.Engine.Hosting;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>What the flight asks of the main scene: its sound, vibration, points, missions and the landed-landmark record.</summary>
public sealed class MainFlightServices : IFlightServices
{
    /// <summary>The scene's point manager (set by the scene builder).</summary>
    public PointManager? points;

    public void PlaySE(string name)
    {
        // A name with a slash is taken as a full path; a bare one gets the folder, so "splash"
        // becomes "Sounds/SE/splash".
        string path = name.Contains('/') ? name : "Sounds/SE/" + name;
        PlayServices.PlaySE(path);
    }

    /// <summary>
    /// Unlike PlaySE, this passes the path on unchanged, so a bare name gets no folder.
    /// </summary>
    public void PlaySELoop(string path)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlaySELoop(path, 1f, 1f);
    }

    public void StopSELoop(string path)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.StopSELoop(path);
    }

    public void Vibrate(VibrationPulse pulse)
    {
        // Any pulse other than Weak and Strong gets the middle values, 0.12 s at 0.65.
        var (seconds, strength) = pulse switch
        {
            VibrationPulse.Weak => (0.06f, 0.35f),
            VibrationPulse.Strong => (0.25f, 1f),
            _ => (0.12f, 0.65f),
        };
        GameHost.Current?.Platform.Vibrate(seconds, strength);
    }

    public bool IsVibrationEnabled => PlayServices.IsVibrationEnabled;

    public void AddPoint(int value) => points?.AddPoint(value);
    public void AddBonusPoint(int value) => points?.AddBonusPoint(value);

    /// <summary>
    /// The int is cast without a check, so callers must pass the numeric value of a
    /// MissionCategory.
    /// </summary>
    public void AddMissionCount(int category, int value = 1) => MissionManager.AddMissionCount((MissionCategory)category, value);
    public void ReplaceMaxMissionCount(int category, int value) => MissionManager.ReplaceMaxMissionCount((MissionCategory)category, value);

    public float MaxFlyingDistance => GameDataManager.GameData.maxFlyingDistance;

    public bool ExistsLandedLandmark(int obstacleId, int loopCount) => GameDataManager.GameData.ExistsLandedLandmark(obstacleId, loopCount);
    public void AddLandedLandmark(int obstacleId, int loopCount) => GameDataManager.GameData.AddLandedLandmark(obstacleId, loopCount);
}
