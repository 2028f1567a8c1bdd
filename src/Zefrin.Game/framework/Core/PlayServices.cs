namespace Zefrin.Game.Framework;

/// <summary>
/// The play flow's short calls on a host's <see cref="GameServices"/>: a word, an effect, a voice, music and the
/// device's pulses. In a scene run on its own (a test, a designer's --scene run) the sound and language managers
/// may be missing, and then sounds are skipped and words are a single space, exactly as a missing word is shown.
/// </summary>
public readonly struct PlayServices(GameServices services)
{
    public string Word(int id) => services.Words.Word(id);

    /// <summary>The visible texts (for the formatters that pick their own word).</summary>
    public IWords Words => services.Words;

    public void PlaySE(string path, int maxCount = 0) => services.Sound.PlaySE(path, maxCount);

    public void PlayVoice(string path, int maxCount = 0) => services.Sound.PlayVoice(path, maxCount);

    public void PlayBGM(string path) => services.Sound.PlayBGM(path);

    /// <summary>The player's vibration setting (default on).</summary>
    public bool IsVibrationEnabled => services.Vibration.IsEnabled;

    /// <summary>A short, light pulse when the setting allows it.</summary>
    public void VibrateWeak()
    {
        if (IsVibrationEnabled) services.Vibration.Play(VibrationType.OnceWeak);
    }

    /// <summary>One device pulse of the flight (the caller has consulted the setting).</summary>
    public void Vibrate(VibrationPulse pulse) => services.Vibration.Play(NativeUtils.ForPulse(pulse));
}
