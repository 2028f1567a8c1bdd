/*
 * Keeps high scores and inquiries in SQL tables and works out ranks from counts held in rank_tree
 * beside the score rows. Score and inquiry writes pass EnterWriteAsync before they open a
 * connection; the score writes then change the highscore rows and the tree counts in one
 * transaction, so a commit or a rollback keeps the two in step. CountAboveAsync and PageAsync
 * depend on that: the tree answers for whole buckets of scores, and the highscore rows for the
 * remainder inside one bucket. MigrateAsync has to finish before the other operations run, because
 * it creates the tables they name.
 */
using System.Data.Common;
using System.Security.Cryptography;

namespace Zefrin.Backend.Store;

/// <summary>
/// The part of both stores that is plain SQL over ADO.NET: the statements are the same text for SQLite and
/// PostgreSQL, every outside value travels as a bound parameter. A store supplies connections, transactions and the
/// few statements that differ (the schema, the upsert of tree rows, row locking).
/// </summary>
public abstract class SqlStore : IRankingStore
{
    /// <summary>The schema version this server writes; older stored schemas are brought up to it at start.</summary>
    public const int SchemaVersion = 1;

    /// <summary>
    /// An implementation reads the stored version, builds what is missing and writes the new
    /// version inside one transaction, so a failed migration leaves the earlier state behind.
    /// </summary>
    public abstract Task MigrateAsync(CancellationToken cancel);
    public abstract string Describe();
    public abstract ValueTask DisposeAsync();

    /// <summary>An open connection for one operation.</summary>
    protected abstract Task<DbConnection> OpenAsync(CancellationToken cancel);

    /// <summary>A transaction for one write; the store makes writes on one record wait for each other.</summary>
    protected abstract Task<DbTransaction> BeginWriteAsync(DbConnection connection, CancellationToken cancel);

    /// <summary>A transaction in which several reads see one state of the records.</summary>
    protected abstract Task<DbTransaction> BeginReadAsync(DbConnection connection, CancellationToken cancel);

    /// <summary>Waits (if the store needs it) until this process may write; disposing the result lets the next writer in.</summary>
    protected virtual ValueTask<IDisposable?> EnterWriteAsync(CancellationToken cancel) => ValueTask.FromResult<IDisposable?>(null);

    /// <summary>Adds the tree count changes in the order given.</summary>
    protected abstract Task ApplyTreeChangesAsync(DbConnection connection, DbTransaction transaction,
        List<(int Tree, long Node, long Delta)> changes, CancellationToken cancel);

    /// <summary>"SELECT ... FROM highscore WHERE object_id = @id" made to lock the row until the transaction ends.</summary>
    protected abstract string LockRowSuffix { get; }

    /// <summary>
    /// The row and its tree counts are committed together. If either statement fails, the
    /// transaction is disposed without a commit, which rolls both back.
    /// </summary>
    public async Task<HighScoreRecord> CreateHighScoreAsync(string objectId, byte[] tokenHash, string name, double? score, int abuser,
        CancellationToken cancel)
    {
        // The using declarations are disposed in reverse order: the transaction ends, the
        // connection closes, and only then does the gate let the next writer in. Keep the gate
        // first in the methods that write.
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await BeginWriteAsync(connection, cancel);
        await using (var insert = Command(connection, transaction, """
            INSERT INTO highscore (object_id, token_hash, name, score, abuser, created_ms, updated_ms)
            VALUES (@id, @token, @name, @score, @abuser, @now, @now)
            """))
        {
            long now = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
            Bind(insert, "@id", objectId);
            Bind(insert, "@token", tokenHash);
            Bind(insert, "@name", name);
            // A null score is stored as SQL NULL. Such a row exists and can be updated, but
            // PageAsync filters it out and the comparison in CountAboveAsync does not match it.
            Bind(insert, "@score", score);
            Bind(insert, "@abuser", abuser);
            Bind(insert, "@now", now);
            await insert.ExecuteNonQueryAsync(cancel);
        }
        // The old score is passed as null because the record had none before, so there is no
        // earlier place to take it out of; the old and new marks are the same.
        await ApplyTreeChangesAsync(connection, transaction, RankTree.Changes(abuser, null, abuser, score), cancel);
        await transaction.CommitAsync(cancel);
        return new HighScoreRecord(objectId, score, name, abuser);
    }

    /// <summary>
    /// Merges a change into the stored record. The score and the abuser mark can only rise, while
    /// the name is replaced whenever one is given. With 120.5 stored, a change to 98 leaves 120.5
    /// and a change to 130 stores 130; a record without a score takes the first one that comes.
    /// </summary>
    public async Task<(UpdateOutcome Outcome, HighScoreRecord? Record)> UpdateHighScoreAsync(string objectId, byte[] tokenHash,
        HighScoreChange change, CancellationToken cancel)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await BeginWriteAsync(connection, cancel);
        byte[] storedHash;
        HighScoreRecord old;
        // The row stays locked from this read to the commit. Two updates that both started from
        // the same old score would each take that score out of the tree, and the counts would no
        // longer match the rows.
        await using (var select = Command(connection, transaction,
            "SELECT token_hash, name, score, abuser FROM highscore WHERE object_id = @id" + LockRowSuffix))
        {
            Bind(select, "@id", objectId);
            await using var reader = await select.ExecuteReaderAsync(cancel);
            // The early returns leave the transaction uncommitted; disposing it rolls back and
            // frees the lock.
            if (!await reader.ReadAsync(cancel)) return (UpdateOutcome.NotFound, null);
            storedHash = (byte[])reader.GetValue(0);
            // The columns come in the order of the SELECT, token_hash, name, score, abuser,
            // whereas the record takes the score before the name.
            old = new HighScoreRecord(objectId, reader.IsDBNull(2) ? null : reader.GetDouble(2), reader.GetString(1), reader.GetInt32(3));
        }
        // FixedTimeEquals takes a time that does not depend on where the bytes differ, and gives
        // false for unequal lengths. The check comes before the merge, so a wrong token changes
        // nothing.
        if (!CryptographicOperations.FixedTimeEquals(storedHash, tokenHash)) return (UpdateOutcome.WrongToken, null);

        double? score = old.Score;
        if (change.Score is { } s && (score is null || s > score)) score = s;
        int abuser = change.Abuser is { } a && a > old.Abuser ? a : old.Abuser;
        string name = change.Name ?? old.Name;
        var updated = new HighScoreRecord(objectId, score, name, abuser);
        // When the merged record compares equal to the stored one there is nothing to write, so
        // updated_ms keeps its value and the tree is left alone.
        if (updated == old) return (UpdateOutcome.Updated, old);

        await using (var update = Command(connection, transaction,
            "UPDATE highscore SET name = @name, score = @score, abuser = @abuser, updated_ms = @now WHERE object_id = @id"))
        {
            Bind(update, "@id", objectId);
            Bind(update, "@name", name);
            Bind(update, "@score", score);
            Bind(update, "@abuser", abuser);
            Bind(update, "@now", DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());
            await update.ExecuteNonQueryAsync(cancel);
        }
        // A change of name alone does not move the record in the ranking. Otherwise the old mark
        // and score say where the counts must drop and the new ones where they must grow.
        if (old.Score != score || old.Abuser != abuser)
            await ApplyTreeChangesAsync(connection, transaction, RankTree.Changes(old.Abuser, old.Score, abuser, score), cancel);
        await transaction.CommitAsync(cancel);
        return (UpdateOutcome.Updated, updated);
    }

    /// <summary>
    /// Counts the scores strictly above the given one, so equal scores do not count: with 90, 70,
    /// 70 and 50 stored, asking for 70 gives 1. The answer is the sum of two subqueries, one over
    /// tree nodes and one over the rows of a single bucket.
    /// </summary>
    public async Task<long> CountAboveAsync(double above, AbuserFilter filter, CancellationToken cancel)
    {
        // Whole buckets above the one holding `above` come from the tree; the rest of its own bucket from the index.
        long bucket = above < 0 ? -1 : RankTree.Bucket(above);
        List<long> nodes = RankTree.NodesAbove(bucket);
        var sql = new System.Text.StringBuilder("SELECT ");
        // With no bucket above there are no nodes to list, and PostgreSQL rejects an empty IN (),
        // so the literal 0 stands for the tree part.
        if (nodes.Count == 0) sql.Append("0");
        else
        {
            // SUM over no rows gives NULL, and NULL plus a count is NULL. COALESCE turns a tree
            // that has no rows for these nodes into 0.
            sql.Append("COALESCE((SELECT SUM(cnt) FROM rank_tree WHERE tree = @tree AND node IN (");
            for (int i = 0; i < nodes.Count; i++) sql.Append(i == 0 ? "" : ", ").Append("@n").Append(i);
            sql.Append(")), 0)");
        }
        // Null means that no upper limit applies, either because the row count is left out or
        // because the bucket has no edge above it.
        double? upper = bucket < 0 ? null : RankTree.UpperEdge(bucket);
        if (bucket >= 0)
        {
            // The rows counted here lie above the given score but below the bucket's upper edge.
            // The edge itself is excluded because it belongs to the next bucket, which the tree
            // has counted already.
            sql.Append(" + (SELECT COUNT(*) FROM highscore WHERE score > @above");
            if (upper is not null) sql.Append(" AND score < @upper");
            if (!filter.All) sql.Append(" AND abuser = @abuser");
            sql.Append(')');
        }

        await using var connection = await OpenAsync(cancel);
        // Both counts are in one SELECT, so they see one state of the tables without a
        // transaction.
        await using var command = Command(connection, null, sql.ToString());
        Bind(command, "@tree", RankTree.TreeOf(filter));
        for (int i = 0; i < nodes.Count; i++) Bind(command, "@n" + i, nodes[i]);
        Bind(command, "@above", above);
        if (upper is not null) Bind(command, "@upper", upper.Value);
        if (!filter.All) Bind(command, "@abuser", filter.Mark);
        object? result = await command.ExecuteScalarAsync(cancel);
        // The number type of a sum differs between databases, so the scalar is converted rather
        // than cast.
        return Convert.ToInt64(result, System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Finds a page without stepping over all the skipped rows. The tree walk gives pos, how many
    /// buckets from the top lie wholly before the page, and rem, how many records are still to be
    /// skipped after them. If those buckets hold 20 records and skip is 25, rem is 5.
    /// </summary>
    public async Task<IReadOnlyList<HighScoreRecord>> PageAsync(long skip, int limit, AbuserFilter filter, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        // The walk and the page query must see the same state. A score added between them would
        // make rem wrong for the rows it is applied to, and records would repeat or go missing.
        await using var transaction = await BeginReadAsync(connection, cancel);
        long pos, rem;
        await using (var descent = Command(connection, transaction, RankTree.DescentSql))
        {
            Bind(descent, "@skip", skip);
            Bind(descent, "@tree", RankTree.TreeOf(filter));
            await using var reader = await descent.ExecuteReaderAsync(cancel);
            if (!await reader.ReadAsync(cancel)) throw new InvalidOperationException("the rank tree walk gave no row");
            pos = reader.GetInt64(0);
            rem = reader.GetInt64(1);
        }
        var records = new List<HighScoreRecord>(limit);
        // The walk ran past the last bucket, so skip is at least the number of scored records and
        // the page is empty.
        if (pos >= RankTree.Size) return records;
        // The walk counts buckets from the top while UpperEdge counts from the bottom, hence the
        // reversal: pos 0 means the highest bucket, Size - 1.
        double? upper = RankTree.UpperEdge(RankTree.Size - 1 - pos);
        // Records without a score have to be filtered out, since PostgreSQL sorts NULL first in
        // descending order. Equal scores are ordered by seq, the earlier row first, which keeps
        // their order the same from page to page.
        string sql = "SELECT object_id, score, name, abuser FROM highscore WHERE score IS NOT NULL"
            + (filter.All ? "" : " AND abuser = @abuser")
            + (upper is null ? "" : " AND score < @upper")
            + " ORDER BY score DESC, seq ASC LIMIT @limit OFFSET @offset";
        await using (var page = Command(connection, transaction, sql))
        {
            if (!filter.All) Bind(page, "@abuser", filter.Mark);
            if (upper is not null) Bind(page, "@upper", upper.Value);
            Bind(page, "@limit", (long)limit);
            Bind(page, "@offset", rem);
            await using var reader = await page.ExecuteReaderAsync(cancel);
            while (await reader.ReadAsync(cancel))
                records.Add(new HighScoreRecord(reader.GetString(0), reader.GetDouble(1), reader.GetString(2), reader.GetInt32(3)));
        }
        await transaction.CommitAsync(cancel);
        return records;
    }

    /// <summary>Records per INSERT of an import: SQLite runs one prepared row fastest, a server saves round trips with many.</summary>
    protected virtual int ImportRowsPerStatement => 200;

    /// <summary>
    /// Imports the whole list in one transaction, so a failure leaves none of it. The tree counts
    /// are summed in memory and written once per node at the end, instead of several times per
    /// record. An empty list inserts nothing and commits.
    /// </summary>
    public async Task ImportHighScoresAsync(IReadOnlyList<ImportedHighScore> records, CancellationToken cancel)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var transaction = await BeginWriteAsync(connection, cancel);
        // The key is a tree and a node, the value the number of imported records to add there.
        var deltas = new Dictionary<(int, long), long>();
        DbCommand? insert = null;
        try
        {
            int rows = ImportRowsPerStatement;
            for (int start = 0; start < records.Count; start += rows)
            {
                // The last batch may be shorter. With 450 records and 200 rows per statement the
                // batches are 200, 200 and 50: the first two share a command of 1200 parameters
                // and the third needs a new one of 300.
                int count = Math.Min(rows, records.Count - start);
                // One command per statement size, its parameters refilled for every batch of that size.
                if (insert is null || insert.Parameters.Count != 6 * count)
                {
                    if (insert is not null) await insert.DisposeAsync();
                    var sql = new System.Text.StringBuilder("INSERT INTO highscore (object_id, token_hash, name, score, abuser, created_ms, updated_ms) VALUES ");
                    insert = Command(connection, transaction, "");
                    for (int k = 0; k < count; k++)
                    {
                        sql.Append(k == 0 ? "" : ", ").Append($"(@i{k}, @t{k}, @n{k}, @s{k}, @a{k}, @c{k}, @c{k})");
                        // The order of these letters fixes the positions that the refill below
                        // counts on: i is 0 and c is 5 within each group of six. The name of row 2
                        // is therefore parameter 14.
                        foreach (char p in "itnsac") Bind(insert, $"@{p}{k}", null);
                    }
                    insert.CommandText = sql.ToString();
                }
                for (int k = 0; k < count; k++)
                {
                    var r = records[start + k];
                    insert.Parameters[6 * k].Value = r.ObjectId;
                    insert.Parameters[6 * k + 1].Value = r.TokenHash;
                    insert.Parameters[6 * k + 2].Value = r.Name;
                    // Setting Value directly bypasses Bind, so a missing score has to be turned
                    // into DBNull here.
                    insert.Parameters[6 * k + 3].Value = r.Score is { } s ? s : DBNull.Value;
                    insert.Parameters[6 * k + 4].Value = r.Abuser;
                    insert.Parameters[6 * k + 5].Value = r.CreatedAt.ToUnixTimeMilliseconds();
                    // A record without a score gets its row but no place in the tree.
                    if (r.Score is not { } score) continue;
                    // A scored record adds one to each node that UpdateNodes names for its bucket,
                    // both in the tree of its own mark and in the tree of all records. Filtered
                    // and unfiltered ranks read different trees, so both must be kept.
                    foreach (long node in RankTree.UpdateNodes(RankTree.Bucket(score)))
                        foreach (int tree in new[] { r.Abuser, RankTree.AllTree })
                            deltas[(tree, node)] = deltas.GetValueOrDefault((tree, node)) + 1;
                }
                await insert.ExecuteNonQueryAsync(cancel);
            }
        }
        finally
        {
            if (insert is not null) await insert.DisposeAsync();
        }
        // Sorting by tree and node gives a fixed order, which ApplyTreeChangesAsync keeps. Where a
        // store locks rows, writers that take them in one shared order do not end up waiting for
        // each other in a circle.
        var changes = deltas.OrderBy(d => d.Key.Item1).ThenBy(d => d.Key.Item2).Select(d => (d.Key.Item1, d.Key.Item2, d.Value)).ToList();
        await ApplyTreeChangesAsync(connection, transaction, changes, cancel);
        await transaction.CommitAsync(cancel);
    }

    /// <summary>
    /// A single INSERT is atomic by itself, so there is no explicit transaction, but it still takes
    /// its turn at the gate like the other writes.
    /// </summary>
    public async Task CreateInquiryAsync(InquiryRecord inquiry, CancellationToken cancel)
    {
        using var gate = await EnterWriteAsync(cancel);
        await using var connection = await OpenAsync(cancel);
        await using var insert = Command(connection, null, """
            INSERT INTO inquiry (object_id, pass, play_data, exception_main, exception_backup, created_ms)
            VALUES (@id, @pass, @data, @main, @backup, @created)
            """);
        Bind(insert, "@id", inquiry.ObjectId);
        Bind(insert, "@pass", inquiry.Pass);
        Bind(insert, "@data", inquiry.PlayData);
        Bind(insert, "@main", inquiry.ExceptionMain);
        Bind(insert, "@backup", inquiry.ExceptionBackup);
        Bind(insert, "@created", inquiry.CreatedAt.ToUnixTimeMilliseconds());
        await insert.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// Gives the inquiries with exactly this pass, oldest first. When there are more than max, the
    /// newest are the ones left out; no match gives an empty list.
    /// </summary>
    public async Task<IReadOnlyList<InquiryRecord>> FindInquiriesAsync(string pass, int max, CancellationToken cancel)
    {
        await using var connection = await OpenAsync(cancel);
        await using var select = Command(connection, null, """
            SELECT object_id, pass, play_data, exception_main, exception_backup, created_ms
            FROM inquiry WHERE pass = @pass ORDER BY seq LIMIT @max
            """);
        Bind(select, "@pass", pass);
        Bind(select, "@max", (long)max);
        var found = new List<InquiryRecord>();
        await using var reader = await select.ExecuteReaderAsync(cancel);
        // The two exception columns may be NULL, and GetString fails on NULL, so they are tested
        // first.
        while (await reader.ReadAsync(cancel))
            found.Add(new InquiryRecord(reader.GetString(0), reader.GetString(1), reader.GetString(2),
                reader.IsDBNull(3) ? null : reader.GetString(3), reader.IsDBNull(4) ? null : reader.GetString(4),
                DateTimeOffset.FromUnixTimeMilliseconds(reader.GetInt64(5))));
        return found;
    }

    /// <summary>Runs one statement that returns nothing.</summary>
    protected static async Task ExecuteAsync(DbConnection connection, DbTransaction transaction, string sql, CancellationToken cancel)
    {
        await using var command = Command(connection, transaction, sql);
        await command.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>
    /// The store's schema version inside the migration's transaction (0 for a new store), creating the version table
    /// when it is missing; a store written by a newer server is refused.
    /// </summary>
    protected static async Task<int> ReadSchemaVersionAsync(DbConnection connection, DbTransaction transaction, string storeName, CancellationToken cancel)
    {
        // The table is created in the caller's transaction, so it goes away again if the migration
        // does not commit.
        await ExecuteAsync(connection, transaction, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL)", cancel);
        await using var read = Command(connection, transaction, "SELECT MAX(version) FROM schema_version");
        object? value = await read.ExecuteScalarAsync(cancel);
        // MAX over an empty table still returns a row, holding NULL, which reads as version 0.
        int version = value is null or DBNull ? 0 : Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture);
        if (version > SchemaVersion)
            throw new StoreSchemaException($"{storeName} has schema version {version}; this server knows up to {SchemaVersion}");
        return version;
    }

    /// <summary>Records that the store now has this server's schema, when it had an older one.</summary>
    protected static async Task WriteSchemaVersionAsync(DbConnection connection, DbTransaction transaction, int oldVersion, CancellationToken cancel)
    {
        // An up-to-date store is left untouched.
        if (oldVersion >= SchemaVersion) return;
        // The old row is removed first, so the table holds a single version.
        await ExecuteAsync(connection, transaction, "DELETE FROM schema_version", cancel);
        await using var set = Command(connection, transaction, "INSERT INTO schema_version (version) VALUES (@v)");
        Bind(set, "@v", SchemaVersion);
        await set.ExecuteNonQueryAsync(cancel);
    }

    /// <summary>A command on the connection (and transaction, when given).</summary>
    protected static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql)
    {
        // The caller owns the command and has to dispose it.
        var command = connection.CreateCommand();
        command.CommandText = sql;
        // Microsoft.Data.Sqlite refuses to run a command that does not carry the connection's open
        // transaction, so it must be passed on wherever there is one.
        command.Transaction = transaction;
        return command;
    }

    /// <summary>Binds one parameter; null becomes SQL NULL.</summary>
    protected static void Bind(DbCommand command, string name, object? value)
    {
        // The command creates the parameter, which gives the provider's own type and keeps this
        // code independent of the database.
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value ?? DBNull.Value;
        command.Parameters.Add(parameter);
    }
}
