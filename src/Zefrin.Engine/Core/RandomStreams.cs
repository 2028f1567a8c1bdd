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

    /// <summary>The seed of streams not created yet (the host's seed, until <see cref="Restore"/> says otherwise).</summary>
    public int Seed { get; private set; }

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

    /// <summary>Every stream's state and the seed of streams to come: what <see cref="Restore"/> brings back.</summary>
    public RandomStreamsSnapshot Capture()
    {
        var list = new List<KeyValuePair<string, RandomState>>(streams.Count);
        foreach (var (name, r) in streams) list.Add(new(name, r.State));
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return new RandomStreamsSnapshot(Seed, list);
    }

    /// <summary>
    /// Puts every stream back where <paramref name="snapshot"/> saw it: named streams take their state, streams it did
    /// not know start over from its seed, as streams created later will. The stream objects stay the same, so whoever
    /// holds one draws the restored sequence.
    /// </summary>
    public void Restore(RandomStreamsSnapshot snapshot)
    {
        Seed = snapshot.Seed;
        var known = new Dictionary<string, RandomState>(StringComparer.Ordinal);
        foreach (var (name, state) in snapshot.Streams) known[name] = state;
        foreach (var (name, r) in streams)
        {
            if (known.TryGetValue(name, out var state)) r.State = state;
            else r.Reseed(unchecked(Seed * 31 + StableHash(name)));
        }
        foreach (var (name, state) in known)
            if (!streams.ContainsKey(name)) streams[name] = new RandomSource(0) { State = state };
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

/// <summary>The states of a host's random streams at one moment, by name (ordinal order), and the seed of the rest.</summary>
public sealed record RandomStreamsSnapshot(int Seed, IReadOnlyList<KeyValuePair<string, RandomState>> Streams);
