using System.Globalization;
using Zefrin.Engine.Timing;

namespace Zefrin.Engine.Audio;

/// <summary>One call a <see cref="RecordingAudioBackend"/> received.</summary>
public readonly record struct AudioCall(string Action, AudioVoice Voice, string? ClipPath, float Value, bool Loop)
{
    public override string ToString() => ClipPath == null
        ? string.Create(CultureInfo.InvariantCulture, $"{Action} #{Voice.Id} {Value}")
        : string.Create(CultureInfo.InvariantCulture, $"{Action} #{Voice.Id} {ClipPath} {Value}{(Loop ? " loop" : "")}");
}

/// <summary>
/// The test backend: silent, timed by a clock the test controls (the headless host's real clock by default),
/// and it records every call so tests can check what was played, at what volume, and when it stopped.
/// </summary>
public sealed class RecordingAudioBackend : ClockedAudioBackend
{
    private readonly List<AudioCall> calls = new();

    public RecordingAudioBackend(IRealClock clock) : base(clock) => Clock = clock;

    /// <summary>A backend on its own manual clock (advance it with <see cref="ManualRealClock.Advance"/>).</summary>
    public RecordingAudioBackend() : this(new ManualRealClock()) { }

    public IRealClock Clock { get; }

    public IReadOnlyList<AudioCall> Calls => calls;

    /// <summary>Paths of the clips played, in order.</summary>
    public IEnumerable<string> PlayedPaths => calls.Where(c => c.Action == "play").Select(c => c.ClipPath!);

    public void ClearCalls() => calls.Clear();

    public override AudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        var v = base.Play(clip, volume, pitch, loop);
        calls.Add(new AudioCall("play", v, clip.Path, volume, loop));
        return v;
    }

    public override void Stop(AudioVoice voice)
    {
        calls.Add(new AudioCall("stop", voice, null, 0, false));
        base.Stop(voice);
    }

    public override void Pause(AudioVoice voice)
    {
        calls.Add(new AudioCall("pause", voice, null, 0, false));
        base.Pause(voice);
    }

    public override void Resume(AudioVoice voice)
    {
        calls.Add(new AudioCall("resume", voice, null, 0, false));
        base.Resume(voice);
    }

    public override void SetVolume(AudioVoice voice, float volume)
    {
        calls.Add(new AudioCall("volume", voice, null, volume, false));
        base.SetVolume(voice, volume);
    }

    public override void SetPitch(AudioVoice voice, float pitch)
    {
        calls.Add(new AudioCall("pitch", voice, null, pitch, false));
        base.SetPitch(voice, pitch);
    }

    public override void Suspend(bool suspended)
    {
        if (suspended != IsSuspended) calls.Add(new AudioCall(suspended ? "suspend" : "unsuspend", AudioVoice.None, null, 0, false));
        base.Suspend(suspended);
    }
}
