namespace Zefrin.Game.Tests.Play;

/// <summary>
/// Tests that count the bytes a frame allocates run on their own, after the rest: other tests' hosts running beside
/// them share the process's statics and caches (first uses, the shared random streams' users), which would move
/// what a counted frame does.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ByteCountCollection
{
    public const string Name = "Frames counted in bytes";
}
