namespace Zefrin.Game.Data;

/// <summary>Which writes of a progress save failed.</summary>
public enum SaveState
{
    MainFailed = 0,
    BackupFailed = 1,
    MainAndBackupFailed = 2,
}
