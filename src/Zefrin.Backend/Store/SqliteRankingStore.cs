/*
 * Runs the shared SQL on a single SQLite file. MigrateAsync switches the file to write-ahead
 * logging and creates the tables; after that each operation opens a pooled connection of its own.
 * Score and inquiry writes queue at a semaphore inside the process before they ask SQLite for its
 * write lock, while reads use deferred transactions or none and do not queue. DisposeAsync belongs
 * at the very end, when no operation is still running.
 */
using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Zefrin.Backend.Store;

/// <summary>
/// The default store: one SQLite file (<c>ranking.db</c>) in the data folder, in write-ahead-log mode so reads go on
/// while a write is committed. Writes of this process take turns through one gate; one file serves one server process.
/// </summary>
public sealed class SqliteRankingStore : SqlStore
{
    /// <summary>The file name inside the data folder.</summary>
    public const string FileName = "ranking.db";

    private readonly string path;
    private readonly string connectionString;
    /// <summary>
    /// One permit, so one writer at a time; EnterWriteAsync takes it and the Release it hands out
    /// gives it back.
    /// </summary>
    private readonly SemaphoreSlim writeGate = new(1, 1);

    public SqliteRankingStore(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        // The full path is fixed here, so a later change of the current directory does not lead to
        // another file.
        path = Path.GetFullPath(Path.Combine(dataFolder, FileName));
        connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Cache = SqliteCacheMode.Private,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();
    }

    public override string Describe() => "SQLite " + path;

    public override async Task MigrateAsync(CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        // SQLite cannot switch to write-ahead logging inside a transaction, so this comes before
        // BeginWriteAsync. The mode is stored in the file and needs no repeating on later
        // connections.
        await using (var wal = Command(connection, null, "PRAGMA journal_mode = WAL"))
            await wal.ExecuteNonQueryAsync(cancel);
        await using var transaction = await BeginWriteAsync(connection, cancel);
        int version = await ReadSchemaVersionAsync(connection, transaction, path, cancel);
        // Version 0 is a new store. The statements have no IF NOT EXISTS, so they must run once
        // only, which the version check ensures.
        if (version < 1)
        {
            await ExecuteAsync(connection, transaction, """
                CREATE TABLE highscore (
                  seq INTEGER PRIMARY KEY AUTOINCREMENT,
                  object_id TEXT NOT NULL UNIQUE,
                  token_hash BLOB NOT NULL,
                  name TEXT NOT NULL,
                  score REAL,
                  abuser INTEGER NOT NULL,
                  created_ms INTEGER NOT NULL,
                  updated_ms INTEGER NOT NULL
                );
                CREATE INDEX highscore_score ON highscore (score DESC, seq);
                CREATE INDEX highscore_abuser_score ON highscore (abuser, score DESC, seq);
                CREATE TABLE rank_tree (
                  tree INTEGER NOT NULL,
                  node INTEGER NOT NULL,
                  cnt INTEGER NOT NULL,
                  PRIMARY KEY (tree, node)
                ) WITHOUT ROWID;
                CREATE TABLE inquiry (
                  seq INTEGER PRIMARY KEY AUTOINCREMENT,
                  object_id TEXT NOT NULL UNIQUE,
                  pass TEXT NOT NULL,
                  play_data TEXT NOT NULL,
                  exception_main TEXT,
                  exception_backup TEXT,
                  created_ms INTEGER NOT NULL
                );
                CREATE INDEX inquiry_pass ON inquiry (pass, seq);
                """, cancel);
        }
        // Written in the same transaction as the tables, so a version is never recorded without
        // its schema.
        await WriteSchemaVersionAsync(connection, transaction, version, cancel);
        await transaction.CommitAsync(cancel);
    }

    protected override async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        // The synchronous setting belongs to a connection, not to the file, which is why it is set
        // at each opening.
        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancel);
        // In write-ahead-log mode NORMAL syncs at checkpoints, not at every commit: a power cut may lose the last
        // few score updates (the next throw sends them again) but never damages the file.
        await using (var pragma = Command(connection, null, "PRAGMA synchronous = NORMAL"))
            await pragma.ExecuteNonQueryAsync(cancel);
        return connection;
    }

    /// <summary>
    /// At this level Microsoft.Data.Sqlite takes the write lock at the start, not at the first
    /// write. UpdateHighScoreAsync can therefore read and then write without another writer
    /// slipping in between.
    /// </summary>
    protected override async Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel) =>
        await connection.BeginTransactionAsync(System.Data.IsolationLevel.Serializable, cancel);

    /// <summary>
    /// A deferred transaction takes no write lock. Its first SELECT fixes the state that the later
    /// ones see.
    /// </summary>
    protected override Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel) =>
        Task.FromResult<DbTransaction>(((SqliteConnection)connection).BeginTransaction(deferred: true));

    protected override async ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel)
    {
        // A cancelled wait throws before the Release is created, so no permit is given back that
        // was not taken.
        await writeGate.WaitAsync(cancel);
        return new Release(writeGate);
    }

    /// <summary>
    /// SQLite has no row locks; the write lock taken by BeginWriteAsync already keeps other writers
    /// out.
    /// </summary>
    protected override string LockRowSuffix => "";

    protected override int ImportRowsPerStatement => 1;

    protected override async Task ApplyTreeChangesAsync(DbConnection connection, DbTransaction transaction,
        List<(int Tree, long Node, long Delta)> changes, CancellationToken cancel)
    {
        if (changes.Count == 0) return;
        // A missing node is inserted with the delta as its count, an existing one is added to: a
        // count of 7 with a delta of -1 becomes 6.
        await using var upsert = Command(connection, transaction, """
            INSERT INTO rank_tree (tree, node, cnt) VALUES (@tree, @node, @delta)
            ON CONFLICT (tree, node) DO UPDATE SET cnt = rank_tree.cnt + excluded.cnt
            """);
        // The parameters are created once and refilled for each change, so one command serves the
        // whole list.
        var tree = upsert.CreateParameter(); tree.ParameterName = "@tree"; upsert.Parameters.Add(tree);
        var node = upsert.CreateParameter(); node.ParameterName = "@node"; upsert.Parameters.Add(node);
        var delta = upsert.CreateParameter(); delta.ParameterName = "@delta"; upsert.Parameters.Add(delta);
        foreach (var change in changes)
        {
            tree.Value = change.Tree;
            node.Value = change.Node;
            delta.Value = change.Delta;
            await upsert.ExecuteNonQueryAsync(cancel);
        }
    }

    public override ValueTask DisposeAsync()
    {
        // The pool is found through a connection with the same connection string, which need not
        // be opened. Clearing it closes the idle connections, and with them their hold on the
        // file.
        using (var connection = new SqliteConnection(connectionString)) SqliteConnection.ClearPool(connection);
        writeGate.Dispose();
        return ValueTask.CompletedTask;
    }

    private sealed class Release(SemaphoreSlim gate) : IDisposable
    {
        /// <summary>
        /// Must run once per entry: with a maximum of one permit, releasing a free gate throws.
        /// </summary>
        public void Dispose() => gate.Release();
    }
}
