using System.Text.Json;
using Zefrin.Engine.Core;

namespace Zefrin.Game.Data;

/// <summary>
/// The game's tuning tables, read from the enciphered assets "Data/&lt;name&gt;" the first time each is asked
/// for and kept for the run. <see cref="Instance"/> is the running host's manager.
/// </summary>
public sealed class SpreadsheetDataManager
{
    public const string DownloadDateAsset = "DownloadDate";

    private readonly Func<string, string?> readAsset;
    private readonly TextCipher cipher;
    private readonly Log log;
    private readonly Dictionary<string, object[]> tables = new(StringComparer.Ordinal);
    private string? downloadDate;

    public SpreadsheetDataManager(Func<string, string?> readAsset, TextCipher cipher, Log log)
    {
        this.readAsset = readAsset;
        this.cipher = cipher;
        this.log = log;
    }

    // A door to the running host: SpreadsheetDataManager.Instance takes no host; code with a host uses its services' Data.Tables.
    public static SpreadsheetDataManager Instance => DataRuntime.Current.Tables;

    /// <summary>How many assets have been read (a table is read once per run).</summary>
    public int AssetReads { get; private set; }

    /// <summary>The deciphered "DownloadDate" text (empty when it is missing).</summary>
    public string DownloadDateString
    {
        get
        {
            if (downloadDate != null) return downloadDate;
            try { downloadDate = Decipher(DownloadDateAsset); }
            catch (DataTableException e)
            {
                log.Warning(e.Message);
                downloadDate = "";
            }
            return downloadDate;
        }
    }

    /// <summary>A new list of the table's shared records (load it first if needed). Callers may reorder the list, not change the records.</summary>
    public List<T> GetBaseDataList<T>(string worksheetName)
    {
        if (!tables.ContainsKey(worksheetName)) LoadAndCache<T>(worksheetName);
        return tables[worksheetName].Cast<T>().ToList();
    }

    public bool ExistsDataList(string worksheetName) => tables.ContainsKey(worksheetName);

    /// <summary>Reads, deciphers and parses a table, replacing an earlier copy. Throws <see cref="DataTableException"/> on a broken table.</summary>
    public bool LoadAndCache<T>(string worksheetName)
    {
        string json = Decipher(worksheetName);
        T[] rows;
        try { rows = JsonHelper.JsonToArray<T>(json); }
        catch (JsonException e) { throw new DataTableException($"The data table {worksheetName} is not a JSON array of {typeof(T).Name} rows: {e.Message}", e); }
        if (rows.Any(r => r == null)) throw new DataTableException($"The data table {worksheetName} holds an empty row.");
        if (typeof(T) == typeof(AreaData) && rows.Length < 2)
            throw new DataTableException($"The data table {worksheetName} has {rows.Length} area(s); the flight needs at least two.");
        tables[worksheetName] = rows.Cast<object>().ToArray();
        return true;
    }

    private string Decipher(string name)
    {
        AssetReads++;
        string stored = readAsset(name) ?? throw new DataTableException($"The data table asset Data/{name} is missing; the build produces it from content/Data/{name}.json.");
        try { return cipher.Decrypt(stored.Trim()); }
        catch (CipherTextException e) { throw new DataTableException($"The data table asset Data/{name} does not decipher with the configured key.", e); }
    }
}

/// <summary>A shipped table that is missing, undecipherable or malformed: a broken installation.</summary>
public sealed class DataTableException : Exception
{
    public DataTableException(string message, Exception? inner = null) : base(message, inner) { }
}
