namespace Zefrin.Engine.Audio.Synth;

/// <summary>
/// Turns a <see cref="SynthDefinition"/> into mono float samples at <see cref="SampleRate"/>.
/// Layers are rendered note by note into a mix buffer; in a loop everything that rings past the
/// end (note tails, echoes, filter memory) is wrapped round to the start, so the buffer repeats
/// without a seam. The sum passes a soft limiter whose output never exceeds <see cref="Ceiling"/>.
/// Pure and deterministic: the same definition always gives the same samples, on any thread.
/// </summary>
public static class SynthRenderer
{
    public const int SampleRate = 44100;

    /// <summary>The largest magnitude the limiter lets through.</summary>
    public const float Ceiling = 0.98f;

    /// <summary>Below this magnitude the limiter passes samples unchanged.</summary>
    public const float Knee = 0.75f;

    /// <summary>Changes whenever the same definition would render differently; part of the cache key.</summary>
    public const int Version = 3;

    /// <summary>Parameters that move (pitch, cutoff, modulation) are recomputed every this many samples.</summary>
    private const int Block = 16;

    /// <summary>Length of the fade that ends a one-shot sound cut short by its fixed length.</summary>
    private const double EndFadeSeconds = 0.006;

    public static float[] Render(SynthDefinition definition)
    {
        ArgumentNullException.ThrowIfNull(definition);
        int length = SampleCountOf(definition);
        float[] mix = definition.Kind == SynthKind.Music ? RenderMusic(definition, length) : RenderEffect(definition, length);

        float gain = definition.Gain;
        var output = new float[length];
        for (int i = 0; i < length; i++) output[i] = Limit(mix[i] * gain);
        if (!definition.Loop) FadeEnd(output, definition, mix.Length > length);
        return output;
    }

    /// <summary>The soft limiter: linear up to <see cref="Knee"/>, then bending smoothly towards <see cref="Ceiling"/>.</summary>
    public static float Limit(float x)
    {
        float magnitude = Math.Abs(x);
        if (magnitude <= Knee) return x;
        const float range = Ceiling - Knee;
        float bent = Knee + range * MathF.Tanh((magnitude - Knee) / range);
        return x < 0 ? -bent : bent;
    }

    internal static int SampleCountOf(SynthDefinition definition)
    {
        double seconds = definition.LengthSeconds ?? NaturalSeconds(definition);
        return Math.Max(1, (int)Math.Round(seconds * SampleRate));
    }

    /// <summary>How long a one-shot sound rings: its last layer's (or note's) end plus the echo's tail.</summary>
    private static double NaturalSeconds(SynthDefinition definition)
    {
        if (definition.Effect is { } voice) return VoiceSeconds(voice, null);
        var music = definition.Music!;
        double end = music.LengthSeconds;
        foreach (var track in music.Tracks)
        {
            var instrument = music.Instruments[track.Instrument];
            double stepSeconds = music.BeatSeconds / track.StepsPerBeat;
            var starts = NoteStarts(track, stepSeconds, music.Swing);
            for (int n = 0; n < starts.Length; n++)
                end = Math.Max(end, starts[n] + VoiceSeconds(instrument, track.Notes[n].Steps * stepSeconds));
        }
        return end + TailSeconds(music.Echo, music.Reverb);
    }

    /// <summary>When each note of a track starts, in seconds: its step, pushed late by swing and by its place in a strummed chord.</summary>
    private static double[] NoteStarts(TrackDefinition track, double stepSeconds, double swing)
    {
        var starts = new double[track.Notes.Count];
        for (int n = 0, chordIndex = 0; n < starts.Length; n++)
        {
            var note = track.Notes[n];
            chordIndex = n > 0 && track.Notes[n - 1].Step == note.Step ? chordIndex + 1 : 0;
            starts[n] = StepTime(note.Step, stepSeconds, swing) + chordIndex * track.StrumSeconds;
        }
        return starts;
    }

    private static double VoiceSeconds(VoiceDefinition voice, double? holdSeconds)
    {
        double end = 0;
        foreach (var layer in voice.Layers)
        {
            int strikes = layer.Strikes;
            end = Math.Max(end, layer.Start + (strikes - 1) * layer.NoteStep + LayerSeconds(layer, holdSeconds));
        }
        return end + TailSeconds(voice.Echo, voice.Reverb);
    }

    private static double TailSeconds(EchoDefinition? echo, ReverbDefinition? reverb) =>
        (echo is null ? 0 : EchoRunner.TailSeconds(echo)) + (reverb is null ? 0 : ReverbRunner.TailSeconds(reverb));

    private static double HoldOf(LayerDefinition layer, double? noteHold) =>
        layer.Duration ?? noteHold ?? layer.Envelope.Attack + layer.Envelope.Decay;

    private static double LayerSeconds(LayerDefinition layer, double? noteHold) => EnvelopeSeconds(layer.Envelope, HoldOf(layer, noteHold));

    /// <summary>When an envelope held for <paramref name="hold"/> seconds has fallen silent.</summary>
    private static double EnvelopeSeconds(Envelope e, double hold)
    {
        double end = hold + e.Release;
        if (e.Sustain <= 0) end = Math.Min(end, e.Attack + e.Decay);
        return Math.Max(end, 1.0 / SampleRate);
    }

    private static float[] RenderEffect(SynthDefinition definition, int length)
    {
        var voice = definition.Effect!;
        int natural = (int)Math.Ceiling(VoiceSeconds(voice, null) * SampleRate) + 1;
        var buffer = new float[Math.Max(length, natural)];
        RenderVoiceLayers(voice, null, null, 1, buffer, 0, definition.Seed, 0, 0, definition.Loop ? length : 0, crossfadeHeldLayers: definition.Loop);
        if (definition.Loop) Fold(buffer, length);
        ApplyVoiceEffects(voice.Filter, voice.Echo, voice.Reverb, voice.BaseFrequency, buffer, definition.Loop ? length : buffer.Length, definition.Loop);
        return buffer;
    }

    private static float[] RenderMusic(SynthDefinition definition, int length)
    {
        var music = definition.Music!;
        bool loop = definition.Loop;
        int loopSamples = (int)Math.Round(music.LengthSeconds * SampleRate);
        var mix = new float[length];
        for (int t = 0; t < music.Tracks.Count; t++)
        {
            var track = music.Tracks[t];
            var instrument = music.Instruments[track.Instrument];
            double stepSeconds = music.BeatSeconds / track.StepsPerBeat;

            var starts = NoteStarts(track, stepSeconds, music.Swing);
            double end = 0;
            for (int n = 0; n < starts.Length; n++)
                end = Math.Max(end, starts[n] + VoiceSeconds(instrument, track.Notes[n].Steps * stepSeconds));
            var buffer = new float[Math.Max(length, (int)Math.Ceiling(end * SampleRate) + 1)];

            var cutAfter = ChokeTimes(track, starts, loop ? music.LengthSeconds : double.PositiveInfinity);
            for (int n = 0; n < track.Notes.Count; n++)
            {
                var note = track.Notes[n];
                int start = (int)Math.Round(starts[n] * SampleRate);
                RenderVoiceLayers(instrument, note.Frequency, note.Steps * stepSeconds, note.Velocity, buffer, start,
                    definition.Seed, t + 1, n, loop ? loopSamples : 0, cutAfter[n]);
            }
            int span = loop ? loopSamples : buffer.Length;
            if (loop) Fold(buffer, loopSamples);
            ApplyVoiceEffects(instrument.Filter, instrument.Echo, instrument.Reverb, instrument.BaseFrequency, buffer, span, loop);
            float gain = (float)(track.Gain * instrument.Gain);
            int count = Math.Min(length, buffer.Length);
            for (int i = 0; i < count; i++) mix[i] += buffer[i] * gain;
        }
        ApplyVoiceEffects(music.Filter, music.Echo, music.Reverb, NotePattern.MiddleC, mix, loop ? loopSamples : mix.Length, loop);
        return mix;
    }

    /// <summary>
    /// For each note, the seconds after its start at which a later note of the track chokes it
    /// (infinity when none does). In a loop the first notes also choke the last ones, as they follow them.
    /// </summary>
    private static double[] ChokeTimes(TrackDefinition track, double[] starts, double loopSeconds)
    {
        var cut = new double[starts.Length];
        Array.Fill(cut, double.PositiveInfinity);
        if (track.Choke == ChokeMode.None) return cut;
        var notes = track.Notes;
        for (int n = 0; n < notes.Count; n++)
        {
            for (int k = 1; k <= notes.Count; k++)
            {
                int m = (n + k) % notes.Count;
                bool wrapped = n + k >= notes.Count;
                if (wrapped && double.IsInfinity(loopSeconds)) break;
                if (notes[m].Step == notes[n].Step && !wrapped) continue; // notes of one chord never choke each other
                if (track.Choke == ChokeMode.SamePitch && Math.Abs(notes[m].Frequency - notes[n].Frequency) > 1e-6) continue;
                double next = starts[m] + (wrapped ? loopSeconds : 0);
                if (next > starts[n]) cut[n] = next - starts[n];
                break;
            }
        }
        return cut;
    }

    private static double StepTime(int step, double stepSeconds, double swing) =>
        (step + ((step & 1) == 1 ? swing : 0)) * stepSeconds;

    /// <summary>Adds everything past <paramref name="length"/> back onto the start, as a repeating buffer hears it.</summary>
    private static void Fold(float[] buffer, int length)
    {
        for (int i = length; i < buffer.Length; i++)
        {
            buffer[i % length] += buffer[i];
            buffer[i] = 0;
        }
    }

    /// <summary>
    /// Runs the voice's filter, echo and reverb over the first <paramref name="span"/> samples. For a loop
    /// the span is processed as a circle: warm-up passes fill the filter and delay memories with
    /// the loop's own end, so the kept pass is the steady state a repeating player hears.
    /// </summary>
    private static void ApplyVoiceEffects(FilterDefinition? filter, EchoDefinition? echo, ReverbDefinition? reverb, double pitch,
        float[] buffer, int span, bool circular)
    {
        if (filter is null && echo is null && reverb is null) return;
        var filterRunner = filter is null ? default : new FilterRunner(filter, pitch);
        var echoRunner = echo is null ? null : new EchoRunner(echo);
        var reverbRunner = reverb is null ? null : new ReverbRunner(reverb);
        int warmPasses = 0;
        if (circular)
        {
            double settle = Math.Max(0.05, TailSeconds(echo, reverb));
            warmPasses = Math.Clamp((int)Math.Ceiling(settle * SampleRate / span), 1, 16);
        }
        for (int pass = 0; pass <= warmPasses; pass++)
        {
            bool keep = pass == warmPasses;
            for (int i = 0; i < span; i++)
            {
                if (filter is not null && filter.To is not null && (i & (Block - 1)) == 0) filterRunner.Update(i / (double)SampleRate);
                double x = buffer[i];
                if (filter is not null) x = filterRunner.Process(x);
                if (echoRunner is not null) x = echoRunner.Process(x);
                if (reverbRunner is not null) x = reverbRunner.Process(x);
                if (keep) buffer[i] = (float)x;
            }
        }
    }

    private static void FadeEnd(float[] output, SynthDefinition definition, bool cutShort)
    {
        int fade = Math.Min(output.Length, (int)(EndFadeSeconds * SampleRate));
        if (!cutShort && definition.LengthSeconds is null) fade = Math.Min(fade, 32);
        for (int i = 0; i < fade; i++) output[output.Length - 1 - i] *= i / (float)fade;
    }

    /// <summary>
    /// Renders every layer of a voice once (an effect) or for one note (an instrument) into
    /// <paramref name="destination"/> from <paramref name="offset"/>. With <paramref name="wrap"/> above
    /// zero, vibrato and tremolo rates are nudged to a whole number of cycles per loop so they join.
    /// </summary>
    private static void RenderVoiceLayers(VoiceDefinition voice, double? noteFrequency, double? noteHold, double velocity,
        float[] destination, int offset, int seed, int track, int note, int wrap, double cutAfter = double.PositiveInfinity,
        bool crossfadeHeldLayers = false)
    {
        for (int l = 0; l < voice.Layers.Count; l++)
        {
            var layer = voice.Layers[l];
            int strikes = layer.Strikes;
            for (int s = 0; s < strikes; s++)
            {
                double pitch = layer.FixedPitch || noteFrequency is null ? layer.Frequency : noteFrequency.Value;
                if (layer.Notes is { } notes) pitch = notes[s];
                pitch *= layer.Ratio * Math.Pow(2, layer.DetuneCents / 1200);
                int start = offset + (int)Math.Round((layer.Start + s * layer.NoteStep) * SampleRate);
                double hold = Math.Min(HoldOf(layer, noteHold), cutAfter - (layer.Start + s * layer.NoteStep));
                var lane = new LayerRender(layer, pitch, noteFrequency ?? pitch, Math.Max(0, hold),
                    NoiseSource.Seed(seed, track, note, l, s), wrap);
                if (crossfadeHeldLayers && start + hold * SampleRate > wrap)
                    AddCrossfaded(lane, destination, start, layer.Gain * velocity, wrap);
                else
                    lane.AddTo(destination, start, layer.Gain * velocity);
            }
        }
    }

    /// <summary>
    /// A layer of a looping effect that is still held when the loop ends (a steady hum or hush) is not
    /// folded but cross-faded: its continuation past the end fades out while its start fades in, at equal
    /// power, so steady noise neither dips nor swells at the seam.
    /// </summary>
    private static void AddCrossfaded(LayerRender lane, float[] destination, int start, double gain, int wrap)
    {
        int fade = Math.Min((int)(0.25 * SampleRate), wrap / 4);
        var own = new float[Math.Max(wrap + fade, start + lane.Samples)];
        lane.AddTo(own, start, gain);
        for (int i = 0; i < wrap; i++)
        {
            double v = own[i];
            if (i < fade)
            {
                double angle = 0.5 * Math.PI * i / fade;
                v = own[i] * Math.Sin(angle) + own[wrap + i] * Math.Cos(angle);
            }
            destination[i] += (float)v;
        }
    }

    /// <summary>One strike of one layer: oscillator, modulation, filters, envelope.</summary>
    private struct LayerRender
    {
        private readonly LayerDefinition layer;
        private readonly double pitch, hold;
        private readonly double vibratoRate, tremoloRate;
        private readonly int samples;
        private NoiseSource noise;

        /// <summary>How many samples the strike lasts.</summary>
        public readonly int Samples => samples;
        private FilterRunner filter;
        private StateVariableFilter f1, f2, f3;
        private double phase, modPhase;

        public LayerRender(LayerDefinition layer, double pitch, double keyPitch, double hold, uint seed, int wrap)
        {
            this.layer = layer;
            this.pitch = pitch;
            this.hold = hold;
            samples = (int)Math.Ceiling(EnvelopeSeconds(layer.Envelope, hold) * SampleRate);
            noise = new NoiseSource(seed);
            filter = layer.Filter is null ? default : new FilterRunner(layer.Filter, keyPitch);
            f1 = f2 = f3 = default;
            phase = 0;
            modPhase = 0;
            vibratoRate = WholeCycles(layer.Vibrato?.Rate ?? 0, wrap);
            tremoloRate = WholeCycles(layer.Tremolo?.Rate ?? 0, wrap);
        }

        private static double WholeCycles(double rate, int wrap)
        {
            if (wrap <= 0 || rate <= 0) return rate;
            double seconds = wrap / (double)SampleRate;
            return Math.Max(1, Math.Round(rate * seconds)) / seconds;
        }

        public void AddTo(float[] destination, int start, double gain)
        {
            if (samples <= 0 || start >= destination.Length) return;
            int count = Math.Min(samples, destination.Length - start);
            if (layer.Wave == Waveform.Pluck)
            {
                AddPluck(destination, start, count, gain);
                return;
            }

            double envelopeStart = Envelope(0);
            for (int b = 0; b < count; b += Block)
            {
                int n = Math.Min(Block, count - b);
                double t = b / (double)SampleRate;
                double middle = (b + n * 0.5) / SampleRate;
                double envelopeEnd = Envelope((b + n) / (double)SampleRate);
                double frequency = FrequencyAt(middle);
                double increment = frequency / SampleRate;
                double modIncrement = increment * (layer.Fm?.Ratio ?? 0);
                double index = layer.Fm is { } fm ? ModulationIndex(fm, middle, frequency) / (2 * Math.PI) : 0;
                double level = gain * TremoloAt(middle);
                if (layer.Filter is not null) filter.Update(t);
                if (layer.Formant is not null) SetFormants(middle);

                double envelopeStep = (envelopeEnd - envelopeStart) / n;
                double envelope = envelopeStart;
                for (int i = 0; i < n; i++)
                {
                    double p = phase;
                    if (index != 0)
                    {
                        p += index * SineTable.Cycle(modPhase);
                        modPhase += modIncrement;
                    }
                    double x = Oscillate(p - Math.Floor(p), increment);
                    phase += increment;
                    if (phase >= 1) phase -= 1;
                    if (layer.Formant is not null) x = Formants(x);
                    if (layer.Filter is not null) x = filter.Process(x);
                    destination[start + b + i] += (float)(x * envelope * level);
                    envelope += envelopeStep;
                }
                envelopeStart = envelopeEnd;
            }
        }

        private double Oscillate(double p, double dt)
        {
            switch (layer.Wave)
            {
                case Waveform.Sine: return SineTable.Cycle(p);
                case Waveform.Triangle: return 4 * Math.Abs(p - 0.5) - 1;
                case Waveform.Saw: return 2 * p - 1 - PolyBlep(p, dt);
                case Waveform.Square:
                {
                    double duty = layer.Duty;
                    double v = p < duty ? 1 : -1;
                    v += PolyBlep(p, dt);
                    double q = p + 1 - duty;
                    v -= PolyBlep(q - Math.Floor(q), dt);
                    return v;
                }
                case Waveform.Voice: return Glottal(p, layer.Duty);
                default: return noise.Next();
            }
        }

        /// <summary>
        /// One period of glottal flow: a smooth rise over most of the open phase, a quicker fall as the folds close,
        /// then rest (a Rosenberg pulse), shifted to a zero mean, peaking at 1.
        /// </summary>
        private static double Glottal(double p, double openQuotient)
        {
            double rise = openQuotient * 0.72, fall = openQuotient * 0.28;
            double g = p < rise ? 0.5 * (1 - Math.Cos(Math.PI * p / rise))
                : p < rise + fall ? Math.Cos(0.5 * Math.PI * (p - rise) / fall)
                : 0;
            double mean = 0.5 * rise + 2 * fall / Math.PI;
            return (g - mean) / (1 - mean);
        }

        /// <summary>
        /// The modulation index at <paramref name="t"/>, kept low enough that the strong sidebands
        /// (carrier ± (index + 1) × modulator) stay below the Nyquist frequency instead of folding back
        /// as inharmonic whistles on the highest notes.
        /// </summary>
        private static double ModulationIndex(FrequencyModulation fm, double t, double carrier)
        {
            double index = fm.Decay > 0 ? fm.Index * Math.Exp(-t / fm.Decay) : fm.Index;
            double modulator = carrier * fm.Ratio;
            double room = (SampleRate * 0.45 - carrier) / modulator - 1;
            return Math.Clamp(room, 0, index);
        }

        /// <summary>Smooths the jump of a saw or square over one sample, which keeps high notes from aliasing.</summary>
        private static double PolyBlep(double t, double dt)
        {
            if (dt <= 0) return 0;
            if (t < dt) { t /= dt; return t + t - t * t - 1; }
            if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
            return 0;
        }

        private double FrequencyAt(double t)
        {
            double f = pitch;
            if (layer.Sweep is { } sweep)
            {
                double target = sweep.ToHz is { } to ? to * layer.Ratio : pitch * Math.Pow(2, sweep.Semitones / 12);
                double x = Math.Min(t / sweep.Time, 1);
                f = sweep.Curve == SweepCurve.Linear ? pitch + (target - pitch) * x : pitch * Math.Pow(target / pitch, x);
            }
            if (layer.Vibrato is { } vibrato && t > vibrato.Delay)
            {
                double fadeIn = Math.Min(1, (t - vibrato.Delay) / 0.15);
                f *= Math.Pow(2, vibrato.DepthSemitones * fadeIn * SineTable.Cycle(vibratoRate * t) / 12);
            }
            return Math.Clamp(f, 1, SampleRate * 0.45);
        }

        private double TremoloAt(double t) =>
            layer.Tremolo is { } tremolo ? 1 - tremolo.Depth * (0.5 - 0.5 * SineTable.Cycle(tremoloRate * t + 0.25)) : 1;

        /// <summary>Attack rises linearly; decay and release fall along a curve that reaches its target exactly.</summary>
        private double Envelope(double t)
        {
            var e = layer.Envelope;
            if (t < hold) return Sustained(t, e);
            if (e.Release <= 0) return 0;
            double x = (t - hold) / e.Release;
            return x >= 1 ? 0 : Sustained(hold, e) * Fall(x);
        }

        private static double Sustained(double t, Envelope e)
        {
            if (t < e.Attack) return t / e.Attack;
            if (e.Decay <= 0) return e.Sustain;
            double x = (t - e.Attack) / e.Decay;
            return x >= 1 ? e.Sustain : e.Sustain + (1 - e.Sustain) * Fall(x);
        }

        /// <summary>1 at x = 0, 0 at x = 1, exponential in between (-60 dB shape, shifted to end at zero).</summary>
        private static double Fall(double x)
        {
            const double floor = 0.001;
            return (Math.Exp(-6.9 * x) - floor) / (1 - floor);
        }

        private static readonly double[,] VowelFormants =
        {
            { 730, 1090, 2440 }, // a
            { 530, 1840, 2480 }, // e
            { 270, 2290, 3010 }, // i
            { 570, 840, 2410 },  // o
            { 300, 870, 2240 },  // u
        };

        private static int VowelRow(char vowel) => "aeiou".IndexOf(vowel);

        private void SetFormants(double t)
        {
            var formant = layer.Formant!;
            int last = formant.Vowels.Count - 1;
            double position = formant.Time > 0 ? Math.Min(t / formant.Time, 1) * last : 0;
            int from = Math.Min((int)position, last);
            int to = Math.Min(from + 1, last);
            double mixTo = position - from;
            int a = VowelRow(formant.Vowels[from]), b = VowelRow(formant.Vowels[to]);
            double Hz(int column) => formant.Shift * (VowelFormants[a, column] * (1 - mixTo) + VowelFormants[b, column] * mixTo);
            f1.Set(Hz(0), 7);
            f2.Set(Hz(1), 11);
            f3.Set(Hz(2), 14);
        }

        private double Formants(double x)
        {
            f1.Process(x, out double b1, out _);
            f2.Process(x, out double b2, out _);
            f3.Process(x, out double b3, out _);
            return 2.5 * (b1 + 0.6 * b2 + 0.3 * b3);
        }

        /// <summary>
        /// A plucked string (Karplus–Strong): a burst of seeded noise circulating through a delay of
        /// one period, softened a little on every pass, so it rings and mellows like nylon or steel.
        /// </summary>
        private void AddPluck(float[] destination, int start, int count, double gain)
        {
            const int lineLength = SampleRate / 20 + 8;
            var line = new float[lineLength];
            double brightness = layer.Brightness;
            double stretch = 0.5 - 0.3 * brightness; // weight of the older sample in the loss filter
            double loss = 0.9992 - (1 - brightness) * 0.004;
            double period = SampleRate / Math.Clamp(pitch, 20, SampleRate * 0.45);
            int burst = Math.Min(lineLength - 2, (int)Math.Ceiling(period));
            // The string starts bent into a triangle at a fifth of its length (a finger's pluck:
            // harmonics falling with the square of their number), roughened by a little filtered noise.
            double smooth = 0.1 + 0.5 * brightness, lp = 0, mean = 0;
            double apex = 0.2 * burst;
            for (int i = 0; i < burst; i++)
            {
                double shape = i < apex ? i / apex : (burst - i) / (burst - apex);
                lp += smooth * (noise.Next() - lp);
                line[i] = (float)(shape + 0.35 * brightness * lp);
                mean += line[i];
            }
            mean /= burst;
            double peak = 1e-9;
            for (int i = 0; i < burst; i++)
            {
                line[i] -= (float)mean;
                peak = Math.Max(peak, Math.Abs(line[i]));
            }
            for (int i = 0; i < burst; i++) line[i] = (float)(line[i] / peak * 0.7);

            int write = burst; // the burst is the string's history; each new sample extends it
            double envelopeStart = Envelope(0);
            for (int b = 0; b < count; b += Block)
            {
                int n = Math.Min(Block, count - b);
                double t = b / (double)SampleRate;
                double middle = (b + n * 0.5) / SampleRate;
                double envelopeEnd = Envelope((b + n) / (double)SampleRate);
                double delay = Math.Clamp(SampleRate / FrequencyAt(middle) - stretch, 2, lineLength - 3);
                double level = gain * TremoloAt(middle);
                if (layer.Filter is not null) filter.Update(t);
                double envelopeStep = (envelopeEnd - envelopeStart) / n;
                double envelope = envelopeStart;
                for (int i = 0; i < n; i++)
                {
                    double read = write - delay;
                    if (read < 0) read += lineLength;
                    int r0 = (int)read;
                    double frac = read - r0;
                    int r1 = r0 + 1 == lineLength ? 0 : r0 + 1;
                    int rPrev = r0 == 0 ? lineLength - 1 : r0 - 1;
                    double current = line[r0] + (line[r1] - line[r0]) * frac;
                    double older = line[rPrev] + (line[r0] - line[rPrev]) * frac;
                    double y = loss * ((1 - stretch) * current + stretch * older);
                    line[write] = (float)y;
                    if (++write == lineLength) write = 0;
                    double x = y;
                    if (layer.Filter is not null) x = filter.Process(x);
                    destination[start + b + i] += (float)(x * envelope * level);
                    envelope += envelopeStep;
                }
                envelopeStart = envelopeEnd;
            }
        }
    }
}
