using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The flight's services in the game: points to the scene's <see cref="PointManager"/>, missions to the
/// <see cref="MissionManager"/>, the best distance and the landed landmarks to the progress record, the vibration
/// setting from the settings file. Sounds and the device pulse go to <see cref="playSE"/>, <see cref="playSELoop"/>,
/// <see cref="stopSELoop"/>, <see cref="playVoice"/> and <see cref="vibrate"/>, which the scene wires to its sound manager and device.
/// </summary>
public class GameFlightServices : IFlightServices
{
    public Action<string> playSE = static _ => { };
    public Action<string> playSELoop = static _ => { };
    public Action<string> stopSELoop = static _ => { };
    public Action<string> playVoice = static _ => { };
    public Action<VibrationPulse> vibrate = static _ => { };

    /// <summary>The point total to add to: the counter of the scene that built the flight (none: the points go nowhere).</summary>
    public PointManager? pointManager;

    public void PlaySE(string name) => playSE(name);
    public void PlaySELoop(string path) => playSELoop(path);
    public void StopSELoop(string path) => stopSELoop(path);
    public void PlayVoice(string path) => playVoice(path);
    public void Vibrate(VibrationPulse pulse) => vibrate(pulse);

    public bool IsVibrationEnabled => VorkaStorageManager.LoadOrDefault(VorkaStorageFilename.Settings_Data, Const.VibrationTag, true);

    public void AddPoint(int points) => pointManager?.AddPoint(points);
    public void AddBonusPoint(int points) => pointManager?.AddBonusPoint(points);

    public void AddMissionCount(int category, int value = 1)
    {
        if (playback == null) MissionManager.AddMissionCount((MissionCategory)category, value);
    }

    public void ReplaceMaxMissionCount(int category, int value)
    {
        if (playback == null) MissionManager.ReplaceMaxMissionCount((MissionCategory)category, value);
    }

    public float MaxFlyingDistance => playback?.MaxFlyingDistance ?? GameDataManager.GameData.maxFlyingDistance;

    public bool ExistsLandedLandmark(int obstacleId, int loopCount) => playbackLandmarks != null
        ? playbackLandmarks.Contains(GameData.LandmarkKey(obstacleId, loopCount))
        : GameDataManager.GameData.ExistsLandedLandmark(obstacleId, loopCount);

    public void AddLandedLandmark(int obstacleId, int loopCount)
    {
        if (playbackLandmarks != null) playbackLandmarks.Add(GameData.LandmarkKey(obstacleId, loopCount));
        else GameDataManager.GameData.AddLandedLandmark(obstacleId, loopCount);
    }

    private ThrowReplay? playback;
    private HashSet<string>? playbackLandmarks;

    /// <summary>Whether the flight is a recorded throw played back (it reads the recording's values and changes nothing).</summary>
    public bool IsPlayingBack => playback != null;

    /// <summary>
    /// From now on the flight reads the best distance and the landed landmarks of <paramref name="replay"/>, and its
    /// landings and mission counts go nowhere: a played-back throw changes no progress.
    /// </summary>
    public void PlayBack(ThrowReplay replay)
    {
        playback = replay;
        playbackLandmarks = new HashSet<string>(replay.LandedLandmarks, StringComparer.Ordinal);
    }
}
