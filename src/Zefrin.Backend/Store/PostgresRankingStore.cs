using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Zefrin.Backend.Store;

/// <summary>
/// The store for many players: one PostgreSQL database that any number of server processes share. The processes
/// keep nothing between requests; a write locks its record row and then the rank tree rows it changes, always in
/// ascending order, so concurrent writers wait for each other but never deadlock. The schema is created or brought
/// up to date by whichever process starts first (under an advisory lock).
/// </summary>
public sealed class PostgresRankingStore : SqlStore
{
    /// <summary>The advisory lock key that serialises schema changes of processes starting together.</summary>
    private const long MigrationLockKey = 0x5A_6566_7269_6E01;

    private readonly NpgsqlDataSource dataSource;
    private readonly string description;

    public PostgresRankingStore(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        description = $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database}";
        dataSource = NpgsqlDataSource.Create(builder);
    }

    public override string Describe() => description;

    public override async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await connection.BeginTransactionAsync(cancel);
        await ExecuteAsync(connection, transaction, $"SELECT pg_advisory_xact_lock({MigrationLockKey})", cancel);
        int version = await ReadSchemaVersionAsync(connection, transaction, description, cancel);
        if (version < 1)
        {
            await ExecuteAsync(connection, transaction, """
                CREATE TABLE highscore (
                  seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                  object_id TEXT NOT NULL UNIQUE,
                  token_hash BYTEA NOT NULL,
                  name TEXT NOT NULL,
                  score DOUBLE PRECISION,
                  abuser INTEGER NOT NULL,
                  created_ms BIGINT NOT NULL,
                  updated_ms BIGINT NOT NULL
                );
                CREATE INDEX highscore_score ON highscore (score DESC, seq);
                CREATE INDEX highscore_abuser_score ON highscore (abuser, score DESC, seq);
                CREATE TABLE rank_tree (
                  tree INTEGER NOT NULL,
                  node BIGINT NOT NULL,
                  cnt BIGINT NOT NULL,
                  PRIMARY KEY (tree, node)
                );
                CREATE TABLE inquiry (
                  seq BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY,
                  object_id TEXT NOT NULL UNIQUE,
                  pass TEXT NOT NULL,
                  play_data TEXT NOT NULL,
                  exception_main TEXT,
                  exception_backup TEXT,
                  created_ms BIGINT NOT NULL
                );
                CREATE INDEX inquiry_pass ON inquiry (pass, seq);
                """, cancel);
        }
        await WriteSchemaVersionAsync(connection, transaction, version, cancel);
        await transaction.CommitAsync(cancel);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel) => await dataSource.OpenConnectionAsync(cancel);

    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(System.Data.IsolationLevel.ReadCommitted, cancel);

    protected override async Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(System.Data.IsolationLevel.RepeatableRead, cancel);

    protected override string LockRowSuffix => " FOR UPDATE";

    protected override async Task ApplyTreeChangesAsync(DbConnection connection, DbTransaction transaction,
        List<(int Tree, long Node, long Delta)> changes, CancellationToken cancel)
    {
        if (changes.Count == 0) return;
        // One statement for all rows; WITH ORDINALITY keeps the sorted order in which the rows are locked.
        await using var upsert = new NpgsqlCommand("""
            INSERT INTO rank_tree (tree, node, cnt)
            SELECT c.tree, c.node, c.delta
            FROM unnest(@trees, @nodes, @deltas) WITH ORDINALITY AS c(tree, node, delta, ord)
            ORDER BY c.ord
            ON CONFLICT (tree, node) DO UPDATE SET cnt = rank_tree.cnt + excluded.cnt
            """, (NpgsqlConnection)connection, (NpgsqlTransaction)transaction);
        upsert.Parameters.Add(new NpgsqlParameter<int[]>("trees", NpgsqlDbType.Array | NpgsqlDbType.Integer) { TypedValue = changes.Select(c => c.Tree).ToArray() });
        upsert.Parameters.Add(new NpgsqlParameter<long[]>("nodes", NpgsqlDbType.Array | NpgsqlDbType.Bigint) { TypedValue = changes.Select(c => c.Node).ToArray() });
        upsert.Parameters.Add(new NpgsqlParameter<long[]>("deltas", NpgsqlDbType.Array | NpgsqlDbType.Bigint) { TypedValue = changes.Select(c => c.Delta).ToArray() });
        await upsert.ExecuteNonQueryAsync(cancel);
    }

    public override ValueTask DisposeAsync() => dataSource.DisposeAsync();
}
