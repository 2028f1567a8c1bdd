using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// Base of the main scene's small dialogs (daily and comeback bonus, pause, review). While such a dialog plays its
/// close animation it is still on the screen, so a further back key press is swallowed instead of falling through to
/// the exit question; the swallowing entry goes with the dialog.
/// </summary>
public abstract class MainSceneDialogManager : DialogManagerParent
{
    public override void Hide()
    {
        if (isHiding) return;
        base.Hide();
        if (BackButtonManager.ExistsInstance) BackButtonManager.Instance!.SetAction(ActionExtensions.EmptyAction, this);
    }
}
