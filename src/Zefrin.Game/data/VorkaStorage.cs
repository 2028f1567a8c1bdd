using System.Runtime.ExceptionServices;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using Zefrin.Engine.Storage;

namespace Zefrin.Game.Data;

/// <summary>
/// The tagged storage files of one data folder (see <see cref="VorkaStorageManager"/> for the game's entry
/// points). Each file is a JSON list of {tag, data} entries; every change rewrites the whole file atomically.
/// A file that cannot be read is remembered as damaged: reads of it fail (so callers can tell damaged from
/// empty) until the first write, which first keeps the damaged file beside it as "*.corrupt-&lt;ticks&gt;".
/// The settings file is the exception: a damaged one reads as empty, its settings fall back to defaults.
/// </summary>
public sealed class VorkaStorage
{
    public const string Extension = ".vorka";
    public const string BackupKeyFormat = "{0}?tag={1}";

    internal static readonly JsonSerializerOptions Json = new()
    {
        IncludeFields = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
    };

    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private readonly Dictionary<string, FileEntries> dataSetDictionary = new(StringComparer.Ordinal);
    private readonly Func<DateTime> utcNow;

    public VorkaStorage(string dataFolder, IDataPreferences preferences, Func<DateTime>? utcNow = null)
    {
        DataFolder = dataFolder;
        Preferences = preferences;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    public string DataFolder { get; }
    public IDataPreferences Preferences { get; }

    /// <summary>Shows the disk-full alert (title, body); set by the runtime.</summary>
    public Action<string, string> Alert { get; set; } = static (_, _) => { };

    /// <summary>One stored entry: the tag and the JSON text of a one-value wrapper.</summary>
    public sealed class DataSet
    {
        public string tag = "";
        public string data = "";

        public void Save<T>(string tag, T value)
        {
            this.tag = tag;
            data = JsonSerializer.Serialize(new Serialization<T>(new List<T> { value }), Json);
        }

        public T Load<T>()
        {
            var wrapper = JsonSerializer.Deserialize<Serialization<T>>(data, Json);
            if (wrapper?.target == null || wrapper.target.Count == 0)
                throw new StorageException($"The entry \"{tag}\" holds no value.");
            return wrapper.target[0];
        }
    }

    private sealed class FileEntries
    {
        public List<DataSet> List = new();
        public Exception? Damage;
        /// <summary>The file exists but could neither be read nor copied aside: it must never be overwritten.</summary>
        public Exception? Unkept;
    }

    public string ToPath(VorkaStorageFilename filename) => Path.Combine(DataFolder, filename + Extension);

    public static string BackupKey(VorkaStorageFilename filename, string tag) => string.Format(BackupKeyFormat, filename, tag);

    // ---- tagged values ----

    public void Save<T>(VorkaStorageFilename filename, string tag, T value)
    {
        var entries = Writable(filename);
        var entry = entries.List.FirstOrDefault(e => e.tag == tag);
        if (entry == null)
        {
            entry = new DataSet();
            entries.List.Add(entry);
        }
        entry.Save(tag, value);
        SaveList(filename, entries.List);
    }

    /// <summary>The value of the first entry with the tag; the tag must exist.</summary>
    public T Load<T>(VorkaStorageFilename filename, string tag)
    {
        var entry = Readable(filename).FirstOrDefault(e => e.tag == tag)
            ?? throw new StorageException($"{filename} holds no entry \"{tag}\".");
        try { return entry.Load<T>(); }
        catch (JsonException e) { throw new StorageException($"The entry \"{tag}\" of {filename} is damaged.", e); }
    }

    /// <summary>The stored value, or <paramref name="defaultValue"/> when the tag is absent or its entry is damaged.</summary>
    public T LoadOrDefault<T>(VorkaStorageFilename filename, string tag, T defaultValue)
    {
        if (!Exists(filename, tag)) return defaultValue;
        try { return Load<T>(filename, tag); }
        catch (StorageException) { return defaultValue; }
    }

    /// <summary>Whether the file holds the tag; throws <see cref="StorageException"/> for a damaged file.</summary>
    public bool Exists(VorkaStorageFilename filename, string tag) => Readable(filename).Any(e => e.tag == tag);

    public bool Exists(VorkaStorageFilename filename) => File.Exists(ToPath(filename));

    /// <summary>
    /// Whether the file exists but could neither be read nor kept aside (no permission, a failing disk): writes to it
    /// are refused for the rest of the run, so the player's file is never replaced by what this run knows.
    /// </summary>
    public bool IsUnkept(VorkaStorageFilename filename) => GetEntries(filename).Unkept != null;

    /// <summary>Whether the file is known to be damaged (read failed and not yet rewritten).</summary>
    public bool IsDamaged(VorkaStorageFilename filename) => GetEntries(filename).Damage != null;

    public void Remove(VorkaStorageFilename filename, string tag)
    {
        var entries = Writable(filename);
        int index = entries.List.FindIndex(e => e.tag == tag);
        if (index < 0) return;
        entries.List.RemoveAt(index);
        SaveList(filename, entries.List);
    }

    /// <summary>Forgets every cached file, so the next access re-reads it.</summary>
    public void Reset() => dataSetDictionary.Clear();

    // ---- backup copies in the preference store ----

    public void SaveBackup(VorkaStorageFilename filename, string tag, string value)
    {
        if (Preferences.IsUnreadable) throw new StorageException("The preference store could neither be read nor kept aside; it is left as it is.");
        Preferences.SetString(BackupKey(filename, tag), value);
        Preferences.Save();
    }

    public bool ExistsBackup(VorkaStorageFilename filename, string tag) => Preferences.HasKey(BackupKey(filename, tag));

    public string LoadBackup(VorkaStorageFilename filename, string tag) =>
        Preferences.HasKey(BackupKey(filename, tag)) ? Preferences.GetString(BackupKey(filename, tag)) : "";

    /// <summary><see cref="Save{T}"/> then <see cref="SaveBackup"/>; a failed file write does not stop the backup.</summary>
    public void SaveAndBackup(VorkaStorageFilename filename, string tag, string value)
    {
        try { Save(filename, tag, value); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or StorageException) { }
        SaveBackup(filename, tag, value);
    }

    // ---- raw files ----

    public string LoadRawString(VorkaStorageFilename filename) => File.ReadAllText(ToPath(filename), Utf8NoBom);

    public void SaveRawString(VorkaStorageFilename filename, string text)
    {
        AtomicFile.WriteAllText(ToPath(filename), text);
        dataSetDictionary.Remove(filename.ToString());
    }

    /// <summary>
    /// When <paramref name="exception"/> is a disk-full failure (platform codes 112 and 39, and 28 and 122 on
    /// Linux), shows the alert with the failure's message as title and <paramref name="getDiskFullMessage"/> as
    /// body and returns true; any other failure is raised again unchanged.
    /// </summary>
    public bool IsDiskFull(Exception exception, Func<string> getDiskFullMessage)
    {
        if (!IsDiskFullFailure(exception)) ExceptionDispatchInfo.Throw(exception);
        Alert(exception.Message, getDiskFullMessage());
        return true;
    }

    /// <summary>Whether the failure (or one it wraps) carries a disk-full platform code.</summary>
    public static bool IsDiskFullFailure(Exception? exception)
    {
        for (var e = exception; e != null; e = e.InnerException)
        {
            int code = e.HResult & 0xFFFF;
            if (e is IOException && code is 112 or 39 or 28 or 122) return true;
        }
        return false;
    }

    // ---- file lists ----

    private FileEntries GetEntries(VorkaStorageFilename filename)
    {
        string name = filename.ToString();
        if (dataSetDictionary.TryGetValue(name, out var cached)) return cached;
        var entries = new FileEntries();
        string path = ToPath(filename);
        try
        {
            if (File.Exists(path)) entries.List = Parse(File.ReadAllText(path, Utf8NoBom));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or StorageException or DecoderFallbackException)
        {
            entries.List = new List<DataSet>();
            // A file that cannot even be opened is copied aside now: when that fails too, it is left alone for good.
            bool unopened = e is IOException or UnauthorizedAccessException;
            if ((unopened || filename == VorkaStorageFilename.Settings_Data) && !PreserveCorrupt(path) && File.Exists(path)) entries.Unkept = e;
            if (filename != VorkaStorageFilename.Settings_Data) entries.Damage = e;
        }
        dataSetDictionary[name] = entries;
        return entries;
    }

    private List<DataSet> Readable(VorkaStorageFilename filename)
    {
        var entries = GetEntries(filename);
        if (entries.Damage != null) throw new StorageException($"{filename} cannot be read: {entries.Damage.Message}", entries.Damage);
        return entries.List;
    }

    private FileEntries Writable(VorkaStorageFilename filename)
    {
        var entries = GetEntries(filename);
        if (entries.Unkept != null)
            throw new StorageException($"{filename} could neither be read nor kept aside ({entries.Unkept.Message}); it is left as it is.", entries.Unkept);
        if (entries.Damage != null)
        {
            if (!PreserveCorrupt(ToPath(filename)) && File.Exists(ToPath(filename)))
                throw new StorageException($"{filename} cannot be kept aside before it is replaced; it is left as it is.", entries.Damage);
            entries.Damage = null;
            entries.List = new List<DataSet>();
        }
        return entries;
    }

    /// <summary>Keeps an unreadable file beside itself as "*.corrupt-&lt;ticks&gt;"; false when it exists and could not be copied.</summary>
    internal bool PreserveCorrupt(string path)
    {
        try
        {
            if (File.Exists(path)) File.Copy(path, path + ".corrupt-" + utcNow().Ticks, overwrite: false);
            return true;
        }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
    }

    internal static List<DataSet> Parse(string text)
    {
        var wrapper = JsonSerializer.Deserialize<Serialization<DataSet>>(text, Json)
            ?? throw new StorageException("The storage file holds no list.");
        var list = new List<DataSet>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var entry in wrapper.target ?? new List<DataSet>())
        {
            if (entry == null) throw new StorageException("The storage file holds an empty entry.");
            entry.tag ??= "";
            entry.data ??= "";
            // A repeated tag keeps its first entry, the one every read sees.
            if (seen.Add(entry.tag)) list.Add(entry);
        }
        return list;
    }

    internal static string Format(List<DataSet> list) => JsonSerializer.Serialize(new Serialization<DataSet>(list), Json);

    private void SaveList(VorkaStorageFilename filename, List<DataSet> list) => AtomicFile.WriteAllText(ToPath(filename), Format(list));
}

/// <summary>A storage file or entry that cannot be read.</summary>
public sealed class StorageException : Exception
{
    public StorageException(string message, Exception? inner = null) : base(message, inner) { }
}
