using System.Globalization;
using Zefrin.Engine.Animation;
using Zefrin.Engine.Objects;
using Zefrin.Engine.Routines;
using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The dialog after every flight: the points earned, a landmark bonus, the amount on offer for a video, a film strip
/// of area pictures that scrolls to where the flight ended and the distance counting up. Exactly one of the two
/// crediting callbacks runs per dialog; when it has closed, the caller moves on.
/// </summary>
public sealed class ResultDialogManager : DialogManagerParent
{
    /// <summary>The sparkle of the result panel popping in (the dialog's opening sound).</summary>
    public const string OpenSound = "Sounds/SE/se_23_result";

    /// <summary>The tick of the distance counting up.</summary>
    public const string CountSound = "Sounds/SE/se_24_count";

    /// <summary>How many ticks the distance's count-up plays, evenly over its run.</summary>
    public int countTicks = 12;

    /// <summary>
    /// What the result dialog is opened with: the record flag, the distance reward, the landmark bonus, the video's
    /// rate, what its buttons call (watch the video, take the reward, after it has closed), and the flight's distance
    /// and area for the film strip and the count-up.
    /// </summary>
    public sealed record Request(bool IsNewRecord, int Reward, int LandmarkBonus, int AdBonusRate,
        Action? ShowAd, Action? TakeReward, Action? Closed)
    {
        /// <summary>"Watch again": what runs, instead of <see cref="Closed"/>, after the plain amount was taken and the dialog closed; none hides the button.</summary>
        public Action? WatchAgain { get; init; }

        /// <summary>How far the flight went, and the index of the area it ended in.</summary>
        public (float Distance, int AreaIndex) Flight { get; init; }

        /// <summary>A dialog opened without a request: no reward, rate 1, buttons that do nothing.</summary>
        public static readonly Request None = new(false, 0, 0, 1, null, null, null);
    }

    /// <summary>The value-cache entry the request waits under until the dialog wakes; owned by this dialog.</summary>
    public static readonly CacheKey<Request> RequestKey = new("ResultDialogRequest");

    public const int RewardTextFormatId = 2001;
    public const int AdRewardTextFormatId = 2002;
    public const int LandmarkBonusTextFormatId = 2003;
    public const int MagnificationTextFormatId = 2004;
    public const int FlyDistanceTextFormatId = 2005;

    public float scrollWaitTime = 0.3f;
    public float scrollTime = 1f;
    public float filmSize = 550f;
    public Text? rewardText, landmarkBonusText, adRewardText, magnificationText, flyDistanceText;
    public Button? showAdButton;
    /// <summary>"Watch again" (shown when the request has something to watch).</summary>
    public Button? watchAgainButton;
    public RectTransform? filmPivot;
    [AnimatorNames(typeof(ResultFishAnimator))]
    public Animator? fishAnimator;

    /// <summary>The area table (one film picture per row); the host's shipped table unless set.</summary>
    public Func<IReadOnlyList<AreaData>>? areas;

    private IReadOnlyList<AreaData> Areas() => areas?.Invoke() ?? this.Services().Data.Tables.GetBaseDataList<AreaData>(Const.AreaDataSheet);

    private RoutineHandle? routine;
    private Action rewardCallback = ActionExtensions.EmptyAction;
    private Action showAdCallback = ActionExtensions.EmptyAction;
    private Action callback = ActionExtensions.EmptyAction;
    private bool credited;
    private Action? watchAgain;
    private (float Distance, int AreaIndex) flight;

    protected override GameScenes DialogScene => GameScenes.ResultDialog;

    /// <summary>Queues the dialog for the flight that <paramref name="world"/> measured.</summary>
    public static void ShowDialog(bool isNewRecord, int reward, int landmarkBonus, int adBonusRate, WorldManager? world,
        Action showAdCallback, Action rewardCallback, Action callback, Action? watchAgainCallback = null)
    {
        var flight = world == null ? (0f, 0) : (world.FlyingDistance, world.AreaIndex);
        OpenThroughQueue(GameScenes.ResultDialog, SceneType.Default, () =>
            LocalCacheManager.Save(RequestKey,
                new Request(isNewRecord, reward, landmarkBonus, adBonusRate, showAdCallback, rewardCallback, callback)
                {
                    WatchAgain = watchAgainCallback, Flight = flight,
                }));
    }

    protected override void Awake()
    {
        base.Awake();
        if (showAdButton != null) showAdButton.Interactable = AdManager.IsLoadedRewardVideo();
        var request = LocalCacheManager.Load(RequestKey, Request.None);
        fishAnimator?.SetBool(ResultFishAnimator.IsNewRecord, request.IsNewRecord);
        int a = request.Reward;
        int b = request.LandmarkBonus;
        int c = request.AdBonusRate;
        showAdCallback = request.ShowAd ?? ActionExtensions.EmptyAction;
        rewardCallback = request.TakeReward ?? ActionExtensions.EmptyAction;
        callback = request.Closed ?? ActionExtensions.EmptyAction;
        watchAgain = request.WatchAgain;
        flight = request.Flight;
        watchAgainButton?.GameObject.SetActive(watchAgain != null);

        SetText(rewardText, RewardTextFormatId, a + b);
        if (b > 0 && landmarkBonusText != null)
        {
            landmarkBonusText.Transform.Parent?.GameObject.SetActive(true);
            SetText(landmarkBonusText, LandmarkBonusTextFormatId, b);
        }
        SetText(adRewardText, AdRewardTextFormatId, (a + b) * c);
        SetText(magnificationText, MagnificationTextFormatId, c);
        if (flyDistanceText != null) flyDistanceText.Value = FormatDistance(0f);

        var table = Areas();
        var (d, k) = flight;
        int n = table.Count;
        if (n > 0 && filmPivot != null)
        {
            if (d >= table[^1].endDistance) SetFilm(filmSize * 0.5f + filmSize * (k % n));
            else SetFilm(filmSize * n - filmSize * 0.5f);
        }
        if (this.BackKey() is { } back)
            back.SetAction(_ =>
            {
                this.SafeStopRoutine(routine);
                Credit(rewardCallback);
                Hide();
            }, this);
        else PushBackAction();
    }

    protected override void Start() => OnBeginAnimation();

    /// <summary>Called when the opening animation begins: the film scrolls after the wait.</summary>
    public void OnBeginAnimation() =>
        routine = this.CallWaitForSeconds(scrollWaitTime, BeginScroll);

    private void BeginScroll()
    {
        var table = Areas();
        var (d, k) = flight;
        int n = table.Count;
        if (n == 0 || d >= table[^1].endDistance)
        {
            BeginFlyAnimation(d);
            return;
        }
        float from = filmSize * n - filmSize * 0.5f;
        float to = filmSize * k;
        float lo = k > 0 ? table[Math.Min(k, n) - 1].endDistance : 0f;
        float hi = table[Math.Min(k, n - 1)].endDistance;
        float p = d;
        if (k >= n - 1)
        {
            lo = n >= 2 ? table[n - 2].endDistance : 0f;
            hi = table[n - 1].endDistance;
            p = Math.Min(d, n >= 2 ? (table[n - 2].endDistance + table[n - 1].endDistance) * 0.5f : d);
        }
        to += filmSize * (hi > lo ? Math.Clamp((p - lo) / (hi - lo), 0f, 1f) : 0f);
        float seconds = scrollTime * (n - (k % n)) / n;
        routine = this.CallLerp(seconds, t => SetFilm(from + (to - from) * (1f - MathF.Cos(MathF.PI * t)) * 0.5f), () => BeginFlyAnimation(d));
    }

    private void BeginFlyAnimation(float distance)
    {
        fishAnimator?.SetTrigger(ResultFishAnimator.Show);
        int ticked = 0;
        routine = this.CallLerp(0.8333333f, t =>
        {
            if (flyDistanceText != null) flyDistanceText.Value = FormatDistance(distance * t);
            int due = Math.Min(countTicks, (int)(t * countTicks));
            if (due <= ticked) return;
            ticked = due; // one tick a frame, however many steps the frame passed
            this.Play().PlaySE(CountSound);
        });
    }

    /// <summary>The video button: the caller shows the video and credits; the back action is dropped.</summary>
    public void OnYes()
    {
        if (isHiding) return;
        this.SafeStopRoutine(routine);
        Credit(showAdCallback);
        this.BackKey()?.RemoveActionsOf(this);
        Hide();
    }

    /// <summary>The take button: runs the back action, which credits the plain amount and closes.</summary>
    public void OnNo()
    {
        if (isHiding) return;
        if (this.BackKey()?.PopActionOf(this) == true) return;
        this.SafeStopRoutine(routine);
        Credit(rewardCallback);
        Hide();
    }

    /// <summary>"Watch again": the plain amount is taken as with the take button, and once closed the throw is played back.</summary>
    public void OnWatchAgain()
    {
        if (isHiding || watchAgain == null) return;
        this.BackKey()?.RemoveActionsOf(this);
        this.SafeStopRoutine(routine);
        Credit(rewardCallback);
        callback = watchAgain;
        Hide();
    }

    /// <summary>
    /// Starts closing. From here until the dialog is gone the back key belongs to it and does nothing: the caller
    /// resets the dialog queue and reloads its scene right after, so a press must not reach the exit question.
    /// </summary>
    public override void Hide()
    {
        if (isHiding) return;
        base.Hide();
        if (this.BackKey() != null) SwallowBack(true);
    }

    private void SwallowBack(bool _)
    {
        if (!IsDestroyed) this.BackKey()?.SetAction(SwallowBack, this);
    }

    /// <summary>One frame after the close animation: the caller moves on (it resets the queue and reloads its scene).</summary>
    public override void OnHided() => this.CallWaitForOneFrame(() => callback());

    private void Credit(Action credit)
    {
        if (credited) return;
        credited = true;
        credit();
    }

    private void SetFilm(float x)
    {
        if (filmPivot == null) return;
        var p = filmPivot.AnchoredPosition;
        filmPivot.AnchoredPosition = new System.Numerics.Vector2(-x, p.Y);
    }

    private void SetText(Text? text, int id, int number)
    {
        if (text != null) text.Value = NumberText.Points(this.Play().Word(id), number);
    }

    private string FormatDistance(float distance) => NumberText.Distance(this.Play().Word(FlyDistanceTextFormatId), distance);
}
