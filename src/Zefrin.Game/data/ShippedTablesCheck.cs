namespace Zefrin.Game.Data;

/// <summary>
/// The start-up check of the shipped tables (<see cref="DataRuntime.VerifyShippedTables"/>) begun ahead on a worker,
/// before the game's data layer exists, so the few hundred milliseconds of deciphering and reading every table overlap
/// what the start does meanwhile (a window opening). The entry then waits for its outcome instead of checking again; a
/// check that turns out not to cover the runtime (another content folder or cipher key) is ignored and the entry checks
/// as usual. The worker reads the content's tables and the settings files, nothing else.
/// </summary>
public sealed class ShippedTablesCheck
{
    private readonly Task? task;
    private readonly string? contentRoot;
    private readonly string? cipherKey;

    private ShippedTablesCheck(string? contentRoot, string? cipherKey, Task? task)
    {
        this.contentRoot = contentRoot;
        this.cipherKey = cipherKey;
        this.task = task;
    }

    /// <summary>
    /// Begins the check of the tables in <paramref name="contentRoot"/> with the cipher key the settings give for
    /// <paramref name="dataFolder"/> (read, never created). Where there is no usable key it begins nothing: the data
    /// layer reports that itself.
    /// </summary>
    public static ShippedTablesCheck StartAhead(string? contentRoot, string dataFolder)
    {
        if (contentRoot == null) return new ShippedTablesCheck(null, null, null);
        string? key;
        try { key = DataSettings.Read(contentRoot, dataFolder).CipherKey; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new ShippedTablesCheck(null, null, null); }
        if (TextCipher.CheckKey(key) != null) return new ShippedTablesCheck(null, null, null);
        var cipher = new TextCipher(key!);
        return new ShippedTablesCheck(contentRoot, key, Task.Run(() => DataRuntime.VerifyTables(contentRoot, cipher)));
    }

    /// <summary>Whether this check read the tables <paramref name="runtime"/> uses, with its key.</summary>
    public bool Covers(DataRuntime runtime) =>
        task != null && contentRoot != null && runtime.ContentRoot != null && runtime.UsesKey(cipherKey)
        && string.Equals(Path.GetFullPath(contentRoot), Path.GetFullPath(runtime.ContentRoot), StringComparison.Ordinal);

    /// <summary>Waits for the check; throws what the check at start would have thrown (<see cref="DataSetupException"/>).</summary>
    public void Wait()
    {
        if (task == null) throw new InvalidOperationException("No check was begun.");
        task.GetAwaiter().GetResult();
    }
}
