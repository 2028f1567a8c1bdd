/*
 * Pins down how SynthDefinition.Parse reads sound definitions and how it refuses bad ones. The
 * refusal tests feed it one faulty JSON text each and look for a fragment of the exception's
 * message, which must name the field, bar or step at fault. The music cases wrap a single track in
 * a valid piece built by the Music helper, so that the track is the only thing wrong. The
 * remaining tests check the notes a pattern turns into and the frequencies of note names.
 */
using Zefrin.Engine.Audio.Synth;

namespace Zefrin.Engine.Tests.Audio.Synth;

/// <summary>
/// The expected texts are parts of the real messages, so rewording a message in the parser means
/// changing the matching case here.
/// </summary>
public class SynthDefinitionTests
{
    /// <summary>
    /// A complete, valid layer that the music template uses for both instruments.
    /// </summary>
    private const string Tone = """{ "wave": "sine", "freq": 440, "adsr": [0.01, 0.1, 0.5, 0.1], "duration": 0.2 }""";

    /// <summary>
    /// Each definition breaks one rule, from the JSON syntax through missing, mistyped and
    /// out-of-range values to unknown field names. Fields are named by their route from the root
    /// with indexes from 0, as in "layers[0].filter.cutoff". Misspelt names such as "attak" are
    /// refused rather than ignored, and "tempo" is unknown here because the kind is an effect.
    /// </summary>
    [Theory]
    [InlineData("{ \"kind\": \"effect\", ", "not valid JSON")]
    [InlineData("[1, 2]", "\"(root)\" must be an object")]
    [InlineData("{ \"layers\": [] }", "\"kind\" is missing")]
    [InlineData("{ \"kind\": \"sfx\" }", "\"kind\" is \"sfx\"")]
    [InlineData("{ \"kind\": \"effect\" }", "\"layers\" is missing")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [] }", "\"layers\" is empty")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sinus\", \"freq\": 440 } ] }", "\"layers[0].wave\" is \"sinus\"")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\" } ] }", "\"layers[0].freq\" is missing")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": \"H4\" } ] }", "\"layers[0].freq\" is \"H4\", which is not a note")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": -5 } ] }", "\"layers[0].freq\" is -5 Hz")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"gain\": \"loud\" } ] }", "\"layers[0].gain\" must be a number, not the string \"loud\"")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"adsr\": [0.1, 0.1, 2, 0.1] } ] }", "\"layers[0].adsr\" needs times")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"adsr\": [0.1, 0.1] } ] }", "\"layers[0].adsr\" needs four numbers")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"envelope\": { \"attak\": 0.1 } } ] }", "\"layers[0].envelope.attak\" is not a known field")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"filter\": { \"type\": \"lowpass\", \"cutoff\": 30000 } } ] }", "\"layers[0].filter.cutoff\" is 30000; it must lie between 10 and 20000")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"sine\", \"freq\": 440, \"formant\": { \"vowels\": \"ay\" } } ] }", "\"layers[0].formant.vowels\" is \"ay\"")]
    [InlineData("{ \"kind\": \"effect\", \"loop\": true, \"layers\": [ { \"wave\": \"noise\" } ] }", "\"length\" is required for a looping effect")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"noise\" } ], \"echo\": { \"delay\": 0.1, \"feedback\": 1.2 } }", "\"echo.feedback\" is 1.2")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"noise\" } ], \"tempo\": 100 }", "\"tempo\" is not a known field")]
    [InlineData("{ \"kind\": \"effect\", \"layers\": [ { \"wave\": \"noise\" } ], \"reverb\": { \"size\": 0.5 } }", "\"reverb.mix\" is missing")]
    public void MalformedEffectsAreRefusedNamingTheField(string json, string expected)
    {
        var error = Assert.Throws<SynthDefinitionException>(() => SynthDefinition.Parse(json, "Sounds/SE/test"));
        // The path handed to Parse leads the message, so a log line tells which sound is faulty.
        Assert.StartsWith("Sounds/SE/test: ", error.Message);
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// In this raw string single braces are plain JSON and only doubled ones insert a value. Two
    /// bars of four beats give 8 steps at "steps": 1, the number the pattern cases count against.
    /// </summary>
    private static string Music(string tracks, string extra = "") => $$"""
        { "kind": "music", "tempo": 120, "bars": 2 {{extra}},
          "instruments": { "lead": { "layers": [ {{Tone}} ] }, "drum": { "note": "C2", "layers": [ {{Tone}} ] } },
          "tracks": [ {{tracks}} ] }
        """;

    /// <summary>
    /// Bars and steps are counted from 1 in the messages, while track indexes start at 0. Without
    /// "steps" a bar needs 16 steps, four to the beat; with "steps": 1 it needs 4. A pattern may be
    /// shorter than the piece only if it repeats a whole number of times: 3 steps do not go into 8.
    /// </summary>
    [Theory]
    [InlineData("""{ "instrument": "bass", "pattern": "C4" }""", "\"tracks[0].instrument\" names \"bass\", which is not among the instruments (lead, drum)")]
    [InlineData("""{ "instrument": "lead" }""", "\"tracks[0].pattern\" is missing")]
    [InlineData("""{ "instrument": "lead", "pattern": "C4 . . | D4 . . ." }""", "\"tracks[0].pattern\": bar 1 has 3 steps, expected 16")]
    [InlineData("""{ "instrument": "lead", "steps": 1, "pattern": "C4 . . . | D4 . . . ." }""", "bar 2 has 5 steps, expected 4")]
    [InlineData("""{ "instrument": "lead", "steps": 1, "pattern": "C4 . ." }""", "the pattern has 3 steps, which does not fill the piece's 8 steps")]
    [InlineData("""{ "instrument": "lead", "steps": 1, "pattern": "C4 Q4" }""", "step 2: 'Q4' is not a note")]
    [InlineData("""{ "instrument": "lead", "steps": 1, "pattern": "- C4" }""", "starts with '-'")]
    [InlineData("""{ "instrument": "lead", "steps": 1, "pattern": "C4 . - ." }""", "step 3 holds with '-' after a rest")]
    [InlineData("""{ "instrument": "lead", "steps": 1, "pattern": "" }""", "the pattern is empty")]
    [InlineData("""{ "instrument": "lead", "steps": 0, "pattern": "C4" }""", "\"tracks[0].steps\" is 0")]
    [InlineData("""{ "instrument": "lead", "choke": "yes", "pattern": "C4" }""", "\"tracks[0].choke\" is \"yes\"; write none, pitch or all")]
    public void MalformedMusicIsRefusedNamingTheTrack(string track, string expected)
    {
        var error = Assert.Throws<SynthDefinitionException>(() => SynthDefinition.Parse(Music(track)));
        Assert.Contains(expected, error.Message);
    }

    /// <summary>
    /// The empty instruments and tracks are there so that these fields are present; the missing
    /// timing field must be what gets reported.
    /// </summary>
    [Fact]
    public void Music_without_tempo_or_bars_is_refused()
    {
        Assert.Contains("\"tempo\" is missing", Assert.Throws<SynthDefinitionException>(() => SynthDefinition.Parse(
            """{ "kind": "music", "bars": 1, "instruments": {}, "tracks": [] }""")).Message);
        Assert.Contains("\"bars\" is missing", Assert.Throws<SynthDefinitionException>(() => SynthDefinition.Parse(
            """{ "kind": "music", "tempo": 100, "instruments": {}, "tracks": [] }""")).Message);
    }

    [Fact]
    public void Pattern_notation_reads_notes_chords_holds_accents_and_repeats()
    {
        // Four bars make 16 steps, so the 8-step pattern plays twice. "+" joins notes into a
        // chord, "-" holds the previous step, "." rests, "!" accents and "?" softens.
        var music = SynthDefinition.Parse(Music("""{ "instrument": "lead", "steps": 1, "pattern": "C4+E4 - . A4! | x? . Bb3 -", "transpose": 12 }""")
            .Replace("\"bars\": 2", "\"bars\": 4")).Music!;
        var notes = music.Tracks[0].Notes;
        Assert.Equal(10, notes.Count); // five notes per two bars, repeated once
        // The fields are step, length in steps, frequency and velocity. C4 at 261.6256 Hz moved up
        // 12 semitones doubles to 523.2511, the "-" makes it 2 steps long, and 0.8 is the velocity
        // of an unmarked note.
        Assert.Equal(new NoteEvent(0, 2, 523.2511, 0.8), Round(notes[0]));
        Assert.Equal(new NoteEvent(0, 2, 659.2551, 0.8), Round(notes[1]));
        Assert.Equal(new NoteEvent(3, 1, 880, 1.0), Round(notes[2]));
        Assert.Equal(new NoteEvent(4, 1, 523.2511, 0.5), Round(notes[3])); // "x" is the instrument's own pitch (C4 → C5 transposed)
        Assert.Equal(new NoteEvent(6, 2, 466.1638, 0.8), Round(notes[4]));
        // The sixth note opens the second pass, so its step is 0 plus the pattern's 8.
        Assert.Equal(8, notes[5].Step);

        // Records compare their doubles exactly, so the computed frequency is rounded to the four
        // decimals written above.
        static NoteEvent Round(NoteEvent n) => n with { Frequency = Math.Round(n.Frequency, 4) };
    }

    /// <summary>
    /// Each semitone multiplies the frequency by the twelfth root of 2, counted from A4 = 440 Hz.
    /// C#5 and Db5 are the same pitch, and in "Bb-1" the minus belongs to the octave: five octaves
    /// below Bb4, 466.1638 / 32 = 14.5676.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A3", 220.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("C#5", 554.3653)]
    [InlineData("Db5", 554.3653)]
    [InlineData("Bb-1", 14.5676)]
    public void Note_names_map_to_equal_temperament(string name, double hz) =>
        Assert.Equal(hz, NotePattern.TryNoteFrequency(name)!.Value, 3);

    /// <summary>
    /// A name needs a letter from A to G and a single-digit octave, so "C", "C#" and "C10" all
    /// fail. "x" has a meaning in patterns but is no note name, so it gives null here.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("C10")]
    [InlineData("x")]
    public void Non_notes_are_not_notes(string name) => Assert.Null(NotePattern.TryNoteFrequency(name));
}
