
namespace Zefrin.Game.Framework;

/// <summary>
/// Base of the main scene's small dialogs (daily and comeback bonus, pause, review, missions, share). While such a
/// dialog plays its close animation it is still on the screen, so further back key presses are swallowed instead of
/// falling through to the exit question; the swallowing entry goes with the dialog.
/// </summary>
public abstract class MainSceneDialogManager : DialogManagerParent
{
    public override void Hide()
    {
        if (isHiding) return;
        base.Hide();
        SwallowBackKey();
    }

    /// <summary>From now on until this dialog goes, the back key does nothing (each press puts the entry back).</summary>
    protected void SwallowBackKey()
    {
        if (IsDestroyed || this.BackKey() is not { } back) return;
        back.RemoveActionsOf(this);
        back.SetAction(SwallowBackKey, this);
    }
}
