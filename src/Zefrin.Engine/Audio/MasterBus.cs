namespace Zefrin.Engine.Audio;

/// <summary>
/// The last stage of the mix, after every voice has been summed: a fixed headroom gain, then a peak limiter that
/// keeps the output below <see cref="Ceiling"/> however many sounds pile up (music, a coin and a combo note at once).
/// The limiter follows the peak envelope at once and lets go of it over <see cref="ReleaseSeconds"/>, bending the
/// envelope softly from <see cref="Knee"/> towards the ceiling, so a loud moment dips a little instead of clipping.
/// Runs wherever the summed samples are: the desktop backend's mixing thread, or a test summing rendered clips.
/// One instance per output; not thread-safe.
/// </summary>
public sealed class MasterBus
{
    /// <summary>The loudest sample the bus lets out (about −0.2 dBFS).</summary>
    public const float Ceiling = 0.977f;

    /// <summary>Below this envelope (after the headroom gain) the bus passes the sum unchanged (about −2 dBFS).</summary>
    public const float Knee = 0.8f;

    /// <summary>The gain before the limiter: −3 dB, room for effects over the music.</summary>
    public const float DefaultHeadroom = 0.708f;

    public const float ReleaseSeconds = 0.12f;

    private readonly float release;
    private float envelope;

    public MasterBus(int sampleRate, float headroom = DefaultHeadroom)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Headroom = headroom;
        // per-sample decay of the envelope: down to 1/e over the release time
        release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
    }

    public float Headroom { get; }

    /// <summary>The gain the limiter applied to the last frame (1 when it had nothing to do).</summary>
    public float LastGain { get; private set; } = 1f;

    /// <summary>
    /// Processes interleaved frames of <paramref name="channels"/> samples in place; the channels of a frame share
    /// one gain, so the stereo picture does not move.
    /// </summary>
    public void Process(Span<float> samples, int channels = 1)
    {
        if (channels < 1) throw new ArgumentOutOfRangeException(nameof(channels));
        for (int i = 0; i + channels <= samples.Length; i += channels)
        {
            float peak = 0f;
            for (int c = 0; c < channels; c++)
            {
                float x = samples[i + c];
                if (!float.IsFinite(x)) samples[i + c] = x = 0f;
                peak = MathF.Max(peak, MathF.Abs(x * Headroom));
            }
            envelope = MathF.Max(peak, envelope * release);
            float gain = Headroom * (envelope > Knee ? Bend(envelope) / envelope : 1f);
            LastGain = gain / Headroom;
            for (int c = 0; c < channels; c++) samples[i + c] = Math.Clamp(samples[i + c] * gain, -Ceiling, Ceiling); // rounding only
        }
    }

    /// <summary>Linear up to <see cref="Knee"/>, then approaching <see cref="Ceiling"/> without reaching it.</summary>
    private static float Bend(float level)
    {
        const float range = Ceiling - Knee;
        return Knee + range * MathF.Tanh((level - Knee) / range);
    }
}
