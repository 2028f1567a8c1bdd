namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>Level measures over rendered samples, in dB relative to full scale (1.0 = 0 dBFS).</summary>
internal static class SoundLevels
{
    /// <summary>The window of <see cref="LoudnessDb"/>: long enough to hear, short enough for a click.</summary>
    public const double WindowSeconds = 0.05;

    public static double Db(double amplitude) => 20 * Math.Log10(Math.Max(amplitude, 1e-9));

    public static double PeakDb(ReadOnlySpan<float> samples)
    {
        float peak = 0f;
        foreach (float s in samples) peak = Math.Max(peak, Math.Abs(s));
        return Db(peak);
    }

    public static double RmsDb(ReadOnlySpan<float> samples)
    {
        double sum = 0;
        foreach (float s in samples) sum += (double)s * s;
        return Db(Math.Sqrt(sum / Math.Max(1, samples.Length)));
    }

    /// <summary>How loud a sound is where it is loudest: the highest RMS over any 50 ms window (hop 5 ms).</summary>
    public static double LoudnessDb(ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        int window = Math.Min(samples.Length, (int)(WindowSeconds * sampleRate));
        int hop = Math.Max(1, window / 10);
        double best = 0;
        for (int start = 0; start + window <= samples.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += (double)samples[i] * samples[i];
            best = Math.Max(best, sum / window);
        }
        return Db(Math.Sqrt(best));
    }

    /// <summary>
    /// Momentary loudness: the highest RMS over any 400 ms window (a shorter sound counts as padded with silence),
    /// which is how long the ear sums a sound's energy: a 70 ms pop is heard quieter than a bell held as loud.
    /// </summary>
    public static double MomentaryDb(ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        int window = (int)(0.4 * sampleRate);
        int hop = window / 20;
        double best = 0;
        for (int start = 0; start == 0 || start + window <= samples.Length; start += hop)
        {
            double sum = 0;
            int end = Math.Min(samples.Length, start + window);
            for (int i = start; i < end; i++) sum += (double)samples[i] * samples[i];
            best = Math.Max(best, sum / window);
            if (end == samples.Length) break;
        }
        return Db(Math.Sqrt(best));
    }

    /// <summary>The start (in samples) of the loudest window of <see cref="LoudnessDb"/>.</summary>
    public static int LoudestAt(ReadOnlySpan<float> samples, int sampleRate = 44100)
    {
        int window = Math.Min(samples.Length, (int)(WindowSeconds * sampleRate));
        int hop = Math.Max(1, window / 10);
        double best = -1;
        int at = 0;
        for (int start = 0; start + window <= samples.Length; start += hop)
        {
            double sum = 0;
            for (int i = start; i < start + window; i++) sum += (double)samples[i] * samples[i];
            if (sum > best) { best = sum; at = start; }
        }
        return at;
    }
}
