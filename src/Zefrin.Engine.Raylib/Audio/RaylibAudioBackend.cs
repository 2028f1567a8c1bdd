using System.Runtime.InteropServices;
using Raylib_cs;
using Zefrin.Engine.Audio;
using Zefrin.Engine.Core;
using Zefrin.Engine.Timing;
using RL = Raylib_cs.Raylib;

namespace Zefrin.Engine.Raylib.Audio;

/// <summary>
/// Plays the synthesiser's clips through raylib's audio device. One-shot effects are raylib sounds (one per clip,
/// with an alias per extra voice, so the same effect can overlap itself); looping clips and music are streams this
/// backend feeds each frame, so loops are seamless. Voice timing (is it playing, how far in) follows the shared
/// clock rules of <see cref="ClockedAudioBackend"/>, so the game behaves the same with and without a device.
/// The device's mix passes a <see cref="MasterBus"/> (headroom and a peak limiter) on raylib's mixing thread, so
/// sounds piling up never clip. Main thread only, but for that bus.
/// </summary>
public sealed class RaylibAudioBackend : ClockedAudioBackend, IDisposable
{
    /// <summary>Samples per stream buffer: about 46 ms at 44.1 kHz, refilled every frame.</summary>
    private const int StreamBufferFrames = 2048;

    private readonly Dictionary<AudioClip, Sound> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = new();
    private readonly List<int> done = new();
    private readonly float[] chunk = new float[StreamBufferFrames];
    private bool disposed;

    // Touched only on raylib's mixing thread once attached; the delegate is held so it stays alive while attached.
    private readonly MasterBus bus = new(AudioClip.DefaultSampleRate);
    private readonly AudioCallback<float> mixed;

    private sealed class Voice
    {
        public AudioClip Clip = null!;
        public bool IsStream;
        public Sound Sound;
        public AudioStream Stream;
        public int Cursor;
        public bool Loop, UserPaused;
    }

    private RaylibAudioBackend(IRealClock clock) : base(clock)
    {
        mixed = buffer => bus.Process(buffer, 2);
        RL.AttachAudioMixedProcessor(mixed);
    }

    /// <summary>
    /// Opens the default audio device. When there is none (a server, CI), says so in one log line and returns the
    /// silent backend instead; never throws for a missing device.
    /// </summary>
    public static IAudioBackend Open(IRealClock clock, Log log)
    {
        try
        {
            // raylib's own warnings about a missing device would be noise next to our single line.
            RL.SetTraceLogLevel(TraceLogLevel.None);
            RL.SetAudioStreamBufferSizeDefault(StreamBufferFrames);
            using (new QuietStandardError()) RL.InitAudioDevice();
            if (!RL.IsAudioDeviceReady())
                return new NullAudioBackend(clock, log, "no audio device could be opened");
            return new RaylibAudioBackend(clock);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or SEHException)
        {
            return new NullAudioBackend(clock, log, "the audio library could not be loaded: " + e.Message);
        }
        finally
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
        }
    }

    public override AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var id = base.Play(clip, volume, pitch, loop);
        var v = new Voice { Clip = clip, Loop = loop, IsStream = loop || clip.PreferStreaming };
        if (v.IsStream)
        {
            v.Stream = RL.LoadAudioStream((uint)clip.SampleRate, 32, 1);
            Feed(v);
            Feed(v);
            RL.SetAudioStreamVolume(v.Stream, Math.Clamp(volume, 0f, 1f));
            RL.SetAudioStreamPitch(v.Stream, SafePitch(pitch));
            RL.PlayAudioStream(v.Stream);
        }
        else
        {
            v.Sound = RL.LoadSoundAlias(BaseSound(clip));
            RL.SetSoundVolume(v.Sound, Math.Clamp(volume, 0f, 1f));
            RL.SetSoundPitch(v.Sound, SafePitch(pitch));
            RL.PlaySound(v.Sound);
        }
        if (IsSuspended) PauseOutput(v);
        voices[id.Id] = v;
        return id;
    }

    public override void Stop(AudioVoice voice)
    {
        base.Stop(voice);
        if (voices.Remove(voice.Id, out var v)) Free(v);
    }

    public override void Pause(AudioVoice voice)
    {
        base.Pause(voice);
        if (voices.TryGetValue(voice.Id, out var v))
        {
            v.UserPaused = true;
            PauseOutput(v);
        }
    }

    public override void Resume(AudioVoice voice)
    {
        base.Resume(voice);
        if (voices.TryGetValue(voice.Id, out var v))
        {
            v.UserPaused = false;
            if (!IsSuspended) ResumeOutput(v);
        }
    }

    public override void SetVolume(AudioVoice voice, float volume)
    {
        base.SetVolume(voice, volume);
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        float vol = Math.Clamp(volume, 0f, 1f);
        if (v.IsStream) RL.SetAudioStreamVolume(v.Stream, vol);
        else RL.SetSoundVolume(v.Sound, vol);
    }

    public override void SetPitch(AudioVoice voice, float pitch)
    {
        base.SetPitch(voice, pitch);
        if (!voices.TryGetValue(voice.Id, out var v)) return;
        if (v.IsStream) RL.SetAudioStreamPitch(v.Stream, SafePitch(pitch));
        else RL.SetSoundPitch(v.Sound, SafePitch(pitch));
    }

    public override void SetLoop(AudioVoice voice, bool loop)
    {
        base.SetLoop(voice, loop);
        if (voices.TryGetValue(voice.Id, out var v)) v.Loop = loop;
    }

    public override void Suspend(bool suspended)
    {
        if (suspended == IsSuspended) return;
        base.Suspend(suspended);
        foreach (var v in voices.Values)
        {
            if (suspended) PauseOutput(v);
            else if (!v.UserPaused) ResumeOutput(v);
        }
    }

    /// <summary>Feeds the streams and lets go of voices whose clip has played out.</summary>
    public override void Update()
    {
        base.Update();
        done.Clear();
        foreach (var (id, v) in voices)
        {
            bool alive = v.UserPaused || IsPlaying(new AudioVoice(id));
            if (!alive && (v.IsStream || !RL.IsSoundPlaying(v.Sound)))
            {
                done.Add(id);
                continue;
            }
            if (v.IsStream && !IsSuspended && !v.UserPaused)
                while (RL.IsAudioStreamProcessed(v.Stream)) Feed(v);
        }
        foreach (var id in done)
            if (voices.Remove(id, out var v)) Free(v);
    }

    /// <summary>Writes the next buffer of a stream voice and hands it to raylib.</summary>
    private unsafe void Feed(Voice v)
    {
        Fill(v.Clip.Samples, ref v.Cursor, v.Loop, chunk);
        fixed (float* p = chunk) RL.UpdateAudioStream(v.Stream, p, chunk.Length);
    }

    /// <summary>
    /// Copies the clip from <paramref name="cursor"/> into <paramref name="buffer"/>, starting over at the end when it
    /// loops (so a loop has no gap) and writing silence after the end when it does not.
    /// </summary>
    internal static void Fill(ReadOnlySpan<float> samples, ref int cursor, bool loop, Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
        {
            if (cursor >= samples.Length)
            {
                if (loop && samples.Length > 0) cursor = 0;
                else
                {
                    buffer[i..].Clear();
                    return;
                }
            }
            buffer[i] = samples[cursor++];
        }
    }

    /// <summary>The clip as a raylib sound (made once; voices play aliases of it).</summary>
    private unsafe Sound BaseSound(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var s)) return s;
        // raylib copies the wave into its own buffer, so the clip's samples are lent, not copied first.
        var samples = clip.Samples;
        fixed (float* p = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = (uint)clip.SampleRate,
                SampleSize = 32,
                Channels = 1,
                Data = p,
            };
            s = RL.LoadSoundFromWave(wave);
        }
        sounds[clip] = s;
        return s;
    }

    private static float SafePitch(float pitch) => float.IsFinite(pitch) ? Math.Clamp(MathF.Abs(pitch), 0.05f, 8f) : 1f;

    private static void PauseOutput(Voice v)
    {
        if (v.IsStream) RL.PauseAudioStream(v.Stream);
        else RL.PauseSound(v.Sound);
    }

    private static void ResumeOutput(Voice v)
    {
        if (v.IsStream) RL.ResumeAudioStream(v.Stream);
        else RL.ResumeSound(v.Sound);
    }

    private static void Free(Voice v)
    {
        if (v.IsStream)
        {
            RL.StopAudioStream(v.Stream);
            RL.UnloadAudioStream(v.Stream);
        }
        else
        {
            RL.StopSound(v.Sound);
            RL.UnloadSoundAlias(v.Sound);
        }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        foreach (var v in voices.Values) Free(v);
        voices.Clear();
        foreach (var s in sounds.Values) RL.UnloadSound(s);
        sounds.Clear();
        RL.DetachAudioMixedProcessor(mixed);
        RL.CloseAudioDevice();
    }
}
