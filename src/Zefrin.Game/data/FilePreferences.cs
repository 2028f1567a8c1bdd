using System.Text.Json;

namespace Zefrin.Game.Data;

/// <summary>
/// A preference store kept as one JSON object in a file, replaced atomically on <see cref="Save"/>.
/// A damaged file reads as empty and is kept beside as "*.corrupt-&lt;ticks&gt;" before the first overwrite.
/// </summary>
public sealed class FilePreferences : IDataPreferences
{
    private readonly string path;
    private Dictionary<string, string>? values;
    private bool damaged;

    public FilePreferences(string path) => this.path = path;

    private Dictionary<string, string> Values
    {
        get
        {
            if (values != null) return values;
            values = new Dictionary<string, string>(StringComparer.Ordinal);
            if (!File.Exists(path)) return values;
            try
            {
                var read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
                if (read != null) foreach (var kv in read) values[kv.Key] = kv.Value ?? "";
            }
            catch (JsonException) { damaged = true; }
            return values;
        }
    }

    public bool HasKey(string key) => Values.ContainsKey(key);

    public string GetString(string key) => Values.TryGetValue(key, out var v) ? v : "";

    public void SetString(string key, string value) => Values[key] = value;

    public void Save()
    {
        var all = Values;
        if (damaged)
        {
            File.Copy(path, path + ".corrupt-" + DateTime.UtcNow.Ticks, overwrite: false);
            damaged = false;
        }
        AtomicFile.WriteAllText(path, JsonSerializer.Serialize(all));
    }
}

/// <summary>A preference store that lives in memory only (tests, headless runs).</summary>
public sealed class MemoryPreferences : IDataPreferences
{
    private readonly Dictionary<string, string> values = new(StringComparer.Ordinal);

    /// <summary>When set, every call fails with it (a broken store in tests).</summary>
    public Exception? Failure { get; set; }

    /// <summary>When set, only <see cref="Save"/> fails with it.</summary>
    public Exception? SaveFailure { get; set; }

    public bool HasKey(string key) { Check(); return values.ContainsKey(key); }
    public string GetString(string key) { Check(); return values.TryGetValue(key, out var v) ? v : ""; }
    public void SetString(string key, string value) { Check(); values[key] = value; }
    public void Save() { Check(); if (SaveFailure != null) throw SaveFailure; }

    private void Check()
    {
        if (Failure != null) throw Failure;
    }
}
