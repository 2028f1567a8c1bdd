using Zefrin.Engine.Audio.Synth;

namespace Zefrin.Engine.Tests.Audio.Synth;

public class SynthRendererTests
{
    private const string NoisyEffect = """
        { "kind": "effect", "seed": SEED,
          "layers": [
            { "wave": "noise", "adsr": [0.01, 0.2, 0, 0.05], "filter": { "type": "bandpass", "cutoff": 800, "to": 3000, "time": 0.2, "q": 2 } },
            { "wave": "pluck", "note": "A3", "adsr": [0.001, 0.4, 0, 0.1] },
            { "wave": "saw", "freq": 220, "sweep": { "semitones": 12, "time": 0.1 }, "vibrato": { "rate": 6, "depth": 0.5 }, "duration": 0.1 }
          ],
          "echo": { "delay": 0.05, "feedback": 0.4, "mix": 0.3 } }
        """;

    private static float[] RenderNoisy(int seed) => SynthRenderer.Render(SynthDefinition.Parse(NoisyEffect.Replace("SEED", seed.ToString())));

    [Fact]
    public void Rendering_is_deterministic_and_the_seed_only_moves_the_noise()
    {
        var first = RenderNoisy(7);
        Assert.Equal(first, RenderNoisy(7));
        var other = RenderNoisy(8);
        Assert.Equal(first.Length, other.Length);
        Assert.NotEqual(first, other);
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(0.8)]
    public void A_glottal_pulse_is_a_zero_mean_tone_whose_overtones_fall_faster_than_a_saws(double duty)
    {
        float[] Tone(string wave) => SynthRenderer.Render(SynthDefinition.Parse(
            $$"""{ "kind": "effect", "layers": [ { "wave": "{{wave}}", "freq": 200, "duty": {{duty.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "adsr": [0.01, 0.1, 1, 0.01], "duration": 0.5, "gain": 0.5 } ] }"""));
        // the share of a tone's energy above 2 kHz, by the difference of neighbouring samples (a 6 dB per octave tilt)
        static double Brightness(float[] x)
        {
            double all = 0, diff = 0;
            for (int i = 1; i < x.Length; i++) { all += (double)x[i] * x[i]; double d = x[i] - x[i - 1]; diff += d * d; }
            return diff / all;
        }
        var voice = Tone("voice");
        var saw = Tone("saw");
        Assert.True(Math.Abs(voice.Average()) < 0.01, "the pulse carries no offset");
        Assert.True(Brightness(voice) < Brightness(saw) / 4, $"voice {Brightness(voice):0.0000}, saw {Brightness(saw):0.0000}");
        Assert.True(voice.Max() > 0.2f, "the pulse is heard");
    }

    [Fact]
    public void Parallel_renders_give_the_same_samples()
    {
        var expected = RenderNoisy(3);
        var results = new float[8][];
        Parallel.For(0, results.Length, i => results[i] = RenderNoisy(3));
        Assert.All(results, r => Assert.Equal(expected, r));
    }

    [Theory]
    // attack 0.01 + decay 0.3 (sustain 0) ends the layer; the echo adds its tail (0.1 s × repeats to -60 dB)
    [InlineData("""{ "kind": "effect", "layers": [ { "wave": "sine", "freq": 440, "adsr": [0.01, 0.3, 0, 0.2] } ] }""", 0.31)]
    // a held sustain ends after its duration plus release, however late it starts
    [InlineData("""{ "kind": "effect", "layers": [ { "wave": "sine", "freq": 440, "start": 0.5, "duration": 0.25, "adsr": [0.01, 0.1, 0.5, 0.25] } ] }""", 1.0)]
    // a struck arpeggio lasts until its last strike has died
    [InlineData("""{ "kind": "effect", "layers": [ { "wave": "sine", "notes": ["C5", "E5", "G5"], "step": 0.1, "adsr": [0.0, 0.2, 0, 0] } ] }""", 0.4)]
    [InlineData("""{ "kind": "effect", "length": 0.125, "layers": [ { "wave": "sine", "freq": 440, "adsr": [0.01, 0.5, 0, 0.2] } ] }""", 0.125)]
    [InlineData("""{ "kind": "effect", "layers": [ { "wave": "sine", "freq": 440, "adsr": [0.0, 0.1, 0, 0] } ], "echo": { "delay": 0.1, "feedback": 0.5, "mix": 0.5 } }""", 1.1)]
    // a reverb adds its tail: the longest comb (1931 samples) at feedback 0.825 falls 60 dB in 1.57 s
    [InlineData("""{ "kind": "effect", "layers": [ { "wave": "sine", "freq": 440, "adsr": [0.0, 0.1, 0, 0] } ], "reverb": { "size": 0.5, "mix": 0.3 } }""", 1.672313)]
    [InlineData("""{ "kind": "music", "tempo": 120, "bars": 2, "instruments": { "i": { "layers": [ { "wave": "sine", "adsr": [0, 0.1, 0, 0] } ] } }, "tracks": [ { "instrument": "i", "pattern": "C4" } ] }""", 4.0)]
    // music that does not loop rings out: the last note (beat 4 of 2 s) rings for its 3 s
    [InlineData("""{ "kind": "music", "tempo": 120, "bars": 1, "loop": false, "instruments": { "i": { "layers": [ { "wave": "sine", "adsr": [0, 3, 0, 0], "duration": 3 } ] } }, "tracks": [ { "instrument": "i", "steps": 1, "pattern": ". . . C4" } ] }""", 4.5)]
    public void LengthFollowsTheDefinition(string json, double seconds)
    {
        var definition = SynthDefinition.Parse(json);
        var samples = SynthRenderer.Render(definition);
        Assert.Equal((int)Math.Round(seconds * SynthRenderer.SampleRate), samples.Length);
        Assert.Equal(samples.Length, definition.SampleCount);
    }

    [Fact]
    public void One_shot_sounds_start_and_end_at_silence()
    {
        var samples = SynthRenderer.Render(SynthDefinition.Parse(
            """{ "kind": "effect", "length": 0.2, "layers": [ { "wave": "square", "freq": 300, "adsr": [0, 0, 1, 0], "duration": 1 } ] }"""));
        Assert.Equal(0f, samples[^1]);
        Assert.True(Math.Abs(samples[^2]) < 0.01f);
        Assert.True(samples.Max() > 0.5f);
    }

    [Fact]
    public void The_limiter_bends_loud_peaks_below_the_ceiling_and_leaves_quiet_samples_alone()
    {
        Assert.Equal(0.5f, SynthRenderer.Limit(0.5f));
        Assert.Equal(-0.7f, SynthRenderer.Limit(-0.7f));
        Assert.InRange(SynthRenderer.Limit(1.5f), 0.9f, SynthRenderer.Ceiling);
        Assert.InRange(SynthRenderer.Limit(-40f), -SynthRenderer.Ceiling, -0.97f);
        Assert.True(SynthRenderer.Limit(0.9f) < SynthRenderer.Limit(1.0f)); // still rising: no flat clipping

        var loud = SynthRenderer.Render(SynthDefinition.Parse(
            """{ "kind": "effect", "gain": 8, "layers": [ { "wave": "saw", "freq": 110, "duration": 0.3 } ] }"""));
        Assert.All(loud, s => Assert.InRange(s, -SynthRenderer.Ceiling, SynthRenderer.Ceiling));
    }

    /// <summary>
    /// A loop with everything that could leave a seam: notes ringing past the end, an echo, a
    /// resonant filter, vibrato at a rate that does not divide the loop, and noise.
    /// </summary>
    private const string SeamTest = """
        { "kind": "music", "tempo": 100, "bars": 1, "seed": 5,
          "instruments": {
            "bell": { "layers": [ { "wave": "sine", "fm": { "ratio": 3.5, "index": 2, "decay": 0.3 }, "adsr": [0.001, 2.5, 0, 0.1],
                                    "vibrato": { "rate": 5.3, "depth": 0.3 } } ],
                      "echo": { "delay": 0.37, "feedback": 0.6, "mix": 0.5 } },
            "pad": { "layers": [ { "wave": "saw", "adsr": [0.3, 0, 1, 0.8], "filter": { "type": "lowpass", "cutoff": 900, "q": 3 } } ] },
            "hat": { "layers": [ { "wave": "noise", "adsr": [0.001, 0.05, 0, 0.01] } ] }
          },
          "tracks": [
            { "instrument": "bell", "steps": 1, "pattern": "C5 . G4 E5" },
            { "instrument": "pad", "steps": 1, "pattern": "C3+G3 - - -" },
            { "instrument": "hat", "steps": 2, "pattern": ". x . x . x . x" }
          ],
          "echo": { "delay": 0.3, "feedback": 0.3, "mix": 0.2 },
          "reverb": { "size": 0.8, "mix": 0.3 } }
        """;

    [Fact]
    public void Loops_join_their_start_without_a_seam()
    {
        var samples = SynthRenderer.Render(SynthDefinition.Parse(SeamTest));
        Assert.Equal((int)Math.Round(2.4 * SynthRenderer.SampleRate), samples.Length);
        // The wrap from the last sample to the first must look like any other step of the signal.
        Assert.True(LoopMetrics.JoinStep(samples) <= LoopMetrics.TypicalStep(samples) * 3,
            $"join {LoopMetrics.JoinStep(samples)} vs typical {LoopMetrics.TypicalStep(samples)}");
        // And the tail really wrapped round: the loop does not start from silence.
        Assert.True(Math.Abs(samples[0]) + Math.Abs(samples[1]) > 1e-4);
    }

    [Fact]
    public void Steady_loops_neither_dip_nor_swell_at_the_seam()
    {
        var samples = SynthRenderer.Render(SynthDefinition.Parse("""
            { "kind": "effect", "loop": true, "length": 2, "seed": 9,
              "layers": [ { "wave": "noise", "adsr": [0.01, 0, 1, 0.05], "duration": 2.3, "filter": { "type": "lowpass", "cutoff": 1000 } } ] }
            """));
        int window = SynthRenderer.SampleRate / 20;
        var seam = samples[^window..].Concat(samples[..window]).ToArray();
        double level = 20 * Math.Log10(Rms(seam) / Rms(samples[(samples.Length / 2 - window)..(samples.Length / 2 + window)]));
        Assert.InRange(level, -1.5, 1.5);

        static double Rms(float[] block) => Math.Sqrt(block.Average(x => (double)x * x));
    }

    [Theory]
    [InlineData("none", "C4 E4", true)]
    [InlineData("all", "C4 E4", false)]
    [InlineData("pitch", "C4 E4", true)]
    [InlineData("pitch", "C4 C4", false)]
    public void Choking_cuts_ringing_notes_when_the_next_one_starts(string choke, string pattern, bool firstStillRings)
    {
        string json = $$"""
            { "kind": "music", "tempo": 60, "beatsPerBar": 2, "bars": 1, "loop": false,
              "instruments": { "organ": { "layers": [ { "wave": "sine", "adsr": [0.005, 0, 1, 0.05], "duration": 3 } ] } },
              "tracks": [ { "instrument": "organ", "steps": 1, "choke": "{{choke}}", "pattern": "{{pattern}}" } ] }
            """;
        var samples = SynthRenderer.Render(SynthDefinition.Parse(json));
        // Level of middle C between 1.2 s and 1.8 s, after the second note has begun at 1 s.
        double level = Goertzel(samples.AsSpan((int)(1.2 * SynthRenderer.SampleRate), (int)(0.6 * SynthRenderer.SampleRate)), NotePattern.MiddleC);
        if (pattern == "C4 C4")
        {
            // The second C rings on its own at its velocity (0.8); the first left ringing would double that.
            Assert.InRange(level, 0.6, 1.0);
            return;
        }
        Assert.Equal(firstStillRings, level > 0.1);
    }

    /// <summary>Amplitude of one frequency in a block of samples.</summary>
    private static double Goertzel(ReadOnlySpan<float> block, double frequency)
    {
        double w = 2 * Math.PI * frequency / SynthRenderer.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        foreach (float x in block)
        {
            double s0 = x + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        double power = s1 * s1 + s2 * s2 - c * s1 * s2;
        return 2 * Math.Sqrt(Math.Max(0, power)) / block.Length;
    }

    [Fact]
    public void A_thirty_second_loop_renders_to_its_full_length()
    {
        // How fast it renders is measured in bench/ (SynthBenchmarks.RenderMusic); here only what comes out.
        string json = SeamTest.Replace("\"bars\": 1", "\"bars\": 13");
        var samples = SynthRenderer.Render(SynthDefinition.Parse(json));
        Assert.Equal((int)Math.Round(13 * 2.4 * SynthRenderer.SampleRate), samples.Length);
        // The last bar plays as the first does: nothing gives out on the way.
        int bar = (int)Math.Round(2.4 * SynthRenderer.SampleRate);
        Assert.True(samples[^bar..].Max(Math.Abs) > samples[..bar].Max(Math.Abs) * 0.5f);
    }
}
