using Zefrin.Game.Data;
using Zefrin.Game.Online;
using Zefrin.Game.Services;

namespace Zefrin.Game.Play;

/// <summary>
/// What the main scene reads from the progress record and writes back: the starting points (with what the tutorial
/// carried over), the save of the points, levels and times, and the keep when the game goes to the background.
/// </summary>
internal sealed class ThrowProgress
{
    private readonly GameManager game;
    private readonly ThrowRun run;

    public ThrowProgress(GameManager game, ThrowRun run)
    {
        this.game = game;
        this.run = run;
    }

    /// <summary>The counter starts at the record's points, plus the tutorial's reward waiting in the value cache (taken once).</summary>
    internal void StartPoints(GameData data, PointManager? points)
    {
        int point = data.point;
        if (LocalCacheManager.Exists(Const.TutorialRewardTag))
        {
            point += LocalCacheManager.Load<int>(Const.TutorialRewardTag);
            LocalCacheManager.Remove(Const.TutorialRewardTag);
        }
        points?.ChangePoint(point);
    }

    /// <summary>
    /// The game goes to the background (or the window closes): a finished flight's points are the player's even if
    /// the result dialog never gets its answer, the record is saved, and a newly published version is kept.
    /// </summary>
    internal void GoneToBackground()
    {
        if (run.isOpening) return;
        run.isPause = true;
        if (run.state == GameState.Result) game.Result.CreditFinishedFlight();
        Save();
        ReleasedVersion.Store(RemoteConfigManager.GetRemoteVersionCode(), RemoteConfigManager.Current?.Source);
    }

    /// <summary>
    /// Marks <paramref name="data"/> as played now (the last play, and the start of the time away the comeback bonus
    /// counts) and takes the counter's points into it; the same in every play scene.
    /// </summary>
    internal static void StampPlay(GameData data, Engine.Hosting.GameHost host, PointManager? points)
    {
        long now = GameTime.ToInstant(host.WallClock.UtcNow);
        data.lastPlayTime = now;
        data.comebackBonusTime = now;
        if (points != null) data.point = points.OwnPoint;
    }

    /// <summary>Writes the throw's points, levels and times into the record and saves it. Never throws.</summary>
    internal void Save()
    {
        try
        {
            var data = GameDataManager.GameData;
            StampPlay(data, game.SceneHost, game.pointManager);
            if (game.fishingRodUpgrade != null) data.fishingRodLevel = game.fishingRodUpgrade.Level;
            if (game.baitUpgrade != null) data.powerLevel = game.baitUpgrade.Level;
            if (game.daughterUpgrade != null) data.bounceLevel = game.daughterUpgrade.Level;
            if (game.shipUpgrade != null) data.comebackBonusLevel = game.shipUpgrade.Level;
            GameDataManager.SaveGameData();
        }
        catch (Exception e)
        {
            game.Host?.Log.Warning($"Saving the progress failed: {e.Message}");
            try { AnalyticsManager.DataSaveWarning("GameManager.SaveData", SaveState.MainAndBackupFailed); }
            catch (Exception) { /* the warning is best effort */ }
        }
    }
}
