using Zefrin.Engine.Objects;

namespace Zefrin.Engine.Audio;

/// <summary>
/// Plays a clip through the host's audio backend. Each source owns at most one voice: <see cref="Play"/>
/// restarts it; several sources may play the same clip at once, each with its own voice and settings.
/// <see cref="IsPlaying"/> is already true in the frame <see cref="Play"/> is called. Disabling the source or
/// deactivating its object stops the sound; a source with <see cref="PlayOnEnable"/> starts again when enabled.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioVoice voice;
    private long playFrame = -1;
    private bool paused;
    private float volume = 1f;
    private float pitch = 1f;
    private bool mute;
    private bool loop;

    public AudioClip? Clip { get; set; }

    /// <summary>Starts the clip whenever the source becomes enabled and active.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0..1 (clamped).</summary>
    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Backend?.SetVolume(voice, EffectiveVolume);
        }
    }

    /// <summary>Playback speed factor (1 = as recorded); clamped to −3..3.</summary>
    public float Pitch
    {
        get => pitch;
        set
        {
            pitch = float.IsNaN(value) ? 1f : Math.Clamp(value, -3f, 3f);
            Backend?.SetPitch(voice, pitch);
        }
    }

    /// <summary>Silent while true, but keeps playing (time passes as usual).</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Backend?.SetVolume(voice, EffectiveVolume);
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            Backend?.SetLoop(voice, value);
        }
    }

    private float EffectiveVolume => mute ? 0f : volume;

    private IAudioBackend? Backend => voice.IsNone ? null : Host?.Audio.Backend;

    /// <summary>True while the clip plays (not paused), and always in the frame <see cref="Play"/> was called.</summary>
    public bool IsPlaying
    {
        get
        {
            if (voice.IsNone || paused) return false;
            var host = Host;
            if (host == null) return false;
            return playFrame == host.Time.FrameCount || host.Audio.Backend.IsPlaying(voice);
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime => voice.IsNone ? 0f : Host?.Audio.Backend.GetTime(voice) ?? 0f;

    /// <summary>(Re)starts the clip from its beginning. Without a clip, or on an inactive source, logs and does nothing.</summary>
    public void Play()
    {
        var host = Host;
        if (host == null || !IsActiveAndEnabled)
        {
            host?.Log.Warning($"AudioSource on '{GameObject?.Name}' cannot play while inactive or disabled.");
            return;
        }
        if (Clip == null)
        {
            host.Log.Warning($"AudioSource on '{Name}' has no clip to play.");
            return;
        }
        StopVoice();
        voice = host.Audio.Backend.Play(Clip, EffectiveVolume, pitch, loop);
        playFrame = host.Time.FrameCount;
        paused = false;
    }

    /// <summary>Plays <paramref name="clip"/> once on its own voice, leaving this source's own sound alone.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        var host = Host;
        if (clip == null || host == null || !IsActiveAndEnabled) return;
        host.Audio.Backend.Play(clip, mute ? 0f : volume * Math.Clamp(volumeScale, 0f, 1f), pitch, false);
    }

    public void Stop()
    {
        StopVoice();
        paused = false;
    }

    public void Pause()
    {
        if (voice.IsNone || paused) return;
        paused = true;
        Host?.Audio.Backend.Pause(voice);
    }

    public void UnPause()
    {
        if (voice.IsNone || !paused) return;
        paused = false;
        Host?.Audio.Backend.Resume(voice);
    }

    private void StopVoice()
    {
        if (voice.IsNone) return;
        Host?.Audio.Backend.Stop(voice);
        voice = AudioVoice.None;
        playFrame = -1;
    }

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip != null) Play();
    }

    protected internal override void OnDisable() => Stop();
}
