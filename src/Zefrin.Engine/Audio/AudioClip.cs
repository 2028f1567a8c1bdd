namespace Zefrin.Engine.Audio;

/// <summary>
/// A sound: mono float PCM (−1..1) at <see cref="SampleRate"/> samples per second, known by its resource path.
/// Clips are immutable once made (the samples are copied in and only read out), so many sources and voices may
/// play one clip at the same time and the maker may reuse its buffer. A maker that hands over a buffer it will never
/// touch again (a render, a file just read) gives it with <see cref="Adopt"/>, which keeps it instead of a copy.
/// A clip may also be made <see cref="OnDemand"/>: its length is known at once and its samples are made the first
/// time something reads them, so a host whose backend plays nothing (no audio device) never pays for them.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    private float[]? samples;
    private Func<float[]>? make;
    private readonly object? gate;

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

    /// <summary>
    /// A clip of <paramref name="sampleCount"/> samples that <paramref name="make"/> produces the first time they are
    /// read (<see cref="Samples"/>, <see cref="MakeSamples"/>), once, on whichever thread reads first; the clip keeps
    /// the array it returns. Until then only the length is known, which is all a silent backend needs. A maker whose
    /// array has another length than announced is a fault of the maker (an <see cref="InvalidOperationException"/>).
    /// </summary>
    public static AudioClip OnDemand(string path, int sampleCount, Func<float[]> make, int sampleRate = DefaultSampleRate, bool preferStreaming = false)
    {
        ArgumentNullException.ThrowIfNull(make);
        if (sampleCount < 0) throw new ArgumentOutOfRangeException(nameof(sampleCount), sampleCount, "a clip cannot have fewer than no samples");
        return new AudioClip(path, sampleCount, make, sampleRate) { PreferStreaming = preferStreaming };
    }

    private AudioClip(string path, float[] samples, int sampleRate, bool copied)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(samples);
        CheckRate(sampleRate);
        Path = path;
        this.samples = copied ? samples : (float[])samples.Clone();
        SampleCount = samples.Length;
        SampleRate = sampleRate;
    }

    private AudioClip(string path, int sampleCount, Func<float[]> make, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(path);
        CheckRate(sampleRate);
        Path = path;
        this.make = make;
        gate = new object();
        SampleCount = sampleCount;
        SampleRate = sampleRate;
    }

    private static void CheckRate(int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "the sample rate must be positive");
    }

    /// <summary>Resource path without extension, e.g. "Sounds/SE/se_up".</summary>
    public string Path { get; }

    /// <summary>The last part of the path ("se_up").</summary>
    public string Name => name ??= Path[(Path.LastIndexOf('/') + 1)..];

    private string? name;

    public int SampleRate { get; }
    public int Channels => 1;
    public int SampleCount { get; }

    /// <summary>The samples, read-only; a clip made on demand makes them at the first read.</summary>
    public ReadOnlySpan<float> Samples => Volatile.Read(ref samples) ?? MakeSamples();

    /// <summary>Whether the samples exist yet (always, but for a clip made on demand that nothing has read).</summary>
    public bool HasSamples => Volatile.Read(ref samples) != null;

    /// <summary>
    /// Makes the samples of a clip made on demand now (a worker preparing a sound before a frame plays it); returns
    /// them. Safe from any thread; the maker runs once, and a second caller waits for the first.
    /// </summary>
    public float[] MakeSamples()
    {
        if (Volatile.Read(ref samples) is { } made) return made;
        lock (gate!)
        {
            if (samples is { } already) return already;
            var produced = make!();
            if (produced is null || produced.Length != SampleCount)
                throw new InvalidOperationException($"The sound '{Path}' was announced with {SampleCount} samples but made with {produced?.Length.ToString() ?? "none"}.");
            Volatile.Write(ref samples, produced);
            make = null;
            return produced;
        }
    }

    /// <summary>Length in seconds.</summary>
    public float Length => SampleCount / (float)SampleRate;

    /// <summary>A hint for backends: long music is better streamed than loaded as one sound.</summary>
    public bool PreferStreaming { get; init; }

    public override string ToString() => Path;
}
