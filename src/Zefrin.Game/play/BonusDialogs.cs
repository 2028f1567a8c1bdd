namespace Zefrin.Game.Play;

/// <summary>The review request: not in the game yet; the chain goes on at once.</summary>
public static class ReviewRequestDialogManager
{
    public static void ShowDialog(Action callback) => callback();
}
