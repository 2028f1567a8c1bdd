using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The end of a throw: the best distance and the record, the ranking upload and window, the share buttons, the
/// result dialog with its reward and video bonus, and the reload into the next throw.
/// </summary>
internal sealed class ResultFlow
{
    private readonly GameManager game;
    private readonly ThrowRun run;

    public ResultFlow(GameManager game, ThrowRun run)
    {
        this.game = game;
        this.run = run;
    }

    /// <summary>The best combo of this throw, for the player's records.</summary>
    internal int BestCombo { get; private set; }

    /// <summary>From the scene's wake to its end, the flight's combos count towards <see cref="BestCombo"/>.</summary>
    internal void FollowCombos()
    {
        if (game.zefrin != null) game.zefrin.ComboChanged += OnComboChanged;
    }

    internal void StopFollowingCombos()
    {
        if (game.zefrin != null) game.zefrin.ComboChanged -= OnComboChanged;
    }

    private void OnComboChanged(int combo) => BestCombo = Math.Max(BestCombo, combo);

    internal void EnterResult()
    {
        if (run.replay != null)
        {
            // A played-back throw ends here: nothing is stored, sent or credited.
            GameManager.SetActive(game.pauseButton, false);
            run.replay.Finish(game);
            return;
        }
        RecordThrow();
        game.Play().PlayBGM(Const.SoundBGMEnd);
        GameManager.SetActive(game.pauseButton, false);
        if (ShareDialogManager.IsAvailable) GameManager.SetActive(game.shareButton, true);
        GameManager.SetActive(game.guidAnimator, true);
        game.guidAnimator?.SetTrigger(GuideAnimator.IsEnd);
        var data = GameDataManager.GameData;
        float best = game.worldManager?.FlyingDistance ?? 0f;
        float max = data.maxFlyingDistance;
        game.shareButton?.OnClick.RemoveAllListeners();
        if (max < GameManager.ReleaseRankingFlyingDistance && best < GameManager.ReleaseRankingFlyingDistance)
        {
            if (best > max)
            {
                if (max < GameManager.ShowReviewFlyingDistance && GameManager.ShowReviewFlyingDistance <= best) LocalCacheManager.Save(GameManager.ShowReviewTag, true);
                AnalyticsManager.UpdateBest(data, best, game.fishingRodUpgrade?.Level ?? 1, game.PowerLevel, game.BounceLevel, game.ShipLevel);
                data.maxFlyingDistance = best;
                run.isNewRecord = true;
            }
            game.shareButton?.OnClick.AddListener(() =>
            {
                GameManager.SetActive(game.guidAnimator, false);
                Share();
            });
            run.updateAction = () =>
            {
                if (!game.CheckTap()) return;
                run.updateAction = ActionExtensions.EmptyAction;
                GameManager.SetActive(game.guidAnimator, false);
                ShowResult();
            };
        }
        else
        {
            if (best > max)
            {
                data.maxFlyingDistance = best;
                run.isNewRecord = true;
                RankingManager.Current?.SendScore(data, ActionExtensions.EmptyAction);
            }
            // A first upload that failed (no record on the server yet) is tried again with this throw.
            else if (string.IsNullOrEmpty(data.rankingObjectId)) RankingManager.Current?.SendScore(data, ActionExtensions.EmptyAction);
            game.shareButton?.OnClick.AddListener(() =>
            {
                run.updateAction = ActionExtensions.EmptyAction;
                GameManager.SetActive(game.guidAnimator, false);
                ShareRanking();
            });
            RankingDialogManager.ShowDialog(window => run.ranking = window);
            // With the ranking window closed (it may not open at all) a tap still leads on to the result.
            run.updateAction = () =>
            {
                if (!game.CheckTap()) return;
                run.updateAction = ActionExtensions.EmptyAction;
                GameManager.SetActive(game.guidAnimator, false);
                HideRanking();
                ShowResult();
            };
        }
    }

    /// <summary>Keeps the finished throw's recording in the data folder's replays (a failure is logged, never shown).</summary>
    private void RecordThrow()
    {
        var recorder = run.recorder;
        run.recorder = null;
        var host = game.SceneHost;
        var replay = recorder?.Finish(game, host.WallClock.UtcNow);
        if (replay == null) return;
        run.recorded = replay;
        new ReplayStore(DataRuntime.For(host).DataFolder, host.Log).Save(replay);
    }

    /// <summary>
    /// The anti-tamper check of a throw: once the device clock has been compared with network time, a clock set off
    /// by more than the allowed minutes marks a so far unmarked record with 2. The mark is never lowered.
    /// </summary>
    internal static void CheckAbuse()
    {
        TimeValidator.Current?.TimeValidation(result =>
        {
            if (result is not (TimeValidationResult.HardwareTimeShiftFaster or TimeValidationResult.HardwareTimeShiftLater)) return;
            var data = GameDataManager.GameData;
            if (data.abuser == 0) data.abuser = 2;
        });
    }

    private void ShowResult()
    {
        if (run.resultShown) return;
        run.resultShown = true;
        GameManager.SetActive(game.shareButton, false);
        game.flyInfo?.Hide();
        float d = game.worldManager?.FlyingDistance ?? 0f;
        var (reward, landmarkBonus, total) = ResultTotal();
        int rate = GameLogic.AdBonusRate(GameDataManager.GameData.maxFlyingDistance, 1);
        ResultDialogManager.ShowDialog(run.isNewRecord, reward, landmarkBonus, rate, game.worldManager,
            showAdCallback: () => AdManager.ShowRewardVideoWithTheGameStopped(game.SceneHost, watched =>
            {
                if (watched)
                {
                    GetResultReward(total * rate, d);
                    AnalyticsManager.ShowAd(AdManager.AdTypeResultBonus);
                }
                else GetResultReward(total, d);
            }),
            rewardCallback: () => GetResultReward(total, d),
            callback: () => AdManager.WhenAnswered(game, ReloadMain),
            watchAgainCallback: run.recorded is { } recorded && ReplayPlayback.CanPlay(recorded, game.SceneHost.Platform.AppVersion, out _)
                ? () => AdManager.WhenAnswered(game, () => { if (!ReplayPlayback.Watch(game.SceneHost, recorded)) ReloadMain(); })
                : null);
    }

    private void ReloadMain()
    {
        void Load()
        {
            DialogManager.ResetAll();
            game.Manager<TransitionManager>()?.LoadScene(GameScenes.Main);
        }
        if (game.Manager<TransitionEffectManager>() is { } cover) cover.FadeOut(Load);
        else Load();
    }

    /// <summary>The finished flight's distance points, its landmark bonus and their sum.</summary>
    private (int Reward, int LandmarkBonus, int Total) ResultTotal()
    {
        int reward = GameLogic.DistanceToReward(game.worldManager?.FlyingDistance ?? 0f);
        int landmarkBonus = run.isFirstLandmarkEnd ? GameLogic.LandmarkBonus(game.worldManager?.LastLandmarkDistance ?? 0f) : 0;
        return (reward, landmarkBonus, reward + landmarkBonus);
    }

    /// <summary>The game quits or goes to the background at the result: the plain amount, unless the flight was credited already.</summary>
    internal void CreditFinishedFlight() => Credit(ResultTotal().Total, game.worldManager?.FlyingDistance ?? 0f);

    private void GetResultReward(int reward, float distance)
    {
        game.SetEventSystem(false);
        Credit(reward, distance);
    }

    /// <summary>Credits the finished flight (see <see cref="ThrowCredit"/>); its first credit goes to the analytics.</summary>
    private void Credit(int reward, float distance)
    {
        var data = GameDataManager.GameData;
        if (!run.credit.Credit(reward, game.pointManager, data)) return;
        AnalyticsManager.JumpEnd(data.jumpCount, distance, game.TotalLevel);
        AnalyticsManager.ThrowRecord(distance, BestCombo);
    }

    /// <summary>Closes the ranking window this result opened, if it is still there.</summary>
    private void HideRanking()
    {
        if (run.ranking is { IsDestroyed: false } window) window.Hide();
    }

    private void Share()
    {
        run.updateAction = ActionExtensions.EmptyAction;
        GameManager.SetActive(game.shareButton, false);
        ScreenShotManager.CaptureScreenShot(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction,
            () => ShareDialogManager.ShowDialog(ShowResult));
    }

    private void ShareRanking()
    {
        GameManager.SetActive(game.shareButton, false);
        ScreenShotManager.CaptureScreenShot(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction,
            () => ShareDialogManager.ShowDialog(() =>
            {
                HideRanking();
                ShowResult();
            }));
    }
}
