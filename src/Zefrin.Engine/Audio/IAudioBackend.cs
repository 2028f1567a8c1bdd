namespace Zefrin.Engine.Audio;

/// <summary>One playing sound on a backend; the default value is no voice.</summary>
public readonly record struct AudioVoice(int Id)
{
    public static AudioVoice None => default;
    public bool IsNone => Id == 0;
}

/// <summary>
/// Where sounds go. A voice plays one clip once or looping at a volume (0..1) and a pitch (speed factor);
/// a voice that ends or is stopped is gone. While suspended (the app is in the background) nothing is heard
/// and no voice advances or ends; resuming carries on where each voice was. Main thread only.
/// </summary>
public interface IAudioBackend
{
    AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop);
    void Stop(AudioVoice voice);
    void Pause(AudioVoice voice);
    void Resume(AudioVoice voice);
    void SetVolume(AudioVoice voice, float volume);
    void SetPitch(AudioVoice voice, float pitch);
    void SetLoop(AudioVoice voice, bool loop);

    /// <summary>True while the voice sounds (or would, but for suspension); false once paused, finished or stopped.</summary>
    bool IsPlaying(AudioVoice voice);

    /// <summary>Seconds into the clip, or 0 for an unknown voice.</summary>
    float GetTime(AudioVoice voice);

    /// <summary>Silences (true) or restores (false) all sound: the app went to or came back from the background.</summary>
    void Suspend(bool suspended);
    bool IsSuspended { get; }

    /// <summary>Once per frame (keeps streams fed, retires finished voices).</summary>
    void Update();
}
