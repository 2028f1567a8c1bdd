using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// Runs the tutorial's lessons in their order, one scripted throw per scene: the cast, the gauge that swings on a
/// fixed timeline and freezes where it should be stopped, the launch over the lesson's obstacles, in the second throw
/// the frozen moment of the fall lesson, and the result. The cast's steps that every play scene shares are
/// <see cref="BoatCast"/>'s; the result dialog, its credit and the points carried to the next lesson and on to the main
/// scene are <see cref="TutorialReward"/>'s. One per tutorial scene; each throw is a fresh scene.
/// </summary>
public sealed class TutorialManager : SceneSingleton<TutorialManager>, IBoatStage
{
    /// <summary>Storage key: the tutorial has been shown.</summary>
    public const string ShowedTutorialTag = "ShowedTutorial";

    // ---- scene references ----
    public float firstGaugeTime = 2.5f;
    public float secondGaugeTime = 1.5f;
    /// <summary>Kept with the other two gauge times; no throw uses it.</summary>
    public float thirdGaugeTime = 3.5f;
    public EventSystem? eventSystem;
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
    public TutorialZefrin? zefrin;
    /// <summary>The tap hint shown while the game is frozen.</summary>
    public GameObject? gaugeEffect;
    [AnimatorNames(typeof(LessonAnimator))]
    public Animator[] tutorial1AnimatorArray = Array.Empty<Animator>();
    [AnimatorNames(typeof(LessonAnimator))]
    public Animator[] tutorial2AnimatorArray = Array.Empty<Animator>();
    [AnimatorNames(typeof(LessonAnimator))]
    public Animator? tutorialFallTextAnimator;
    public FlyInfo? flyInfo;
    public AngleGauge? angleGauge;
    public JumpText? jumpText;
    public GameObject? flashEffectObject;
    public PointManager? pointManager;
    /// <summary>Shows where the fall lesson's obstacle is, from the lesson until the fish has come down on it.</summary>
    public FallTargetMarker? fallTargetMarker;
    /// <summary>The notice that the fish got away.</summary>
    public GameObject? jumpFailedText;

    // ---- run-time state ----
    private readonly SceneTap tap = new();
    private readonly FatherCues<TutorialGameState> cues;
    private readonly TutorialReward reward;
    private TutorialType tutorialType;
    private TutorialGameState state = TutorialGameState.None;
    private Action updateAction = ActionExtensions.EmptyAction;
    private bool isNewRecord;
    private AngleType angleType;

    public TutorialManager()
    {
        reward = new TutorialReward(this);
        // In the tutorial the gauge freezes before the father's hold runs out, so the catch is lost only before the
        // bite; a late cue after the launch is ignored.
        cues = new FatherCues<TutorialGameState>(() => state, ChangeState,
            casting: TutorialGameState.BeginFishing, fishing: TutorialGameState.Fishing, bitten: TutorialGameState.JumpStandby,
            lost: TutorialGameState.JumpFailed, TutorialGameState.BeginFishing, TutorialGameState.Fishing);
    }

    public TutorialType TutorialType => tutorialType;
    public TutorialGameState State => state;
    public bool IsNewRecord => isNewRecord;

    /// <summary>Seconds of the scripted gauge swing of this throw.</summary>
    public float GaugeTime => tutorialType == TutorialType.Tutorial2 ? secondGaugeTime : firstGaugeTime;

    private static GameData GameData => GameDataManager.GameData;

    protected override void Awake()
    {
        if (CheckInstance()) return;
        this.Play().PlayBGM(Const.SoundBGMHome);
        SetEventSystem(false);
        tutorialType = LocalCacheManager.Load(ShowedTutorialTag, TutorialType.Tutorial1);
        if (tutorialType is < TutorialType.Tutorial1 or >= TutorialType.End) tutorialType = TutorialType.Tutorial1;
        // Each lesson shows when its moment comes (see Lessons), never all at once before the first cast.
        foreach (var a in tutorial1AnimatorArray) a.GameObject.SetActive(false);
        foreach (var a in tutorial2AnimatorArray) a.GameObject.SetActive(false);
        reward.StartPoints();
        this.CallWaitForFrame(2, () => SceneFlow.UncoverThen(LiveHost, () => ChangeState(TutorialGameState.Waiting)));
    }

    protected override void Update() => updateAction();

    protected override void OnDestroy()
    {
        base.OnDestroy();
        updateAction = ActionExtensions.EmptyAction;
        // A scene torn down while frozen must not leave the game stopped.
        if (Host != null && state is TutorialGameState.JumpStandby or TutorialGameState.WaitingFall or TutorialGameState.Jumping) Host.Time.TimeScale = 1f;
    }

    // ---- animation events ----

    /// <summary>The father's clip: the line is in the water.</summary>
    public void OnFishing() => cues.OnFishing();

    /// <summary>The father's clip: a bite.</summary>
    public void OnFishingSuccess() => cues.OnFishingSuccess();

    /// <summary>The father's clip: his hold ran out.</summary>
    public void OnJumpFailed() => cues.OnJumpFailed();

    /// <summary>The launch label is gone and the flight display shows: the flight's lessons of this throw come in
    /// (low over the sea, clear of the display) and leave a few seconds later.</summary>
    public void OnEndJumpText()
    {
        headerAnimator?.SetBool(SlideAnimator.IsShow, true);
        var lessons = Lessons;
        for (int i = 1; i < lessons.Length; i++) lessons[i].GameObject.SetActive(true);
        if (lessons.Length > 1) this.CallWaitForSeconds(FlightLessonSeconds, () => HideAll(lessons, from: 1));
    }

    /// <summary>How long the flight's lessons stay after the flight display comes in.</summary>
    public const float FlightLessonSeconds = 6f;

    /// <summary>
    /// The lesson bubbles of this throw: the first belongs to the gauge (it shows with the gauge and leaves at the
    /// launch, before the flight display and the launch label take the top of the screen), the others to the flight.
    /// </summary>
    private Animator[] Lessons => tutorialType == TutorialType.Tutorial2 ? tutorial2AnimatorArray : tutorial1AnimatorArray;

    // ---- states ----

    public void ChangeState(TutorialGameState next)
    {
        state = next;
        switch (next)
        {
            case TutorialGameState.Waiting:
                SetEventSystem(true);
                headerAnimator?.SetBool(SlideAnimator.IsShow, true);
                SetActive(guidAnimator, true);
                updateAction = () =>
                {
                    if (CheckTap()) ChangeState(TutorialGameState.BeginFishing);
                };
                break;
            case TutorialGameState.BeginFishing:
                BoatCast.CastOff(this);
                updateAction = ActionExtensions.EmptyAction;
                break;
            case TutorialGameState.Fishing:
                break;
            case TutorialGameState.JumpFailed:
                // Nothing leads on from a lost catch in the tutorial's script, so the cast is simply offered again.
                updateAction = ActionExtensions.EmptyAction;
                jumpFailedText?.SetActive(true);
                this.CallWaitForSeconds(1f, () =>
                {
                    if (state == TutorialGameState.JumpFailed) ChangeState(TutorialGameState.Waiting);
                });
                break;
            case TutorialGameState.JumpStandby:
                if (Lessons.Length > 0) Lessons[0].GameObject.SetActive(true);
                BoatCast.Bite(this);
                this.CallWaitForSeconds(0.5f, () =>
                {
                    if (state != TutorialGameState.JumpStandby) return;
                    if (angleGauge != null) angleGauge.BeginTutorialMove(GaugeTime, Frozen);
                    else Frozen();
                });
                break;
            case TutorialGameState.Jumping:
                updateAction = ActionExtensions.EmptyAction;
                LiveHost.Time.TimeScale = 1f;
                gaugeEffect?.SetActive(false);
                if (Lessons.Length > 0) HideAll(Lessons, from: 0, count: 1);
                angleType = BoatCast.Strike(this, withoutGauge: AngleType.Just);
                this.CallWaitForSeconds(1f, () =>
                {
                    if (state == TutorialGameState.Jumping) Launch();
                });
                break;
            case TutorialGameState.WaitingFall:
                updateAction = ActionExtensions.EmptyAction;
                LiveHost.Time.TimeScale = 0f;
                SetActive(fallTargetMarker, true);
                TutorialFallDialogManager.ShowDialog(FallDialogClosed);
                break;
            case TutorialGameState.FreeJumping:
                if (tutorialFallTextAnimator != null) tutorialFallTextAnimator.GameObject.SetActive(tutorialType == TutorialType.Tutorial2);
                this.CallWaitForSeconds(6f, () =>
                {
                    HideAll(tutorial2AnimatorArray);
                    if (tutorialFallTextAnimator != null && tutorialFallTextAnimator.GameObject.ActiveInHierarchy) tutorialFallTextAnimator.SetTrigger(LessonAnimator.Hide);
                });
                updateAction = () =>
                {
                    if (fallTargetMarker is { } marker && marker.GameObject.ActiveSelf && !TargetHittable(marker)) SetActive(marker, false);
                    if (CheckTap()) zefrin?.Fall();
                };
                break;
            case TutorialGameState.Result:
                EnterResult();
                break;
        }
    }

    /// <summary>The gauge's slow-down has stopped the game with the needle where it should be: wait for the tap.</summary>
    private void Frozen()
    {
        if (state != TutorialGameState.JumpStandby) return;
        angleGauge?.StopMove();
        LiveHost.Time.TimeScale = 0f;
        gaugeEffect?.SetActive(true);
        updateAction = () =>
        {
            if (CheckTap()) ChangeState(TutorialGameState.Jumping);
        };
    }

    /// <summary>The fall lesson's dialog has closed: the next tap lets the game run on and the fish fall.</summary>
    private void FallDialogClosed()
    {
        if (state != TutorialGameState.WaitingFall) return;
        gaugeEffect?.SetActive(true);
        updateAction = () =>
        {
            if (!CheckTap()) return;
            LiveHost.Time.TimeScale = 1f;
            gaugeEffect?.SetActive(false);
            zefrin?.Fall();
            ChangeState(TutorialGameState.FreeJumping);
        };
    }

    private void Launch()
    {
        this.Play().PlayBGM(Const.SoundBGMMain);
        // the tutorial's fish flies with the first levels of everything
        var velocity = BoatCast.Fling(this, angleType, rodLevel: 1, countsForMissions: true);
        if (zefrin != null)
        {
            zefrin.Jump(angleType, 1, 1, velocity, ActionExtensions.EmptyAction, (_, _) => ChangeState(TutorialGameState.Result));
            zefrin.Jump(tutorialType, () => ChangeState(TutorialGameState.WaitingFall));
        }
        if (state == TutorialGameState.Jumping) updateAction = ActionExtensions.EmptyAction;
    }

    /// <summary>Whether the marker's obstacle is still there to be hit (it is not once the fish has bounced off it).</summary>
    private static bool TargetHittable(FallTargetMarker marker) =>
        marker.target is { } t && !t.GameObject.IsDestroyed && t.GameObject.GetComponentInChildren<BounceableObstacle>(includeInactive: true) is { IsHittable: true };

    private void EnterResult()
    {
        updateAction = ActionExtensions.EmptyAction;
        SetActive(fallTargetMarker, false);
        LiveHost.Time.TimeScale = 1f;
        this.Play().PlayBGM(Const.SoundBGMEnd);
        float distance = worldManager?.FlyingDistance ?? 0f;
        if (GameData.maxFlyingDistance < distance)
        {
            GameData.maxFlyingDistance = distance;
            isNewRecord = true;
        }
        SetActive(guidAnimator, true);
        guidAnimator?.SetTrigger(GuideAnimator.IsEnd);
        updateAction = () =>
        {
            if (!CheckTap()) return;
            updateAction = ActionExtensions.EmptyAction;
            SetActive(guidAnimator, false);
            reward.ShowResult(isNewRecord);
        };
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused && state == TutorialGameState.Result) reward.KeepAtTheResult();
    }

    // ---- taps, helpers ----

    /// <summary>A press that began this frame on no UI element.</summary>
    private bool CheckTap() => tap.Pressed(LiveHost);

    private static void HideAll(Animator[] animators, int from = 0, int count = int.MaxValue)
    {
        for (int i = from; i < animators.Length && i - from < count; i++)
        {
            var a = animators[i];
            if (a.GameObject.ActiveInHierarchy && a.Enabled) a.SetTrigger(LessonAnimator.Hide);
        }
    }

    /// <summary>The host of the scene this manager runs in, for its parts.</summary>
    internal Engine.Hosting.GameHost SceneHost => LiveHost;

    internal void SetEventSystem(bool enabled)
    {
        if (eventSystem != null) eventSystem.Enabled = enabled;
    }

    private static void SetActive(Component? c, bool active) => c?.GameObject.SetActive(active);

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
