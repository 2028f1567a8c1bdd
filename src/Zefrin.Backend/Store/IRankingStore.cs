namespace Zefrin.Backend.Store;

/// <summary>
/// Where ranking records and inquiries are kept. Both stores (SQLite, PostgreSQL) keep the rank tree
/// (<see cref="RankTree"/>) in the same transaction as the records, so counts and pages never read the whole table.
/// Every method may be called from many requests at once.
/// </summary>
public interface IRankingStore : IAsyncDisposable
{
    /// <summary>Creates the schema or brings it to the current version. Runs once at start, before any request.</summary>
    Task MigrateAsync(CancellationToken cancel);

    /// <summary>Stores a new record; <paramref name="score"/> is null for a record without a Score.</summary>
    Task<HighScoreRecord> CreateHighScoreAsync(string objectId, byte[] tokenHash, string name, double? score, int abuser,
        CancellationToken cancel);

    /// <summary>
    /// Applies <paramref name="change"/> to the record when <paramref name="tokenHash"/> matches the one stored at
    /// creation: Score becomes max(old, new), Abuser max(old, new), Name is replaced when given.
    /// </summary>
    Task<(UpdateOutcome Outcome, HighScoreRecord? Record)> UpdateHighScoreAsync(string objectId, byte[] tokenHash,
        HighScoreChange change, CancellationToken cancel);

    /// <summary>The number of records with a Score strictly above <paramref name="above"/>, filtered by <paramref name="filter"/>.</summary>
    Task<long> CountAboveAsync(double above, AbuserFilter filter, CancellationToken cancel);

    /// <summary>Records with a Score, best first (ties: the older record first), after skipping <paramref name="skip"/>.</summary>
    Task<IReadOnlyList<HighScoreRecord>> PageAsync(long skip, int limit, AbuserFilter filter, CancellationToken cancel);

    /// <summary>
    /// Stores many records in one transaction (moving a ranking from another server, seeding a benchmark); the rank
    /// tree is updated once for all of them. The ids must be new.
    /// </summary>
    Task ImportHighScoresAsync(IReadOnlyList<ImportedHighScore> records, CancellationToken cancel);

    /// <summary>Stores one inquiry.</summary>
    Task CreateInquiryAsync(InquiryRecord inquiry, CancellationToken cancel);

    /// <summary>At most <paramref name="max"/> inquiries with that pass, oldest first.</summary>
    Task<IReadOnlyList<InquiryRecord>> FindInquiriesAsync(string pass, int max, CancellationToken cancel);

    /// <summary>A short description for the start message ("SQLite /path", "PostgreSQL host/db").</summary>
    string Describe();
}

/// <summary>One ranking record as the game sees it.</summary>
public sealed record HighScoreRecord(string ObjectId, double? Score, string Name, int Abuser);

/// <summary>One record of an import, with the hash of its write token and its creation time.</summary>
public sealed record ImportedHighScore(string ObjectId, byte[] TokenHash, string Name, double? Score, int Abuser, DateTimeOffset CreatedAt);

/// <summary>What an update asks for; null members stay as they are.</summary>
public sealed record HighScoreChange(double? Score, int? Abuser, string? Name);

/// <summary>The result of an update.</summary>
public enum UpdateOutcome
{
    Updated,
    NotFound,
    WrongToken,
}

/// <summary>
/// Which records a count or a page covers: the game asks with its own mark; mark 1 means every record,
/// any other value only the records carrying exactly that mark.
/// </summary>
public readonly record struct AbuserFilter(int Mark)
{
    /// <summary>True when every record is covered.</summary>
    public bool All => Mark == 1;
}

/// <summary>One inquiry: the pass it is found by and what the game uploaded.</summary>
public sealed record InquiryRecord(string ObjectId, string Pass, string PlayData, string? ExceptionMain,
    string? ExceptionBackup, DateTimeOffset CreatedAt);

/// <summary>The stored schema is newer than this server knows, or otherwise cannot be used.</summary>
public sealed class StoreSchemaException(string message) : Exception(message);
