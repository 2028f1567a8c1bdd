using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The tutorial's reward: each lesson's result dialog and its credit, and the points carried through the value cache
/// to the next lesson and on to the main scene. The progress record is written only when the game goes to the
/// background at a result (the carry otherwise lives in memory only).
/// </summary>
internal sealed class TutorialReward
{
    private readonly TutorialManager tutorial;
    private readonly ThrowCredit credit = new();
    private bool resultShown;
    private bool leaving;

    public TutorialReward(TutorialManager tutorial) => this.tutorial = tutorial;

    private static GameData GameData => GameDataManager.GameData;

    private int Reward => GameLogic.DistanceToReward(tutorial.worldManager?.FlyingDistance ?? 0f);

    /// <summary>The counter starts at the record's points plus what the earlier lessons carried over.</summary>
    internal void StartPoints() =>
        tutorial.pointManager?.ChangePoint(GameData.point + LocalCacheManager.Load(Const.TutorialRewardTag, 0));

    /// <summary>The result dialog of the finished lesson (once); its answer credits the lesson and goes on.</summary>
    internal void ShowResult(bool isNewRecord)
    {
        if (resultShown) return;
        resultShown = true;
        tutorial.flyInfo?.Hide();
        int reward = Reward;
        int rate = GameLogic.AdBonusRate(GameData.maxFlyingDistance, 1);
        var host = tutorial.SceneHost;
        ResultDialogManager.ShowDialog(isNewRecord, reward, 0, rate, tutorial.worldManager,
            showAdCallback: () => AdManager.ShowRewardVideoWithTheGameStopped(host, watched => TakeReward(watched ? reward * rate : reward)),
            rewardCallback: () => TakeReward(reward),
            callback: () => AdManager.WhenAnswered(tutorial, () => SceneFlow.CoverThen(host, GoOn)));
    }

    /// <summary>
    /// The game goes to the background at the result: a finished lesson's points are the player's even if the
    /// dialog never gets its answer (the window closes, or the game is ended there), so the plain amount is credited
    /// unless it was already, and kept in the record at once.
    /// </summary>
    internal void KeepAtTheResult()
    {
        if (tutorial.pointManager is not { } points) return;
        Credit(Reward);
        var data = GameData;
        ThrowProgress.StampPlay(data, tutorial.SceneHost, points);
        // On the way out already, the carried amount was taken: it is in the record now.
        if (leaving) LocalCacheManager.Save(Const.TutorialRewardTag, 0);
        GameDataManager.SaveGameData();
    }

    /// <summary>The dialog's answer: taps stop until the next scene, and the lesson is credited.</summary>
    private void TakeReward(int amount)
    {
        tutorial.SetEventSystem(false);
        Credit(amount);
    }

    private void Credit(int amount) => credit.Credit(amount, tutorial.pointManager, GameData);

    /// <summary>The next lesson, or the main scene after the last one; the whole point total is carried over.</summary>
    private void GoOn()
    {
        if (leaving) return;
        leaving = true;
        // The total started from the record's points, which the main scene adds again itself.
        LocalCacheManager.Save(Const.TutorialRewardTag, (tutorial.pointManager?.OwnPoint ?? 0) - GameData.point);
        DialogManager.ResetAll();
        var next = tutorial.TutorialType + 1;
        GameScenes scene;
        if (next < TutorialType.End)
        {
            LocalCacheManager.Save(TutorialManager.ShowedTutorialTag, next);
            scene = GameScenes.Tutorial;
        }
        else
        {
            LocalCacheManager.Remove(TutorialManager.ShowedTutorialTag);
            scene = GameScenes.Main;
        }
        tutorial.Manager<TransitionManager>()?.LoadScene(scene);
    }
}
