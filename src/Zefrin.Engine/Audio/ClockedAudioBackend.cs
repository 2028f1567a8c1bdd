using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Audio;

/// <summary>
/// A backend that plays nothing but keeps exact voice timing by a clock: a voice plays for its clip's length
/// divided by its pitch (unless looping), pauses and suspension stop its progress.
/// </summary>
public abstract class ClockedAudioBackend : IAudioBackend
{
    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public float Volume, Pitch;
        public bool Loop, Paused;
        public double Position;
        public double LastSeen;
    }

    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> finished = new();
    private readonly IRealClock clock;
    private int nextId = 1;

    protected ClockedAudioBackend(IRealClock clock) => this.clock = clock;

    public bool IsSuspended { get; private set; }

    /// <summary>Voices that have not finished (playing or paused).</summary>
    public int LiveVoiceCount
    {
        get
        {
            RetireFinished();
            return voices.Count;
        }
    }

    public virtual AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ArgumentNullException.ThrowIfNull(clip);
        int id = nextId++;
        var v = spare.Count > 0 ? spare.Pop() : new Voice();
        (v.Clip, v.Volume, v.Pitch, v.Loop, v.Paused, v.Position, v.LastSeen) = (clip, volume, pitch, loop, false, 0d, clock.Seconds);
        voices[id] = v;
        return new AudioVoice(id);
    }

    public virtual void Stop(AudioVoice voice) => Forget(voice.Id);

    // A voice that ended or was stopped is kept for the next one: sounds come and go all through play.
    private void Forget(int id)
    {
        if (!voices.Remove(id, out var v)) return;
        v.Clip = null!;
        spare.Push(v);
    }

    private readonly Stack<Voice> spare = new();

    public virtual void Pause(AudioVoice voice)
    {
        if (Get(voice) is { } v) v.Paused = true;
    }

    public virtual void Resume(AudioVoice voice)
    {
        if (Get(voice) is { } v) v.Paused = false;
    }

    public virtual void SetVolume(AudioVoice voice, float volume)
    {
        if (Get(voice) is { } v) v.Volume = volume;
    }

    public virtual void SetPitch(AudioVoice voice, float pitch)
    {
        if (Get(voice) is { } v) v.Pitch = pitch;
    }

    public virtual void SetLoop(AudioVoice voice, bool loop)
    {
        if (Get(voice) is { } v) v.Loop = loop;
    }

    public bool IsPlaying(AudioVoice voice) => Get(voice) is { Paused: false };

    public float GetTime(AudioVoice voice)
    {
        var v = Get(voice);
        if (v == null) return 0f;
        double len = v.Clip.Length;
        return (float)(v.Loop && len > 0 ? v.Position % len : Math.Min(v.Position, len));
    }

    /// <summary>Volume of a live voice (tests), or null.</summary>
    public float? VolumeOf(AudioVoice voice) => Get(voice)?.Volume;

    /// <summary>Pitch of a live voice (tests), or null.</summary>
    public float? PitchOf(AudioVoice voice) => Get(voice)?.Pitch;

    public virtual void Suspend(bool suspended)
    {
        if (IsSuspended == suspended) return;
        AdvanceAll();
        IsSuspended = suspended;
    }

    public virtual void Update() => RetireFinished();

    private Voice? Get(AudioVoice voice)
    {
        if (voice.IsNone || !voices.TryGetValue(voice.Id, out var v)) return null;
        Advance(v);
        if (IsFinished(v))
        {
            Forget(voice.Id);
            return null;
        }
        return v;
    }

    private void Advance(Voice v)
    {
        double now = clock.Seconds;
        if (!v.Paused && !IsSuspended) v.Position += Math.Max(0, now - v.LastSeen) * Math.Abs(v.Pitch);
        v.LastSeen = now;
    }

    private void AdvanceAll()
    {
        foreach (var v in voices.Values) Advance(v);
    }

    private static bool IsFinished(Voice v) => !v.Loop && v.Position >= v.Clip.Length && !(v.Clip.Length <= 0 && v.Position <= 0);

    private void RetireFinished()
    {
        finished.Clear();
        foreach (var (id, v) in voices)
        {
            Advance(v);
            if (IsFinished(v)) finished.Add(id);
        }
        foreach (var id in finished) Forget(id);
    }
}
