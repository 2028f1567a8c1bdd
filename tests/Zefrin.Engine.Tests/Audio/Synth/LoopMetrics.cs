namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>Measures of how smoothly a rendered loop wraps from its end to its start.</summary>
internal static class LoopMetrics
{
    /// <summary>The jump heard when playback wraps: last sample to first.</summary>
    public static float JoinStep(float[] samples) => Math.Abs(samples[0] - samples[^1]);

    /// <summary>The 99th percentile of the sample-to-sample steps inside the loop, never below a floor for near-silence.</summary>
    public static float TypicalStep(float[] samples)
    {
        var steps = new float[samples.Length - 1];
        for (int i = 1; i < samples.Length; i++) steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        Array.Sort(steps);
        return Math.Max(steps[(int)(steps.Length * 0.99)], 0.002f);
    }
}
