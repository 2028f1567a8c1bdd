namespace Zefrin.Game.Online;

/// <summary>
/// The settings dialog. Until it exists the settings button is hidden, and a call (from code that opens it
/// anyway) closes at once so the caller's flow goes on.
/// </summary>
public static class SettingsDialogManager
{
    public static bool IsAvailable => false;
    public static void ShowDialog(Action callback) => callback();
}

/// <summary>The mission list: hidden until missions exist; a call closes at once.</summary>
public static class MissionDialogManager
{
    public static bool IsAvailable => false;
    public static void ShowDialog(Action callback) => callback();
}

/// <summary>The "a newer version is out" dialog: never needed while no remote version is known.</summary>
public static class VersionUpDialogManager
{
    public static void ShowDialog() { }
}
