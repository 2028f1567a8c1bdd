/*
 * Checks the stores' counts and pages against a model simple enough to be right by inspection: a
 * list that is filtered and sorted anew for each question. StoreHolder opens a migrated store
 * without HTTP for the seeded test, which applies every change to the store and to the list before
 * comparing them. A small test looks at RankTree.Changes alone. ConcurrentWriteTests goes through
 * a live server instead, where the order of writes is not fixed, and so compares only results that
 * do not depend on it.
 */
using Zefrin.Backend.Store;
using Zefrin.Tests.Shared;

namespace Zefrin.Backend.Tests;

/// <summary>
/// The rank tree against the plain answer: after a seeded mix of creates and updates (ties, equal buckets,
/// fractions, marks raised, Scores appearing later, the top bucket), every count and every page a game could ask for
/// must equal what sorting all records gives.
/// </summary>
public sealed class RankTreeTests
{
    /// <summary>
    /// What the test expects of one record. Seq orders equal scores, the lower first; Hash is kept
    /// because an update must present it.
    /// </summary>
    private sealed record Model(string Id, long Seq, double? Score, int Abuser, byte[] Hash);

    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task Counts_and_pages_match_sorting_every_record(string storeName)
    {
        await using var holder = await StoreHolder.OpenAsync(storeName);
        var store = holder.Store;
        // The fixed seed repeats the same scores and choices on each run, so a failure can be
        // reproduced.
        var random = new Random(1234);
        var records = new List<Model>();
        // Repeated values force ties, and the values around RankTree.Size fall on both sides of
        // the tree's upper end.
        double[] specials = [0.5, 1, 1.5, 2, 2, 2, 999.999, 1000, 1000, RankTree.Size - 1, RankTree.Size + 5.5, 9_999_999];

        double NewScore() => random.Next(4) switch
        {
            0 => specials[random.Next(specials.Length)],
            1 => random.Next(1, 40),                       // many ties in few buckets
            2 => Math.Round(random.NextDouble() * 50, 2),  // fractions within one bucket
            _ => random.NextDouble() * 100_000,
        };

        // An import first: its records are older than every later one.
        var imported = Enumerable.Range(0, 150).Select(i =>
        {
            string id = Api.Secrets.NewObjectId();
            return new ImportedHighScore(id, Api.Secrets.Hash(id), "imported" + i, i % 10 == 0 ? null : NewScore(), i % 6 == 0 ? 2 : 0, DateTimeOffset.UtcNow);
        }).ToList();
        await store.ImportHighScoresAsync(imported, default);
        // Seq runs from -1000 to -851 here and from 0 to 399 for later creates, so an imported
        // record comes first among equal scores.
        records.AddRange(imported.Select((r, i) => new Model(r.ObjectId, i - 1000, r.Score, r.Abuser, r.TokenHash)));

        for (int step = 0; step < 400; step++)
        {
            if (records.Count == 0 || random.Next(3) > 0)
            {
                double? score = random.Next(8) == 0 ? null : NewScore();
                int abuser = random.Next(5) == 0 ? random.Next(0, 4) : 0;
                string id = Api.Secrets.NewObjectId();
                byte[] hash = Api.Secrets.Hash(id);
                await store.CreateHighScoreAsync(id, hash, "n" + step, score, abuser, default);
                records.Add(new Model(id, step, score, abuser, hash));
            }
            else
            {
                int i = random.Next(records.Count);
                var old = records[i];
                double? score = random.Next(4) == 0 ? null : NewScore();
                int? abuser = random.Next(4) == 0 ? random.Next(0, 4) : null;
                var (outcome, record) = await store.UpdateHighScoreAsync(old.Id, old.Hash, new HighScoreChange(score, abuser, null), default);
                Assert.Equal(UpdateOutcome.Updated, outcome);
                // A score replaces the old one only if there was none or it is strictly higher: 5
                // then 3 keeps 5, and null changes nothing.
                double? kept = score is { } s && (old.Score is null || s > old.Score) ? s : old.Score;
                int mark = abuser is { } a && a > old.Abuser ? a : old.Abuser;
                // Seq stays as it was: an improved record keeps its age and goes ahead of younger
                // records with the same score.
                records[i] = old with { Score = kept, Abuser = mark };
                Assert.Equal(kept, record!.Score);
                Assert.Equal(mark, record.Abuser);
            }
        }

        // Records carry marks 0 to 3, and filter 1 takes them all. No record has mark 7, so its
        // counts must be 0 and its pages empty.
        foreach (int mark in new[] { 0, 1, 2, 3, 7 })
        {
            var filter = new AbuserFilter(mark);
            var sorted = records.Where(r => r.Score is not null && (mark == 1 || r.Abuser == mark))
                .OrderByDescending(r => r.Score).ThenBy(r => r.Seq).ToList();
            // Each stored score is a threshold too, since a record equal to it must not be
            // counted. 1.999 and 2.0000001 test both sides of a whole number.
            var thresholds = specials.Concat([-1, 0, 0.25, 1.999, 2.0000001, 39, 40, 50, 1e9])
                .Concat(sorted.Select(r => r.Score!.Value)).Distinct();
            foreach (double above in thresholds)
                Assert.True(sorted.Count(r => r.Score > above) == await store.CountAboveAsync(above, filter, default), $"count above {above}, mark {mark}");
            // The last two skips, Count and Count + 1, lie past the end and must give empty pages.
            for (int skip = 0; skip <= sorted.Count + 1; skip++)
            {
                var page = await store.PageAsync(skip, 5, filter, default);
                Assert.Equal(sorted.Skip(skip).Take(5).Select(r => r.Id), page.Select(r => r.ObjectId));
            }
        }
    }

    [Fact]
    public void Tree_changes_of_a_record_that_stays_put_cancel_out()
    {
        // 12.5 and 12.9 share a bucket, so the tree has nothing to change, though the record's
        // score does. A new mark or a move to 13.5 does change it.
        Assert.Empty(RankTree.Changes(0, 12.5, 0, 12.9));
        Assert.Empty(RankTree.Changes(0, null, 0, null));
        Assert.NotEmpty(RankTree.Changes(0, 12.5, 2, 12.5));
        var moved = RankTree.Changes(0, 12.5, 0, 13.5);
        // Changes must come sorted by tree, then node. A common order keeps two transactions that
        // apply such changes from locking the same rows in opposite order.
        Assert.Equal(moved.OrderBy(c => c.Tree).ThenBy(c => c.Node), moved);
    }
}

/// <summary>A store opened directly (no HTTP), on its own SQLite folder or PostgreSQL database.</summary>
public sealed class StoreHolder : IAsyncDisposable
{
    /// <summary>
    /// Exactly one of folder and database is set, depending on the store; the holder owns it and
    /// removes it on disposal.
    /// </summary>
    private readonly TempFolder? folder;
    private readonly TestDatabase? database;

    private StoreHolder(IRankingStore store, TempFolder? folder, TestDatabase? database)
    {
        Store = store;
        this.folder = folder;
        this.database = database;
    }

    public IRankingStore Store { get; }

    /// <summary>
    /// Any name other than LiveServer.Postgres opens SQLite. The schema is migrated before the
    /// holder is handed out, so callers can write at once.
    /// </summary>
    public static async Task<StoreHolder> OpenAsync(string name)
    {
        if (name == LiveServer.Postgres)
        {
            var database = await TestDatabase.CreateAsync();
            var pg = new PostgresRankingStore(database.ConnectionString);
            await pg.MigrateAsync(default);
            return new StoreHolder(pg, null, database);
        }
        var folder = new TempFolder("zefrin-store-test-");
        var sqlite = new SqliteRankingStore(folder.Path);
        await sqlite.MigrateAsync(default);
        return new StoreHolder(sqlite, folder, null);
    }

    public async ValueTask DisposeAsync()
    {
        // The store goes first, because it may still have the database or the files in the folder
        // open.
        await Store.DisposeAsync();
        if (database is not null) await database.DisposeAsync();
        folder?.Dispose();
    }
}

/// <summary>Many writers at once on one server: nothing is lost, nothing deadlocks, and the tree agrees with the records.</summary>
public sealed class ConcurrentWriteTests
{
    [Theory]
    [MemberData(nameof(LiveServer.Stores), MemberType = typeof(LiveServer))]
    public async Task Concurrent_updates_keep_the_best_scores_and_a_true_tree(string store)
    {
        await using var server = await LiveServer.StartAsync(store);
        var players = new List<LiveServer.Created>();
        for (int i = 0; i < 12; i++) players.Add(await server.CreateAsync($"p{i}", 1 + i % 3));
        var best = new double[players.Count];
        var workers = Enumerable.Range(0, 8).Select(async worker =>
        {
            var random = new Random(worker);
            for (int n = 0; n < 40; n++)
            {
                int i = random.Next(players.Count);
                // Scores run from 1 to 59.75 in quarters, which a double holds exactly, so the
                // comparisons below need no tolerance.
                double score = random.Next(1, 60) + random.Next(4) * 0.25;
                // The workers share this array, hence the lock. Noting the score before sending is
                // fine, as a maximum does not depend on the order in which updates arrive.
                lock (best) best[i] = Math.Max(best[i], score);
                var (status, _) = await server.SendAsync(HttpMethod.Put, $"api/v1/highscores/{players[i].ObjectId}",
                    new { Score = score, Abuser = random.Next(10) == 0 ? 2 : 0 }, players[i].Token);
                Assert.Equal(System.Net.HttpStatusCode.OK, status);
            }
        });
        await Task.WhenAll(workers);

        var all = await server.PageAsync(0, 20, 1);
        // best stays 0 for a player no worker picked, so the starting score, 1 to 3, is part of
        // the expected maximum.
        for (int i = 0; i < players.Count; i++)
            Assert.Equal(Math.Max(best[i], 1 + i % 3), all.Single(r => r.Id == players[i].ObjectId).Score);
        // Thresholds are every final score, 0 for all records, and 30.1, which no quarter step can
        // equal.
        foreach (double above in all.Select(r => r.Score).Append(0).Append(30.1))
            Assert.Equal(all.Count(r => r.Score > above), await server.CountAsync(above, 1));
        // Updates send only mark 0 or 2 and a mark never falls, so each player ends under one of
        // the two. A record counted twice or lost while changing marks would upset the sum.
        long clean = await server.CountAsync(0, 0), marked = await server.CountAsync(0, 2);
        Assert.Equal(players.Count, clean + marked);
    }
}
