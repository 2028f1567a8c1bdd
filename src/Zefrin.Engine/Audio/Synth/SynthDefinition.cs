namespace Zefrin.Engine.Audio.Synth;

/// <summary>Whether a definition is one sound (an effect or a voice) or a piece of music.</summary>
public enum SynthKind { Effect, Music }

/// <summary>
/// One sound as authored in <c>content/Sounds/**.json</c>: either an effect (a stack of layers) or a
/// music piece (instruments playing note patterns at a tempo). Parse it with <see cref="Parse"/> and
/// turn it into samples with <see cref="SynthRenderer.Render"/>; the same text always gives the same
/// samples, because every noise source is seeded from <see cref="Seed"/>.
/// </summary>
public sealed class SynthDefinition
{
    public required SynthKind Kind { get; init; }

    /// <summary>Seed of every noise source and string excitation in the sound.</summary>
    public int Seed { get; init; }

    /// <summary>Output level applied before the soft limiter.</summary>
    public float Gain { get; init; } = 1f;

    /// <summary>
    /// A loop's end joins its start: tails of notes, echoes and filters wrap round, so the
    /// rendered buffer plays seamlessly on repeat. Music loops by default, effects do not.
    /// </summary>
    public bool Loop { get; init; }

    /// <summary>Fixed length in seconds (a loop's length); null lets a one-shot sound end when its last note and echo die away.</summary>
    public double? LengthSeconds { get; init; }

    /// <summary>The layers, filter and echo of an effect; null for music.</summary>
    public VoiceDefinition? Effect { get; init; }

    /// <summary>Tempo, instruments and tracks of a music piece; null for an effect.</summary>
    public MusicDefinition? Music { get; init; }

    /// <summary>Reads a definition from its JSON text. Throws <see cref="SynthDefinitionException"/> naming the faulty field.</summary>
    public static SynthDefinition Parse(string json, string? sourceName = null) => SynthDefinitionParser.Parse(json, sourceName);

    /// <summary>The number of samples <see cref="SynthRenderer.Render"/> returns.</summary>
    public int SampleCount => SynthRenderer.SampleCountOf(this);

    /// <summary>Length of the rendered sound in seconds.</summary>
    public double DurationSeconds => SampleCount / (double)SynthRenderer.SampleRate;
}
