namespace Zefrin.Engine.Audio.Synth;

// The small building blocks of a definition. They are plain immutable data; the parser fills
// them and checks their ranges, the renderer only reads them.

/// <summary>The shape of a layer's oscillator.</summary>
/// <summary>
/// The oscillators. <see cref="Voice"/> is a glottal pulse: the puff of air of each vocal-fold opening, open for
/// <c>duty</c> of the period; its overtones fall off twice as fast as a saw's, so through formants it reads as a
/// voice rather than a buzz.
/// </summary>
public enum Waveform { Sine, Square, Saw, Triangle, Noise, Pluck, Voice }

/// <summary>Filter responses: state-variable low/high/band-pass (with resonance) and one-pole low/high-pass.</summary>
public enum FilterType { LowPass, HighPass, BandPass, OnePoleLowPass, OnePoleHighPass }

/// <summary>How a sweep moves between its two values.</summary>
public enum SweepCurve { Exponential, Linear }

/// <summary>Attack and release are linear and exponential; decay falls exponentially towards the sustain level.</summary>
public sealed record Envelope(double Attack, double Decay, double Sustain, double Release)
{
    public static readonly Envelope Default = new(0.003, 0, 1, 0.03);
}

/// <summary>
/// A pitch sweep: from the layer's pitch to <see cref="ToHz"/> (absolute) or by
/// <see cref="Semitones"/> (relative), over <see cref="Time"/> seconds, then held.
/// </summary>
public sealed record PitchSweep(double? ToHz, double Semitones, double Time, SweepCurve Curve);

/// <summary>Periodic pitch wobble of <see cref="DepthSemitones"/>, fading in after <see cref="Delay"/> seconds.</summary>
public sealed record Vibrato(double Rate, double DepthSemitones, double Delay);

/// <summary>Periodic loudness wobble; <see cref="Depth"/> 0..1 is how far the level dips.</summary>
public sealed record Tremolo(double Rate, double Depth);

/// <summary>
/// Phase modulation by a sine at <see cref="Ratio"/> × the layer's pitch; the index starts at
/// <see cref="Index"/> and falls by e every <see cref="Decay"/> seconds (0 keeps it constant).
/// Bells, marimba bars and steel pans come from this.
/// </summary>
public sealed record FrequencyModulation(double Ratio, double Index, double Decay);

/// <summary>
/// A filter. The cutoff may sweep to <see cref="To"/> over <see cref="Time"/> seconds; with
/// <see cref="KeyTrack"/> the cutoffs are given for middle C and follow the note played.
/// </summary>
public sealed record FilterDefinition(FilterType Type, double Cutoff, double? To, double Time, double Q, bool KeyTrack);

/// <summary>A feedback echo: <see cref="Mix"/> of the delayed signal is added; <see cref="Damping"/> 0..1 darkens each repeat.</summary>
public sealed record EchoDefinition(double Delay, double Feedback, double Mix, double Damping);

/// <summary>
/// A small room: <see cref="Size"/> 0..1 sets how long the reverberation lasts (about 0.5 to 3 s),
/// <see cref="Mix"/> how much of it is heard, <see cref="Damping"/> 0..1 how quickly its highs fade.
/// </summary>
public sealed record ReverbDefinition(double Size, double Mix, double Damping);

/// <summary>
/// A vowel-like colour: three formant band-passes gliding through <see cref="Vowels"/> over
/// <see cref="Time"/> seconds; <see cref="Shift"/> scales the formants (above 1 sounds younger).
/// </summary>
public sealed record FormantDefinition(IReadOnlyList<char> Vowels, double Time, double Shift);

/// <summary>
/// One sounding element of an effect or instrument. Its pitch is <see cref="Frequency"/> for an
/// effect, or the note played × <see cref="Ratio"/> for an instrument (unless <see cref="FixedPitch"/>).
/// With <see cref="Notes"/> the layer is struck once per note, <see cref="NoteStep"/> seconds apart;
/// with <see cref="Repeat"/> it is struck that many times at its own pitch (ticks, flaps, bubbles).
/// </summary>
public sealed record LayerDefinition
{
    public Waveform Wave { get; init; } = Waveform.Sine;
    public double Frequency { get; init; } = 440;
    public bool FixedPitch { get; init; }
    public double Ratio { get; init; } = 1;
    public double DetuneCents { get; init; }
    public double Start { get; init; }
    /// <summary>Seconds held before the release starts; for an instrument the note's own length is used when null.</summary>
    public double? Duration { get; init; }
    public double Gain { get; init; } = 1;
    public double Duty { get; init; } = 0.5;
    /// <summary>Pluck only: 0..1, how bright the string stays (higher rings longer and brighter).</summary>
    public double Brightness { get; init; } = 0.5;
    public Envelope Envelope { get; init; } = Envelope.Default;
    public PitchSweep? Sweep { get; init; }
    public Vibrato? Vibrato { get; init; }
    public Tremolo? Tremolo { get; init; }
    public FrequencyModulation? Fm { get; init; }
    public FilterDefinition? Filter { get; init; }
    public FormantDefinition? Formant { get; init; }
    public IReadOnlyList<double>? Notes { get; init; }
    public int Repeat { get; init; } = 1;
    public double NoteStep { get; init; }

    /// <summary>How many times the layer sounds.</summary>
    public int Strikes => Notes?.Count ?? Repeat;
}

/// <summary>An effect's body, or one instrument of a music piece: layers, then an optional filter and echo on their sum.</summary>
public sealed record VoiceDefinition
{
    public required IReadOnlyList<LayerDefinition> Layers { get; init; }
    public double Gain { get; init; } = 1;
    /// <summary>Pitch of an instrument for pattern hits written as "x" (drums).</summary>
    public double BaseFrequency { get; init; } = NotePattern.MiddleC;
    public FilterDefinition? Filter { get; init; }
    public EchoDefinition? Echo { get; init; }
    public ReverbDefinition? Reverb { get; init; }
}

/// <summary>One note of a track: when it starts and how long it lasts, in steps of the track's grid.</summary>
public readonly record struct NoteEvent(int Step, int Steps, double Frequency, double Velocity);

/// <summary>
/// Whether a new note of a track cuts earlier ones short (their release starts): never, when it
/// repeats the same pitch (a string struck again), or always (a monophonic bass or lead).
/// </summary>
public enum ChokeMode { None, SamePitch, All }

/// <summary>One line of a music piece: an instrument playing a pattern on a grid of <see cref="StepsPerBeat"/> steps per beat.</summary>
public sealed record TrackDefinition
{
    public required string Instrument { get; init; }
    public double Gain { get; init; } = 1;
    public int StepsPerBeat { get; init; } = 4;
    /// <summary>Seconds between the notes of a chord, in the order written, like fingers brushing strings.</summary>
    public double StrumSeconds { get; init; }
    public ChokeMode Choke { get; init; }
    /// <summary>The notes over the whole loop (short patterns are already repeated to fill it).</summary>
    public required IReadOnlyList<NoteEvent> Notes { get; init; }
}

/// <summary>Tempo, shape and parts of a music piece.</summary>
public sealed record MusicDefinition
{
    public double Tempo { get; init; } = 120;
    public int BeatsPerBar { get; init; } = 4;
    public int Bars { get; init; }
    /// <summary>0..0.5: how late every second step of each track falls (0 is straight, 0.33 a triplet feel).</summary>
    public double Swing { get; init; }
    public required IReadOnlyDictionary<string, VoiceDefinition> Instruments { get; init; }
    public required IReadOnlyList<TrackDefinition> Tracks { get; init; }
    public FilterDefinition? Filter { get; init; }
    public EchoDefinition? Echo { get; init; }
    public ReverbDefinition? Reverb { get; init; }

    public double BeatSeconds => 60.0 / Tempo;
    public double LengthSeconds => Bars * BeatsPerBar * BeatSeconds;
}
