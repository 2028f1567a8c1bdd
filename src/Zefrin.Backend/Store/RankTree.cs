namespace Zefrin.Backend.Store;

/// <summary>
/// The rank tree: a Fenwick tree of record counts over Score buckets, kept in a table of (tree, node, count)
/// rows beside the records. Bucket b holds the Scores in [b, b + 1); buckets are laid out best first, so a
/// prefix of the tree is "every record in a bucket at or above this one". A count above a Score reads at most
/// <see cref="Depth"/> rows plus the records of one bucket, and finding the bucket that holds the n-th best
/// record takes <see cref="Depth"/> steps, whatever the number of records.
/// One tree per Abuser mark, plus <see cref="AllTree"/> over every record.
/// </summary>
public static class RankTree
{
    /// <summary>log2 of the number of buckets.</summary>
    public const int Depth = 24;

    /// <summary>The number of buckets (and nodes). Scores from here on share the top bucket.</summary>
    public const long Size = 1L << Depth;

    /// <summary>The tree that counts every record, whatever its mark.</summary>
    public const int AllTree = -1;

    /// <summary>The bucket of a positive Score.</summary>
    public static long Bucket(double score) => score >= Size - 1 ? Size - 1 : (long)Math.Floor(score);

    /// <summary>The first Score above bucket <paramref name="bucket"/>, or null for the top bucket (no upper edge).</summary>
    public static double? UpperEdge(long bucket) => bucket >= Size - 1 ? null : bucket + 1;

    /// <summary>The nodes whose counts change when one record enters or leaves <paramref name="bucket"/>.</summary>
    public static IEnumerable<long> UpdateNodes(long bucket)
    {
        for (long i = Size - bucket; i <= Size; i += i & -i)
            yield return i;
    }

    /// <summary>The nodes whose sum is the number of records in buckets strictly above <paramref name="bucket"/>.</summary>
    public static List<long> NodesAbove(long bucket)
    {
        var nodes = new List<long>(Depth);
        for (long i = Size - 1 - bucket; i > 0; i -= i & -i)
            nodes.Add(i);
        return nodes;
    }

    /// <summary>
    /// The count changes of moving one record from (<paramref name="oldMark"/>, <paramref name="oldScore"/>) to
    /// (<paramref name="newMark"/>, <paramref name="newScore"/>) — either side null when the record has no Score —
    /// merged per (tree, node) and sorted, so concurrent writers always lock rows in the same order.
    /// </summary>
    public static List<(int Tree, long Node, long Delta)> Changes(int oldMark, double? oldScore, int newMark, double? newScore)
    {
        var deltas = new SortedDictionary<(int, long), long>();
        void Add(int tree, double? score, long delta)
        {
            if (score is not { } s) return;
            foreach (long node in UpdateNodes(Bucket(s)))
            {
                deltas.TryGetValue((tree, node), out long d);
                deltas[(tree, node)] = d + delta;
            }
        }
        Add(oldMark, oldScore, -1);
        Add(AllTree, oldScore, -1);
        Add(newMark, newScore, +1);
        Add(AllTree, newScore, +1);
        var list = new List<(int, long, long)>(deltas.Count);
        foreach (var ((tree, node), delta) in deltas)
            if (delta != 0) list.Add((tree, node, delta));
        return list;
    }

    /// <summary>The tree a filter reads.</summary>
    public static int TreeOf(AbuserFilter filter) => filter.All ? AllTree : filter.Mark;

    /// <summary>
    /// SQL (standard enough for SQLite and PostgreSQL) that walks the tree down to the bucket holding the record
    /// at 0-based position <c>@skip</c> of the best-first order, in <c>@tree</c>. Yields one row: <c>pos</c>, the number of
    /// whole buckets before it (the bucket is <c>Size - 1 - pos</c>; <c>pos = Size</c> means there are not that many records),
    /// and <c>rem</c>, how many records of that bucket come before the wanted one.
    /// </summary>
    public static readonly string DescentSql = $"""
        WITH RECURSIVE d(pos, rem, step) AS (
          SELECT CAST(0 AS BIGINT), CAST(@skip AS BIGINT), CAST({Size} AS BIGINT)
          UNION ALL
          SELECT
            CASE WHEN d.pos + d.step <= {Size} AND COALESCE((SELECT t.cnt FROM rank_tree t WHERE t.tree = @tree AND t.node = d.pos + d.step), 0) <= d.rem
                 THEN d.pos + d.step ELSE d.pos END,
            CASE WHEN d.pos + d.step <= {Size} AND COALESCE((SELECT t.cnt FROM rank_tree t WHERE t.tree = @tree AND t.node = d.pos + d.step), 0) <= d.rem
                 THEN d.rem - COALESCE((SELECT t.cnt FROM rank_tree t WHERE t.tree = @tree AND t.node = d.pos + d.step), 0) ELSE d.rem END,
            d.step / 2
          FROM d WHERE d.step > 0
        )
        SELECT pos, rem FROM d WHERE step = 0
        """;
}
