namespace Zefrin.Game.Play;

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
