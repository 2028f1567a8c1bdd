using Npgsql;
using Zefrin.Backend.Api;
using Zefrin.Backend.Store;

namespace Zefrin.Backend.Bench;

/// <summary>A store of the bench's own: a temporary SQLite folder or a database created on the given PostgreSQL server.</summary>
public sealed class BenchStore : IAsyncDisposable
{
    private readonly string? adminConnection;
    private readonly string? database;

    private BenchStore(string? folder, string? adminConnection, string? database, string? connectionString)
    {
        Folder = folder;
        this.adminConnection = adminConnection;
        this.database = database;
        PostgresConnectionString = connectionString;
    }

    public string? Folder { get; }
    public string? PostgresConnectionString { get; }
    public string Kind => PostgresConnectionString is null ? "SQLite" : "PostgreSQL";

    public static async Task<BenchStore> CreateAsync(string? postgresAdmin)
    {
        if (postgresAdmin is null)
            return new BenchStore(Directory.CreateTempSubdirectory("zefrin-backend-bench-").FullName, null, null, null);
        string name = "zefrin_bench_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(postgresAdmin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE \"{name}\"", connection);
            await create.ExecuteNonQueryAsync();
        }
        return new BenchStore(null, postgresAdmin, name, new NpgsqlConnectionStringBuilder(postgresAdmin) { Database = name }.ConnectionString);
    }

    /// <summary>Opens the store directly (in this process), migrated.</summary>
    public async Task<IRankingStore> OpenAsync()
    {
        IRankingStore store = PostgresConnectionString is null ? new SqliteRankingStore(Folder!) : new PostgresRankingStore(PostgresConnectionString);
        await store.MigrateAsync(default);
        return store;
    }

    /// <summary>
    /// Fills the store with <paramref name="count"/> records (Scores spread like a real ranking: many near the
    /// release distance, few far above; a tenth without Score; one in twenty marked 2). Answers the write tokens of
    /// the first <paramref name="keepTokens"/> records.
    /// </summary>
    public async Task<List<(string Id, string Token, double Score)>> SeedAsync(int count, int keepTokens, int seed)
    {
        var random = new Random(seed);
        var kept = new List<(string, string, double)>();
        await using var store = await OpenAsync();
        // One import: the tree rows that many records share are written once.
        {
            var batch = new List<ImportedHighScore>(count);
            for (int i = 0; i < count; i++)
            {
                string id = Secrets.NewObjectId();
                string token = i < keepTokens ? Secrets.NewToken() : id;
                double score = Scores.Draw(random);
                bool noScore = i >= keepTokens && i % 10 == 9;
                batch.Add(new ImportedHighScore(id, Secrets.Hash(token), "PLAYER_" + i.ToString("D6", System.Globalization.CultureInfo.InvariantCulture),
                    noScore ? null : score, i % 20 == 19 ? 2 : 0, DateTimeOffset.UtcNow));
                if (i < keepTokens) kept.Add((id, token, score));
            }
            await store.ImportHighScoresAsync(batch, default);
        }
        return kept;
    }

    public async ValueTask DisposeAsync()
    {
        if (Folder is not null) Directory.Delete(Folder, true);
        if (database is not null)
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(adminConnection);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS \"{database}\" WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}

/// <summary>The Score distribution of the bench.</summary>
public static class Scores
{
    /// <summary>A distance: 18,000 m plus a long tail (exponential, mean 40,000 m), to two decimals.</summary>
    public static double Draw(Random random) => Math.Round(18_000 - 40_000 * Math.Log(1 - random.NextDouble()), 2);
}

/// <summary>Latency figures of one phase.</summary>
public sealed class Latencies
{
    private readonly List<double> milliseconds = [];
    private readonly Lock gate = new();

    public void Add(double ms)
    {
        lock (gate) milliseconds.Add(ms);
    }

    public int Count => milliseconds.Count;

    public double Percentile(double p)
    {
        lock (gate)
        {
            if (milliseconds.Count == 0) return double.NaN;
            var sorted = milliseconds.Order().ToList();
            return sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p / 100 * sorted.Count) - 1)];
        }
    }
}
