/*
 * Turns the JSON text of a sound into a checked SynthDefinition, or throws a
 * SynthDefinitionException that says where the fault is. Parse opens the document, wraps its root
 * in a Node and lets ReadRoot choose the effect or the music path; both build voices through
 * ReadVoice, which calls ReadLayer and the shared filter, echo and reverb readers. The Node
 * getters check type and range and note which names were asked for. An object's CheckNoUnknown
 * must therefore run last, on the same Node instance, once its readers have asked for all the
 * fields they accept.
 */
using System.Globalization;
using System.Text.Json;

namespace Zefrin.Engine.Audio.Synth;

/// <summary>
/// Reads the JSON of a sound definition into <see cref="SynthDefinition"/>. Every field is checked
/// (type, range, unknown names), and a fault is reported as "file: path.to.field: what is wrong"
/// so an author sees at once which number to fix.
/// </summary>
internal static class SynthDefinitionParser
{
    /// <summary>
    /// Upper limit in seconds for lengths, envelope times, sweeps and delays, and for the total
    /// length of a music piece. The message for "adsr" in ReadLayer spells out 120, so the two must
    /// change together.
    /// </summary>
    private const double MaxSeconds = 120;

    /// <summary>
    /// Runs in two stages, syntax and then content, so that both kinds of fault leave as
    /// SynthDefinitionException. With no source name the prefix is empty and messages start at the
    /// field path.
    /// </summary>
    public static SynthDefinition Parse(string json, string? sourceName)
    {
        string prefix = string.IsNullOrEmpty(sourceName) ? "" : sourceName + ": ";
        JsonDocument document;
        try
        {
            // Authors may write comments and trailing commas, which strict JSON would refuse.
            document = JsonDocument.Parse(json, new JsonDocumentOptions
            {
                CommentHandling = JsonCommentHandling.Skip,
                AllowTrailingCommas = true,
            });
        }
        catch (JsonException e)
        {
            throw new SynthDefinitionException($"{prefix}not valid JSON: {e.Message}", e);
        }

        // JsonElement values read from the document's memory and fail once it is disposed, so the
        // whole definition must be built inside this block. That is why the readers turn their
        // LINQ queries into lists before returning.
        using (document)
        {
            try
            {
                return ReadRoot(new Node(document.RootElement, "(root)"));
            }
            catch (SynthDefinitionException e)
            {
                // Nodes know only the path inside the document, so the source name is added here,
                // once. The result reads like: laser.json: "layers[0].gain" is 20; it must lie
                // between 0 and 16.
                throw new SynthDefinitionException(prefix + e.Message, e);
            }
        }
    }

    /// <summary>
    /// Picks the reader by "kind", which is matched by exact case, so "Effect" is refused.
    /// </summary>
    private static SynthDefinition ReadRoot(Node root)
    {
        root.RequireObject();
        string kind = root.String("kind") ?? throw root.Fail("kind", "is missing; write \"effect\" or \"music\".");
        SynthDefinition definition = kind switch
        {
            "effect" => ReadEffect(root),
            "music" => ReadMusic(root),
            _ => throw root.Fail("kind", $"is \"{kind}\"; write \"effect\" or \"music\"."),
        };
        // Comes after the chosen reader because the accepted names differ by kind: "tempo" passes
        // in music but is unknown in an effect, and "length" the other way round.
        root.CheckNoUnknown();
        return definition;
    }

    /// <summary>
    /// An effect has its layers, filter and echo directly on the root object, so the root itself is
    /// read as a voice. ReadVoice leaves out "gain" and "note" in that case; "gain" becomes the
    /// output level of the definition below, and "note" on the root is refused as unknown.
    /// </summary>
    private static SynthDefinition ReadEffect(Node root)
    {
        var voice = ReadVoice(root, isInstrument: false);
        bool loop = root.Bool("loop") ?? false;
        double? length = root.Number("length", 0.001, MaxSeconds);
        // A loop wraps its tails round a fixed length, so it cannot take its length from when the
        // sound dies away as a one-shot does.
        if (loop && length is null) throw root.Fail("length", "is required for a looping effect.");
        return new SynthDefinition
        {
            Kind = SynthKind.Effect,
            Seed = root.Int("seed", int.MinValue, int.MaxValue) ?? 1,
            Gain = (float)(root.Number("gain", 0, 16) ?? 1),
            Loop = loop,
            LengthSeconds = length,
            Effect = voice,
        };
    }

    /// <summary>
    /// Reads the tempo grid first, then the instruments, then the tracks. The order matters: a
    /// track's pattern is measured against the bar size, and its notes are pitched relative to its
    /// instrument's base frequency.
    /// </summary>
    private static SynthDefinition ReadMusic(Node root)
    {
        double tempo = root.Number("tempo", 20, 400) ?? throw root.Fail("tempo", "is missing (beats per minute).");
        int beatsPerBar = root.Int("beatsPerBar", 1, 16) ?? 4;
        int bars = root.Int("bars", 1, 256) ?? throw root.Fail("bars", "is missing (the number of bars in the loop).");
        double swing = root.Number("swing", 0, 0.5) ?? 0;

        var instrumentsNode = root.Object("instruments") ?? throw root.Fail("instruments", "is missing.");
        // Ordinal keys make instrument names case-sensitive, so "Bass" and "bass" are two
        // instruments.
        var instruments = new Dictionary<string, VoiceDefinition>(StringComparer.Ordinal);
        foreach (var (name, node) in instrumentsNode.Properties())
        {
            // If a name occurs twice, both voices are checked but the later one is kept.
            instruments[name] = ReadVoice(node, isInstrument: true);
            // ReadVoice leaves this check to its caller, because an effect's root still has more
            // fields to read after its voice.
            node.CheckNoUnknown();
        }
        if (instruments.Count == 0) throw root.Fail("instruments", "is empty.");

        var tracks = new List<TrackDefinition>();
        var trackNodes = root.Array("tracks") ?? throw root.Fail("tracks", "is missing.");
        if (trackNodes.Count == 0) throw root.Fail("tracks", "is empty.");
        foreach (var node in trackNodes)
        {
            node.RequireObject();
            string instrument = node.String("instrument") ?? throw node.Fail("instrument", "is missing.");
            // Looking the name up here catches a misspelt instrument while parsing, and the
            // message lists the names that exist.
            if (!instruments.TryGetValue(instrument, out var voice))
                throw node.Fail("instrument", $"names \"{instrument}\", which is not among the instruments ({string.Join(", ", instruments.Keys)}).");
            int stepsPerBeat = node.Int("steps", 1, 16) ?? 4;
            double transpose = node.Number("transpose", -48, 48) ?? 0;
            string pattern = node.Text("pattern") ?? throw node.Fail("pattern", "is missing.");
            // Passes the steps in one bar and in the whole piece. With 4 steps per beat, 4 beats
            // per bar and 8 bars that is 16 and 128. Steps are set per track, so tracks with
            // different grids still span the same number of bars.
            var notes = NotePattern.Parse(pattern, stepsPerBeat * beatsPerBar, stepsPerBeat * beatsPerBar * bars,
                voice.BaseFrequency, transpose, $"\"{node.PathOf("pattern")}\"");
            tracks.Add(new TrackDefinition
            {
                Instrument = instrument,
                Gain = node.Number("gain", 0, 16) ?? 1,
                StepsPerBeat = stepsPerBeat,
                StrumSeconds = node.Number("strum", 0, 0.2) ?? 0,
                Choke = (node.String("choke") ?? "none") switch
                {
                    "none" => ChokeMode.None,
                    "pitch" => ChokeMode.SamePitch,
                    "all" => ChokeMode.All,
                    var other => throw node.Fail("choke", $"is \"{other}\"; write none, pitch or all."),
                },
                Notes = notes,
            });
            // Placed after the track is built, since "gain", "strum" and "choke" are first asked
            // for in the initializer above.
            node.CheckNoUnknown();
        }

        var music = new MusicDefinition
        {
            Tempo = tempo,
            BeatsPerBar = beatsPerBar,
            Bars = bars,
            Swing = swing,
            Instruments = instruments,
            Tracks = tracks,
            Filter = ReadFilter(root.Object("filter")),
            Echo = ReadEcho(root.Object("echo")),
            Reverb = ReadReverb(root.Object("reverb")),
        };
        // Tempo, bar size and bar count can each be in range and still make a very long piece: 256
        // bars of 16 beats at 20 beats per minute would last 12288 s. Only the finished
        // combination can be tested.
        if (music.LengthSeconds > MaxSeconds)
            throw root.Fail("bars", $"make the piece {music.LengthSeconds:0.#} s long; at most {MaxSeconds} s is allowed.");
        // Music loops unless told otherwise. Its length comes from the bars, so a looping piece
        // gets that length and a one-shot gets null, which leaves room for the last notes to die
        // away.
        bool loop = root.Bool("loop") ?? true;
        return new SynthDefinition
        {
            Kind = SynthKind.Music,
            Seed = root.Int("seed", int.MinValue, int.MaxValue) ?? 1,
            Gain = (float)(root.Number("gain", 0, 16) ?? 1),
            Loop = loop,
            LengthSeconds = loop ? music.LengthSeconds : null,
            Music = music,
        };
    }

    /// <summary>
    /// Shared by effects and instruments. For an effect the voice gain stays 1, so the root's
    /// "gain" is not applied twice, and the base frequency stays at middle C. Does not check for
    /// unknown names; the caller must.
    /// </summary>
    private static VoiceDefinition ReadVoice(Node node, bool isInstrument)
    {
        node.RequireObject();
        var layerNodes = node.Array("layers") ?? throw node.Fail("layers", "is missing.");
        if (layerNodes.Count == 0) throw node.Fail("layers", "is empty; a sound needs at least one layer.");
        var layers = layerNodes.Select(l => ReadLayer(l, isInstrument)).ToList();
        double baseFrequency = NotePattern.MiddleC;
        if (isInstrument) baseFrequency = node.Pitch("note") ?? baseFrequency;
        return new VoiceDefinition
        {
            Layers = layers,
            Gain = isInstrument ? node.Number("gain", 0, 16) ?? 1 : 1,
            BaseFrequency = baseFrequency,
            Filter = ReadFilter(node.Object("filter")),
            Echo = ReadEcho(node.Object("echo")),
            Reverb = ReadReverb(node.Object("reverb")),
        };
    }

    /// <summary>
    /// Reads one layer. The rules on pitch depend on the owner: an instrument layer normally
    /// follows the played note, while an effect layer has to bring its own pitch.
    /// </summary>
    private static LayerDefinition ReadLayer(Node node, bool isInstrument)
    {
        node.RequireObject();
        string waveName = node.String("wave") ?? throw node.Fail("wave", "is missing (sine, square, saw, triangle, noise, pluck or voice).");
        Waveform wave = waveName switch
        {
            "sine" => Waveform.Sine,
            "square" => Waveform.Square,
            "saw" => Waveform.Saw,
            "triangle" => Waveform.Triangle,
            "noise" => Waveform.Noise,
            "pluck" => Waveform.Pluck,
            "voice" => Waveform.Voice,
            _ => throw node.Fail("wave", $"is \"{waveName}\"; write sine, square, saw, triangle, noise, pluck or voice."),
        };

        // "freq" and "note" are two names for the same value, and both accept Hz or a note name.
        double? pitch = node.Pitch("freq");
        double? notePitch = node.Pitch("note");
        if (pitch is not null && notePitch is not null) throw node.Fail("note", "and \"freq\" are both given; keep one.");
        pitch ??= notePitch;
        bool fixedPitch = node.Bool("fixed") ?? false;
        // Only looks ahead, to know whether the strikes bring their own pitches; Has does not mark
        // the name as read. The Array call further down does that and checks the content.
        bool hasNotes = node.Has("notes");
        if (!isInstrument && pitch is null && !hasNotes && wave != Waveform.Noise)
            throw node.Fail("freq", "is missing (a number of Hz or a note such as \"A4\").");
        if (isInstrument && fixedPitch && pitch is null && wave != Waveform.Noise)
            throw node.Fail("freq", "is missing for a layer with a fixed pitch.");

        // The envelope comes either as the short list "adsr" or as an object with named fields;
        // with neither, the default stands.
        Envelope envelope = Envelope.Default;
        var adsr = node.NumberList("adsr");
        var envelopeNode = node.Object("envelope");
        if (adsr is not null && envelopeNode is not null) throw node.Fail("adsr", "and \"envelope\" are both given; keep one.");
        if (adsr is not null)
        {
            if (adsr.Count != 4) throw node.Fail("adsr", "needs four numbers: attack, decay, sustain level, release.");
            envelope = new Envelope(adsr[0], adsr[1], adsr[2], adsr[3]);
            // NumberList checks only that the entries are numbers, so the ranges are tested here.
            // The third entry is a level and may not exceed 1: [0.01, 0.1, 0.7, 0.3] passes, while
            // [0.01, 0.1, 2, 0.3] fails although 2 would do as a time.
            if (adsr.Any(v => v < 0) || adsr[2] > 1 || adsr.Any(v => v > MaxSeconds))
                throw node.Fail("adsr", "needs times of 0 to 120 s and a sustain level of 0 to 1.");
        }
        else if (envelopeNode is not null)
        {
            // Missing fields are filled one by one. Giving only "attack" yields no decay and full
            // sustain, with the default release.
            envelope = new Envelope(
                envelopeNode.Number("attack", 0, MaxSeconds) ?? Envelope.Default.Attack,
                envelopeNode.Number("decay", 0, MaxSeconds) ?? 0,
                envelopeNode.Number("sustain", 0, 1) ?? 1,
                envelopeNode.Number("release", 0, MaxSeconds) ?? Envelope.Default.Release);
            envelopeNode.CheckNoUnknown();
        }

        // A sweep's target is either a pitch or a distance in semitones, and exactly one must be
        // given. With "to", the semitones are stored as 0. The time has a lower limit above zero,
        // so a sweep always has a duration.
        PitchSweep? sweep = null;
        if (node.Object("sweep") is { } s)
        {
            double? to = s.Pitch("to");
            double? semitones = s.Number("semitones", -96, 96);
            if (to is null && semitones is null) throw s.Fail("to", "is missing (or give \"semitones\").");
            if (to is not null && semitones is not null) throw s.Fail("semitones", "and \"to\" are both given; keep one.");
            string curve = s.String("curve") ?? "exp";
            sweep = new PitchSweep(to, semitones ?? 0,
                s.Number("time", 0.0001, MaxSeconds) ?? throw s.Fail("time", "is missing (seconds)."),
                curve switch
                {
                    "exp" => SweepCurve.Exponential,
                    "linear" => SweepCurve.Linear,
                    _ => throw s.Fail("curve", $"is \"{curve}\"; write exp or linear."),
                });
            s.CheckNoUnknown();
        }

        Vibrato? vibrato = null;
        if (node.Object("vibrato") is { } v)
        {
            vibrato = new Vibrato(v.Number("rate", 0.01, 100) ?? throw v.Fail("rate", "is missing (Hz)."),
                v.Number("depth", 0, 24) ?? throw v.Fail("depth", "is missing (semitones)."),
                v.Number("delay", 0, MaxSeconds) ?? 0);
            v.CheckNoUnknown();
        }

        Tremolo? tremolo = null;
        if (node.Object("tremolo") is { } t)
        {
            tremolo = new Tremolo(t.Number("rate", 0.01, 100) ?? throw t.Fail("rate", "is missing (Hz)."),
                t.Number("depth", 0, 1) ?? throw t.Fail("depth", "is missing (0 to 1)."));
            t.CheckNoUnknown();
        }

        FrequencyModulation? fm = null;
        if (node.Object("fm") is { } f)
        {
            fm = new FrequencyModulation(f.Number("ratio", 0.01, 32) ?? throw f.Fail("ratio", "is missing."),
                f.Number("index", 0, 50) ?? throw f.Fail("index", "is missing."),
                f.Number("decay", 0, MaxSeconds) ?? 0);
            f.CheckNoUnknown();
        }

        FormantDefinition? formant = null;
        if (node.Object("formant") is { } fo)
        {
            string vowels = fo.String("vowels") ?? throw fo.Fail("vowels", "is missing (letters of a, e, i, o, u).");
            // The vowels are one string read letter by letter, so "aoa" gives three entries in
            // that order. Capitals, spaces and commas are refused.
            if (vowels.Length == 0 || vowels.Any(c => "aeiou".IndexOf(c) < 0))
                throw fo.Fail("vowels", $"is \"{vowels}\"; use only the letters a, e, i, o, u.");
            formant = new FormantDefinition(vowels.ToCharArray(), fo.Number("time", 0, MaxSeconds) ?? 0.2,
                fo.Number("shift", 0.5, 2) ?? 1);
            fo.CheckNoUnknown();
        }

        IReadOnlyList<double>? notes = null;
        double step = 0;
        // Stays null when absent, which lets the test below tell a written "repeat": 1 from none
        // at all; even 1 may not stand beside "notes".
        int? repeat = node.Int("repeat", 1, 256);
        if (node.Array("notes") is { } noteNodes)
        {
            if (noteNodes.Count == 0) throw node.Fail("notes", "is empty.");
            if (repeat is not null) throw node.Fail("repeat", "and \"notes\" are both given; keep one.");
            notes = noteNodes.Select(n => n.AsPitch()).ToList();
        }
        // A comparison with null is false, so a layer with neither field skips this. "step" is
        // asked for only when there are notes or more than one strike; in a layer that strikes
        // once, a written "step" is thus refused as unknown. A list of one note still needs it.
        if (notes is not null || repeat > 1)
            step = node.Number("step", 0, MaxSeconds) ?? throw node.Fail("step", "is missing (seconds between the strikes).");

        // The 440 Hz fallback applies where the checks above let the pitch be left out, such as
        // noise, a layer with "notes" or an instrument layer without a fixed pitch. Effect layers
        // are always marked as fixed, as there is no played note to follow. Duration stays null
        // when absent.
        var layer = new LayerDefinition
        {
            Wave = wave,
            Frequency = pitch ?? 440,
            FixedPitch = fixedPitch || !isInstrument,
            Ratio = node.Number("ratio", 0.01, 64) ?? 1,
            DetuneCents = node.Number("detune", -2400, 2400) ?? 0,
            Start = node.Number("start", 0, MaxSeconds) ?? 0,
            Duration = node.Number("duration", 0, MaxSeconds),
            Gain = node.Number("gain", 0, 16) ?? 1,
            Duty = node.Number("duty", 0.01, 0.99) ?? 0.5,
            Brightness = node.Number("brightness", 0, 1) ?? 0.5,
            Envelope = envelope,
            Sweep = sweep,
            Vibrato = vibrato,
            Tremolo = tremolo,
            Fm = fm,
            Filter = ReadFilter(node.Object("filter")),
            Formant = formant,
            Notes = notes,
            Repeat = repeat ?? 1,
            NoteStep = step,
        };
        // Must follow the initializer, which is the first to ask for "ratio", "gain", "filter" and
        // others.
        node.CheckNoUnknown();
        return layer;
    }

    /// <summary>
    /// Returns null for an absent filter, so callers can pass on the result of Object unchecked.
    /// "q" is accepted with the one-pole types too, but FilterRunner uses it only for the other
    /// three.
    /// </summary>
    private static FilterDefinition? ReadFilter(Node? node)
    {
        if (node is not { } f) return null;
        string typeName = f.String("type") ?? throw f.Fail("type", "is missing (lowpass, highpass, bandpass, lowpass1 or highpass1).");
        FilterType type = typeName switch
        {
            "lowpass" => FilterType.LowPass,
            "highpass" => FilterType.HighPass,
            "bandpass" => FilterType.BandPass,
            "lowpass1" => FilterType.OnePoleLowPass,
            "highpass1" => FilterType.OnePoleHighPass,
            _ => throw f.Fail("type", $"is \"{typeName}\"; write lowpass, highpass, bandpass, lowpass1 or highpass1."),
        };
        var filter = new FilterDefinition(type,
            f.Number("cutoff", 10, 20000) ?? throw f.Fail("cutoff", "is missing (Hz)."),
            f.Number("to", 10, 20000),
            f.Number("time", 0, MaxSeconds) ?? 0,
            f.Number("q", 0.3, 30) ?? 0.707,
            f.Bool("keyTrack") ?? false);
        // FilterRunner divides the elapsed time by this value when "to" is set, and its first
        // update is at time 0, so a zero here would give 0/0 and a cutoff that is not a number.
        // Without "to" the time is unused and may be 0.
        if (filter.To is not null && filter.Time <= 0) throw f.Fail("time", "must be above 0 when the cutoff sweeps \"to\" another value.");
        f.CheckNoUnknown();
        return filter;
    }

    /// <summary>
    /// Only "delay" is required. Feedback stops at 0.95 so that the repeats shrink;
    /// EchoRunner.TailSeconds divides by its logarithm, which would be zero at 1.
    /// </summary>
    private static EchoDefinition? ReadEcho(Node? node)
    {
        if (node is not { } e) return null;
        var echo = new EchoDefinition(
            e.Number("delay", 0.001, 4) ?? throw e.Fail("delay", "is missing (seconds)."),
            e.Number("feedback", 0, 0.95) ?? 0.3,
            e.Number("mix", 0, 1) ?? 0.3,
            e.Number("damping", 0, 1) ?? 0.3);
        e.CheckNoUnknown();
        return echo;
    }

    /// <summary>
    /// Only "mix" is required. A "size" of 0 to 1 becomes a comb feedback of 0.7 to 0.95 in
    /// ReverbRunner, so the limit of 1 keeps the tail decaying.
    /// </summary>
    private static ReverbDefinition? ReadReverb(Node? node)
    {
        if (node is not { } r) return null;
        var reverb = new ReverbDefinition(
            r.Number("size", 0, 1) ?? 0.5,
            r.Number("mix", 0, 1) ?? throw r.Fail("mix", "is missing (0 to 1)."),
            r.Number("damping", 0, 1) ?? 0.5);
        r.CheckNoUnknown();
        return reverb;
    }

    /// <summary>A JSON value with its path, remembering which properties were read so unknown ones can be refused.</summary>
    private sealed class Node(JsonElement element, string path)
    {
        /// <summary>
        /// Names asked for through this instance, present or not. A second Node over the same
        /// element starts with an empty set, so reading and checking must share one instance.
        /// </summary>
        private readonly HashSet<string> read = new(StringComparer.Ordinal);

        /// <summary>
        /// Leaves the root out of paths, giving "tempo" at the top and "layers[0].sweep.time"
        /// deeper down.
        /// </summary>
        public string PathOf(string name) => path == "(root)" ? name : $"{path}.{name}";

        /// <summary>
        /// Builds the exception without throwing it, so that callers can write it after ?? or in a
        /// switch arm.
        /// </summary>
        public SynthDefinitionException Fail(string name, string message) => new($"\"{PathOf(name)}\" {message}");

        /// <summary>
        /// Has to come before the named getters and CheckNoUnknown, because JsonElement throws its
        /// own InvalidOperationException when asked for properties of something that is not an
        /// object.
        /// </summary>
        public void RequireObject()
        {
            if (element.ValueKind != JsonValueKind.Object)
                throw new SynthDefinitionException($"\"{path}\" must be an object, not {Describe(element)}.");
        }

        /// <summary>
        /// Compares by exact case, so "Gain" is refused where "gain" is known. An unknown name is
        /// refused even when its value is null.
        /// </summary>
        public void CheckNoUnknown()
        {
            foreach (var property in element.EnumerateObject())
                if (!read.Contains(property.Name))
                    throw new SynthDefinitionException($"\"{PathOf(property.Name)}\" is not a known field here.");
        }

        /// <summary>
        /// The single place where getters mark a name as read; it does so before looking, so
        /// optional fields count as known. An explicit null is treated as absent and gets the
        /// default or the "is missing" message.
        /// </summary>
        private JsonElement? Get(string name)
        {
            read.Add(name);
            return element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null ? value : null;
        }

        public bool Has(string name) => element.TryGetProperty(name, out var value) && value.ValueKind != JsonValueKind.Null;

        /// <summary>
        /// Returns null if absent, so the caller picks the default or fails. Both limits are
        /// inclusive. The finite test catches literals too large for a double, such as 1e999, and
        /// the invariant culture keeps the decimal point in messages the same on every machine.
        /// </summary>
        public double? Number(string name, double min, double max)
        {
            if (Get(name) is not { } value) return null;
            if (value.ValueKind != JsonValueKind.Number) throw Fail(name, $"must be a number, not {Describe(value)}.");
            double number = value.GetDouble();
            if (!double.IsFinite(number) || number < min || number > max)
                throw Fail(name, $"is {number.ToString(CultureInfo.InvariantCulture)}; it must lie between {min.ToString(CultureInfo.InvariantCulture)} and {max.ToString(CultureInfo.InvariantCulture)}.");
            return number;
        }

        /// <summary>
        /// Reads as long first, so 3000000000 is reported as out of range and not as a fraction.
        /// The limits are ints, which makes the final cast lossless. A number written 4.0 is
        /// refused.
        /// </summary>
        public int? Int(string name, int min, int max)
        {
            if (Get(name) is not { } value) return null;
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt64(out long number))
                throw Fail(name, $"must be a whole number, not {Describe(value)}.");
            if (number < min || number > max) throw Fail(name, $"is {number}; it must lie between {min} and {max}.");
            return (int)number;
        }

        public bool? Bool(string name)
        {
            if (Get(name) is not { } value) return null;
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Fail(name, $"must be true or false, not {Describe(value)}."),
            };
        }

        public string? String(string name)
        {
            if (Get(name) is not { } value) return null;
            if (value.ValueKind != JsonValueKind.String) throw Fail(name, $"must be a string, not {Describe(value)}.");
            return value.GetString();
        }

        /// <summary>A string, or an array of strings joined by spaces (long patterns are written one line per phrase).</summary>
        public string? Text(string name)
        {
            if (Get(name) is not { } value) return null;
            if (value.ValueKind == JsonValueKind.String) return value.GetString();
            // Array entries are joined with a bar sign between spaces: ["C4 E4", "G4"] becomes "C4
            // E4 | G4", so the pattern parser sees a bar sign at each line break.
            if (value.ValueKind == JsonValueKind.Array && value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.String))
                return string.Join(" | ", value.EnumerateArray().Select(v => v.GetString()));
            throw Fail(name, $"must be a string or an array of strings, not {Describe(value)}.");
        }

        /// <summary>A frequency written as Hz or as a note name.</summary>
        public double? Pitch(string name)
        {
            if (Get(name) is not { } value) return null;
            // Wraps the value in a Node of its own so that named fields and entries of "notes"
            // share the same conversion in AsPitch.
            return new Node(value, PathOf(name)).AsPitch();
        }

        /// <summary>
        /// Converts this node's own value. Unlike the named getters it has no absent case: a null
        /// entry in "notes" is an error, reported with its index as in "notes[1]".
        /// </summary>
        public double AsPitch()
        {
            if (element.ValueKind == JsonValueKind.Number)
            {
                double hz = element.GetDouble();
                // Written as a negated range so that a value that is not a number would fail as
                // well. The range applies to Hz values only; note names are resolved by
                // NotePattern.
                if (!(hz >= 1 && hz <= 20000)) throw new SynthDefinitionException($"\"{path}\" is {hz} Hz; it must lie between 1 and 20000.");
                return hz;
            }
            if (element.ValueKind == JsonValueKind.String)
                return NotePattern.TryNoteFrequency(element.GetString()!)
                    ?? throw new SynthDefinitionException($"\"{path}\" is \"{element.GetString()}\", which is not a note (write e.g. \"A4\", \"C#5\", \"Bb3\").");
            throw new SynthDefinitionException($"\"{path}\" must be a frequency in Hz or a note name, not {Describe(element)}.");
        }

        /// <summary>
        /// Checks that the entries are numbers but not their count or range, which is left to the
        /// caller.
        /// </summary>
        public List<double>? NumberList(string name)
        {
            if (Get(name) is not { } value) return null;
            if (value.ValueKind != JsonValueKind.Array || value.EnumerateArray().Any(v => v.ValueKind != JsonValueKind.Number))
                throw Fail(name, $"must be an array of numbers, not {Describe(value)}.");
            return value.EnumerateArray().Select(v => v.GetDouble()).ToList();
        }

        /// <summary>
        /// Each call makes a fresh Node with nothing marked as read, so keep the returned one and
        /// finish with its CheckNoUnknown.
        /// </summary>
        public Node? Object(string name)
        {
            if (Get(name) is not { } value) return null;
            var node = new Node(value, PathOf(name));
            node.RequireObject();
            return node;
        }

        public List<Node>? Array(string name)
        {
            if (Get(name) is not { } value) return null;
            if (value.ValueKind != JsonValueKind.Array) throw Fail(name, $"must be an array, not {Describe(value)}.");
            // The index goes into the path, so faults point at one entry, as in "tracks[2].steps".
            // Null entries are kept and fail later in RequireObject or AsPitch.
            return value.EnumerateArray().Select((v, i) => new Node(v, $"{PathOf(name)}[{i}]")).ToList();
        }

        /// <summary>
        /// For objects whose names the author chooses, such as "instruments". Names are marked as
        /// read while iterating, and null values are handed out as nodes, not skipped.
        /// </summary>
        public IEnumerable<(string Name, Node Node)> Properties()
        {
            foreach (var property in element.EnumerateObject())
            {
                read.Add(property.Name);
                yield return (property.Name, new Node(property.Value, PathOf(property.Name)));
            }
        }

        /// <summary>
        /// Words the offending value for messages. Text and numbers are quoted as written, while
        /// arrays and objects are only named to keep messages short; null falls to the last arm and
        /// reads "null".
        /// </summary>
        private static string Describe(JsonElement value) => value.ValueKind switch
        {
            JsonValueKind.String => $"the string \"{value.GetString()}\"",
            JsonValueKind.Number => $"the number {value.GetRawText()}",
            JsonValueKind.True or JsonValueKind.False => value.GetRawText(),
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            _ => value.ValueKind.ToString().ToLowerInvariant(),
        };
    }
}
