namespace Zefrin.Game.Online;

/// <summary>The "a newer version is out" dialog: never needed while no remote version is known.</summary>
public static class VersionUpDialogManager
{
    public static void ShowDialog() { }
}
