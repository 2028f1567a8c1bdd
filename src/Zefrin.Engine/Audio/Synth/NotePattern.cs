namespace Zefrin.Engine.Audio.Synth;

/// <summary>
/// The text notation of a track. Tokens are separated by spaces, one token per step of the grid:
/// <list type="bullet">
/// <item>a note such as <c>C4</c>, <c>F#3</c>, <c>Bb5</c>, or <c>x</c> for the instrument's own pitch (drums);</item>
/// <item>a chord of notes joined by <c>+</c>, e.g. <c>C4+E4+G4</c>;</item>
/// <item><c>-</c> holds the previous note one more step, <c>.</c> is a rest;</item>
/// <item>a trailing <c>!</c> accents a note, a trailing <c>?</c> plays it softly;</item>
/// <item><c>|</c> marks a bar line: when present, every bar must have exactly one bar's worth of steps.</item>
/// </list>
/// A pattern shorter than the piece repeats, provided it fits a whole number of times.
/// </summary>
public static class NotePattern
{
    public const double NormalVelocity = 0.8;
    public const double AccentVelocity = 1.0;
    public const double SoftVelocity = 0.5;

    /// <summary>C4, the pitch of drum hits and the reference of key-tracked filters.</summary>
    public static readonly double MiddleC = MidiToFrequency(60);

    private static readonly int[] PitchClassOfLetter = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>Frequency in Hz of a note name such as "A4" (440 Hz) or "C#5"; null when the text is not a note.</summary>
    public static double? TryNoteFrequency(string text)
    {
        var midi = TryMidiNumber(text);
        return midi is null ? null : MidiToFrequency(midi.Value);
    }

    public static double MidiToFrequency(double midi) => 440.0 * Math.Pow(2, (midi - 69) / 12.0);

    private static int? TryMidiNumber(string text)
    {
        if (text.Length < 2) return null;
        char letter = char.ToUpperInvariant(text[0]);
        if (letter < 'A' || letter > 'G') return null;
        int pitchClass = PitchClassOfLetter[letter - 'A'];
        int i = 1;
        if (text[i] == '#') { pitchClass++; i++; }
        else if (text[i] == 'b') { pitchClass--; i++; }
        if (i >= text.Length) return null;
        if (!int.TryParse(text.AsSpan(i), System.Globalization.NumberStyles.AllowLeadingSign,
                System.Globalization.CultureInfo.InvariantCulture, out int octave) || octave < -1 || octave > 9)
            return null;
        return 12 * (octave + 1) + pitchClass;
    }

    /// <summary>
    /// Reads <paramref name="pattern"/> into notes covering <paramref name="totalSteps"/> steps.
    /// <paramref name="where"/> prefixes error messages so an author can find the faulty track.
    /// </summary>
    public static List<NoteEvent> Parse(string pattern, int stepsPerBar, int totalSteps, double baseFrequency,
        double transposeSemitones, string where)
    {
        var tokens = pattern.Replace("|", " | ").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        var steps = new List<string>();
        bool hasBars = tokens.Contains("|");
        int barStart = 0, bar = 1;
        foreach (var token in tokens)
        {
            if (token == "|")
            {
                CheckBar(steps.Count - barStart);
                barStart = steps.Count;
                bar++;
                continue;
            }
            steps.Add(token);
        }
        if (hasBars && steps.Count > barStart) CheckBar(steps.Count - barStart);

        void CheckBar(int count)
        {
            if (hasBars && count != stepsPerBar)
                throw new SynthDefinitionException($"{where}: bar {bar} has {count} steps, expected {stepsPerBar}.");
        }

        if (steps.Count == 0) throw new SynthDefinitionException($"{where}: the pattern is empty.");
        if (totalSteps % steps.Count != 0)
            throw new SynthDefinitionException(
                $"{where}: the pattern has {steps.Count} steps, which does not fill the piece's {totalSteps} steps a whole number of times.");
        if (steps[0] == "-")
            throw new SynthDefinitionException($"{where}: the pattern starts with '-', which has no note to hold.");

        double transpose = Math.Pow(2, transposeSemitones / 12.0);
        var once = new List<NoteEvent>();
        var sounding = new List<int>(); // indexes into once of the notes the next '-' extends
        for (int s = 0; s < steps.Count; s++)
        {
            string token = steps[s];
            if (token == ".") { sounding.Clear(); continue; }
            if (token == "-")
            {
                if (sounding.Count == 0)
                    throw new SynthDefinitionException($"{where}: step {s + 1} holds with '-' after a rest.");
                foreach (int n in sounding) once[n] = once[n] with { Steps = once[n].Steps + 1 };
                continue;
            }
            double velocity = NormalVelocity;
            if (token.EndsWith('!')) { velocity = AccentVelocity; token = token[..^1]; }
            else if (token.EndsWith('?')) { velocity = SoftVelocity; token = token[..^1]; }
            sounding.Clear();
            foreach (var part in token.Split('+'))
            {
                double frequency;
                if (part is "x" or "X") frequency = baseFrequency;
                else frequency = TryNoteFrequency(part)
                    ?? throw new SynthDefinitionException(
                        $"{where}: step {s + 1}: '{steps[s]}' is not a note (write e.g. C4, F#3, Bb5, x, '.' for a rest or '-' to hold).");
                sounding.Add(once.Count);
                once.Add(new NoteEvent(s, 1, frequency * transpose, velocity));
            }
        }

        var all = new List<NoteEvent>(once.Count * (totalSteps / steps.Count));
        for (int offset = 0; offset < totalSteps; offset += steps.Count)
            foreach (var note in once) all.Add(note with { Step = note.Step + offset });
        return all;
    }
}
