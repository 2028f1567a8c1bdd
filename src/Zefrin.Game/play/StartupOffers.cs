using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The offers of the main screen's start and of every return from the background, one after another: the daily
/// bonus, the comeback bonus (with its video), the review request; then the update notice and the video upgrade.
/// </summary>
internal sealed class StartupOffers
{
    private readonly GameManager game;
    private readonly ThrowRun run;

    public StartupOffers(GameManager game, ThrowRun run)
    {
        this.game = game;
        this.run = run;
    }

    /// <summary>
    /// Two frames after the scene wakes, the cover lifts; then the header slides in and a pending notice shows, and a
    /// played-back throw waits, a first visit goes to its first upgrade and any other visit begins the offers.
    /// </summary>
    internal void OpenAfterTheCover(bool isTutorial) =>
        game.CallWaitForFrame(2, () =>
        {
            void FadedIn()
            {
                run.isOpening = false;
                game.headerAnimator?.SetBool(SlideAnimator.IsShow, true);
                GameDataManager.ShowPendingNotice();
                if (run.replay != null) game.ChangeState(GameState.Waiting);
                else if (isTutorial) game.ChangeState(GameState.Tutorial);
                else Begin();
            }
            SceneFlow.UncoverThen(game.SceneHost, FadedIn);
        });

    /// <summary>Back from the background: the next cast is a full one and the offers begin again, unless the first visit's upgrade still waits.</summary>
    internal void BackFromBackground()
    {
        if (!run.isPause) return;
        run.isPause = false;
        if (run.state == GameState.Tutorial) return;
        LocalCacheManager.Remove(GameManager.PlayedTag);
        Begin();
    }

    /// <summary>After the fade-in and on every return from the background: accumulate time away, then offer what is due.</summary>
    internal void Begin()
    {
        AccumulateComebackTime();
        if (run.state is not (GameState.None or GameState.Waiting) || DialogManager.ExistsDialog) return;
        var data = GameDataManager.GameData;
        if (data.IsReceivableDailyBonus && data.maxFlyingDistance > 0)
        {
            game.ChangeState(GameState.Dialog);
            DailyBonusDialogManager.ShowDialog(OfferComebackBonus, () => game.ChangeState(GameState.Waiting), game);
        }
        else OfferComebackBonus();
    }

    /// <summary>Adds the time since the last save to the accumulated comeback time, within 0..the maximum.</summary>
    internal void AccumulateComebackTime()
    {
        var data = GameDataManager.GameData;
        var now = game.SceneHost.WallClock.UtcNow;
        double elapsed = data.comebackBonusTime == GameTime.Never ? 0 : (now - GameTime.FromInstant(data.comebackBonusTime)).TotalSeconds;
        if (!(elapsed > 0)) elapsed = 0; // a clock set back adds nothing
        float diff = data.comebackBonusTimeDiff;
        diff = diff >= 0f ? Math.Min(diff, Const.MaxComebackBonusTime) : 0f; // a broken record (negative, NaN) starts again from 0
        if (diff >= Const.MinComebackBonusTime || elapsed >= Const.MinComebackBonusTime)
            diff = (float)Math.Min(diff + elapsed, Const.MaxComebackBonusTime);
        data.comebackBonusTimeDiff = diff;
        data.comebackBonusTime = GameTime.ToInstant(now);
    }

    private void OfferComebackBonus()
    {
        var data = GameDataManager.GameData;
        int bonus = GameLogic.ComebackBonus(data.comebackBonusTimeDiff, game.ShipLevel);
        if (bonus <= 0)
        {
            OfferReview();
            return;
        }
        game.ChangeState(GameState.Dialog);
        int rate = GameLogic.AdBonusRate(data.maxFlyingDistance, data.adCount);
        ComebackBonusConfirmDialogManager.ShowDialog(game.ShipLevel, rate,
            yesCallback: () => AdManager.ShowRewardVideoWithTheGameStopped(game.SceneHost, watched =>
            {
                if (watched)
                {
                    CollectComebackBonus(rate);
                    AnalyticsManager.ShowAd(AdManager.AdTypeComebackBonus);
                }
                else CollectComebackBonus(1);
            }),
            noCallback: () => CollectComebackBonus(1),
            immediateCloseCallback: () => game.ChangeState(GameState.Waiting));
    }

    private void CollectComebackBonus(int magnification)
    {
        var data = GameDataManager.GameData;
        game.pointManager?.AddPoint(magnification * GameLogic.ComebackBonus(data.comebackBonusTimeDiff, game.ShipLevel));
        data.comebackBonusTimeDiff = 0f;
        game.SaveData();
        OfferReview();
    }

    private void OfferReview()
    {
        // Without a page to send the player to, the review is not asked for (the request is used up all the same).
        bool asked = LocalCacheManager.Exists(GameManager.ShowReviewTag);
        if (asked) LocalCacheManager.Remove(GameManager.ShowReviewTag);
        if (asked && ReviewRequestDialogManager.IsAvailable)
        {
            game.ChangeState(GameState.Dialog);
            ReviewRequestDialogManager.ShowDialog(() => game.ChangeState(GameState.Waiting));
        }
        else game.ChangeState(GameState.Waiting);
    }

    internal void CheckNetwork()
    {
        // The dialog cannot be closed: without a download page to offer it is not shown at all.
        if (VersionUpDialogManager.IsDownloadLink(VersionUpDialogManager.DownloadUrl())
            && ReleasedVersion.IsUpdateAnnounced(game.Services().Data.AppVersion, BackendRequestManager.Current?.BaseAddress))
            VersionUpDialogManager.ShowDialog();
    }

    internal void SetAdUpgrade()
    {
        if (!AdManager.IsLoadedRewardVideo() || run.isShowingAdUpgrade || GameDataManager.GameData.jumpCount < 10) return;
        run.isShowingAdUpgrade = true;
        var list = new List<Upgrade>();
        foreach (var u in new[] { game.fishingRodUpgrade, game.baitUpgrade, game.daughterUpgrade, game.shipUpgrade })
            if (u != null) list.Add(u);
        if (list.Count == 0) return;
        int top = list[0].GetCost();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsLevelMax) list.RemoveAt(i);
            else top = Math.Max(top, list[i].GetCost());
        }
        list.RemoveAll(u => u.GetCost() == top);
        if (list.Count == 0) return;
        var pick = list[game.SceneHost.Random.Shared.Range(0, list.Count)];
        pick.AdUpgradable(() => run.isShowingAdUpgrade = false);
    }
}
