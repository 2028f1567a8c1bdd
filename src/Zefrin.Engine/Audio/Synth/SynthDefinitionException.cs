namespace Zefrin.Engine.Audio.Synth;

/// <summary>A sound definition that cannot be rendered; the message names the file and the field.</summary>
public sealed class SynthDefinitionException : Exception
{
    public SynthDefinitionException(string message) : base(message) { }
    public SynthDefinitionException(string message, Exception inner) : base(message, inner) { }
}
