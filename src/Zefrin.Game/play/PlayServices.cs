using Zefrin.Game.Framework;

namespace Zefrin.Game.Play;

/// <summary>
/// The play flow's short way to the app-wide sound and word managers. Both live for the whole run; in a scene
/// run on its own (a test, a designer's --scene run) they may be missing, and then sounds are skipped and words are
/// a single space, exactly as a missing word is shown.
/// </summary>
internal static class PlayServices
{
    public static string Word(int id) => LanguageManager.ExistsInstance ? LanguageManager.Instance!.GetWordUI(id) : " ";

    /// <summary>Fills "{0}" with the number; a word with other placeholders keeps them as written instead of failing.</summary>
    public static string Format(string format, int number)
    {
        try { return string.Format(System.Globalization.CultureInfo.InvariantCulture, format, number); }
        catch (FormatException) { return format.Replace("{0}", number.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal); }
    }

    public static void PlaySE(string path, int maxCount = 0)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlaySE(path, maxCount, 1f, 1f);
    }

    /// <summary>The player's vibration setting (default on).</summary>
    public static bool IsVibrationEnabled =>
        Data.VorkaStorageManager.LoadOrDefault(Data.VorkaStorageFilename.Settings_Data, Const.VibrationTag, true);

    /// <summary>A short, light pulse when the setting allows it.</summary>
    public static void VibrateWeak()
    {
        if (IsVibrationEnabled) Engine.Hosting.GameHost.Current?.Platform.Vibrate(0.06f, 0.35f);
    }

    public static void PlayBGM(string path)
    {
        if (SoundManager.ExistsInstance) SoundManager.Instance!.PlayBGM(path, 1f, true);
    }
}
