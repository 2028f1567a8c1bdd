using System.Numerics;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// Runs one throw of the main scene, from waiting on the boat through the fishing animation, the gauge and the
/// launch to the result and its reward; owns the four upgrade panels and the start-up chain of offers; writes the
/// progress record. One per main scene; the next throw is a fresh main scene.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>
{
    /// <summary>Cache key under which the wish to ask for a review waits for the next start-up chain.</summary>
    public const string ShowReviewTag = "GameManagerPrevFlyingDistance";

    // ---- scene references ----
    public EventSystem? eventSystem;
    public GameObject[] tutorialObjectArray = Array.Empty<GameObject>();
    public Animator? footerAnimator, headerAnimator, guidAnimator, cameraAnimator, fatherAnimator, splashAnimator, girlAnimator;
    public WorldManager? worldManager;
    public World.Zefrin? zefrin;
    public AngleGauge? angleGauge;
    public GameObject? zefrinPowerUpObject, presentPowerUpObject;
    public FlyInfo? flyInfo;
    public Button? settingsButton, missionButton, pauseButton, shareButton;
    public GameObject? missionInfoObject;
    public JumpText? jumpText;
    public Upgrade? fishingRodUpgrade, baitUpgrade, daughterUpgrade, shipUpgrade;
    public GameObject? flashEffectObject;
    /// <summary>The scene's point manager, held directly so the save on destroy never depends on a lookup.</summary>
    public PointManager? pointManager;

    // ---- run-time state ----
    private readonly List<RaycastResult> raycastResults = new();
    private GameState state = GameState.None;
    private Action updateAction = ActionExtensions.EmptyAction;
    private bool isOpening = true;
    private bool isLandmarkEnd;
    private bool isFirstLandmarkEnd;
    private bool isShowingAdUpgrade;
    private bool isNewRecord;
    private bool isPause;
    private AngleType angleType;
    private bool resultShown;

    /// <summary>The points already credited for the finished flight (null until it is credited), so it counts once.</summary>
    private int? creditedResult;
    private bool destroyed;
    /// <summary>The panels and points are set up on the first enable only.</summary>
    private bool initialized;

    public GameState State => state;
    public World.Zefrin? Zefrin => zefrin;
    public int PowerLevel => baitUpgrade?.Level ?? 1;
    public int BounceLevel => daughterUpgrade?.Level ?? 1;
    public int ShipLevel => shipUpgrade?.Level ?? 1;
    public int TotalLevel => (fishingRodUpgrade?.Level ?? 1) + PowerLevel + BounceLevel + ShipLevel;
    public bool IsNewRecord => isNewRecord;
    public bool IsLandmarkEnd => isLandmarkEnd;

    private static GameData GameData => GameDataManager.GameData;

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (CheckInstance()) return;
        PlayServices.PlayBGM(Const.SoundBGMHome);
        settingsButton?.OnClick.AddListener(OpenSettings);
        missionButton?.OnClick.AddListener(OpenMission);
        pauseButton?.OnClick.AddListener(OpenPause);
        SetEventSystem(false);
        bool isTutorial = GameData.fishingRodLevel == 1;
        this.CallWaitForFrame(2, () =>
        {
            void FadedIn()
            {
                isOpening = false;
                headerAnimator?.SetBool("IsShow", true);
                if (isTutorial) ChangeState(GameState.Tutorial);
                else Begin();
            }
            if (TransitionEffectManager.ExistsInstance) TransitionEffectManager.Instance!.FadeIn(FadedIn);
            else FadedIn();
        });
        MissionManager.TransitionUpdate();
        CheckMission();
        if (zefrin != null) zefrin.ComboChanged += OnComboChanged;
    }

    /// <summary>The best combo of this throw, for the player's records.</summary>
    public int BestCombo { get; private set; }

    private void OnComboChanged(int combo) => BestCombo = Math.Max(BestCombo, combo);

    protected override void OnEnable()
    {
        if (initialized) return;
        initialized = true;
        var data = GameData;
        var points = pointManager ?? PointManager.Instance;
        InitializeUpgrade(fishingRodUpgrade, data.fishingRodLevel, Const.UpgradeLevelLimitFishingRod, GameLogic.GetUpgradeFishingRodCost, OnUpgradeFishingRod, points);
        InitializeUpgrade(baitUpgrade, data.powerLevel, Const.UpgradeLevelLimitPower, GameLogic.GetUpgradePowerCost, (i, _, _) => RestartEffect(i, zefrinPowerUpObject), points);
        InitializeUpgrade(daughterUpgrade, data.bounceLevel, Const.UpgradeLevelLimitBounce, GameLogic.GetUpgradeBounceCost, (i, _, _) => RestartEffect(i, zefrinPowerUpObject), points);
        InitializeUpgrade(shipUpgrade, data.comebackBonusLevel, Const.UpgradeLevelLimitComebackBonus, GameLogic.GetUpgradeComebackBonusCost, (i, _, _) => RestartEffect(i, presentPowerUpObject), points);

        int point = data.point;
        if (LocalCacheManager.Exists(Const.TutorialRewardTag))
        {
            point += LocalCacheManager.Load<int>(Const.TutorialRewardTag);
            LocalCacheManager.Remove(Const.TutorialRewardTag);
        }
        points?.ChangePoint(point);

        if (fishingRodUpgrade is { Level: 1 })
        {
            foreach (var o in tutorialObjectArray) o.SetActive(true);
            baitUpgrade?.ChangeInteractable(false);
            daughterUpgrade?.ChangeInteractable(false);
            shipUpgrade?.ChangeInteractable(false);
        }
        SetAdUpgrade();
        this.CallWaitForOneFrame(CheckNetwork);
    }

    private static void InitializeUpgrade(Upgrade? upgrade, int level, int limit, Func<int, int> cost, Action<bool, int, int> onUpgrade, PointManager? points)
    {
        if (upgrade == null) return;
        upgrade.pointManager = points;
        upgrade.Initialize(level, limit, cost, onUpgrade);
        points?.OnUpdatePoint.AddListener(upgrade.CheckUpgrade);
    }

    private void OnUpgradeFishingRod(bool isInitialize, int fromLevel, int level)
    {
        if (fromLevel == 1 && level >= 2)
        {
            baitUpgrade?.ChangeInteractable(true);
            daughterUpgrade?.ChangeInteractable(true);
            shipUpgrade?.ChangeInteractable(true);
            foreach (var o in tutorialObjectArray) o.SetActive(false);
            LocalNotificationManager.RegisterNotification();
            ChangeState(GameState.Waiting);
        }
        if (!isInitialize) fatherAnimator?.SetTrigger("PowerUp");
    }

    private static void RestartEffect(bool isInitialize, GameObject? effect)
    {
        if (isInitialize || effect == null) return;
        effect.SetActive(false);
        effect.SetActive(true);
    }

    protected override void Update() => updateAction();

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            if (isOpening) return;
            isPause = true;
            // A finished flight's points are the player's even if the result dialog never gets its answer (the
            // window closes, or the game goes to the background and is ended there).
            if (state == GameState.Result) CreditResult(ResultTotal().Total, worldManager?.FlyingDistance ?? 0f);
            SaveData();
            StoreRemoteVersion(RemoteConfigManager.GetRemoteVersionCode(), RemoteConfigManager.Current?.Source);
        }
        else if (isPause)
        {
            isPause = false;
            if (state != GameState.Tutorial)
            {
                LocalCacheManager.Remove(Const.PlayedTag);
                Begin();
            }
        }
    }

    /// <summary>
    /// Keeps a newly published version for the update check, with the ranking server that announced it
    /// (<paramref name="source"/>); only three dot-separated integers count.
    /// </summary>
    internal static void StoreRemoteVersion(string remote, Uri? source = null) => ReleasedVersion.Store(remote, source);

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (zefrin != null) zefrin.ComboChanged -= OnComboChanged;
        destroyed = true;
        updateAction = ActionExtensions.EmptyAction;
        SaveData();
    }

    // ---- public operations (animation events and other screens) ----

    // The father's clip events arrive on their own clock: one that comes after the catch was lost (or the throw moved
    // on) must not pull the state back into the fishing, where nothing would lead out of it again.
    public void OnFishing()
    {
        if (state == GameState.BeginFishing) ChangeState(GameState.Fishing);
    }

    public void OnFishingSuccess()
    {
        if (state == GameState.Fishing) ChangeState(GameState.JumpStandby);
    }

    /// <summary>The catch was lost. Honoured only while the fish is still on the line.</summary>
    public void OnJumpFailed()
    {
        if (state is GameState.BeginFishing or GameState.Fishing or GameState.JumpStandby) ChangeState(GameState.JumpFailed);
    }

    public void OnEndJumpText() => headerAnimator?.SetBool("IsShow", true);

    public void CheckMission() => missionInfoObject?.SetActive(MissionManager.CheckHasCompleted());

    /// <summary>Writes the throw's points, levels and times into the record and saves it. Never throws.</summary>
    public void SaveData()
    {
        try
        {
            var data = GameData;
            long now = GameTime.ToInstant(LiveHost.WallClock.UtcNow);
            data.lastPlayTime = now;
            data.comebackBonusTime = now;
            if (pointManager != null) data.point = pointManager.OwnPoint;
            if (fishingRodUpgrade != null) data.fishingRodLevel = fishingRodUpgrade.Level;
            if (baitUpgrade != null) data.powerLevel = baitUpgrade.Level;
            if (daughterUpgrade != null) data.bounceLevel = daughterUpgrade.Level;
            if (shipUpgrade != null) data.comebackBonusLevel = shipUpgrade.Level;
            GameDataManager.SaveGameData();
        }
        catch (Exception e)
        {
            Host?.Log.Warning($"Saving the progress failed: {e.Message}");
            try { AnalyticsManager.DataSaveWarning("GameManager.SaveData", SaveState.MainAndBackupFailed); }
            catch (Exception) { /* the warning is best effort */ }
        }
    }

    // ---- start-up chain ----

    /// <summary>After the fade-in and on every return from the background: accumulate time away, then offer what is due.</summary>
    internal void Begin()
    {
        AccumulateComebackTime();
        if (state is not (GameState.None or GameState.Waiting) || DialogManager.ExistsDialog) return;
        var data = GameData;
        if (data.IsReceivableDailyBonus && data.maxFlyingDistance > 0)
        {
            ChangeState(GameState.Dialog);
            DailyBonusDialogManager.ShowDialog(OfferComebackBonus, () => ChangeState(GameState.Waiting));
        }
        else OfferComebackBonus();
    }

    /// <summary>Adds the time since the last save to the accumulated comeback time, within 0..the maximum.</summary>
    internal void AccumulateComebackTime()
    {
        var data = GameData;
        var now = LiveHost.WallClock.UtcNow;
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
        var data = GameData;
        int bonus = GameLogic.ComebackBonus(data.comebackBonusTimeDiff, ShipLevel);
        if (bonus <= 0)
        {
            OfferReview();
            return;
        }
        ChangeState(GameState.Dialog);
        int rate = GameLogic.AdBonusRate(data.maxFlyingDistance, data.adCount);
        ComebackBonusConfirmDialogManager.ShowDialog(ShipLevel, rate,
            yesCallback: () =>
            {
                LiveHost.Time.TimeScale = 0f;
                AdManager.ShowRewardVideo(watched =>
                {
                    LiveHost.Time.TimeScale = 1f;
                    if (watched)
                    {
                        CollectComebackBonus(rate);
                        AnalyticsManager.ShowAd(AdManager.AdTypeComebackBonus);
                    }
                    else CollectComebackBonus(1);
                });
            },
            noCallback: () => CollectComebackBonus(1),
            immediateCloseCallback: () => ChangeState(GameState.Waiting));
    }

    private void CollectComebackBonus(int magnification)
    {
        var data = GameData;
        pointManager?.AddPoint(magnification * GameLogic.ComebackBonus(data.comebackBonusTimeDiff, ShipLevel));
        data.comebackBonusTimeDiff = 0f;
        SaveData();
        OfferReview();
    }

    private void OfferReview()
    {
        // Without a page to send the player to, the review is not asked for (the request is used up all the same).
        bool asked = LocalCacheManager.Exists(ShowReviewTag);
        if (asked) LocalCacheManager.Remove(ShowReviewTag);
        if (asked && ReviewRequestDialogManager.IsAvailable)
        {
            ChangeState(GameState.Dialog);
            ReviewRequestDialogManager.ShowDialog(() => ChangeState(GameState.Waiting));
        }
        else ChangeState(GameState.Waiting);
    }

    private void CheckNetwork()
    {
        // The dialog cannot be closed: without a download page to offer it is not shown at all.
        if (VersionUpDialogManager.IsDownloadLink(VersionUpDialogManager.DownloadUrl())
            && ReleasedVersion.IsUpdateAnnounced(DataRuntime.Current.AppVersion, BackendRequestManager.Current?.BaseAddress))
            VersionUpDialogManager.ShowDialog();
    }

    /// <summary>A newer version is out: both are three dot-separated integers and the released one is higher. Anything else is no update.</summary>
    internal static bool IsUpdateReleased(string appVersion, string? released) => ReleasedVersion.IsUpdateReleased(appVersion, released);

    private void SetAdUpgrade()
    {
        if (!AdManager.IsLoadedRewardVideo() || isShowingAdUpgrade || GameData.jumpCount < 10) return;
        isShowingAdUpgrade = true;
        var list = new List<Upgrade>();
        foreach (var u in new[] { fishingRodUpgrade, baitUpgrade, daughterUpgrade, shipUpgrade })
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
        var pick = list[LiveHost.Random.Shared.Range(0, list.Count)];
        pick.AdUpgradable(() => isShowingAdUpgrade = false);
    }

    // ---- states ----

    public void ChangeState(GameState next)
    {
        if (next == state || destroyed) return;
        var prev = state;
        state = next;
        switch (next)
        {
            case GameState.Tutorial:
                SetEventSystem(true);
                footerAnimator?.SetBool("IsShow", true);
                break;
            case GameState.Waiting:
                SetEventSystem(true);
                footerAnimator?.SetBool("IsShow", true);
                SetActive(guidAnimator, true);
                SetMenuButtons(true);
                ResetSleep();
                updateAction = WaitingTap;
                break;
            case GameState.Dialog:
                SetEventSystem(true);
                footerAnimator?.SetBool("IsShow", false);
                SetActive(guidAnimator, false);
                SetMenuButtons(false);
                updateAction = ActionExtensions.EmptyAction;
                break;
            case GameState.BeginFishing:
                SetEventSystem(false);
                footerAnimator?.SetBool("IsShow", false);
                headerAnimator?.SetBool("IsShow", false);
                cameraAnimator?.SetTrigger("FishingStart");
                fatherAnimator?.SetTrigger("FishingStart");
                SetActive(splashAnimator, true);
                SetActive(guidAnimator, false);
                ResetSleep();
                updateAction = ActionExtensions.EmptyAction;
                break;
            case GameState.BeginFastFishing:
                SetEventSystem(false);
                footerAnimator?.SetBool("IsShow", false);
                headerAnimator?.SetBool("IsShow", false);
                SetActive(splashAnimator, true);
                SetActive(guidAnimator, false);
                updateAction = ActionExtensions.EmptyAction;
                ChangeState(GameState.JumpStandby);
                break;
            case GameState.Fishing:
                break;
            case GameState.JumpStandby:
                cameraAnimator?.SetTrigger("FishingSuccess");
                fatherAnimator?.SetTrigger("FishingSuccess");
                girlAnimator?.SetTrigger("FishingSuccess");
                zefrin?.GameObject.SetActive(true);
                WhileIn(GameState.JumpStandby, 0.5f, () =>
                {
                    angleGauge?.BeginMove();
                    updateAction = () => { if (CheckTap()) ChangeState(GameState.Jumping); };
                });
                break;
            case GameState.JumpFailed:
                if (prev is GameState.JumpFailed or GameState.Jumping) break;
                SetEventSystem(false);
                updateAction = ActionExtensions.EmptyAction;
                angleGauge?.Hide();
                cameraAnimator?.SetTrigger("JumpFail");
                girlAnimator?.SetTrigger("JumpFail");
                fatherAnimator?.SetTrigger("JumpFail");
                SetActive(splashAnimator, false);
                zefrin?.JumpFail();
                WhileIn(GameState.JumpFailed, 1f, () =>
                {
                    headerAnimator?.SetBool("IsShow", true);
                    zefrin?.GameObject.SetActive(false);
                    ChangeState(GameState.Waiting);
                });
                break;
            case GameState.Jumping:
                CheckAbuse();
                SetEventSystem(true);
                SetMenuButtons(false);
                updateAction = ActionExtensions.EmptyAction;
                cameraAnimator?.SetTrigger("Jump");
                girlAnimator?.SetTrigger("Jump");
                angleGauge?.StopMove();
                angleType = angleGauge?.GetAngleType() ?? AngleType.Normal;
                if (angleType == AngleType.Just) angleGauge?.Flash();
                zefrin?.JumpSuccess();
                (pointManager ?? PointManager.Instance)?.Show();
                WhileIn(GameState.Jumping, 1f, Launch);
                break;
            case GameState.Result:
                EnterResult();
                break;
        }
    }

    /// <summary>Runs <paramref name="act"/> after <paramref name="seconds"/> of game time, if the state is still <paramref name="scheduledIn"/>.</summary>
    private void WhileIn(GameState scheduledIn, float seconds, Action act) =>
        this.CallWaitForSeconds(seconds, () =>
        {
            if (state == scheduledIn) act();
        });

    private void Launch()
    {
        PlayServices.PlayBGM(Const.SoundBGMMain);
        if (PauseDialogManager.IsAvailable) SetActive(pauseButton, true);
        if (angleType == AngleType.Just)
        {
            MissionManager.AddMissionCount(MissionCategory.JustAngle);
            flashEffectObject?.SetActive(true);
        }
        jumpText?.Show(angleType);
        angleGauge?.Hide();
        SetActive(girlAnimator, false);
        var direction = angleGauge?.GetJumpVector() ?? new Vector3(0.7071f, 0.7071f, 0f);
        var velocity = direction * GameLogic.BeginJumpPower(angleType, fishingRodUpgrade?.Level ?? 1);
        zefrin?.Jump(angleType, BounceLevel, PowerLevel, velocity,
            () => updateAction = () => { if (CheckTap()) zefrin?.Fall(); },
            (isLandmark, isFirstLandmark) =>
            {
                isLandmarkEnd = isLandmark;
                isFirstLandmarkEnd = isFirstLandmark;
                ChangeState(GameState.Result);
            });
    }

    private void EnterResult()
    {
        PlayServices.PlayBGM(Const.SoundBGMEnd);
        SetActive(pauseButton, false);
        if (ShareDialogManager.IsAvailable) SetActive(shareButton, true);
        SetActive(guidAnimator, true);
        guidAnimator?.SetTrigger("IsEnd");
        var data = GameData;
        float best = worldManager?.FlyingDistance ?? 0f;
        float max = data.maxFlyingDistance;
        shareButton?.OnClick.RemoveAllListeners();
        if (max < Const.ReleaseRankingFlyingDistance && best < Const.ReleaseRankingFlyingDistance)
        {
            if (best > max)
            {
                if (max < Const.ShowReviewFlyingDistance && Const.ShowReviewFlyingDistance <= best) LocalCacheManager.Save(ShowReviewTag, true);
                AnalyticsManager.UpdateBest(data, best, fishingRodUpgrade?.Level ?? 1, PowerLevel, BounceLevel, ShipLevel);
                data.maxFlyingDistance = best;
                isNewRecord = true;
            }
            shareButton?.OnClick.AddListener(() =>
            {
                SetActive(guidAnimator, false);
                Share();
            });
            updateAction = () =>
            {
                if (!CheckTap()) return;
                updateAction = ActionExtensions.EmptyAction;
                SetActive(guidAnimator, false);
                ShowResult();
            };
        }
        else
        {
            if (best > max)
            {
                data.maxFlyingDistance = best;
                isNewRecord = true;
                RankingManager.Current?.SendScore(data, ActionExtensions.EmptyAction);
            }
            // A first upload that failed (no record on the server yet) is tried again with this throw.
            else if (string.IsNullOrEmpty(data.rankingObjectId)) RankingManager.Current?.SendScore(data, ActionExtensions.EmptyAction);
            shareButton?.OnClick.AddListener(() =>
            {
                updateAction = ActionExtensions.EmptyAction;
                SetActive(guidAnimator, false);
                ShareRanking();
            });
            RankingDialogManager.ShowDialog();
            // With the ranking window closed (it may not open at all) a tap still leads on to the result.
            updateAction = () =>
            {
                if (!CheckTap()) return;
                updateAction = ActionExtensions.EmptyAction;
                SetActive(guidAnimator, false);
                RankingDialogManager.Current?.Hide();
                ShowResult();
            };
        }
    }

    /// <summary>
    /// The anti-tamper check of a throw: once the device clock has been compared with network time, a clock set off
    /// by more than the allowed minutes marks a so far unmarked record with 2. The mark is never lowered.
    /// </summary>
    private static void CheckAbuse()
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
        if (resultShown) return;
        resultShown = true;
        SetActive(shareButton, false);
        flyInfo?.Hide();
        float d = worldManager?.FlyingDistance ?? 0f;
        var (reward, landmarkBonus, total) = ResultTotal();
        int rate = GameLogic.AdBonusRate(GameData.maxFlyingDistance, 1);
        ResultDialogManager.ShowDialog(isNewRecord, reward, landmarkBonus, rate,
            showAdCallback: () =>
            {
                LiveHost.Time.TimeScale = 0f;
                AdManager.ShowRewardVideo(watched =>
                {
                    LiveHost.Time.TimeScale = 1f;
                    if (watched)
                    {
                        GetResultReward(total * rate, d);
                        AnalyticsManager.ShowAd(AdManager.AdTypeResultBonus);
                    }
                    else GetResultReward(total, d);
                });
            },
            rewardCallback: () => GetResultReward(total, d),
            callback: () => AdManager.WhenAnswered(this, ReloadMain));
    }

    private void ReloadMain()
    {
        void Load()
        {
            DialogManager.ResetAll();
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
        }
        if (TransitionEffectManager.ExistsInstance) TransitionEffectManager.Instance!.FadeOut(Load);
        else Load();
    }

    /// <summary>The finished flight's distance points, its landmark bonus and their sum.</summary>
    private (int Reward, int LandmarkBonus, int Total) ResultTotal()
    {
        int reward = GameLogic.DistanceToReward(worldManager?.FlyingDistance ?? 0f);
        int landmarkBonus = isFirstLandmarkEnd ? GameLogic.LandmarkBonus(worldManager?.LastLandmarkDistance ?? 0f) : 0;
        return (reward, landmarkBonus, reward + landmarkBonus);
    }

    private void GetResultReward(int reward, float distance)
    {
        SetEventSystem(false);
        CreditResult(reward, distance);
    }

    /// <summary>
    /// Credits the finished flight once: its points and one more throw in the record. A later, larger amount (the
    /// video bonus after a plain credit) adds only the difference; the throw counts once.
    /// </summary>
    private void CreditResult(int reward, float distance)
    {
        int already = creditedResult ?? 0;
        if (reward > already) (pointManager ?? PointManager.Instance)?.AddPoint(reward - already);
        bool first = creditedResult == null;
        creditedResult = Math.Max(already, reward);
        if (!first) return;
        var data = GameData;
        data.jumpCount += 1;
        AnalyticsManager.JumpEnd(data.jumpCount, distance, TotalLevel);
        AnalyticsManager.ThrowRecord(distance, BestCombo);
    }

    private void Share()
    {
        updateAction = ActionExtensions.EmptyAction;
        SetActive(shareButton, false);
        ScreenShotManager.CaptureScreenShot(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction,
            () => ShareDialogManager.ShowDialog(ShowResult));
    }

    private void ShareRanking()
    {
        SetActive(shareButton, false);
        ScreenShotManager.CaptureScreenShot(ActionExtensions.EmptyAction, ActionExtensions.EmptyAction,
            () => ShareDialogManager.ShowDialog(() =>
            {
                RankingDialogManager.Current?.Hide();
                ShowResult();
            }));
    }

    // ---- menu dialogs ----

    private void OpenSettings()
    {
        ChangeState(GameState.Dialog);
        headerAnimator?.SetBool("IsShow", false);
        SettingsDialogManager.ShowDialog(() =>
        {
            ChangeState(GameState.Waiting);
            headerAnimator?.SetBool("IsShow", true);
        });
    }

    private void OpenMission()
    {
        ChangeState(GameState.Dialog);
        MissionDialogManager.ShowDialog(() => ChangeState(GameState.Waiting));
    }

    private void OpenPause()
    {
        headerAnimator?.SetBool("IsShow", false);
        worldManager?.StopNewRecordRoutine();
        PauseDialogManager.ShowDialog(Restart, () => headerAnimator?.SetBool("IsShow", true));
    }

    private void Restart()
    {
        SetEventSystem(false);
        void Load()
        {
            LiveHost.Time.TimeScale = 1f;
            DialogManager.ResetAll();
            if (SoundManager.ExistsInstance) SoundManager.Instance!.StopSELoop();
            if (TransitionManager.ExistsInstance) TransitionManager.Instance!.LoadScene(GameScenes.Main);
        }
        if (TransitionEffectManager.ExistsInstance) TransitionEffectManager.Instance!.FadeOut(Load);
        else Load();
    }

    // ---- taps, sleep, helpers ----

    private void WaitingTap()
    {
        if (!CheckTap()) return;
        if (HitsAdBird()) return;
        if (LocalCacheManager.Exists(Const.PlayedTag)) ChangeState(GameState.BeginFastFishing);
        else
        {
            LocalCacheManager.Save(Const.PlayedTag, true);
            ChangeState(GameState.BeginFishing);
        }
    }

    /// <summary>A press that began this frame on no UI element.</summary>
    internal bool CheckTap()
    {
        var input = LiveHost.Input;
        if (!input.PointerDown) return false;
        raycastResults.Clear();
        LiveHost.UI.RaycastAll(input.PointerPosition, raycastResults);
        return raycastResults.Count == 0;
    }

    private bool HitsAdBird()
    {
        var host = LiveHost;
        var cam = host.FindFirst<Engine.Rendering.Camera>();
        if (cam == null) return false;
        var world = cam.ScreenToWorldPoint(host.Input.PointerPosition);
        var hit = host.Physics.OverlapPoint(new Vector2(world.X, world.Y), -1);
        return hit != null && hit.GameObject.Name == "ui_AdBird";
    }

    private void ResetSleep()
    {
        girlAnimator?.SetBool("IsSleep", false);
        this.CallWaitForSeconds(60f, () =>
        {
            if (state is GameState.Waiting or GameState.Dialog) girlAnimator?.SetBool("IsSleep", true);
        });
    }

    private void SetEventSystem(bool enabled)
    {
        if (eventSystem != null) eventSystem.Enabled = enabled;
    }

    private void SetMenuButtons(bool active)
    {
        SetActive(settingsButton, active && SettingsDialogManager.IsAvailable);
        SetActive(missionButton, active && MissionDialogManager.IsAvailable);
    }

    private static void SetActive(Component? c, bool active) => c?.GameObject.SetActive(active);
}
