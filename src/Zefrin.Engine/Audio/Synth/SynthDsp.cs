namespace Zefrin.Engine.Audio.Synth;

// The signal-processing pieces the renderer is made of. They are small value types with no
// allocation per sample; every one is deterministic (no clocks, no shared random state).

/// <summary>A sine looked up in a table with linear interpolation: fast and exact to about 1e-7.</summary>
internal static class SineTable
{
    private const int Size = 4096;
    private static readonly float[] Table = Build();

    private static float[] Build()
    {
        var t = new float[Size + 1];
        for (int i = 0; i <= Size; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / Size);
        return t;
    }

    /// <summary>sin(2π·phase) for any phase in cycles.</summary>
    public static float Cycle(double phase)
    {
        double p = phase - Math.Floor(phase);
        double x = p * Size;
        int i = (int)x;
        float f = (float)(x - i);
        return Table[i] + (Table[i + 1] - Table[i]) * f;
    }
}

/// <summary>A small seeded white-noise source (xorshift32).</summary>
internal struct NoiseSource
{
    private uint state;

    public NoiseSource(uint seed) => state = seed == 0 ? 0x9E3779B9u : seed;

    /// <summary>The next value, uniform in [-1, 1).</summary>
    public float Next()
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x >> 8) * (2f / 16777216f) - 1f;
    }

    /// <summary>Mixes several integers into one well-spread seed.</summary>
    public static uint Seed(int a, int b, int c, int d, int e)
    {
        unchecked
        {
            uint h = 0x811C9DC5u;
            foreach (int v in stackalloc[] { a, b, c, d, e })
            {
                h ^= (uint)v;
                h *= 0x01000193u;
                h ^= h >> 15;
                h *= 0x2C1B3C6Du;
                h ^= h >> 12;
            }
            return h == 0 ? 1u : h;
        }
    }
}

/// <summary>
/// The topology-preserving state-variable filter: low, band and high outputs at once, stable
/// under fast cutoff changes (the cutoff may move every block of samples).
/// </summary>
internal struct StateVariableFilter
{
    private double ic1, ic2, a1, a2, a3, k;

    public void Set(double cutoff, double q)
    {
        cutoff = Math.Clamp(cutoff, 10, SynthRenderer.SampleRate * 0.45);
        double g = Math.Tan(Math.PI * cutoff / SynthRenderer.SampleRate);
        k = 1 / q;
        a1 = 1 / (1 + g * (g + k));
        a2 = g * a1;
        a3 = g * a2;
    }

    /// <summary>Filters one sample; returns the low-pass output, with band (unity gain at the centre) and high beside.</summary>
    public double Process(double x, out double band, out double high)
    {
        double v3 = x - ic2;
        double v1 = a1 * ic1 + a2 * v3;
        double v2 = ic2 + a2 * ic1 + a3 * v3;
        ic1 = 2 * v1 - ic1;
        ic2 = 2 * v2 - ic2;
        band = k * v1;
        high = x - k * v1 - v2;
        return v2;
    }
}

/// <summary>A one-pole low-pass; its complement is the one-pole high-pass.</summary>
internal struct OnePole
{
    private double a, y;

    public void Set(double cutoff) => a = 1 - Math.Exp(-2 * Math.PI * Math.Clamp(cutoff, 1, SynthRenderer.SampleRate * 0.45) / SynthRenderer.SampleRate);

    public double Process(double x) => y += a * (x - y);
}

/// <summary>A filter as authored: one of the state-variable or one-pole responses, with its cutoff sweep.</summary>
internal struct FilterRunner
{
    private readonly FilterDefinition definition;
    private readonly double keyScale;
    private StateVariableFilter svf;
    private OnePole onePole;

    public FilterRunner(FilterDefinition definition, double noteFrequency)
    {
        this.definition = definition;
        keyScale = definition.KeyTrack ? noteFrequency / NotePattern.MiddleC : 1;
        svf = default;
        onePole = default;
        Update(0);
    }

    /// <summary>Moves the cutoff to where the sweep is at <paramref name="time"/> seconds; called once per block.</summary>
    public void Update(double time)
    {
        double cutoff = definition.Cutoff;
        if (definition.To is { } to)
        {
            double x = Math.Min(time / definition.Time, 1);
            cutoff *= Math.Pow(to / definition.Cutoff, x);
        }
        cutoff *= keyScale;
        if (definition.Type is FilterType.OnePoleLowPass or FilterType.OnePoleHighPass) onePole.Set(cutoff);
        else svf.Set(cutoff, definition.Q);
    }

    public double Process(double x)
    {
        switch (definition.Type)
        {
            case FilterType.OnePoleLowPass: return onePole.Process(x);
            case FilterType.OnePoleHighPass: return x - onePole.Process(x);
            default:
                double low = svf.Process(x, out double band, out double high);
                return definition.Type switch
                {
                    FilterType.LowPass => low,
                    FilterType.HighPass => high,
                    _ => band,
                };
        }
    }
}

/// <summary>A feedback delay whose repeats pass through a one-pole low-pass (a tape-ish, soft echo).</summary>
internal sealed class EchoRunner
{
    private readonly float[] line;
    private readonly double feedback, mix;
    private OnePole damp;
    private int index;

    public EchoRunner(EchoDefinition definition)
    {
        line = new float[Math.Max(1, (int)Math.Round(definition.Delay * SynthRenderer.SampleRate))];
        feedback = definition.Feedback;
        mix = definition.Mix;
        damp.Set(20000 * Math.Pow(0.02, definition.Damping)); // damping 0 → open, 1 → about 400 Hz
    }

    public double Process(double x)
    {
        double delayed = line[index];
        line[index] = (float)(x + feedback * damp.Process(delayed));
        if (++index == line.Length) index = 0;
        return x + mix * delayed;
    }

    /// <summary>Seconds until the repeats have fallen below -60 dB, at most four seconds.</summary>
    public static double TailSeconds(EchoDefinition echo)
    {
        if (echo.Mix <= 0) return 0;
        int repeats = echo.Feedback <= 0 ? 1 : (int)Math.Ceiling(Math.Log(0.001 / echo.Mix) / Math.Log(echo.Feedback)) + 1;
        return Math.Min(4, echo.Delay * Math.Max(1, repeats));
    }
}

/// <summary>
/// A compact room reverberation: four damped feedback combs in parallel, then two all-passes that
/// smear their echoes into a smooth tail. Delay lengths are mutually prime so no note rings metallic.
/// </summary>
internal sealed class ReverbRunner
{
    private static readonly int[] CombSamples = { 1309, 1637, 1811, 1931 };
    private static readonly int[] AllPassSamples = { 223, 557 };
    private const double AllPassGain = 0.5;

    private readonly float[][] combs = CombSamples.Select(n => new float[n]).ToArray();
    private readonly double[] combMemory = new double[CombSamples.Length];
    private readonly int[] combIndex = new int[CombSamples.Length];
    private readonly float[][] allPasses = AllPassSamples.Select(n => new float[n]).ToArray();
    private readonly int[] allPassIndex = new int[AllPassSamples.Length];
    private readonly double feedback, damping, mix;

    public ReverbRunner(ReverbDefinition definition)
    {
        feedback = Feedback(definition.Size);
        damping = 0.05 + 0.5 * definition.Damping;
        mix = definition.Mix;
    }

    private static double Feedback(double size) => 0.7 + 0.25 * size;

    public double Process(double x)
    {
        double input = x * 0.25, wet = 0;
        for (int c = 0; c < combs.Length; c++)
        {
            var line = combs[c];
            int i = combIndex[c];
            double delayed = line[i];
            combMemory[c] = delayed + damping * (combMemory[c] - delayed);
            line[i] = (float)(input + feedback * combMemory[c]);
            combIndex[c] = i + 1 == line.Length ? 0 : i + 1;
            wet += delayed;
        }
        for (int a = 0; a < allPasses.Length; a++)
        {
            var line = allPasses[a];
            int i = allPassIndex[a];
            double delayed = line[i];
            line[i] = (float)(wet + AllPassGain * delayed);
            wet = delayed - AllPassGain * wet;
            allPassIndex[a] = i + 1 == line.Length ? 0 : i + 1;
        }
        return x + mix * wet;
    }

    /// <summary>Seconds until the longest comb has fallen by 60 dB, at most four seconds.</summary>
    public static double TailSeconds(ReverbDefinition reverb)
    {
        if (reverb.Mix <= 0) return 0;
        double delay = CombSamples.Max() / (double)SynthRenderer.SampleRate;
        return Math.Min(4, -3 * delay / Math.Log10(Feedback(reverb.Size)));
    }
}
