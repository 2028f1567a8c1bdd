using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.Services;

namespace Zefrin.Game.Play;

/// <summary>
/// Asks the player, once after the best distance first passed the review mark, to rate the game. Yes opens the
/// game's store page; yes and no (the back key too) are reported to analytics, exactly one answer per dialog.
/// The start-up offers (<see cref="StartupOffers"/>) remove its request before showing the dialog, so it is not asked again.
/// </summary>
public sealed class ReviewRequestDialogManager : MainSceneDialogManager
{
    /// <summary>The build's review page, or null when it has none.</summary>
    public static string? ReviewURL => Const.Links.EffectiveReviewUrl;

    /// <summary>The value-cache entry of the dialog's request (what runs once it has closed); owned by this dialog.</summary>
    public static readonly CacheKey<DialogClosedRequest> RequestKey = new("ReviewRequestDialogRequest");
    public const int TitleTextId = 8201;
    public const int MessageTextId = 8202;
    public const int YesTextId = 8203;
    public const int NoTextId = 8204;

    /// <summary>The store page to open; the build's review link.</summary>
    public static Func<string?> ReviewUrl { get; set; } = static () => ReviewURL;

    /// <summary>Whether there is a page to send the player to: without one the review is never asked for.</summary>
    public static bool IsAvailable => GameLinks.WebLink(ReviewUrl()) != null;

    private Action callback = ActionExtensions.EmptyAction;
    private bool answered;

    protected override GameScenes DialogScene => GameScenes.ReviewRequestDialog;

    /// <summary>Queues the dialog; <paramref name="callback"/> runs after it has closed.</summary>
    public static void ShowDialog(Action callback) =>
        OpenThroughQueue(GameScenes.ReviewRequestDialog, SceneType.Default,
            () => LocalCacheManager.Save(RequestKey, new DialogClosedRequest(callback)));

    protected override void Awake()
    {
        base.Awake();
        callback = LocalCacheManager.Load(RequestKey, DialogClosedRequest.None).Closed ?? ActionExtensions.EmptyAction;
        this.BackKey()?.SetAction(_ =>
            {
                Answer(false);
                Hide();
            }, this);
    }

    /// <summary>The rate button: opens the store page, reports the accepted review and closes.</summary>
    public void OnYes()
    {
        if (isHiding || answered) return;
        if (GameLinks.WebLink(ReviewUrl()) is { } url) LinkOpener.Open(LiveHost, url);
        Answer(true);
        this.BackKey()?.RemoveActionsOf(this);
        Hide();
    }

    /// <summary>The not-now button: runs the back action (a declined review).</summary>
    public void OnNo()
    {
        if (isHiding || answered) return;
        if (this.BackKey()?.PopActionOf(this) == true) return;
        Answer(false);
        Hide();
    }

    public override void OnHided() => FinishClosing(callback);

    private void Answer(bool transition)
    {
        if (answered) return;
        answered = true;
        AnalyticsManager.ReviewTransition(transition);
    }
}
