using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Online;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// Runs one throw of the main scene, from waiting on the boat through the fishing animation, the gauge and the
/// launch to the result and its reward; writes the progress record. One per main scene; the next throw is a fresh
/// main scene. It holds the scene's references and the lifecycle, and hands the work to its parts: the state
/// machine (<see cref="ThrowStates"/>), the start-up offers (<see cref="StartupOffers"/>), the result flow
/// (<see cref="ResultFlow"/>) and the progress record (<see cref="ThrowProgress"/>), which share the throw's
/// run-time state (<see cref="ThrowRun"/>), and the upgrade panels (<see cref="UpgradePanels"/>) and the menu
/// (<see cref="MainMenu"/>), which need only the scene's references.
/// </summary>
public sealed class GameManager : SceneSingleton<GameManager>, IBoatStage
{
    /// <summary>Before the ranking opens, a first flight past this distance asks for a review.</summary>
    public const float ShowReviewFlyingDistance = 1000f;
    /// <summary>The best distance from which the ranking is open.</summary>
    public const float ReleaseRankingFlyingDistance = 18000f;
    /// <summary>Value-cache flag: a throw has been played in this run (later throws start faster).</summary>
    public const string PlayedTag = "Played";

    /// <summary>Cache key under which the wish to ask for a review waits for the next start-up chain.</summary>
    public const string ShowReviewTag = "GameManagerPrevFlyingDistance";

    // ---- scene references ----
    public EventSystem? eventSystem;
    public GameObject[] tutorialObjectArray = Array.Empty<GameObject>();
    [AnimatorNames(typeof(SlideAnimator))]
    public Animator? footerAnimator;
    [AnimatorNames(typeof(SlideAnimator))]
    public Animator? headerAnimator;
    [AnimatorNames(typeof(GuideAnimator))]
    public Animator? guidAnimator;
    [AnimatorNames(typeof(CameraAnimator))]
    public Animator? cameraAnimator;
    [AnimatorNames(typeof(FatherAnimator))]
    public Animator? fatherAnimator;
    [AnimatorNames(typeof(SplashAnimator))]
    public Animator? splashAnimator;
    [AnimatorNames(typeof(GirlAnimator))]
    public Animator? girlAnimator;
    public WorldManager? worldManager;
    /// <summary>The camera the world is seen through; a tap is found on the world through it.</summary>
    public Engine.Rendering.Camera? worldCamera;
    public World.Zefrin? zefrin;
    public AngleGauge? angleGauge;
    public GameObject? zefrinPowerUpObject, presentPowerUpObject;
    public FlyInfo? flyInfo;
    public Button? settingsButton, missionButton, pauseButton, shareButton;
    public GameObject? missionInfoObject;
    public JumpText? jumpText;
    public Upgrade? fishingRodUpgrade, baitUpgrade, daughterUpgrade, shipUpgrade;
    public GameObject? flashEffectObject;
    /// <summary>The notice shown when the fish gets away.</summary>
    public GameObject? jumpFailedText;
    /// <summary>The scene's point manager, held directly so the save on destroy never depends on a lookup.</summary>
    public PointManager? pointManager;
    /// <summary>The flight's services, switched to a recording's values when the scene plays a throw back.</summary>
    [Optional("scenes built without the game's flight services record and play back with the record's values")]
    public GameFlightServices? flightServices;
    /// <summary>The ghost of the best throw, which follows it in the player's throws while the setting is on.</summary>
    [Optional("a scene without a ghost shows none")]
    public GhostFish? ghost;

    // ---- the throw's parts ----
    private readonly ThrowRun run = new();
    private readonly ThrowStates states;
    private readonly StartupOffers offers;
    private readonly UpgradePanels upgrades;
    private readonly MainMenu menu;
    private readonly ThrowProgress progress;

    public GameManager()
    {
        states = new ThrowStates(this, run);
        offers = new StartupOffers(this, run);
        Result = new ResultFlow(this, run);
        upgrades = new UpgradePanels(this);
        menu = new MainMenu(this);
        progress = new ThrowProgress(this, run);
    }

    /// <summary>The end of the throw (the result, ranking and share flow).</summary>
    internal ResultFlow Result { get; }

    /// <summary>The host of the scene this manager runs in, for its parts.</summary>
    internal Engine.Hosting.GameHost SceneHost => LiveHost;

    public GameState State => run.state;
    public World.Zefrin? Zefrin => zefrin;
    public int PowerLevel => baitUpgrade?.Level ?? 1;
    public int BounceLevel => daughterUpgrade?.Level ?? 1;
    public int ShipLevel => shipUpgrade?.Level ?? 1;
    public int TotalLevel => (fishingRodUpgrade?.Level ?? 1) + PowerLevel + BounceLevel + ShipLevel;
    public bool IsNewRecord => run.isNewRecord;
    public bool IsLandmarkEnd => run.isLandmarkEnd;

    /// <summary>The best combo of this throw, for the player's records.</summary>
    public int BestCombo => Result.BestCombo;

    /// <summary>The recorded throw this scene plays back, or null in a throw of the player's.</summary>
    public ReplayPlayback? Replay => run.replay;

    /// <summary>The finished recording of this scene's throw (null until the result, and in a played-back throw).</summary>
    public ThrowReplay? RecordedThrow => run.recorded;

    private static GameData GameData => GameDataManager.GameData;

    // ---- lifecycle ----

    protected override void Awake()
    {
        if (CheckInstance()) return;
        run.replay = ReplayPlayback.Take();
        if (run.replay != null) flightServices?.PlayBack(run.replay.Replay);
        else GhostOfTheBest.Follow(ghost, LiveHost);
        this.Play().PlayBGM(Const.SoundBGMHome);
        menu.Listen();
        SetEventSystem(false);
        offers.OpenAfterTheCover(isTutorial: GameData.fishingRodLevel == 1 && run.replay == null);
        MissionManager.TransitionUpdate();
        CheckMission();
        Result.FollowCombos();
    }

    protected override void OnEnable()
    {
        if (run.initialized) return;
        run.initialized = true;
        if (run.replay != null)
        {
            upgrades.ShowRecorded(run.replay.Replay, pointManager);
            return;
        }
        upgrades.Wire(GameData, pointManager);
        progress.StartPoints(GameData, pointManager);
        upgrades.LockUntilTheFirstUpgrade();
        offers.SetAdUpgrade();
        this.CallWaitForOneFrame(offers.CheckNetwork);
    }

    protected override void Update()
    {
        run.recorder?.Frame();
        if (Input.MenuDown && run.replay == null) menu.PauseFromMenuKey();
        run.updateAction();
    }

    protected override void LateUpdate() => run.recorder?.AfterFrame();

    protected override void OnApplicationPause(bool paused)
    {
        // A played-back throw has nothing to keep and nothing to offer on the way back.
        if (run.replay != null) return;
        if (paused) progress.GoneToBackground();
        else offers.BackFromBackground();
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        Result.StopFollowingCombos();
        run.destroyed = true;
        run.updateAction = ActionExtensions.EmptyAction;
        if (run.replay != null)
        {
            run.replay.Detach();
            return;
        }
        SaveData();
    }

    // ---- public operations (animation events and other screens) ----

    /// <summary>The father's clip: the line is in the water.</summary>
    public void OnFishing() => states.Cues.OnFishing();

    /// <summary>The father's clip: a bite.</summary>
    public void OnFishingSuccess() => states.Cues.OnFishingSuccess();

    /// <summary>The father's clip: the catch was lost.</summary>
    public void OnJumpFailed() => states.Cues.OnJumpFailed();

    public void OnEndJumpText() => headerAnimator?.SetBool(SlideAnimator.IsShow, true);

    public void CheckMission() => missionInfoObject?.SetActive(MissionManager.CheckHasCompleted());

    /// <summary>Writes the throw's points, levels and times into the record and saves it. Never throws.</summary>
    public void SaveData() => progress.Save();

    // ---- the parts' doors ----

    /// <summary>Enters <paramref name="next"/>; see <see cref="ThrowStates"/>.</summary>
    public void ChangeState(GameState next) => states.Change(next);

    /// <summary>After the fade-in and on every return from the background: accumulate time away, then offer what is due.</summary>
    internal void Begin() => offers.Begin();

    /// <summary>Adds the time since the last save to the accumulated comeback time, within 0..the maximum.</summary>
    internal void AccumulateComebackTime() => offers.AccumulateComebackTime();

    /// <summary>A press that began this frame on no UI element.</summary>
    internal bool CheckTap() => states.CheckTap();

    /// <summary>A newer version is out: both are three dot-separated integers and the released one is higher. Anything else is no update.</summary>
    internal static bool IsUpdateReleased(string appVersion, string? released) => ReleasedVersion.IsUpdateReleased(appVersion, released);

    /// <summary>
    /// Keeps a newly published version for the update check, with the ranking server that announced it
    /// (<paramref name="source"/>); only three dot-separated integers count.
    /// </summary>
    internal static void StoreRemoteVersion(string remote, Uri? source = null) => ReleasedVersion.Store(remote, source);

    // ---- helpers of the parts ----

    internal void SetEventSystem(bool enabled)
    {
        if (eventSystem != null) eventSystem.Enabled = enabled;
    }

    internal void SetMenuButtons(bool active)
    {
        SetActive(settingsButton, active && SettingsDialogManager.IsAvailable);
        SetActive(missionButton, active && MissionDialogManager.IsAvailable);
    }

    internal static void SetActive(Component? c, bool active) => c?.GameObject.SetActive(active);

    // ---- the stage a cast moves ----
    Animator? IBoatStage.Header => headerAnimator;
    Animator? IBoatStage.Guide => guidAnimator;
    Animator? IBoatStage.Camera => cameraAnimator;
    Animator? IBoatStage.Father => fatherAnimator;
    Animator? IBoatStage.Girl => girlAnimator;
    Animator? IBoatStage.Splash => splashAnimator;
    World.Zefrin? IBoatStage.Fish => zefrin;
    AngleGauge? IBoatStage.Gauge => angleGauge;
    PointManager? IBoatStage.Points => pointManager;
    JumpText? IBoatStage.LaunchLabel => jumpText;
    GameObject? IBoatStage.Flash => flashEffectObject;
}
