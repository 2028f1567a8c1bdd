namespace Zefrin.Engine.Audio;

/// <summary>
/// A sound: mono float PCM (−1..1) at <see cref="SampleRate"/> samples per second, known by its resource path.
/// Clips are immutable once made (the samples are copied in and only read out), so many sources and voices may
/// play one clip at the same time and the maker may reuse its buffer. A maker that hands over a buffer it will never
/// touch again (a render, a file just read) gives it with <see cref="Adopt"/>, which keeps it instead of a copy.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private readonly float[] samples;

    public AudioClip(string path, ReadOnlySpan<float> samples, int sampleRate = DefaultSampleRate)
        : this(path, samples.ToArray(), sampleRate, copied: true)
    {
    }

    public AudioClip(string path, float[] samples, int sampleRate = DefaultSampleRate)
        : this(path, samples, sampleRate, copied: false)
    {
    }

    /// <summary>
    /// A clip that keeps <paramref name="samples"/> itself, without a copy: the caller gives the array away and must not
    /// write it afterwards (sounds are large, and a copy of each doubles what loading them costs).
    /// </summary>
    public static AudioClip Adopt(string path, float[] samples, int sampleRate = DefaultSampleRate, bool preferStreaming = false) =>
        new(path, samples, sampleRate, copied: true) { PreferStreaming = preferStreaming };

    private AudioClip(string path, float[] samples, int sampleRate, bool copied)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
        Path = path;
        this.samples = copied ? samples : (float[])samples.Clone();
        SampleRate = sampleRate;
    }

    /// <summary>Resource path without extension, e.g. "Sounds/SE/se_up".</summary>
    public string Path { get; }

    /// <summary>The last part of the path ("se_up").</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount => samples.Length;

    /// <summary>The samples, read-only.</summary>
    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Length in seconds.</summary>
    public float Length => samples.Length / (float)SampleRate;

    /// <summary>A hint for backends: long music is better streamed than loaded as one sound.</summary>
    public bool PreferStreaming { get; init; }

    public override string ToString() => Path;
}
