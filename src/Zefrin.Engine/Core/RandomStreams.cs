namespace Zefrin.Engine.Core;

/// <summary>
/// Named random streams derived from one seed. The same seed and name always give the same stream,
/// so a subsystem's draws are repeatable whatever other subsystems draw.
/// </summary>
public sealed class RandomStreams
{
    private readonly Dictionary<string, RandomSource> streams = new(StringComparer.Ordinal);

    public RandomStreams(int seed)
    {
        Seed = seed;
        Shared = Get("shared");
    }

    public int Seed { get; }

    /// <summary>The engine's shared generator (what a game calls "the random source").</summary>
    public RandomSource Shared { get; }

    /// <summary>The stream called <paramref name="name"/>, created on first use.</summary>
    public RandomSource Get(string name)
    {
        if (!streams.TryGetValue(name, out var r))
        {
            r = new RandomSource(unchecked(Seed * 31 + StableHash(name)));
            streams[name] = r;
        }
        return r;
    }

    private static int StableHash(string s)
    {
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in s) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }
}
