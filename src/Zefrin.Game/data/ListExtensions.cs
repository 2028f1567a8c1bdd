using Zefrin.Engine.Core;
using Zefrin.Engine.Hosting;

namespace Zefrin.Game.Data;

/// <summary>
/// Random choices over lists of rows: weighted by <see cref="ChooseData.ratio"/>, uniform, and shuffles. The overloads
/// without a source draw from the running host's shared stream, so a seeded run repeats; without a host, from a
/// generator seeded by the machine.
/// </summary>
public static class ListExtensions
{
    // A door to the running host: the overloads without a source take no host, and a seeded run must repeat their draws.
    private static RandomSource SharedSource() => RunningHost.Current?.Random.Shared ?? new RandomSource(System.Random.Shared.Next());

    /// <summary>A row chosen with a chance proportional to its ratio; null when no row has a positive ratio.</summary>
    public static T? RandomChooseRatio<T>(this IReadOnlyList<T> items, RandomSource random) where T : ChooseData =>
        ChooseAt(items, random.NextDouble());

    public static T? RandomChooseRatio<T>(this IReadOnlyList<T> items) where T : ChooseData => items.RandomChooseRatio(SharedSource());

    /// <summary>
    /// A weighted choice among <paramref name="items"/> (typically a filtered list); when it finds no row it
    /// chooses among <paramref name="fallback"/> (the unfiltered rows) instead, so a filter never leaves the
    /// caller without a row while any row has weight.
    /// </summary>
    public static T? RandomChooseRatio<T>(this IReadOnlyList<T> items, IReadOnlyList<T> fallback, RandomSource random) where T : ChooseData =>
        items.RandomChooseRatio(random) ?? fallback.RandomChooseRatio(random);

    /// <summary>The weighted choice for a given draw <paramref name="r"/> in [0, 1).</summary>
    internal static T? ChooseAt<T>(IReadOnlyList<T> items, double r) where T : ChooseData
    {
        // Indexed, not foreach: a foreach over the interface would box an enumerator at every spawn.
        float total = 0;
        for (int i = 0; i < items.Count; i++) total += items[i].ratio;
        float threshold = (float)(total * r);
        float sum = 0;
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            sum += item.ratio;
            if (sum > threshold) return item;
        }
        return null;
    }

    /// <summary>
    /// <paramref name="count"/> distinct rows by weight, in the order drawn; the very same list when it has fewer
    /// than <paramref name="count"/> rows.
    /// </summary>
    public static List<T> RandomChooseRatio<T>(this List<T> list, int count, RandomSource random) where T : ChooseData
    {
        if (list.Count < count) return list;
        var pool = new List<T>(list);
        var result = new List<T>(count);
        for (int i = 0; i < count; i++)
        {
            var chosen = pool.RandomChooseRatio(random);
            if (chosen == null) break;
            pool.Remove(chosen);
            result.Add(chosen);
        }
        return result;
    }

    public static List<T> RandomChooseRatio<T>(this List<T> list, int count) where T : ChooseData => list.RandomChooseRatio(count, SharedSource());

    /// <summary>Shuffles in place (while n &gt; 1: k uniform in 0..n-1, n -= 1, swap k and n) and returns the list.</summary>
    public static List<T> Shuffle<T>(this List<T> list, RandomSource random)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }

    public static List<T> Shuffle<T>(this List<T> list) => list.Shuffle(SharedSource());

    public static T RandomChoose<T>(this IReadOnlyList<T> list, RandomSource random) => list[random.Range(0, list.Count)];
    public static T RandomChoose<T>(this IReadOnlyList<T> list, int seed) => list.RandomChoose(new RandomSource(seed));
    public static T RandomChoose<T>(this IReadOnlyList<T> list) => list.RandomChoose(SharedSource());

    public static T Front<T>(this IReadOnlyList<T> list) => list[0];
    public static T Back<T>(this IReadOnlyList<T> list) => list[^1];
    public static bool Empty<T>(this IReadOnlyCollection<T> list) => list.Count == 0;
}
