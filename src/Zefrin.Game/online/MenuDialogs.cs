namespace Zefrin.Game.Online;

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
