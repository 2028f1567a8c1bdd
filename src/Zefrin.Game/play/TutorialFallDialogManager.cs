using Zefrin.Engine.Animation;
using Zefrin.Game.Data;
using Zefrin.Game.Framework;
using Zefrin.Game.World;

namespace Zefrin.Game.Play;

/// <summary>
/// The fall lesson of the second tutorial throw: the game stands still while it explains that a tap makes the fish
/// dive down. Its animations run on the unscaled clock (the time scale is 0 while it is open); when it has closed,
/// the callback of its opener's request lets the tutorial wait for that tap.
/// </summary>
public sealed class TutorialFallDialogManager : DialogManagerParent
{
    /// <summary>The value-cache entry of the dialog's request (what runs once it has closed); owned by this dialog.</summary>
    public static readonly CacheKey<DialogClosedRequest> RequestKey = new("TutorialFallDialogRequest");

    /// <summary>The lesson's text inside the dialog; it is sent away with the trigger "Hide" when the dialog closes.</summary>
    [AnimatorNames(typeof(LessonAnimator))]
    public Animator? tutorialTextAnimator;

    private Action callback = ActionExtensions.EmptyAction;

    protected override GameScenes DialogScene => GameScenes.TutorialFallDialog;

    public static void ShowDialog(Action? callback) =>
        OpenThroughQueue(GameScenes.TutorialFallDialog, SceneType.Default,
            () => LocalCacheManager.Save(RequestKey, new DialogClosedRequest(callback)));

    protected override void Awake()
    {
        base.Awake();
        callback = LocalCacheManager.Load(RequestKey, DialogClosedRequest.None).Closed ?? ActionExtensions.EmptyAction;
        LocalCacheManager.Remove(RequestKey);
        PushBackAction();
    }

    public override void Hide()
    {
        if (isHiding) return;
        base.Hide();
        tutorialTextAnimator?.SetTrigger(LessonAnimator.Hide);
    }

    public override void OnHided() => FinishClosing(callback);
}
