namespace Zefrin.Game.Services;

/// <summary>
/// Sharing a screenshot with a text. There is no share sheet on the desktop yet: the share button is hidden, and a
/// call goes straight on to the caller's next step.
/// </summary>
public static class ShareDialogManager
{
    public static bool IsAvailable => false;
    public static void ShowDialog(Action callback) => callback();
}

/// <summary>Takes the screenshot that is shared; with no share sheet, nothing is captured and the flow goes on.</summary>
public static class ScreenShotManager
{
    public static void CaptureScreenShot(Action justBeforeAction, Action justAfterAction, Action callback)
    {
        justBeforeAction();
        justAfterAction();
        callback();
    }
}
