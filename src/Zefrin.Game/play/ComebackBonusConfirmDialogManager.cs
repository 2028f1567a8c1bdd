using Zefrin.Engine.UI;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The comeback bonus of the start-up chain: the points earned by the time away (up to four hours, more with the
/// ship upgrade), taken plainly or multiplied by watching a rewarded video. The dialog only asks; the caller
/// credits the answer and resets the time away. Exactly one answer is given per dialog. When the app goes to the
/// background before a video was asked for, the dialog closes at once without an answer and the caller is told
/// through the immediate-close callback; the time away stays for the next offer.
/// </summary>
public sealed class ComebackBonusConfirmDialogManager : MainSceneDialogManager
{
    /// <summary>
    /// What the comeback bonus dialog is opened with: the ship level, the video's rate, and what its answers call
    /// (yes: the video; no: the plain bonus; closed unanswered when the app went to the background).
    /// </summary>
    public sealed record Request(int Level, int Magnification, Action? Yes, Action? No, Action? ImmediateClose)
    {
        /// <summary>A dialog opened without a request: level 1, rate 1, answers that do nothing.</summary>
        public static readonly Request None = new(1, 1, null, null, null);
    }

    /// <summary>The value-cache entry the request waits under until the dialog wakes; owned by this dialog.</summary>
    public static readonly CacheKey<Request> RequestKey = new("ComebackBonusConfirmDialogRequest");

    public const int BonusTextFormatId = 1001;
    public const int TimeDiffTextFormatId = 1002;
    public const int AdBonusTextFormatId = 1003;
    public const int MagnificationTextFormatId = 1004;
    public const int TitleTextId = 1010;
    public const int MessageTextId = 1011;
    public const int CollectTextId = 1012;

    public Text? bonusText, timeDiffText, adBonusText, magnificationText;
    public Button? yesButton;

    private bool isYes;
    private bool answered;
    private int level = 1;
    private int magnification = 1;
    private Action yesCallback = ActionExtensions.EmptyAction;
    private Action noCallback = ActionExtensions.EmptyAction;
    private Action immediateCloseCallback = ActionExtensions.EmptyAction;

    protected override GameScenes DialogScene => GameScenes.ComebackBonusConfirmDialog;

    /// <summary>The bonus on offer (for the shown time away and ship level).</summary>
    public int Bonus { get; private set; }

    /// <summary>
    /// Queues the dialog. <paramref name="level"/> is the ship upgrade level, <paramref name="magnification"/> the
    /// rate offered for the video. <paramref name="yesCallback"/>: the player asked for the video (the caller shows
    /// it and credits); <paramref name="noCallback"/>: the player takes the plain bonus (the caller credits);
    /// <paramref name="immediateCloseCallback"/>: closed unanswered because the app went to the background.
    /// </summary>
    public static void ShowDialog(int level, int magnification, Action yesCallback, Action noCallback, Action immediateCloseCallback) =>
        OpenThroughQueue(GameScenes.ComebackBonusConfirmDialog, SceneType.Default, () =>
            LocalCacheManager.Save(RequestKey, new Request(level, magnification, yesCallback, noCallback, immediateCloseCallback)));

    protected override void Awake()
    {
        base.Awake();
        var request = LocalCacheManager.Load(RequestKey, Request.None);
        level = request.Level;
        magnification = Math.Max(1, request.Magnification);
        yesCallback = request.Yes ?? ActionExtensions.EmptyAction;
        noCallback = request.No ?? ActionExtensions.EmptyAction;
        immediateCloseCallback = request.ImmediateClose ?? ActionExtensions.EmptyAction;
        UpdateBonus();
        if (yesButton != null) yesButton.Interactable = AdManager.IsLoadedRewardVideo();
        this.BackKey()?.SetAction(_ => TakePlainBonus(), this);
    }

    /// <summary>Shows the bonus, the time away, the amount with the video and its rate.</summary>
    public void UpdateBonus()
    {
        float timeDiff = GameDataManager.GameData.comebackBonusTimeDiff;
        Bonus = GameLogic.ComebackBonus(timeDiff, level);
        SetText(bonusText, NumberText.Points(this.Play().Word(BonusTextFormatId), Bonus));
        string time = this.Services().Words.ToLocalizedTimeString(timeDiff, false, true, true, true, true);
        SetText(timeDiffText, TextFormat.SafeFormat(this.Play().Word(TimeDiffTextFormatId), time));
        int adBonus = (int)Math.Min((long)Bonus * magnification, int.MaxValue);
        SetText(adBonusText, NumberText.Points(this.Play().Word(AdBonusTextFormatId), adBonus));
        SetText(magnificationText, NumberText.Points(this.Play().Word(MagnificationTextFormatId), magnification));
    }

    /// <summary>The video button: the caller shows the video; the dialog closes without its back action.</summary>
    public void OnYes()
    {
        if (isHiding || answered) return;
        if (yesButton != null && !yesButton.Interactable) return;
        isYes = true;
        Answer(yesCallback);
        this.BackKey()?.RemoveActionsOf(this);
        Hide();
    }

    /// <summary>The collect button: runs the back action, which takes the plain bonus and closes.</summary>
    public void OnNo()
    {
        if (isHiding || answered) return;
        if (this.BackKey()?.PopActionOf(this) == true) return;
        TakePlainBonus();
    }

    /// <summary>The back action: the plain bonus is taken (the caller credits it) and the dialog closes.</summary>
    private void TakePlainBonus()
    {
        if (!answered) this.Play().PlaySE(DailyBonusDialogManager.BonusSound);
        Answer(noCallback);
        Hide();
    }

    public override void OnHided() => FinishClosing(ActionExtensions.EmptyAction);

    protected override void OnApplicationPause(bool paused)
    {
        // Once the video is asked for, its own flow finishes the offer.
        if (!paused || isYes) return;
        // An answered dialog is only finishing its close: nothing is left to tell the caller.
        CloseImmediately(answered ? ActionExtensions.EmptyAction : immediateCloseCallback);
    }

    private void Answer(Action callback)
    {
        if (answered) return;
        answered = true;
        callback();
    }

    private static void SetText(Text? text, string value)
    {
        if (text != null) text.Value = value;
    }
}
