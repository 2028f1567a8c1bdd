namespace Zefrin.Game.Play;

/// <summary>
/// The comeback bonus dialog. Not in the game yet: an offer closes at once; the time away stays accumulated in the
/// record for when the dialog arrives.
/// </summary>
public static class ComebackBonusConfirmDialogManager
{
    public static void ShowDialog(int level, int magnification, Action yesCallback, Action noCallback, Action immediateCloseCallback) =>
        immediateCloseCallback();
}

/// <summary>The review request: not in the game yet; the chain goes on at once.</summary>
public static class ReviewRequestDialogManager
{
    public static void ShowDialog(Action callback) => callback();
}

/// <summary>The pause dialog: the pause button is hidden until it exists; a call closes at once.</summary>
public static class PauseDialogManager
{
    public static bool IsAvailable => false;
    public static void ShowDialog(Action restartCallback, Action callback) => callback();
}
