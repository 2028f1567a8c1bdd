using Zefrin.Game.Data;

namespace Zefrin.Game.Framework;

/// <summary>
/// The play flow's short way to the app-wide sound and word managers. Both live for the whole run; in a scene
/// run on its own (a test, a designer's --scene run) they may be missing, and then sounds are skipped and words are
/// a single space, exactly as a missing word is shown.
/// </summary>
internal static class PlayServices
{
    public static string Word(int id) => LanguageManager.ExistsInstance ? LanguageManager.Instance!.GetWordUI(id) : " ";

    public static void PlaySE(string path, int maxCount = 0)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlaySE(path, maxCount, 1f, 1f);
    }

    public static void PlayVoice(string path, int maxCount = 0)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlayVoice(path, maxCount, 1f, 1f);
    }

    /// <summary>The player's vibration setting (default on).</summary>
    public static bool IsVibrationEnabled =>
        Data.VorkaStorageManager.LoadOrDefault(Data.VorkaStorageFilename.Settings_Data, Const.VibrationTag, true);

    /// <summary>A short, light pulse when the setting allows it.</summary>
    public static void VibrateWeak()
    {
        if (IsVibrationEnabled) NativeUtils.PlayVibrationOnceWeak(RunningHost.Current?.Platform);
    }

    /// <summary>One device pulse of the flight (the caller has consulted the setting).</summary>
    public static void Vibrate(VibrationPulse pulse)
    {
        NativeUtils.PlayVibration(RunningHost.Current?.Platform, NativeUtils.ForPulse(pulse));
    }

    public static void PlayBGM(string path)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlayBGM(path, 1f, true);
    }
}
