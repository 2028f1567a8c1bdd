/*
 * Renders the shipped sound definitions through SoundContent and measures the samples: level,
 * length, loop joins, onset, voice timbre and musical variety. Most tests are theories over All,
 * so a new definition file is picked up by them without a change here. The path decides which
 * rules apply: Sounds/BGM/ means looping music, a name ending in _loop a looping effect, and the
 * rest one-shots. Rendered arrays are shared between tests and must only be read.
 */
using System.Text.RegularExpressions;
using Zefrin.Engine.Audio.Synth;

namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>Every definition under <c>content/Sounds/</c>, rendered and measured as a sound designer would.</summary>
public class ShippedSoundTests
{
    /// <summary>The sounds the game asks for by name in code; scene data adds the others listed in the README.</summary>
    public static TheoryData<string> NamedInCode()
    {
        var data = new TheoryData<string>
        {
            "Sounds/BGM/bgm_home", "Sounds/BGM/bgm_main", "Sounds/BGM/bgm_end",
            "Sounds/SE/se_04_meter_gauge", "Sounds/SE/se_02_coin_get_c", "Sounds/SE/se_14_diving_loop",
            "Sounds/SE/se_22_pelican_fly_loop", "Sounds/SE/se_up",
        };
        // The two-digit format yields the names ending in 01 to 10.
        for (int combo = 1; combo <= 10; combo++) data.Add($"Sounds/SE/se_10_hit_object_good_{combo:00}");
        return data;
    }

    [Theory]
    [MemberData(nameof(NamedInCode))]
    public void Every_sound_the_game_names_is_shipped(string path) => Assert.Contains(path, SoundContent.Paths());

    public static TheoryData<string> All() => SoundContent.All();

    [Theory]
    [MemberData(nameof(All))]
    public void Renders_audibly_without_clipping(string path)
    {
        var samples = SoundContent.Render(path);
        double sumSquares = 0, peak = 0;
        int bent = 0;
        foreach (float s in samples)
        {
            // Widening to double before squaring keeps small contributions from being lost in a
            // long sum.
            sumSquares += (double)s * s;
            peak = Math.Max(peak, Math.Abs(s));
            // Samples above the knee are the ones the renderer's limiter has bent.
            if (Math.Abs(s) > SynthRenderer.Knee) bent++;
        }
        // The mean square is already a power, so 10 × log10 gives the same figure as 20 × log10 of
        // the RMS. The limits below amount to an RMS of about 0.016 (-36 dB) and a peak of 0.1
        // (-20 dB).
        double rmsDb = 10 * Math.Log10(sumSquares / samples.Length);
        double peakDb = 20 * Math.Log10(peak);
        Assert.True(peak <= SynthRenderer.Ceiling, $"peak {peak}");
        Assert.True(rmsDb > -36, $"{path} is nearly silent: {rmsDb:0.0} dB RMS");
        Assert.True(peakDb > -20, $"{path} peaks at only {peakDb:0.0} dB");
        // The limiter is a safety net, not the sound: at most a few samples in a thousand are bent by it.
        Assert.True(bent < samples.Length / 500, $"{path} leans on the limiter: {bent} of {samples.Length} samples");
        Assert.True(Math.Abs(samples.Average()) < 0.01, $"{path} carries a DC offset");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Length_suits_its_use(string path)
    {
        var definition = SoundContent.Load(path);
        double seconds = SoundContent.Render(path).Length / (double)SynthRenderer.SampleRate;
        Assert.Equal(definition.DurationSeconds, seconds, 6);
        if (path.StartsWith("Sounds/BGM/"))
        {
            Assert.Equal(SynthKind.Music, definition.Kind);
            Assert.True(definition.Loop, $"{path}: music is played looping");
            // Music must last a whole number of bars, or the beat would stumble at the wrap: 16
            // bars of 4 beats at tempo 120 give 16 × 4 × 60 / 120 = 32 s.
            Assert.Equal(definition.Music!.Bars * definition.Music.BeatsPerBar * 60 / definition.Music.Tempo, seconds, 3);
            Assert.InRange(seconds, 8, 40);
        }
        else if (path.EndsWith("_loop"))
        {
            Assert.True(definition.Loop, $"{path}: a looping effect must be defined as a loop");
            Assert.InRange(seconds, 1, 5);
        }
        else
        {
            Assert.False(definition.Loop, $"{path}: a one-shot must not loop");
            Assert.InRange(seconds, 0.015, path.StartsWith("Sounds/VOICE/") ? 1.2 : 3);
        }
    }

    public static TheoryData<string> Voices()
    {
        var data = new TheoryData<string>();
        foreach (var path in SoundContent.Paths().Where(p => p.StartsWith("Sounds/VOICE/", StringComparison.Ordinal))) data.Add(path);
        return data;
    }

    [Theory]
    [MemberData(nameof(Voices))]
    public void Voices_are_glottal_pulses_through_formants_with_quick_onsets_and_quiet_highs(string path)
    {
        var layers = SoundContent.Load(path).Effect!.Layers;
        // Noise layers are exempt from the rules for voiced ones. The NotEmpty check matters
        // because Assert.All passes on an empty list.
        var voiced = layers.Where(l => l.Wave != Waveform.Noise).ToList();
        Assert.NotEmpty(voiced);
        Assert.All(voiced, l =>
        {
            Assert.Equal(Waveform.Voice, l.Wave);
            Assert.NotNull(l.Formant);
            Assert.InRange(l.Envelope.Attack, 0, 0.015);
        });

        // what a buzz has and a voice has not: overtones far above the formants
        var samples = SoundContent.Render(path);
        double total = 0, high = 0;
        foreach (float x in samples) total += (double)x * x;
        foreach (float x in HighPass(samples, 5000)) high += (double)x * x;
        // A ratio of energies, so -30 dB means that at most a thousandth of the energy lies in the
        // filtered part.
        double relative = 10 * Math.Log10(high / total);
        Assert.True(relative < -30, $"{path}: {relative:0.0} dB of its energy lies above 5 kHz");
    }

    /// <summary>Two cascaded second-order high-passes (Butterworth, 24 dB per octave).</summary>
    private static float[] HighPass(float[] input, double cutoff)
    {
        // The filter works in place, and its input is the array cached by SoundContent; without
        // the copy, other tests would measure a filtered sound.
        var x = (float[])input.Clone();
        for (int pass = 0; pass < 2; pass++)
        {
            // Each pass has a Q of 1/√2, which turns the usual sin(w) / (2Q) into sin(w) / √2. All
            // coefficients are divided by a0 here, so the loop needs no division.
            double w = 2 * Math.PI * cutoff / SynthRenderer.SampleRate, alpha = Math.Sin(w) / Math.Sqrt(2), cos = Math.Cos(w);
            double a0 = 1 + alpha, b0 = (1 + cos) / 2 / a0, b1 = -(1 + cos) / a0, b2 = b0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
            // The history starts at zero for each pass, since the second pass filters the output
            // of the first.
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            for (int i = 0; i < x.Length; i++)
            {
                double y = b0 * x[i] + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
                // The older values move first, and x[i] is saved as input before the next line
                // overwrites it with the output.
                x2 = x1; x1 = x[i]; y2 = y1; y1 = y;
                x[i] = (float)y;
            }
        }
        return x;
    }

    [Theory]
    [InlineData("Sounds/BGM/bgm_end")]
    [InlineData("Sounds/BGM/bgm_main")]
    public void The_result_and_flight_tunes_have_a_second_section_rather_than_one_phrase_repeated(string path)
    {
        Assert.True(SoundContent.Load(path).Music!.Bars >= 16, $"{path} is shorter than 16 bars");
        var samples = SoundContent.Render(path);
        // Sample i is compared with the one half a tune later. Identical halves give a difference
        // of 0, while unrelated halves of equal loudness give about twice the energy, so the limit
        // of 0.5 lies well between.
        int half = samples.Length / 2;
        double difference = 0, energy = 0;
        for (int i = 0; i < half; i++)
        {
            double d = samples[i] - samples[i + half];
            difference += d * d;
            energy += (double)samples[i] * samples[i];
        }
        // a phrase played twice renders its halves alike; a new section differs by about as much as the music is loud
        Assert.True(difference > 0.5 * energy, $"{path}: its second half repeats the first ({difference / energy:0.00})");
    }

    [Theory]
    [MemberData(nameof(All))]
    public void Loops_join_without_a_click_and_one_shots_fade_to_silence(string path)
    {
        var samples = SoundContent.Render(path);
        if (SoundContent.Load(path).Loop)
        {
            // The wrap may jump three times as far as the loop's own 99th percentile step. The
            // floor in TypicalStep still allows 0.006 in a nearly silent loop.
            float join = LoopMetrics.JoinStep(samples), typical = LoopMetrics.TypicalStep(samples);
            Assert.True(join <= typical * 3, $"{path}: the wrap jumps by {join}, against a typical step of {typical}");
        }
        else
        {
            Assert.True(Math.Abs(samples[0]) < 0.05f, $"{path} starts with a click");
            Assert.Equal(0f, samples[^1]);
        }
    }

    [Theory]
    [MemberData(nameof(All))]
    public void One_shots_speak_at_once(string path)
    {
        // A tap's sound that starts late feels like lag: every one-shot is audible (-40 dB) within 20 ms.
        if (SoundContent.Load(path).Loop) return;
        var samples = SoundContent.Render(path);
        // If no sample exceeds 0.01 the index is -1, and the negative time fails the range check
        // as well.
        int first = Array.FindIndex(samples, s => Math.Abs(s) > 0.01f);
        Assert.InRange(first * 1000.0 / SynthRenderer.SampleRate, 0, 20);
    }

    [Fact]
    public void The_readme_lists_exactly_the_shipped_sounds()
    {
        string readme = File.ReadAllText(Path.Combine(SoundContent.Root, "Sounds", "README.md"));
        var listed = Regex.Matches(readme, @"`(Sounds/[A-Za-z]+/[A-Za-z0-9_]+)`").Select(m => m.Groups[1].Value).ToHashSet();
        // Both sides are sorted the same way, so order does not matter, but a sound missing from
        // either the README or the folder fails the test. The set drops repeated mentions.
        Assert.Equal(SoundContent.Paths().Order(), listed.Order());
    }
}
